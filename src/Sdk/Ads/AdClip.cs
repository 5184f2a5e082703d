/*
 * Draws an animated clip as a function of the seconds played, with no state carried from one
 * moment to the next. Setting the time, duration, ad or words runs Refresh, which builds the scene
 * once if needed and then recomputes every moving part from scratch, so the time can jump or go
 * backwards. Build makes the parts through small factory helpers and places the still ones;
 * Refresh places the rest. The clip does not advance by itself: its user has to keep setting the
 * time.
 */
using System.Numerics;

namespace Literacy.Sdk;

/// <summary>
/// The rewarded clip, drawn rather than decoded: a sky with drifting clouds, hills, a little bee
/// flying across, word bubbles floating up, the house ad's title, and a progress line. The scene is
/// made of the engine's images and labels; setting the time played moves them.
/// </summary>
internal sealed class AdClip : Component
{
    private static readonly Rgba SkyTop = Rgba.Hex("#8FD3FF");
    private static readonly Rgba SkyLow = Rgba.Hex("#DDF4FF");
    private static readonly Rgba Glow = Rgba.Hex("#FFF6C8").WithAlpha(0.55f);
    private static readonly Rgba Sun = Rgba.Hex("#FFD66B");
    private static readonly Rgba Cloud = new(1, 1, 1, 0.9f);
    private static readonly Rgba HillBack = Rgba.Hex("#A8DE86");
    private static readonly Rgba HillFront = Rgba.Hex("#7ACB5A");
    private static readonly Rgba Bee = Rgba.Hex("#FFC83D");
    /// <summary>
    /// Bubbles is tied to the timing in Refresh: 6 bubbles born 1.3 s apart fill one 7.8 s cycle,
    /// so a change here needs a new cycle length there.
    /// </summary>
    private const int SkyBands = 24, Clouds = 3, Bubbles = 6;
    private const float BubbleRadius = 76;

    private float _t;
    /// <summary>
    /// Refresh divides by this with a floor of 0.1, so zero or a negative value cannot break the
    /// division.
    /// </summary>
    private float _duration = 8f;
    private HouseAd _ad = new("", "");
    private IReadOnlyList<string> _words = [];

    /// <summary>
    /// The null! fields and array slots below are filled by Build, so nothing may touch them before
    /// this is true.
    /// </summary>
    private bool _built;
    private Image _glow = null!;
    /// <summary>
    /// Three ellipses per cloud: 3c is the middle, 3c + 1 the left puff, 3c + 2 the right.
    /// </summary>
    private readonly Image[] _cloudParts = new Image[Clouds * 3];
    private readonly Image[] _bubbles = new Image[Bubbles];
    private readonly Text[] _bubbleWords = new Text[Bubbles];
    private Image _wingBack = null!, _wingFront = null!, _body = null!, _stripeBack = null!, _stripeFront = null!, _eye = null!, _eyeShine = null!;
    private Text _title = null!, _line = null!;
    private Image _progress = null!;

    /// <summary>Seconds played.</summary>
    public float T { get => _t; set { _t = value; Refresh(); } }
    public float Duration { get => _duration; set { _duration = value; Refresh(); } }
    public HouseAd Ad { get => _ad; set { _ad = value; Refresh(); } }
    public IReadOnlyList<string> Words { get => _words; set { _words = value; Refresh(); } }

    // each part is placed by its lower-left corner (rects, labels) or its centre (ellipses), in the clip's own units
    private SceneObject Part(string name, float w, float h, bool byCorner) =>
        new(Owner.Engine, name, Owner) { Size = new Vector2(w, h), Pivot = byCorner ? Vector2.Zero : new Vector2(0.5f) };

    private Image Rect(string name, float w, float h, Rgba color)
    {
        var img = Part(name, w, h, byCorner: true).AddComponent<Image>();
        img.Color = color;
        // The picture takes no pointer hits, leaving them to whatever else is under the pointer.
        img.RaycastTarget = false;
        return img;
    }

