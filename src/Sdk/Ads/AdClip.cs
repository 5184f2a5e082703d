using System.Numerics;

namespace Literacy.Sdk;

/// <summary>
/// The rewarded clip, drawn rather than decoded: a sky with drifting clouds, hills, a little bee
/// flying across, word bubbles floating up, the house ad's title, and a progress line.
/// </summary>
internal sealed class AdClip : Graphic
{
    private static readonly Rgba SkyTop = Rgba.Hex("#8FD3FF");
    private static readonly Rgba SkyLow = Rgba.Hex("#DDF4FF");
    private static readonly Rgba Sun = Rgba.Hex("#FFD66B");
    private static readonly Rgba HillBack = Rgba.Hex("#A8DE86");
    private static readonly Rgba HillFront = Rgba.Hex("#7ACB5A");
    private static readonly Rgba Bee = Rgba.Hex("#FFC83D");
    private static readonly Rgba Stripe = Rgba.Hex("#3B3B4F");

    public AdClip() => RaycastTarget = false;

    /// <summary>Seconds played.</summary>
    public float T { get; set; }
    public float Duration { get; set; } = 8f;
    public HouseAd Ad { get; set; } = new("", "");
    public IReadOnlyList<string> Words { get; set; } = [];

    public override void Draw(IUIPainter p, float alpha)
    {
        var (x, y, w, h) = Owner.LocalRect;
        Rgba A(Rgba c) => c with { A = c.A * alpha * Alpha };

        const int bands = 24;
        for (var i = 0; i < bands; i++)
        {
            var k = i / (float)(bands - 1);
            p.FillRect(x, y + h - (i + 1) * h / bands, w, h / bands + 1, A(Rgba.Lerp(SkyTop, SkyLow, k)));
        }

        // the sun, breathing a little
        var pulse = 1f + 0.04f * MathF.Sin(T * 2.2f);
        p.FillEllipse(x + w * 0.82f, y + h * 0.76f, 150 * pulse, 150 * pulse, A(Rgba.Hex("#FFF6C8").WithAlpha(0.55f)));
        p.FillEllipse(x + w * 0.82f, y + h * 0.76f, 100, 100, A(Sun));

        for (var c = 0; c < 3; c++)
        {
            var speed = 40f + c * 18f;
            var cx = x + Wrap(c * 700f + T * speed, w + 500) - 250;
            var cy = y + h * (0.62f + 0.1f * c);
            Cloud(p, cx, cy, 1f - 0.15f * c, A(new Rgba(1, 1, 1, 0.9f)));
        }

        p.FillEllipse(x + w * 0.25f, y - 120, w * 0.45f, 380, A(HillBack));
        p.FillEllipse(x + w * 0.8f, y - 160, w * 0.5f, 400, A(HillBack));
        p.FillEllipse(x + w * 0.5f, y - 260, w * 0.75f, 420, A(HillFront));

        // word bubbles rising from the hills
        if (Words.Count > 0)
        {
            for (var i = 0; i < 6; i++)
            {
                var born = i * 1.3f;
                var age = T - born;
                if (age < 0) continue;
                var life = age % 7.8f;
                var bx = x + w * (0.15f + 0.14f * i) + 30 * MathF.Sin(age * 1.5f + i);
                var by = y + 160 + life * 95;
                var fade = Math.Clamp(1.5f - life / 5f, 0, 1);
                p.FillEllipse(bx, by, 76, 76, A(Rgba.Hex("#FFF7E6").WithAlpha(0.95f * fade)));
                p.StrokeEllipse(bx, by, 76, 76, 4, A(Rgba.Hex("#FF9F43").WithAlpha(fade)));
                p.Text(Words[i % Words.Count], bx - 76, by - 76, 152, 152, 72, A(Stripe.WithAlpha(fade)), TextAlign.MiddleCenter, true, false, 1f);
            }
        }

        // the bee, flapping across
        var path = T / Math.Max(0.1f, Duration);
        var beeX = x + w * (0.1f + 0.8f * path);
        var beeY = y + h * 0.5f + 70 * MathF.Sin(T * 2.4f);
        var flap = 0.6f + 0.4f * MathF.Abs(MathF.Sin(T * 14f));
        p.FillEllipse(beeX - 20, beeY + 58, 40, 58 * flap, A(new Rgba(1, 1, 1, 0.85f)));
        p.FillEllipse(beeX + 24, beeY + 62, 36, 52 * flap, A(new Rgba(1, 1, 1, 0.75f)));
        p.FillEllipse(beeX, beeY, 70, 52, A(Bee));
        p.FillRect(beeX - 22, beeY - 48, 14, 96, A(Stripe));
        p.FillRect(beeX + 8, beeY - 50, 14, 100, A(Stripe));
        p.FillEllipse(beeX + 46, beeY + 12, 9, 9, A(Stripe));
        p.FillEllipse(beeX + 49, beeY + 15, 3, 3, A(Rgba.White));

        // the title drops in during the first second
        var t = Math.Clamp(T / 0.8f, 0, 1);
        var drop = (1 - t) * (1 - t) * 80;
        var titleY = y + h - 260 + drop;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            p.Text(Ad.Title, x + MathF.Cos(a) * 4, titleY + MathF.Sin(a) * 4, w, 120, 84, A(Rgba.White.WithAlpha(t)), TextAlign.MiddleCenter, true, false, 1f);
        }
        p.Text(Ad.Title, x, titleY, w, 120, 84, A(Stripe.WithAlpha(t)), TextAlign.MiddleCenter, true, false, 1f);
        p.Text(Ad.Line, x, titleY - 90, w, 70, 40, A(Stripe.WithAlpha(t * 0.85f)), TextAlign.MiddleCenter, false, false, 1f);

        // progress along the bottom edge
        p.FillRect(x, y, w, 10, A(new Rgba(0, 0, 0, 0.25f)));
        p.FillRect(x, y, w * Math.Clamp(path, 0, 1), 10, A(Rgba.Hex("#FF9F43")));
    }

    private static float Wrap(float v, float span) => ((v % span) + span) % span;

    private static void Cloud(IUIPainter p, float cx, float cy, float s, Rgba c)
    {
        p.FillEllipse(cx, cy, 110 * s, 50 * s, c);
        p.FillEllipse(cx - 70 * s, cy - 8 * s, 70 * s, 40 * s, c);
        p.FillEllipse(cx + 60 * s, cy + 18 * s, 80 * s, 52 * s, c);
    }
}
