/*
 * Builds an animal from a torso and four limbs hung on one pivot at the top of its head, then
 * poses those parts each frame. Build hands the parts to the pose component, and Awake finds the
 * animator and body beside it. LateUpdate reads the animator's state, picks target angles for it,
 * eases the stored angles towards them and writes the result to the pivot and limbs. It leaves the
 * root's own transform alone, so whatever moves the root is not disturbed.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Poses a balloon animal from its controller: hanging from the string it swings gently, waves
/// its arms and kicks its legs; falling it flails; running it turns towards the way ahead, its
/// legs and arms swinging while its body bobs. Angles ease towards their targets so nothing snaps.
/// </summary>
public sealed class BalloonAnimalPose : Component
{
    /// <summary>"Idle" 1 hangs from the balloon, "Move" 2 runs; anything else stands.</summary>
    public static readonly AnimatorController Controller = new AnimatorController()
        .Int("Idle")
        .Int("Move")
        .State("Stand", 1f)
        .State("Hang", 1.2f)
        .State("Run", 0.36f)
        .Transition(null, "Run", duration: 0.1f, conditions: new AnimatorCondition("Move", ConditionMode.Equals, 2))
        .Transition(null, "Hang", duration: 0f, conditions: [new AnimatorCondition("Idle", ConditionMode.Equals, 1), new AnimatorCondition("Move", ConditionMode.NotEqual, 2)])
        .Transition("Hang", "Stand", duration: 0.1f, conditions: [new AnimatorCondition("Idle", ConditionMode.Equals, 0), new AnimatorCondition("Move", ConditionMode.NotEqual, 2)]);

    private SceneObject rig = null!;
    private SceneObject armL = null!, armR = null!, legL = null!, legR = null!;
    private Animator? _animator;
    private RigidBody? _body;
    private float _phase;
    /// <summary>
    /// Eased values carried between frames, in degrees except _bob, which is a height.
    /// </summary>
    private float _yaw, _swing, _armRaise, _armSwing, _legSwing, _bob;

    protected override void Awake()
    {
        _animator = Owner.GetComponent<Animator>();
        _body = Owner.GetComponent<RigidBody>();
    }

    /// <summary>
    /// A random start phase keeps several animals from swinging in step.
    /// </summary>
    protected override void Start() => _phase = Engine.System.Range(0f, 10f);

    protected override void LateUpdate()
    {
        if (_animator == null) return;
        var dt = Time.Delta;
        _phase += dt;
        var state = _animator.CurrentState;
        // A kinematic body never counts as falling, nor does a missing one.
        var falling = _body is { IsKinematic: false, Grounded: false };
        // These are the standing targets, kept for any state the switch does not name.
        float yaw = 0, swing = 0, armRaise = 25, armSwing = 0, legSwing = 0, bob = 0;
        switch (state)
        {
            case "Hang":
                swing = 6f * MathF.Sin(_phase * MathF.Tau / 2.6f);
                armRaise = 140f + 14f * MathF.Sin(_phase * MathF.Tau / 0.9f);
                legSwing = 14f * MathF.Sin(_phase * MathF.Tau / 1.1f);
                yaw = 10f * MathF.Sin(_phase * MathF.Tau / 4.1f);
                break;
            case "Run":
                var run = _phase * MathF.Tau / 0.36f;
                yaw = 62f;
                if (falling)
                {
                    armRaise = 150f + 25f * MathF.Sin(run * 1.5f);
                    legSwing = 40f * MathF.Sin(run * 1.5f);
                }
                else
                {
                    armRaise = 35f;
                    armSwing = 40f * MathF.Sin(run);
                    legSwing = 42f * MathF.Sin(run);
                    // The absolute value gives two bobs per stride and never sinks the feet below
                    // their resting height.
                    bob = 0.06f * MathF.Abs(MathF.Sin(run));
                }
                break;
        }
        // Exponential easing covers the same ground at any frame rate: one step of 1/30 s gives k
        // = 0.37, as do two of 1/60 s at 0.21 each.
        var k = 1f - MathF.Exp(-14f * dt);
        _yaw += (yaw - _yaw) * k;
        _swing += (swing - _swing) * k;
        _armRaise += (armRaise - _armRaise) * k;
        _armSwing += (armSwing - _armSwing) * k;
        // Running legs skip the easing, which would lag behind a 0.36 s stride and shrink its 42
        // degrees to about 26.
        _legSwing = state == "Run" && !falling ? legSwing : _legSwing + (legSwing - _legSwing) * k;
        _bob += (bob - _bob) * k;

        rig.LocalPosition = new Vector3(0, BalloonModels.StringEndHeight + _bob, 0);
        rig.LocalEulerAngles = new Vector3(0, _yaw, _swing);
        // Left and right take opposite signs, so raised arms mirror each other while swinging
        // limbs alternate.
        armL.LocalEulerAngles = new Vector3(_armSwing, 0, -_armRaise);
        armR.LocalEulerAngles = new Vector3(-_armSwing, 0, _armRaise);
        legL.LocalEulerAngles = new Vector3(_legSwing, 0, -4f);
        legR.LocalEulerAngles = new Vector3(-_legSwing, 0, 4f);
    }

    /// <summary>One animal: feet at its origin (so it lands on the ground), a rigid body that starts kinematic.</summary>
    public static SceneObject Build(SceneObject parent, string kind, Material material)
    {
        // The offset allows for AnimalScale: -2.0 - 1.17 × 1.25 = -3.4625, so at that scale the
        // head's top meets the string's end at -2.0.
        var root = new SceneObject(parent.Engine, "animal_" + kind, parent) { LocalPosition = new Vector3(0, BalloonModels.AnimalFeetY, 0) };
        var rig = new SceneObject(parent.Engine, "rig", root) { LocalPosition = new Vector3(0, BalloonModels.StringEndHeight, 0) };
        // A kind outside AnimalKinds throws here, as the part lookup has no fallback.
        BalloonModels.Renderer(rig, "torso", BalloonModels.AnimalPart(kind, "torso"), material);
        var pose = new BalloonAnimalPose
        {
            rig = rig,
            armL = BalloonModels.Renderer(rig, "armL", BalloonModels.AnimalPart(kind, "armL"), material, BalloonModels.Shoulder(-1)),
            armR = BalloonModels.Renderer(rig, "armR", BalloonModels.AnimalPart(kind, "armR"), material, BalloonModels.Shoulder(1)),
            legL = BalloonModels.Renderer(rig, "legL", BalloonModels.AnimalPart(kind, "legL"), material, BalloonModels.Hip(-1)),
            legR = BalloonModels.Renderer(rig, "legR", BalloonModels.AnimalPart(kind, "legR"), material, BalloonModels.Hip(1)),
        };
        // Body and animator go on before the pose, whose Awake looks them up.
        root.AddComponent<RigidBody>().IsKinematic = true;
        root.AddComponent<Animator>().Controller = Controller;
        root.AddComponent(pose);
        return root;
    }
}
