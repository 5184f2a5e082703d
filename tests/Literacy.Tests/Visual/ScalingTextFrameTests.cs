namespace Literacy.Tests;

/// <summary>
/// Text while it scales, frame by frame: each frame's text must look like the same text at rest
/// shrunk to that frame's scale (its ink pixels correlate), and no text atlas may be rebuilt or
/// freed meanwhile.
/// </summary>
[Collection(WindowLane.Three)]
public class ScalingTextFrameTests
{
    private sealed class Picture(int w, int h, byte[] px)
    {
        public int W => w;
        public int H => h;

        public float Lum(int x, int y)
        {
            x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
            var i = (y * w + x) * 4;
            return 0.299f * px[i] + 0.587f * px[i + 1] + 0.114f * px[i + 2];
        }

        public float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            return (Lum(x0, y0) * (1 - fx) + Lum(x0 + 1, y0) * fx) * (1 - fy) + (Lum(x0, y0 + 1) * (1 - fx) + Lum(x0 + 1, y0 + 1) * fx) * fy;
        }

        public bool Is(int x, int y, Func<byte, byte, byte, bool> match)
        {
            var i = (y * w + x) * 4;
            return match(px[i], px[i + 1], px[i + 2]);
        }

        /// <summary>Bounding box (x0, y0, x1, y1) of the pixels in the box that match, or null.</summary>
        public (int X0, int Y0, int X1, int Y1)? Extent(int bx0, int by0, int bx1, int by1, Func<byte, byte, byte, bool> match)
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (var y = by0; y < by1; y++)
            for (var x = bx0; x < bx1; x++)
                if (Is(x, y, match)) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
            return x1 < 0 ? null : (x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Pearson correlation, over the frame's pixels near the rest picture's ink (dark or white text
    /// strokes), between the frame and the rest picture mapped onto it by p' = origin' + (p - origin) * s.
    /// </summary>
    private static double InkCorrelation(Picture rest, Picture frame, (int X0, int Y0, int X1, int Y1) restBox,
                                         (float X, float Y) origin, (float X, float Y) originInFrame, float s, Func<float, bool> ink)
    {
        double sa = 0, sb = 0, saa = 0, sbb = 0, sab = 0;
        var n = 0;
        int fx0 = (int)(originInFrame.X + (restBox.X0 - origin.X) * s), fx1 = (int)(originInFrame.X + (restBox.X1 - origin.X) * s);
        int fy0 = (int)(originInFrame.Y + (restBox.Y0 - origin.Y) * s), fy1 = (int)(originInFrame.Y + (restBox.Y1 - origin.Y) * s);
        for (var y = fy0; y <= fy1; y++)
        for (var x = fx0; x <= fx1; x++)
        {
            var px = origin.X + (x - originInFrame.X) / s;
            var py = origin.Y + (y - originInFrame.Y) / s;
            // pixels within two rest pixels of an ink pixel: the glyphs and the gaps between their strokes
            var near = false;
            for (var dy = -2; dy <= 2 && !near; dy += 2)
            for (var dx = -2; dx <= 2 && !near; dx += 2)
                near = ink(rest.Lum((int)px + dx, (int)py + dy));
            if (!near) continue;
            double a = rest.Sample(px, py), b = frame.Lum(x, y);
            sa += a; sb += b; saa += a * a; sbb += b * b; sab += a * b; n++;
        }
        if (n < 50) return double.NaN;
        var cov = sab / n - sa / n * (sb / n);
        var va = saa / n - sa / n * (sa / n);
        var vb = sbb / n - sb / n * (sb / n);
        return cov / Math.Sqrt(Math.Max(va * vb, 1e-9));
    }

    /// <summary>
    /// The best InkCorrelation over small shifts (to 2 pixels) and scale errors (to 2%), since a
    /// frame's scale and place are read from its own pixels to about a pixel.
    /// </summary>
    private static double BestInkCorrelation(Picture rest, Picture frame, (int X0, int Y0, int X1, int Y1) restBox,
                                             (float X, float Y) origin, (float X, float Y) originInFrame, float s, Func<float, bool> ink)
    {
        var best = double.NaN;
        for (var ds = -0.02f; ds <= 0.021f; ds += 0.02f)
        for (var dy = -2f; dy <= 2f; dy += 1f)
        for (var dx = -2f; dx <= 2f; dx += 1f)
        {
            var r = InkCorrelation(rest, frame, restBox, origin, (originInFrame.X + dx, originInFrame.Y + dy), s * (1 + ds), ink);
            if (!double.IsNaN(r) && (double.IsNaN(best) || r > best)) best = r;
        }
        return best;
    }

    private static List<(int Frame, int Created, int Freed, int Glyphs)> AtlasLog(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "frames.tsv")).Select(l => l.Split('\t').Select(int.Parse).ToArray())
            .Select(v => (v[0], v[1], v[2], v[3])).ToList();

    private static bool Cream(byte r, byte g, byte b) => Math.Abs(r - 0xFF) <= 6 && Math.Abs(g - 0xF7) <= 6 && Math.Abs(b - 0xE6) <= 6;

    [SkippableFact]
    public void The_level_panel_text_stays_readable_in_every_frame_of_its_opening()
    {
        var frames = new SortedDictionary<int, Picture>();
        List<(int Frame, int Created, int Freed, int Glyphs)>? atlas = null;
        // the card comes on screen about frame 30 (the frames before hold no card to judge) and is at rest by 80
        VisualHarness.EachFrame(20, ["--level-panel", "1", "--frames", "80", "--size", "1280x720"], (frame, shot) =>
            frames[frame] = new Picture(shot.W, shot.H, shot.Px), folder => atlas = AtlasLog(folder));
        var rest = frames[80];
        // the card's edges along its middle row and column give each frame's scale and centre
        (float Cx, float Cy, float S)? Card(Picture p)
        {
            var row = p.Extent(0, p.H / 2, p.W, p.H / 2 + 1, Cream);
            var col = p.Extent(p.W / 2, 0, p.W / 2 + 1, p.H, Cream);
            if (row is not { } r || col is not { } c) return null;
            return ((r.X0 + r.X1) / 2f, (c.Y0 + c.Y1) / 2f, r.X1 - r.X0);
        }
        var atRest = Card(rest) ?? throw new Xunit.Sdk.XunitException("no card at rest");
        // the title, the five characters in their discs and the hint under the cells
        (int, int, int, int)[] boxes = [(500, 120, 780, 185), (440, 200, 840, 275), (500, 505, 780, 545)];
        var tweening = new List<int>();
        var bad = new List<string>();
        foreach (var (n, pic) in frames)
        {
            if (Card(pic) is not { } c) continue;
            var s = c.S / atRest.S;
            if (MathF.Abs(s - 1) < 0.005f) continue; // at rest (or as good as)
            tweening.Add(n);
            foreach (var box in boxes)
            {
                var r = BestInkCorrelation(rest, pic, box, (atRest.Cx, atRest.Cy), (c.Cx, c.Cy), s, l => l < 150);
                Console.WriteLine($"panel frame {n}: scale {s:F3}, box {box}, correlation {r:F3}");
                if (!(r > 0.8)) bad.Add($"frame {n} at scale {s:F3}: text in {box} correlates {r:F2} with the text at rest");
            }
        }
        Assert.True(tweening.Count >= 5, $"only {tweening.Count} frames of the opening were seen");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        AssertNoAtlasRebuilt(atlas!, tweening);
    }

    [SkippableFact]
    public void A_shrinking_bubble_row_keeps_its_characters_readable_in_every_frame()
    {
        var frames = new SortedDictionary<int, Picture>();
        List<(int Frame, int Created, int Freed, int Glyphs)>? atlas = null;
        // the row rests until about frame 60, then shrinks
        VisualHarness.EachFrame(40, ["--select-lesson", "2", "--frames", "90", "--size", "1280x720"], (frame, shot) =>
            frames[frame] = new Picture(shot.W, shot.H, shot.Px), folder => atlas = AtlasLog(folder));
        // the orange "第2课" pill under the row moves and scales with it
        static bool Orange(byte r, byte g, byte b) => r > 230 && g is > 120 and < 190 && b < 100;
        (int X0, int Y0, int X1, int Y1)? Pill(Picture p) => p.Extent(p.W * 2 / 5, p.H / 6, p.W * 17 / 20, p.H / 2, Orange);
        var widths = frames.ToDictionary(f => f.Key, f => Pill(f.Value) is { } b ? b.X1 - b.X0 : 0);
        var full = widths.Values.Max();
        var restFrame = widths.Where(kv => kv.Value == full).Max(kv => kv.Key);
        var rest = frames[restFrame];
        var pill = Pill(rest)!.Value;
        // the five discs above the pill, with their characters and locks
        var row = (pill.X0 - 130, pill.Y0 - 110, pill.X1 + 130, pill.Y1);
        var tweening = new List<int>();
        var bad = new List<string>();
        foreach (var (n, pic) in frames)
        {
            if (n <= restFrame || Pill(pic) is not { } p) continue;
            var s = (p.X1 - p.X0) / (float)(pill.X1 - pill.X0);
            if (s > 0.97f || s < 0.45f) continue; // at rest, or too small to have text worth reading
            tweening.Add(n);
            var r = BestInkCorrelation(rest, pic, row, ((pill.X0 + pill.X1) / 2f, (pill.Y0 + pill.Y1) / 2f), ((p.X0 + p.X1) / 2f, (p.Y0 + p.Y1) / 2f), s, l => l < 150);
            Console.WriteLine($"row frame {n}: scale {s:F3}, correlation {r:F3}");
            if (!(r > 0.75)) bad.Add($"frame {n} at scale {s:F3}: the row's characters correlate {r:F2} with the row at rest");
        }
        Assert.True(tweening.Count >= 8, $"only {tweening.Count} frames of the shrinking row were seen");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        AssertNoAtlasRebuilt(atlas!, tweening);
    }

    private static void AssertNoAtlasRebuilt(List<(int Frame, int Created, int Freed, int Glyphs)> atlas, List<int> tweening)
    {
        var log = atlas.ToDictionary(e => e.Frame);
        var before = log[tweening.Min() - 1];
        var after = log[tweening.Max()];
        Assert.True(after.Freed == before.Freed && after.Freed == 0, $"text atlas pages were freed during the tween ({before.Freed} → {after.Freed})");
        // new glyphs may join a page, but the pages themselves stay: at most one more as one fills
        Assert.True(after.Created - before.Created <= 1, $"{after.Created - before.Created} text atlas pages were made during the tween");
    }
}
