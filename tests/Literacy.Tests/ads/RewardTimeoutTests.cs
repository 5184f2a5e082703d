/*
 * Drives one rewarded-video load against an SDK set to answer after 60 seconds: the button is
 * pressed, the timeout passes, then the late answer arrives. The steps share one app and one
 * running clock, so their order and lengths matter.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>An ad SDK that never answers a rewarded-video load cannot leave the lock button waiting for good.</summary>
public class RewardTimeoutTests
{
    [Fact]
    public void A_load_with_no_answer_times_out_frees_the_lock_button_says_why_and_a_late_video_is_dropped()
    {
        using var app = AdTestApp.Create(s => s.SetInt("AdUnlockKey", 3), new Dictionary<string, string> { ["adSdk.loadSeconds"] = "60" })
            .ExpectError("no answer from the ad SDK");
        var manager = app.WaitLoaded();
        LessonFolder.Install(LessonFixture.TenLessons);
        var panel = UIManager.Instance!.CreateUI(UIIndex.UILevelContentUIPrefab)!.RequireComponent<LevelContentUIPrefab>();
        panel.initData(Literacy_DataFactory.Instance.GetFindLevel(4));
        app.Advance(0.5f);

        panel.OnBtnLock();
        app.Advance(1f);
        Assert.False(panel.mBtnLock.Interactable);
        Assert.Equal("视频加载中…", panel.textLock.Content);

        // The timeout has to end before the 60-second answer, and the 50 seconds added later have
        // to carry the clock past it; otherwise the late video would not be seen.
        app.Advance(AD.RewardLoadTimeoutSeconds);
        Assert.False(AD.Instance!.IsRewardLoading);
        Assert.True(panel.mBtnLock.Interactable);
        Assert.Equal("看视频解锁", panel.textLock.Content);
        Assert.Contains(Log.Entries, e => e.Message == "Tip: 视频还没准备好，请稍后再试");

        app.Advance(50f); // the SDK's answer comes at last
        Assert.Contains(Log.Entries, e => e.Message.Contains("arrived after its load had timed out"));
        Assert.False(AD.Instance.HasRewardAd);
        Assert.False(AD.Instance.Sdk.IsFullScreenShowing);
        // Still the seeded 3: a dropped video unlocks nothing.
        Assert.Equal(3, manager.mAdUnlockNum);

        panel.OnBtnLock(); // and the child may simply try again
        Assert.True(AD.Instance.IsRewardLoading);
    }
}
