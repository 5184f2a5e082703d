using Literacy.Platform;

namespace Literacy;

/// <summary>Opens and closes panels by resource path under the UI root and remembers the open ones.</summary>
public sealed class UIManager : Component
{
    /// <summary>The current run's panel manager.</summary>
    public static UIManager? Instance => AppRun.Current?.UI;

    public SceneObject? m_UIRoot { get; private set; }
    public readonly Dictionary<string, SceneObject> m_UIMap = new();
    private readonly List<SceneObject> _tips = new();

    /// <summary>Shown when a panel could not open because of a fault; the child stays where they were.</summary>
    public const string PanelFaultTip = "这里出了点小问题，请再试一次";

    protected override void Awake()
    {
        AppRun.Of(Engine).UI = this;
        m_UIRoot = Engine.Find(Theme.CanvasName);
        if (m_UIRoot == null) Log.Error("UIManager: no UI root named Canvas");
        Engine.Faults.Faulted += OnFault;
    }

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        if (run.UI == this) run.UI = null;
        Engine.Faults.Faulted -= OnFault;
    }

    // A panel whose parts fail while it opens may have no working way out: it is closed again, so
    // the child is back on the screen below, which has one.
    private void OnFault(Component? c, string what)
    {
        if (c == null || what is not ("Awake" or "OnEnable" or "Start") || !Engine.IsMainThread) return;
        foreach (var (path, panel) in m_UIMap)
        {
            if (!panel.IsAlive || !IsWithin(c.Owner, panel)) continue;
            Log.Error($"Panel {path} is closed again: it failed while opening");
            CloseUI(path);
            showTips(PanelFaultTip);
            return;
        }
    }

    private static bool IsWithin(SceneObject? o, SceneObject panel)
    {
        for (; o != null; o = o.Parent)
            if (o == panel) return true;
        return false;
    }

    /// <summary>
    /// Opens the panel at uiName under the UI root and records it. When a live panel is already
    /// recorded under that path it is brought to the front and returned instead of a second copy.
    /// A path with no template logs an error and opens nothing.
    /// </summary>
    public SceneObject? CreateUI(string uiName)
    {
        _opens++;
        if (m_UIMap.TryGetValue(uiName, out var open))
        {
            if (open.IsAlive)
            {
                open.SetAsLastSibling();
                KeepTipsOnTop();
                return open;
            }
            m_UIMap.Remove(uiName);
        }
        if (m_UIRoot == null || !m_UIRoot.IsAlive) m_UIRoot = Engine.Find(Theme.CanvasName);
        if (m_UIRoot == null) { Log.Error($"CreateUI {uiName}: no UI root"); return null; }
        var before = m_UIRoot.Children.ToArray();
        SceneObject? panel = null;
        var faulted = false;
        void Note(Component? c, string what) => faulted |= what is "Awake" or "OnEnable";
        Engine.Faults.Faulted += Note;
        try
        {
            panel = Engine.Templates.TryInstantiate(uiName, m_UIRoot);
        }
        catch (Exception ex)
        {
            Engine.Faults.Report(this, $"CreateUI {uiName}", ex);
            faulted = true;
        }
        finally
        {
            Engine.Faults.Faulted -= Note;
        }
        if (faulted)
        {
            // a panel that failed while it was built may be half there (a dim with no way out): none of it stays
            Log.Error($"Panel {uiName} did not open: it failed while being built");
            foreach (var child in m_UIRoot.Children.ToArray())
                if (Array.IndexOf(before, child) < 0) child.Destroy();
            showTips(PanelFaultTip);
            return null;
        }
        if (panel == null) return null;
        Log.Info($"Panel opened: {uiName}");
        m_UIMap[uiName] = panel;
        KeepTipsOnTop();
        return panel;
    }

    // every panel asked for, opened or brought to the front: what an open promised earlier gives way to
    private long _opens;

    /// <summary>
    /// Asked when something is to open later (the lesson a tap sends the model to): the promise
    /// holds only while nothing else is opened, so a panel the child opened since is never covered
    /// or joined by it.
    /// </summary>
    public OpenLater PromiseOpen(string what) => new(_opens, what);

    /// <summary>Runs a promised open if nothing was opened since the promise; otherwise drops it (and logs why). True when it ran.</summary>
    public bool KeepPromise(OpenLater promise, Action open)
    {
        if (promise.Stamp != _opens)
        {
            Log.Info($"{promise.What} not opened: something else was opened since it was asked for");
            return false;
        }
        open();
        return true;
    }

    public void CloseUI(string uiName)
    {
        if (!m_UIMap.TryGetValue(uiName, out var panel)) return;
        Log.Info($"Panel closed: {uiName}");
        panel.Destroy();
        // closed by a tap: the second tap of a double tap must not land on what lay under the panel
        if (Engine.Input.PointerReleased || Engine.Input.PointerPressed) TapShield.Place(this, Engine.Input.PointerPosition);
        m_UIMap.Remove(uiName);
    }

    public void CloseMap(string uiName) => m_UIMap.Remove(uiName);

    public void CloseAllUI()
    {
        foreach (var key in m_UIMap.Keys.ToArray()) CloseUI(key);
    }

    public SceneObject? getUI(string uiName) => m_UIMap.TryGetValue(uiName, out var p) ? p : null;

    public void HideUI(string uiName)
    {
        if (m_UIMap.TryGetValue(uiName, out var p)) p.SetActive(false);
    }

    public bool IsBlockUI() => m_UIMap.Count > 0;

    /// <summary>Shows a one-line message for 2 s, above every panel.</summary>
    public void showTips(string strTips)
    {
        if (m_UIRoot == null || !m_UIRoot.IsAlive) m_UIRoot = Engine.Find(Theme.CanvasName);
        if (m_UIRoot == null) { Log.Error($"showTips '{strTips}': no UI root"); return; }
        var tipObj = Engine.Templates.TryInstantiate(UIIndex.UIFlyTips, m_UIRoot);
        var tip = tipObj?.GetComponent<UIFlyTips>();
        if (tip == null) return;
        Log.Info($"Tip: {strTips}");
        tip.showText(strTips);
        _tips.Add(tipObj!);
        KeepTipsOnTop();
    }

    // Tips stay above every panel, the newest on top.
    private void KeepTipsOnTop()
    {
        _tips.RemoveAll(t => !t.IsAlive);
        foreach (var t in _tips) t.SetAsLastSibling();
    }
}

/// <summary>A promise to open something later, made by <see cref="UIManager.PromiseOpen"/>.</summary>
public readonly record struct OpenLater(long Stamp, string What);

/// <summary>
/// An invisible spot that takes the taps where a panel was just closed by a tap, for as long as a
/// double tap lasts, so its second tap does not act on the map or panel that lay underneath.
/// </summary>
public sealed class TapShield : Component
{
    public const float Seconds = 0.35f;
    public const float Diameter = 200f; // layout units
    private float _left = Seconds;

    internal static void Place(UIManager ui, System.Numerics.Vector2 screen)
    {
        var canvas = ui.m_UIRoot?.GetComponent<Canvas>();
        if (canvas == null) return;
        var spot = new SceneObject(ui.Engine, "TapShield", ui.m_UIRoot)
        {
            Size = new System.Numerics.Vector2(Diameter, Diameter),
            LocalPosition = new System.Numerics.Vector3(canvas.ScreenToLayout(screen), 0),
        };
        Theme.HitCircle(spot);
        spot.AddComponent<TapShield>();
    }

    protected override void Update()
    {
        _left -= Time.Delta;
        if (_left <= 0) Owner.Destroy();
    }
}
