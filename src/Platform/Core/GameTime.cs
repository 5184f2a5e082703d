namespace Literacy.Platform;

/// <summary>
/// Time as the engine hands it down: the length of this frame, the total so far and the fixed step.
/// Total is a double so long sessions keep millisecond precision.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    public float Delta { get; internal set; }
    public double Total { get; internal set; }
    public float FixedDelta { get; internal set; } = DefaultFixedStep;
    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps run, so code can tell which delta applies.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The delta that applies to the code running now.</summary>
    public float Step => InFixedStep ? FixedDelta : Delta;
}
