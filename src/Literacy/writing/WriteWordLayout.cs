using System.Numerics;
using Framework.CharacterWriter;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The writing surface: a 田字格 on paper holding a 1024-unit character frame scaled to about 760
/// layout units, so outlines, marks and brush all work in frame units. Pale outline, solid written
/// strokes, the green brush shown only inside the current stroke, small dots as marks and a round
/// start marker with a direction arrow.
/// </summary>
public static class WriteWordLayout
{
    public const string PanelPath = "UI/Study/WriteWordPanel";
    public const string DemoPath = "UI/Study/ReadSVGDemo";

    public const float FrameSize = 1024f;
    /// <summary>The frame's scale in the layout: the 田字格 card (about 732 units) fits the study panel's 780-unit stage with a margin.</summary>
    public const float FrameScale = 0.68f;
    /// <summary>The card's margin around the 田字格, in layout units.</summary>
    public const float CardMargin = 18f;
    /// <summary>The start marker's touch circle in frame units (102 layout units on screen: a small finger's target).</summary>
    public const float StartMarkerSize = 150f;
    /// <summary>A path mark's touch circle in frame units: wide enough that a finger on the line always meets one.</summary>
    public const float MarkTouchSize = 110f;

    public static readonly Rgba GridPaper = Rgba.Hex("#FFFDF6");
    public static readonly Rgba GridLine = Rgba.Hex("#F0B9A6");
    public static readonly Rgba OutlinePale = Rgba.Hex("#E7E2D8");
    public static readonly Rgba OutlineCurrent = Rgba.Hex("#D8D1C3");
    /// <summary>The brush and the written strokes: one clear green, so a counted stroke keeps the colour it was painted in.</summary>
    public static readonly Rgba Written = Rgba.FromBytes(52, 199, 89);
    public static readonly Rgba Dot = Rgba.Hex("#9AA7BF");
    /// <summary>A missed stroke, for the moment it shows: a warm coral, far from the brush's green and the pale outline.</summary>
    public static readonly Rgba Missed = Rgba.Hex("#FF8A65");

    /// <summary>The node layout of one writing surface; the component on it decides what runs.</summary>
    public sealed class Parts
    {
        public required SceneObject Root { get; init; }
        public required SceneObject Frame { get; init; }
        public required ReadSVGBase Reader { get; init; }
        public required Draw Brush { get; init; }
    }

    /// <summary>Builds the write step into node (the study panel's stage): the surface, the audio player and WriteWord.</summary>
    public static WriteWord BuildWriteStep(SceneObject node)
    {
        var parts = BuildSurface<ReadSVGPrefab>(node);
        var foodPos = Theme.Element("foodPos", node, new Vector2(120, 120), new Vector2(560, -250));
        var nest = Theme.Disc(foodPos, Rgba.White, Theme.Star, 8, 0.15f, 4, 12);
        var star = Theme.Element("star", foodPos, new Vector2(70, 70));
        star.AddComponent<StarGlyph>();
        var audio = node.AddComponent<AudioPlayer>();
        return WriteWord.AddTo(node, audio, (ReadSVGPrefab)parts.Reader, foodPos);
    }

    /// <summary>The full-screen panel of the write step alone (QA, and a host for the step outside the study panel).</summary>
    internal static SceneObject BuildPanel(SceneObject? parent)
    {
        var root = Screen(parent!, "WriteWordPanel");
        var stage = Theme.Element("WriteWord", root, new Vector2(1500, 900), new Vector2(0, -40));
        BuildWriteStep(stage);
        return root;
    }

    /// <summary>The demonstration panel: the surface with ReadSVG cycling its three characters.</summary>
    internal static SceneObject BuildDemo(SceneObject? parent)
    {
        var root = Screen(parent!, "ReadSVGDemo");
        var stage = Theme.Element("ReadSVG", root, new Vector2(1500, 900), new Vector2(0, -40));
        BuildSurface<ReadSVG>(stage);
        return root;
    }

