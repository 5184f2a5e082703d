using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The parents' page as a picture file: drawn on the processor by the engine's UI renderer into a
/// picture painter, so it is the same with or without a window.
/// </summary>
public static class ReportPicture
{
    /// <summary>Pixels per layout unit in the saved picture.</summary>
    public const float Scale = 1.5f;

    /// <summary>Draws the element and everything under it into an opaque picture of its rect; background fills behind it.</summary>
    public static (int Width, int Height, byte[] Rgba) Render(SceneObject element, Rgba background, float scale = Scale)
    {
        var picture = PicturePainter.Draw(element, background, scale);
        return (picture.Width, picture.Height, picture.Pixels);
    }

    /// <summary>Writes RGBA pixels (rows from the top) as a PNG file; false with the reason when it cannot.</summary>
    public static bool SavePng(string path, int width, int height, byte[] rgba, out string? error) =>
        PicturePainter.SavePng(path, width, height, rgba, out error);
}
