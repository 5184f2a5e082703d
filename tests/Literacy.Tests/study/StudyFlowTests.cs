/*
 * Checks the study panel as a whole: the order of steps and characters, what is stored and when,
 * how the cells look, and what closing leaves behind. Tests either play characters through
 * PlayCharacter or post the step-finish notification by hand to jump ahead. The third finish of a
 * character records it and moves on to the next; after the last one the panel closes and the home
 * screen returns. The closing tests compare timers, finishes and stored progress with their state
 * beforehand.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class StudyFlowTests
{
    private static readonly Rgba White = Rgba.White;

    /// <summary>Plays the current character's three steps the way a child does.</summary>
    private static void PlayCharacter(StudyFixture f, StudyWordAll all, Random order)
    {
        var done = f.Finishes.Count;
        Assert.Equal(0, all.mStudyWordStep);
        f.PlaceButtons(StudyFixture.Listen(all), [.. new[] { 0, 1, 2 }.OrderBy(_ => order.Next())]);
        f.WaitFinishes(done + 1);
        Assert.Equal(1, all.mStudyWordStep);
        f.App.Advance(0.5f);
        // Stands in for tracing the strokes. The panel reacts within the call, so the next line
        // can check the step at once.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        Assert.Equal(2, all.mStudyWordStep);
        // The post above was recorded as well, so the character's three finishes are listen, this
        // post and read.
        f.WaitFinishes(done + 3);
    }

    [Fact]
    public void A_whole_lesson_records_every_character_in_order_and_finishes_the_lesson()
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0);
        Assert.Equal(UIModel.StudyNode, f.Manager.mUIModel);
        // Seeded, so that the tap orders repeat from run to run.
        var rng = new Random(7);
        var stored = new List<string>();
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(k, all.mWordStep);
            PlayCharacter(f, all, rng);
            stored.Add(StudyFixture.Characters[k].Ch);
            // Reads the file afresh after each character, which shows that progress is saved as
            // the lesson goes and not only at its end.
            Assert.Equal(string.Join(",", stored), SettingsStore.Open(f.App.Settings.FilePath!).GetString("StudyWordKey"));
            Assert.Equal(k + 1, f.Manager.starNum);
        }
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        Assert.Null(f.Engine.Find("StudyNode"));
        var disk = SettingsStore.Open(f.App.Settings.FilePath!);
        Assert.Equal((3, 1), (disk.GetInt("StarNumKey"), disk.GetInt("StudyLevelKey")));
        Assert.Equal(UIModel.HomeNode, f.Manager.mUIModel);
        Assert.DoesNotContain(f.App.Errors, e => e.Contains("Study", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)] // the last character: its step 2 ends the lesson at once
    [InlineData(1)] // k > 0: the characters before k are not studied again
    public void Opening_part_way_studies_only_the_rest_and_still_finishes(int k)
    {
        // Starts with the first character already learned, so cell 0 has a star to show.
        using var f = new StudyFixture(s => s.SetString("StudyWordKey", "一"));
        var all = f.Open(1, k);
        // cells before k show their recorded state; the current one is never locked
        var cells = all.mItemStudyWordArr;
        Assert.True(cells[0].starBorder.ActiveSelf && !cells[0].lockIcon.ActiveSelf);
        // With k = 1 this cell is the current one and open. With k = 2 it lies before the current
        // one but was never learned, so it stays locked.
        Assert.Equal(k == 1 ? false : true, cells[1].lockIcon.ActiveSelf);
        Assert.False(cells[k].lockIcon.ActiveSelf);
        // Background 1 marks the current cell; background 0 is the one for the others.
        Assert.True(cells[k].imageBgArr[1].Owner.ActiveSelf && !cells[k].imageBgArr[0].Owner.ActiveSelf);
        var rng = new Random(3);
        for (var i = k; i < 3; i++) PlayCharacter(f, all, rng);
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        // Three finishes for each character studied: 6 for k = 1 and 3 for k = 2.
        Assert.Equal(3 * (3 - k), f.Finishes.Count);
        // The stored character followed by those played. For k = 2 the second character is missing
        // from the list, yet the lesson still counts as finished.
        var expected = string.Join(",", new[] { "一" }.Concat(StudyFixture.Characters.Skip(k).Take(3 - k).Select(c => c.Ch)));
        Assert.Equal(expected, f.App.Settings.GetString("StudyWordKey"));
        Assert.Equal(1, f.App.Settings.GetInt("StudyLevelKey"));
    }

    [Fact]
    public void An_already_learned_character_gives_no_second_star_and_the_flow_goes_on()
    {
        // The stored state is that of a player who has already finished lesson 3 and earned its
        // star.
        using var f = new StudyFixture(s => { s.SetString("StudyWordKey", "人"); s.SetInt("StarNumKey", 1); s.SetInt("StudyLevelKey", 3); });
        var all = f.Open(3, 0);
        Assert.True(all.mItemStudyWordArr[0].starBorder.ActiveSelf);
        PlayCharacter(f, all, new Random(1));
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        // Star count, word list and level all stay as seeded: the character is neither counted nor
        // listed twice.
        Assert.Equal((1, "人", 3), (f.Manager.starNum, f.App.Settings.GetString("StudyWordKey"), f.App.Settings.GetInt("StudyLevelKey")));
        Assert.Equal(UIModel.HomeNode, f.Manager.mUIModel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lesson_opens_once_whether_handed_over_before_or_after_start_up(bool before)
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0, initBeforeStart: before);
        // Leaves a few frames in which a second opening, by start-up on top of the hand-over,
        // would show as extra cells.
        f.App.Advance(0.2f);
        Assert.Equal(3, all.mItemStudyWordArr.Count);
        // Counts the cells in the scene as well as in the list, since cells from a second opening
        // could remain on screen without being listed.
        Assert.Equal(3, all.wordAll.Children.Count(c => c.GetComponent<itemStudyWord>() != null));
        Assert.False(all.studyWordPrefab.ActiveSelf);
        // (w + 10) × n + 10 with 110-unit cells
        Assert.Equal((110 + 10) * 3 + 10, all.wordAll.Size.X);
        Assert.True(all.StudyStepArr[0].ActiveSelf);
    }

    [Fact]
    public void A_lesson_below_one_given_before_start_up_is_not_opened()
    {
        using var f = new StudyFixture();
        var all = f.Open(0, 0);
        f.App.Advance(0.2f);
        // A level of 0 counts as no lesson given, so start-up builds no cells.
        Assert.Empty(all.mItemStudyWordArr);
        Assert.Empty(f.Finishes);
    }

    [Theory]
    [InlineData(4, 0)] // a lesson whose characters are all unknown
    [InlineData(1, 3)] // past the last character
    [InlineData(1, -1)]
    public void Nothing_to_study_goes_back_to_the_map_with_an_error(int level, int index)
    {
        Literacy.Testing.ExpectedErrors.Allow("Study panel:");
        using var f = new StudyFixture();
        f.Open(level, index);
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        Assert.Equal(UIModel.HomeNode, f.Manager.mUIModel);
        Assert.Contains(f.App.Errors, e => e.StartsWith("Study panel:", StringComparison.Ordinal));
    }

    [Fact]
    public void Labels_backdrop_and_cells_follow_the_state()
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0);
        // Checks that the given step alone is active and has the blue label, and whether the
        // backdrop shows.
        void Expect(int step, bool backdrop)
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(i == step ? Theme.StepBlue : White, all.textTopTipArr[i].Color);
                Assert.Equal(i == step, all.StudyStepArr[i].ActiveSelf);
            }
            Assert.Equal(backdrop, all.background.ActiveSelf);
        }
        Expect(0, false);
        // Pins the theme colour to its bytes; the check in Expect compares only with the constant
        // and would follow a change to it.
        Assert.Equal(Rgba.FromBytes(92, 123, 217), all.textTopTipArr[0].Color);
        // the stage's animals watch from the corner
        Assert.NotNull(all.imageModel!.Texture);
        Assert.Same(f.Manager.moduleManager!.StageTexture, all.imageModel.Texture);
        Assert.True(all.imageModel.Owner.Parent!.ActiveSelf);
        var post = () => UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        // Three posts walk through the write and read steps and on to the listen step of the
        // second character, where the backdrop is hidden again.
        post();
        Expect(1, true);
        post();
        Expect(2, true);
        post();
        Expect(0, false);
        var cells = all.mItemStudyWordArr;
        Assert.Equal(1, all.mWordStep);
        // The three cells now show the three states: learned with a star, current with the other
        // background, and still locked.
        Assert.True(cells[0].starBorder.ActiveSelf && !cells[0].lockIcon.ActiveSelf && cells[0].imageBgArr[0].Owner.ActiveSelf);
        Assert.True(!cells[1].starBorder.ActiveSelf && !cells[1].lockIcon.ActiveSelf && cells[1].imageBgArr[1].Owner.ActiveSelf);
        Assert.True(!cells[2].starBorder.ActiveSelf && cells[2].lockIcon.ActiveSelf);
    }

    /// <summary>
    /// The first number is how many steps to skip, the second how many seconds to wait before
    /// closing. A negative time means placing the copies first, so that the close falls into the
    /// read-out.
    /// </summary>
    public static TheoryData<int, float> CloseMoments => new()
    {
        { 0, 1.0f },  // the big character
        { 0, 7.0f },  // scattered buttons
        { 0, -1f },   // during the read-out
        { 1, 0.5f },  // writing
        { 2, 2.0f },  // reading aloud
    };

    [Theory]
    [MemberData(nameof(CloseMoments))]
    public void Closing_during_any_step_records_nothing_and_leaves_no_timers(int step, float after)
    {
        using var f = new StudyFixture();
        // Counts taken before the panel exists. After closing, the engine must be back at exactly
        // these numbers.
        var sequences = f.Engine.Sequences.Count;
        var invokes = f.Engine.Invokes.Count;
        var all = f.Open(1, 0);
        var post = () => UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        for (var i = 0; i < step; i++) post();
        if (after < 0)
        {
            f.PlaceButtons(StudyFixture.Listen(all), 2, 0, 1);
            f.App.Advance(2.0f); // the read-out is typing and blinking now
            // Makes sure that the read-out has timers running; without them the comparison after
            // closing would prove nothing.
            Assert.True(f.Engine.Invokes.Count > invokes);
        }
        else f.App.Advance(after);
        var posted = f.Finishes.Count;
        // Collected while the panel is still whole. Without ToList the walk would run only after
        // closing, when the tree may have changed.
        var panelObjects = Tree(all.Owner).ToList();
        f.App.Tap(all.btnClose.Owner);
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        Assert.Equal(UIModel.HomeNode, f.Manager.mUIModel);
        Assert.Equal((sequences, invokes), (f.Engine.Sequences.Count, f.Engine.Invokes.Count));
        Assert.DoesNotContain(panelObjects, o => f.Engine.Tweens.IsTweening(o));
        // Longer than a listen or read step needs to run out, so a finish from a surviving timer
        // would have arrived by then.
        f.App.Advance(20f);
        // Has to come before the stray post below, which the fixture's own handler would add to
        // the count.
        Assert.Equal(posted, f.Finishes.Count);
        post(); // a stray notification reaches nothing
        Assert.Equal("", f.App.Settings.GetString("StudyWordKey"));
        Assert.Equal(0, f.Manager.starNum);

        // Yields the object itself and then its descendants, depth first.
        static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));
    }

    [Fact]
    public void Escape_leaves_the_lesson_like_the_close_button()
    {
        using var f = new StudyFixture();
        f.Open(1, 0);
        f.App.Advance(1f);
        f.Engine.Input.PressKey(Key.Escape);
        f.App.Advance(0.1f);
        Assert.False(f.PanelOpen);
        Assert.Equal(UIModel.HomeNode, f.Manager.mUIModel);
    }

    [Fact]
    public void A_step_ending_in_the_frame_the_panel_closes_is_not_recorded()
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0);
        var post = () => UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        post();
        post();
        // Called directly instead of by a tap, so that no frame passes before the next post. The
        // read step is current here, so that post would record the character if the closing panel
        // still listened.
        all.OnBtnClose();
        post(); // same frame: the panel is still there until the frame ends
        f.App.Advance(0.1f);
        Assert.Equal("", f.App.Settings.GetString("StudyWordKey"));
        Assert.Equal(0, f.Manager.starNum);
    }
}
