using System.Collections;

namespace Literacy.Platform;

/// <summary>
/// Behaviour attached to a scene object.
///
/// Lifecycle, in order:
///   Awake      once, when the component is added to an active object (or when its object first becomes active)
///   OnEnable   after Awake, and whenever the component or its object becomes enabled/active again
///   Start      once, before the first Update it takes part in
///   Update     every frame while enabled and active
///   LateUpdate every frame after sequences and tweens
///   FixedUpdate every fixed step (50 Hz)
///   OnDisable  when the component or its object becomes disabled/inactive, and before OnDestroy
///   OnDestroy  once, at the end of the frame in which it (or its object) was destroyed
///
/// Sequences end when the object is hidden or destroyed; invokes and tweens end when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Engine Engine => Owner.Engine;
    public GameTime Time => Owner.Engine.Time;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null && Owner.ActiveInHierarchy && Awoken) Engine.NotifyEnabled(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>True when this type overrides Update/LateUpdate/FixedUpdate, so the loop can skip the rest.</summary>
    internal readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    protected Component()
    {
        var flags = LoopFlags.For(GetType());
        HasUpdate = flags.Update;
        HasLateUpdate = flags.Late;
        HasFixedUpdate = flags.Fixed;
    }

    // ---------- sequences ----------

    /// <summary>Starts a timed sequence. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ---------- invokes ----------

    /// <summary>Runs the named parameterless operation of this component once after a delay.</summary>
    public void Invoke(string operation, float delay) => Engine.Invokes.Schedule(this, operation, delay, -1f);

    /// <summary>Runs the named operation after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void InvokeRepeating(string operation, float first, float every) =>
        Engine.Invokes.Schedule(this, operation, first, every);

    public void CancelInvoke(string operation) => Engine.Invokes.Cancel(this, operation);

    public void CancelInvoke() => Engine.Invokes.CancelAll(this);

    public bool IsInvoking(string operation) => Engine.Invokes.IsPending(this, operation);

    /// <summary>Destroys just this component at the end of the frame.</summary>
    public void DestroySelf() => Engine.ScheduleDestroy(this);
}

internal static class LoopFlags
{
    private static readonly Dictionary<Type, (bool Update, bool Late, bool Fixed)> Cache = new();

    public static (bool Update, bool Late, bool Fixed) For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = (Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate"));
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
