using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Literacy.Platform;

/// <summary>
/// Draws UI in an element's local space with raylib. The element's placement is loaded as the rlgl
/// model-view matrix, so shapes and glyphs follow rotation and scale; local y is up, raylib's is down.
/// </summary>
internal sealed class RaylibPainter : IUIPainter, IDisposable
{
    // pictures of still panels: each as big as the window, so a few are plenty (a dialog, the map's buttons)
    private const int Layers = 4;
    private readonly RenderTexture2D[] _layers = new RenderTexture2D[Layers];

    private readonly FontCache _fonts;
    private readonly RaylibTextures _textures;
    private readonly RenderTargets _targets;
    private readonly Stack<Rectangle?> _clips = new();

    public RaylibPainter(FontCache fonts, RaylibTextures textures, RenderTargets targets)
    {
        _fonts = fonts;
        _textures = textures;
        _targets = targets;
    }

    public float PixelScale { get; private set; } = 1f;

    public void BeginFrame(PixelRect viewport)
    {
        // the y flip of the layout turns every face round: nothing of the UI may be culled as a back face
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _targets.Scissor(null);
    }

    /// <summary>Whether still panels are kept as pictures (off where the window is multisampled: a picture has no samples).</summary>
    public bool KeepsPictures { get; init; } = true;

    public int LayerSlots => KeepsPictures ? Layers : 0;

    public void BeginLayer(int slot)
    {
        int w = _targets.WindowWidth, h = _targets.WindowHeight;
        ref var layer = ref _layers[slot];
        if (layer.Id != 0 && (layer.Texture.Width != w || layer.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(layer);
            layer = default;
        }
        if (layer.Id == 0) layer = RenderTargets.Create(w, h, depthTexture: false); // panels need no depth
        var clip = _targets.CurrentScissor;
        _targets.Push(layer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // the picture is made inside the clip its panels lie in, as they would be drawn on the window
        if (clip != null) _targets.Scissor(clip);
        // colour blends as onto the window; coverage adds up as "over", so the picture holds
        // premultiplied colour and lays over the view as its panels drawn there would
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void EndLayer()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _targets.Pop();
    }

    public void DrawLayer(int slot)
    {
        var layer = _layers[slot];
        if (layer.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // render targets keep their rows bottom up: a negative source height turns the picture upright
        var t = layer.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Id != 0) Raylib.UnloadRenderTexture(_layers[i]);
            _layers[i] = default;
        }
    }

    public void PushClip(PixelRect box)
    {
        _clips.Push(_targets.CurrentScissor);
        _targets.Scissor(new Rectangle(box.X, box.Y, box.Width, box.Height));
    }

    public void PopClip() => _targets.Scissor(_clips.Pop());

    /// <summary>Sets the element transform: layout placement times the layout-to-window mapping.</summary>
    public void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow)
    {
        // flip local y (up) into raylib's y (down) before placing
        var m = Matrix4x4.CreateScale(1, -1, 1) * layoutWorld * layoutToWindow;
        // the UI is flat: a depth carried in z (a projected distance) or a scale of z (a uniform
        // scale tween) must not clip it, so z passes through untouched
        m.M13 = 0; m.M23 = 0; m.M43 = 0;
        m.M31 = 0; m.M32 = 0; m.M33 = 1; m.M34 = 0;
        PixelScale = new Vector2(m.M11, m.M12).Length();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
    }

    public void EndElement() => Rlgl.PopMatrix();

    private static RlColor C(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Rectangle R(float x, float y, float w, float h) => new(x, -(y + h), w, h);

    private int Segments(float radius) => Math.Clamp((int)(radius * PixelScale / 2f), 6, 48);

    public void FillRect(float x, float y, float w, float h, Rgba color) => Raylib.DrawRectangleRec(R(x, y, w, h), C(color));

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color)
    {
        var m = Math.Min(w, h);
        if (m <= 0) return;
        if (radius <= 0) { FillRect(x, y, w, h, color); return; }
        Raylib.DrawRectangleRounded(R(x, y, w, h), Math.Clamp(radius * 2 / m, 0, 1), Segments(radius), C(color));
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color)
    {
        var m = Math.Min(w, h);
        if (m <= 0) return;
        // keep the stroke inside the rect
        var half = thickness / 2;
        var rx = x + half; var ry = y + half; var rw = w - thickness; var rh = h - thickness;
        var rr = Math.Max(0, radius - half);
        Raylib.DrawRectangleRoundedLinesEx(R(rx, ry, rw, rh), rr <= 0 ? 0 : Math.Clamp(rr * 2 / Math.Min(rw, rh), 0, 1), Segments(radius), thickness, C(color));
    }

