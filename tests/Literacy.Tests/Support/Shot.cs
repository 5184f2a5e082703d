using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>Colours as the pictures' pixels hold them (0-255 a channel), and the one test of nearness every picture check uses.</summary>
public static class Colour
{
    /// <summary>"#RRGGBB" or "RRGGBB".</summary>
    public static (int R, int G, int B) Hex(string hex)
    {
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return (v >> 16, (v >> 8) & 255, v & 255);
    }

    /// <summary>A theme colour in whole channel values (cut, not rounded).</summary>
    public static (int R, int G, int B) Of(Rgba c) => ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));

    /// <summary>Whether every channel is within the tolerance of the target's.</summary>
    public static bool Near((int R, int G, int B) c, (int R, int G, int B) target, int tolerance) =>
        Math.Abs(c.R - target.R) <= tolerance && Math.Abs(c.G - target.G) <= tolerance && Math.Abs(c.B - target.B) <= tolerance;
}

/// <summary>A picture of the window (a screenshot, a dumped frame, an xwd grab): rows from the top, RGBA or RGB.</summary>
public sealed record Shot(int W, int H, byte[] Px, int Channels = 4)
{
    public static Shot Of((int W, int H, byte[] Px) picture) => new(picture.W, picture.H, picture.Px);

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * W + x) * Channels;
        return (Px[i], Px[i + 1], Px[i + 2]);
    }

    public bool Is(int x, int y, Func<byte, byte, byte, bool> match)
    {
        var i = (y * W + x) * Channels;
        return match(Px[i], Px[i + 1], Px[i + 2]);
    }

    public bool Near(int x, int y, string hex, int tolerance) => Colour.Near(At(x, y), Colour.Hex(hex), tolerance);

    /// <summary>Pixels of the box (x0 to x1, y0 to y1, the ends left out) near the colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (Colour.Near(At(x, y), colour, tolerance)) n++;
        return n;
    }

    /// <summary>Pixels within a box given in fractions of the width and height (from the top left) near a colour.</summary>
    public int Count(float x0, float y0, float x1, float y1, string hex, int tolerance) =>
        Count((int)(x0 * W), (int)(y0 * H), (int)(x1 * W), (int)(y1 * H), Colour.Hex(hex), tolerance);

    /// <summary>The game viewport: the letterboxed 16:9 part of the window.</summary>
    public (float X, float Y, float W, float H) Viewport
    {
        get
        {
            var vw = MathF.Min(W, H * 16f / 9f);
            var vh = vw * 9f / 16f;
            return (MathF.Floor((W - vw) / 2), MathF.Floor((H - vh) / 2), MathF.Round(vw), MathF.Round(vh));
        }
    }

    /// <summary>
    /// Centres (viewport fractions) of the blobs of matching pixels inside a band of the
    /// viewport (fractions, from its top left), left to right; blobs under minSize pixels are noise.
    /// </summary>
    public List<(float X, float Y)> Blobs(float fx0, float fy0, float fx1, float fy1, Func<byte, byte, byte, bool> match, int minSize)
    {
        var (vx, vy, vw, vh) = Viewport;
        int x0 = (int)(vx + fx0 * vw), x1 = (int)(vx + fx1 * vw), y0 = (int)(vy + fy0 * vh), y1 = (int)(vy + fy1 * vh);
        var seen = new bool[W * H];
        var blobs = new List<(float X, float Y)>();
        var stack = new Stack<(int X, int Y)>();
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            if (seen[y * W + x] || !Is(x, y, match)) continue;
            long sx = 0, sy = 0, n = 0;
            stack.Push((x, y));
            seen[y * W + x] = true;
            while (stack.Count > 0)
            {
                var (px, py) = stack.Pop();
                sx += px; sy += py; n++;
                foreach (var (qx, qy) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                {
                    if (qx < x0 || qx >= x1 || qy < y0 || qy >= y1 || seen[qy * W + qx] || !Is(qx, qy, match)) continue;
                    seen[qy * W + qx] = true;
                    stack.Push((qx, qy));
                }
            }
            if (n >= minSize) blobs.Add(((sx / (float)n - vx) / vw, (sy / (float)n - vy) / vh));
        }
        return blobs.OrderBy(b => b.X).ToList();
    }
}
