using System.Numerics;
using Literacy.Platform;
using Literacy.Tests.Writing;

namespace Literacy.Tests.Visual;

/// <summary>
/// A short stroke laid out and waiting for the finger, in a real window: the stroke must show
/// around the start marker, and the marker's white arrow must be there with nothing over it.
/// </summary>
[Collection(WindowLane.Two)]
public class StrokeMarkerScreenshotTests
{
    private const int W = 1280, H = 720;

    [SkippableTheory]
    [InlineData("雨", 4)] // the first of its four dots, about 100 units long
    [InlineData("雨", 7)]
    [InlineData("我", 6)] // the last dot, about 150 units
    public void A_short_stroke_shows_around_its_start_marker_and_the_arrow_is_clear(string word, int stroke)
    {
        var (w, h, px) = VisualHarness.Screenshot("--size", $"{W}x{H}", "--frames", "1100", "--write", word, "--trace", $"{stroke}:0");
        Assert.Equal((W, H), (w, h));

        // the same surface headless at the same size, brought to the same stroke, tells where things are
        using var rig = new WritingRig(word: word, width: W, height: H);
        for (var s = 0; s < stroke; s++)
        {
            rig.TraceStroke();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 3f));
        }
        rig.WaitRevealed();
        rig.App.Engine.Frame(1f / 60f);
        var reader = rig.Reader;
        var canvas = rig.App.Canvas;
        var toLayout = canvas.RelativeMatrix(reader.ImageDotManager);
        Matrix4x4.Invert(toLayout, out var toFrame);
        var outline = Mesh2D.Combine([(reader.svgMeshList[stroke].mesh, reader.svgMeshList[stroke].Owner.LocalMatrix)]);
        var start = reader.svgMedianList[0];
        var disc = reader.imageStart.FindChild("disc")!.Size.X;
        var pixelPerUnit = canvas.Scale * WriteWordLayout.FrameScale;

        (int R, int G, int B) At(int x, int y) { var o = (y * w + x) * 4; return (px[o], px[o + 1], px[o + 2]); }
        static bool Near((int R, int G, int B) c, Rgba t, int tol) =>
            Math.Abs(c.R - t.R * 255) <= tol && Math.Abs(c.G - t.G * 255) <= tol && Math.Abs(c.B - t.B * 255) <= tol;
        Vector2 Frame(int x, int y)
        {
            var layout = canvas.ScreenToLayout(new Vector2(x + 0.5f, h - y - 0.5f));
            var f = Vector3.Transform(new Vector3(layout, 0), toFrame);
            return new Vector2(f.X, f.Y);
        }

        int inside = 0, showing = 0, white = 0, green = 0, orange = 0;
        var edge = 2f / pixelPerUnit;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var f = Frame(x, y);
                var fromStart = Vector2.Distance(f, new Vector2(start.X, start.Y));
                var c = At(x, y);
                if (fromStart < disc / 2 - 8)
                {
                    if (c.R > 235 && c.G > 235 && c.B > 235) white++;
                    if (Near(c, WriteWordLayout.Written, 40)) green++;
                    if (c.R > 200 && c.G is > 120 and < 200 && c.B < 140) orange++;
                }
                if (!outline.Contains(f) || !outline.Contains(f + new Vector2(edge, 0)) || !outline.Contains(f - new Vector2(edge, 0))
                    || !outline.Contains(f + new Vector2(0, edge)) || !outline.Contains(f - new Vector2(0, edge))) continue;
                inside++;
                if (Near(c, WriteWordLayout.OutlinePale, 14)) showing++;
            }
        // a full-size disc over these strokes left about a fifth of them showing; sized for the stroke, about half
        var share = (double)showing / inside;
        Console.WriteLine($"{word} stroke {stroke}: {showing} of {inside} stroke pixels show ({100 * share:F0}%); in the disc {white} white, {orange} orange, {green} green pixels");
        Assert.True(inside > 150, $"too few stroke pixels to judge ({inside})");
        Assert.True(share >= 0.4, $"{word} stroke {stroke}: only {100 * share:F0}% of the stroke shows past its markers");
        // the arrow: white strokes on the orange disc, and the end marker's green ring not over it
        Assert.True(white >= 40, $"{word} stroke {stroke}: the arrow has only {white} white pixels");
        Assert.True(orange >= 60, $"{word} stroke {stroke}: the disc has only {orange} orange pixels");
        Assert.True(green <= 4, $"{word} stroke {stroke}: {green} green pixels of the end marker over the arrow");
    }
}
