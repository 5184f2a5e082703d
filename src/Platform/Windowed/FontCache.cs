using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Literacy.Platform;

/// <summary>
/// Glyphs of the CJK font, rasterised on first use at a ladder of fixed pixel sizes (about 9% apart)
/// into a few large atlas pages per weight, and drawn scaled from the nearest size at or above the
/// one on screen. Text that scales in a tween therefore moves through sizes that already exist or
/// only adds its glyphs to a page: no atlas is rebuilt, and no page a frame has drawn from is freed
/// while that frame is being drawn. Widths come from one fixed measuring size, so a line measures
/// (and wraps) the same at every scale.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int PageSize = 1024;
    private const int Pad = 2; // transparent border round each glyph, so bilinear sampling never reads a neighbour
    private const int MeasurePx = 96;
    private const int MaxPages = 24; // 48 MiB; past it everything is dropped between two frames and rebuilt on demand

    private sealed class Glyph
    {
        public int Page = -1; // -1: nothing to draw (a space)
        public Rectangle Source; // in the page, padding included
        public float OffsetX, OffsetY; // of the padded box from the pen and the line's top, in tier pixels
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfX, ShelfY, ShelfH;
    }

    private sealed class Face
    {
        public byte[]? Data;
        public readonly List<Page> Pages = new();
        public readonly Dictionary<(int Px, int Cp), Glyph> Glyphs = new();
        public readonly Dictionary<int, float> Advances = new(); // at MeasurePx
    }

    private readonly Face _regular = new();
    private readonly Face _bold = new();
    private readonly List<int> _missing = new();

    public FontCache(string fontFolder)
    {
        // checked before native code sees them: a damaged font would crash the process there
        _regular.Data = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Regular.otf"));
        _bold.Data = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Bold.otf")) ?? _regular.Data;
        _regular.Data ??= _bold.Data;
        if (_regular.Data == null) Log.Error($"CJK font not found in {fontFolder}; Chinese text cannot be shown.");
    }

    /// <summary>Atlas pages made since start (both weights).</summary>
    public int PagesCreated { get; private set; }
    /// <summary>Atlas pages freed since start: only ever between frames, when the pages pass their budget.</summary>
    public int PagesFreed { get; private set; }
    /// <summary>Glyph images rasterised since start (drawing sizes and measuring size).</summary>
    public int GlyphsRasterised { get; private set; }
    public int PageCount => _regular.Pages.Count + _bold.Pages.Count;

    private bool _resetDue;

    /// <summary>The pixel size glyphs are rasterised at for text shown at px pixels: the ladder step at or above it.</summary>
    public static int Tier(float px)
    {
        px = Math.Clamp(px, 6f, 400f);
        // steps of 2^(1/8); rounding keeps neighbouring steps distinct below 12 px
        var k = MathF.Ceiling(MathF.Log2(px) * 8f - 1e-3f);
        return Math.Max((int)MathF.Round(MathF.Pow(2f, k / 8f)), (int)MathF.Ceiling(px - 1e-3f));
    }

    /// <summary>Width of one line at the font size (layout units), the same at every scale.</summary>
    public float Measure(string text, float fontSize, bool bold)
    {
        var face = bold ? _bold : _regular;
        if (face.Data == null) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, fontSize, fontSize / 10f).X;
        EnsureAdvances(face, text);
        var w = 0f;
        for (int i = 0, cp; (cp = NextCodepoint(text, ref i)) >= 0;) w += face.Advances.GetValueOrDefault(cp);
        return w * fontSize / MeasurePx;
    }

    /// <summary>
    /// Draws one line with its top left at pos (in the current drawing space), font size in those
    /// units, shown at pixelScale pixels per unit.
    /// </summary>
    public void Draw(string text, Vector2 pos, float fontSize, float pixelScale, bool bold, RlColor tint)
    {
        var face = bold ? _bold : _regular;
        if (face.Data == null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, pos, fontSize, fontSize / 10f, tint);
            return;
        }
        var px = Tier(fontSize * pixelScale);
        EnsureAdvances(face, text);
        EnsureGlyphs(face, text, px);
        var k = fontSize / px;
        var pen = pos.X;
        for (int i = 0, cp; (cp = NextCodepoint(text, ref i)) >= 0;)
        {
            var g = face.Glyphs[(px, cp)];
            if (g.Page >= 0)
            {
                var dst = new Rectangle(pen + g.OffsetX * k, pos.Y + g.OffsetY * k, g.Source.Width * k, g.Source.Height * k);
                Raylib.DrawTexturePro(face.Pages[g.Page].Texture, g.Source, dst, Vector2.Zero, 0, tint);
            }
            pen += face.Advances[cp] * fontSize / MeasurePx;
        }
    }

    /// <summary>Called between frames: drops every page once they pass their budget (nothing draws from them now).</summary>
    public void EndFrame()
    {
        if (!_resetDue) return;
        _resetDue = false;
        Log.Info($"Text atlases passed {MaxPages} pages; starting them afresh");
        Reset(_regular);
        Reset(_bold);
    }

    private void Reset(Face face)
    {
        foreach (var p in face.Pages) { Raylib.UnloadTexture(p.Texture); PagesFreed++; }
        face.Pages.Clear();
        face.Glyphs.Clear();
    }

    /// <summary>The next drawn codepoint at or after i (control characters skipped), or -1 at the end; walked without an enumerator, as text is drawn every frame.</summary>
    private static int NextCodepoint(string text, ref int i)
    {
        while (i < text.Length)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            i++;
            if (cp >= 32) return cp;
        }
        return -1;
    }

    private void EnsureAdvances(Face face, string text)
    {
        _missing.Clear();
        for (int i = 0, cp; (cp = NextCodepoint(text, ref i)) >= 0;)
            if (!face.Advances.ContainsKey(cp) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) RasteriseAdvances(face);
    }

    // the closures live in their own methods so that a call finding everything known allocates nothing
    private void RasteriseAdvances(Face face) =>
        Rasterise(face, MeasurePx, (cp, info) => face.Advances[cp] = info.AdvanceX > 0 ? info.AdvanceX : info.Image.Width + info.OffsetX);

    private void EnsureGlyphs(Face face, string text, int px)
    {
        _missing.Clear();
        for (int i = 0, cp; (cp = NextCodepoint(text, ref i)) >= 0;)
            if (!face.Glyphs.ContainsKey((px, cp)) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) RasteriseGlyphs(face, px);
    }

    private void RasteriseGlyphs(Face face, int px) => Rasterise(face, px, (cp, info) => face.Glyphs[(px, cp)] = Place(face, info));

    private unsafe void Rasterise(Face face, int px, Action<int, GlyphInfo> keep)
    {
        var cps = _missing.ToArray();
        GlyphInfo* glyphs;
        // raylib warns of every glyph taller than the size asked for (accents, some CJK): expected here
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = face.Data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(data, face.Data!.Length, px, c, cps.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null)
        {
            // a font that yields nothing: draw nothing for these characters rather than fail each frame
            foreach (var cp in cps) keep(cp, default);
            return;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++) keep(cps[i], glyphs[i]);
            GlyphsRasterised += cps.Length;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    private unsafe Glyph Place(Face face, GlyphInfo info)
    {
        var img = info.Image;
        var glyph = new Glyph { OffsetX = info.OffsetX - Pad, OffsetY = info.OffsetY - Pad };
        if (img.Data == null || img.Width <= 0 || img.Height <= 0 || info.Value == ' ') return glyph;
        int w = img.Width + 2 * Pad, h = img.Height + 2 * Pad;
        var (page, x, y) = Allocate(face, w, h);
        // white with the glyph's coverage as alpha; the border stays clear
        var pixels = new byte[w * h * 2];
        var src = (byte*)img.Data;
        var gray = img.Format == PixelFormat.UncompressedGrayscale;
        for (var row = 0; row < img.Height; row++)
        for (var col = 0; col < img.Width; col++)
        {
            var a = gray ? src[row * img.Width + col] : src[(row * img.Width + col) * 2 + 1];
            pixels[((row + Pad) * w + col + Pad) * 2 + 1] = a;
        }
        for (var i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(face.Pages[page].Texture, new Rectangle(x, y, w, h), p);
        glyph.Page = page;
        glyph.Source = new Rectangle(x, y, w, h);
        return glyph;
    }

    // Shelf packing: glyphs fill a row left to right, a row is as tall as its tallest glyph.
    private (int Page, int X, int Y) Allocate(Face face, int w, int h)
    {
        if (face.Pages.Count > 0)
        {
            var p = face.Pages[^1];
            if (p.ShelfX + w > PageSize) { p.ShelfY += p.ShelfH + 1; p.ShelfX = 0; p.ShelfH = 0; }
            if (p.ShelfY + h <= PageSize)
            {
                var at = (face.Pages.Count - 1, p.ShelfX, p.ShelfY);
                p.ShelfX += w + 1;
                p.ShelfH = Math.Max(p.ShelfH, h);
                return at;
            }
        }
        face.Pages.Add(NewPage());
        if (PageCount > MaxPages) _resetDue = true;
        var page = face.Pages[^1];
        page.ShelfX = w + 1;
        page.ShelfH = h;
        return (face.Pages.Count - 1, 0, 0);
    }

    private unsafe Page NewPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        Texture2D tex;
        fixed (byte* p = blank)
        {
            var image = new Raylib_cs.Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        PagesCreated++;
        return new Page { Texture = tex };
    }

    public void Dispose()
    {
        Reset(_regular);
        Reset(_bold);
    }
}
