using System.Numerics;
using System.Runtime.CompilerServices;
using Literacy.Platform;

namespace Literacy;

/// <summary>A soft drop shadow: how dark, how far below the shape, how wide its feathered edge.</summary>
public readonly record struct ShadowStyle(float Alpha, float Drop, float Softness);

/// <summary>The one look of every screen: colours, radii, type sizes and shadows, and the builders that use them.</summary>
public static class Theme
{
    public static readonly Rgba SkyTop = Rgba.Hex("#8FD3FF");
    public static readonly Rgba SkyHorizon = Rgba.Hex("#DDF4FF");
    public static readonly Rgba Cloud = new(1, 1, 1, 0.85f);
    public static readonly Rgba Paper = Rgba.Hex("#FFF7E6");
    public static readonly Rgba Shadow = new(0, 0, 0, 0.20f);
    public static readonly Rgba Primary = Rgba.Hex("#FF9F43");
    public static readonly Rgba Secondary = Rgba.Hex("#6CC3FF");
    public static readonly Rgba Close = Rgba.Hex("#FF6B6B");
    public static readonly Rgba Ink = Rgba.Hex("#3B3B4F");
    public static readonly Rgba Star = Rgba.Hex("#FFC83D");
    /// <summary>The star's darker rim, and the deeper amber of star badges.</summary>
    public static readonly Rgba StarRim = Rgba.Hex("#E8A317");
    public static readonly Rgba Done = Rgba.Hex("#7ACB5A");
    /// <summary>The grey of what is off or not open yet: a switch turned off, and (veiled) a locked lesson.</summary>
    public static readonly Rgba Idle = Rgba.Hex("#B8BCC8");
    public static readonly Rgba Locked = Idle.WithAlpha(0.6f);
    /// <summary>The padlock's body.</summary>
    public static readonly Rgba LockBody = Rgba.Hex("#7D8496");
    /// <summary>The padlock's shackle and keyhole, a white just off white so it reads on a white veil.</summary>
    public static readonly Rgba LockShackle = Rgba.Hex("#EEF0F5");
    public static readonly Rgba HighlightGreen = Rgba.FromBytes(145, 204, 117);
    public static readonly Rgba StepBlue = Rgba.FromBytes(92, 123, 217);
    public static readonly Rgba Dim = new(0, 0, 0, 0.45f);
    /// <summary>A deeper paper tone for wells and idle tabs, and the hairline edge of white boxes on paper.</summary>
    public static readonly Rgba PaperDeep = Rgba.Hex("#F6E8CC");
    public static readonly Rgba PaperEdge = Rgba.Hex("#EADCC0");

    /// <summary>The UI root of each scene: panels open under it and screens find it by this name.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>
    /// PaperCard applies this radius, and a caller may replace it on the returned image.
    /// </summary>
    public const float PaperRadius = 36f;
    public const float PressScale = 0.94f;
    public const float BodySize = 36f;
    public const float TitleSize = 48f;
    public const float BubbleSize = 64f;

    /// <summary>The shadows used on more than one screen, so a card or a button floats the same height everywhere.</summary>
    public static class Shadows
    {
        /// <summary>Paper cards and panels: the highest thing on the page, so the darkest and widest.</summary>
        public static readonly ShadowStyle Paper = new(Shadow.A, 8, 24);
        /// <summary>Pill buttons and the selected tab: lifted just off the card they sit on.</summary>
        public static readonly ShadowStyle Button = new(0.15f, 4, 10);
        /// <summary>The red close button: a shade darker than other buttons, so it reads on any card.</summary>
        public static readonly ShadowStyle CloseButton = new(0.18f, 4, 10);
        /// <summary>Character tiles and cards on a panel (lesson cells, the writing card): between a button and a panel.</summary>
        public static readonly ShadowStyle Tile = new(0.14f, 6, 16);
    }

    /// <summary>A UI element under parent with a rect size at a local position.</summary>
    public static SceneObject Element(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        // The engine comes from the parent, so the parent must not be null. Z stays 0, which keeps
        // the element in its parent's plane.
        var o = new SceneObject(parent.Engine, name, parent) { Size = size, LocalPosition = new Vector3(position, 0) };
        return o;
    }

