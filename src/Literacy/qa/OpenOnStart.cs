using Literacy.Platform;

namespace Literacy;

/// <summary>Opens one screen as soon as the lessons are loaded (the --open option, for a quick look or a screenshot).</summary>
internal sealed class OpenOnStart : Component
{
    /// <summary>The screens --open knows, by the word given on the command line.</summary>
    public static readonly IReadOnlyDictionary<string, string> Screens = new Dictionary<string, string>
    {
        ["table"] = UIIndex.LiteracyTablePrefab,
        ["settings"] = UIIndex.SettingDialog,
        ["ranking"] = UIIndex.RankingPopupPrefab,
        ["login"] = UIIndex.LoginPopup,
        ["parents"] = ParentGate.PanelPath,
        ["parents-corner"] = ParentCorner.PanelPath,
    };

    public string Path = "";

    public static void Add(Engine engine, string screen)
    {
        var host = new SceneObject(engine, "OpenOnStart");
        host.AddComponent<OpenOnStart>().Path = Screens[screen];
    }

    protected override void Update()
    {
        if (LiteracyManager.Instance?.IsLoaded != true || UIManager.Instance == null) return;
        // the popups close themselves and leave their entry behind, so forget it first as their openers do
        UIManager.Instance.CloseMap(Path);
        UIManager.Instance.CreateUI(Path);
        Owner.Destroy();
    }
}

/// <summary>Selects a lesson on the map half a second after the lessons are loaded, as a tap on it would (--select-lesson).</summary>
internal sealed class SelectLessonOnStart : Component
{
    public int Level;
    private float _waited;

    public static void Add(Engine engine, int level)
    {
        var host = new SceneObject(engine, "SelectLessonOnStart");
        host.AddComponent<SelectLessonOnStart>().Level = level;
    }

    protected override void Update()
    {
        if (LiteracyManager.Instance?.IsLoaded != true) return;
        // the map stands still for a moment first, so a recording has its bubbles at rest
        _waited += Time.Delta;
        if (_waited < 0.5f) return;
        if (Literacy_DataFactory.Instance.GetFindLevel(Level) == null) Log.Error($"--select-lesson {Level}: there is no lesson {Level}");
        else LiteracyManager.Instance.selectLevelAction(Level);
        Owner.Destroy();
    }
}
