using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Literacy.Platform;

/// <summary>
/// Glyphs of the CJK fonts (the sans in two weights, the regular script in one), rasterised on first use at a ladder of fixed pixel sizes (about 9% apart)
/// into a few large atlas pages per weight, and drawn scaled from the nearest size at or above the
/// one on screen. Text that scales in a tween therefore moves through sizes that already exist or
/// only adds its glyphs to a page: no atlas is rebuilt, and no page a frame has drawn from is freed
/// while that frame is being drawn. Widths come from one fixed measuring size, so a line measures
/// (and wraps) the same at every scale. Every face is sized by its em: a font whose line box is
/// taller than its em is rasterised that much larger, so a character of one face stands as tall as
/// one of another at the same size, on the same baseline.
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
        public float Scale = 1f, Rise; // FontFile.EmBox of the data
        public readonly List<Page> Pages = new();
        public readonly Dictionary<(int Px, int Cp), Glyph> Glyphs = new();
        public readonly Dictionary<int, float> Advances = new(); // at MeasurePx
    }

    private readonly Face _regular = new();
    private readonly Face _bold = new();
    private readonly Face _kai = new();
    private readonly string _kaiPath;
    private bool _kaiLooked;
    private readonly List<int> _missing = new();

    /// <summary>The regular-script font's file name in the font folder.</summary>
    public const string KaiFile = "LXGWWenKai-Regular.ttf";

    public FontCache(string fontFolder)
    {
        // checked before native code sees them: a damaged font would crash the process there
        _regular.Data = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Regular.otf"));
        _bold.Data = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Bold.otf")) ?? _regular.Data;
        _regular.Data ??= _bold.Data;
        if (_regular.Data == null) Log.Error($"CJK font not found in {fontFolder}; Chinese text cannot be shown.");
        SetMetrics(_regular);
        SetMetrics(_bold);
        // read when a text first asks for it (16 MB): screens without it never pay for it
        _kaiPath = Path.Combine(fontFolder, KaiFile);
    }

    // characters whose ink, averaged, is a font's character face: they fill their box, top to bottom
    private static readonly int[] FaceSample = ['口', '日', '田', '国', '中', '目'];

    private void SetMetrics(Face face)
    {
        if (face.Data == null) return;
        (face.Scale, var rise) = FontFile.EmBox(face.Data);
        face.Rise = rise ?? MeasuredRise(face);
    }

    /// <summary>For a font that declares no character face: the rise that centres the sample characters' ink on the em.</summary>
    private unsafe float MeasuredRise(Face face)
    {
        var glyphs = LoadGlyphs(face, MeasurePx, FaceSample);
        if (glyphs == null) return 0f;
        try
        {
            float sum = 0;
            var n = 0;
            for (var i = 0; i < FaceSample.Length; i++)
            {
                if (glyphs[i].Image.Height <= 0) continue;
                sum += glyphs[i].OffsetY + glyphs[i].Image.Height / 2f;
                n++;
            }
            var em = EmPixels(face, MeasurePx);
            return n == 0 ? 0f : (sum / n - em / 2) / em;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, FaceSample.Length);
        }
    }

    private Face FaceOf(FontFace face, bool bold)
    {
        if (face == FontFace.Kai)
        {
            if (!_kaiLooked)
            {
                _kaiLooked = true;
                _kai.Data = FontFile.TryLoad(_kaiPath);
                SetMetrics(_kai);
                if (_kai.Data == null) Log.Error($"Regular-script font {_kaiPath} not found or unreadable; its text is shown in the sans font.");
                else Log.Info($"Regular-script font read ({_kai.Data.Length / 1024} KiB; rasterised at {_kai.Scale:F3} of the em, raised {_kai.Rise:F3} em)");
            }
            if (_kai.Data != null) return _kai;
        }
        return bold ? _bold : _regular;
    }

    /// <summary>Atlas pages made since start (every face).</summary>
    public int PagesCreated { get; private set; }
    /// <summary>Atlas pages freed since start: only ever between frames, when the pages pass their budget.</summary>
    public int PagesFreed { get; private set; }
    /// <summary>Glyph images rasterised since start (drawing sizes and measuring size).</summary>
    public int GlyphsRasterised { get; private set; }
    public int PageCount => _regular.Pages.Count + _bold.Pages.Count + _kai.Pages.Count;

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
    public float Measure(string text, float fontSize, bool bold, FontFace fontFace)
    {
        var face = FaceOf(fontFace, bold);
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
    public void Draw(string text, Vector2 pos, float fontSize, float pixelScale, bool bold, FontFace fontFace, RlColor tint)
    {
        var face = FaceOf(fontFace, bold);
        if (face.Data == null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, pos, fontSize, fontSize / 10f, tint);
            return;
        }
        var px = Tier(fontSize * pixelScale);
        EnsureAdvances(face, text);
        EnsureGlyphs(face, text, px);
        var k = fontSize / EmPixels(face, px);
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
        Reset(_kai);
    }

    /// <summary>The size raylib is asked for so that the face's em is px pixels.</summary>
    private static int RasterPx(Face face, int px) => face.Scale == 1f ? px : Math.Max(1, (int)MathF.Round(px * face.Scale));

    /// <summary>Pixels to the em in the glyphs rasterised for ladder step px (px itself, but for the rounding of <see cref="RasterPx"/>).</summary>
    private static float EmPixels(Face face, int px) => face.Scale == 1f ? px : RasterPx(face, px) / face.Scale;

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
    private void RasteriseAdvances(Face face)
    {
        var toMeasure = MeasurePx / EmPixels(face, MeasurePx);
        Rasterise(face, MeasurePx, (cp, info) => face.Advances[cp] = (info.AdvanceX > 0 ? info.AdvanceX : info.Image.Width + info.OffsetX) * toMeasure);
    }

    private void EnsureGlyphs(Face face, string text, int px)
    {
        _missing.Clear();
        for (int i = 0, cp; (cp = NextCodepoint(text, ref i)) >= 0;)
            if (!face.Glyphs.ContainsKey((px, cp)) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) RasteriseGlyphs(face, px);
    }

    private void RasteriseGlyphs(Face face, int px)
    {
        // raylib puts the baseline at the line box's ascent; the face is centred Rise em higher
        var lift = face.Rise * EmPixels(face, px);
        Rasterise(face, px, (cp, info) => face.Glyphs[(px, cp)] = Place(face, info, lift));
    }

    private unsafe void Rasterise(Face face, int px, Action<int, GlyphInfo> keep)
    {
        var cps = _missing.ToArray();
        var glyphs = LoadGlyphs(face, px, cps);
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

    /// <summary>The glyphs of the codepoints rasterised for ladder step px (to be unloaded by the caller), or null.</summary>
    private static unsafe GlyphInfo* LoadGlyphs(Face face, int px, int[] cps)
    {
        // raylib warns of every glyph taller than the size asked for (accents, some CJK): expected here
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = face.Data)
            fixed (int* c = cps)
                return Raylib.LoadFontData(data, face.Data!.Length, RasterPx(face, px), c, cps.Length, FontType.Default);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private unsafe Glyph Place(Face face, GlyphInfo info, float lift)
    {
        var img = info.Image;
        var glyph = new Glyph { OffsetX = info.OffsetX - Pad, OffsetY = info.OffsetY - Pad - lift };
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
        Reset(_kai);
    }
}
