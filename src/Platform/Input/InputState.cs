using System.Numerics;

namespace Literacy.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>One reading of the pointing devices, taken by the backend (or a test) for a frame.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down);

/// <summary>A press (Down) or release of the primary button as the window system delivered it, where it happened.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// Touches and the pointer. Screen points are pixels of the game viewport with the origin at the
/// bottom left, y up. The mouse acts as one finger (id 0) while its button is held.
///
/// Presses and releases are queued and applied one per frame, so edges that reach the app
/// together (a quick click, a touchpad tap, a double tap on a slow frame) still show as a press
/// in one frame and the release in the next, in the order they happened. Key presses are queued
/// the same way: a key pressed twice between two frames counts in two frames.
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
    private readonly Queue<PointerEdge> _edges = new();
    private bool _queuedDown; // the held state once every queued edge is applied
    private readonly Queue<Key> _keyQueue = new();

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
    public bool AnyKeyPressed => _keysPressed.Count > 0;

    // ---------- test and headless injection ----------

    /// <summary>Sets the pointer for the next frame (position in screen pixels, bottom-left origin).</summary>
    public void SetPointer(Vector2 position, bool down) => _injected = new PointerSample(position, down);

    /// <summary>Queues presses and releases as a window system would deliver them, several between two frames.</summary>
    public void InjectEdges(params PointerEdge[] edges)
    {
        foreach (var e in edges)
        {
            QueueEdge(e);
            _injected = new PointerSample(e.Position, e.Down);
        }
    }

    public void TypeText(string text) => _injectedText += text;
    public void PressKey(Key key) => _injectedKeys.Add(key);

    /// <summary>Turns the mouse wheel by this many notches in the next frame (positive scrolls up).</summary>
    public void TurnWheel(float notches) => _injectedWheel += notches;

    internal bool HasInjected => _injected != null || _injectedText.Length > 0 || _injectedKeys.Count > 0 || _injectedWheel != 0;

    /// <summary>Applies what was injected (headless backend).</summary>
    internal void ApplyInjected()
    {
        var sample = _injected ?? new PointerSample(PointerPosition, _queuedDown);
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
        if (mouse.Down != _queuedDown) QueueEdge(new PointerEdge(mouse.Down, mouse.Position));
        ApplyFrame(mouse.Position, touches, typed, keys);
    }

    /// <summary>
    /// Updates from the edges the window system delivered since the last frame, in order, and the
    /// pointer's position now. At most one edge takes effect per frame; the rest wait their turn.
    /// </summary>
    public void ApplyEdges(Vector2 position, IEnumerable<PointerEdge> edges, string typed, IEnumerable<Key> keys)
    {
        foreach (var e in edges) QueueEdge(e);
        ApplyFrame(position, null, typed, keys);
    }

    private void QueueEdge(PointerEdge e)
    {
        if (e.Down == _queuedDown) return; // a repeat of the state already queued carries no edge
        _edges.Enqueue(e);
        _queuedDown = e.Down;
    }

    private void ApplyFrame(Vector2 position, IReadOnlyList<(int Id, Vector2 Position)>? touches, string typed, IEnumerable<Key> keys)
    {
        var mouse = new PointerSample(position, PointerHeld);
        if (_edges.TryDequeue(out var edge)) mouse = new PointerSample(edge.Position, edge.Down);
        foreach (var k in keys) _keyQueue.Enqueue(k);
        _touches.Clear();
        WheelDelta = 0;
        var prevHeld = PointerHeld;
        var prevPos = PointerPosition;
        TypedText = typed;
        _keysPressed.Clear();
        // a key pressed again before the frame took the first press waits for the next frame
        while (_keyQueue.TryPeek(out var k) && _keysPressed.Add(k)) _keyQueue.Dequeue();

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

/// <summary>Keys the app reads; BackTab is Tab with Shift held.</summary>
public enum Key { Backspace, Enter, Escape, Left, Right, Tab, Delete, Home, End, Up, Down, Space, BackTab }
