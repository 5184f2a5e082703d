using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The little answer of a bubble to a press: the bubble pulses, the lock shakes.</summary>
public sealed class PressPose : Component
{
    public enum Motion { Pulse, Shake }

    /// <summary>"Pressed" plays a short non-looping state, then the bubble rests again.</summary>
    public static readonly AnimatorController Controller = new AnimatorController()
        .Trigger("Pressed")
        .State("Normal", 1f)
        .State("Pressed", 0.35f, loop: false)
        .Transition(null, "Pressed", duration: 0f, conditions: new AnimatorCondition("Pressed", ConditionMode.If))
        .Transition("Pressed", "Normal", exitTime: 1f, duration: 0f);

    public Motion Kind { get; private set; }

    internal void Attach(Motion kind) => Kind = kind;
    private Animator? _animator;
    private bool _moved;

    protected override void Awake() => _animator = Owner.GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (_animator == null) return;
        var info = _animator.GetCurrentAnimatorStateInfo();
        if (!info.IsName("Pressed"))
        {
            if (_moved) { Owner.LocalScale = Vector3.One; Owner.LocalEulerAngles = Vector3.Zero; _moved = false; }
            return;
        }
        _moved = true;
        var t = Math.Clamp(info.NormalizedTime, 0f, 1f);
        if (Kind == Motion.Pulse)
        {
            Owner.LocalScale = new Vector3(1f + 0.14f * MathF.Sin(MathF.PI * t));
        }
        else
        {
            var angle = 14f * MathF.Sin(t * MathF.Tau * 2.5f) * (1f - t);
            Owner.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }
}

/// <summary>
/// Poses a flying animal from its controller: wings beat, the body bobs, and while flying forward it
/// leans into the flight and beats faster. The model's turn is read from its owner's yaw, taken with
/// positive angles turning clockwise seen from above (so 135° faces the viewer and the way ahead),
/// and eased so a turn never snaps.
/// </summary>
public sealed class FlyerRig : Component
{
    public SceneObject rig { get; private set; } = null!;
    public SceneObject? wingLeft { get; private set; }
    public SceneObject? wingRight { get; private set; }
    public SceneObject? tail { get; private set; }
    /// <summary>Height the body hovers above its owner's position.</summary>
    private float hover = 0.9f;
    /// <summary>Parameter names that mean "flying forward" and "hovering".</summary>
    public string forwardParameter { get; private set; } = "Fly Forward";
    public string idleParameter { get; private set; } = "Fly Idle";

    /// <summary>The rig's moving parts, handed over once by the builder that made them.</summary>
    internal void Attach(SceneObject rig, SceneObject? wingLeft, SceneObject? wingRight, SceneObject? tail) =>
        (this.rig, this.wingLeft, this.wingRight, this.tail) = (rig, wingLeft, wingRight, tail);

    /// <summary>For a model that only hovers where it stands: it never asks its animator to fly forward or idle.</summary>
    internal void StayPut() => (forwardParameter, idleParameter) = ("", "");

    private Animator? _animator;
    private float _yaw = float.NaN;
    private float _lean, _lift, _beatPhase, _bobPhase;

    protected override void Awake() => _animator = Owner.GetComponent<Animator>();

    /// <summary>The visual heading (degrees about +y in this world) for an owner yaw.</summary>
    public static float HeadingFor(float ownerYaw) => 180f - ownerYaw;

    protected override void LateUpdate()
    {
        var dt = Time.Delta;
        var forward = _animator != null && _animator.HasParameter(forwardParameter) && _animator.GetBool(forwardParameter);
        var hovering = _animator == null || !_animator.HasParameter(idleParameter) || _animator.GetBool(idleParameter) || forward;

        var ownerYaw = Owner.LocalEulerAngles.Y;
        var target = HeadingFor(ownerYaw);
        if (float.IsNaN(_yaw)) _yaw = target;
        var diff = ((target - _yaw) % 360f + 540f) % 360f - 180f;
        _yaw += diff * MathUtil.Clamp01(dt * 9f);

        _lean = MathUtil.Lerp(_lean, forward ? 16f : 0f, MathUtil.Clamp01(dt * 5f));
        _lift = MathUtil.Lerp(_lift, forward ? 0.45f : 0f, MathUtil.Clamp01(dt * 4f));
        var beatHz = forward ? 3.6f : hovering ? 2.1f : 0.6f;
        _beatPhase += dt * beatHz * MathF.Tau;
        _bobPhase += dt * (forward ? 3.6f : 2.1f) * MathF.Tau;
        var bob = MathF.Sin(_bobPhase - 0.9f) * (forward ? 0.06f : hovering ? 0.14f : 0.02f);

        // the rig sits under the owner, so undo the owner's own turn before applying the heading
        var local = MathUtil.FromEulerDegrees(new Vector3(_lean, _yaw - ownerYaw, 0));
        rig.LocalRotation = local;
        rig.LocalPosition = new Vector3(0, hover + _lift + bob, 0);

        var amplitude = forward ? 55f : hovering ? 38f : 8f;
        var flap = MathF.Sin(_beatPhase) * amplitude + (hovering ? 10f : -20f);
        if (wingLeft != null) wingLeft.LocalEulerAngles = new Vector3(0, 0, flap);
        if (wingRight != null) wingRight.LocalEulerAngles = new Vector3(0, 0, -flap);
        if (tail != null) tail.LocalEulerAngles = new Vector3(-10f + MathF.Sin(_bobPhase) * 8f, 0, 0);
    }

    /// <summary>Flying-animal states: resting, hovering, flying forward; moved by two bools.</summary>
    public static AnimatorController FlyController() => new AnimatorController()
        .Bool("Fly Idle").Bool("Fly Forward")
        .State("Idle", 2f).State("Fly Idle", 0.48f).State("Fly Forward", 0.28f)
        .Transition(null, "Fly Forward", conditions: new AnimatorCondition("Fly Forward", ConditionMode.If))
        .Transition("Fly Forward", "Fly Idle", conditions: [new("Fly Forward", ConditionMode.IfNot), new("Fly Idle", ConditionMode.If)])
        .Transition("Fly Forward", "Idle", conditions: [new("Fly Forward", ConditionMode.IfNot), new("Fly Idle", ConditionMode.IfNot)])
        .Transition("Idle", "Fly Idle", conditions: new AnimatorCondition("Fly Idle", ConditionMode.If))
        .Transition("Fly Idle", "Idle", conditions: new AnimatorCondition("Fly Idle", ConditionMode.IfNot));
}