    /// <summary>A rounded box (radius -1: a pill, 0: square corners) with an optional border; it takes taps as any image does.</summary>
    public static Image RoundedBox(SceneObject o, Rgba fill, float radius, Rgba border = default, float borderWidth = 0)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = radius;
        img.Color = fill;
        img.BorderColor = border;
        img.BorderWidth = borderWidth;
        return img;
    }

    /// <summary>An ellipse filling o's rect (a circle in a square rect).</summary>
    public static Image Ellipse(SceneObject o, Rgba fill)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Ellipse;
        img.Color = fill;
        return img;
    }

    /// <summary>An empty ring that takes no taps: a border only, round o's rect.</summary>
    public static Image Ring(SceneObject o, Rgba color, float width) => Ellipse(o, Rgba.Clear).Bordered(color, width).Decorative();

    /// <summary>An invisible round target: taps inside o's circle reach o's handlers.</summary>
    public static Image HitCircle(SceneObject o) => Ellipse(o, Rgba.Clear);

    /// <summary>A cream paper card with a soft shadow.</summary>
    public static Image PaperCard(SceneObject o, float radius = PaperRadius) => RoundedBox(o, Paper, radius).Shadowed(Shadows.Paper);

    /// <summary>A round disc with a border and a soft drop shadow (buttons, markers, labels).</summary>
    public static Image Disc(SceneObject o, Rgba fill, Rgba border, float borderWidth, float shadowAlpha, float shadowDrop, float softness, bool takesHits = false)
    {
        var img = Ellipse(o, fill).Bordered(border, borderWidth).Shadowed(new ShadowStyle(shadowAlpha, shadowDrop, softness));
        img.RaycastTarget = takesHits;
        return img;
    }

    public static Image Bordered(this Image img, Rgba color, float width)
    {
        img.BorderColor = color;
        img.BorderWidth = width;
        return img;
    }

    public static Image Shadowed(this Image img, ShadowStyle shadow)
    {
        img.ShadowColor = new Rgba(0, 0, 0, shadow.Alpha);
        img.ShadowOffset = new Vector2(0, -shadow.Drop);
        img.ShadowSoftness = shadow.Softness;
        return img;
    }

    /// <summary>Taps go through this graphic to whatever is under it.</summary>
    public static T Decorative<T>(this T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    public static Text Label(SceneObject o, string content, float size, Rgba color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Sets the text in the regular script children learn to write (the characters, words and
    /// sentences being taught); the bold it asked for still holds should that font be missing.
    /// </summary>
    public static Text InKai(this Text text)
    {
        text.Face = FontFace.Kai;
        return text;
    }

    /// <summary>Text on the sky: white with a thin dark outline.</summary>
    public static Text SkyLabel(SceneObject o, string content, float size)
    {
        var t = Label(o, content, size, Rgba.White, TextAlign.MiddleCenter, true);
        t.OutlineColor = Ink;
        t.OutlineWidth = 2f;
        return t;
    }

    /// <summary>A button on o that shrinks a little while pressed.</summary>
    public static Button PressButton(SceneObject o, float pressScale = PressScale)
    {
        var btn = o.AddComponent<Button>();
        btn.PressScale = pressScale;
        return btn;
    }

    /// <summary>
    /// A width no narrower than the font draws the text (CJK characters and punctuation a full em,
    /// Latin letters a little over their usual width), so a row is never shorter than the lines drawn in it.
    /// </summary>
    public static float EstimateTextWidth(string s, float size)
    {
        var w = 0f;
        foreach (var ch in s)
            w += ch >= 0x2000 ? 1f
                : ch is 'm' or 'w' or 'M' or 'W' ? 0.9f
                : char.IsUpper(ch) ? 0.72f
                : ch is ' ' or '.' or ',' or ':' or ';' or '/' or '\\' or '|' or '!' or 'i' or 'l' or 'j' or 'f' or 't' or 'r' ? 0.4f
                : 0.6f;
        return w * size;
    }

    /// <summary>A pill-shaped button with a label.</summary>
    public static Button PillButton(SceneObject o, string caption, Rgba fill, float fontSize = BodySize)
    {
        RoundedBox(o, fill, -1).Shadowed(Shadows.Button);
        var btn = PressButton(o);
        if (caption.Length > 0)
        {
            var label = Element("Text", o, o.Size);
            Label(label, caption, fontSize, Rgba.White, TextAlign.MiddleCenter, true);
        }
        return btn;
    }

    /// <summary>The round red close button at a panel's top right.</summary>
    public static Button CloseButton(SceneObject panel, float size = 96f)
    {
        var (x, y, w, h) = panel.LocalRect;
        var o = Element("btnClose", panel, new Vector2(size, size), new Vector2(x + w - size * 0.35f, y + h - size * 0.35f));
        Ellipse(o, Close).Shadowed(Shadows.CloseButton);
        var btn = o.AddComponent<Button>();
        var cross = Element("Cross", o, new Vector2(size, size));
        cross.AddComponent<CrossGlyph>().Color = Rgba.White;
        return btn;
    }

    /// <summary>The close button of a full-screen panel, a little in from the canvas's top right corner.</summary>
    public static Button ScreenCloseButton(SceneObject screen)
    {
        var close = CloseButton(screen);
        close.Owner.LocalPosition = new Vector3(Canvas.ReferenceWidth / 2 - 80, Canvas.ReferenceHeight / 2 - 80, 0);
        return close;
    }

    /// <summary>
    /// The one way a screen binds a button: a tap calls action. A button that is not there (never
    /// built, or already destroyed) throws, naming it, rather than leaving a button that does nothing.
    /// </summary>
    public static void Bind(Button? button, BtnEventListen action, [CallerArgumentExpression(nameof(button))] string what = "")
        => Binder(Require(button, what)).RegisterBtnEvent(button!, action);

    /// <summary>As <see cref="Bind(Button?, BtnEventListen, string)"/>, calling action(param).</summary>
    public static void Bind(Button? button, BtnEventListenParam action, int param, [CallerArgumentExpression(nameof(button))] string what = "")
        => Binder(Require(button, what)).RegisterBtnEvent(button!, action, param);

    /// <summary>The button on o itself; throws, naming o, when o has none.</summary>
    public static Button ButtonOn(SceneObject o) =>
        o.GetComponent<Button>() ?? throw new MissingUIElementException($"{PathOf(o)} has no button to bind");

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : $"{PathOf(o.Parent)}/{o.Name}";

    private static Engine Require(Button? button, string what)
    {
        if (button == null) throw new MissingUIElementException($"no button to bind: {what} is not set");
        if (button.IsDestroyed || button.Owner.IsDestroyed) throw new MissingUIElementException($"no button to bind: {what} ({PathOf(button.Owner)}) is destroyed");
        return button.Owner.Engine;
    }

    // the binder belongs to the start-up scene; a screen opened on its own (tests, QA) makes one
    private static EventListen Binder(Engine engine) => EventListen.Ensure(engine);
}

/// <summary>A screen asked for a UI element its template does not have.</summary>
public sealed class MissingUIElementException(string message) : InvalidOperationException(message);