    private static SceneObject Screen(SceneObject parent, string name)
    {
        var root = new SceneObject(parent.Engine, name, parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        root.AddComponent<Image>().Color = Theme.Paper;
        var close = Theme.ScreenCloseButton(root);
        Theme.Bind(close, root.Destroy);
        return root;
    }

    /// <summary>The 田字格 and the character frame with every graphic the tracing component needs.</summary>
    public static Parts BuildSurface<T>(SceneObject node) where T : ReadSVGBase, new()
    {
        var engine = node.Engine;
        var side = FrameSize * FrameScale;
        var grid = Theme.Element("grid", node, new Vector2(side + 2 * CardMargin, side + 2 * CardMargin));
        Theme.RoundedBox(grid, GridPaper, 28).Shadowed(new ShadowStyle(0.12f, 6, 22)).Decorative();
        var lines = Theme.Element("tianzige", grid, new Vector2(side, side)).AddComponent<TianZiGe>();
        lines.Look = TianZiGe.Kind.Writing;
        lines.Color = GridLine;

        var frame = Theme.Element("frame", node, new Vector2(FrameSize, FrameSize));
        frame.LocalScale = new Vector3(FrameScale, FrameScale, 1);
        // children of the origin use the character frame: (0, 0) is the square's bottom-left corner
        var origin = new SceneObject(engine, "origin", frame) { LocalPosition = new Vector3(-FrameSize / 2, -FrameSize / 2, 0) };

        var readManager = new SceneObject(engine, "ReadManager", origin);
        var strokeTemplate = BuildStrokeTemplate(origin);
        strokeTemplate.SetActive(false);

        var imgWord = FrameGraphic("imgWord", origin, OutlinePale, 0);
        var imgWriteWord = FrameGraphic("imgWriteWord", origin, Written, 0);
        // the current stroke's outline gets the stroke's own mesh, so it sits where the stroke template does
        var rawImageMark = FrameGraphic("rawImageMark", origin, OutlineCurrent, SVGRendererOffset);

        var paint = new SceneObject(engine, "paint", origin) { Size = new Vector2(FrameSize, FrameSize), Pivot = Vector2.Zero };
        var raw = paint.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Mask = Mesh2D.Empty;
        var brush = Draw.AddTo(paint, raw, new Material("brush"), new Material("clear"));

        // writing from memory: the whole frame takes the free strokes (above the paint, below the markers)
        var pad = new SceneObject(engine, "memoryPad", origin) { Size = new Vector2(FrameSize, FrameSize), Pivot = Vector2.Zero };
        pad.AddComponent<TouchBlocker>();
        pad.SetActive(false);

        var dots = new SceneObject(engine, "ImageDotManager", origin);
        var dotTemplate = BuildMark(dots);
        dotTemplate.SetActive(false);
        var start = BuildStartMarker(dots);
        var end = BuildEndMarker(dots);

        var reader = ReadSVGBase.AddTo<T>(node, new WritingSurface(
            StrokeTemplate: strokeTemplate, Marks: dots, MarkTemplate: dotTemplate, Start: start, End: end,
            Character: imgWord, Written: imgWriteWord, CurrentOutline: rawImageMark, Brush: brush, MemoryPad: pad,
            BrushColor: Written, MissColor: Missed));
        StartMarkerInput.AddTo(start, reader);
        MemoryPadInput.AddTo(pad, reader);
        MarkerLook.AddTo(start, reader);
        // the markers wait for a stroke to be laid out: until then they would sit at the frame's corner
        start.SetActive(false);
        end.SetActive(false);
        return new Parts { Root = node, Frame = origin, Reader = reader, Brush = brush };
    }

    /// <summary>
    /// Outlines are stored in the stroke data's own frame, 124 units below the medians (which are
    /// raised once when a record is prepared); the stroke objects lift the outlines by the same amount.
    /// </summary>
    public const float SVGRendererOffset = MedianShift.YShift;

    private static MeshGraphic FrameGraphic(string name, SceneObject origin, Rgba color, float y)
    {
        var o = new SceneObject(origin.Engine, name, origin) { LocalPosition = new Vector3(0, y, 0) };
        var g = o.AddComponent<MeshGraphic>();
        g.Color = color;
        g.RaycastTarget = false;
        return g;
    }

    private static SceneObject BuildStrokeTemplate(SceneObject? parent)
    {
        var o = new SceneObject(parent!.Engine, "SVGRendererPrefab", parent) { LocalPosition = new Vector3(0, SVGRendererOffset, 0) };
        o.AddComponent<SVGImage>();
        o.Builder = BuildStrokeTemplate;
        return o;
    }

    // A mark: the dot, and under it its first child, the invisible touch circle named WritePath-i.
    private static SceneObject BuildMark(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var mark = new SceneObject(engine, "imageDot", parent) { Size = new Vector2(MarkTouchSize, MarkTouchSize) };
        var touch = new SceneObject(engine, "touch", mark) { Size = new Vector2(MarkTouchSize, MarkTouchSize) };
        Theme.HitCircle(touch);
        var dot = new SceneObject(engine, "dot", mark) { Size = new Vector2(26, 26) };
        Theme.Ellipse(dot, Dot).Decorative();
        mark.Builder = BuildMark;
        return mark;
    }

    private static SceneObject BuildStartMarker(SceneObject parent)
    {
        var engine = parent.Engine;
        var start = new SceneObject(engine, "imageStart", parent) { Size = new Vector2(StartMarkerSize, StartMarkerSize) };
        Theme.HitCircle(start);
        var disc = new SceneObject(engine, "disc", start) { Size = new Vector2(MarkerLook.DiscSize, MarkerLook.DiscSize) };
        Theme.Disc(disc, Theme.Primary, Rgba.White, 9, 0.22f, 6, 16);
        var arrow = new SceneObject(engine, "arrow", start) { Size = new Vector2(60, 60) };
        arrow.AddComponent<ArrowGlyph>().Color = Rgba.White;
        return start;
    }

    private static SceneObject BuildEndMarker(SceneObject parent)
    {
        var end = new SceneObject(parent.Engine, "imageEnd", parent) { Size = new Vector2(MarkerLook.EndMarkerSize, MarkerLook.EndMarkerSize) };
        Theme.Ellipse(end, Rgba.White).Bordered(Written, 9).Decorative();
        return end;
    }
}

/// <summary>Press and release of the start marker, handed to the tracing component.</summary>
public sealed class StartMarkerInput : Component, IPointerDownHandler, IPointerUpHandler
{
    public ReadSVGBase reader { get; private set; } = null!;

