namespace Literacy.Platform;

/// <summary>
/// The pace of a window left alone. While nothing but idle motion plays (a hovering animal, a
/// drifting cloud: motion the app runs every frame by itself) and nothing else happens for a
/// moment — no input, no tween (every glide, flight and opening is one), the window's size
/// unchanged — only every other frame is drawn, which halves what painting costs while a child
/// looks at a screen without touching it. The frames still run at the full rate: input is read
/// every frame, and the first frame that has any is drawn at once, so a tap is answered as fast
/// as ever, and so is the motion it starts.
/// </summary>
internal sealed class IdlePace
{
    /// <summary>How long nothing must happen before frames are drawn at the lower pace.</summary>
    public const double QuietSeconds = 0.5;

    /// <summary>At the lower pace one frame in this many is drawn.</summary>
    public const int DrawEvery = 2;

    private double _activeAt = double.NegativeInfinity;
    private bool _started;
    private int _undrawn;
    private (int W, int H) _size;

    /// <summary>Frames drawn at the lower pace and frames left undrawn by it, so far.</summary>
    public long IdleDrawn { get; private set; }
    public long Skipped { get; private set; }

    /// <summary>Whether the frame just run, at <paramref name="now"/> seconds, is to be drawn.</summary>
    public bool Draws(Engine engine, double now)
    {
        if (Active(engine)) _activeAt = now;
        if (now - _activeAt < QuietSeconds)
        {
            _undrawn = 0;
            return true;
        }
        if (++_undrawn >= DrawEvery)
        {
            _undrawn = 0;
            IdleDrawn++;
            return true;
        }
        Skipped++;
        return false;
    }

    private bool Active(Engine engine)
    {
        var size = (engine.Backend.ScreenWidth, engine.Backend.ScreenHeight);
        var resized = !_started || size != _size;
        _started = true;
        _size = size;
        return resized || engine.Tweens.Count > 0 || HasInput(engine.Input);
    }

    private static bool HasInput(InputState input)
    {
        return input.PointerHeld || input.PointerPressed || input.PointerReleased || input.PointerDelta != System.Numerics.Vector2.Zero
            || input.WheelDelta != 0 || input.TypedText.Length > 0 || input.TouchCount > 0 || input.AnyKeyPressed;
    }
}
