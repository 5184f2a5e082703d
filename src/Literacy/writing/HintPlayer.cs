using System.Numerics;
using Framework.CharacterWriter;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// What the writing surface shows a child whose stroke did not count: the miss (a sound, the stroke
/// in the miss colour, the start disc going back and shaking), the stroke demonstrated by the brush
/// after two misses, and, when writing from memory, the ink shaken away and the outline shown for a
/// moment. It paints and animates; the tracing component decides when, and owns the timers.
/// </summary>
public sealed class HintPlayer
{
    public const string MissClip = "Sounds/writing/miss";
    /// <summary>How long the hint's ink takes to fade back.</summary>
    public const float FadeSeconds = 0.4f;
    /// <summary>How long a miss shows: the stroke in the miss colour, the start disc going back to its place and shaking.</summary>
    public const float MissSeconds = 0.8f;
    /// <summary>How far the disc shakes to either side after a miss, in frame units.</summary>
    public const float MissShake = 14f;
    /// <summary>Ticks the demonstration holds at the stroke's end before its ink fades.</summary>
    private const int HoldTicks = 4;

    private readonly SceneObject _host;
    private readonly Draw _brush;
    private readonly MeshGraphic _outline;
    private readonly SceneObject _start;
    private readonly Rgba _missColor;
    private readonly Action _showOutline;
    private AudioPlayer? _effects;
    // the outline's own colour, to come back to after a miss
    private Rgba? _outlineColor;
    private int _step;

    /// <param name="host">The surface's node, which plays the miss sound.</param>
    /// <param name="showOutline">Shows the current stroke's outline and lets the paint show inside it.</param>
    public HintPlayer(SceneObject host, Draw brush, MeshGraphic outline, SceneObject start, Rgba missColor, Action showOutline)
    {
        _host = host;
        _brush = brush;
        _outline = outline;
        _start = start;
        _missColor = missColor;
        _showOutline = showOutline;
    }

    /// <summary>The stroke's demonstration is playing after two misses.</summary>
    public bool Playing { get; private set; }

    /// <summary>A miss is showing (until the stroke is ready again).</summary>
    public bool ShowingMiss { get; private set; }

    /// <summary>The stroke's outline is showing after a second miss from memory.</summary>
    public bool OutlineShown { get; private set; }

    private SceneObject? Disc => _start.FindChild("disc");

    public void PlayMissSound()
    {
        _effects ??= _host.AddComponent<AudioPlayer>();
        _effects.Play(_host.Engine.Resources.LoadAudioClip(MissClip));
    }

    /// <summary>Whatever a hint or miss of the character before left: stopped, ink at full strength.</summary>
    public void Reset()
    {
        Playing = false;
        _brush.Owner.KillTweens();
        _brush.rawImage.Alpha = 1f;
        EndMissLook();
    }

