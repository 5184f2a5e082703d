/*
 * Checks the home map from its construction to its navigation: node layout, bubble states, the
 * model's flights between lessons, and the panels that taps open. Tests start the app with stored
 * progress, act through taps or through LiteracyManager, advance simulated time and read the scene
 * back through the static fixture helpers. Progress is the number of the highest finished lesson,
 * so the current lesson is one higher, capped at the last lesson. Tests that only need to know
 * which lesson was opened register a recording panel before the tap; the others let the real panel
 * open.
 */
using System.Numerics;
using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

public sealed class HomeMapTests
{
    /// <summary>
    /// Turns absolute times into steps, so a test reads as a timeline counted from its trigger. The
    /// caller's clock is updated through the reference; t must not lie before it, or the step would
    /// be negative.
    /// </summary>
    private static void AdvanceTo(TestApp app, ref float now, float t)
    {
        app.Advance(t - now);
        now = t;
    }

    [Fact]
    public void Map_has_a_node_per_lesson_7_5_apart_and_bubbles_per_character()
    {
        using var app = Start();
        var home = TheHome;
        Assert.Equal(Lessons.Length, home.itemLevelList.Count);
        var x0 = home.levelPrefab.LocalPosition.X;
        for (var i = 0; i < Lessons.Length; i++)
        {
            var node = home.itemLevelList[i].Owner;
            Assert.Equal("level" + (i + 1), node.Name);
            // Spacing is measured from the template's own position, so node 1 sits where the
            // template was and node 8 lies 7 * 7.5 = 52.5 units further along.
            Assert.Equal(x0 + 7.5f * i, node.LocalPosition.X, 4);
            Assert.Same(home.levelManager, node.Parent);
        }
        // The template is only copied from and stays hidden; were it active, it would overlap node
        // 1.
        Assert.False(home.levelPrefab.ActiveSelf);
        Assert.Equal([0, 1, 2], NodeUI(1).itemList.Select(b => b.mIndex));
        Assert.Equal(["天", "大", "人"], NodeUI(1).itemList.Select(b => b.textStudy.Content));
        // a review lesson's single bubble is the template itself
        var review = NodeUI(3);
        Assert.Same(review.item.GetComponent<ItemLevelUIItem>(), Assert.Single(review.itemList));
        Assert.Equal("测", review.itemList[0].textStudy.Content);
        Assert.True(Node(3).flag!.ActiveSelf);
        Assert.False(Node(2).flag!.ActiveSelf);
        Assert.Empty(app.Errors);
    }

    [Theory]
    // fresh progress: lesson 1 current, its first bubble open; lesson 2 shows its locked characters; far lessons stay clouded
    [InlineData(0, "", 1, new[] { "T", "TL", "TL" })]
    [InlineData(0, "", 2, new[] { "TL", "TL", "TL" })]
    [InlineData(0, "", 3, new[] { "TL" })]
    [InlineData(0, "", 4, new[] { "LC", "LC", "LC" })]
    // two lessons done, 天 learned: finished lessons open their first bubble, the review lesson next is open
    [InlineData(2, "天", 1, new[] { "TS", "TL", "TL" })]
    [InlineData(2, "天", 2, new[] { "T", "TL", "TL" })]
    [InlineData(2, "天", 3, new[] { "T" })]
    [InlineData(2, "天", 4, new[] { "TL", "TL", "TL" })]
    [InlineData(2, "天", 5, new[] { "LC", "LC", "LC" })]
    // a far lesson holding a learned character (the lessons were reordered) shows it with its star
    [InlineData(0, "火", 5, new[] { "TL", "TS", "TL" })]
    // a done review lesson wears its star
    [InlineData(3, "", 3, new[] { "TS" })]
    [InlineData(3, "", 6, new[] { "TL" })]
    public void Bubble_states_follow_progress(int studyMax, string learned, int level, string[] expected)
    {
        // Codes come from State: T text, L locked, S star, C cloud. With progress 2, lesson 3 is
        // current, lesson 4 shows its locked text and lesson 5 is clouded. Review lessons differ:
        // lesson 3 seen from lesson 1, and lesson 6 seen from lesson 4, are also two ahead but
        // show text without a cloud.
        using var app = Start(studyMax, learned);
        Assert.Equal(expected, NodeUI(level).itemList.Select(State));
    }

