using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// Keyboard navigation over whatever the pointer could press: Tab and Shift+Tab go through the
/// screen's buttons in reading order (wrapping), the arrow keys move to the nearest one in their
/// direction, Enter or Space presses the focused one. A button counts when a tap at its centre
/// would reach it, so whatever lies under a dialog's dim is left out without any screen saying so.
/// The ring shows only after a navigation key and hides at the next pointer press, as on desktop
/// apps; until then nothing here does any work.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>The ring's canvas draws above every other.</summary>
    public const int RingSortOrder = 1_000_000;

    public Rgba RingColor { get; set; } = Rgba.Hex("#FF9F43");
    public float RingWidth { get; set; } = 7f;
    /// <summary>Space between the element and the ring (layout units).</summary>
    public float RingGap { get; set; } = 9f;

    /// <summary>The element the keys act on (it may be hidden from view after a pointer press).</summary>
    public SceneObject? Focused { get; private set; }
    public bool RingVisible { get; private set; }

    private SceneObject? _ringRoot;
    private Image? _ring;
    private bool _fieldHadKeys;

    /// <summary>The engine's navigator, made once and kept across scenes.</summary>
    public static KeyboardFocus Ensure(Engine engine)
    {
        var existing = Find(engine);
        if (existing != null) return existing;
        var host = new SceneObject(engine, "KeyboardFocus") { KeepAlive = true };
        return host.AddComponent<KeyboardFocus>();
    }

    public static KeyboardFocus? Find(Engine engine)
    {
        foreach (var r in engine.Roots)
        {
            if (!r.IsAlive) continue;
            var f = r.GetComponent<KeyboardFocus>();
            if (f != null && !f.IsDestroyed) return f;
        }
        return null;
    }

    // after every Update, so a text field has already taken its own keys this frame
    protected override void LateUpdate()
    {
        var input = Engine.Input;
        var typing = _fieldHadKeys || Engine.UI.Focused != null;
        if (input.PointerPressed)
        {
            RingVisible = false;
            var hits = Engine.UI.RaycastAll(input.PointerPosition);
            var pressed = hits.Count > 0 ? UIEvents.HandlerObject(hits[0].Object) : null;
            if (pressed != null && IsClickable(pressed)) Focused = pressed; // Tab goes on from what was clicked
        }
        if (Focused != null && (RingVisible || input.KeyPressed(Key.Tab) || input.KeyPressed(Key.BackTab)) && Describe(Focused) == null)
        {
            Focused = null;
            RingVisible = false;
        }

        if (input.KeyPressed(Key.Tab) || input.KeyPressed(Key.BackTab)) Step(input.KeyPressed(Key.BackTab) ? -1 : 1, typing);
        else if (!typing)
        {
            if ((input.KeyPressed(Key.Up) || input.KeyPressed(Key.Down) || input.KeyPressed(Key.Home) || input.KeyPressed(Key.End)) && ReadingView() is { } view)
                ScrollWithKeys(view, input);
            // a slider with the focus (tabbed to or clicked, as on any desktop) takes Left and Right itself
            else if ((input.KeyPressed(Key.Left) || input.KeyPressed(Key.Right)) && Adjustable() is { } slider
                     && slider.Adjust(input.KeyPressed(Key.Left) ? -1 : 1)) RingVisible = true;
            else if (input.KeyPressed(Key.Left)) Arrow(new Vector2(-1, 0));
            else if (input.KeyPressed(Key.Right)) Arrow(new Vector2(1, 0));
            else if (input.KeyPressed(Key.Up)) Arrow(new Vector2(0, 1));
            else if (input.KeyPressed(Key.Down)) Arrow(new Vector2(0, -1));
            else if ((input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)) && RingVisible && Focused != null) Press(Focused);
        }
        _fieldHadKeys = Engine.UI.Focused != null;
        PlaceRing();
    }

    // ---------- what can take focus ----------

    private readonly record struct Item(SceneObject Object, Canvas Canvas, Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2;
    }

    /// <summary>Every element the keys can reach now, in Tab order.</summary>
    public List<SceneObject> Focusables() => Collect().Select(i => i.Object).ToList();

    private List<Item> Collect()
    {
        var found = new List<SceneObject>();
        foreach (var canvas in Engine.UI.Canvases)
            if (canvas.IsActiveAndEnabled && canvas.Owner != _ringRoot) Walk(canvas.Owner, found);
        var items = new List<Item>();
        foreach (var o in found)
            if (Describe(o) is { } item) items.Add(item);
        return ReadingOrder(items);
    }

    private static void Walk(SceneObject o, List<SceneObject> found)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && (!group.BlocksRaycasts || !group.Interactable || group.Alpha <= 0)) return;
        if (IsClickable(o)) found.Add(o);
        foreach (var c in o.ChildList) Walk(c, found);
    }

    private static bool IsClickable(SceneObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Button b) return b.Interactable;
            if (c is IPointerClickHandler) return true;
        }
        return false;
    }

    // The element's on-screen box when the keys can reach it now, else null.
    private Item? Describe(SceneObject o)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy || !IsClickable(o) || o.Size.X <= 0 || o.Size.Y <= 0) return null;
        Canvas? canvas = null;
        for (var p = o; p != null; p = p.Parent)
        {
            var group = p.GetComponent<CanvasGroup>();
            if (group != null && (!group.BlocksRaycasts || !group.Interactable || group.Alpha <= 0)) return null;
            canvas ??= p.GetComponent<Canvas>();
        }
        if (canvas == null || !canvas.IsActiveAndEnabled) return null;
        var (min, max) = Bounds(canvas, o);
        const float halfW = Canvas.ReferenceWidth / 2, halfH = Canvas.ReferenceHeight / 2;
        var offScreen = max.X < -halfW || min.X > halfW || max.Y < -halfH || min.Y > halfH;
        if (offScreen && ScrollOf(o) == null) return null; // a list's rows count while the list is on screen
        var item = new Item(o, canvas, min, max);
        return Reachable(item) ? item : null;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Canvas canvas, SceneObject o)
    {
        var m = canvas.RelativeMatrix(o);
        var (x, y, w, h) = o.LocalRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h) })
        {
            var p = Vector2.Transform(corner, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    // A tap at the centre would land on it; one scrolled out of its list counts while the list itself can be reached.
    private bool Reachable(Item item)
    {
        if (TopHandler(item.Canvas, item.Centre) == item.Object) return true;
        var scroll = ScrollOf(item.Object);
        if (scroll == null) return false;
        var (min, max) = Bounds(item.Canvas, scroll.Owner);
        var c = item.Centre;
        var inside = c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y;
        if (inside) return false; // in view yet covered
        var top = TopHandler(item.Canvas, (min + max) / 2);
        return top != null && (top == scroll.Owner || top.IsChildOf(scroll.Owner));
    }

    private SceneObject? TopHandler(Canvas canvas, Vector2 layout)
    {
        var hits = Engine.UI.RaycastAll(canvas.LayoutToScreen(layout));
        return hits.Count > 0 ? UIEvents.HandlerObject(hits[0].Object) : null;
    }

    private static IFocusFollower? FollowerOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            foreach (var c in p.ComponentList)
                if (c is IFocusFollower f && c.Enabled && !c.IsDestroyed) return f;
        return null;
    }

    private static ScrollView? ScrollOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var s = p.GetComponent<ScrollView>();
            if (s != null && s.Content != null && (o == s.Content || o.IsChildOf(s.Content))) return s;
        }
        return null;
    }

    // ---------- reading order ----------

    // Siblings are read in rows, top to bottom and left to right, each subtree as one block, so a
    // group (a lesson's bubbles, a panel's row of cells) is read through before the next.
    private static List<Item> ReadingOrder(List<Item> items)
    {
        var paths = items.ToDictionary(i => i.Object, i => PathOf(i.Object));
        var ordered = new List<Item>(items.Count);
        Order(items, 0, paths, ordered);
        return ordered;
    }

    private static List<SceneObject> PathOf(SceneObject o)
    {
        var path = new List<SceneObject>();
        for (var p = o; p != null; p = p.Parent) path.Add(p);
        path.Reverse();
        return path;
    }

    private static void Order(List<Item> items, int depth, Dictionary<SceneObject, List<SceneObject>> paths, List<Item> ordered)
    {
        if (items.Count == 1) { ordered.Add(items[0]); return; }
        // the element that holds others comes before them
        foreach (var i in items)
            if (paths[i.Object].Count == depth) ordered.Add(i);
        var blocks = items.Where(i => paths[i.Object].Count > depth)
            .GroupBy(i => paths[i.Object][depth])
            .Select(g => (Items: g.ToList(), Min: g.Select(i => i.Min).Aggregate(Vector2.Min), Max: g.Select(i => i.Max).Aggregate(Vector2.Max)))
            .ToList();
        var remaining = blocks.OrderByDescending(b => b.Max.Y).ThenBy(b => b.Min.X).ToList();
        while (remaining.Count > 0)
        {
            var first = remaining[0];
            var row = remaining.Where(b => { var cy = (b.Min.Y + b.Max.Y) / 2; return cy >= first.Min.Y && cy <= first.Max.Y; }).ToList();
            if (!row.Contains(first)) row.Add(first);
            foreach (var b in row.OrderBy(b => b.Min.X)) Order(b.Items, depth + 1, paths, ordered);
            remaining.RemoveAll(row.Contains);
        }
    }

    // ---------- moving and pressing ----------

    private void Step(int direction, bool typing)
    {
        var items = Collect();
        if (items.Count == 0) { RingVisible = false; return; }
        var at = Focused == null ? -1 : items.FindIndex(i => i.Object == Focused);
        var next = at < 0 ? (direction > 0 ? 0 : items.Count - 1) : ((at + direction) % items.Count + items.Count) % items.Count;
        if (typing && Engine.UI.Focused != null) Engine.UI.Focus(null); // Tab leaves the text field
        MoveTo(items[next]);
    }

    private void Arrow(Vector2 dir)
    {
        var items = Collect();
        if (items.Count == 0) { RingVisible = false; return; }
        var current = Focused == null ? null : items.Cast<Item?>().FirstOrDefault(i => i!.Value.Object == Focused);
        if (current is not { } from)
        {
            MoveTo(items[0]);
            return;
        }
        var ortho = new Vector2(dir.Y, dir.X);
        Item? best = null;
        var bestScore = float.MaxValue;
        foreach (var i in items)
        {
            if (i.Object == from.Object) continue;
            var along = Vector2.Dot(i.Centre - from.Centre, dir);
            if (along <= 1f) continue;
            // the gap between the two boxes across the direction; boxes in line have none
            float lo1 = Vector2.Dot(from.Min, ortho), hi1 = Vector2.Dot(from.Max, ortho);
            float lo2 = Vector2.Dot(i.Min, ortho), hi2 = Vector2.Dot(i.Max, ortho);
            var gap = MathF.Max(0, MathF.Max(lo2 - hi1, lo1 - hi2));
            var offset = MathF.Abs(Vector2.Dot(i.Centre - from.Centre, ortho));
            var score = along + 2 * gap + 0.1f * offset;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        MoveTo(best ?? from); // nothing that way: the focus stays, shown
    }

    private void MoveTo(Item item)
    {
        Focused = item.Object;
        RingVisible = true;
        ScrollIntoView(item.Object);
        FollowerOf(item.Object)?.Follow(item.Object);
        var field = item.Object.GetComponent<InputField>();
        if (field != null && field.Enabled) Engine.UI.Focus(field); // tabbing into a text field gives it the keys
    }

    private static void ScrollIntoView(SceneObject o)
    {
        var scroll = ScrollOf(o);
        if (scroll == null) return;
        var m = Matrix4x4.Identity;
        for (var p = o; p != null && p != scroll.Owner; p = p.Parent) m *= p.LocalMatrix;
        var (x, y, w, h) = o.LocalRect;
        var bottom = Vector2.Transform(new Vector2(x, y), m).Y;
        var top = Vector2.Transform(new Vector2(x, y + h), m).Y;
        var (_, vy, _, vh) = scroll.Owner.LocalRect;
        const float margin = 16f;
        if (top > vy + vh) scroll.ScrollTo(scroll.Offset - (top - (vy + vh)) - margin);
        else if (bottom < vy) scroll.ScrollTo(scroll.Offset + (vy - bottom) + margin);
    }

    /// <summary>Presses the element as a tap at its centre would: down, up, then the click.</summary>
    private void Press(SceneObject o)
    {
        var item = Describe(o);
        if (item == null) return;
        var screen = item.Value.Canvas.LayoutToScreen(item.Value.Centre);
        var ev = new PointerEvent(screen, item.Value.Centre, Vector2.Zero, o) { PressPosition = screen };
        Engine.UI.Tap(o, ev);
    }

    // the focused element's own use of Left and Right (a slider), when it has one and can still be reached
    private IKeyAdjustable? Adjustable()
    {
        if (Focused == null || Describe(Focused) == null) return null;
        foreach (var c in Focused.ComponentList)
            if (c is IKeyAdjustable a && c.Enabled && !c.IsDestroyed) return a;
        return null;
    }

    // ---------- reading a long text ----------

    /// <summary>How far Up and Down scroll a text (layout units).</summary>
    public float ReadingStep { get; set; } = 120f;

    private void ScrollWithKeys(ScrollView view, InputState input)
    {
        if (input.KeyPressed(Key.Home)) view.GlideTo(0);
        else if (input.KeyPressed(Key.End)) view.GlideTo(view.MaxOffset);
        else view.GlideTo(view.TargetOffset + (input.KeyPressed(Key.Down) ? ReadingStep : -ReadingStep));
    }

    // The topmost scroll view a tap at its centre reaches whose content has nothing to press (a text
    // to read): the up and down keys scroll it, as in any reader, rather than look for a button.
    private ScrollView? ReadingView()
    {
        ScrollView? found = null;
        foreach (var canvas in Engine.UI.Canvases)
            if (canvas.IsActiveAndEnabled && canvas.Owner != _ringRoot) FindReading(canvas.Owner, canvas, ref found);
        return found;
    }

    private void FindReading(SceneObject o, Canvas canvas, ref ScrollView? found)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && (!group.BlocksRaycasts || !group.Interactable || group.Alpha <= 0)) return;
        if (o.GetComponent<ScrollView>() is { Enabled: true, Content: { } content } view && view.MaxOffset > 0 && !HoldsClickable(content))
        {
            var (min, max) = Bounds(canvas, o);
            var top = TopHandler(canvas, (min + max) / 2);
            if (top == o || (top != null && top.IsChildOf(o))) found = view;
        }
        foreach (var c in o.ChildList) FindReading(c, canvas, ref found);
    }

    private static bool HoldsClickable(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        if (IsClickable(o)) return true;
        foreach (var c in o.ChildList)
            if (HoldsClickable(c)) return true;
        return false;
    }

    // ---------- the ring ----------

    private void PlaceRing()
    {
        if (!RingVisible || Focused == null)
        {
            _ringRoot?.SetActive(false);
            return;
        }
        var item = Describe(Focused);
        if (item == null)
        {
            _ringRoot?.SetActive(false);
            return;
        }
        EnsureRing();
        _ringRoot!.SetActive(true);
        var (o, _, min, max) = item.Value;
        var size = max - min;
        var scale = o.Size.X > 0 ? size.X / o.Size.X : 1f;
        var image = o.GetComponent<Image>();
        var radius = image == null ? 12f
            : image.Shape == ImageShape.Ellipse ? MathF.Min(size.X, size.Y) / 2
            : image.Shape == ImageShape.Rounded ? image.EffectiveRadius * scale
            : 6f;
        var ringObj = _ring!.Owner;
        ringObj.LocalPosition = new Vector3((min + max) / 2, 0);
        ringObj.Size = size + new Vector2(2 * (RingGap + RingWidth));
        _ring.CornerRadius = radius + RingGap + RingWidth;
        _ring.BorderColor = RingColor;
        _ring.BorderWidth = RingWidth;
    }

    private void EnsureRing()
    {
        if (_ringRoot != null && _ringRoot.IsAlive) return;
        _ringRoot = new SceneObject(Engine, "KeyboardFocusRing") { KeepAlive = true, Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        _ringRoot.AddComponent<Canvas>().SortOrder = RingSortOrder;
        var ring = new SceneObject(Engine, "ring", _ringRoot);
        _ring = ring.AddComponent<Image>();
        _ring.Shape = ImageShape.Rounded;
        _ring.Color = Rgba.Clear;
        _ring.RaycastTarget = false;
    }

    protected override void OnDestroy()
    {
        if (_ringRoot != null && _ringRoot.IsAlive) _ringRoot.Destroy();
    }
}

/// <summary>
/// A component over elements whose view pans rather than scrolls in a list (a map): told when the
/// keys move to one of them, it brings that one into view where it is not, and with it the next
/// ones beyond the screen's edge, so the keys reach every element one at a time.
/// </summary>
public interface IFocusFollower
{
    /// <summary>The keys moved to this element of the follower's subtree.</summary>
    void Follow(SceneObject element);
}
