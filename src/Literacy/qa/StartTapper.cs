using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Taps the start marker of the writing surface's current stroke a number of times, waiting each
/// time until the stroke is ready again (QA: with careful tracing on, two taps bring the hint).
/// </summary>
public sealed class StartTapper : Component
{
    private int Taps;
    private ReadSVGPrefab? _reader;
    private bool _down;
    private float _wait;

    public static void Schedule(Engine engine, int taps) =>
        new SceneObject(engine, "StartTapper").AddComponent<StartTapper>().Taps = taps;

    protected override void Update()
    {
        if (Taps <= 0 && !_down) { Owner.Destroy(); return; }
        _reader ??= Engine.Find(Theme.CanvasName)?.GetComponentInChildren<ReadSVGPrefab>();
        var canvas = Engine.Find(Theme.CanvasName)?.GetComponent<Canvas>();
        if (_reader == null || canvas == null || _reader.IsDestroyed) return;
        if (_wait > 0) { _wait -= Time.Delta; return; }
        var at = Vector3.Transform(Vector3.Zero, canvas.RelativeMatrix(_reader.imageStart));
        var screen = canvas.LayoutToScreen(new Vector2(at.X, at.Y));
        if (_down)
        {
            Engine.Input.SetPointer(screen, false);
            _down = false;
            _wait = 0.2f;
            return;
        }
        var ready = !_reader.isWriteWord && !_reader.isHinting && _reader.svgMedianList.Count >= 2 && _reader.m_DotPathIndex >= _reader.medianWriteObj.Count;
        if (!ready) return;
        Engine.Input.SetPointer(screen, true);
        _down = true;
        Taps--;
    }
}
