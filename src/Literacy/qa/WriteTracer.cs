using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>Moves the pointer along the path marks like a child's finger (QA screenshots and frame timing).</summary>
public sealed class WriteTracer : Component
{
    public ReadSVGBase Reader { get; private set; } = null!;
    public int StrokesToWrite { get; private set; }
    /// <summary>How far along the next stroke the finger stops and stays (0 to 1; 0: the finger waits before the start marker).</summary>
    public float HoldAt { get; private set; } = 0.5f;

    /// <summary>Which tracing surface the finger writes on, how many strokes it finishes, and where it then holds.</summary>
    public void Attach(ReadSVGBase reader, int strokesToWrite, float holdAt = 0.5f) =>
        (Reader, StrokesToWrite, HoldAt) = (reader, strokesToWrite, holdAt);
    private int _stroke = -1;
    private int _point;
    private bool _down;
    private float _wait;

    protected override void Update()
    {
        var canvas = Engine.Find("Canvas")?.GetComponent<Canvas>();
        if (canvas == null || Reader.IsDestroyed) return;
        if (_wait > 0) { _wait -= Time.Delta; return; }
        var n = Reader.svgMedianList.Count;
        if (!_down)
        {
            // wait for the stroke to be laid out and its marks revealed, then press the start marker
            if (Reader.isWriteWord || Reader.m_curStrokeIndex >= Reader.m_svgStrokes.Count || n < 2) return;
            if (Reader.m_DotPathIndex < Reader.medianWriteObj.Count) return;
            // a hold at 0 leaves the next stroke laid out and untouched, its start marker waiting
            if (Reader.m_curStrokeIndex >= StrokesToWrite && HoldAt <= 0) return;
            _stroke = Reader.m_curStrokeIndex;
            _point = 0;
            _down = true;
            Engine.Input.SetPointer(ScreenOf(canvas, Reader.imageStart), true);
            return;
        }
        var holdHalfway = _stroke >= StrokesToWrite;
        var last = holdHalfway ? Math.Clamp((int)MathF.Round(HoldAt * (n - 1)), 1, n - 1) : n - 1;
        if (_point < last)
        {
            _point++;
            var target = Reader.medianWriteObj[_point];
            Engine.Input.SetPointer(ScreenOf(canvas, target), true);
            _wait = 0.05f;
            return;
        }
        if (holdHalfway)
        {
            Engine.Input.SetPointer(ScreenOf(canvas, Reader.medianWriteObj[_point]), true);
            return;
        }
        Engine.Input.SetPointer(ScreenOf(canvas, Reader.medianWriteObj[_point]), false);
        _down = false;
        _wait = 0.1f;
    }

    private static Vector2 ScreenOf(Canvas canvas, SceneObject o)
    {
        var p = Vector3.Transform(Vector3.Zero, canvas.RelativeMatrix(o));
        return canvas.LayoutToScreen(new Vector2(p.X, p.Y));
    }
}
