namespace Literacy.Sdk;

public enum AdOrientation { Vertical = 0, Horizontal = 1 }

/// <summary>The description of one ad request: the placement's slot ID and how the ad should be made.</summary>
public sealed class AdSlot
{
    public string CodeId { get; init; } = "";
    public bool SupportDeepLink { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }
    /// <summary>Size of an express (template) view in density-independent pixels.</summary>
    public float ExpressWidth { get; init; }
    public float ExpressHeight { get; init; }
    public int AdCount { get; init; } = 1;
    public string UserId { get; init; } = "";
    public string MediaExtra { get; init; } = "";
    public AdOrientation Orientation { get; init; }

    /// <summary>Slot IDs of the account are 9-digit numbers.</summary>
    public bool HasValidCodeId => CodeId.Length == 9 && CodeId.All(char.IsAsciiDigit);
}
