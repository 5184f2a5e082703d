using System.Globalization;
using System.Numerics;
using Literacy.Platform;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace Literacy;

public enum SheetPaper { A4, Letter }

/// <summary>One character of a practice sheet: its text, reading, words and stroke outlines in order (null where the outlines cannot be read).</summary>
public sealed record SheetCharacter(string Text, string Pinyin, IReadOnlyList<string> Words, int Lesson, IReadOnlyList<SvgPathData>? Strokes)
{
    /// <summary>A lesson character as a sheet shows it; its outlines are read from the character file's stroke paths.</summary>
    public static SheetCharacter From(Character c, int lesson)
    {
        List<SvgPathData>? strokes = c.strokes is { Count: > 0 } ? new() : null;
        foreach (var d in c.strokes ?? [])
        {
            if (SvgPathReader.TryParse(d, out var why) is { } path) { strokes!.Add(path); continue; }
            Log.Error($"Practice sheet: a stroke of '{c.character}' cannot be read ({why}); its sheet shows the font's character instead");
            strokes = null;
            break;
        }
        string?[] words = [c.words1, c.words2, c.words3];
        return new SheetCharacter(c.character ?? "", c.pinyin ?? "", words.Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w!).ToArray(), lesson, strokes);
    }
}

/// <summary>
/// Writes practice sheets as a PDF: per character its reading and words, its strokes one by one (the
/// strokes so far dark, the new one orange), and two rows of 田字格, the first boxes holding a pale
/// character to trace. Everything is drawn in points from the stroke outlines, the type in the
/// regular-script face the app teaches with, embedded as a subset, so the file prints the same anywhere.
/// </summary>
public static class PracticeSheets
{
    /// <summary>The font embedded in every sheet (a TrueType face: the PDF library embeds TrueType outlines only).</summary>
    public const string FontFileName = "LXGWWenKai-Regular.ttf";
    public const string FontFamily = "Zorvik Kai";

    // the same boxes on either paper: 52 pt (about 18 mm) is the size of a first-year writing book's squares
    private const double Margin = 32, HeaderHeight = 40, FooterHeight = 16, ContentWidth = 520;
    private const double TopRow = 58, OrderBox = 32, OrderGap = 4, BlockGap = 14, RowGap = 6;
    private const int PracticePerRow = 10;

    private static readonly XColor Ink = XColor.FromArgb(255, 0x3B, 0x3B, 0x4F);
    private static readonly XColor NewStroke = XColor.FromArgb(255, 0xF2, 0x7A, 0x1A);
    private static readonly XColor Trace = XColor.FromArgb(255, 0xC9, 0xC9, 0xCF);
    private static readonly XColor TraceLighter = XColor.FromArgb(255, 0xDD, 0xDD, 0xE2);
    private static readonly XColor GridLine = XColor.FromArgb(255, 0xE0, 0x6C, 0x5F);
    private static readonly XColor GridGuide = XColor.FromArgb(255, 0xF0, 0xA8, 0xA0);
    private static readonly XColor Soft = XColor.FromArgb(255, 0x8A, 0x8A, 0x99);

    /// <summary>The page size in points.</summary>
    public static (double Width, double Height) PageSize(SheetPaper paper) => paper == SheetPaper.Letter ? (612, 792) : (595.28, 841.89);

    /// <summary>Where the sheets' font is, beside the program.</summary>
    public static string FontPath => Path.Combine(ProgramFiles.Root, "Resources", "Fonts", FontFileName);

