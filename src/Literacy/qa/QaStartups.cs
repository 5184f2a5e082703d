using Literacy.Platform;

namespace Literacy;

/// <summary>What the launch options open once the main scene is up, in the order they act when several are given.</summary>
public static class QaStartups
{
    public static void Schedule(Engine engine, AppOptions options)
    {
        if (options.LogLayout) LayoutLog.Add(engine);
        if (options.Tip != null) TipOnStart.Add(engine, options.Tip);
        if (options.Open != null) OpenOnStart.Add(engine, options.Open);
        if (options.Keys != null) KeysOnStart.Add(engine, options.Keys);
        if (options.SelectLesson is int select) SelectLessonOnStart.Add(engine, select);
        if (options.LevelPanel != null || options.RewardVideo) LevelPanelOnStart.Add(engine, options.LevelPanel, options.RewardVideo);
        if (options.Study is { } study) StudyQuickOpen.Schedule(engine, study.Level, study.Index);
        // the two drivers follow the panels the child would be on, so they run from the first frame
        if (options.AutoPlay) StudyAutoPlay.Schedule(engine);
        if (options.Write != null || options.DemoWriter) WriteQuickOpen.Schedule(engine, options.Write, options.DemoWriter, options.Trace, options.TraceFraction);
        if (options.TapStart is int taps) StartTapper.Schedule(engine, taps);
        if (options.Balloon is int balloonLevel) BalloonLauncher.Start(engine, balloonLevel, options.BalloonAutoplay, options.BalloonStars);
    }
}
