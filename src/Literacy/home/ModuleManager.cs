using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The study model stage: told the stage name of every study step; the stage stays as it is.</summary>
public sealed class ModuleManager : Component
{
    public ModuleCamera[] moduleCameras = [];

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

    public Camera cameraModule = null!;
    public SceneObject startPos = null!;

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
    public Animator animator = null!;
    public bool isFly;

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
    public SceneObject body = null!;
    public SceneObject? tail;
    public float size = 1f;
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
