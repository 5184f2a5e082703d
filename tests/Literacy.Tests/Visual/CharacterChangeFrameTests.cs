using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Visual;

/// <summary>
/// The write step's grid in a real window, frame by frame, as a study panel moves from 四 (its
/// last stroke a long horizontal) to 五: the new character's grid must show no green at all until
/// the child presses its first stroke.
/// </summary>
[Collection(WindowLane.One)]
public class CharacterChangeFrameTests
{
    private const int W = 960, H = 540;
    // 五's write step begins near frame 3400 (the steps are timed by the clips; the frames step 1/60 s)
    private const int First = 3250, Last = 3520;

    [SkippableFact]
    public void The_grid_of_the_next_character_shows_none_of_the_last_ones_strokes()
    {
        // where the write step's label and grid lie, from the same panel laid out headless at this size
        using var app = new TestApp(width: W, height: H);
        app.WaitLoaded();
        var all = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!.GetComponent<StudyWordAll>()!;
        all.initData(1, 3);
        app.Engine.Frame(1f / 60f);
        var canvas = app.Canvas;
        (int X0, int Y0, int X1, int Y1) Box(SceneObject o, float shrink)
        {
            var c = canvas.ScreenPointOf(o);
            var half = o.Size * canvas.Scale / 2 * shrink;
            return ((int)(c.X - half.X), (int)(H - c.Y - half.Y), (int)(c.X + half.X), (int)(H - c.Y + half.Y));
        }
        var label = Box(all.imageTopTipArr[1].Owner, 0.7f);
        var grid = Box(all.StudyStepArr[1].FindDeep("grid")!, 0.95f);

        var runs = new List<(int Frame, int Green)>(); // the first frame of each stretch of the write step, and its green
        var writing = false;
        VisualHarness.EachFrame(First, ["--study", "1:3", "--autoplay", "--size", $"{W}x{H}", "--frames", Last.ToString(System.Globalization.CultureInfo.InvariantCulture)], (frame, shot) =>
        {
            var (w, _, px) = shot;
            int Count((int X0, int Y0, int X1, int Y1) b, Func<int, int, int, bool> match)
            {
                var n = 0;
                for (var y = b.Y0; y < b.Y1; y++)
                    for (var x = b.X0; x < b.X1; x++)
                    {
                        var o = (y * w + x) * 4;
                        if (match(px[o], px[o + 1], px[o + 2])) n++;
                    }
                return n;
            }
            // the current step's label is written in blue
            var now = Count(label, (r, g, b) => b > 170 && r < 150 && g < 170 && b > r + 60) > 20;
            if (now && !writing) runs.Add((frame, Count(grid, (r, g, b) => g > r + 60 && g > b + 40)));
            writing = now;
        });
        var starts = runs.Where(r => r.Frame > First).ToList();
        Assert.True(starts.Count == 1, $"the write step of 五 should begin once in frames {First}..{Last}: {string.Join(", ", runs)}");
        Assert.True(starts[0].Green == 0, $"五's grid shows {starts[0].Green} green pixels in the write step's first frame ({starts[0].Frame})");
    }
}
