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
    private bool _dragging;
    private Vector2 _pressPosition;

    internal UIEvents(Engine engine) => _engine = engine;

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public InputField? Focused { get; private set; }

    /// <summary>True from a press that landed on the UI until its release: such a press never reaches the 3D map.</summary>
    public bool PressTakenByUI { get; private set; }

    /// <summary>
    /// Sorts ascending, so the last canvas is the topmost; adding a canvas again makes no duplicate
    /// but re-sorts, which picks up a changed SortOrder.
    /// </summary>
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
        // Returning here drops the whole subtree, not just this element; the same goes for a group
        // that does not block raycasts.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return;
        // The layout point is already in the canvas's own space, so the root's matrix is left out;
        // below it, each local matrix is applied before its parent's.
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
        // Later components are tested first, and the break allows one hit per object at most.
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.RaycastTarget || !g.Enabled || g.IsDestroyed) continue;
            // A matrix without an inverse, such as one with zero scale, has no local point to
            // test, so the graphic cannot be hit.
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

    /// <summary>
    /// The handlers an event of kind T goes to: every enabled one on the nearest object from o up
    /// that has any, in the order they were added (a button and a press effect on one bubble both
    /// hear the press); none when a group anywhere above o is not interactable.
    /// </summary>
    internal static List<T> Handlers<T>(SceneObject? o, List<T> into) where T : class
    {
        into.Clear();
        var found = false;
        for (; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && !group.Interactable) { into.Clear(); return into; }
            if (found) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && c.Enabled && !c.IsDestroyed) into.Add(t);
            found = into.Count > 0;
        }
        return into;
    }

    // one list per kind of event, so a handler that raises another kind never changes the list being sent to
    private readonly List<IPointerDownHandler> _downs = new();
    private readonly List<IPointerUpHandler> _ups = new();
    private readonly List<IPointerClickHandler> _clicks = new();
    private readonly List<IScrollHandler> _scrolls = new();
    private readonly List<IDragHandler> _drags = new();
    private float _wheel;

    /// <summary>A press, its release and its click as a tap on o would send them (the keyboard's Enter).</summary>
    internal void Tap(SceneObject o, PointerEvent ev)
    {
        Send(Handlers(o, _downs), "OnPointerDown", static (h, e) => h.OnPointerDown(e), ev);
        Send(Handlers(o, _ups), "OnPointerUp", static (h, e) => h.OnPointerUp(e), ev);
        if (o.IsAlive && o.ActiveInHierarchy) Send(Handlers(o, _clicks), "OnPointerClick", static (h, e) => h.OnPointerClick(e), ev);
    }

    /// <summary>
    /// Maps a hit to the nearest object with a pointer or drag handler, so pressing a label inside
    /// a button and releasing on the button's edge give the same object. Groups are not checked
    /// here; Bubble does that when the event is sent.
    /// </summary>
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
            Handlers(_pressTarget, _drags);
            if (Focused != null && (_pressTarget == null || _pressTarget.GetComponent<InputField>() != Focused)) Focused = null;
            var ev = Event(pos, input.PointerDelta, top);
            Send(Handlers(_pressTarget, _downs), "OnPointerDown", static (h, e) => h.OnPointerDown(e), ev);
        }
        else if (input.PointerHeld && _pressTarget != null && _drags.Count > 0)
        {
            if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold * Math.Max(1f, _engine.ScreenHeight / 1080f))
            {
                _dragging = true;
                Send(_drags, "OnBeginDrag", static (h, e) => h.OnBeginDrag(e), Event(pos, input.PointerDelta, null));
            }
            else if (_dragging && input.PointerDelta != Vector2.Zero) Send(_drags, "OnDrag", static (h, e) => h.OnDrag(e), Event(pos, input.PointerDelta, null));
        }

        if (input.WheelDelta != 0)
        {
            var hits = RaycastAll(pos);
            if (hits.Count > 0)
            {
                _wheel = input.WheelDelta;
                Send(Handlers(hits[0].Object, _scrolls), "OnScroll", (h, e) => h.OnScroll(e, _wheel), Event(pos, Vector2.Zero, hits[0]));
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
                Send(Handlers(target, _ups), "OnPointerUp", static (h, e) => h.OnPointerUp(e), ev);
                if (_dragging) Send(_drags, "OnEndDrag", static (h, e) => h.OnEndDrag(e), ev);
                var releasedOn = top is { } h ? HandlerObject(h.Object) : null;
                if (!_dragging && releasedOn == target && target.ActiveInHierarchy)
                    Send(Handlers(target, _clicks), "OnPointerClick", static (h, e) => h.OnPointerClick(e), ev);
            }
            _drags.Clear();
            _dragging = false;
        }
        else if (!input.PointerHeld)
        {
            PressTakenByUI = false;
        }
    }

    // every handler runs behind the engine's fault guard, one by one: a throwing handler never ends
    // the frame, nor keeps the handlers after it from hearing the event
    private void Send<T>(List<T> handlers, string what, Action<T, PointerEvent> call, PointerEvent ev) where T : class
    {
        if (handlers.Count == 0) return;
        // a handler may make another event that refills this kind's list: send to a copy when there are several
        if (handlers.Count == 1)
        {
            var only = handlers[0];
            _engine.Faults.Run(only as Component, what, () => call(only, ev));
            return;
        }
        foreach (var h in handlers.ToArray())
            if (h is not Component { IsDestroyed: true }) _engine.Faults.Run(h as Component, what, () => call(h, ev));
    }

    private PointerEvent Event(Vector2 pos, Vector2 delta, UIHit? hit)
    {
        // Without a hit the topmost canvas converts the point; with no canvas the screen position
        // is used as it is.
        var layout = hit?.LayoutPoint ?? (_canvases.Count > 0 ? _canvases[^1].ScreenToLayout(pos) : pos);
        return new PointerEvent(pos, layout, delta, _pressTarget) { PressPosition = _pressPosition };
    }
}
