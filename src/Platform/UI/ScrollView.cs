using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A vertical scroll view: the content moves under a finger or the mouse dragging anywhere in the
/// view, keeps gliding after a fling and slows down, follows the mouse wheel, and is clipped to
/// the view. Put it on the view object (with a <see cref="ClipRect"/> and a graphic that takes hits,
/// as <see cref="Create"/> builds); the content's top rests at the view's top at offset 0.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    /// <summary>The moving part; its rect height is the scrollable height.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>How far the content is scrolled up from its rest (layout units, 0 to <see cref="MaxOffset"/>).</summary>
    public float Offset { get; private set; }

    /// <summary>Speed of the glide after a fling, layout units per second (positive moves the content up).</summary>
    public float Velocity { get; private set; }

    /// <summary>Fraction of the glide's speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    public bool IsDragging { get; private set; }

    public float ViewHeight => Owner.Size.Y;
    public float ContentHeight => Content?.Size.Y ?? 0f;
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    private float _lastPointerY;
    private bool _movedThisFrame;
    private float? _wheelTarget;

    /// <summary>Builds a view of the given size under parent: clip, hit area, scroll view, content and thumb.</summary>
    public static ScrollView Create(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var view = new SceneObject(parent.Engine, name, parent) { Size = size, LocalPosition = new Vector3(position, 0) };
        view.AddComponent<ClipRect>();
        view.AddComponent<TouchBlocker>();
        var scroll = view.AddComponent<ScrollView>();
        var content = new SceneObject(parent.Engine, "content", view) { Size = new Vector2(size.X, 0), Pivot = new Vector2(0.5f, 1f) };
        scroll.Content = content;
        var thumb = new SceneObject(parent.Engine, "scrollThumb", view) { Size = size };
        thumb.AddComponent<ScrollThumb>();
        scroll.ScrollTo(0);
        return scroll;
    }

    /// <summary>Jumps to an offset (clamped) and stops any glide.</summary>
    public void ScrollTo(float offset)
    {
        Velocity = 0;
        _wheelTarget = null;
        SetOffset(offset);
    }

    private void SetOffset(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        Place();
    }

    // Puts the content's top edge Offset units above the view's top edge.
    private void Place()
    {
        if (Content == null) return;
        var (_, vy, _, vh) = Owner.LocalRect;
        var (_, cy, _, ch) = Content.LocalRect;
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(p.X, vy + vh - (cy + ch) + Offset, p.Z);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        Velocity = 0;
        _wheelTarget = null;
        // from where the finger went down, so the content moves exactly as far as the finger
        _lastPointerY = LocalPointerY(e.PressPosition);
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging) return;
        var y = LocalPointerY(e.ScreenPosition);
        var delta = y - _lastPointerY;
        _lastPointerY = y;
        SetOffset(Offset + delta);
        var dt = Time.Delta > 0 ? Time.Delta : 1f / 60f;
        // smoothed, so the fling speed follows the last few moves rather than one jittery frame
        Velocity = Lerp(Velocity, delta / dt, MathF.Min(1f, dt * 10f));
        _movedThisFrame = true;
    }

    public void OnEndDrag(PointerEvent e)
    {
        IsDragging = false;
        // a slow lift is a placement, not a fling
        if (MathF.Abs(Velocity) < 60f || Offset <= 0 || Offset >= MaxOffset) Velocity = 0;
    }

    public void OnScroll(PointerEvent e, float notches)
    {
        if (IsDragging) return;
        // turning the wheel up shows what is above: the content moves down
        GlideTo((_wheelTarget ?? Offset) - notches * WheelStep);
    }

    /// <summary>Where the view is going (the offset it glides to, or where it is).</summary>
    public float TargetOffset => _wheelTarget ?? Offset;

    /// <summary>Glides to an offset (clamped), as the wheel does.</summary>
    public void GlideTo(float offset)
    {
        Velocity = 0;
        _wheelTarget = Math.Clamp(offset, 0f, MaxOffset);
    }

    protected override void Update()
    {
        var dt = Time.Delta;
        if (IsDragging)
        {
            // a finger held still before lifting should not fling
            if (!_movedThisFrame) Velocity = Lerp(Velocity, 0, MathF.Min(1f, dt * 10f));
            _movedThisFrame = false;
        }
        else if (_wheelTarget is float target)
        {
            var next = Lerp(Offset, target, MathF.Min(1f, dt * 18f));
            if (MathF.Abs(target - next) < 0.5f) { next = target; _wheelTarget = null; }
            SetOffset(next);
        }
        else if (Velocity != 0)
        {
            SetOffset(Offset + Velocity * dt);
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 5f || Offset <= 0 || Offset >= MaxOffset) Velocity = 0;
        }
    }

    // The content may have grown or shrunk (rows hidden or added): stay in range and in place.
    protected override void LateUpdate()
    {
        if (Offset > MaxOffset) Offset = MaxOffset;
        Place();
    }

    // The pointer's height in the view's own units, so a scaled view scrolls with the finger.
    private float LocalPointerY(Vector2 screen)
    {
        var canvas = FindCanvas();
        if (canvas == null) return screen.Y;
        var layout = canvas.ScreenToLayout(screen);
        if (!Matrix4x4.Invert(canvas.RelativeMatrix(Owner), out var inv)) return layout.Y;
        return Vector2.Transform(layout, inv).Y;
    }

    private Canvas? FindCanvas()
    {
        for (var o = Owner; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A slim rounded thumb at the right edge of its parent scroll view, shown when there is more to see.</summary>
public sealed class ScrollThumb : Graphic
{
    public ScrollThumb()
    {
        RaycastTarget = false;
        Color = new Rgba(0.23f, 0.23f, 0.31f, 0.28f);
    }

    public float Width { get; set; } = 12f;
    public float Inset { get; set; } = 10f;

    public override void Draw(IUIPainter p, float alpha)
    {
        var view = Owner.Parent?.GetComponent<ScrollView>();
        if (view == null || view.MaxOffset <= 0 || view.ContentHeight <= 0) return;
        var (x, y, w, h) = Owner.LocalRect;
        var track = h - 2 * Inset;
        var thumb = MathF.Max(60f, track * view.ViewHeight / view.ContentHeight);
        var top = y + h - Inset - (track - thumb) * (view.Offset / view.MaxOffset);
        p.FillRoundedRect(x + w - Inset - Width, top - thumb, Width, thumb, Width / 2, Tint(alpha));
    }
}
