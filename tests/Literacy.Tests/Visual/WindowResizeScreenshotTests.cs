namespace Literacy.Tests;

/// <summary>
/// A running window resized, taken to full screen and back, minimised and restored: the map and
/// the writing surface must then line up with a fresh start at the size it ends at. Positions are compared within the
/// game viewport (the letterboxed 16:9 part of the window), as fractions of its size.
/// </summary>
[Collection(WindowLane.One)]
public class WindowResizeScreenshotTests
{
    private static Shot Take(params string[] args) => VisualHarness.Shot(null, args);

    private static void AssertSameBlobs(List<(float X, float Y)> fresh, List<(float X, float Y)> after, float viewportWidth, string what)
    {
        Assert.True(fresh.Count > 0, $"no {what} found on a fresh start");
        Assert.True(fresh.Count == after.Count, $"{what}: {after.Count} found after the changes, {fresh.Count} on a fresh start");
        // within three pixels of a 1280-wide viewport (a little more at smaller sizes)
        var tolerance = MathF.Max(3f / viewportWidth, 3f / 1280f);
        for (var i = 0; i < fresh.Count; i++)
            Assert.True(MathF.Abs(fresh[i].X - after[i].X) <= tolerance && MathF.Abs(fresh[i].Y - after[i].Y) <= tolerance,
                $"{what} {i + 1} at ({after[i].X:F4}, {after[i].Y:F4}) of the viewport; a fresh start puts it at ({fresh[i].X:F4}, {fresh[i].Y:F4})");
    }

    // the orange lesson pills under each bubble row, between the top buttons and the banner
    private static bool Pill(byte r, byte g, byte b) => r > 230 && g is > 120 and < 190 && b < 100;

    public static TheoryData<string, string> MapCases => new()
    {
        // window changes, then the size a fresh start is compared at
        { "60:1600x900", "1600x900" },
        { "60:1024x768", "1024x768" },
        { "40:1600x900,80:1024x768,120:1280x720", "1280x720" },
        { "60:full", "1920x1080" },
        { "40:full,80:full", "1280x720" },
        { "40:min,80:restore", "1280x720" },
    };

    [SkippableTheory]
    [MemberData(nameof(MapCases))]
    public void Map_bubbles_after_window_changes_stand_where_a_fresh_start_puts_them(string steps, string size)
    {
        var fresh = Take("--main-scene", "--frames", "200", "--size", size);
        var after = Take("--main-scene", "--frames", "200", "--size", "1280x720", "--window", steps);
        Assert.Equal((fresh.W, fresh.H), (after.W, after.H));
        AssertSameBlobs(fresh.Blobs(0f, 0.18f, 1f, 0.85f, Pill, 200), after.Blobs(0f, 0.18f, 1f, 0.85f, Pill, 200), fresh.Viewport.W, "lesson pill");
    }

    [SkippableTheory]
    [InlineData("60:1600x900", "1600x900")]
    [InlineData("60:1024x768", "1024x768")]
    public void The_writing_surface_after_a_resize_lines_up_with_a_fresh_start(string steps, string size)
    {
        // the red lines and frame of the 田字格 card
        static bool Red(byte r, byte g, byte b) => r > 200 && g is > 100 and < 170 && b is > 100 and < 170;
        var fresh = Take("--write", "我", "--frames", "150", "--size", size);
        var after = Take("--write", "我", "--frames", "150", "--size", "1280x720", "--window", steps);
        AssertSameBlobs(fresh.Blobs(0f, 0f, 1f, 1f, Red, 300), after.Blobs(0f, 0f, 1f, 1f, Red, 300), fresh.Viewport.W, "card line");
    }
}
