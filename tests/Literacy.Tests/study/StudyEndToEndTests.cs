/*
 * Plays lesson 1 from its first character to its last as a child would, with taps for the listen
 * step and a tracing finger for the write step, while the read step runs by itself. Two
 * notification handlers record when steps and writings finish, and those times drive the loop and
 * its timing checks. After the last character the panel must be gone, progress saved, the home
 * view back and the player's model flying to the next lesson.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class StudyEndToEndTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_whole_lesson_played_by_pointer_is_recorded_and_the_model_flies_on()
    {
        using var app = new TestApp(randomSeed: 99);
        var manager = app.WaitLoaded();
        app.Advance(1.2f);
        var data = Literacy_DataFactory.Instance;
        var lesson = data.GetFindLevel(1)!;
        var chars = lesson.getLevelWord();
        Assert.True(chars.Length >= 2, "lesson 1 needs characters");
        var home = manager.home!;
        var player = home.playerHeroArr[manager.curSelectRoleIndex].Owner;
        Assert.Equal(home.itemLevelList[0].Owner.WorldPosition, player.WorldPosition);

        // Both lists hold engine times, and the handlers are added before the panel exists so that
        // no finish is missed; the loop relies on the exact counts.
        var finishes = new List<double>();
        var written = new List<double>();
        var center = UINotificationCenter.Instance();
        center.AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) => finishes.Add(app.Engine.Time.Total));
        center.AddEventHandler(UIModelNotificationCenter.WriteWordFinish, (_, _) => written.Add(app.Engine.Time.Total));

        // the level content panel's hand-over: create the study panel, give it the lesson
        var panel = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!;
        var all = panel.GetComponent<StudyWordAll>()!;
        all.initData(1, 0);
        app.Engine.Frame(Frame);
        Assert.Equal(UIModel.StudyNode, manager.mUIModel);
        Assert.False(home.Owner.ActiveSelf);
        Assert.False(manager.homeCamera!.Enabled);
        Assert.True(all.imageModel!.Owner.Parent!.ActiveSelf && all.imageModel.Texture != null);

        var write = all.StudyStepArr[1].GetComponent<WriteWord>()!;
        // One tracer, attached once before the loop, writes all the characters; it works on the
        // write step's reader, which stays in use as the characters change.
        var tracer = new SceneObject(app.Engine, "Finger").AddComponent<WriteTracer>();
        tracer.Attach(write.readSVGPrefab, int.MaxValue);
        // The fixed seed shuffles the tap order differently per character yet the same way on each
        // run, so a failure can be repeated.
        var rng = new Random(5);
        // Lengths are read from the loaded clips, so the expected times follow the recordings if
        // those change.
        float Len(string name) => MusiManager.Instance!.findAudioSound(name)!.Length;
        for (var k = 0; k < chars.Length; k++)
        {
            var c = data.GetFindCharacter(chars[k])!;
            var listen = all.StudyStepArr[0].GetComponent<ListenWord>()!;
            Assert.Equal((k, 0), (all.mWordStep, all.mStudyWordStep));
            Assert.True(app.Engine.AdvanceUntil(() => listen.itemBtnWordArr.All(b => b.IsWaiting), 15f), "the copies never scattered");
            foreach (var i in new[] { 0, 1, 2 }.OrderBy(_ => rng.Next()))
            {
                app.Tap(listen.itemBtnWordArr[i].Owner);
                app.Advance(0.3f);
            }
            // Each character adds three finishes: listen, write and read bring the count to 3k +
            // 1, 3k + 2 and 3k + 3. For the second character, k = 1, these are 4, 5 and 6.
            Assert.True(app.Engine.AdvanceUntil(() => finishes.Count == 3 * k + 1, 30f), $"listen step of {c.character} never ended");
            Assert.Equal(1, all.mStudyWordStep);

            // the finger traces every stroke; the step ends after both clips of the reward
            Assert.True(app.Engine.AdvanceUntil(() => finishes.Count == 3 * k + 2, 120f), $"write step of {c.character} never ended");
            Assert.Equal(k + 1, written.Count);
            // The pauses add up to 2.1 s around the character's clip and the praise clip. Every
            // wait ends on a frame, so the upper bound allows several frames of delay.
            var reward = 0.5 + 0.5 + Len(c.getCharacterSoundName()) + 0.6 + Len("a_write_wonderful") + 0.5;
            Assert.InRange(finishes[^1] - written[^1], reward - Frame, reward + 6 * Frame);
            Assert.Equal(2, all.mStudyWordStep);

            var readStart = finishes[^1];
            Assert.True(app.Engine.AdvanceUntil(() => finishes.Count == 3 * k + 3, 30f), $"read step of {c.character} never ended");
            // Five seconds of pauses, the character's clip twice and the two prompt clips once
            // each.
            var read = 5 + 2 * Len(c.getCharacterSoundName()) + Len("a_to_read") + Len("a_read");
            Assert.InRange(finishes[^1] - readStart, read - Frame, read + 6 * Frame);
            // Progress is stored after each character, not at the end of the lesson, so leaving
            // midway keeps what was learned.
            Assert.Equal(string.Join(",", chars.Take(k + 1)), app.Settings.GetString("StudyWordKey"));
            Assert.Equal(k + 1, manager.starNum);
        }

        app.Engine.Frame(Frame);
        Assert.Null(UIManager.Instance.getUI(UIIndex.UIStudyNode));
        // The files are reopened to check what was saved on disk; the lesson number is 1 and there
        // is one star per character.
        Assert.Equal(1, SettingsStore.Open(app.Settings.FilePath!).GetInt("StudyLevelKey"));
        Assert.Equal(chars.Length, SettingsStore.Open(app.Settings.FilePath!).GetInt("StarNumKey"));
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        Assert.True(home.Owner.ActiveSelf && manager.homeCamera.Enabled);
        // Home items are indexed from 0, so item 1 is lesson 2; the flight has to end exactly on
        // it before curSelectLevel is checked.
        Assert.True(app.Engine.AdvanceUntil(() => player.WorldPosition == home.itemLevelList[1].Owner.WorldPosition, 5f), "the model did not fly to the next lesson");
        Assert.Equal(2, manager.curSelectLevel);
        Assert.DoesNotContain(app.Errors, e => e.Contains("Study", StringComparison.Ordinal));
        tracer.Owner.Destroy();
    }
}