    [Fact]
    public void Current_lesson_ui_hangs_from_the_down_anchor_and_the_others_from_the_up_anchor()
    {
        // Progress 1 makes lesson 2 current, so it has a finished neighbour on one side and a
        // locked one on the other, both using the upper anchor.
        using var app = Start(studyMax: 1);
        var cam = LiteracyManager.Instance!.homeCamera!;
        foreach (var level in new[] { 1, 2, 3 })
        {
            var node = Node(level);
            var anchor = level == 2 ? node.levelUIDownPos : node.levelUIPos;
            // The expected place is projected through the live camera instead of being written as
            // numbers, so the check holds wherever the camera has come to rest.
            var expected = Define.ScreenToLayout(cam.WorldToScreenPoint(anchor.WorldPosition));
            Assert.Equal(expected.X, node.levelUI!.LocalPosition.X, 2);
            Assert.Equal(expected.Y, node.levelUI.LocalPosition.Y, 2);
        }
        Assert.True(Node(2).levelUI!.LocalPosition.Y < Node(1).levelUI!.LocalPosition.Y);
    }

    [Fact]
    public void Model_starts_on_the_current_node_and_grows_in()
    {
        // Without settling, only one frame has run since loading, which is early enough to catch
        // the model while its scale is still below 0.1. The default start would run another 1.1 s
        // of the growth.
        using var app = Start(studyMax: 2, settle: false);
        var player = ThePlayer;
        Assert.True(player.Owner.ActiveSelf);
        // The selected role is not the first in the array, so the first hero must stay hidden
        // while the selected one is shown.
        Assert.False(TheHome.playerHeroArr[0].Owner.ActiveSelf);
        Assert.Equal(Node(3).Owner.WorldPosition, player.Owner.WorldPosition);
        Assert.True(player.animator.GetBool("Fly Idle"));
        Assert.True(player.highlight!.IsFlashing);
        Assert.Equal(0.5f, player.highlight.Frequency);
        Assert.True(player.Owner.LocalScale.X < 0.1f);
        app.Advance(2.1f);
        Assert.Equal(1f, player.Owner.LocalScale.X, 3);
    }

    [Fact]
    public void Beyond_reach_shows_the_tip_and_changes_nothing()
    {
        using var app = Start(studyMax: 2);
        var manager = LiteracyManager.Instance!;
        // Lesson 3 is current, so lesson 4 is the nearest one out of reach. Both ways in are
        // tried, the locked bubble and then the badge, before checking that neither started a
        // selection.
        app.Tap(Bubble(4, 0).levelNoStudy);
        Assert.Contains("请先完成前面的课程", app.Tips);
        app.Tap(NodeUI(4).btnLevel.Owner);
        app.Advance(3f);
        Assert.Equal(3, manager.curSelectLevel);
        Assert.False(TheHome.IsSelecting);
        Assert.Equal(Node(3).Owner.WorldPosition, ThePlayer.Owner.WorldPosition);
    }

    [Fact]
    public void A_three_lesson_flight_keeps_its_timings_and_then_opens_the_lesson()
    {
        // Progress 4 puts the model on lesson 5. The checks come in close pairs around each event:
        // take-off near 1.0 s, the change of current lesson near 1.3 s, landing near 2.8 s and the
        // panel near 3.8 s. Flight time grows with distance at about 0.6 s per lesson, so three
        // lessons take 1.8 s after take-off.
        using var app = Start(studyMax: 4);
        var opened = RegisterContentPanel(app.Engine, UIIndex.UILevelContentUIPrefab);
        var manager = LiteracyManager.Instance!;
        var posts = 0;
        // Counts the arrival notification, so the test can show that it is posted once, on
        // landing, and not at take-off or when the current lesson changes.
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.playerMoveActionFinish, (_, _) => posts++);
        var player = ThePlayer.Owner;
        var start = player.WorldPosition;
        Assert.Equal(5, manager.curSelectLevel);

