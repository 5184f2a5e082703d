using Literacy.Platform;

namespace Literacy;

/// <summary>Opens one screen once the main scene is ready (the --open option, for a quick look or a screenshot).</summary>
internal static class OpenOnStart
{
    /// <summary>The screens --open knows, by the word given on the command line.</summary>
    public static readonly IReadOnlyDictionary<string, string> Screens = new Dictionary<string, string>
    {
        ["table"] = UIIndex.LiteracyTablePrefab,
        ["settings"] = UIIndex.SettingDialog,
        ["ranking"] = UIIndex.RankingPopupPrefab,
        ["login"] = UIIndex.LoginPopup,
        ["practice"] = DailyPractice.PanelPath,
        ["parents"] = ParentGate.PanelPath,
        ["parents-corner"] = ParentCorner.PanelPath,
    };

    public static void Add(Engine engine, string screen)
    {
        var path = Screens[screen];
        MainSceneReady.Of(engine).Then("--open " + screen, () =>
        {
            // the popups close themselves and leave their entry behind, so forget it first as their openers do
            UIManager.Instance!.CloseMap(path);
            UIManager.Instance.CreateUI(path);
        });
    }
}

/// <summary>Selects a lesson on the map half a second after the main scene is ready, as a tap on it would (--select-lesson).</summary>
internal static class SelectLessonOnStart
{
    public static void Add(Engine engine, int level)
    {
        var waited = 0f;
        MainSceneReady.Of(engine).EachFrameUntil("--select-lesson", () =>
        {
            // the map stands still for a moment first, so a recording has its bubbles at rest
            waited += engine.Time.Delta;
            if (waited < 0.5f) return false;
            if (Literacy_DataFactory.Instance.GetFindLevel(level) == null) Log.Error($"--select-lesson {level}: there is no lesson {level}");
            else LiteracyManager.Instance!.selectLevelAction(level);
            return true;
        });
    }
}
