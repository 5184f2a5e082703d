using System.Numerics;

namespace Literacy.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>One reading of the pointing devices, taken by the backend (or a test) for a frame.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down);

/// <summary>
/// Touches and the pointer. Screen points are pixels of the game viewport with the origin at the
/// bottom left, y up. The mouse acts as one finger (id 0) while its button is held.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _last = new();
    private PointerSample? _injected;
    private readonly List<PointerSample[]> _injectedFingers = new();
    private string _injectedText = "";
    private readonly HashSet<Key> _injectedKeys = new();
    private float _injectedWheel;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>The primary button (or first finger) is held.</summary>
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse-wheel movement this frame, in notches; positive when the wheel turns away from the user (scroll up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";
    private readonly HashSet<Key> _keysPressed = new();
    public bool KeyPressed(Key key) => _keysPressed.Contains(key);

    // ---------- test and headless injection ----------

    /// <summary>Sets the pointer for the next frame (position in screen pixels, bottom-left origin).</summary>
    public void SetPointer(Vector2 position, bool down) => _injected = new PointerSample(position, down);

    public void TypeText(string text) => _injectedText += text;
    public void PressKey(Key key) => _injectedKeys.Add(key);

    /// <summary>Turns the mouse wheel by this many notches in the next frame (positive scrolls up).</summary>
    public void TurnWheel(float notches) => _injectedWheel += notches;

    internal bool HasInjected => _injected != null || _injectedText.Length > 0 || _injectedKeys.Count > 0 || _injectedWheel != 0;

    /// <summary>Applies what was injected (headless backend).</summary>
    internal void ApplyInjected()
    {
        var sample = _injected ?? new PointerSample(PointerPosition, PointerHeld);
        Apply(sample, null, _injectedText, _injectedKeys);
        WheelDelta = _injectedWheel;
        _injectedText = "";
        _injectedKeys.Clear();
        _injectedWheel = 0;
    }

    /// <summary>
    /// Updates from a reading. When real touches are given they become the touch list and the first
    /// one drives the pointer; otherwise the mouse is finger 0 while held.
    /// </summary>
    public void Apply(PointerSample mouse, IReadOnlyList<(int Id, Vector2 Position)>? touches, string typed, IEnumerable<Key> keys)
    {
        _touches.Clear();
        WheelDelta = 0;
        var prevHeld = PointerHeld;
        var prevPos = PointerPosition;
        TypedText = typed;
        _keysPressed.Clear();
        foreach (var k in keys) _keysPressed.Add(k);

        if (touches != null && touches.Count > 0)
        {
            var seen = new HashSet<int>();
            foreach (var (id, pos) in touches)
            {
                seen.Add(id);
                if (_last.TryGetValue(id, out var lp))
                    _touches.Add(new Touch(id, pos, pos - lp, pos == lp ? TouchPhase.Stationary : TouchPhase.Moved));
                else
                    _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
                _last[id] = pos;
            }
            foreach (var id in _last.Keys.ToArray())
                if (!seen.Contains(id)) { _touches.Add(new Touch(id, _last[id], Vector2.Zero, TouchPhase.Ended)); _last.Remove(id); }
            PointerPosition = touches[0].Position;
            PointerHeld = true;
        }
        else
        {
            PointerPosition = mouse.Position;
            PointerHeld = mouse.Down;
            if (mouse.Down)
            {
                if (_last.TryGetValue(0, out var lp))
                    _touches.Add(new Touch(0, mouse.Position, mouse.Position - lp, mouse.Position == lp ? TouchPhase.Stationary : TouchPhase.Moved));
                else
                    _touches.Add(new Touch(0, mouse.Position, Vector2.Zero, TouchPhase.Began));
                _last.Clear();
                _last[0] = mouse.Position;
            }
            else if (_last.Count > 0)
            {
                foreach (var (id, lp) in _last) _touches.Add(new Touch(id, mouse.Position, mouse.Position - lp, TouchPhase.Ended));
                _last.Clear();
            }
        }
        PointerDelta = PointerPosition - prevPos;
        PointerPressed = PointerHeld && !prevHeld;
        PointerReleased = !PointerHeld && prevHeld;
    }

    /// <summary>Sets this frame's wheel movement from the device (after Apply, which clears it).</summary>
    public void ApplyWheel(float notches) => WheelDelta = notches;
}

public enum Key { Backspace, Enter, Escape, Left, Right, Tab, Delete, Home, End }
