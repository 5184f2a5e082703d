using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// One call a painter received: what it was (FillRect, Text, Texture, PushClip, Camera, Sky, Mesh …),
/// its colour, the element or object it was for (its name), a detail (a text's content), and the
/// clip and placement it was drawn under.
/// </summary>
public readonly record struct PaintCall(string Kind, Rgba Color, string? Element, string? Detail, PixelRect? Clip, Matrix4x4 Placement);

/// <summary>
/// A painter that draws nothing and writes down every call, in order: the UI renderer's walk and the
/// world renderer's decisions can be checked without a window.
/// </summary>
public sealed class RecordingPainter : IUIPainter, IWorldPainter
{
    private readonly List<PaintCall> _calls = new();
    private readonly Stack<PixelRect> _clips = new();
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private string? _element;

    public IReadOnlyList<PaintCall> Calls => _calls;
    public float PixelScale { get; private set; } = 1f;
    /// <summary>Whether the painter keeps a picture of the sky: without one, every Sky call draws.</summary>
    public bool KeepsSky { get; set; } = true;
    private readonly HashSet<Camera> _skyPictures = new();

    public void Clear() => _calls.Clear();

    /// <summary>The calls of one kind, in order.</summary>
    public IEnumerable<PaintCall> OfKind(string kind) => _calls.Where(c => c.Kind == kind);

    private void Add(string kind, Rgba color, string? element = null, string? detail = null) =>
        _calls.Add(new PaintCall(kind, color, element ?? _element, detail, _clips.Count > 0 ? _clips.Peek() : null, _placement));

    // ---------- UI ----------

    public void BeginFrame(PixelRect viewport) { _clips.Clear(); _clips.Push(viewport); Add("BeginFrame", default); }
    public void EndFrame() { Add("EndFrame", default); _clips.Clear(); }

    public void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow)
    {
        _placement = layoutWorld * layoutToWindow;
        PixelScale = new Vector2(_placement.M11, _placement.M12).Length();
        _element = element.Name;
    }

    public void EndElement() { _placement = Matrix4x4.Identity; _element = null; }

    /// <summary>How many pictures of still panels the renderer may ask this painter to keep (none unless a test sets it).</summary>
    public int LayerSlots { get; set; }
    public void BeginLayer(int slot) => Add("BeginLayer", default, detail: slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void EndLayer() => Add("EndLayer", default);
    public void DrawLayer(int slot) => Add("DrawLayer", default, detail: slot.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void PushClip(PixelRect box) { _clips.Push(box); Add("PushClip", default); }
    public void PopClip() { Add("PopClip", default); _clips.Pop(); }

    public void FillRect(float x, float y, float w, float h, Rgba color) => Add(nameof(FillRect), color);
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color) => Add(nameof(FillRoundedRect), color);
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color) => Add(nameof(StrokeRoundedRect), color);
    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba color) => Add(nameof(FillEllipse), color);
    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color) => Add(nameof(StrokeEllipse), color);
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba color) => Add(nameof(Line), color);
    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color) => Add(nameof(Triangles), color);
    public void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset) => Add(nameof(SoftShadow), color);
    public void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) => Add(nameof(Texture), tint);
    public void TexturedTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Texture texture, float x, float y, float w, float h, Rgba tint) => Add(nameof(TexturedTriangles), tint);
    public void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing) => Add(nameof(Text), color, detail: text);
    public Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face) => new(text.Length * fontSize, fontSize);

    // ---------- world ----------

    public void FillViewport(Rgba color) => Add(nameof(FillViewport), color);
    public void BeginWorld(World3D world, double time) => Add(nameof(BeginWorld), default);
    public void EndWorld() => Add(nameof(EndWorld), default);
    public void BeginCamera(Camera camera, bool clearDepth) => Add(clearDepth ? "Camera+ClearDepth" : "Camera", camera.BackgroundColor, camera.Owner.Name);
    public void EndCamera(Camera camera) => Add(nameof(EndCamera), default, camera.Owner.Name);

    public bool Sky(Camera camera, Material sky, bool redraw) => SkyCall("Sky", camera, redraw);
    public bool SkyPicture(Camera camera, Material sky, bool redraw) => SkyCall("SkyPicture", camera, redraw);

    private bool SkyCall(string kind, Camera camera, bool redraw)
    {
        var made = _skyPictures.Add(camera);
        var draw = redraw || !KeepsSky || made;
        Add(draw ? kind + "+Redraw" : kind, default, camera.Owner.Name);
        return draw;
    }

    /// <summary>Whether the world renderer may ask for still pictures (off unless a test sets it).</summary>
    public bool KeepsStillPictures { get; set; }
    public bool CanKeepStill(MeshRenderer renderer) => true;

    public void StillPicture(Camera camera, ReadOnlySpan<WorldDraw> still)
    {
        if (DrawnMeshes != null) foreach (var d in still) DrawnMeshes.Add(d.Renderer.Mesh!);
        foreach (var d in still) _calls.Add(new PaintCall("StillMesh", d.Renderer.Material!.GetColor("_Color"), d.Renderer.Owner.Name, camera.Owner.Name, null, d.Placement));
    }

    public void DrawStillPicture(Camera camera, bool withSky) => Add(withSky ? "DrawStill+Sky" : "DrawStill", default, camera.Owner.Name);

    /// <summary>When set, the meshes drawn so far (kept across painters, as a device would): a mesh not in it is new.</summary>
    public HashSet<Mesh>? DrawnMeshes { get; set; }
    public bool IsNew(Mesh mesh) => DrawnMeshes != null && !DrawnMeshes.Contains(mesh);

    public void Meshes(Camera camera, ReadOnlySpan<WorldDraw> opaque, ReadOnlySpan<WorldDraw> transparent)
    {
        foreach (var d in opaque) _calls.Add(new PaintCall("Mesh", d.Renderer.Material!.GetColor("_Color"), d.Renderer.Owner.Name, camera.Owner.Name, null, d.Placement));
        foreach (var d in transparent) _calls.Add(new PaintCall("TransparentMesh", d.Renderer.Material!.GetColor("_Color"), d.Renderer.Owner.Name, camera.Owner.Name, null, d.Placement));
        if (DrawnMeshes == null) return;
        foreach (var d in opaque) DrawnMeshes.Add(d.Renderer.Mesh!);
        foreach (var d in transparent) DrawnMeshes.Add(d.Renderer.Mesh!);
    }
}
