namespace Literacy.Platform;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>Receives mouse-wheel turns over the element (notches; positive scrolls up).</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e, float notches); }

/// <summary>A pointer event: where (screen pixels and layout units) and what was pressed.</summary>
public sealed record PointerEvent(System.Numerics.Vector2 ScreenPosition, System.Numerics.Vector2 LayoutPosition, System.Numerics.Vector2 Delta, SceneObject? PressTarget)
{
    /// <summary>Where the press that this event belongs to began (screen pixels).</summary>
    public System.Numerics.Vector2 PressPosition { get; init; }
}

/// <summary>
/// A clickable element. A click counts when the release ends inside the element that took the press.
/// While held it shrinks a little, so every tap answers at once.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;
    public float PressScale { get; set; } = 0.94f;
    public int ClickCount { get; private set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable) Owner.VisualScale = PressScale;
    }

    public void OnPointerUp(PointerEvent e) => Owner.VisualScale = 1f;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Click();
    }

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click()
    {
        ClickCount++;
        foreach (var l in _listeners.ToArray()) Engine.Faults.Run(this, "click listener", l);
    }

    protected override void OnDisable() => Owner.VisualScale = 1f;
}

public enum InputContent { Standard, Digits, Password }

/// <summary>A one-line text field: focus by tap, type, Backspace deletes, Enter submits.</summary>
public sealed class InputField : Component, IPointerClickHandler
{
    public string Value { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public InputContent ContentType { get; set; }
    public bool IsFocused => Engine.UI.Focused == this;
    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    /// <summary>The label that shows the value (or placeholder).</summary>
    public Text? Label { get; set; }
    public Rgba PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.65f);
    public Rgba TextColor { get; set; } = Rgba.Hex("#3B3B4F");

    public void OnPointerClick(PointerEvent e) => Engine.UI.Focus(this);

    protected override void Update()
    {
        if (IsFocused)
        {
            var input = Engine.Input;
            var changed = false;
            foreach (var ch in input.TypedText)
            {
                if (Value.Length >= MaxLength || char.IsControl(ch)) continue;
                if (ContentType == InputContent.Digits && !char.IsDigit(ch)) continue;
                Value += ch;
                changed = true;
            }
            if (input.KeyPressed(Key.Backspace) && Value.Length > 0) { Value = Value[..^1]; changed = true; }
            if (changed) Changed?.Invoke(Value);
            if (input.KeyPressed(Key.Enter)) Submitted?.Invoke(Value);
            if (input.KeyPressed(Key.Escape)) Engine.UI.Focus(null);
        }
        if (Label != null)
        {
            var shown = ContentType == InputContent.Password ? new string('•', Value.Length) : Value;
            var caret = IsFocused && (Time.Total % 1.0) < 0.5 ? "|" : "";
            Label.Content = Value.Length == 0 && !IsFocused ? Placeholder : shown + caret;
            Label.Color = Value.Length == 0 && !IsFocused ? PlaceholderColor : TextColor;
        }
    }

    protected override void OnDisable()
    {
        if (IsFocused) Engine.UI.Focus(null);
    }
}
