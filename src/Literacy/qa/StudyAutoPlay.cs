using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Plays the study panel by itself through the pointer, as a child would: taps the listen step's
/// copies once they have landed, one every <see cref="TapEvery"/> seconds, and traces every stroke
/// of the write step along its marks. For demos and QA runs.
/// </summary>
public sealed class StudyAutoPlay : Component
{
    public const float TapEvery = 0.6f;

    private double _nextTapAt;
    private bool _pressed;
    private Vector2 _at;
    private WriteTracer? _finger;

    public static void Schedule(Engine engine) => new SceneObject(engine, "StudyAutoPlay").AddComponent<StudyAutoPlay>();

    protected override void Update()
    {
        if (_pressed)
        {
            Engine.Input.SetPointer(_at, false);
            _pressed = false;
            return;
        }
        if (Time.Total < _nextTapAt) return;
        var panel = UIManager.Instance?.getUI(UIIndex.UIStudyNode);
        var all = panel is { IsAlive: true } ? panel.GetComponent<StudyWordAll>() : null;
        if (all == null)
        {
            if (_finger != null) { _finger.Owner.Destroy(); _finger = null; }
            return;
        }
        if (all.mStudyWordStep == 1 && _finger == null)
        {
            // one finger for the panel: it follows the marks of each character's strokes in turn
            _finger = new SceneObject(Engine, "StudyAutoPlayFinger").AddComponent<WriteTracer>();
            _finger.Attach(all.StudyStepArr[1].GetComponent<WriteWord>()!.readSVGPrefab, int.MaxValue);
        }
        if (all.mStudyWordStep != 0) return;
        var listen = all.StudyStepArr[0].GetComponent<ListenWord>();
        if (listen == null) return;
        // the waiting copy with the highest index (the first of equals), found without a query: this runs every frame
        ItemListenStep2BtnWord? next = null;
        foreach (var b in listen.itemBtnWordArr)
            if (b.IsWaiting && !b.IsPlaced && (next == null || b.m_index > next.m_index)) next = b;
        if (next == null) return;
        var canvas = Engine.Find(Theme.CanvasName)?.GetComponent<Canvas>();
        if (canvas == null) return;
        Press(canvas.ScreenPointOf(next.Owner));
    }

    private void Press(Vector2 screen)
    {
        _at = screen;
        Engine.Input.SetPointer(screen, true);
        _pressed = true;
        _nextTapAt = Time.Total + TapEvery;
    }
}
