using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Visual;

/// <summary>
/// The brush in a real window: the first stroke traced to its end and held there, so only the
/// brush (not the solid written strokes) can have coloured it. Its outline must be covered and
/// every point of its centre line painted.
/// </summary>
[Collection(WindowLane.Two)]
public class WritingScreenshotTests
{
    private const int W = 960, H = 540;

    [SkippableTheory]
    [InlineData("天")]
    [InlineData("四")]
    [InlineData("水")]
    public void A_traced_stroke_is_filled_with_paint_inside_its_outline(string word)
    {
        var (w, h, rgba) = VisualHarness.Screenshot("--size", $"{W}x{H}", "--frames", "260", "--write", word, "--trace", "0:1");
        Assert.Equal((W, H), (w, h));

        // the same surface, laid out headless at the same size, tells where the stroke is on screen
        using var app = new TestApp(width: W, height: H);
        app.WaitLoaded();
        var panel = UIManager.Instance!.CreateUI(WriteWordLayout.PanelPath)!;
        var step = panel.GetComponentInChildren<WriteWord>()!;
        app.Engine.Frame(1f / 60f);
        step.initData(WriteQuickOpen.FindCharacter(word, out _)!);
        app.Engine.Frame(1f / 60f);
        var reader = step.readSVGPrefab;
        var canvas = app.Canvas;
        var toLayout = canvas.RelativeMatrix(reader.ImageDotManager); // the character frame to layout units
        Matrix4x4.Invert(toLayout, out var toFrame);
        var outline = Mesh2D.Combine([(reader.svgMeshList[0].mesh, reader.svgMeshList[0].Owner.LocalMatrix)]);
        var median = reader.svgMedianList.ToList();
        var end = median[^1];
        var pixelPerUnit = canvas.Scale * WriteWordLayout.FrameScale;

        bool Painted(int px, int py)
        {
            var o = (py * w + px) * 4;
            int r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
            return g > r + 60 && g > b + 40;
        }
        Vector2 Frame(int px, int py)
        {
            var layout = canvas.ScreenToLayout(new Vector2(px + 0.5f, h - py - 0.5f));
            var f = Vector3.Transform(new Vector3(layout, 0), toFrame);
            return new Vector2(f.X, f.Y);
        }
        (int X, int Y) Pixel(Vector3 frame)
        {
            var layout = Vector3.Transform(frame, toLayout);
            var s = canvas.LayoutToScreen(new Vector2(layout.X, layout.Y));
            return ((int)s.X, h - 1 - (int)s.Y);
        }

        // the start marker (and the end marker under it) covers the last point; the outline's edge is antialiased
        var hidden = WriteWordLayout.StartMarkerSize / 2 + 6;
        int inside = 0, painted = 0;
        for (var py = 0; py < h; py++)
            for (var px = 0; px < w; px++)
            {
                var f = Frame(px, py);
                if (Vector2.Distance(f, new Vector2(end.X, end.Y)) < hidden) continue;
                if (!outline.Contains(f)) continue;
                var edge = 2f / pixelPerUnit;
                if (!outline.Contains(f + new Vector2(edge, 0)) || !outline.Contains(f - new Vector2(edge, 0)) || !outline.Contains(f + new Vector2(0, edge)) || !outline.Contains(f - new Vector2(0, edge))) continue;
                inside++;
                if (Painted(px, py)) painted++;
            }
        Console.WriteLine($"{word}: {painted} of {inside} outline pixels painted ({100.0 * painted / inside:F1}%)");
        Assert.True(inside > 200, $"too few outline pixels to judge ({inside})");
        Assert.True(painted >= 0.85 * inside, $"{word}: {painted} of {inside} outline pixels painted ({100.0 * painted / inside:F1}%)");
        foreach (var p in median)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(end.X, end.Y)) < hidden) continue;
            var (x, y) = Pixel(p);
            Assert.True(Painted(x, y), $"{word}: no paint at median point {p}");
        }
        // and nothing painted far outside the outline: the paint shows only inside the current stroke
        var stray = 0;
        for (var py = 0; py < h; py += 2)
            for (var px = 0; px < w; px += 2)
            {
                var f = Frame(px, py);
                if (Vector2.Distance(f, new Vector2(end.X, end.Y)) < hidden) continue;
                if (Painted(px, py) && !outline.Contains(f) && Distance(outline, f) > 6 / pixelPerUnit) stray++;
            }
        Assert.True(stray < 10, $"{word}: {stray} painted pixels outside the stroke");
    }

    private static float Distance(Mesh2D mesh, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var v in mesh.Vertices) best = MathF.Min(best, Vector2.Distance(v, p));
        return best;
    }
}
