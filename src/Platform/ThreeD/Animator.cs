namespace Literacy.Platform;

public enum AnimatorParameterType { Bool, Int, Trigger }

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>One test of a parameter that a transition needs.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, int Threshold = 0);

/// <summary>A move from one state (or from any state, when From is null) to another.</summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public AnimatorCondition[] Conditions { get; init; } = [];
    /// <summary>When set, the transition waits until the source state's normalised time reaches it.</summary>
    public float? ExitTime { get; init; }
    /// <summary>Cross-fade length in seconds (poses blend from the old state to the new one).</summary>
    public float Duration { get; init; } = 0.15f;
}

public sealed record AnimatorState(string Name, float Length, bool Loop);

/// <summary>
/// The shape of an animation controller: parameters with their defaults, states with their length,
/// and the transitions between them. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, (AnimatorParameterType Type, int Default)> _parameters = new();
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public string? DefaultState { get; private set; }

    public AnimatorController Bool(string name, bool value = false) { _parameters[name] = (AnimatorParameterType.Bool, value ? 1 : 0); return this; }
    public AnimatorController Int(string name, int value = 0) { _parameters[name] = (AnimatorParameterType.Int, value); return this; }
    public AnimatorController Trigger(string name) { _parameters[name] = (AnimatorParameterType.Trigger, 0); return this; }

    /// <summary>Adds a state; the first one added is where the animator begins.</summary>
    public AnimatorController State(string name, float length = 1f, bool loop = true)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a state needs a positive length");
        _states[name] = new AnimatorState(name, length, loop);
        DefaultState ??= name;
        return this;
    }

    public AnimatorController Transition(string? from, string to, float? exitTime = null, float duration = 0.15f, params AnimatorCondition[] conditions)
    {
        if (from != null && !_states.ContainsKey(from)) throw new ArgumentException($"no state '{from}'");
        if (!_states.ContainsKey(to)) throw new ArgumentException($"no state '{to}'");
        foreach (var c in conditions)
            if (!_parameters.ContainsKey(c.Parameter)) throw new ArgumentException($"no parameter '{c.Parameter}'");
        _transitions.Add(new AnimatorTransition { From = from, To = to, Conditions = conditions, ExitTime = exitTime, Duration = duration });
        return this;
    }

    internal IReadOnlyDictionary<string, (AnimatorParameterType Type, int Default)> Parameters => _parameters;
    internal List<AnimatorTransition> Transitions => _transitions; // the list itself, so walking it every frame allocates no enumerator
    public AnimatorState GetState(string name) => _states[name];
    public bool HasParameter(string name) => _parameters.ContainsKey(name);
}

/// <summary>What the animator is doing now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs a controller: bool, int and trigger parameters by name, the current state and its
/// normalised time (0 at entry, 1 after one length; looping states keep counting), and a
/// cross-fade weight. Pose code reads these each frame and moves the model's parts.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _values = new();
    private AnimatorController? _controller;
    private float _time;
    private float _previousTime;
    private float _fade = 1f, _fadeDuration;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values.Clear();
            if (value == null) return;
            foreach (var (name, p) in value.Parameters) _values[name] = p.Default;
            if (value.DefaultState != null) Enter(value.DefaultState, 0f);
        }
    }

    /// <summary>Playback speed (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState { get; private set; } = "";
    public string? PreviousState { get; private set; }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_controller == null || CurrentState.Length == 0) return new AnimatorStateInfo("", 0, 1);
        var s = _controller.GetState(CurrentState);
        return new AnimatorStateInfo(s.Name, _time / s.Length, s.Length);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name) != 0;
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => Get(name);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name) != 0;

    public bool HasParameter(string name) => _controller != null && _controller.HasParameter(name);

    private void Set(string name, AnimatorParameterType type, int value)
    {
        if (_controller == null || !_controller.Parameters.TryGetValue(name, out var p))
        {
            Log.Error($"Animator on '{Owner.Name}' has no parameter '{name}'");
            return;
        }
        if (p.Type != type)
        {
            Log.Error($"Animator parameter '{name}' on '{Owner.Name}' is a {p.Type}, not a {type}");
            return;
        }
        _values[name] = value;
        Evaluate(); // a change takes effect in the same frame
    }

    private int Get(string name) => _values.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Jumps to a state at once, without a cross-fade.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (_controller == null) return;
        Enter(state, 0f);
        _time = normalizedTime * _controller.GetState(state).Length;
    }

    private void Enter(string state, float fade)
    {
        PreviousState = CurrentState.Length == 0 ? null : CurrentState;
        _previousTime = _time;
        CurrentState = state;
        _time = 0;
        _fadeDuration = fade;
        _fade = fade > 0 ? 0f : 1f;
    }

    /// <summary>Advances time and takes at most one transition per call.</summary>
    public void Step(float dt)
    {
        if (_controller == null || CurrentState.Length == 0) return;
        var d = dt * Speed;
        _time += d;
        _previousTime += d;
        var s = _controller.GetState(CurrentState);
        if (!s.Loop && _time > s.Length) _time = s.Length;
        if (_fade < 1f) _fade = _fadeDuration <= 0 ? 1f : MathF.Min(1f, _fade + d / _fadeDuration);
        Evaluate();
    }

    private void Evaluate()
    {
        if (_controller == null || CurrentState.Length == 0) return;
        var normalized = _time / _controller.GetState(CurrentState).Length;
        foreach (var t in _controller.Transitions)
        {
            if (t.From != null && t.From != CurrentState) continue;
            if (t.From == null && t.To == CurrentState) continue; // any-state moves do not restart their own target
            if (t.ExitTime is float exit && normalized < exit) continue;
            if (!Holds(t.Conditions)) continue;
            foreach (var c in t.Conditions)
                if (_controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _values[c.Parameter] = 0;
            Enter(t.To, t.Duration);
            return;
        }
    }

    private bool Holds(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            var v = Get(c.Parameter);
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    protected override void Update() => Step(Time.Delta);
}
