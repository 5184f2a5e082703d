using System.Numerics;
using System.Text.Json;

namespace Literacy.Release;

/// <summary>
/// Draws the app icon: the character 字 in white, from its stroke outlines, on the app's orange
/// rounded square with a soft shadow under the character.
/// </summary>
public static class IconPainter
{
    public const string Character = "字";
    private const int Master = 1024;
    private const int Supersample = 4;

    // the app's primary orange, a little lighter at the top and deeper at the bottom
    private static readonly Vector3 OrangeTop = new(1.00f, 0.72f, 0.42f);
    private static readonly Vector3 Orange = new(0xFF / 255f, 0x9F / 255f, 0x43 / 255f);
    private static readonly Vector3 OrangeBottom = new(0.95f, 0.52f, 0.16f);
    private static readonly Vector3 Shadow = new(0.62f, 0.28f, 0.02f);

    /// <summary>The 1024-pixel icon drawn from the character's stroke file.</summary>
    public static Rgba32Image Paint(string strokeFile)
    {
        var outlines = ReadOutlines(strokeFile);
        // the brush strokes are thin for an icon: thickened a little they still read at 16 pixels
        var glyph = Thicken(CharacterCoverage(outlines), 9);
        var shadow = Blur(Shift(glyph, 0, 22), 14);
        var img = new Rgba32Image(Master);
        const float inset = 40f, radius = 210f;
        for (var y = 0; y < Master; y++)
        for (var x = 0; x < Master; x++)
        {
            var bg = RoundedSquare(x + 0.5f, y + 0.5f, inset, Master - inset, radius);
            if (bg <= 0) continue;
            var t = (y - inset) / (Master - 2 * inset);
            var c = t < 0.5f ? Vector3.Lerp(OrangeTop, Orange, t * 2) : Vector3.Lerp(Orange, OrangeBottom, (t - 0.5f) * 2);
            var i = y * Master + x;
            c = Vector3.Lerp(c, Shadow, shadow[i] * 0.45f);
            c = Vector3.Lerp(c, Vector3.One, glyph[i]);
            var p = i * 4;
            img.Px[p] = c.X; img.Px[p + 1] = c.Y; img.Px[p + 2] = c.Z; img.Px[p + 3] = bg;
        }
        return img;
    }

    private static List<Vector2[]> ReadOutlines(string strokeFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(strokeFile));
        var contours = new List<Vector2[]>();
        foreach (var s in doc.RootElement.GetProperty("strokes").EnumerateArray())
        {
            var path = SvgPathReader.TryParse(s.GetString(), out var error) ?? throw new InvalidDataException($"{strokeFile}: {error}");
            contours.AddRange(path.Contours);
        }
        return contours;
    }

    /// <summary>Coverage (0 to 1) of the filled outlines, fitted to the middle of the icon.</summary>
    private static float[] CharacterCoverage(List<Vector2[]> contours)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in contours)
        foreach (var p in c) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // the stroke data's y runs up; the picture's rows run down
        var scale = 0.64f * Master / Math.Max(max.X - min.X, max.Y - min.Y);
        var mid = (min + max) / 2;
        Vector2 ToPixel(Vector2 p) => new(Master / 2f + (p.X - mid.X) * scale, Master / 2f - (p.Y - mid.Y) * scale - 6f);

        var edges = new List<(Vector2 A, Vector2 B)>();
        foreach (var c in contours)
            for (var i = 0; i < c.Length; i++)
                edges.Add((ToPixel(c[i]) * Supersample, ToPixel(c[(i + 1) % c.Length]) * Supersample));

        var cover = new float[Master * Master];
        var big = Master * Supersample;
        var crossings = new List<(float X, int Dir)>();
        var weight = 1f / (Supersample * Supersample);
        for (var row = 0; row < big; row++)
        {
            var sy = row + 0.5f;
            crossings.Clear();
            foreach (var (a, b) in edges)
            {
                if ((a.Y <= sy) == (b.Y <= sy)) continue;
                var x = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                crossings.Add((x, b.Y > a.Y ? 1 : -1));
            }
            crossings.Sort((p, q) => p.X.CompareTo(q.X));
            // the outlines overlap where strokes meet: fill by non-zero winding
            var winding = 0;
            for (var k = 0; k + 1 < crossings.Count; k++)
            {
                winding += crossings[k].Dir;
                if (winding == 0) continue;
                var from = (int)MathF.Ceiling(crossings[k].X - 0.5f);
                var to = (int)MathF.Floor(crossings[k + 1].X - 0.5f);
                for (var sx = Math.Max(from, 0); sx <= Math.Min(to, big - 1); sx++)
                    cover[row / Supersample * Master + sx / Supersample] += weight;
            }
        }
        return cover;
    }

    /// <summary>Grows the shape by about its blur radius, keeping a soft one-pixel edge.</summary>
    private static float[] Thicken(float[] cover, int radius)
    {
        var b = Blur(cover, radius);
        for (var i = 0; i < b.Length; i++) b[i] = Math.Clamp((b[i] - 0.12f) / 0.16f, 0f, 1f);
        return b;
    }

    private static float[] Shift(float[] src, int dx, int dy)
    {
        var o = new float[src.Length];
        for (var y = 0; y < Master; y++)
        for (var x = 0; x < Master; x++)
        {
            int sx = x - dx, sy = y - dy;
            if (sx >= 0 && sy >= 0 && sx < Master && sy < Master) o[y * Master + x] = src[sy * Master + sx];
        }
        return o;
    }

    /// <summary>Three box blurs in each direction, close to a Gaussian.</summary>
    private static float[] Blur(float[] src, int radius)
    {
        var a = src;
        for (var pass = 0; pass < 3; pass++)
        {
            a = BoxBlur(a, radius, 1, Master);
            a = BoxBlur(a, radius, Master, 1);
        }
        return a;
    }

    private static float[] BoxBlur(float[] src, int r, int step, int lineStep)
    {
        var o = new float[src.Length];
        for (var line = 0; line < Master; line++)
        {
            var sum = 0f;
            var b = line * lineStep;
            for (var i = -r; i <= r; i++) sum += src[b + Math.Clamp(i, 0, Master - 1) * step];
            for (var i = 0; i < Master; i++)
            {
                o[b + i * step] = sum / (2 * r + 1);
                sum += src[b + Math.Min(i + r + 1, Master - 1) * step] - src[b + Math.Max(i - r, 0) * step];
            }
        }
        return o;
    }

    /// <summary>Coverage of a rounded square at a pixel centre, smoothed over one pixel.</summary>
    private static float RoundedSquare(float x, float y, float lo, float hi, float r)
    {
        var centre = (lo + hi) / 2;
        var half = (hi - lo) / 2 - r;
        var q = new Vector2(MathF.Abs(x - centre) - half, MathF.Abs(y - centre) - half);
        var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }
}
