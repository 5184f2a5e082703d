using System.Numerics;

namespace Literacy.Platform;

/// <summary>One element under a screen point.</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas, Vector2 LayoutPoint)
{
    public SceneObject Object => Graphic.Owner;
}

/// <summary>
/// The UI's pointer handling: hit tests from the topmost element down, press capture (the element
/// that took the press receives the release; a click needs the release inside it), drags, focus.
/// </summary>
public sealed class UIEvents
{
    private const float DragThreshold = 8f; // screen pixels before a press becomes a drag
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private SceneObject? _pressTarget;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPosition;

    internal UIEvents(Engine engine) => _engine = engine;

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public InputField? Focused { get; private set; }

    /// <summary>True from a press that landed on the UI until its release: such a press never reaches the 3D map.</summary>
    public bool PressTakenByUI { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    public void Focus(InputField? field) => Focused = field;

    /// <summary>Every raycast-target element under the screen point, topmost first.</summary>
    public List<UIHit> RaycastAll(Vector2 screenPoint) => RaycastAll(screenPoint, new List<UIHit>());

    /// <summary>As <see cref="RaycastAll(Vector2)"/>, into a list the caller keeps (cleared first), for a test made every frame.</summary>
    public List<UIHit> RaycastAll(Vector2 screenPoint, List<UIHit> hits)
    {
        hits.Clear();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var layout = canvas.ScreenToLayout(screenPoint);
            Collect(canvas.Owner, Matrix4x4.Identity, true, layout, canvas, hits);
        }
        return hits;
    }

    // the map asks every frame whether the pointer is over the UI: one list serves every such question
    private readonly List<UIHit> _probe = new();

    // Walks children last-to-first (topmost first), then the element itself.
    private static void Collect(SceneObject o, Matrix4x4 parent, bool isCanvasRoot, Vector2 layout, Canvas canvas, List<UIHit> hits)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return;
        var world = isCanvasRoot ? Matrix4x4.Identity : o.LocalMatrix * parent;
        var clip = o.GetComponent<ClipRect>();
        if (clip != null && clip.Enabled)
        {
            // a clipped subtree takes no hits outside its clip, where none of it is drawn
            if (!Matrix4x4.Invert(world, out var clipInv)) return;
            var p = Vector3.Transform(new Vector3(layout, 0), clipInv);
            if (!clip.Contains(new Vector2(p.X, p.Y))) return;
        }
        var children = o.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) Collect(children[i], world, false, layout, canvas, hits);
        var comps = o.ComponentList;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.RaycastTarget || !g.Enabled || g.IsDestroyed) continue;
            if (!Matrix4x4.Invert(world, out var inv)) continue;
            var local = Vector3.Transform(new Vector3(layout, 0), inv);
            if (g.Contains(new Vector2(local.X, local.Y))) { hits.Add(new UIHit(g, canvas, layout)); break; }
        }
    }

    public bool IsPointOverUI(Vector2 screenPoint)
    {
        var over = RaycastAll(screenPoint, _probe).Count > 0;
        _probe.Clear(); // holds no element past the question
        return over;
    }

    /// <summary>Whether the pointer is over any UI element that takes hits.</summary>
    public bool IsPointerOverUI => IsPointOverUI(_engine.Input.PointerPosition);

    // The nearest handler from o up; none when a group anywhere above o is not interactable.
    internal static T? Bubble<T>(SceneObject? o) where T : class
    {
        T? found = null;
        for (; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && !group.Interactable) return null;
            if (found != null) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && c.Enabled && !c.IsDestroyed) { found = t; break; }
        }
        return found;
    }

    internal static SceneObject? HandlerObject(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler or IDragHandler && c.Enabled && !c.IsDestroyed) return o;
        return null;
    }

    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            var hits = RaycastAll(pos);
            PressTakenByUI = hits.Count > 0;
            var top = hits.Count > 0 ? hits[0] : (UIHit?)null;
            _pressTarget = top is { } h ? HandlerObject(h.Object) : null;
            _pressPosition = pos;
            _dragging = false;
            _dragTarget = _pressTarget == null ? null : Bubble<IDragHandler>(_pressTarget);
            if (Focused != null && (_pressTarget == null || _pressTarget.GetComponent<InputField>() != Focused)) Focused = null;
            var ev = Event(pos, input.PointerDelta, top);
            Call(Bubble<IPointerDownHandler>(_pressTarget), "OnPointerDown", h => h.OnPointerDown(ev));
        }
        else if (input.PointerHeld && _pressTarget != null && _dragTarget != null)
        {
            var ev = Event(pos, input.PointerDelta, null);
            if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold * Math.Max(1f, _engine.ScreenHeight / 1080f))
            {
                _dragging = true;
                Call(_dragTarget, "OnBeginDrag", h => h.OnBeginDrag(ev));
            }
            else if (_dragging && input.PointerDelta != Vector2.Zero) Call(_dragTarget, "OnDrag", h => h.OnDrag(ev));
        }

        if (input.WheelDelta != 0)
        {
            var hits = RaycastAll(pos);
            if (hits.Count > 0)
            {
                var ev = Event(pos, Vector2.Zero, hits[0]);
                var handler = Bubble<IScrollHandler>(hits[0].Object);
                // the wheel's amount copied here: a lambda taking `input` would make every frame allocate its closure
                var wheel = input.WheelDelta;
                Call(handler, "OnScroll", h => h.OnScroll(ev, wheel));
            }
        }

        if (input.PointerReleased)
        {
            var target = _pressTarget;
            _pressTarget = null;
            if (target != null && target.IsAlive)
            {
                var hits = RaycastAll(pos);
                var top = hits.Count > 0 ? hits[0] : (UIHit?)null;
                var ev = Event(pos, input.PointerDelta, top);
                Call(Bubble<IPointerUpHandler>(target), "OnPointerUp", h => h.OnPointerUp(ev));
                if (_dragging) Call(_dragTarget, "OnEndDrag", h => h.OnEndDrag(ev));
                var releasedOn = top is { } h ? HandlerObject(h.Object) : null;
                if (!_dragging && releasedOn == target && target.ActiveInHierarchy)
                    Call(Bubble<IPointerClickHandler>(target), "OnPointerClick", h => h.OnPointerClick(ev));
            }
            _dragTarget = null;
            _dragging = false;
        }
        else if (!input.PointerHeld)
        {
            PressTakenByUI = false;
        }
    }

    // every handler runs behind the engine's fault guard: a throwing handler never ends the frame
    private void Call<T>(T? handler, string what, Action<T> call) where T : class
    {
        if (handler == null) return;
        _engine.Faults.Run(handler as Component, what, () => call(handler));
    }

    private PointerEvent Event(Vector2 pos, Vector2 delta, UIHit? hit)
    {
        var layout = hit?.LayoutPoint ?? (_canvases.Count > 0 ? _canvases[^1].ScreenToLayout(pos) : pos);
        return new PointerEvent(pos, layout, delta, _pressTarget) { PressPosition = _pressPosition };
    }
}