    /// <summary>Writes the sheets to stream; the number of pages. Throws InvalidOperationException when the font is missing.</summary>
    public static int Write(Stream stream, IReadOnlyList<SheetCharacter> characters, SheetPaper paper, string title)
    {
        EnsureFonts();
        var (pw, ph) = PageSize(paper);
        var doc = new PdfDocument();
        doc.Info.Title = title;
        doc.Info.Creator = "Zorvik 识字";
        doc.Options.CompressContentStreams = true;
        doc.Options.FlateEncodeMode = PdfFlateEncodeMode.BestCompression;
        var options = new XPdfFontOptions(PdfFontEncoding.Unicode, PdfFontEmbedding.TryComputeSubset);
        var fonts = new Fonts(
            new XFont(FontFamily, 15, XFontStyleEx.Regular, options), new XFont(FontFamily, 11, XFontStyleEx.Regular, options),
            new XFont(FontFamily, 22, XFontStyleEx.Regular, options), new XFont(FontFamily, 9, XFontStyleEx.Regular, options),
            new XFont(FontFamily, 6, XFontStyleEx.Regular, options));
        var width = ContentWidth;
        var left = (pw - width) / 2;
        var bottom = ph - Margin - FooterHeight;

        // characters are laid out page by page first, so each footer can say how many pages there are
        var pages = new List<List<(SheetCharacter C, double Y)>>();
        var current = new List<(SheetCharacter, double)>();
        var y = Margin + HeaderHeight;
        foreach (var c in characters)
        {
            var h = BlockHeight(c, width);
            if (current.Count > 0 && y + h > bottom)
            {
                pages.Add(current);
                current = new();
                y = Margin + HeaderHeight;
            }
            current.Add((c, y));
            y += h + BlockGap;
        }
        if (current.Count > 0 || pages.Count == 0) pages.Add(current);

        for (var p = 0; p < pages.Count; p++)
        {
            var page = doc.AddPage();
            page.Width = XUnit.FromPoint(pw);
            page.Height = XUnit.FromPoint(ph);
            using var g = XGraphics.FromPdfPage(page);
            DrawHeader(g, fonts, title, left, width);
            foreach (var (c, top) in pages[p]) DrawCharacter(g, fonts, c, left, top, width);
            g.DrawString($"第 {p + 1} 页 / 共 {pages.Count} 页", fonts.Tiny, new XSolidBrush(Soft),
                new XRect(0, ph - Margin - FooterHeight, pw, FooterHeight), XStringFormats.Center);
        }
        doc.Save(stream, false);
        return pages.Count;
    }

    private sealed record Fonts(XFont Body, XFont Small, XFont Pinyin, XFont Tiny, XFont Number);

    private static int OrderPerRow(double width) => Math.Max(1, (int)((width + OrderGap) / (OrderBox + OrderGap)));

    private static double PracticeBox(double width) => width / PracticePerRow;

    private static double BlockHeight(SheetCharacter c, double width)
    {
        var orderRows = c.Strokes is { Count: > 0 } s ? (s.Count + OrderPerRow(width) - 1) / OrderPerRow(width) : 0;
        return TopRow + RowGap + orderRows * (OrderBox + OrderGap) + RowGap + 2 * PracticeBox(width) + 2;
    }

    private static void DrawHeader(XGraphics g, Fonts f, string title, double left, double width)
    {
        var ink = new XSolidBrush(Ink);
        g.DrawString(title, f.Body, ink, new XRect(left, Margin, width / 2, 24), XStringFormats.CenterLeft);
        g.DrawString("姓名＿＿＿＿＿＿　日期＿＿＿＿＿＿", f.Small, ink, new XRect(left + width / 2, Margin, width / 2, 24), XStringFormats.CenterRight);
        g.DrawLine(new XPen(GridGuide, 0.8), left, Margin + 28, left + width, Margin + 28);
    }

