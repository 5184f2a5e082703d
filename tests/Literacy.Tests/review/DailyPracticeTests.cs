/*
 * Drives the daily review through a running app: settings are seeded before loading, time is
 * advanced by hand, and taps and keys stand in for the child. Seed and SomeDue build the learned
 * characters and their meeting history, Loaded starts the app on them, and Bubble reads the map's
 * button from the static manager. The tests then compare what the screen shows with what
 * MemoryRecords holds for the day. Because the managers are static, one app is disposed before the
 * next is loaded, and panels are looked up again afterwards.
 */
using Literacy.Platform;
using Literacy.Tests.Writing;

namespace Literacy.Tests.Review;

/// <summary>The review schedule as a child and a parent meet it: the map's bubble, a day's practice, the balloon game and the parents' page.</summary>
public class DailyPracticeTests
{
    // the test clock's day is 2024-05-06; lesson 1 is 一 二 三 四 五, lesson 2 人 口 手 目 耳
    private const string Today = "20240506";

    /// <summary>
    /// The memory string is a comma-separated list of character:entries, with the entries split by
    /// semicolons. An entry is eight date digits and one grade digit, so 202404153 is 15 April 2024
    /// graded 3, which is Good.
    /// </summary>
    private static Action<SettingsStore> Seed(string learned, string memory) => s =>
    {
        s.SetString("StudyWordKey", learned);
        s.SetInt("StudyLevelKey", 2);
        // One star per learned character, so SomeDue starts with 7, the number the first test
        // expects unchanged at its end.
        s.SetInt("StarNumKey", learned.Split(',').Length);
        s.SetString(MemoryRecords.MemoryKey, memory);
    };

    // 一 二 三 learned three weeks ago and 人 met again three days after its learning (due, most forgotten first); 四 五 口 learned today
    private static readonly Action<SettingsStore> SomeDue = Seed("一,二,三,四,五,人,口",
        "一:202404153,二:202404163,三:202404173,人:202404103;202404133,四:" + Today + "3,五:" + Today + "3,口:" + Today + "3");

    private static TestApp Loaded(Action<SettingsStore>? seed) => TestApp.Loaded(seed, settle: 1f);

    /// <summary>
    /// Looked up at each use, so it follows the app loaded last; a reference kept from a disposed
    /// app would point at its old map.
    /// </summary>
    private static PracticeButton Bubble => LiteracyManager.Instance!.home!.practiceButton!;