    public static StartMarkerInput AddTo(SceneObject start, ReadSVGBase reader)
    {
        var input = start.AddComponent<StartMarkerInput>();
        input.reader = reader;
        return input;
    }

    public void OnPointerDown(PointerEvent e) => reader.OnBtnDownStartRead();

    public void OnPointerUp(PointerEvent e) => reader.OnBtnUpStartRead();
}

/// <summary>An arrow pointing along +x (the marker is turned along the stroke).</summary>
public sealed class ArrowGlyph : Graphic
{
    public ArrowGlyph() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        var s = Owner.Size.X / 2;
        var c = Tint(alpha);
        var t = s * 0.3f;
        p.Line(new Vector2(-s * 0.7f, 0), new Vector2(s * 0.55f, 0), t, c);
        p.Line(new Vector2(s * 0.05f, s * 0.55f), new Vector2(s * 0.7f, 0), t, c);
        p.Line(new Vector2(s * 0.05f, -s * 0.55f), new Vector2(s * 0.7f, 0), t, c);
        p.FillEllipse(s * 0.7f, 0, t / 2, t / 2, c);
        p.FillEllipse(-s * 0.7f, 0, t / 2, t / 2, c);
        p.FillEllipse(s * 0.05f, s * 0.55f, t / 2, t / 2, c);
        p.FillEllipse(s * 0.05f, -s * 0.55f, t / 2, t / 2, c);
    }
}
