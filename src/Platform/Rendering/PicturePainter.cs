using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Literacy.Platform;

/// <summary>
/// A painter that fills an RGBA buffer (rows from the top) with antialiased shapes and text, on the
/// processor: a picture of a page to save as a file needs no window or GPU, is the same with or
/// without a display, and leaves a window's render targets alone. The UI renderer walks the page
/// into it (<see cref="Draw"/>) as it walks a frame. Glyphs come from the sans CJK font through
/// raylib's font rasteriser, and raylib's image export writes the PNG; neither needs a window. The
/// placement is assumed flat (scaled and moved, not turned), as a page is.
/// </summary>
public sealed unsafe class PicturePainter : IUIPainter
{
    private readonly int _w, _h;
    private readonly string _fontFolder;
    private Matrix4x4 _m = Matrix4x4.Identity;
    private float _s = 1f;
    // drawing stays inside the clip (picture pixels, whole pixels: x0, y0 inclusive, x1, y1 exclusive)
    private (int X0, int Y0, int X1, int Y1) _clip;
    private readonly Stack<(int, int, int, int)> _clips = new();
    // glyphs are kept across pictures: a second save draws the same characters again
    private static readonly Dictionary<(string Folder, bool Bold, int Px), GlyphSet> Fonts = new();

    /// <summary>Where the app's fonts are unless told otherwise.</summary>
    public static string DefaultFontFolder => Path.Combine(ProgramFiles.Root, "Resources", "Fonts");

    public byte[] Pixels { get; }
    public int Width => _w;
    public int Height => _h;

    /// <summary>
    /// Draws the element and everything under it into an opaque picture of its rect, background
    /// behind it, at scale pixels per layout unit: by the UI renderer's rules (group alpha, clips,
    /// culling inside them, a graphic that throws reported and left out), the element's own
    /// placement left out.
    /// </summary>
    public static PicturePainter Draw(SceneObject element, Rgba background, float scale, string? fontFolder = null)
    {
        var (x, y, w, h) = element.LocalRect;
        var width = Math.Max(1, (int)MathF.Round(w * scale));
        var height = Math.Max(1, (int)MathF.Round(h * scale));
        var painter = new PicturePainter(width, height, background, fontFolder);
        // the element's own local space to picture pixels: its rect's top-left at (0, 0), y down
        var toPicture = Matrix4x4.CreateTranslation(-x, -(y + h), 0) * Matrix4x4.CreateScale(scale, -scale, 1);
        new UIRenderer().DrawSubtree(painter, element, toPicture, new PixelRect(0, 0, width, height));
        return painter;
    }