    /// <summary>
    /// A miss made plain without sound: the green ink goes at once and the stroke shows in the miss
    /// colour (its outline already shown, the paint bounded by nothing), while the start disc goes
    /// back from where the finger left it to <paramref name="to"/> and shakes; then the outline takes
    /// its own colour again and <paramref name="then"/> runs.
    /// </summary>
    public void ShowMiss(Vector3 to, Action then)
    {
        _brush.Owner.KillTweens();
        _brush.Clear();
        _brush.rawImage.Alpha = 1f;
        _showOutline();
        _brush.rawImage.Mask = Mesh2D.Empty;
        var rest = _outlineColor ??= _outline.Color;
        _outline.Color = _missColor;
        ShowingMiss = true;
        var from = _start.LocalPosition;
        var disc = Disc;
        var t = 0f;
        _outline.Owner.KillTweens();
        _outline.Owner.TweenFloat(() => t, v =>
        {
            t = v;
            // back in the first 40%, then a shake that dies away; the colour holds, then eases back
            var back = Math.Min(1f, v / 0.4f);
            _start.LocalPosition = Vector3.Lerp(from, to, Easing.Evaluate(Ease.OutQuad, back));
            var shake = Math.Max(0f, (v - 0.4f) / 0.6f);
            if (disc != null) disc.LocalPosition = new Vector3(MissShake * MathF.Sin(shake * 3 * 2 * MathF.PI) * (1 - shake), 0, 0);
            _outline.Color = Rgba.Lerp(_missColor, rest, Math.Max(0f, (v - 0.6f) / 0.4f));
        }, 1f, MissSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            EndMissLook();
            then();
        });
    }

    // the outline in its own colour and the disc in its place again
    private void EndMissLook()
    {
        _outline.Owner.KillTweens();
        if (_outlineColor is { } rest) _outline.Color = rest;
        var disc = Disc;
        if (disc != null) disc.LocalPosition = Vector3.Zero;
        ShowingMiss = false;
    }

    /// <summary>Starts the demonstration of a stroke; false when it has no line to show.</summary>
    public bool Start(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) return false;
        Playing = true;
        _step = 0;
        return true;
    }

    /// <summary>
    /// One tick of the demonstration: outline and brush at the start, then one point every tick with
    /// the start disc leading the brush, a short hold, and the ink fades before <paramref name="done"/>
    /// runs. True on the tick that ends it, when its timer should stop.
    /// </summary>
    public bool Tick(IReadOnlyList<Vector3> points, Action done)
    {
        var n = points.Count;
        var i = _step++;
        if (i == 0)
        {
            _brush.Clear();
            _showOutline();
            if (n > 0) _brush.StartWrite(points[0]);
        }
        else if (i < n)
        {
            _brush.WritingAuto(points[i]);
            // the start disc leads the brush, as a finger would
            _start.LocalPosition = points[i];
        }
        else if (i == n + HoldTicks)
        {
            FadeInk(() =>
            {
                done();
                Playing = false;
            });
            return true;
        }
        return false;
    }

    /// <summary>The paint fades back to nothing, then is cleared and shown again at full strength.</summary>
    private void FadeInk(Action then)
    {
        var raw = _brush.rawImage;
        _brush.Owner.KillTweens();
        _brush.Owner.TweenFloat(() => raw.Alpha, a => raw.Alpha = a, 0f, FadeSeconds).OnComplete(() =>
        {
            _brush.Clear();
            raw.Alpha = 1f;
            then();
        });
    }

    // ---- writing from memory ----

    /// <summary>A new character from memory: no outline showing, in its own colour; the paint in its place.</summary>
    public void ResetMemory()
    {
        _outline.Owner.KillTweens();
        if (_outlineColor is { } rest) _outline.Color = rest;
        _brush.Owner.LocalPosition = Vector3.Zero;
        OutlineShown = false;
    }

    /// <summary>A miss without its outline: the child's ink shakes side to side and fades, then the grid is empty again.</summary>
    public void ShakeInkAway(Action then)
    {
        var paint = _brush.Owner;
        var raw = _brush.rawImage;
        paint.KillTweens();
        ShowingMiss = true;
        var t = 0f;
        paint.TweenFloat(() => t, v =>
        {
            t = v;
            paint.LocalPosition = new Vector3(MissShake * 2 * MathF.Sin(v * 3 * 2 * MathF.PI) * (1 - v), 0, 0);
            raw.Alpha = 1f - Math.Max(0f, (v - 0.4f) / 0.6f);
        }, 1f, MissSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            _brush.Clear();
            raw.Alpha = 1f;
            paint.LocalPosition = Vector3.Zero;
            ShowingMiss = false;
            then();
        });
    }

    /// <summary>The stroke's outline shown in its own colour; the tracing component fades it after a while.</summary>
    public void ShowOutline(Mesh2D mesh)
    {
        _outline.Owner.KillTweens();
        var rest = _outlineColor ??= _outline.Color;
        _outline.Color = rest;
        _outline.SetMesh(mesh);
        OutlineShown = true;
    }

    /// <summary>The outline fades back to nothing, then is gone.</summary>
    public void FadeOutline(Action gone)
    {
        var rest = _outlineColor ?? _outline.Color;
        var a = 1f;
        _outline.Owner.KillTweens();
        _outline.Owner.TweenFloat(() => a, v =>
        {
            a = v;
            _outline.Color = rest.WithAlpha(rest.A * v);
        }, 0f, FadeSeconds).OnComplete(gone);
    }

    /// <summary>The outline gone at once, its colour its own again.</summary>
    public void HideOutline()
    {
        _outline.Owner.KillTweens();
        _outline.SetMesh(Mesh2D.Empty);
        if (_outlineColor is { } rest) _outline.Color = rest;
        OutlineShown = false;
    }

    /// <summary>Paint taken back for the brush to draw a stroke for the child: nothing painted, full strength, in place.</summary>
    public void ClearForBrush()
    {
        _brush.Owner.KillTweens();
        _brush.Clear();
        _brush.rawImage.Alpha = 1f;
        _brush.Owner.LocalPosition = Vector3.Zero;
    }
}
