/*
 * Plays one path through a loaded app, from lesson 4's bubble on the map through the rewarded
 * video to its first character, where each step relies on the state the one before it left.
 */
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

public sealed class LevelPanelEndToEndTests
{
    [Fact]
    public void From_the_map_lesson_4_unlocks_by_video_and_its_first_character_opens_for_study()
    {
        // lessons 1 and 2 learned, review lesson 3 played: the model stands on lesson 4
        using var app = AdTestApp.Create(s => s.SetInt("StudyLevelKey", 3));
        var manager = app.WaitLoaded();
        app.Advance(1.1f);
        Assert.Equal(4, manager.curSelectLevel);
        Assert.Equal(3, manager.mAdUnlockNum);

        app.Tap(Bubble(4, 0).levelStudy);
        // Single fails when the tap opened no panel and also when it opened two.
        var panel = app.Engine.Find("Canvas")!.Children.Single(c => c.Name == "LevelContentUIPrefab" && c.IsAlive).GetComponent<LevelContentUIPrefab>()!;
        Assert.Equal("第4课", panel.textLevel.Content);
        Assert.True(panel.mBtnLock.Owner.ActiveSelf);

        app.Tap(panel.mBtnLock.Owner);
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo") != null, 3f), "the video did not come");
        // The view is there from the start of the video, so its end is read from btnDone becoming
        // active.
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo")!.FindDeep("btnDone")!.ActiveInHierarchy, 5f), "the video did not end");
        app.Tap(AdTestApp.View("RewardVideo")!.FindDeep("btnDone")!);
        app.Advance(0.5f);
        Assert.Equal(4, manager.mAdUnlockNum);
        Assert.Equal(4, app.Settings.GetInt("AdUnlockKey", 0));
        Assert.False(panel.mBtnLock.Owner.ActiveSelf);

        var first = panel.itemLevelSList[0];
        Assert.Equal("日", first.textWord.Content); // lesson 4 is the third study lesson, nature
        // Registered before the tap that builds the study panel; (4, 0) is then lesson 4 and its
        // first cell.
        var started = StudyStandIn.Register(app);
        app.Tap(first.Owner);
        app.Advance(0.1f);
        Assert.False(panel.Owner.IsAlive);
        Assert.Equal([(4, 0)], started);
    }
}