        Bubble(2, 0).OnBtnStudy(); // t = 0, lesson 2 is three lessons back
        var now = 0f;
        AdvanceTo(app, ref now, 0.5f);
        // The target lesson's UI has shrunk to nothing before the model leaves; it is back at full
        // size by the time the panel opens.
        Assert.Equal(0f, Node(2).levelUI!.LocalScale.X, 3);
        AdvanceTo(app, ref now, 0.98f);
        Assert.Equal(start, player.WorldPosition);
        // a second tap while the selection runs is ignored
        Bubble(1, 0).OnBtnStudy();
        AdvanceTo(app, ref now, 1.1f);
        Assert.True(player.WorldPosition.X < start.X);
        Assert.Equal(260f, player.LocalEulerAngles.Y, 1); // −100°: turned towards smaller x
        Assert.True(player.GetComponent<Animator>()!.GetBool("Fly Forward"));
        AdvanceTo(app, ref now, 1.28f);
        Assert.Equal(5, manager.curSelectLevel);
        AdvanceTo(app, ref now, 1.32f);
        Assert.Equal(2, manager.curSelectLevel);
        AdvanceTo(app, ref now, 2.78f);
        Assert.Equal(0, posts);
        AdvanceTo(app, ref now, 2.82f);
        Assert.Equal(1, posts);
        Assert.Equal(Node(2).Owner.WorldPosition, player.WorldPosition);
        // On landing the model turns from its flight heading to its resting angle, and the forward
        // flight animation stops.
        Assert.Equal(135f, player.LocalEulerAngles.Y, 1);
        Assert.False(player.GetComponent<Animator>()!.GetBool("Fly Forward"));
        AdvanceTo(app, ref now, 3.78f);
        Assert.Empty(opened);
        AdvanceTo(app, ref now, 3.84f);
        // The panel receives the lesson through initData, so the recorded id shows which lesson
        // was passed on as well as that only one panel opened.
        Assert.Equal(2, Assert.Single(opened).id);
        Assert.Equal(1f, Node(2).levelUI!.LocalScale.X, 3);
        Assert.False(TheHome.IsSelecting);
    }

    [Fact]
    public void Tapping_the_current_lesson_opens_it_at_once_and_a_review_lesson_opens_its_game()
    {
        // Lesson 3 is both current and a review lesson. Two recorders are registered so the test
        // can tell the routes apart: the game gets the lesson and the content panel gets nothing.
        // No time is advanced after the tap, so a flight delay would fail the test.
        using var app = Start(studyMax: 2);
        var content = RegisterContentPanel(app.Engine, UIIndex.UILevelContentUIPrefab);
        var games = RegisterContentPanel(app.Engine, UIIndex.GameBalloonUIPrefab);
        app.Tap(Bubble(3, 0).levelStudy);
        Assert.Equal(3, Assert.Single(games).id);
        Assert.Equal(UIModel.GameNode, LiteracyManager.Instance!.mUIModel);
        Assert.False(TheHome.Owner.ActiveSelf);
        Assert.False(LiteracyManager.Instance.homeCamera!.Enabled);
        Assert.Empty(content);
    }

    [Fact]
    public void A_press_on_a_lesson_bubble_plays_its_pulse_while_the_tap_still_chooses_the_lesson()
    {
        // Lesson 5 is current, so a tap on lesson 4 has to start a flight; that is what makes
        // IsSelecting a usable sign that the tap got through.
        using var app = Start(studyMax: 4);
        var bubble = Bubble(4, 0).levelStudy;
        var screen = app.Canvas.ScreenPointOf(bubble);
        // The press is held over several frames instead of using Tap, because the pulse has to be
        // seen while the pointer is still down. Selection is checked only after the release.
        app.Engine.Input.SetPointer(screen, true);
        app.Engine.Frame(1f / 60f);
        Assert.True(bubble.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().IsName("Pressed"), "the bubble did not answer the press");
        app.Advance(0.1f);
        Assert.True(bubble.LocalScale.X > 1.05f, "the bubble did not pulse");
        app.Engine.Input.SetPointer(screen, false);
        app.Engine.Frame(1f / 60f);
        Assert.True(TheHome.IsSelecting, "the tap did not send the model off");
    }

    [Fact]
    public void Tapping_the_current_lesson_opens_its_content_panel_over_the_map()
    {
        Literacy.Testing.ExpectedErrors.Allow("names characters the character file lacks");
        using var app = Start();
        app.Tap(Bubble(1, 0).levelStudy);
        var panel = app.Engine.Find("Canvas")!.Children.Single(c => c.Name == "LevelContentUIPrefab").GetComponent<LevelContentUIPrefab>()!;
        Assert.Equal(1, panel.levelData.id);
        // A content panel lies over a map that stays active, whereas a review lesson's game hides
        // the map and switches off its camera.
        Assert.True(TheHome.Owner.ActiveSelf);
    }

    [Fact]
    public void Review_lesson_opens_the_balloon_game_over_the_hidden_map()
    {
        using var app = Start(studyMax: 2);
        app.Tap(Bubble(3, 0).levelStudy);
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.GameBalloonUIPrefab));
        Assert.Equal(UIModel.GameNode, LiteracyManager.Instance!.mUIModel);
        Assert.False(TheHome.Owner.ActiveSelf);
        Assert.False(LiteracyManager.Instance.homeCamera!.Enabled);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Finishing_a_lesson_for_the_first_time_flies_on_without_opening_anything()
    {
        using var app = Start(studyMax: 1);
        var opened = RegisterContentPanel(app.Engine, UIIndex.UILevelContentUIPrefab);
        var manager = LiteracyManager.Instance!;
        manager.setUIModel(UIModel.StudyNode);
        var player = ThePlayer.Owner;
        // Finishing lesson 2 raises the stored progress from 1 to 2 and brings the map back before
        // the flight. The timeline matches a tapped flight, with take-off near 1.0 s, but one
        // lesson takes only about 0.6 s, so the model has landed by 1.62 s.
        manager.studyLevelFinish(); // t = 0
        Assert.Equal(2, app.Settings.GetInt("StudyLevelKey", 0));
        Assert.True(TheHome.Owner.ActiveSelf);
        var now = 0f;
        AdvanceTo(app, ref now, 0.98f);
        Assert.Equal(Node(2).Owner.WorldPosition, player.WorldPosition);
        AdvanceTo(app, ref now, 1.28f);
        Assert.Equal(2, manager.curSelectLevel);
        AdvanceTo(app, ref now, 1.32f);
        Assert.Equal(3, manager.curSelectLevel);
        AdvanceTo(app, ref now, 1.62f);
        Assert.Equal(Node(3).Owner.WorldPosition, player.WorldPosition);
        Assert.Equal(135f, player.LocalEulerAngles.Y, 1);
        AdvanceTo(app, ref now, 4f);
        Assert.Empty(opened);
        Assert.Equal("T", State(Bubble(3, 0))); // the review lesson after it is open now
    }

    [Fact]
    public void Finishing_an_earlier_lesson_again_moves_nothing()
    {
        using var app = Start(studyMax: 5);
        var manager = LiteracyManager.Instance!;
        // Progress 5 makes lesson 6 current; choosing lesson 3 replays one already finished.
        // Progress must stay at 5 instead of dropping to 3, and the model must not set off for
        // lesson 4.
        manager.setSelectLevel(3);
        var before = ThePlayer.Owner.WorldPosition;
        manager.studyLevelFinish();
        app.Advance(3f);
        Assert.Equal(5, app.Settings.GetInt("StudyLevelKey", 0));
        Assert.Equal(before, ThePlayer.Owner.WorldPosition);
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
    }

    [Fact]
    public void After_the_last_lesson_the_model_stays_on_the_last_node()
    {
        // One short of the full count makes the last lesson current. Finishing it stores 8, but
        // there is no node 9 to fly to, so the selection has to stay at 8.
        using var app = Start(studyMax: Lessons.Length - 1);
        var manager = LiteracyManager.Instance!;
        Assert.Equal(Lessons.Length, manager.curSelectLevel);
        manager.studyLevelFinish();
        app.Advance(3f);
        Assert.Equal(Lessons.Length, app.Settings.GetInt("StudyLevelKey", 0));
        Assert.Equal(Lessons.Length, manager.curSelectLevel);
        Assert.Equal(Node(Lessons.Length).Owner.WorldPosition, ThePlayer.Owner.WorldPosition);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void With_every_lesson_done_the_next_start_stays_on_the_last_node()
    {
        using var app = Start(studyMax: Lessons.Length);
        // Stored progress of 8 would point to lesson 9; the selection is capped at the lesson
        // count, since the node lookup would otherwise run past the end of the list.
        Assert.Equal(Lessons.Length, LiteracyManager.Instance!.curSelectLevel);
        Assert.Equal(Node(Lessons.Length).Owner.WorldPosition, ThePlayer.Owner.WorldPosition);
        // The first bubble is open but has no star: finishing a lesson opens it, while the star on
        // a character bubble needs the character to be stored as learned.
        Assert.Equal("T", State(Bubble(Lessons.Length, 0)));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Leaving_home_hides_the_map_and_its_camera_and_coming_back_refreshes_the_bubbles()
    {
        using var app = Start();
        var manager = LiteracyManager.Instance!;
        manager.setUIModel(UIModel.StudyNode);
        manager.setUIModel(UIModel.GameNode);
        Assert.False(TheHome.Owner.ActiveSelf);
        Assert.False(manager.homeCamera!.Enabled);
        // The word is stored while the map is hidden, so the star and the count of 1 can only
        // appear if returning home refreshes the map.
        manager.setStudyWord("天");
        manager.setUIModel(UIModel.HomeNode);
        Assert.True(TheHome.Owner.ActiveSelf);
        Assert.True(manager.homeCamera.Enabled);
        Assert.Equal("TS", State(Bubble(1, 0)));
        Assert.Equal("1", TheHome.textStarNum.Content);
    }

    [Fact]
    public void Round_buttons_open_their_panels_and_the_avatar_does_nothing()
    {
        using var app = Start();
        var canvas = app.Engine.Find("Canvas")!;
        // Counting the canvas children before and after the tap catches any panel the avatar might
        // open, whatever its path.
        var before = canvas.ChildCount;
        app.Tap(TheHome.btnAvatar.Owner);
        Assert.Equal(before, canvas.ChildCount);
        Assert.Empty(app.Errors);
        var ui = UIManager.Instance!;
        foreach (var (button, path) in new[] { (TheHome.btnSZB, UIIndex.LiteracyTablePrefab), (TheHome.btnSetting, UIIndex.SettingDialog), (TheHome.btnRank, UIIndex.RankingPopupPrefab) })
        {
            app.Tap(button.Owner);
            Assert.True(ui.getUI(path) is { IsAlive: true }, $"{path} did not open");
            // The short advance after this gives the removal time to take effect before the next
            // button is tapped.
            ui.getUI(path)!.Destroy(); // out of the way of the next button
            app.Advance(0.1f);
        }
        Assert.Empty(app.Errors);
    }
}
