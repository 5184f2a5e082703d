using System.Diagnostics;
using System.Numerics;
namespace Literacy.Platform;

/// <summary>
/// Which frames a screenshot run or a frame dump draws. Such runs step a fixed 1/60 s a frame, so
/// a kept frame shows the same whether or not the frames before it were drawn, except for what
/// drawing leaves behind: the sky, whose picture the window keeps per camera and redraws only when
/// the world renderer finds it due (the view turned, 0.2 s passed) or its size changed; and the
/// text atlases, where a glyph's place (and so, by a rounding, a pixel of its edge) follows the
/// order glyphs were first drawn in. The frames where a sky is redrawn or a glyph (character,
/// weight, pixel size) is drawn for the first time are drawn as well, judged by the engine's own
/// renderers run with painters that only take note; so are the frames up to the last scripted
/// window change (the window counts drawn frames to know when they are due) and a few after it,
/// while the window system reports the new size. Every other frame is stepped without drawing; it
/// keeps real time only while background work (downloads, an SDK's start) may report
/// back, so that work lands about where it would land with every frame drawn.
/// </summary>
internal sealed class FrameDrawPlan
{
    private const int FramesAfterWindowChanges = 15;

    private readonly SkyProbe _sky = new();
    private readonly GlyphProbe _glyphs = new();
    private readonly int _keepFrom;
    private readonly int _drawAllUntil;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextAt;

    private readonly Func<Engine, bool> _backgroundWorkOut;

    private FrameDrawPlan(int keepFrom, int drawAllUntil, Func<Engine, bool> backgroundWorkOut)
    {
        _keepFrom = keepFrom;
        _drawAllUntil = drawAllUntil;
        _backgroundWorkOut = backgroundWorkOut;
    }

    /// <summary>The plan for a run that keeps only some frames (a screenshot, a frame dump), else null: every frame is drawn.</summary>
    public static FrameDrawPlan? For(HostOptions options, RaylibBackend? window)
    {
        if (window == null) return null;
        int keepFrom;
        if (options.DumpFrames != null) keepFrom = options.DumpFramesFrom;
        else if (options.Screenshot != null && options.Frames is int n) keepFrom = n;
        else return null;
        var lastChange = options.WindowSteps.Count > 0 ? options.WindowSteps.Max(s => s.Frame) + FramesAfterWindowChanges : 0;
        return new FrameDrawPlan(keepFrom, lastChange, options.BackgroundWorkOut);
    }

    /// <summary>Whether this frame (counted from 1), just updated, is to be drawn.</summary>
    public bool Draws(Engine engine, int frame, RaylibBackend window)
    {
        // the glyphs are looked for every frame, so that those of a frame drawn for another reason count as drawn
        var newGlyphs = _glyphs.Look(engine, window);
        return frame >= _keepFrom || frame <= _drawAllUntil || newGlyphs || _sky.Due(engine, window);
    }

    /// <summary>After a drawn frame: the skies and glyphs it drew.</summary>
    public void Drawn(Engine engine, RaylibBackend window)
    {
        _glyphs.Drawn();
        _sky.Drawn(engine, window.WorldHidden);
    }

    /// <summary>Before a frame that is not drawn: waits for its turn in real time while background work is out.</summary>
    public void Undrawn(Engine engine)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (!_backgroundWorkOut(engine)) { _nextAt = now; return; }
        _nextAt = Math.Max(_nextAt + 1.0 / 60.0, now);
        var wait = _nextAt - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

/// <summary>
/// A world renderer of its own, kept in step with the window's: run over a frame, it tells whether
/// the window's would redraw a sky picture there; run again once the frame is drawn, it takes on
/// what the window's did.
/// </summary>
internal sealed class SkyProbe : IWorldPainter
{
    private readonly WorldRenderer _renderer = new();
    // each camera's picture size, as the window keeps it: a quarter of the camera's pixels
    private readonly Dictionary<Camera, (int W, int H)> _pictures = new();
    private bool _commit, _due;

    /// <summary>Whether a sky picture would be redrawn this frame (screen cameras counted even where a panel turns out to hide the world).</summary>
    public bool Due(Engine engine, RaylibBackend window)
    {
        _commit = false;
        _due = false;
        _renderer.Draw(engine, this, window.SkipsWorld(engine));
        return _due;
    }

    public void Drawn(Engine engine, bool worldHidden)
    {
        _commit = true;
        _renderer.Draw(engine, this, worldHidden);
    }

    public bool Sky(Camera camera, Material sky, bool redraw)
    {
        var size = (Math.Max(16, camera.PixelWidth / 4), Math.Max(16, camera.PixelHeight / 4));
        if (!_pictures.TryGetValue(camera, out var had) || had != size)
        {
            redraw = true;
            if (_commit) _pictures[camera] = size;
        }
        _due |= redraw;
        return _commit && redraw;
    }

    public void FillViewport(Rgba color) { }
    public void BeginWorld(World3D world, double time) { }
    public void EndWorld() { }
    public void BeginCamera(Camera camera, bool clearDepth) { }
    public void EndCamera(Camera camera) { }
    public void Meshes(Camera camera, ReadOnlySpan<WorldDraw> opaque, ReadOnlySpan<WorldDraw> transparent) { }
}

/// <summary>
/// The UI walked by the engine's renderer, as the window draws it, noting the glyphs its text would
/// draw at the pixel size they would be drawn at.
/// </summary>
internal sealed class GlyphProbe : IUIPainter
{
    private readonly UIRenderer _renderer = new();
    private readonly HashSet<(int Codepoint, bool Bold, FontFace Face, float Pixels)> _drawn = new();
    private readonly HashSet<(int, bool, FontFace, float)> _new = new();

    public float PixelScale { get; private set; } = 1f;

    /// <summary>Whether this frame would draw a glyph no drawn frame has drawn yet.</summary>
    public bool Look(Engine engine, RaylibBackend window)
    {
        _new.Clear();
        var v = window.Viewport;
        _renderer.Draw(engine, this, new PixelRect(v.X, v.Y, v.Width, v.Height));
        return _new.Count > 0;
    }

    /// <summary>The frame just looked at was drawn: its glyphs are in the atlases now.</summary>
    public void Drawn() => _drawn.UnionWith(_new);

    public void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow)
    {
        // as the window's painter: local y flipped, z passed through, the scale of the first row
        var m = Matrix4x4.CreateScale(1, -1, 1) * layoutWorld * layoutToWindow;
        m.M13 = 0; m.M23 = 0; m.M43 = 0;
        m.M31 = 0; m.M32 = 0; m.M33 = 1; m.M34 = 0;
        PixelScale = new Vector2(m.M11, m.M12).Length();
    }

    public void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing)
    {
        var px = fontSize * PixelScale;
        // the regular script has one weight
        bold &= face == FontFace.Sans;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp >= 32 && !_drawn.Contains((cp, bold, face, px))) _new.Add((cp, bold, face, px));
        }
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face) => new(text.Length * fontSize, fontSize);
    public void FillRect(float x, float y, float w, float h, Rgba color) { }
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color) { }
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color) { }
    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color) { }
    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color) { }
    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color) { }
    public void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset) { }
    public void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) { }
}
