using Literacy.Platform;

namespace Literacy;

public delegate void BtnEventListen();
public delegate void BtnEventListenParam(int param);

/// <summary>Binds buttons to a panel's own operations. Lives across scene changes.</summary>
public sealed class EventListen : Component
{
    private static EventListen? _instance;

    public static EventListen? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void Start() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void RegisterBtnEvent(Button btn, BtnEventListen funcBack) => btn.AddListener(() => funcBack());

    public void RegisterBtnEvent(Button btn, BtnEventListenParam funcBack, int param) => btn.AddListener(() => funcBack(param));

    /// <summary>Calls funcBack(param) every frame while obj is the selected UI object (pressed); once per object.</summary>
    public void RegisterObjDownEvent(SceneObject obj, BtnEventListenParam funcBack, int param)
    {
        if (obj.GetComponent<HeldTrigger>() != null) return;
        var t = obj.AddComponent<HeldTrigger>();
        t.Callback = () => funcBack(param);
    }

    /// <summary>Ensures a binder exists (kept alive across scenes); the start-up scene normally makes it.</summary>
    public static EventListen Ensure(Engine engine)
    {
        if (_instance != null && !_instance.IsDestroyed) return _instance;
        var host = new SceneObject(engine, "EventListen") { KeepAlive = true };
        return host.AddComponent<EventListen>();
    }
}

/// <summary>Fires its callback every frame while its element is held down.</summary>
internal sealed class HeldTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Callback;
    private bool _held;

    public void OnPointerDown(PointerEvent e) => _held = true;
    public void OnPointerUp(PointerEvent e) => _held = false;

    protected override void Update()
    {
        if (_held) Callback?.Invoke();
    }
}