    [Fact]
    public void A_days_practice_takes_the_due_characters_through_hearing_finding_and_writing_and_records_each()
    {
        using var app = Loaded(SomeDue);
        Assert.True(Bubble.Owner.ActiveInHierarchy, "the practice bubble is not on the map");
        Assert.Equal("4", Bubble.textCount.Content);
        app.Tap(Bubble.Owner);
        app.Advance(0.1f);
        var practice = UIManager.Instance!.getUI(DailyPractice.PanelPath)!.GetComponent<DailyPractice>()!;
        // The order is by recall, not by days alone. 一 二 三 were last met 21, 20 and 19 days ago
        // with the same first stability; 人 was last met 23 days ago but has a second Good behind
        // it, so it fades more slowly and comes last.
        Assert.Equal(["一", "二", "三", "人"], practice.mWords.Select(w => w.character));
        Assert.False(LiteracyManager.Instance!.home!.Owner.ActiveSelf, "the map shows under the practice");

        // The test draws no strokes itself: the tracer, attached to the write step's reader, does
        // the writing while the engine advances, which is what lets the 60 second wait below
        // finish.
        var tracer = practice.Owner.AddComponent<WriteTracer>();
        tracer.Attach(practice.writeStep.readSVGPrefab, 99);
        for (var i = 0; i < 4; i++)
        {
            // heard first: nothing to pick yet
            Assert.Equal(0, practice.mStep);
            Assert.Equal(i, practice.mIndex);
            Assert.True(app.Engine.AdvanceUntil(() => practice.mStep == 1, 8f), "the three cards never came");
            var target = practice.mWords[i].character!;
            // Three different cards, the target among them and the others also taken from the
            // learned characters, so nothing unknown is offered.
            Assert.Equal(3, practice.mChoices.Distinct().Count());
            Assert.Contains(target, practice.mChoices);
            Assert.All(practice.mChoices, c => Assert.Contains(c, LiteracyManager.Instance.home!.Owner.Engine.Settings.GetString("StudyWordKey", "").Split(',')));
            if (i == 0)
            {
                // the first is missed once: the wrong card goes out, the step waits for the right one
                var wrong = Array.FindIndex(practice.mChoices, c => c != target);
                app.Tap(practice.choiceCards[wrong]);
                app.Advance(0.5f);
                Assert.Equal(1, practice.mStep);
                Assert.False(practice.choiceCards[wrong].GetComponent<Button>()!.Interactable);
            }
            // mChoices and choiceCards run in parallel: the index of a character is the index of
            // its card.
            app.Tap(practice.choiceCards[Array.IndexOf(practice.mChoices, target)]);
            Assert.True(app.Engine.AdvanceUntil(() => practice.mStep == 2, 3f), "the write step never came");
            Assert.True(practice.writeNode.ActiveInHierarchy);
            // The index rises after the first three characters, but the fourth closes the panel
            // instead, so a destroyed panel counts as done too.
            Assert.True(app.Engine.AdvanceUntil(() => practice.IsDestroyed || practice.mIndex > i, 60f), $"{target} was never written");
        }
        Assert.True(practice.IsDestroyed);
        app.Advance(0.5f);
        Assert.True(LiteracyManager.Instance.home!.Owner.ActiveSelf, "the map did not come back");
        Assert.False(Bubble.Owner.ActiveSelf, "the bubble stays with nothing left due");

        var records = MemoryRecords.Of(app.Engine);
        var today = new DateOnly(2024, 5, 6);
        // The early miss decides the grade: 一 was found and written afterwards, yet the day is
        // kept as Again. 二 and 三 were found at the first try and are Good.
        Assert.Equal((today, Grade.Again), records.MeetingsOf("一")[^1]);
        Assert.Equal((today, Grade.Good), records.MeetingsOf("二")[^1]);
        Assert.Equal((today, Grade.Good), records.MeetingsOf("三")[^1]);
        // 四 was learned today and so was not practised; its single entry is the learning itself.
        Assert.Single(records.MeetingsOf("四"));
        // the one missed comes back soonest; none is due again today
        Assert.Empty(ReviewToday.Due(app.Engine, 10));
        var schedule = ReviewToday.Schedule(app.Engine).ToDictionary(i => i.Word);
        // Again shortens the stability and Good lengthens it, so counted from the same day 一 falls
        // due earlier.
        Assert.True(schedule["一"].Due < schedule["二"].Due);
        Assert.Equal(7, app.Settings.GetInt("StarNumKey", 0)); // practice gives no stars and learns nothing new
    }

    [Fact]
    public void A_child_with_nothing_due_sees_no_bubble_and_leaving_midway_keeps_what_was_done()
    {
        using (var fresh = Loaded(null))
            Assert.False(Bubble.Owner.ActiveSelf);
        // Both are Good, learned today and yesterday. A first Good is due four days on, here 10
        // and 9 May, so neither is due on the 6th.
        using (var none = Loaded(Seed("一,二", "一:" + Today + "3,二:20240505" + "3")))
        {
            Assert.False(Bubble.Owner.ActiveSelf);
            // opened anyway (a stale tap, --open practice): it says so and the map stays
            UIManager.Instance!.CreateUI(DailyPractice.PanelPath);
            none.Advance(0.5f);
            Assert.Null(UIManager.Instance.getUI(DailyPractice.PanelPath));
            Assert.Contains(Log.Entries, e => e.Message.Contains(DailyPractice.NothingDueTip));
            Assert.True(LiteracyManager.Instance!.home!.Owner.ActiveSelf);
        }
        using var app = Loaded(SomeDue);
        app.Tap(Bubble.Owner);
        app.Advance(0.1f);
        var practice = UIManager.Instance!.getUI(DailyPractice.PanelPath)!.GetComponent<DailyPractice>()!;
        Assert.True(app.Engine.AdvanceUntil(() => practice.mStep == 1, 8f));
        // The right card is picked and Escape pressed before a stroke is written. 一 is still on
        // record as Good and the bubble drops from 4 to 3, so the meeting does not depend on
        // finishing the writing.
        app.Tap(practice.choiceCards[Array.IndexOf(practice.mChoices, "一")]);
        app.Advance(0.3f);
        app.Engine.Input.PressKey(Key.Escape);
        app.Advance(0.1f);
        Assert.True(practice.IsDestroyed);
        Assert.True(LiteracyManager.Instance!.home!.Owner.ActiveSelf);
        Assert.Equal("3", Bubble.textCount.Content);
        Assert.Equal((new DateOnly(2024, 5, 6), Grade.Good), MemoryRecords.Of(app.Engine).MeetingsOf("一")[^1]);
    }

