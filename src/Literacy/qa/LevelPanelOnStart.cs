using Literacy.Platform;

namespace Literacy;

/// <summary>Opens a lesson's panel and asks for a rewarded video once the main scene is ready (--level-panel, --reward-video); for looking at them.</summary>
internal static class LevelPanelOnStart
{
    public static void Add(Engine engine, int? level, bool rewardVideo) => MainSceneReady.Of(engine).Then("--level-panel, --reward-video", () =>
    {
        if (level is int n)
        {
            var lesson = Literacy_DataFactory.Instance.GetFindLevel(n);
            if (lesson == null) Log.Error($"--level-panel {n}: there is no lesson {n}");
            else UIManager.Instance!.CreateUI(UIIndex.UILevelContentUIPrefab)?.GetComponent<LevelContentUIPrefab>()?.initData(lesson);
        }
        if (rewardVideo) AD.Instance?.LoadRewardAd();
    });
}
