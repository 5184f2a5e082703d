using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The study model stage: told the stage name of every study step; the stage stays as it is.</summary>
public sealed class ModuleManager : Component
{
    public ModuleCamera[] moduleCameras { get; private set; } = [];

    internal void Attach(params ModuleCamera[] moduleCameras) => this.moduleCameras = moduleCameras;

    public void showStudyModule(string? moduleName) { }

    public void closeStudyModule() { }

    // the stage's picture is seen only in the study panel, so its cameras rest everywhere else (the
    // map, the balloon game): drawing its animals unseen cost a software-drawn frame a third of its time
    protected override void LateUpdate()
    {
        var shown = LiteracyManager.Instance is { } m && m.mUIModel == UIModel.StudyNode;
        foreach (var c in moduleCameras)
            if (c.cameraModule.Enabled != shown) c.cameraModule.Enabled = shown;
    }

    /// <summary>The picture of the first stage camera, for a panel to show.</summary>
    public RenderTexture? StageTexture => moduleCameras.Length > 0 ? moduleCameras[0].cameraModule.TargetTexture : null;
}

/// <summary>Puts a stage camera in its start pose: at its marker, looking 45° down along the marker's heading.</summary>
public sealed class ModuleCamera : Component
{
    public const float Pitch = 45f;

    public Camera cameraModule { get; private set; } = null!;
    public SceneObject startPos { get; private set; } = null!;

    /// <summary>The stage camera it places and the marker it looks from, handed over once by the stage's builder.</summary>
    internal void Attach(Camera cameraModule, SceneObject startPos) => (this.cameraModule, this.startPos) = (cameraModule, startPos);

    protected override void Start() => resetCamera();

    public void resetCamera()
    {
        var cam = cameraModule.Owner;
        cam.TweenPosition(startPos.WorldPosition, 0.2f);
        // looking down is a negative turn about x in this world (y up, cameras look along −z)
        cam.TweenRotation(MathUtil.FromEulerDegrees(new Vector3(-Pitch, startPos.WorldEulerAngles.Y, 0)), 0f);
    }
}

/// <summary>An animal on the stage: a flyer hovers ("OnGround" off), the others rest ("Idle" 0).</summary>
public sealed class DinosaurModel : Component
{
    public Animator animator { get; private set; } = null!;
    public bool isFly { get; private set; }

    /// <summary>The model's animator and whether it is the flying one, handed over once by the stage's builder.</summary>
    internal void Attach(Animator animator, bool isFly) => (this.animator, this.isFly) = (animator, isFly);

    protected override void Start()
    {
        if (isFly) animator.SetBool("OnGround", false);
        else animator.SetInteger("Idle", 0);
    }

    public static AnimatorController FlyerController() => new AnimatorController()
        .Bool("OnGround", true)
        .State("Ground", 2f).State("Fly", 0.5f)
        .Transition("Ground", "Fly", conditions: new AnimatorCondition("OnGround", ConditionMode.IfNot))
        .Transition("Fly", "Ground", conditions: new AnimatorCondition("OnGround", ConditionMode.If));

    public static AnimatorController GroundController() => new AnimatorController()
        .Int("Idle", -1)
        .State("Stand", 1f).State("Idle", 2.4f).State("Look", 3f)
        .Transition(null, "Idle", conditions: new AnimatorCondition("Idle", ConditionMode.Equals, 0))
        .Transition(null, "Look", conditions: new AnimatorCondition("Idle", ConditionMode.Equals, 1));
}

/// <summary>Poses a standing animal: it breathes and nods while idle, its tail swaying.</summary>
public sealed class GroundRig : Component
{
    public SceneObject body { get; private set; } = null!;
    public SceneObject? tail { get; private set; }
    private float size = 1f;

    internal void Attach(SceneObject body, SceneObject? tail) => (this.body, this.tail) = (body, tail);
    private Animator? _animator;

    protected override void Awake() => _animator = Owner.GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var info = _animator?.GetCurrentAnimatorStateInfo() ?? default;
        var phase = info.NormalizedTime * MathF.Tau;
        var idle = info.IsName("Idle") || info.IsName("Look");
        var breathe = idle ? 1f + 0.03f * MathF.Sin(phase * 2) : 1f;
        body.LocalScale = new Vector3(breathe, 2f - breathe, breathe) * size;
        body.LocalEulerAngles = new Vector3(idle ? 3f * MathF.Sin(phase) : 0f, info.IsName("Look") ? 25f * MathF.Sin(phase) : 0f, 0);
        if (tail != null) tail.LocalEulerAngles = new Vector3(0, 14f * MathF.Sin(phase * 2), 0);
    }
}