    [Fact]
    public void The_balloon_game_sends_the_due_characters_first_and_a_pop_is_a_meeting()
    {
        using var game = new BalloonGame(level: 3, seed: SomeDue);
        Assert.Equal(["一", "二", "三", "人"], game.Panel.dueWordList);
        // still only the two lessons' characters
        Assert.Equal(10, game.Panel.wordNameList.Count);
        // Collects names in order of first appearance, skipping repeats, while the engine
        // advances; the wait ends at four distinct characters or fails after 14 seconds.
        var first = new List<string>();
        Assert.True(game.Engine.AdvanceUntil(() =>
        {
            foreach (var b in game.Balloons) if (!first.Contains(b.mWordName)) first.Add(b.mWordName);
            return first.Count >= 4;
        }, 14f));
        Assert.Equal(["一", "二", "三", "人"], first.Take(4));
        var balloon = game.NextTappable(b => b.mWordName == "二");
        game.Tap(balloon);
        game.App.Advance(1.5f);
        Assert.Equal((new DateOnly(2024, 5, 6), Grade.Good), MemoryRecords.Of(game.Engine).MeetingsOf("二")[^1]);
        // The learning of 16 April and today's pop: two entries, so the pop was added once.
        Assert.Equal(2, MemoryRecords.Of(game.Engine).MeetingsOf("二").Count);
    }

    [Fact]
    public void The_parents_page_says_how_many_are_due_this_week_and_which_are_weakest()
    {
        using (var app = Loaded(SomeDue))
        {
            var corner = UIManager.Instance!.CreateUI(ParentCorner.PanelPath)!.GetComponent<ParentCorner>()!;
            app.Advance(0.2f);
            // 一 二 三 人 are due now; 四 五 口, learned today, on Friday: all seven this week
            Assert.Equal("本周要复习 7 个字，最容易忘的：一 二 三 人 五", corner.textReview.Content);
        }
        using var fresh = Loaded(null);
        var empty = UIManager.Instance!.CreateUI(ParentCorner.PanelPath)!.GetComponent<ParentCorner>()!;
        fresh.Advance(0.2f);
        Assert.DoesNotContain("本周要复习", empty.textReview.Content);
    }

    [Fact]
    public void A_careful_writing_of_a_learned_character_is_a_meeting_graded_by_its_misses()
    {
        using var rig = new WritingRig(word: "天");
        rig.App.Settings.SetString("StudyWordKey", "天");
        rig.App.Settings.SetString(MemoryRecords.MemoryKey, "天:202404203");
        var records = MemoryRecords.Of(rig.App.Engine);
        // Makes missFirst misses on the stroke the reader is at, then traces the rest. A miss
        // waits until isWriteWord is false before the next press, and a trace until the index has
        // moved on, so that one stroke is settled before another begins.
        void WriteAll(int missFirst)
        {
            for (var m = 0; m < missFirst; m++)
            {
                rig.WaitRevealed();
                rig.PressAway();
                rig.Release();
                Assert.True(rig.App.Engine.AdvanceUntil(() => !rig.Reader.isWriteWord, 2f));
            }
            for (var s = rig.Reader.m_curStrokeIndex; s < 4; s++)
            {
                rig.TraceStroke();
                Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 5f));
            }
        }
        // tracing without care says nothing of memory
        WriteAll(0);
        Assert.Single(records.MeetingsOf("天"));
        ParentRecords.Of(rig.App.Engine).CarefulTracing = true;
        // Starts the character over. The first writing left the stroke index at 4 and WriteAll
        // begins from that index, so without a restart it would trace nothing.
        rig.Step.initData(WriteQuickOpen.FindCharacter("天", out _)!);
        rig.App.Advance(0.1f);
        WriteAll(1);
        Assert.Equal((new DateOnly(2024, 5, 6), Grade.Hard), records.MeetingsOf("天")[^1]);
    }
}