    public void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset)
    {
        if (w <= 0 || h <= 0 || color.A <= 0) return;
        var r = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        inset = Math.Clamp(inset, 0, Math.Min(w, h) / 2);
        var ri = Math.Max(0, r - inset); // the core's corner radius
        var k = CornerSteps((r + feather) * PixelScale);
        var c = C(color);
        var n = 4 * (k + 1);
        Rlgl.CheckRenderBatchLimit(n * (drawCore ? 15 : 12));
        Rlgl.Begin(DrawMode.Triangles);
        // corner centres counter-clockwise from the bottom left (local y up)
        Span<Vector2> centres = [new(x + r, y + r), new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r)];
        var coreCentre = new Vector2(x + w / 2, y + h / 2);
        Vector2 i0 = default, e0 = default, o0 = default;
        for (var j = 0; j <= n; j++)
        {
            var jj = j % n; // the last step comes back to the first point
            var corner = jj / (k + 1);
            var angle = MathF.PI * (1f + corner * 0.5f + (jj % (k + 1)) * 0.5f / k);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var at = centres[corner];
            // the core is the shape shrunk by inset: its corners sit on the shrunk rect
            var innerAt = new Vector2(Math.Clamp(at.X, x + inset, x + w - inset), Math.Clamp(at.Y, y + inset, y + h - inset));
            Vector2 i1 = innerAt + dir * ri, e1 = at + dir * r, o1 = at + dir * (r + feather);
            if (j > 0)
            {
                Quad(i0, i1, e1, e0, c, c);
                Quad(e0, e1, o1, o0, c, c with { A = 0 });
                if (drawCore) { V(coreCentre, c); V(i1, c); V(i0, c); }
            }
            (i0, e0, o0) = (i1, e1, o1);
        }
        Rlgl.End();
    }

    // Steps per quarter circle of radius px so that the outline stands off the true arc by at most
    // a quarter of a pixel (a step of angle t misses it by px·(1 − cos t/2)): finer costs every
    // triangle on a software rasteriser and shows nothing.
    internal static int CornerSteps(float px) =>
        px <= 1f ? 3 : Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / MathF.Acos(1f - 0.25f / px)), 3, 24);

    // Two triangles; the first two corners take colour a, the other two colour b.
    private static void Quad(Vector2 a0, Vector2 a1, Vector2 b1, Vector2 b0, RlColor a, RlColor b)
    {
        V(a0, a); V(b0, b); V(b1, b);
        V(a0, a); V(b1, b); V(a1, a);
    }

    private static void V(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, -p.Y);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color)
    {
        var n = Segments(Math.Max(rx, ry)) * 2;
        var c = C(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n; var a1 = (i + 1) * MathF.Tau / n;
            Rlgl.Vertex2f(cx, -cy);
            Rlgl.Vertex2f(cx + MathF.Cos(a1) * rx, -(cy + MathF.Sin(a1) * ry));
            Rlgl.Vertex2f(cx + MathF.Cos(a0) * rx, -(cy + MathF.Sin(a0) * ry));
        }
        Rlgl.End();
    }

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color)
    {
        var n = Segments(Math.Max(rx, ry)) * 2;
        var c = C(color);
        var ix = Math.Max(0, rx - thickness); var iy = Math.Max(0, ry - thickness);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n; var a1 = (i + 1) * MathF.Tau / n;
            var o0 = new Vector2(cx + MathF.Cos(a0) * rx, -(cy + MathF.Sin(a0) * ry));
            var o1 = new Vector2(cx + MathF.Cos(a1) * rx, -(cy + MathF.Sin(a1) * ry));
            var i0 = new Vector2(cx + MathF.Cos(a0) * ix, -(cy + MathF.Sin(a0) * iy));
            var i1 = new Vector2(cx + MathF.Cos(a1) * ix, -(cy + MathF.Sin(a1) * iy));
            Rlgl.Vertex2f(o0.X, o0.Y); Rlgl.Vertex2f(o1.X, o1.Y); Rlgl.Vertex2f(i1.X, i1.Y);
            Rlgl.Vertex2f(o0.X, o0.Y); Rlgl.Vertex2f(i1.X, i1.Y); Rlgl.Vertex2f(i0.X, i0.Y);
        }
        Rlgl.End();
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color)
    {
        var c = C(color);
        Raylib.DrawLineEx(new Vector2(a.X, -a.Y), new Vector2(b.X, -b.Y), thickness, c);
    }

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color)
    {
        var c = C(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < indices.Length; i++)
        {
            if (i > 0 && i % 3 == 0 && Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.End(); Rlgl.Begin(DrawMode.Triangles); Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            }
            var v = vertices[indices[i]];
            Rlgl.Vertex2f(v.X, -v.Y);
        }
        Rlgl.End();
    }

    public void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        var (tex, flipped) = _textures.Resolve(texture);
        if (tex.Id == 0) return;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        if (flipped) src = new Rectangle(src.X, tex.Height - src.Y, src.Width, -src.Height);
        Raylib.DrawTexturePro(tex, src, R(x, y, w, h), Vector2.Zero, 0, C(tint));
    }

    public void TexturedTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Texture texture, float x, float y, float w, float h, Rgba tint)
    {
        var (tex, flipped) = _textures.Resolve(texture);
        if (tex.Id == 0 || w == 0 || h == 0) return;
        var c = C(tint);
        // start from an empty batch, so no texture or mode left by an earlier draw can carry over
        Rlgl.DrawRenderBatchActive();
        // rlgl keeps a texture only for quads (a new triangle batch falls back to its default
        // texture), so each triangle goes out as a quad with its last corner repeated
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (Rlgl.CheckRenderBatchLimit(4))
            {
                Rlgl.End(); Rlgl.SetTexture(tex.Id); Rlgl.Begin(DrawMode.Quads); Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            }
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[indices[i + Math.Min(k, 2)]];
                var u = (v.X - x) / w;
                var t = (v.Y - y) / h;
                // render targets keep their first row at the bottom; image textures at the top
                Rlgl.TexCoord2f(u, flipped ? t : 1 - t);
                Rlgl.Vertex2f(v.X, -v.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face) => new(_fonts.Measure(text, fontSize, bold, face), fontSize);

    public void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing)
    {
        // a label of one line (most of them) is measured once and needs no line list; longer text
        // goes through the layout with a measure kept in a field, so no closure is made per call
        var oneLine = text.AsSpan().IndexOfAny('\n', '\r') < 0;
        var width = oneLine && (col(align) != 0 || (wrap && w > 0)) ? _fonts.Measure(text, fontSize, bold, face) : 0f;
        if (oneLine && (!wrap || w <= 0 || width <= w))
        {
            DrawLine(text, width, 0, 1, x, y, w, h, fontSize, fontSize * lineSpacing, align, bold, face, C(color));
            return;
        }
        _measureSize = fontSize;
        _measureBold = bold;
        _measureFace = face;
        var lines = TextLayout.Lines(text, w, wrap, _measure ??= s => _fonts.Measure(s, _measureSize, _measureBold, _measureFace));
        var c = C(color);
        var lineH = fontSize * lineSpacing;
        for (var i = 0; i < lines.Count; i++)
        {
            var lw = col(align) == 0 ? 0f : _fonts.Measure(lines[i], fontSize, bold, face);
            DrawLine(lines[i], lw, i, lines.Count, x, y, w, h, fontSize, lineH, align, bold, face, c);
        }
        static int col(TextAlign a) => (int)a % 3;
    }

    private float _measureSize;
    private bool _measureBold;
    private FontFace _measureFace;
    private Func<string, float>? _measure;

    /// <summary>Draws line i of count (its width lw, needed only when centred or right-aligned) in the box.</summary>
    private void DrawLine(string line, float lw, int i, int count, float x, float y, float w, float h, float fontSize, float lineH, TextAlign align, bool bold, FontFace face, RlColor c)
    {
        var total = lineH * (count - 1) + fontSize;
        var col = (int)align % 3;
        var row = (int)align / 3;
        // top of the block in y-down local coordinates
        var top = row switch { 0 => -(y + h), 1 => -(y + h) + (h - total) / 2, _ => -y - total };
        var lx = col switch { 0 => x, 1 => x + (w - lw) / 2, _ => x + w - lw };
        _fonts.Draw(line, new Vector2(lx, top + i * lineH), fontSize, PixelScale, bold, face, c);
    }
}
