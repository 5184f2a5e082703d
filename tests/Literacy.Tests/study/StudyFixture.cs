using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// A small set of lessons with WAV clips of known lengths in a temporary resource folder, and the
/// app running on it with helpers to open the study panel and play its steps.
/// </summary>
public sealed class StudyFixture : IDisposable
{
    /// <summary>
    /// Lengths in seconds. The tests build their expected times from these, and as no two are
    /// equal, a wrong clip shows up as a wrong time.
    /// </summary>
    public const float CharLength = 0.6f, WordLength = 1.0f, SentenceLength = 1.5f, ToRead = 0.8f, ReadLength = 0.7f;

    public TestApp App { get; }
    /// <summary>
    /// Engine times of the step-finish posts, including those a test posts by hand. WaitFinishes
    /// compares its argument with this whole count, so with three entries recorded, WaitFinishes(4)
    /// waits for one more.
    /// </summary>
    public List<double> Finishes { get; } = new();
    public Engine Engine => App.Engine;
    public LiteracyManager Manager { get; }

    // lesson 1: three characters; lesson 2: a review; lesson 3: one character; lesson 4: nothing known
    public static readonly (int Id, string Ch, string Pinyin)[] Characters =
    [
        (1, "一", "yī"), (2, "二", "èr"), (3, "三", "sān"), (4, "人", "rén"),
    ];

    public StudyFixture(Action<SettingsStore>? seed = null, int randomSeed = 1234, Action<string>? clips = null, int width = 1920, int height = 1080)
    {
        var lessons = new LessonFolder(["一,二,三", LessonFolder.Review, "人", "龙"], Characters.Select(c => CharacterJson(c.Id, c.Ch, c.Pinyin)), appSettings: false);
        if (clips != null) clips(lessons.Clips);
        else WriteStandardClips(lessons.Clips);
        App = new TestApp(seed, width, height, randomSeed: randomSeed, resourceRoot: lessons.Root);
        App.Own(lessons);
        Manager = App.WaitLoaded();
        App.Advance(0.6f); // the loading sequence's last wait
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) => Finishes.Add(Engine.Time.Total));
    }

    public static void WriteStandardClips(string folder)
    {
        foreach (var (id, _, _) in Characters)
        {
            LessonFolder.WriteWav(Path.Combine(folder, $"c{id}.wav"), CharLength);
            for (var n = 1; n <= 3; n++)
            {
                LessonFolder.WriteWav(Path.Combine(folder, $"w{n}_{id}.wav"), WordLength);
                LessonFolder.WriteWav(Path.Combine(folder, $"s{n}_{id}.wav"), SentenceLength);
            }
        }
        LessonFolder.WriteWav(Path.Combine(folder, "a_to_read.wav"), ToRead);
        LessonFolder.WriteWav(Path.Combine(folder, "a_read.wav"), ReadLength);
        LessonFolder.WriteWav(Path.Combine(folder, "a_to_write.wav"), 0.9f);
        LessonFolder.WriteWav(Path.Combine(folder, "a_write_wonderful.wav"), 0.9f);
    }

    /// <summary>
    /// Gives the character one stroke with one median, and three words and sentences built around
    /// it. With two dollar signs only double braces are filled in, so the single braces of the JSON
    /// stay as they are.
    /// </summary>
    private static string CharacterJson(int id, string ch, string pinyin) =>
        $$"""{"level_id":1,"id":{{id}},"character":"{{ch}}","pinyin":"{{pinyin}}","strokes":["M 100 400 L 900 400 L 900 300 L 100 300 Z"],"medians":[[[120,226],[880,226]]],"words1":"{{ch}}个","words2":"{{ch}}起来","words3":"第{{ch}}天","sentense1":"我有{{ch}}个苹果。","sentense2":"我们{{ch}}起玩。","sentense3":"今天是第{{ch}}天。","model_scence":"stage{{id}}","model_character":""}""";

    /// <summary>Opens the study panel as the level content panel does: create it, hand it the lesson.</summary>
    public StudyWordAll Open(int level, int index, bool initBeforeStart = true)
    {
        Manager.setSelectLevel(level);
        var panel = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!;
        var all = panel.GetComponent<StudyWordAll>()!;
        if (initBeforeStart) all.initData(level, index);
        Engine.Frame(1f / 60f);
        if (!initBeforeStart) all.initData(level, index);
        return all;
    }

    public static ListenWord Listen(StudyWordAll all) => all.StudyStepArr[0].GetComponent<ListenWord>()!;
    public static ReadWord Read(StudyWordAll all) => all.StudyStepArr[2].GetComponent<ReadWord>()!;

    /// <summary>Waits for the scatter, then taps the three buttons on screen in the given order.</summary>
    public void PlaceButtons(ListenWord listen, params int[] order)
    {
        Assert.True(Engine.AdvanceUntil(() => listen.itemBtnWordArr.All(b => b.IsWaiting), 10f), "the buttons never scattered");
        foreach (var i in order)
        {
            App.Tap(listen.itemBtnWordArr[i].Owner);
            // Also runs after the last tap, so a caller that reads the time on return is 0.1 s
            // past it.
            App.Advance(0.1f);
        }
    }

    /// <summary>Runs until n more steps have finished; fails after the time given.</summary>
    public void WaitFinishes(int total, float maxSeconds = 30f) =>
        Assert.True(Engine.AdvanceUntil(() => Finishes.Count >= total, maxSeconds), $"only {Finishes.Count} of {total} steps finished");

    /// <summary>
    /// False when there is no UI manager, no study panel, or one that is no longer alive.
    /// </summary>
    public bool PanelOpen => UIManager.Instance?.getUI(UIIndex.UIStudyNode) is { IsAlive: true };

    public void Dispose() => App.Dispose();
}