    private Image Ellipse(string name, float rx, float ry, Rgba color)
    {
        var img = Part(name, 2 * rx, 2 * ry, byCorner: false).AddComponent<Image>();
        img.Shape = ImageShape.Ellipse;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    private Text Label(string name, float w, float h, float size, bool bold)
    {
        var text = Part(name, w, h, byCorner: true).AddComponent<Text>();
        text.FontSize = size;
        text.Bold = bold;
        text.Wrap = false;
        text.LineSpacing = 1f;
        return text;
    }

    private static void Place(Graphic g, float x, float y) => g.Owner.LocalPosition = new Vector3(x, y, 0);

    /// <summary>
    /// Runs once and reads the owner's rectangle then; sky, sun, hills and progress track are never
    /// placed again, so the owner needs its final size before the first Refresh. Parts are created
    /// from background to foreground.
    /// </summary>
    private void Build()
    {
        _built = true;
        var (x, y, w, h) = Owner.LocalRect;
        // Bands run from the top down, each one unit taller than its share so that no seam shows.
        // With h = 2400 a band is 101 tall and starts 100 below the last; band 23 sits on the
        // bottom edge in the full SkyLow colour.
        for (var i = 0; i < SkyBands; i++)
            Place(Rect("Sky" + i, w, h / SkyBands + 1, Rgba.Lerp(SkyTop, SkyLow, i / (float)(SkyBands - 1))), x, y + h - (i + 1) * h / SkyBands);

        _glow = Ellipse("SunGlow", 150, 150, Glow);
        Place(_glow, x + w * 0.82f, y + h * 0.76f);
        Place(Ellipse("Sun", 100, 100, Sun), x + w * 0.82f, y + h * 0.76f);

        for (var c = 0; c < Clouds; c++)
        {
            var s = CloudScale(c);
            _cloudParts[3 * c] = Ellipse("Cloud" + c, 110 * s, 50 * s, Cloud);
            _cloudParts[3 * c + 1] = Ellipse("Cloud" + c + "Left", 70 * s, 40 * s, Cloud);
            _cloudParts[3 * c + 2] = Ellipse("Cloud" + c + "Right", 80 * s, 52 * s, Cloud);
        }

        // The hill centres lie below the bottom edge, so only the crests show, 260, 240 and 160
        // units above it.
        Place(Ellipse("HillBackLeft", w * 0.45f, 380, HillBack), x + w * 0.25f, y - 120);
        Place(Ellipse("HillBackRight", w * 0.5f, 400, HillBack), x + w * 0.8f, y - 160);
        Place(Ellipse("HillFront", w * 0.75f, 420, HillFront), x + w * 0.5f, y - 260);

        for (var i = 0; i < Bubbles; i++)
        {
            var bubble = Ellipse("Bubble" + i, BubbleRadius, BubbleRadius, AdUi.Cream);
            bubble.BorderWidth = 4;
            _bubbles[i] = bubble;
            _bubbleWords[i] = Label("Word" + i, 2 * BubbleRadius, 2 * BubbleRadius, 72, bold: true);
        }

        _wingBack = Ellipse("WingBack", 40, 58, new Rgba(1, 1, 1, 0.85f));
        _wingFront = Ellipse("WingFront", 36, 52, new Rgba(1, 1, 1, 0.75f));
        _body = Ellipse("Bee", 70, 52, Bee);
        _stripeBack = Rect("StripeBack", 14, 96, AdUi.Ink);
        _stripeFront = Rect("StripeFront", 14, 100, AdUi.Ink);
        _eye = Ellipse("Eye", 9, 9, AdUi.Ink);
        _eyeShine = Ellipse("EyeShine", 3, 3, Rgba.White);

        _title = Label("ClipTitle", w, 120, 84, bold: true);
        _title.OutlineWidth = 4;
        _line = Label("ClipLine", w, 70, 40, bold: false);

        Place(Rect("ProgressTrack", w, 10, new Rgba(0, 0, 0, 0.25f)), x, y);
        _progress = Rect("Progress", 0, 10, AdUi.Orange);
        Place(_progress, x, y);
    }

    /// <summary>
    /// Gives a complete first frame at the current time even if no property is ever set.
    /// </summary>
    protected override void Awake() => Refresh();

    /// <summary>
    /// Gives 1, 0.85 and 0.7; Build uses it for the sizes and Refresh for the puff offsets, so the
    /// clouds keep their shape.
    /// </summary>
    private static float CloudScale(int c) => 1f - 0.15f * c;

    /// <summary>Moves every part to where it is at the time played.</summary>
    private void Refresh()
    {
        if (!_built) Build();
        var (x, y, w, h) = Owner.LocalRect;

        // the sun, breathing a little
        var pulse = 1f + 0.04f * MathF.Sin(_t * 2.2f);
        // The radius swings between 144 and 156, always wider than the 100 of the sun's disc.
        _glow.Owner.Size = new Vector2(2 * (150 * pulse));

        for (var c = 0; c < Clouds; c++)
        {
            var speed = 40f + c * 18f;
            var s = CloudScale(c);
            // The path runs from 250 left of the scene to 250 right of it. The largest cloud
            // reaches 140 from its centre, so the jump back happens out of sight. With w = 1000,
            // cloud 0 starts at x - 250 and is at x + 150 after 10 s.
            var cx = x + Wrap(c * 700f + _t * speed, w + 500) - 250;
            var cy = y + h * (0.62f + 0.1f * c);
            Place(_cloudParts[3 * c], cx, cy);
            Place(_cloudParts[3 * c + 1], cx - 70 * s, cy - 8 * s);
            Place(_cloudParts[3 * c + 2], cx + 60 * s, cy + 18 * s);
        }

        // word bubbles rising from the hills
        for (var i = 0; i < Bubbles; i++)
        {
            var born = i * 1.3f;
            var age = _t - born;
            // An empty word list hides all bubbles, which also keeps the modulo by the word count
            // below from dividing by zero.
            var shown = _words.Count > 0 && age >= 0;
            _bubbles[i].Owner.SetActive(shown);
            _bubbleWords[i].Owner.SetActive(shown);
            if (!shown) continue;
            // Each bubble starts over every 7.8 s, keeping the 1.3 s spacing.
            var life = age % 7.8f;
            var bx = x + w * (0.15f + 0.14f * i) + 30 * MathF.Sin(age * 1.5f + i);
            var by = y + 160 + life * 95;
            // Opaque for the first 2.5 s of a life and gone at 7.5 s, so the drop back to the
            // start at 7.8 s is not seen.
            var fade = Math.Clamp(1.5f - life / 5f, 0, 1);
            Place(_bubbles[i], bx, by);
            _bubbles[i].Color = AdUi.Cream.WithAlpha(0.95f * fade);
            _bubbles[i].BorderColor = AdUi.Orange.WithAlpha(fade);
            var word = _bubbleWords[i];
            // The label is placed by its corner and the bubble by its centre; stepping back one
            // radius both ways lines them up.
            Place(word, bx - BubbleRadius, by - BubbleRadius);
            // Words repeat when there are fewer than bubbles: with 4, bubbles 4 and 5 show words 0
            // and 1.
            word.Content = _words[i % _words.Count];
            word.Color = AdUi.Ink.WithAlpha(fade);
        }

        // the bee, flapping across
        var path = _t / Math.Max(0.1f, _duration);
        // The bee goes from 10% to 90% of the width; path is not clamped here, so it flies on if
        // the time passes the duration.
        var beeX = x + w * (0.1f + 0.8f * path);
        var beeY = y + h * 0.5f + 70 * MathF.Sin(_t * 2.4f);
        var flap = 0.6f + 0.4f * MathF.Abs(MathF.Sin(_t * 14f));
        Place(_wingBack, beeX - 20, beeY + 58);
        // Only the height changes, from 60% to 100%, about the wing's fixed centre.
        _wingBack.Owner.Size = new Vector2(2 * 40, 2 * (58 * flap));
        Place(_wingFront, beeX + 24, beeY + 62);
        _wingFront.Owner.Size = new Vector2(2 * 36, 2 * (52 * flap));
        Place(_body, beeX, beeY);
        Place(_stripeBack, beeX - 22, beeY - 48);
        Place(_stripeFront, beeX + 8, beeY - 50);
        Place(_eye, beeX + 46, beeY + 12);
        Place(_eyeShine, beeX + 49, beeY + 15);

        // the title drops in during the first second
        var t = Math.Clamp(_t / 0.8f, 0, 1);
        // Eases out: the title starts 80 units high, is 20 high at 0.4 s and rests from 0.8 s on.
        var drop = (1 - t) * (1 - t) * 80;
        var titleY = y + h - 260 + drop;
        Place(_title, x, titleY);
        _title.Content = _ad.Title;
        _title.Color = AdUi.Ink.WithAlpha(t);
        _title.OutlineColor = Rgba.White.WithAlpha(t);
        Place(_line, x, titleY - 90);
        _line.Content = _ad.Line;
        _line.Color = AdUi.Ink.WithAlpha(t * 0.85f);

        // progress along the bottom edge
        _progress.Owner.Size = new Vector2(w * Math.Clamp(path, 0, 1), 10);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so the span is added and the remainder taken
    /// again: -10 with span 100 gives 90. The span must not be zero.
    /// </summary>
    private static float Wrap(float v, float span) => ((v % span) + span) % span;
}
