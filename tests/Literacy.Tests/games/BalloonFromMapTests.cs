/*
 * Plays a review lesson from start to finish as the learner would reach it from the home map. A
 * tap on the lesson's bubble opens the balloon panel, stars posted to the notification center win
 * the game, and the dialog's button hands control back to the map. The checks must stay in this
 * order, because each stage reads the mode, camera and progress left by the one before.
 */
using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

public class BalloonFromMapTests
{
    [Fact]
    public void A_review_lesson_tapped_on_the_map_plays_its_game_and_finishing_it_flies_the_model_on()
    {
        // Stored progress of 2 makes lesson 3, a review lesson in the fixture, the next one to
        // play.
        using var app = Start(studyMax: 2);
        var manager = LiteracyManager.Instance!;
        app.Tap(Bubble(3, 0).levelStudy);
        var panel = UIManager.Instance!.getUI(UIIndex.GameBalloonUIPrefab)!.GetComponent<GameBalloonUI>()!;
        Assert.Equal(["口", "手", "目", "天", "大", "人"], panel.wordNameList);

        // the game's world hangs beside the map camera, and only the game's camera is on
        var game = panel.mGameBalloon!;
        Assert.Same(app.Engine.Find("Main Camera")!.Parent, game.Owner.Parent);
        Assert.True(game.gameCamera.IsActiveAndEnabled);
        Assert.False(manager.homeCamera!.Enabled);
        app.Advance(0.5f);
        Assert.Contains(game.GameManager.Children, c => c.ActiveSelf && c.GetComponent<itemGameBalloonPrefab>() != null);

        // Twenty posted notifications stand in for twenty popped balloons, which takes the counter
        // to its limit without waiting for flights.
        for (var i = 0; i < 20; i++) UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.GameBalloonAddStar);
        app.Advance(0.5f);
        app.Tap(UIManager.Instance.getUI(UIIndex.GameFinishDialog)!.GetComponent<GameFinishDialog>()!.btnYs.Owner);
        app.Advance(0.3f);
        Assert.True(game.Owner.IsDestroyed);
        Assert.Equal(float.NegativeInfinity, app.Engine.Physics.GroundY);
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        Assert.True(TheHome.Owner.ActiveSelf);
        Assert.True(manager.homeCamera.Enabled);
        Assert.Equal(3, app.Settings.GetInt("StudyLevelKey"));
        Assert.True(app.Engine.AdvanceUntil(() => manager.curSelectLevel == 4, 4f), "the model did not fly on to lesson 4");
        Assert.Empty(app.Errors);
    }
}