    /// <summary>Writes RGBA pixels (rows from the top) as a PNG file; false with the reason when it cannot.</summary>
    public static bool SavePng(string path, int width, int height, byte[] rgba, out string? error)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size mismatch");
        fixed (byte* data = rgba)
        {
            var image = new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RaylibFiles.SavePng(image, path, out error);
        }
    }

    public PicturePainter(int width, int height, Rgba background, string? fontFolder = null)
    {
        _w = width; _h = height;
        _fontFolder = fontFolder ?? DefaultFontFolder;
        _clip = (0, 0, width, height);
        Pixels = new byte[width * height * 4];
        var (r, g, b, _) = background.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = 255; }
    }

    /// <summary>Where the next graphics draw: their local space (layout units) to picture pixels.</summary>
    public void Place(Matrix4x4 localToPicture)
    {
        _m = localToPicture;
        _s = new Vector2(localToPicture.M11, localToPicture.M12).Length();
    }

    public void BeginFrame(PixelRect viewport)
    {
        _clips.Clear();
        _clip = Whole(viewport);
    }

    public void EndFrame() => _clips.Clear();

    public void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow) => Place(layoutWorld * layoutToWindow);

    public void PushClip(PixelRect box)
    {
        _clips.Push(_clip);
        var (x0, y0, x1, y1) = Whole(box);
        _clip = (Math.Max(x0, _clip.X0), Math.Max(y0, _clip.Y0), Math.Min(x1, _clip.X1), Math.Min(y1, _clip.Y1));
    }

    public void PopClip() => _clip = _clips.Count > 0 ? _clips.Pop() : (0, 0, _w, _h);

    // a box in picture pixels as whole pixels inside the picture
    private (int, int, int, int) Whole(PixelRect box) =>
        (Math.Max(0, (int)MathF.Floor(box.X)), Math.Max(0, (int)MathF.Floor(box.Y)), Math.Min(_w, (int)MathF.Ceiling(box.Right)), Math.Min(_h, (int)MathF.Ceiling(box.Bottom)));

    public float PixelScale => _s;

    private Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), _m);

    // the local rect (x, y, w, h) in picture pixels: left, top, right, bottom
    private (float L, float T, float R, float B) Box(float x, float y, float w, float h)
    {
        var a = P(x, y);
        var b = P(x + w, y + h);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private void Blend(int px, int py, Rgba c, float coverage)
    {
        if (px < _clip.X0 || py < _clip.Y0 || px >= _clip.X1 || py >= _clip.Y1) return;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0.001f) return;
        var i = (py * _w + px) * 4;
        if (a >= 0.999f)
        {
            Pixels[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
            Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
            Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
            return;
        }
        Pixels[i] = (byte)(Pixels[i] + (Math.Clamp(c.R, 0, 1) * 255 - Pixels[i]) * a);
        Pixels[i + 1] = (byte)(Pixels[i + 1] + (Math.Clamp(c.G, 0, 1) * 255 - Pixels[i + 1]) * a);
        Pixels[i + 2] = (byte)(Pixels[i + 2] + (Math.Clamp(c.B, 0, 1) * 255 - Pixels[i + 2]) * a);
    }

    // Blends c over a pixel box by the coverage the function gives at each pixel centre; pixels whose
    // centres lie in the inner box are known to be fully covered and skip the function.
    private void Cover(float l, float t, float r, float b, Rgba c, Func<Vector2, float> coverage, (float L, float T, float R, float B)? inner = null)
    {
        var x0 = Math.Max(_clip.X0, (int)MathF.Floor(l)); var x1 = Math.Min(_clip.X1 - 1, (int)MathF.Ceiling(r));
        var y0 = Math.Max(_clip.Y0, (int)MathF.Floor(t)); var y1 = Math.Min(_clip.Y1 - 1, (int)MathF.Ceiling(b));
        var (il, it, ir, ib) = inner ?? (0, 0, -1, -1);
        // the inner pixels whose centres lie strictly inside, as a span of each row
        var s0 = Math.Max(x0, (int)MathF.Floor(il + 0.5f) + 1);
        var s1 = Math.Min(x1, (int)MathF.Ceiling(ir - 0.5f) - 1);
        var opaque = c.A >= 0.999f;
        var (r8, g8, b8, _) = c.ToBytes();
        var pattern = BitConverter.IsLittleEndian ? (uint)(r8 | g8 << 8 | b8 << 16 | 255 << 24) : (uint)(r8 << 24 | g8 << 16 | b8 << 8 | 255);
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        for (var py = y0; py <= y1; py++)
        {
            var cy = py + 0.5f;
            var span = cy > it && cy < ib && s1 >= s0;
            for (var px = x0; px <= x1; px++)
            {
                if (span && px == s0)
                {
                    if (opaque) words.Slice(py * _w + s0, s1 - s0 + 1).Fill(pattern);
                    else for (var q = s0; q <= s1; q++) Blend(q, py, c, 1f);
                    px = s1;
                    continue;
                }
                Blend(px, py, c, coverage(new Vector2(px + 0.5f, cy)));
            }
        }
    }

    // the part of a rounded box that is surely inside it (corners cut at 0.3 of the radius)
    private static (float, float, float, float) Inside(float l, float t, float r, float b, float radius, float margin = 1f)
    {
        var k = radius * 0.3f + margin;
        return (l + k, t + k, r - k, b - k);
    }

    // signed distance to a rounded box (negative inside), all in pixels
    private static float RoundedBoxDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public void FillRect(float x, float y, float w, float h, Rgba color) => FillRoundedRect(x, y, w, h, 0, color);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color)
    {
        var (l, t, r, b) = Box(x, y, w, h);
        var centre = new Vector2((l + r) / 2, (t + b) / 2);
        var half = new Vector2((r - l) / 2, (b - t) / 2);
        var rad = Math.Clamp(radius * _s, 0, MathF.Min(half.X, half.Y));
        Cover(l, t, r, b, color, p => Math.Clamp(0.5f - RoundedBoxDistance(p, centre, half, rad), 0, 1), Inside(l, t, r, b, rad));
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color)
    {
        var (l, t, r, b) = Box(x, y, w, h);
        var centre = new Vector2((l + r) / 2, (t + b) / 2);
        var half = new Vector2((r - l) / 2, (b - t) / 2);
        var rad = Math.Clamp(radius * _s, 0, MathF.Min(half.X, half.Y));
        var th = MathF.Max(1f, thickness * _s);
        // the line lies just inside the edge
        CoverRing((l, t, r, b), Inside(l, t, r, b, rad, th + 1), color, p => Math.Clamp(0.5f - (MathF.Abs(RoundedBoxDistance(p, centre, half, rad) + th / 2) - th / 2), 0, 1));
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color)
    {
        var c = P(cx, cy);
        var rX = MathF.Abs(rx * _s); var rY = MathF.Abs(ry * _s);
        if (rX <= 0 || rY <= 0) return;
        var m = MathF.Min(rX, rY);
        // the square inscribed in the ellipse is wholly inside it
        var k = 0.7f;
        Cover(c.X - rX, c.Y - rY, c.X + rX, c.Y + rY, color, p =>
        {
            var d = (new Vector2((p.X - c.X) / rX, (p.Y - c.Y) / rY).Length() - 1f) * m;
            return Math.Clamp(0.5f - d, 0, 1);
        }, (c.X - rX * k, c.Y - rY * k, c.X + rX * k, c.Y + rY * k));
    }

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color)
    {
        var c = P(cx, cy);
        var rX = MathF.Abs(rx * _s); var rY = MathF.Abs(ry * _s);
        if (rX <= 0 || rY <= 0) return;
        var m = MathF.Min(rX, rY);
        var th = MathF.Max(1f, thickness * _s);
        Cover(c.X - rX - th, c.Y - rY - th, c.X + rX + th, c.Y + rY + th, color, p =>
        {
            var d = (new Vector2((p.X - c.X) / rX, (p.Y - c.Y) / rY).Length() - 1f) * m;
            return Math.Clamp(0.5f - (MathF.Abs(d) - th / 2), 0, 1);
        });
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color)
    {
        var pa = P(a.X, a.Y); var pb = P(b.X, b.Y);
        var half = MathF.Max(0.5f, thickness * _s / 2);
        var ab = pb - pa;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Cover(MathF.Min(pa.X, pb.X) - half, MathF.Min(pa.Y, pb.Y) - half, MathF.Max(pa.X, pb.X) + half, MathF.Max(pa.Y, pb.Y) + half, color, p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - pa, ab) / len2, 0, 1);
            return Math.Clamp(0.5f - (Vector2.Distance(p, pa + t * ab) - half), 0, 1);
        });
    }

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = P(vertices[indices[i]].X, vertices[indices[i]].Y);
            var b = P(vertices[indices[i + 1]].X, vertices[indices[i + 1]].Y);
            var c = P(vertices[indices[i + 2]].X, vertices[indices[i + 2]].Y);
            var area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-6f) continue;
            Cover(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), color, p =>
            {
                var w0 = Cross(b - a, p - a) / area; var w1 = Cross(c - b, p - b) / area; var w2 = Cross(a - c, p - c) / area;
                return w0 >= 0 && w1 >= 0 && w2 >= 0 ? 1f : 0f;
            });
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    public void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset)
    {
        var (l, t, r, b) = Box(x, y, w, h);
        var f = MathF.Max(1f, feather * _s);
        var centre = new Vector2((l + r) / 2, (t + b) / 2);
        var half = new Vector2((r - l) / 2, (b - t) / 2);
        var rad = Math.Clamp(radius * _s, 0, MathF.Min(half.X, half.Y));
        var ins = inset * _s;
        Func<Vector2, float> shade = p =>
        {
            var d = RoundedBoxDistance(p, centre, half, rad);
            if (d <= 0) return drawCore || d > -ins ? 1f : 0f;
            var k = 1f - Math.Clamp(d / f, 0, 1);
            return k * k * (3 - 2 * k);
        };
        if (drawCore) Cover(l - f, t - f, r + f, b + f, color, shade, Inside(l, t, r, b, rad));
        // only the band about the edge: the middle is hidden under the shape anyway
        else CoverRing((l - f, t - f, r + f, b + f), Inside(l, t, r, b, rad, ins + 1), color, shade);
    }

    // Covers the outer box except the inner one, where nothing is drawn.
    private void CoverRing((float L, float T, float R, float B) o, (float L, float T, float R, float B) i, Rgba color, Func<Vector2, float> shade)
    {
        if (i.R <= i.L || i.B <= i.T) { Cover(o.L, o.T, o.R, o.B, color, shade); return; }
        // the inner box's edges are rounded out to whole pixels so no pixel is drawn twice
        var it = MathF.Floor(i.T); var ib = MathF.Ceiling(i.B) - 1;
        var il = MathF.Floor(i.L); var ir = MathF.Ceiling(i.R) - 1;
        Cover(o.L, o.T, o.R, it - 1, color, shade);
        Cover(o.L, ib + 1, o.R, o.B, color, shade);
        Cover(o.L, it, il - 1, ib, color, shade);
        Cover(ir + 1, it, o.R, ib, color, shade);
    }

    public void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        // only pictures held in memory can be sampled here; the page uses none of the GPU's
        if (texture is not ImageTexture { Pixels: { } src } img || img.Width == 0 || img.Height == 0) return;
        var (l, t, r, b) = Box(x, y, w, h);
        Cover(l, t, r, b, tint, p =>
        {
            var u = u0 + (p.X - l) / MathF.Max(1, r - l) * (u1 - u0);
            var v = v0 + (p.Y - t) / MathF.Max(1, b - t) * (v1 - v0);
            var sx = Math.Clamp((int)(u * img.Width), 0, img.Width - 1);
            var sy = Math.Clamp((int)(v * img.Height), 0, img.Height - 1);
            return src[(sy * img.Width + sx) * 4 + 3] / 255f;
        });
    }

    // ---- text ----

    private GlyphSet Font(int px, bool bold)
    {
        lock (Fonts)
        {
            if (!Fonts.TryGetValue((_fontFolder, bold, px), out var set)) Fonts[(_fontFolder, bold, px)] = set = new GlyphSet(_fontFolder, px, bold);
            return set;
        }
    }

    // pictures are set in the sans face alone: the regular script is drawn in it too
    public Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face)
    {
        var px = Math.Max(6, (int)MathF.Round(fontSize * _s));
        var set = Font(px, bold);
        set.Ensure(text);
        return new Vector2(set.Width(text) / MathF.Max(_s, 1e-3f), fontSize);
    }

    public void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing)
    {
        var px = Math.Max(6, (int)MathF.Round(fontSize * _s));
        var set = Font(px, bold);
        set.Ensure(text);
        var unit = MathF.Max(_s, 1e-3f);
        var lines = TextLayout.Lines(text, w, wrap, s => set.Width(s) / unit);
        var lineH = fontSize * lineSpacing;
        var total = lineH * (lines.Count - 1) + fontSize;
        var col = (int)align % 3;
        var row = (int)align / 3;
        // top of the block in local y-up units
        var top = row switch { 0 => y + h, 1 => y + h - (h - total) / 2, _ => y + total };
        for (var i = 0; i < lines.Count; i++)
        {
            var lw = set.Width(lines[i]) / unit;
            var lx = col switch { 0 => x, 1 => x + (w - lw) / 2, _ => x + w - lw };
            var origin = P(lx, top - i * lineH);
            DrawLine(set, lines[i], origin, color);
        }
    }

    private void DrawLine(GlyphSet set, string line, Vector2 origin, Rgba color)
    {
        var pen = origin.X;
        foreach (var cp in GlyphSet.Codepoints(line))
        {
            if (!set.Glyphs.TryGetValue(cp, out var g)) continue;
            var gx = (int)MathF.Round(pen + g.OffsetX);
            var gy = (int)MathF.Round(origin.Y + g.OffsetY);
            for (var row = 0; row < g.H; row++)
                for (var colx = 0; colx < g.W; colx++)
                {
                    var a = g.Alpha[row * g.W + colx];
                    if (a != 0) Blend(gx + colx, gy + row, color, a / 255f);
                }
            pen += g.Advance;
        }
    }

    /// <summary>Glyph bitmaps of the app's CJK font at one pixel size, rasterised as text asks for them.</summary>
    private sealed class GlyphSet
    {
        public readonly record struct Glyph(int W, int H, int OffsetX, int OffsetY, int Advance, byte[] Alpha);

        private static readonly Dictionary<(string, bool), byte[]?> FontFiles = new();
        private readonly string _folder;
        private readonly int _px;
        private readonly bool _bold;
        // pictures may be drawn on several threads at once (tests side by side)
        public readonly ConcurrentDictionary<int, Glyph> Glyphs = new();

        public GlyphSet(string folder, int px, bool bold) { _folder = folder; _px = px; _bold = bold; }

        public static IEnumerable<int> Codepoints(string s)
        {
            for (var i = 0; i < s.Length; i++)
            {
                if (char.IsSurrogatePair(s, i)) { yield return char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                else yield return s[i];
            }
        }

        public float Width(string s)
        {
            var w = 0f;
            foreach (var cp in Codepoints(s)) if (Glyphs.TryGetValue(cp, out var g)) w += g.Advance;
            return w;
        }

        private byte[]? FontBytes()
        {
            lock (FontFiles)
            {
                if (FontFiles.TryGetValue((_folder, _bold), out var cached)) return cached;
                // checked before native code sees it: a damaged font would crash the process there
                var data = (_bold ? FontFile.TryLoad(Path.Combine(_folder, "NotoSansHans-Bold.otf")) : null)
                           ?? FontFile.TryLoad(Path.Combine(_folder, "NotoSansHans-Regular.otf"));
                if (data == null) Log.Error($"CJK font not found in {_folder}; the picture's text cannot be drawn.");
                FontFiles[(_folder, _bold)] = data;
                return data;
            }
        }

        public void Ensure(string text)
        {
            var missing = Codepoints(text).Where(cp => cp >= 32 && !Glyphs.ContainsKey(cp)).Distinct().ToArray();
            if (missing.Length == 0) return;
            var file = FontBytes();
            if (file == null) return;
            fixed (byte* data = file)
            fixed (int* cps = missing)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, _px, cps, missing.Length, FontType.Default);
                if (glyphs == null) return;
                for (var i = 0; i < missing.Length; i++)
                {
                    var g = glyphs[i];
                    var img = g.Image;
                    var alpha = new byte[Math.Max(0, img.Width * img.Height)];
                    // the default font type gives one grey byte per pixel: its coverage
                    if (img.Data != null && alpha.Length > 0) new Span<byte>(img.Data, alpha.Length).CopyTo(alpha);
                    var advance = g.AdvanceX > 0 ? g.AdvanceX : img.Width;
                    Glyphs[missing[i]] = new Glyph(img.Width, img.Height, g.OffsetX, g.OffsetY, advance, alpha);
                }
                Raylib.UnloadFontData(glyphs, missing.Length);
            }
        }
    }
}
