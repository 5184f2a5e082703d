using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// One lesson node of the map: an island with two anchors its floating UI hangs from, normally
/// above the island and, while it is the current lesson, below it so the model on top stays clear.
/// </summary>
public sealed class ItemLevel : Component
{
    public SceneObject levelUIPos { get; private set; } = null!;
    public SceneObject levelUIDownPos { get; private set; } = null!;
    /// <summary>Resource path of the floating UI's template.</summary>
    private string levelUIPrefab = ItemLevelUIPrefab.TemplatePath;
    private SceneObject mlevelUIManager = null!;
    public LevelData levelData { get; private set; } = null!;
    public SceneObject? levelUI { get; private set; }
    /// <summary>The small flag that marks a review lesson (scene content).</summary>
    public SceneObject? flag { get; private set; }
    /// <summary>The island's renderer; each lesson gets one of a few island shapes.</summary>
    private MeshRenderer? island;

    private CanvasGroup? _group;

    public void initData(SceneObject levelUIManager, LevelData level, int index)
    {
        mlevelUIManager = levelUIManager;
        levelData = level;
        flag?.SetActive(level.IsReview);
        if (island != null) island.Mesh = HomeModels.Island(level.id);
        // the floating UI is built when the node first comes near the camera (see MapCulling)
    }

    /// <summary>Shows or hides the node and its floating UI; the UI is built the first time it is shown.</summary>
    public void SetShown(bool shown)
    {
        Owner.SetActive(shown);
        if (shown && levelUI == null && levelData != null) initUI();
        levelUI?.SetActive(shown);
    }

    public void initUI()
    {
        levelUI = Engine.Templates.Instantiate(levelUIPrefab, mlevelUIManager);
        _group = levelUI.GetComponent<CanvasGroup>();
        levelUI.RequireComponent<ItemLevelUIPrefab>().initData(levelData);
        Place();
    }

    public void refreshUI() => levelUI?.GetComponent<ItemLevelUIPrefab>()?.refreshUI();

    public void play2dUILevelAction(bool isIn)
    {
        if (levelUI == null || !levelUI.IsAlive) return;
        levelUI.KillTweens();
        levelUI.TweenScale(isIn ? Vector3.Zero : Vector3.One, 0.5f);
    }

    /// <summary>A screen point (pixels, bottom-left origin) in the 1920 × 1080 layout; z unchanged.</summary>
    public Vector3 format_Position(Vector3 pos) => Define.ScreenToLayout(pos);

    // after the camera has moved this frame, so the bubbles never trail the map
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (levelUI == null || !levelUI.IsAlive || levelData == null) return;
        var camera = LiteracyManager.Instance?.homeCamera;
        if (camera == null) return;
        var isCurrent = LiteracyManager.Instance!.curSelectLevel == levelData.id;
        var anchor = isCurrent ? levelUIDownPos : levelUIPos;
        var screen = camera.WorldToScreenPoint(anchor.WorldPosition);
        var layout = format_Position(screen);
        levelUI.LocalPosition = layout;
        // far off screen (or behind the camera) the UI is neither drawn nor hit
        if (_group != null)
        {
            var visible = screen.Z > 0 && MathF.Abs(layout.X) < Define.UI_Width / 2 + 500 && MathF.Abs(layout.Y) < Define.UI_Height / 2 + 400;
            _group.Alpha = visible ? 1f : 0f;
            _group.BlocksRaycasts = visible;
        }
    }

    /// <summary>The node template: an island, the review flag (hidden), and the two UI anchors.</summary>
    internal static SceneObject BuildNode(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "levelPrefab", parent);
        root.Builder = BuildNode;
        var item = root.AddComponent<ItemLevel>();
        var islandObj = new SceneObject(engine, "island", root);
        var renderer = islandObj.AddComponent<MeshRenderer>();
        renderer.Mesh = HomeModels.Island(0);
        renderer.Material = SharedIslandMaterial(engine);
        var flag = new SceneObject(engine, "flag", root) { LocalPosition = new Vector3(1.6f, 0.05f, -1.2f), LocalEulerAngles = new Vector3(0, -20f, 0) };
        var fr = flag.AddComponent<MeshRenderer>();
        fr.Mesh = HomeModels.Flag;
        fr.Material = renderer.Material;
        flag.SetActive(false);
        item.levelUIPos = new SceneObject(engine, "levelUIPos", root) { LocalPosition = new Vector3(0, 4.1f, 0) };
        item.levelUIDownPos = new SceneObject(engine, "levelUIDownPos", root) { LocalPosition = new Vector3(0, 3.35f, 0) };
        item.flag = flag;
        item.island = renderer;
        return root;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Material> IslandMaterials = new();

    // every island shares one material (one set of uniforms, the same haze)
    private static Material SharedIslandMaterial(Engine engine) => IslandMaterials.GetValue(engine, _ => HomeModels.LitMaterial());
}
