using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The home map's part of the main scene: the sky, the home camera with its pan markers, the node
/// template under the level manager, the two animals, the study model stage, and the home screen's
/// UI (star counter, four round buttons, the layer for the node bubbles).
/// </summary>
public static class HomeScene
{
    /// <summary>Where the stage sits: far from the map so neither camera sees the other's world.</summary>
    public static readonly Vector3 StageOrigin = new(-400, 0, 0);

    public static void Build(Engine engine, SceneObject canvas, LiteracyManager manager)
    {
        var world3D = World3D.For(engine);
        world3D.Skybox = HomeModels.SkyMaterial();

        var world = new SceneObject(engine, "World");
        var cameraObj = new SceneObject(engine, "Main Camera", world)
        {
            LocalPosition = new Vector3(5f, 3.4f, 17f),
            LocalEulerAngles = new Vector3(-9f, 0, 0),
        };
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.CullingMask = RenderLayers.Default;
        var startPos = new SceneObject(engine, "startPos", world);
        var endPos = new SceneObject(engine, "endPos", world);
        var move = cameraObj.AddComponent<CameraMove>();
        move.Attach(camera, startPos, endPos);

        var levelManager = new SceneObject(engine, "LevelManager", world);
        var levelPrefab = ItemLevel.BuildNode(levelManager);

        var heroes = new SceneObject(engine, "PlayerHeroArr", world);
        var dragon = Player.Build(engine, "PlayerHero0", heroes, HomeModels.Dragon, 1.05f);
        var bird = Player.Build(engine, "PlayerHero1", heroes, HomeModels.Bird, 1.1f);
        // neither animal shows before the map is built and the chosen one is put on its lesson
        dragon.Owner.SetActive(false);
        bird.Owner.SetActive(false);

        var home = BuildHomeUI(engine, canvas);
        home.AttachMap(levelManager, levelPrefab, [dragon, bird]);
        world.AddComponent<MapDecor>().Attach(home, endPos);

        manager.Attach(home, camera, move, BuildStage(engine));
    }

