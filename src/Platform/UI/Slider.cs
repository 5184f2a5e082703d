using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A horizontal slider over its object's rect: a press anywhere on it sets the value under the
/// pointer, a drag follows the pointer, and with the keyboard focus on it Left and Right move the
/// value a key step. The value is a whole number from <see cref="Min"/> to <see cref="Max"/> in
/// steps of <see cref="Step"/>; <see cref="Changed"/> hears every change (once per step, however
/// fine the drag) and <see cref="Settled"/> the value a press, drag or key leaves it at. The
/// fill and knob, when set, are placed to show the value; the rect is the touch area.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IKeyAdjustable
{
    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public int Step { get; set; } = 1;
    /// <summary>How far Left and Right move the value.</summary>
    public int KeyStep { get; set; } = 10;

    /// <summary>The part that grows from the left edge to the value (its pivot at its left), if any.</summary>
    public SceneObject? Fill { get; set; }
    /// <summary>The handle that sits at the value, if any.</summary>
    public SceneObject? Knob { get; set; }
    /// <summary>The width the fill and knob travel over (layout units); the rect's width when 0.</summary>
    public float TrackWidth { get; set; }

    public event Action<int>? Changed;
    public event Action<int>? Settled;

    public int Value { get; private set; }
    public bool IsDragging { get; private set; }

    private float Track => TrackWidth > 0 ? TrackWidth : Owner.Size.X;

    /// <summary>Sets the value (snapped and clamped) without telling the listeners, as when a panel shows a stored setting.</summary>
    public void SetValueWithoutNotify(int value)
    {
        Value = Snap(value);
        Place();
    }

    public void OnPointerDown(PointerEvent e) => SetFrom(e.ScreenPosition);

    public void OnBeginDrag(PointerEvent e)
    {
        IsDragging = true;
        SetFrom(e.ScreenPosition);
    }

    public void OnDrag(PointerEvent e) => SetFrom(e.ScreenPosition);

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    // the press, the drag and the keys all end in a release or a key: that is when the value settles
    public void OnPointerUp(PointerEvent e) => Settled?.Invoke(Value);

    // a click (or the keyboard's Enter) changes nothing more: the press already took the value
    public void OnPointerClick(PointerEvent e) { }

    public bool Adjust(int direction)
    {
        Set(Value + Math.Sign(direction) * KeyStep);
        Settled?.Invoke(Value);
        return true;
    }

    private void SetFrom(Vector2 screen)
    {
        if (LocalX(screen) is not float x) return;
        var t = Math.Clamp((x + Track / 2) / Track, 0f, 1f);
        Set((int)MathF.Round(Min + t * (Max - Min)));
    }

    private void Set(int value)
    {
        var snapped = Snap(value);
        if (snapped == Value) return;
        Value = snapped;
        Place();
        Changed?.Invoke(Value);
    }

    private int Snap(int value)
    {
        var step = Math.Max(1, Step);
        var v = Min + (int)MathF.Round((Math.Clamp(value, Min, Max) - Min) / (float)step) * step;
        return Math.Clamp(v, Min, Max);
    }

    private void Place()
    {
        var t = Max > Min ? (Value - Min) / (float)(Max - Min) : 0f;
        if (Fill != null)
        {
            Fill.SetActive(t > 0);
            Fill.Size = new Vector2(Track * t, Fill.Size.Y);
        }
        if (Knob != null)
        {
            var p = Knob.LocalPosition;
            Knob.LocalPosition = new Vector3(-Track / 2 + Track * t, p.Y, p.Z);
        }
    }

    // the pointer's x in the slider's own units, its centre at 0
    private float? LocalX(Vector2 screen)
    {
        Canvas? canvas = null;
        for (var o = Owner; o != null && canvas == null; o = o.Parent) canvas = o.GetComponent<Canvas>();
        if (canvas == null || !Matrix4x4.Invert(canvas.RelativeMatrix(Owner), out var inv)) return null;
        var layout = canvas.ScreenToLayout(screen);
        var (x, _, w, _) = Owner.LocalRect;
        return Vector2.Transform(layout, inv).X - (x + w / 2);
    }
}

/// <summary>An element whose value the keyboard moves while it has the focus (Left and Right), instead of moving the focus.</summary>
public interface IKeyAdjustable
{
    /// <summary>Moves the value one key step in direction (−1 left, +1 right); false when the key should move the focus after all.</summary>
    bool Adjust(int direction);
}
