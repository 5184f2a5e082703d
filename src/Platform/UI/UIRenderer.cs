using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// Walks the canvases and hands their graphics to a painter: canvases in their order, each tree in
/// hierarchy order, canvas-group alphas multiplied down, clip rects intersected into a stack, and
/// graphics wholly outside the clip they are in skipped. It decides what is drawn; the painter only
/// paints, so the walk can be checked headless with a recording painter.
/// </summary>
public sealed class UIRenderer
{
    /// <summary>Room left round an element when culling against a clip, for shadows and outlines (layout units).</summary>
    public const float CullRoom = 48f;

    // the clip of the subtree being drawn, in window pixels; nested clips intersect
    private PixelRect _clip;
    private int _clipDepth;

    private readonly SignaturePainter _signature = new();
    private readonly UILayerCache _layers = new();
    // a panel that changed is opened up and its own children tried as pictures, this many levels down
    private const int LayerLevels = 3;
    private readonly ulong[][] _panelSignatures = new ulong[LayerLevels][];
    private readonly int[][] _panelCalls = new int[LayerLevels][];
    private readonly int[][] _panelStill = new int[LayerLevels][];

    /// <summary>Pictures of still panels drawn since start, and frames' panels laid over from them instead of drawn.</summary>
    public long LayersRendered => _layers.Rendered;
    public long LayersReused => _layers.Reused;

    /// <summary>The layout-to-window mapping for a canvas: centre origin, y up, uniform scale.</summary>
    public static Matrix4x4 LayoutToWindow(PixelRect viewport, float scale) =>
        Matrix4x4.CreateScale(scale, -scale, 1) * Matrix4x4.CreateTranslation(viewport.X + viewport.Width / 2f, viewport.Y + viewport.Height / 2f, 0);

    /// <summary>
    /// Draws every enabled canvas into the viewport (window pixels). Under the topmost opaque panel
    /// that covers a whole canvas nothing shows, so what comes before it (lower canvases, earlier
    /// siblings) is not drawn at all.
    /// </summary>
    public void Draw(Engine engine, IUIPainter painter, PixelRect viewport)
    {
        painter.BeginFrame(viewport);
        _clip = viewport;
        _clipDepth = 0;
        _layers.BeginFrame(painter.LayerSlots);
        var (coverCanvas, coverChild) = TopCover(engine);
        var canvases = engine.UI.Canvases;
        for (var i = Math.Max(0, coverCanvas); i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var toWindow = LayoutToWindow(viewport, canvas.Scale);
            if (i != coverCanvas) { DrawTree(painter, canvas.Owner, Matrix4x4.Identity, 1f, toWindow, true, layerLevel: 0); continue; }
            // the covered canvas: from its cover on (the root's own graphics and earlier children are hidden)
            var root = canvas.Owner;
            var alpha = root.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            DrawPanels(painter, root, Matrix4x4.Identity, alpha, toWindow, coverChild, 0);
        }
        _layers.EndFrame();
        painter.EndFrame();
    }

    /// <summary>
    /// Draws one element and everything under it by the rules of a frame (group alpha, clips, culling
    /// inside them, the fault guard) as if it were a canvas's root: its own placement is left out and
    /// its local space goes to the painter's pixels through <paramref name="toPicture"/>, inside
    /// <paramref name="bounds"/>. For a picture of one page rather than a frame of the window.
    /// </summary>
    public void DrawSubtree(IUIPainter painter, SceneObject element, Matrix4x4 toPicture, PixelRect bounds)
    {
        painter.BeginFrame(bounds);
        _clip = bounds;
        _clipDepth = 0;
        DrawTree(painter, element, Matrix4x4.Identity, 1f, toPicture, isRoot: true);
        painter.EndFrame();
    }

