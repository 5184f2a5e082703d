using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The balloon manager: its own camera over a meadow, and a new balloon every 3 s with a
/// character sent from the spawn point towards the removal line: the characters due for review
/// first, each once, then characters drawn at random from the game's list.
/// </summary>
public sealed class GameBalloon : Component
{
    public const string TemplatePath = "GamePrefab/GameBalloonManagerNew";
    public const float Interval = 3f;

    /// <summary>Where the game's world sits: far from the map, which its camera never shows anyway.</summary>
    public static readonly Vector3 Origin = new(800, 0, 0);
    public const float GroundLocalY = -4.4f;

    public SceneObject GameManager { get; private set; } = null!;
    public SceneObject stratPos { get; private set; } = null!;
    private SceneObject endPos = null!;
    private SceneObject itemGameBalloonPrefab = null!;
    public Camera gameCamera { get; private set; } = null!;
    private SceneObject? itemWordUI;
    public List<string> mWordNameList { get; private set; } = new();
    /// <summary>The characters still to come before the random draw starts.</summary>
    public readonly Queue<string> mFirstWords = new();

    /// <summary>The meadow's top, where dropped animals land.</summary>
    private SceneObject ground = null!;
    private float _previousGroundY = float.NegativeInfinity;
    private bool _ownsSky;

    public void initData(SceneObject itemUI, List<string> wordNameList, IEnumerable<string>? firstWords = null)
    {
        itemWordUI = itemUI;
        mWordNameList = wordNameList;
        mFirstWords.Clear();
        foreach (var w in firstWords ?? []) mFirstWords.Enqueue(w);
        InvokeRepeating(nameof(CreateBalloon), 0f, Interval);
    }

    public void CreateBalloon()
    {
        if (mWordNameList.Count == 0 || itemWordUI == null || !itemWordUI.IsAlive)
        {
            Log.Error("Balloon game: no characters or no label template; no more balloons");
            CancelInvoke(nameof(CreateBalloon));
            return;
        }
        itemGameBalloonPrefab.SetActive(false);
        var copy = itemGameBalloonPrefab.Clone(GameManager);
        copy.WorldPosition = stratPos.WorldPosition;
        copy.SetActive(true);
        var word = mFirstWords.Count > 0 ? mFirstWords.Dequeue() : mWordNameList[Engine.System.Range(0, mWordNameList.Count)];
        var balloon = copy.GetComponent<global::Literacy.itemGameBalloonPrefab>()!;
        balloon.initData(endPos.WorldPosition.X, itemWordUI, gameCamera, word);
    }

    public void StopBallon() => CancelInvoke(nameof(CreateBalloon));

    public void Close() => Owner.Destroy();

    protected override void Start()
    {
        _previousGroundY = Engine.Physics.GroundY;
        Engine.Physics.GroundY = ground.WorldPosition.Y;
        var world = World3D.For(Engine);
        if (world.Skybox == null)
        {
            world.Skybox = HomeModels.SkyMaterial();
            _ownsSky = true;
        }
    }

    protected override void OnDestroy()
    {
        Engine.Physics.GroundY = _previousGroundY;
        var world = World3D.For(Engine);
        if (_ownsSky) world.Skybox = null;
    }

    /// <summary>
    /// The manager template: the game camera, the meadow, drifting clouds, the balloon parent with
    /// the balloon template, and the spawn and removal points.
    /// </summary>
    internal static SceneObject Build(Engine engine, SceneObject? parent)
    {
        var root = new SceneObject(engine, "GameBalloonManagerNew", parent) { LocalPosition = Origin };

        var camObj = new SceneObject(engine, "gameCamera", root)
        {
            LocalPosition = new Vector3(0, 0.6f, 14f),
            LocalEulerAngles = new Vector3(-3f, 0, 0),
        };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.CullingMask = RenderLayers.Game;
        cam.Clear = CameraClear.Sky;
        cam.BackgroundColor = Theme.SkyHorizon;
        cam.Depth = 10; // over the map's camera should both be on

        var material = BalloonModels.LitMaterial();
        var meadow = new SceneObject(engine, "meadow", root);
        BalloonModels.BuildMeadow(meadow, GroundLocalY, material);
        var clouds = new SceneObject(engine, "clouds", root);
        (float X, float Y, float Z, float S)[] cloudSpots = [(-14, 6.5f, -30, 1.6f), (6, 8.5f, -36, 2f), (22, 5.5f, -28, 1.4f), (-30, 9f, -40, 2.2f)];
        for (var i = 0; i < cloudSpots.Length; i++)
        {
            var (x, y, z, s) = cloudSpots[i];
            var c = BalloonModels.Renderer(clouds, "cloud", BalloonModels.Cloud(i), material, new Vector3(x, y, z));
            c.LocalScale = new Vector3(s);
            c.AddComponent<DriftingCloud>().Attach(0.25f + 0.08f * i);
        }

        var groundMark = new SceneObject(engine, "ground", root) { LocalPosition = new Vector3(0, GroundLocalY, 0) };
        var manager = new SceneObject(engine, "GameManager", root);
        var template = global::Literacy.itemGameBalloonPrefab.Build(manager);
        template.Builder = global::Literacy.itemGameBalloonPrefab.Build;
        template.SetActive(false);
        var start = new SceneObject(engine, "stratPos", root) { LocalPosition = new Vector3(-12.6f, 1.3f, 0) };
        var end = new SceneObject(engine, "endPos", root) { LocalPosition = new Vector3(12.6f, 0, 0) };

        var game = new GameBalloon
        {
            GameManager = manager,
            stratPos = start,
            endPos = end,
            itemGameBalloonPrefab = template,
            gameCamera = cam,
            ground = groundMark,
        };
        root.AddComponent(game);
        return root;
    }
}

/// <summary>A cloud that drifts slowly along x and comes round again.</summary>
public sealed class DriftingCloud : Component
{
    public float speed { get; private set; } = 0.3f;

    internal void Attach(float speed) => this.speed = speed;
    private float span = 40f;

    protected override void Update()
    {
        var p = Owner.LocalPosition;
        p.X += speed * Time.Delta;
        if (p.X > span) p.X -= 2 * span;
        Owner.LocalPosition = p;
    }
}
