using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A painter that draws nothing and folds every call it gets, with all its arguments, into one 64-bit
/// signature: two walks of a subtree with the same signature paint the same pixels. Measuring is
/// asked of the real painter, so a walk here lays text out exactly as the drawing walk will.
/// </summary>
internal sealed class SignaturePainter : IUIPainter
{
    private IUIPainter _measure = null!;
    private ulong _hash;

    public ulong Signature => _hash;
    /// <summary>Paint calls since <see cref="Start"/> (clips and placements not counted).</summary>
    public int Calls { get; private set; }
    public float PixelScale { get; private set; } = 1f;

    public void Start(IUIPainter measure)
    {
        _measure = measure;
        _hash = Signature64.Start;
        Calls = 0;
    }

    private void Mix(ulong v) => _hash = Signature64.Mix(_hash, v);
    private void Mix(float f) => _hash = Signature64.Mix(_hash, f);
    private void Mix(int i) => _hash = Signature64.Mix(_hash, i);
    private void Mix(bool b) => Mix(b ? 1UL : 0UL);
    private void Mix(Rgba c) => _hash = Signature64.Mix(_hash, c);
    private void Mix(Vector2 v) => _hash = Signature64.Mix(_hash, v);
    private void Mix(string s) => _hash = Signature64.Mix(_hash, s);

    private void Mix(Texture t)
    {
        // the object itself, and its pixels' version: a texture drawn into (a camera's, a brush's) changes it
        _hash = Signature64.MixIdentity(_hash, t);
        Mix(t.Version);
        Mix(t.Width);
        Mix(t.Height);
    }

    private void Op(int kind)
    {
        Calls++;
        Mix(0x9E3779B97F4A7C15UL + (ulong)kind);
    }

    private void Mix(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices)
    {
        Mix(vertices.Length);
        foreach (var v in vertices) Mix(v);
        Mix(indices.Length);
        foreach (var i in indices) Mix(i);
    }

    public void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow)
    {
        var m = layoutWorld * layoutToWindow;
        PixelScale = new Vector2(m.M11, m.M12).Length();
        Mix(0xE1E3E47UL);
        Mix(m.M11); Mix(m.M12); Mix(m.M21); Mix(m.M22); Mix(m.M41); Mix(m.M42);
    }

    public void EndElement() => Mix(0xE7D0UL);
    public void PushClip(PixelRect box) { Mix(0xC11FUL); Mix(box.X); Mix(box.Y); Mix(box.Width); Mix(box.Height); }
    public void PopClip() => Mix(0xC10FUL);

    public Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face) => _measure.MeasureText(text, fontSize, bold, face);

    public void FillRect(float x, float y, float w, float h, Rgba color) { Op(1); Mix(x); Mix(y); Mix(w); Mix(h); Mix(color); }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color)
    { Op(2); Mix(x); Mix(y); Mix(w); Mix(h); Mix(radius); Mix(color); }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color)
    { Op(3); Mix(x); Mix(y); Mix(w); Mix(h); Mix(radius); Mix(thickness); Mix(color); }

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color) { Op(4); Mix(cx); Mix(cy); Mix(rx); Mix(ry); Mix(color); }

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color)
    { Op(5); Mix(cx); Mix(cy); Mix(rx); Mix(ry); Mix(thickness); Mix(color); }

    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color) { Op(6); Mix(a); Mix(b); Mix(thickness); Mix(color); }

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color) { Op(7); Mix(vertices, indices); Mix(color); }

    public void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset)
    { Op(8); Mix(x); Mix(y); Mix(w); Mix(h); Mix(radius); Mix(feather); Mix(color); Mix(drawCore); Mix(inset); }

    public void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    { Op(9); Mix(texture); Mix(x); Mix(y); Mix(w); Mix(h); Mix(tint); Mix(u0); Mix(v0); Mix(u1); Mix(v1); }

    public void TexturedTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Texture texture, float x, float y, float w, float h, Rgba tint)
    { Op(10); Mix(vertices, indices); Mix(texture); Mix(x); Mix(y); Mix(w); Mix(h); Mix(tint); }

    public void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing)
    { Op(11); Mix(text); Mix(x); Mix(y); Mix(w); Mix(h); Mix(fontSize); Mix(color); Mix((int)align); Mix(bold); Mix((int)face); Mix(wrap); Mix(lineSpacing); }
}

/// <summary>
/// Which runs of a canvas's panels are kept as pictures. A panel whose drawing did not change since
/// the last frame is still; a run of still panels is drawn once into a picture the painter keeps,
/// and from then on the picture is laid over the view in one textured quad until any panel of the
/// run changes. A software rasteriser pays for every shape, glyph and draw call on the processor,
/// so a still dialog over the map costs one quad instead of hundreds of calls a frame.
/// </summary>
internal sealed class UILayerCache
{
    // below this many paint calls a run is cheaper drawn than laid over the whole view as a picture
    public const int MinCalls = 24;

    private readonly record struct Key(SceneObject First, int Count, ulong Signature);

    // a run is drawn into a new picture only once each of its panels has stayed as it is this many
    // frames: a panel still for a single frame between moves (the map dragged by a hand that pauses
    // between two input events) would cost a picture that is never laid over again
    public const int MinStillFrames = 2;

    private Dictionary<SceneObject, (ulong Signature, int Still)> _last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<SceneObject, (ulong Signature, int Still)> _now = new(ReferenceEqualityComparer.Instance);
    private Key?[] _slots = [];
    private long[] _used = [];
    private long _tick;

    /// <summary>Pictures drawn into since start, and pictures laid over the view instead of drawing their panels.</summary>
    public long Rendered { get; private set; }
    public long Reused { get; private set; }

    public void BeginFrame(int slots)
    {
        if (_slots.Length != slots) { _slots = new Key?[slots]; _used = new long[slots]; }
        _tick++;
    }

    /// <summary>Forgets the panels not seen this frame, so they are never kept alive by it.</summary>
    public void EndFrame()
    {
        (_last, _now) = (_now, _last);
        _now.Clear();
        // a picture whose first panel is gone is of no use again
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i] is { } k && (k.First.IsDestroyed || !_last.ContainsKey(k.First))) _slots[i] = null;
    }

    /// <summary>Records a panel's signature for this frame; how many frames it has stayed as it is (0: it changed or is new).</summary>
    public int Still(SceneObject panel, ulong signature)
    {
        var still = _last.TryGetValue(panel, out var before) && before.Signature == signature ? before.Still + 1 : 0;
        _now[panel] = (signature, still);
        return still;
    }

    /// <summary>The slot already holding this run's picture, or -1.</summary>
    public int Find(SceneObject first, int count, ulong signature)
    {
        var key = new Key(first, count, signature);
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i] == key) { _used[i] = _tick; Reused++; return i; }
        return -1;
    }

    /// <summary>A slot for a new picture of this run: a free one, else the one used longest ago; -1 when every slot was laid over this frame already.</summary>
    public int Claim(SceneObject first, int count, ulong signature)
    {
        if (_slots.Length == 0) return -1;
        var best = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] == null) { best = i; break; }
            if (_used[i] < _used[best]) best = i;
        }
        if (_slots[best] != null && _used[best] == _tick) return -1;
        _slots[best] = new Key(first, count, signature);
        _used[best] = _tick;
        Rendered++;
        return best;
    }
}
