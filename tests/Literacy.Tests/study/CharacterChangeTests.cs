using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>What the write step's grid shows when a study panel moves on to its next character.</summary>
public class CharacterChangeTests
{
    private const float Frame = 1f / 60f;

    // what the UI draws of the writing surface this frame: the paint layer, the written strokes, the current outline
    private static (int Paint, int Written, int Outline) Drawn(Engine engine)
    {
        var painter = new RecordingPainter();
        new UIRenderer().Draw(engine, painter, new PixelRect(0, 0, engine.ScreenWidth, engine.ScreenHeight));
        int Count(string element) => painter.Calls.Count(c => c.Element == element && c.Kind is "TexturedTriangles" or "Texture" or "Triangles");
        return (Count("paint"), Count("imgWriteWord"), Count("rawImageMark"));
    }

    [Fact]
    public void Every_new_character_of_a_lesson_starts_on_a_clean_grid_until_its_first_press()
    {
        using var app = new TestApp(randomSeed: 7);
        app.WaitLoaded();
        app.Advance(1.2f);
        var chars = Literacy_DataFactory.Instance.GetFindLevel(1)!.getLevelWord();
        var panel = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!;
        var all = panel.GetComponent<StudyWordAll>()!;
        all.initData(1, 0);
        StudyAutoPlay.Schedule(app.Engine);
        var reader = all.StudyStepArr[1].GetComponent<WriteWord>()!.readSVGPrefab;

        var checkedFrames = new List<int>(); // per character after the first: frames looked at before its first press
        var wasWriting = false;
        var watching = false;
        while (UIManager.Instance!.getUI(UIIndex.UIStudyNode) is { IsAlive: true } && app.Engine.Time.Total < 400)
        {
            app.Engine.Frame(Frame);
            var writing = all.Owner.IsAlive && all.mStudyWordStep == 1;
            if (writing && !wasWriting && all.mWordStep > 0)
            {
                watching = true;
                checkedFrames.Add(0);
            }
            wasWriting = writing;
            if (!watching) continue;
            // the first press of the new character ends the watch: from then on its own paint may show
            if (reader.isWriteWord || reader.m_curStrokeIndex > 0) { watching = false; continue; }
            var (paint, written, outline) = Drawn(app.Engine);
            Assert.True((paint, written, outline) == (0, 0, 0),
                $"{chars[all.mWordStep]}: frame {checkedFrames[^1]} of its write step draws paint {paint}, written strokes {written}, outline {outline}");
            checkedFrames[^1]++;
        }
        Assert.Equal(chars.Length - 1, checkedFrames.Count);
        Assert.All(checkedFrames, n => Assert.True(n >= 5, $"only {n} frames before the first press"));
    }
}
