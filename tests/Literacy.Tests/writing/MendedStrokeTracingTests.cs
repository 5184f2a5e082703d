using System.Numerics;
using Literacy.ContentBuilder;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

/// <summary>
/// Characters whose public stroke data has a centre-line point just outside its outline: the content
/// step moves the point inside, so the start marker and the brush begin on the stroke, and each
/// character writes like any other.
/// </summary>
public class MendedStrokeTracingTests
{
    public static TheoryData<string> OnceLeftOut => new() { "眼", "身", "盘", "道", "懂", "浪", "狼", "尺" };

    /// <summary>The record the character file holds for the character once it is in a lesson.</summary>
    private static Character Mended(string character)
    {
        var paths = RepoPaths.Find(AppContext.BaseDirectory);
        var (strokes, medians) = StrokeMending.ReadStrokeFile(paths.StrokeFile(character));
        return new Character
        {
            character = character,
            strokes = [.. strokes],
            medians = medians.Select(stroke => stroke.Select(p => (int[])p.Clone()).ToList()).ToList(),
        };
    }

    [Theory]
    [MemberData(nameof(OnceLeftOut))]
    public void Every_stroke_traced_along_its_mended_centre_line_counts_at_the_first_try(string character)
    {
        var record = Mended(character);
        using var rig = new WritingRig(record);
        var records = ParentRecords.Of(rig.App.Engine);
        records.CarefulTracing = true;
        var strokes = rig.Reader.m_svgStrokes.Count;
        Assert.Equal(record.strokes!.Count, strokes);
        for (var s = 0; s < strokes; s++)
        {
            rig.WaitRevealed();
            rig.Press();
            // pressed: the paint shows only inside this stroke's outline, and the centre line lies in it
            var outline = rig.Reader.drawComponent.rawImage.Mask;
            Assert.NotNull(outline);
            foreach (var p in rig.Reader.m_svgMedian)
                Assert.True(Inside(outline, new Vector2(p[0], p[1])), $"{character} stroke {s + 1}: centre-line point ({p[0]}, {p[1]}) is off the stroke");
            for (var i = 1; i < rig.PointCount; i++) rig.MoveTo(i);
            rig.Release();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 2f), $"{character}: stroke {s + 1} of {strokes} was not accepted");
        }
        Assert.Equal(1, rig.WriteWordFinishCount);
        Assert.Equal(0, rig.App.Engine.Audio.History.Count(h => h.Clip == ReadSVGBase.MissClip));
        Assert.Equal(new string('1', strokes), records.FirstTries()[character]);
        Assert.Empty(rig.App.Errors);
    }

    private static bool Inside(Mesh2D mesh, Vector2 p)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector2 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
