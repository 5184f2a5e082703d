using Literacy.Platform;

namespace Literacy;

public delegate void BtnEventListen();
public delegate void BtnEventListenParam(int param);

/// <summary>Binds buttons to a panel's own operations. Lives across scene changes.</summary>
public sealed class EventListen : Component
{
    /// <summary>The current run's binder.</summary>
    public static EventListen? Instance => AppRun.Current?.Binder;

    protected override void Awake() => AppRun.Of(Engine).Binder = this;

    protected override void Start() => AppRun.Of(Engine).Binder = this;

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        if (run.Binder == this) run.Binder = null;
    }

    public void RegisterBtnEvent(Button btn, BtnEventListen funcBack) => btn.AddListener(() => funcBack());

    public void RegisterBtnEvent(Button btn, BtnEventListenParam funcBack, int param) => btn.AddListener(() => funcBack(param));

    /// <summary>Calls funcBack(param) every frame while obj is the selected UI object (pressed); once per object.</summary>
    public void RegisterObjDownEvent(SceneObject obj, BtnEventListenParam funcBack, int param)
    {
        if (obj.GetComponent<HeldTrigger>() != null) return;
        var t = obj.AddComponent<HeldTrigger>();
        t.Attach(() => funcBack(param));
    }

    /// <summary>Ensures a binder exists (kept alive across scenes); the start-up scene normally makes it.</summary>
    public static EventListen Ensure(Engine engine)
    {
        if (AppRun.Of(engine).Binder is { IsDestroyed: false } binder) return binder;
        var host = new SceneObject(engine, "EventListen") { KeepAlive = true };
        return host.AddComponent<EventListen>();
    }
}

/// <summary>Fires its callback every frame while its element is held down.</summary>
internal sealed class HeldTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Callback { get; private set; }

    internal void Attach(Action callback) => Callback = callback;
    private bool _held;

    public void OnPointerDown(PointerEvent e) => _held = true;
    public void OnPointerUp(PointerEvent e) => _held = false;

    protected override void Update()
    {
        if (_held) Callback?.Invoke();
    }
}
