using System.Collections;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// One balloon with an animal hanging from it and a word label following it across the view.
/// It bobs up and down while it drifts along x; a tap on its label pops it: the balloon vanishes,
/// the animal drops, and once its animation allows it the animal runs off. Past the removal line
/// the balloon and its label are removed.
/// </summary>
public sealed class itemGameBalloonPrefab : Component
{
    public SceneObject balloon { get; private set; } = null!;
    public SceneObject pos1 { get; private set; } = null!;
    public SceneObject? animal { get; private set; }
    public Animator? mAnimator { get; private set; }
    public SceneObject[] mAnimalArr { get; private set; } = [];
    public bool isFly { get; private set; }
    public int isRun { get; private set; }
    public float flySpeed { get; private set; } = 0.05f;
    public float runSpeed { get; private set; } = 0.08f;
    public float mEndPos { get; private set; }
    public float mFlyPosY { get; private set; }
    private SceneObject? mItemWordUI;
    public ItemGameStudyPrefab? mItemGameStudy { get; private set; }
    public Camera? gGameCamera { get; private set; }
    public string mWordName { get; private set; } = "";

    /// <summary>The balloon's colour (an index into the palette), drawn when it first runs.</summary>
    private int colorIndex;
    private MeshRenderer bodyRenderer = null!;
    private AudioPlayer popSound = null!;

    public void initData(float endPos, SceneObject itemWordUI, Camera gameCamera, string wordName)
    {
        mEndPos = endPos;
        mItemWordUI = itemWordUI;
        gGameCamera = gameCamera;
        mWordName = wordName;
        isFly = true;

        var d = Engine.System.Range(1f, 2f);
        var r = Engine.System.Range(1, 100);
        if (r > 50) d = -d;
        Leg(d);

        var label = itemWordUI.Clone(itemWordUI.Parent);
        label.SetActive(true);
        mItemGameStudy = label.GetComponent<ItemGameStudyPrefab>();
        mItemGameStudy?.initData(wordName);
        Theme.Bind(Theme.ButtonOn(label), OnBtnStudy);
        FollowWithLabel(); // in place from the first frame, not at the template's spot until the first step
    }

    // One vertical leg of the bobbing: d units (signed) at one unit per second.
    private void Leg(float d)
    {
        mFlyPosY = d;
        Owner.TweenWorldY(Owner.WorldPosition.Y + d, MathF.Abs(d)).OnComplete(moveFinish);
    }

    public void moveFinish()
    {
        if (!isFly) return;
        var d = Engine.System.Range(1f, 2f);
        Leg(mFlyPosY > 0 ? -d : d);
    }

    protected override void Start()
    {
        foreach (var a in mAnimalArr) a.SetActive(false);
        if (mAnimalArr.Length > 0)
        {
            animal = mAnimalArr[Engine.System.Range(0, mAnimalArr.Length)];
            animal.SetActive(true);
            mAnimator = animal.GetComponent<Animator>();
            mAnimator?.SetInteger("Idle", 1);
        }
        colorIndex = Engine.System.Range(0, BalloonModels.BalloonColors.Length);
        bodyRenderer.Mesh = BalloonModels.Balloon(colorIndex);
    }

    protected override void FixedUpdate()
    {
        if (isFly)
        {
            Owner.WorldPosition += new Vector3(flySpeed, 0, 0);
            FollowWithLabel();
        }
        if (!isFly && isRun == 0 && mAnimator != null)
        {
            var t = mAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            if (t >= 0.98f || t <= 0.1f) StartSequence(runAction());
        }
        if (!isFly && isRun == 2) Owner.WorldPosition += new Vector3(runSpeed, 0, 0);
        if (Owner.WorldPosition.X > mEndPos) Remove();
    }

    private void FollowWithLabel()
    {
        if (mItemGameStudy == null || gGameCamera == null) return;
        var label = mItemGameStudy.Owner;
        if (!label.IsAlive || !label.ActiveSelf) return;
        var p = format_Position(gGameCamera.WorldToScreenPoint(pos1.WorldPosition));
        label.LocalPosition = p with { Z = 0 }; // the panel is flat; a depth there would push the label out of the UI's draw range
    }

