namespace Literacy.Tests;

/// <summary>
/// A running window resized, taken to full screen and back, minimised and restored: the map and
/// the writing surface must then line up with a fresh start at the size it ends at. Positions are compared within the
/// game viewport (the letterboxed 16:9 part of the window), as fractions of its size.
/// </summary>
[Collection(WindowLane.One)]
public class WindowResizeScreenshotTests
{
    private sealed record Shot(int W, int H, byte[] Px)
    {
        public (float X, float Y, float W, float H) Viewport
        {
            get
            {
                var vw = MathF.Min(W, H * 16f / 9f);
                var vh = vw * 9f / 16f;
                return (MathF.Floor((W - vw) / 2), MathF.Floor((H - vh) / 2), MathF.Round(vw), MathF.Round(vh));
            }
        }

        public bool Is(int x, int y, Func<byte, byte, byte, bool> match)
        {
            var i = (y * W + x) * 4;
            return match(Px[i], Px[i + 1], Px[i + 2]);
        }

        /// <summary>
        /// Centres (viewport fractions) of the blobs of matching pixels inside a band of the
        /// viewport (fractions, from its top left), left to right; blobs under minSize pixels are noise.
        /// </summary>
        public List<(float X, float Y)> Blobs(float fx0, float fy0, float fx1, float fy1, Func<byte, byte, byte, bool> match, int minSize)
        {
            var (vx, vy, vw, vh) = Viewport;
            int x0 = (int)(vx + fx0 * vw), x1 = (int)(vx + fx1 * vw), y0 = (int)(vy + fy0 * vh), y1 = (int)(vy + fy1 * vh);
            var seen = new bool[W * H];
            var blobs = new List<(float X, float Y)>();
            var stack = new Stack<(int X, int Y)>();
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (seen[y * W + x] || !Is(x, y, match)) continue;
                long sx = 0, sy = 0, n = 0;
                stack.Push((x, y));
                seen[y * W + x] = true;
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    sx += px; sy += py; n++;
                    foreach (var (qx, qy) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                    {
                        if (qx < x0 || qx >= x1 || qy < y0 || qy >= y1 || seen[qy * W + qx] || !Is(qx, qy, match)) continue;
                        seen[qy * W + qx] = true;
                        stack.Push((qx, qy));
                    }
                }
                if (n >= minSize) blobs.Add(((sx / (float)n - vx) / vw, (sy / (float)n - vy) / vh));
            }
            return blobs.OrderBy(b => b.X).ToList();
        }

    }

    private static Shot Take(params string[] args)
    {
        var (w, h, px) = VisualHarness.Screenshot(args);
        return new Shot(w, h, px);
    }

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
