using Literacy.Platform;

namespace Literacy;

/// <summary>Opens a lesson's panel and asks for a rewarded video once the main scene is ready (--level-panel, --reward-video); for looking at them.</summary>
internal static class LevelPanelOnStart
{
    public static void Add(Engine engine, int? level, bool rewardVideo) => MainSceneReady.Of(engine).Then("--level-panel, --reward-video", () =>
    {
        if (level is int n)
        {
            var data = Literacy_DataFactory.Instance;
            if (Check(data, n) is { } problem) Log.Error($"--level-panel {n}: {problem}");
            else LevelPanels.OpenLevelContent(data.GetFindLevel(n)!);
        }
        if (rewardVideo) AD.Instance?.LoadRewardAd();
    });

    /// <summary>Why lesson level has no content panel to open, or null when it has one.</summary>
    public static string? Check(Literacy_DataFactory data, int level)
    {
        var lesson = data.GetFindLevel(level);
        if (lesson == null) return $"there is no lesson {level} (lessons run from 1 to {data.levelList.Count})";
        // a tap on a review lesson opens its game, never a content panel (--balloon opens the game)
        if (lesson.IsReview) return $"lesson {level} is a review game, not a lesson with a panel (--balloon {level} opens its game)";
        return null;
    }
}
