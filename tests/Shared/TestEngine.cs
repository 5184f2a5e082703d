using Literacy.Platform;

namespace Literacy.Testing;

/// <summary>A headless engine with a fixed random seed, for the engine's tests and the SDK stand-ins' (run as the app's would).</summary>
internal static class TestEngine
{
    public static Engine Create(int width = 1920, int height = 1080) =>
        new(new EngineOptions { Backend = new HeadlessBackend(width, height), RandomSeed = 7 });

    /// <summary>A UI root with a canvas of the reference layout's size.</summary>
    public static SceneObject Canvas(Engine e)
    {
        var root = new SceneObject(e, "Canvas") { Size = new(1920, 1080) };
        root.AddComponent<Canvas>();
        return root;
    }
}
