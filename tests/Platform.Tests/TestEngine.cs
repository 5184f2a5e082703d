/*
 * Supplies headless engines and canvas roots for tests, and a component that logs its own
 * lifecycle. A test creates the engine first, passes it to Canvas if it needs UI, and disposes it
 * itself. Recorder turns each callback into one journal entry, which tests can then count or
 * compare.
 */
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>A headless engine with a canvas, for engine tests.</summary>
internal static class TestEngine
{
    public static Engine Create(int width = 1920, int height = 1080) =>
        new(new EngineOptions { Backend = new HeadlessBackend(width, height), RandomSeed = 7 });

    public static SceneObject Canvas(Engine e)
    {
        // The root keeps this fixed size whatever width and height the engine was created with.
        var root = new SceneObject(e, "Canvas") { Size = new(1920, 1080) };
        root.AddComponent<Canvas>();
        return root;
    }
}

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Tag = "";

    private void Note(string what) => Journal.Add(Tag + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