    private static Home BuildHomeUI(Engine engine, SceneObject canvas)
    {
        var root = Theme.Element("Home", canvas, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var levelUIManager = Theme.Element("levelUIManager", root, Vector2.Zero);

        var pill = Theme.Element("starNum", root, new Vector2(260, 96), new Vector2(-960 + 60 + 130, 540 - 44 - 48));
        Theme.PaperCard(pill, -1).Bordered(Theme.Star, 4);
        var star = Theme.Element("nodeStar", pill, new Vector2(84, 84), new Vector2(-80, 2));
        star.AddComponent<StarGlyph>();
        var count = Theme.Element("textStarNum", pill, new Vector2(140, 90), new Vector2(40, 0));
        var textStarNum = Theme.Label(count, "0", Theme.TitleSize + 4, Theme.Ink, TextAlign.MiddleCenter, true);

        var home = root.AddComponent<Home>();
        levelUIManager.AddComponent<MapFocus>().Attach(home);
        home.AttachUI(levelUIManager, textStarNum,
            btnAvatar: RoundButton(root, "btnAvatar", 0, new AvatarIcon()),
            btnRank: RoundButton(root, "btnRank", 1, new TrophyIcon()),
            btnSetting: RoundButton(root, "btnSetting", 2, new GearIcon()),
            btnSZB: RoundButton(root, "btnSZB", 3, new TableIcon()),
            practiceButton: PracticeButton.Build(root));
        Theme.Bind(home.btnSetting, home.OnBtnSetting);
        Theme.Bind(home.btnRank, home.OnBtnRank);
        Theme.Bind(home.btnAvatar, home.OnBtnAvatar);
        return home;
    }

    /// <summary>A round orange button along the top right; slot 0 is the rightmost.</summary>
    private static Button RoundButton(SceneObject parent, string name, int slot, IconGraphic icon)
    {
        const float size = 118f;
        var o = Theme.Element(name, parent, new Vector2(size, size), new Vector2(960 - 50 - size / 2 - slot * (size + 30), 540 - 44 - size / 2 + 10));
        var img = Theme.Disc(o, Theme.Primary, Rgba.White, 5, 0.18f, 6, 14, takesHits: true);
        var btn = Theme.PressButton(o);
        var glyph = Theme.Element("icon", o, new Vector2(size * 0.56f, size * 0.56f));
        glyph.AddComponent(icon);
        return btn;
    }

    /// <summary>The study model stage: a grassy patch with two animals and a camera drawing into a texture.</summary>
    private static ModuleManager BuildStage(Engine engine)
    {
        var stage = new SceneObject(engine, "ModuleStage") { LocalPosition = StageOrigin };
        var manager = stage.AddComponent<ModuleManager>();
        var ground = new SceneObject(engine, "ground", stage) { LocalPosition = new Vector3(0, 0, 0), LocalScale = new Vector3(1.3f) };
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = HomeModels.Island(2);
        gr.Material = HomeModels.LitMaterial();
        gr.Layer = RenderLayers.Stage;

        var flyer = new SceneObject(engine, "flyer", stage) { LocalPosition = new Vector3(-1.1f, 0.2f, 0.9f), LocalEulerAngles = new Vector3(0, 135f, 0) };
        var flyAnimator = flyer.AddComponent<Animator>();
        flyAnimator.Controller = DinosaurModel.FlyerController();
        var (flyRig, _) = Player.Rig(engine, flyer, HomeModels.Bird, 0.9f, RenderLayers.Stage);
        flyRig.StayPut();
        flyer.AddComponent<DinosaurModel>().Attach(flyAnimator, isFly: true);

        var dino = new SceneObject(engine, "dinosaur", stage) { LocalPosition = new Vector3(1.2f, 0.05f, 0.6f), LocalEulerAngles = new Vector3(0, -25f, 0) };
        var dinoAnimator = dino.AddComponent<Animator>();
        dinoAnimator.Controller = DinosaurModel.GroundController();
        var parts = HomeModels.Dino;
        var material = HomeModels.LitMaterial();
        var body = new SceneObject(engine, "body", dino);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = parts.Body; br.Material = material; br.Layer = RenderLayers.Stage;
        var tail = new SceneObject(engine, "tail", body) { LocalPosition = parts.TailPivot };
        var tr = tail.AddComponent<MeshRenderer>();
        tr.Mesh = parts.Tail; tr.Material = material; tr.Layer = RenderLayers.Stage;
        dino.AddComponent<GroundRig>().Attach(body, tail);
        dino.AddComponent<DinosaurModel>().Attach(dinoAnimator, isFly: false);

        var marker = new SceneObject(engine, "moduleStartPos", stage) { LocalPosition = new Vector3(0, 5.2f, 6.4f) };
        var camObj = new SceneObject(engine, "ModuleCamera", stage) { LocalPosition = new Vector3(0, 9, 12) };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.CullingMask = RenderLayers.Stage;
        cam.Depth = -1;
        // the study panel shows the stage in a window about 310 × 228 layout units: a little more
        // than that keeps it sharp on a full-HD screen without drawing pixels nobody sees
        cam.TargetTexture = new RenderTexture(400, 300);
        var moduleCamera = camObj.AddComponent<ModuleCamera>();
        moduleCamera.Attach(cam, marker);
        manager.Attach(moduleCamera);
        return manager;
    }
}

/// <summary>
/// Scene dressing that follows the map once it is built: the end marker moves to the last node,
/// and soft cloud puffs are spread below and behind the whole row.
/// </summary>
public sealed class MapDecor : Component
{
    private Home home = null!;
    private SceneObject endPos = null!;
    private int _builtFor = -1;

    internal void Attach(Home home, SceneObject endPos) => (this.home, this.endPos) = (home, endPos);

    protected override void LateUpdate()
    {
        var count = home.itemLevelList.Count;
        if (count == _builtFor || count == 0) return;
        _builtFor = count;
        endPos.WorldPosition = home.itemLevelList[count - 1].Owner.WorldPosition with { Y = 0, Z = 0 };
        var material = HomeModels.LitMaterial();
        material.SetColor("_FogColor", Theme.SkyHorizon.WithAlpha(0.75f));
        var rnd = new Random(42);
        var first = home.itemLevelList[0].Owner.WorldPosition.X;
        var last = endPos.WorldPosition.X;
        var i = 0;
        for (var x = first - 24f; x < last + 24f; x += 12f + (float)rnd.NextDouble() * 6f, i++)
        {
            var low = i % 2 == 0;
            var puff = new SceneObject(Engine, "puff" + i, Owner)
            {
                LocalPosition = new Vector3(x, low ? -6.5f - (float)rnd.NextDouble() * 2f : 5f + (float)rnd.NextDouble() * 3f, low ? -8f - (float)rnd.NextDouble() * 10f : -30f - (float)rnd.NextDouble() * 12f),
                LocalScale = new Vector3(low ? 1.1f : 1.8f),
            };
            var r = puff.AddComponent<MeshRenderer>();
            r.Mesh = HomeModels.Puff(i);
            r.Material = material;
        }
    }
}
