/*
 * Follows the balloon game of a review lesson from opening to its two ways out, winning and
 * closing. BalloonLauncher.Open builds the panel, which shares its character list with the balloon
 * manager and counts GameBalloonAddStar notifications up to 20. At 20 the panel opens
 * GameFinishDialog, whose button closes the game and records the lesson; leaving earlier records
 * nothing. Some tests pop real balloons through the BalloonGame fixture, others post the star
 * notifications directly.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class BalloonPanelTests
{
    [Theory]
    [InlineData(3, new[] { 2, 1 })]
    [InlineData(6, new[] { 5, 4 })]
    [InlineData(63, new[] { 62, 61 })]
    [InlineData(7, new[] { 5 })] // a review lesson just before holds no characters of its own
    public void The_game_plays_the_characters_of_the_lesson_before_then_the_one_before_that(int level, int[] from)
    {
        using var game = new BalloonGame(level);
        var data = Literacy_DataFactory.Instance;
        // Order matters: the nearest lesson's characters come first. For lesson 7 the two lessons
        // looked at are 6 and 5, and since 6 adds nothing the list is lesson 5's alone; the search
        // does not reach further back to make up for it.
        var expected = from.SelectMany(id => data.GetFindLevel(id)!.getLevelWord());
        Assert.Equal(expected, game.Panel.wordNameList);
        // The same list object, not an equal copy: a change to the panel's list changes what the
        // manager draws from.
        Assert.Same(game.Panel.wordNameList, game.Manager.mWordNameList);
        Assert.Equal("0/20", game.Counter);
        Assert.Equal(UIModel.GameNode, LiteracyManager.Instance!.mUIModel);
    }

    [Fact]
    public void A_review_lesson_with_no_lessons_before_it_shows_a_tip_and_lets_the_child_move_on()
    {
        using var app = new TestApp();
        var manager = app.WaitLoaded();
        // A made-up review lesson with id 1 has nothing before it, so there are no characters to
        // play with and Open returns null.
        Assert.Null(BalloonLauncher.Open(new LevelData { id = 1, exam = 1, content = "复习" }));
        app.Advance(0.1f);
        var canvas = app.Engine.Find("Canvas")!;
        // Neither the panel nor the manager object may be left in the scene after the refusal.
        Assert.DoesNotContain(canvas.Children, c => c.GetComponent<GameBalloonUI>() != null);
        Assert.Null(app.Engine.Find("GameBalloonManagerNew"));
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        // The lesson counts as finished although no game was played; otherwise the child would be
        // stuck on it.
        Assert.Equal(1, app.Settings.GetInt("StudyLevelKey"));
        Assert.Contains(GameBalloonUI.NoCharactersTip, app.Tips);
    }

    [Fact]
    public void Twenty_stars_stop_the_balloons_and_open_the_dialog_whose_button_records_the_review_lesson()
    {
        // With lesson 2 stored as finished, review lesson 3 is the next one and gets selected.
        using var game = new BalloonGame(3, s => s.SetInt("StudyLevelKey", 2));
        var manager = LiteracyManager.Instance!;
        Assert.Equal(3, manager.curSelectLevel);

        // Stops one star short to show that the dialog comes with the twentieth star and not
        // before.
        game.PopUntil(19);
        Assert.Equal("19/20", game.Counter);
        Assert.Null(UIManager.Instance!.getUI(UIIndex.GameFinishDialog));
        game.PopUntil(20);
        Assert.Equal("20/20", game.Counter);
        Assert.True(game.Panel.isOver);
        var dialogObj = UIManager.Instance.getUI(UIIndex.GameFinishDialog)!;
        var dialog = dialogObj.GetComponent<GameFinishDialog>()!;
        Assert.Same(game.Panel, dialog.mGameBallUi);
        game.App.Advance(0.02f);
        Assert.Contains(game.Engine.Audio.History, h => h.Clip == GameFinishDialog.CheerClip);

        // no more balloons come; a star still on its way after the win is not counted
        Assert.False(game.Manager.IsInvoking(nameof(GameBalloon.CreateBalloon)));
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.GameBalloonAddStar);
        Assert.Equal("20/20", game.Counter);
        // The extra star must not open a second dialog either.
        Assert.Single(game.App.Engine.Find("Canvas")!.Children, c => c.Name == "GameFinishDialog");

        // the dialog's dim takes every tap: a balloon under it cannot be popped
        game.App.Advance(0.5f);
        // Balloons already in the air keep flying after the win, so there is still one to try.
        var under = game.NextTappable();
        game.Tap(under);
        Assert.True(under.isFly);

        // the learner's own stars are not touched by the game
        Assert.Equal(0, game.App.Settings.GetInt("StarNumKey"));
        // Winning alone records nothing: the stored lesson stays 2 until the dialog's button is
        // pressed, and becomes 3 after it.
        Assert.Equal(2, game.App.Settings.GetInt("StudyLevelKey"));

        game.App.Tap(dialog.btnYs.Owner);
        game.App.Tap(dialog.btnYs.Owner); // a second press while it fades does nothing more
        // Gives the fade time to end; the panel, the manager object and the dialog are expected to
        // be destroyed by then.
        game.App.Advance(0.5f);
        Assert.True(game.Panel.Owner.IsDestroyed);
        Assert.True(game.Manager.Owner.IsDestroyed);
        Assert.True(dialogObj.IsDestroyed);
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        Assert.Equal(3, manager.curStudyMax);
        Assert.Equal(3, game.App.Settings.GetInt("StudyLevelKey"));
        Assert.Equal(0, game.App.Settings.GetInt("StarNumKey"));
        Assert.Equal(0, manager.starNum);
        Assert.Empty(game.App.Errors);
    }

    [Fact]
    public void Playing_a_review_lesson_again_opens_a_fresh_game_and_a_fresh_dialog_and_records_nothing_more()
    {
        // Lesson 6 is below the stored maximum of 8, so winning it twice must leave that 8 alone.
        using var game = new BalloonGame(6, s => s.SetInt("StudyLevelKey", 8));
        var center = UINotificationCenter.Instance();
        for (var round = 0; round < 2; round++)
        {
            // The fixture has already opened the first round's panel; the second round opens its
            // own through the same launcher.
            var panel = round == 0 ? game.Panel : BalloonLauncher.Open(Literacy_DataFactory.Instance.GetFindLevel(6)!)!;
            game.App.Advance(0.1f);
            Assert.Equal("0/20", panel.textStarNum.Content);
            // Twenty posted notifications fill the counter without a balloon being popped.
            for (var i = 0; i < 20; i++) center.PostNotification(UIModelNotificationCenter.GameBalloonAddStar);
            var dialogObj = UIManager.Instance!.getUI(UIIndex.GameFinishDialog);
            Assert.NotNull(dialogObj);
            // In the second round a stale reference to the first dialog would be non-null but
            // destroyed, so being alive is checked separately.
            Assert.True(dialogObj!.IsAlive);
            game.App.Advance(0.5f);
            dialogObj.GetComponent<GameFinishDialog>()!.btnYs.Click();
            game.App.Advance(0.5f);
            Assert.True(panel.Owner.IsDestroyed);
            Assert.True(dialogObj.IsDestroyed);
        }
        // a finished game leaves no handler behind, so a later star reaches nobody
        Assert.False(center.Table.TryGetValue(UIModelNotificationCenter.GameBalloonAddStar, out var handlers) && handlers.Count > 0);
        Assert.Equal(8, game.App.Settings.GetInt("StudyLevelKey"));
        Assert.Equal(8, LiteracyManager.Instance!.curStudyMax);
        Assert.Empty(game.App.Errors);
    }

    [Fact]
    public void The_dialog_answers_the_enter_key_like_its_button()
    {
        using var game = new BalloonGame(3);
        // Sets the counter to 19 directly, so the single notification that follows wins the game.
        game.Panel.SetStars(19);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.GameBalloonAddStar);
        game.App.Advance(0.4f);
        game.Engine.Input.PressKey(Key.Enter);
        game.App.Advance(0.5f);
        Assert.True(game.Panel.Owner.IsDestroyed);
        // No progress was seeded, so this 3 can come only from the dialog having recorded the
        // lesson.
        Assert.Equal(3, game.App.Settings.GetInt("StudyLevelKey"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_or_escape_leaves_the_game_without_recording_it_and_the_child_can_come_back(bool escape)
    {
        using var game = new BalloonGame(3, s => s.SetInt("StudyLevelKey", 2));
        var manager = LiteracyManager.Instance!;
        // Two stars are won first so that the reopened game's 0/20 proves a reset.
        game.PopUntil(2);
        // Both objects are kept in locals so their destruction can still be checked once the game
        // has closed.
        var panel = game.Panel;
        var balloons = game.Manager;
        // Both ways out must lead to the same state, so all the checks below are shared.
        if (escape) game.Engine.Input.PressKey(Key.Escape);
        else game.App.Tap(panel.btnClose.Owner);
        game.App.Advance(0.1f);
        Assert.True(panel.Owner.IsDestroyed);
        Assert.True(balloons.Owner.IsDestroyed);
        Assert.Null(UIManager.Instance!.getUI(UIIndex.GameFinishDialog));
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        // The maximum stays at 2, which also keeps lesson 3 selected and ready to be played again.
        Assert.Equal(2, manager.curStudyMax);
        Assert.Equal(2, game.App.Settings.GetInt("StudyLevelKey"));
        Assert.Equal(3, manager.curSelectLevel);

        // the same review lesson opens again, from the start
        var again = BalloonLauncher.Open(Literacy_DataFactory.Instance.GetFindLevel(3)!)!;
        game.App.Advance(0.1f);
        Assert.Equal("0/20", again.textStarNum.Content);
        Assert.Equal(UIModel.GameNode, manager.mUIModel);
        Assert.Empty(game.App.Errors);
    }
}
