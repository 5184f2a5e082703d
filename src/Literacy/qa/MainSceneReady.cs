using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The one moment the command line's start-ups wait for: the main scene is ready once its lessons
/// are loaded and its map built. Each start-up joins with what it opens; on a frame where several
/// can act they act in the order they joined, as the child would have asked for them.
/// </summary>
/// <remarks>
/// A start-up that only shows a tip needs no more than the panel manager, which is up from the main
/// scene's first frame. The hook outlives the start-up scene, so a plain start (consent, splash) is
/// served once the main scene arrives, and it goes away once nothing is left waiting.
/// </remarks>
internal sealed class MainSceneReady : Component
{
    private const string HostName = "MainSceneReady";

    private readonly record struct Waiting(string What, bool PanelsOnly, Func<bool> Step);

    private readonly List<Waiting> _waiting = [];

    /// <summary>True once the lessons are loaded and the map built (the panel manager is up by then).</summary>
    public static bool IsReady => LiteracyManager.Instance?.IsLoaded == true && UIManager.Instance != null;

    /// <summary>The run's hook, made by the first start-up that joins.</summary>
    public static MainSceneReady Of(Engine engine) =>
        engine.Find(HostName)?.GetComponent<MainSceneReady>()
        ?? new SceneObject(engine, HostName) { KeepAlive = true }.AddComponent<MainSceneReady>();

    /// <summary>Runs <paramref name="act"/> once, on the first frame the main scene is ready.</summary>
    public void Then(string what, Action act) => _waiting.Add(new(what, false, () => { act(); return true; }));

    /// <summary>From the first ready frame on, runs <paramref name="step"/> every frame until it returns true (a start-up that goes on acting, such as pressing keys in turn).</summary>
    public void EachFrameUntil(string what, Func<bool> step) => _waiting.Add(new(what, false, step));

    /// <summary>Runs <paramref name="act"/> once, as soon as the panel manager is up (a tip).</summary>
    public void OnceThePanelsAreUp(string what, Action act) => _waiting.Add(new(what, true, () => { act(); return true; }));

    protected override void Update()
    {
        var panels = UIManager.Instance != null;
        var ready = IsReady;
        for (var i = 0; i < _waiting.Count;)
        {
            var w = _waiting[i];
            if (!(w.PanelsOnly ? panels : ready)) { i++; continue; }
            bool done;
            try { done = w.Step(); }
            catch (Exception ex)
            {
                // one start-up that fails is logged and dropped; the others still open what they were asked for
                Engine.Faults.Report(this, w.What, ex);
                done = true;
            }
            if (done) _waiting.RemoveAt(i);
            else i++;
        }
        if (_waiting.Count == 0) Owner.Destroy();
    }
}