    /// <param name="layerLevel">From 0: the element's children are tried as pictures at that level (see <see cref="DrawPanels"/>); -1: drawn as they are.</param>
    private void DrawTree(IUIPainter painter, SceneObject o, Matrix4x4 parent, float alpha, Matrix4x4 toWindow, bool isRoot, int layerLevel = -1)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var world = isRoot ? Matrix4x4.Identity : o.LocalMatrix * parent;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;
        var clip = o.GetComponent<ClipRect>();
        var outer = _clip;
        var clipped = clip != null && clip.Enabled;
        if (clipped)
        {
            if (!Narrow(clip!.Bounds(world * toWindow))) return;
            _clipDepth++;
            painter.PushClip(_clip);
        }
        var comps = o.ComponentList;
        var begun = false;
        // inside a clip, graphics wholly outside it (with room for shadows and outlines) are not drawn at all
        var culled = _clipDepth > 0 && OutsideClip(o, world * toWindow);
        for (var i = 0; !culled && i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (!begun) { painter.BeginElement(o, world, toWindow); begun = true; }
            try { g.Draw(painter, alpha); }
            catch (Exception ex) { o.Engine.Faults.Report(g, "Draw", ex, switchOff: true); } // drawn again it would fail again
        }
        if (begun) painter.EndElement();
        if (layerLevel >= 0) DrawPanels(painter, o, world, alpha, toWindow, 0, layerLevel);
        else
        {
            var children = o.ChildList;
            for (var i = 0; i < children.Count; i++) DrawTree(painter, children[i], world, alpha, toWindow, false);
        }
        if (clipped)
        {
            _clipDepth--;
            _clip = outer;
            painter.PopClip();
        }
    }

    /// <summary>
    /// A canvas's panels (its root's children) from index <paramref name="from"/>: each walked first
    /// for its signature; a run of panels unchanged since the last frame is laid over from a picture
    /// the painter keeps (drawn into it the first time), the others are drawn as they are.
    /// </summary>
    private void DrawPanels(IUIPainter painter, SceneObject parent, Matrix4x4 world, float alpha, Matrix4x4 toWindow, int from, int level)
    {
        var children = parent.ChildList;
        if (painter.LayerSlots <= 0)
        {
            for (var i = from; i < children.Count; i++) DrawTree(painter, children[i], world, alpha, toWindow, false);
            return;
        }
        var n = children.Count;
        if (_panelSignatures[level] is not { } signatures || signatures.Length < n)
        {
            _panelSignatures[level] = signatures = new ulong[n * 2];
            _panelCalls[level] = new int[n * 2];
            _panelStill[level] = new int[n * 2];
        }
        var calls = _panelCalls[level];
        var still = _panelStill[level];
        for (var i = from; i < n; i++)
        {
            _signature.Start(painter);
            DrawTree(_signature, children[i], world, alpha, toWindow, false);
            signatures[i] = _signature.Signature;
            calls[i] = _signature.Calls;
            still[i] = _layers.Still(children[i], _signature.Signature);
        }
        for (var i = from; i < n;)
        {
            if (still[i] == 0)
            {
                // a big panel that changed may hold still parts: its children are tried in turn
                var open = level + 1 < LayerLevels && calls[i] >= 2 * UILayerCache.MinCalls;
                DrawTree(painter, children[i], world, alpha, toWindow, false, open ? level + 1 : -1);
                i++;
                continue;
            }
            if (calls[i] == 0) { i++; continue; } // still and drawing nothing
            // the longest run of still panels from here
            var end = i;
            var runCalls = 0;
            var runStill = int.MaxValue;
            // the clip it lies in is part of the picture: a run under a moved clip is drawn anew
            var signature = Signature64.Mix(Signature64.Mix(Signature64.Mix(Signature64.Mix(Signature64.Start, _clip.X), _clip.Y), _clip.Width), _clip.Height);
            while (end < n && still[end] > 0)
            {
                runCalls += calls[end];
                runStill = Math.Min(runStill, still[end]);
                signature = Signature64.Mix(Signature64.Mix(signature, signatures[end]), end - i);
                end++;
            }
            var slot = runCalls < UILayerCache.MinCalls ? -1 : _layers.Find(children[i], end - i, signature);
            if (slot < 0 && runCalls >= UILayerCache.MinCalls && runStill >= UILayerCache.MinStillFrames && (slot = _layers.Claim(children[i], end - i, signature)) >= 0)
            {
                painter.BeginLayer(slot);
                for (var k = i; k < end; k++) DrawTree(painter, children[k], world, alpha, toWindow, false);
                painter.EndLayer();
            }
            if (slot >= 0) painter.DrawLayer(slot);
            else for (var k = i; k < end; k++) DrawTree(painter, children[k], world, alpha, toWindow, false);
            i = end;
        }
    }

    private bool OutsideClip(SceneObject o, Matrix4x4 placement)
    {
        var (x, y, w, h) = o.LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var p = Vector2.Transform(new Vector2(k % 2 == 0 ? x - CullRoom : x + w + CullRoom, k < 2 ? y - CullRoom : y + h + CullRoom), placement);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return x1 < _clip.X || x0 > _clip.Right || y1 < _clip.Y || y0 > _clip.Bottom;
    }

    /// <summary>Narrows the clip to a box (window pixels, whole pixels outwards); false when nothing of it is visible.</summary>
    private bool Narrow((float X0, float Y0, float X1, float Y1) box)
    {
        var x0 = MathF.Max(MathF.Floor(box.X0), _clip.X);
        var y0 = MathF.Max(MathF.Floor(box.Y0), _clip.Y);
        var x1 = MathF.Min(MathF.Ceiling(box.X1), _clip.Right);
        var y1 = MathF.Min(MathF.Ceiling(box.Y1), _clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return false;
        _clip = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>
    /// Whether a panel directly under a canvas is an opaque plain rectangle over the whole canvas: the
    /// 3D view behind it would be drawn only to be covered.
    /// </summary>
    public static bool HidesWorld(Engine engine) => TopCover(engine).Canvas >= 0;

    /// <summary>The last canvas (in drawing order) with such a panel and that panel's child index; (-1, -1) when none.</summary>
    private static (int Canvas, int Child) TopCover(Engine engine)
    {
        var half = new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);
        var canvases = engine.UI.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.Owner;
            var rootAlpha = root.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            var children = root.ChildList;
            for (var c = children.Count - 1; c >= 0; c--)
                if (CoversCanvas(children[c], rootAlpha, half)) return (i, c);
        }
        return (-1, -1);
    }

    private static bool CoversCanvas(SceneObject o, float alpha, Vector2 half)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return false;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        if (alpha < 0.999f) return false;
        var img = o.GetComponent<Image>();
        if (img == null || !img.Enabled || img.Shape != ImageShape.Rectangle || img.Texture != null) return false;
        if (img.Color.A * img.Alpha < 0.999f) return false;
        var m = o.LocalMatrix;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false; // turned: not worth the geometry
        var (x, y, w, h) = o.LocalRect;
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + w, y + h), m);
        return MathF.Min(a.X, b.X) <= -half.X && MathF.Max(a.X, b.X) >= half.X
            && MathF.Min(a.Y, b.Y) <= -half.Y && MathF.Max(a.Y, b.Y) >= half.Y;
    }
}