    private static void DrawCharacter(XGraphics g, Fonts f, SheetCharacter c, double left, double top, double width)
    {
        var ink = new XSolidBrush(Ink);
        // the model, big, with its reading, words and stroke count beside it
        Grid(g, left, top, TopRow);
        Glyph(g, c, left, top, TopRow, Ink);
        var textLeft = left + TopRow + 14;
        g.DrawString(c.Pinyin, f.Pinyin, ink, new XRect(textLeft, top, 200, 30), XStringFormats.CenterLeft);
        var lesson = c.Lesson > 0 ? $"第{c.Lesson}课" : "";
        g.DrawString(lesson, f.Small, new XSolidBrush(Soft), new XRect(left, top, width, 20), XStringFormats.TopRight);
        var words = c.Words.Count > 0 ? "组词：" + string.Join("　", c.Words) : "";
        var strokes = c.Strokes is { Count: > 0 } s ? $"　　共 {s.Count} 画" : "";
        g.DrawString(words + strokes, f.Body, ink, new XRect(textLeft, top + 32, width - TopRow - 14, 26), XStringFormats.CenterLeft);

        var y = top + TopRow + RowGap;
        if (c.Strokes is { Count: > 0 } order)
        {
            // stroke by stroke: what is written so far, and the stroke added now in orange
            var perRow = OrderPerRow(width);
            for (var i = 0; i < order.Count; i++)
            {
                var x = left + i % perRow * (OrderBox + OrderGap);
                var oy = y + i / perRow * (OrderBox + OrderGap);
                Grid(g, x, oy, OrderBox, 0.5);
                var box = Frame(x, oy, OrderBox);
                for (var k = 0; k < i; k++) Fill(g, order[k], box, Ink);
                Fill(g, order[i], box, NewStroke);
                g.DrawString((i + 1).ToString(CultureInfo.InvariantCulture), f.Number, new XSolidBrush(Soft), new XRect(x + 1.5, oy + 1, 10, 7), XStringFormats.TopLeft);
            }
            y += (order.Count + perRow - 1) / perRow * (OrderBox + OrderGap);
        }
        y += RowGap;

        // two rows to write in: pale characters to trace first, then empty boxes
        var size = PracticeBox(width);
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < PracticePerRow; i++)
            {
                var x = left + i * size;
                var by = y + row * size;
                Grid(g, x, by, size);
                var traced = row == 0 ? 3 : 1;
                if (i < traced) Glyph(g, c, x, by, size, i == 0 ? Trace : TraceLighter);
            }
    }

    // a 田字格: a solid square with a dashed cross
    private static void Grid(XGraphics g, double x, double y, double size, double line = 0.9)
    {
        var guide = new XPen(GridGuide, line * 0.6) { DashStyle = XDashStyle.Dash };
        g.DrawLine(guide, x + size / 2, y, x + size / 2, y + size);
        g.DrawLine(guide, x, y + size / 2, x + size, y + size / 2);
        g.DrawRectangle(new XPen(GridLine, line), x, y, size, size);
    }

    // the stroke data's square (x right, y up from -124 to 900) onto a box of the page (y down)
    private readonly record struct Box(double X, double Y, double Scale);

    private static Box Frame(double x, double y, double size)
    {
        const double inset = 0.06;
        return new Box(x + size * inset, y + size * inset, size * (1 - 2 * inset) / 1024.0);
    }

    private static void Fill(XGraphics g, SvgPathData stroke, Box box, XColor color)
    {
        var path = new XGraphicsPath { FillMode = XFillMode.Winding };
        foreach (var contour in stroke.Contours)
        {
            var points = new XPoint[contour.Length];
            for (var i = 0; i < contour.Length; i++) points[i] = ToPage(contour[i], box);
            path.AddPolygon(points);
            path.CloseFigure();
        }
        g.DrawPath(new XSolidBrush(color), path);
    }

    private static XPoint ToPage(Vector2 p, Box box) => new(box.X + p.X * box.Scale, box.Y + (900 - p.Y) * box.Scale);

    // the whole character in one colour: from its outlines, or from the font where they could not be read
    private static void Glyph(XGraphics g, SheetCharacter c, double x, double y, double size, XColor color)
    {
        if (c.Strokes is { Count: > 0 } s)
        {
            var box = Frame(x, y, size);
            foreach (var stroke in s) Fill(g, stroke, box, color);
            return;
        }
        var font = new XFont(FontFamily, size * 0.78, XFontStyleEx.Regular, new XPdfFontOptions(PdfFontEncoding.Unicode));
        g.DrawString(c.Text, font, new XSolidBrush(color), new XRect(x, y, size, size), XStringFormats.Center);
    }

    private static readonly Lock FontLock = new();

    private static void EnsureFonts()
    {
        lock (FontLock)
        {
            if (GlobalFontSettings.FontResolver is SheetFontResolver) return;
            if (!File.Exists(FontPath)) throw new InvalidOperationException($"the sheets' font is missing ({FontPath})");
            GlobalFontSettings.FontResolver = new SheetFontResolver();
        }
    }

    /// <summary>Gives the PDF library the app's regular-script face for every family it asks for.</summary>
    private sealed class SheetFontResolver : IFontResolver
    {
        private byte[]? _font;

        public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) => new(FontFamily);

        public byte[]? GetFont(string faceName) => _font ??= File.ReadAllBytes(FontPath);
    }
}