    private void Remove()
    {
        Owner.Destroy();
        // a label whose star is still on its way finishes the flight first, so the tap still counts
        if (mItemGameStudy != null) mItemGameStudy.RemoveWhenDone();
    }

    /// <summary>A screen point (pixels, bottom-left origin) as a point of the 1920 × 1080 panel (centre origin); z kept.</summary>
    public Vector3 format_Position(Vector3 pos) => Define.ScreenToLayout(pos);

    public void OnBtnStudy()
    {
        if (!isFly) return; // one pop per balloon
        mItemGameStudy?.flyAction();
        isFly = false;
        Owner.PauseTweens();
        balloon.SetActive(false);
        var body = animal?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        BalloonPop.Spawn(Owner.Parent ?? Owner, balloon.WorldPosition, colorIndex);
        popSound.Play(Engine.Resources.LoadAudioClip(PopClip));
    }

    public const string PopClip = "Sounds/game/pop";

    public IEnumerator runAction()
    {
        isRun = 1;
        mAnimator?.SetInteger("Idle", 0);
        mAnimator?.SetInteger("Move", 2);
        yield return Wait.Seconds(0.1f);
        isRun = 2;
    }

    /// <summary>The balloon template: the balloon with its knot and string, the label anchor, and every animal it can carry.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "itemGameBalloonPrefab", parent);
        var material = BalloonModels.LitMaterial();
        var graphic = new SceneObject(engine, "balloon", root);
        var body = BalloonModels.Renderer(graphic, "body", BalloonModels.Balloon(0), material);
        var anchor = new SceneObject(engine, "pos1", root) { LocalPosition = new Vector3(0, 0.05f, 0) };
        var animals = new SceneObject(engine, "mAnimalArr", root);
        var arr = BalloonModels.AnimalKinds.Select(k => BalloonAnimalPose.Build(animals, k, material)).ToArray();
        foreach (var a in arr) a.LocalScale = new Vector3(BalloonModels.AnimalScale);
        var c = new itemGameBalloonPrefab
        {
            balloon = graphic,
            pos1 = anchor,
            mAnimalArr = arr,
            bodyRenderer = body.GetComponent<MeshRenderer>()!,
            popSound = root.AddComponent<AudioPlayer>(),
        };
        root.AddComponent(c);
        return root;
    }
}

/// <summary>A balloon's pop: bright bits of rubber burst outwards, fall a little and shrink away.</summary>
public sealed class BalloonPop : Component
{
    public const float Life = 0.5f;
    private readonly List<(SceneObject Bit, Vector3 Velocity, float Size)> _bits = new();
    private float _age;

    public static SceneObject Spawn(SceneObject parent, Vector3 worldPosition, int colorIndex)
    {
        var engine = parent.Engine;
        var root = new SceneObject(engine, "pop", parent) { WorldPosition = worldPosition };
        var pop = root.AddComponent<BalloonPop>();
        var material = BalloonModels.LitMaterial();
        const int count = 10;
        for (var i = 0; i < count; i++)
        {
            var a = i / (float)count * MathF.Tau + engine.System.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), engine.System.Range(-0.3f, 0.5f));
            var speed = engine.System.Range(3f, 5f);
            var mesh = i % 3 == 0 ? BalloonModels.PopBit(2) : BalloonModels.PopBit(colorIndex);
            var bit = BalloonModels.Renderer(root, "bit", mesh, material, dir * 0.6f);
            var size = engine.System.Range(0.16f, 0.28f);
            bit.LocalScale = new Vector3(size);
            pop._bits.Add((bit, dir * speed, size));
        }
        return root;
    }

    protected override void Update()
    {
        var dt = Time.Delta;
        _age += dt;
        if (_age >= Life)
        {
            Owner.Destroy();
            return;
        }
        var k = 1f - _age / Life;
        for (var i = 0; i < _bits.Count; i++)
        {
            var (bit, v, size) = _bits[i];
            v *= MathF.Exp(-4f * dt);
            v.Y -= 6f * dt;
            bit.LocalPosition += v * dt;
            bit.LocalScale = new Vector3(size * k);
            _bits[i] = (bit, v, size);
        }
    }
}
