using System.Numerics;
using System.Runtime.CompilerServices;
using static Literacy.Platform.Signature64;

namespace Literacy.Platform;

/// <summary>One mesh to paint: its renderer, its world placement and its depth along the camera's view (negative in front).</summary>
public readonly record struct WorldDraw(MeshRenderer Renderer, Matrix4x4 Placement, float Depth);

/// <summary>
/// Paints what the world renderer decided: camera passes, the sky and meshes. The windowed backend
/// paints with raylib; tests record the calls.
/// </summary>
public interface IWorldPainter
{
    /// <summary>Fills the game viewport with a colour (no camera paints it).</summary>
    void FillViewport(Rgba color);

    /// <summary>The cameras of a frame follow (at least one).</summary>
    void BeginWorld(World3D world, double time);
    void EndWorld();

    /// <summary>
    /// Starts a camera's pass: into its target texture, cleared to its background colour, or into the
    /// game viewport, filled with its colour when it clears to one. Depth is cleared when asked.
    /// </summary>
    void BeginCamera(Camera camera, bool clearDepth);
    void EndCamera(Camera camera);

    /// <summary>
    /// Paints the sky behind the camera's view. The painter may keep a picture of it: it draws the sky
    /// again when redraw is set or when it has no picture to show; true when it drew it.
    /// </summary>
    bool Sky(Camera camera, Material sky, bool redraw);

    /// <summary>Opaque meshes in the order given, with depth writes; then transparent ones blended, in the order given, without.</summary>
    void Meshes(Camera camera, ReadOnlySpan<WorldDraw> opaque, ReadOnlySpan<WorldDraw> transparent);

    /// <summary>Whether the mesh has never been drawn by this painter (its first drawing costs more: a device copy, and on a software rasteriser the shading compiled).</summary>
    bool IsNew(Mesh mesh) => false;

    /// <summary>Whether the painter can keep a picture of a screen camera's still meshes, colour and depth (none unless it says so).</summary>
    bool KeepsStillPictures => false;

    /// <summary>Whether a mesh drawn now would look the same drawn again from the same view (opaque, nothing in its shader moves with time); a camera with any other opaque mesh keeps no picture.</summary>
    bool CanKeepStill(MeshRenderer renderer) => false;

    /// <summary>Draws these opaque meshes into the camera's still picture (cleared first) instead of the view.</summary>
    void StillPicture(Camera camera, ReadOnlySpan<WorldDraw> still) { }

    /// <summary>
    /// Makes sure the camera's sky picture is there, drawing it again when redraw is set or it has
    /// none, without painting it: the still picture laid next has it behind. True when it drew it.
    /// </summary>
    bool SkyPicture(Camera camera, Material sky, bool redraw) => Sky(camera, sky, redraw);

    /// <summary>
    /// Lays the camera's still picture over the view, colour and depth, where it has meshes; with
    /// sky, the camera's sky picture fills the rest (a painter may keep the two laid together while
    /// neither changes, and lay them in one pass).
    /// </summary>
    void DrawStillPicture(Camera camera, bool withSky) { }
}

/// <summary>
/// Decides what of the 3D world a frame paints: every enabled camera in depth order, those with a
/// target texture into it (always), the others into the game viewport (unless the UI hides it);
/// for each, the sky when it clears to one, then the meshes its mask takes and its view may see,
/// opaque ones nearest first, then transparent ones farthest first.
/// </summary>
public sealed class WorldRenderer
{
    /// <summary>The sky changes slowly (a drift and the pan's small turns): its picture is redrawn at most this often unless the view turned.</summary>
    public const double SkyRedrawSeconds = 0.2;

    private sealed class SkyState
    {
        public Vector4 Key = new(float.NaN);
        public Quaternion Rotation;
        public double DrawnAt = double.NegativeInfinity;
    }

    private readonly ConditionalWeakTable<Camera, SkyState> _skies = new();

    // still meshes: a screen camera that has not moved keeps a picture of the meshes that did not change
    private sealed class StillState
    {
        public ulong View;
        public ulong? Picture;
    }

    /// <summary>Fewer still meshes than this are drawn as they are: a picture costs a full-view pass.</summary>
    public const int MinStillMeshes = 2;

    private readonly ConditionalWeakTable<Camera, StillState> _stills = new();
    private Dictionary<MeshRenderer, ulong> _lastSignatures = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, ulong> _signatures = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldDraw> _still = new();
    private readonly List<WorldDraw> _moving = new();

    /// <summary>Still pictures drawn since start, and frames that laid one over instead of drawing its meshes.</summary>
    public long StillPicturesDrawn { get; private set; }
    public long StillPicturesReused { get; private set; }
    private readonly List<WorldDraw> _opaque = new();
    private readonly List<WorldDraw> _transparent = new();
    private static readonly Comparison<WorldDraw> FarthestFirst = static (a, b) => a.Depth.CompareTo(b.Depth); // most negative z first
    private static readonly Comparison<WorldDraw> NearestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>True when an on-screen camera paints the whole game viewport before anything else.</summary>
    public static bool FillsViewport(World3D world)
    {
        foreach (var cam in world.CamerasInDrawOrder())
        {
            if (cam.TargetTexture != null) continue;
            return PaintsWholeView(world, cam);
        }
        return false;
    }

    private static bool PaintsWholeView(World3D world, Camera cam) =>
        cam.Clear == CameraClear.SolidColor || (cam.Clear == CameraClear.Sky && world.Skybox != null);

    /// <summary>Whether an enabled renderer that a camera drawing to the screen takes holds a mesh the painter has never drawn.</summary>
    public static bool HasNewMeshes(World3D world, IWorldPainter painter)
    {
        var layers = 0;
        foreach (var c in world.CamerasInDrawOrder())
            if (c.TargetTexture == null) layers |= c.CullingMask;
        foreach (var r in world.Renderers)
            if (r.Mesh != null && (r.Layer & layers) != 0 && r.IsActiveAndEnabled && painter.IsNew(r.Mesh)) return true;
        return false;
    }

    /// <summary>Paints the world's cameras; with screenHidden the cameras drawing to the screen are skipped.</summary>
    public void Draw(Engine engine, IWorldPainter painter, bool screenHidden)
    {
        var world = World3D.For(engine);
        var cameras = world.CamerasInDrawOrder();
        if (cameras.Count == 0) return;
        var time = engine.Time.Total;
        painter.BeginWorld(world, time);
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture == null) continue;
            DrawCamera(painter, world, cam, clearDepth: false, time);
            cam.TargetTexture.MarkDrawn();
        }
        var first = true;
        // a screen camera that clears to its sky or a colour paints over every one before it
        var from = 0;
        for (var i = cameras.Count - 1; i > 0; i--)
            if (cameras[i].TargetTexture == null && PaintsWholeView(world, cameras[i])) { from = i; break; }
        for (var i = from; i < cameras.Count && !screenHidden; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture != null) continue;
            // the frame began with the depth buffer cleared, so only later cameras need it cleared again
            DrawCamera(painter, world, cam, clearDepth: !first, time);
            first = false;
        }
        painter.EndWorld();
        // a frame that drew no screen camera leaves the still meshes as the last drawn one saw them
        if (screenHidden) return;
        (_lastSignatures, _signatures) = (_signatures, _lastSignatures);
        _signatures.Clear();
    }

    private void DrawCamera(IWorldPainter painter, World3D world, Camera cam, bool clearDepth, double time)
    {
        painter.BeginCamera(cam, clearDepth);
        var sky = cam.Clear == CameraClear.Sky ? world.Skybox : null;
        Collect(world, cam);
        var transparent = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);
        var state = cam.TargetTexture == null && painter.KeepsStillPictures ? _stills.GetValue(cam, static _ => new StillState()) : null;
        if (state != null && SplitStill(painter, world, cam, state) is { } picture)
        {
            if (state.Picture != picture)
            {
                painter.StillPicture(cam, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_still));
                state.Picture = picture;
                StillPicturesDrawn++;
            }
            else StillPicturesReused++;
            if (sky != null) DrawSky(painter, sky, cam, time, behindStill: true);
            painter.DrawStillPicture(cam, withSky: sky != null);
            painter.Meshes(cam, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moving), transparent);
        }
        else
        {
            if (sky != null) DrawSky(painter, sky, cam, time, behindStill: false);
            painter.Meshes(cam, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque), transparent);
        }
        painter.EndCamera(cam);
    }

    /// <summary>
    /// Splits the camera's opaque meshes into those unchanged since the last frame (same mesh, place
    /// and material, the view not moved) and the others; the picture's key when enough are still.
    /// </summary>
    private ulong? SplitStill(IWorldPainter painter, World3D world, Camera cam, StillState state)
    {
        _still.Clear();
        _moving.Clear();
        var view = ViewKey(world, cam);
        var viewStill = view == state.View;
        state.View = view;
        var key = view;
        var keepable = true;
        foreach (var d in _opaque)
        {
            var signature = Signature(d);
            _signatures[d.Renderer] = signature;
            // a mesh that blends or moves with the clock would meet what is under it in another order
            if (!painter.CanKeepStill(d.Renderer)) { keepable = false; continue; }
            if (viewStill && _lastSignatures.TryGetValue(d.Renderer, out var before) && before == signature)
            {
                _still.Add(d);
                key = Mix(key, signature);
            }
            else _moving.Add(d);
        }
        if (keepable && _still.Count >= MinStillMeshes) return key;
        state.Picture = null;
        return null;
    }

    // what every mesh's picture depends on besides itself: the view, its size and the light
    private static ulong ViewKey(World3D world, Camera cam)
    {
        var h = Mix(Signature64.Start, cam.ViewMatrix);
        h = Mix(h, cam.ProjectionMatrix);
        h = Mix(Mix(h, (ulong)cam.PixelWidth), (ulong)cam.PixelHeight);
        h = Mix(h, cam.Owner.WorldPosition);
        return Mix(Mix(Mix(h, world.LightDirection), world.LightColor), world.AmbientColor);
    }

    private static ulong Signature(in WorldDraw d)
    {
        var r = d.Renderer;
        var h = Signature64.MixIdentity(Signature64.Start, r.Mesh);
        h = Mix(h, (ulong)r.Mesh!.Version);
        h = Mix(h, d.Placement);
        var m = r.Material!;
        h = Mix(h, m.ShaderName);
        foreach (var (name, c) in (Dictionary<string, Rgba>)m.Colors) h = Mix(Mix(h, name), c);
        foreach (var (name, f) in (Dictionary<string, float>)m.Floats) h = Mix(Mix(h, name), f);
        foreach (var (name, v) in (Dictionary<string, Vector4>)m.Vectors) h = Mix(Mix(h, name), v);
        foreach (var (name, t) in (Dictionary<string, Texture?>)m.Textures) h = Mix(Signature64.MixIdentity(Mix(h, name), t), t?.Version ?? 0);
        return h;
    }

    private void DrawSky(IWorldPainter painter, Material sky, Camera cam, double now, bool behindStill)
    {
        var state = _skies.GetValue(cam, static _ => new SkyState());
        var key = new Vector4(sky.GetFloat("_Rotation"), cam.FieldOfView, cam.Aspect, 0);
        var rotation = cam.Owner.WorldRotation;
        var due = key != state.Key || rotation != state.Rotation || now - state.DrawnAt >= SkyRedrawSeconds || now < state.DrawnAt;
        if (!(behindStill ? painter.SkyPicture(cam, sky, due) : painter.Sky(cam, sky, due))) return;
        state.Key = key;
        state.Rotation = rotation;
        state.DrawnAt = now;
    }

    /// <summary>
    /// The camera's meshes: those its mask takes and its view may see. Opaque ones go nearest first,
    /// so what they hide fails the depth test before it is shaded (a software rasteriser pays for
    /// every shaded pixel); transparent ones farthest first, to blend over what is behind them.
    /// </summary>
    private void Collect(World3D world, Camera cam)
    {
        _opaque.Clear();
        _transparent.Clear();
        var view = cam.ViewMatrix;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawable || (r.Layer & cam.CullingMask) == 0) continue;
            var placement = r.Owner.WorldMatrix;
            var bounds = r.Mesh!.Bounds.Transform(placement);
            if (!cam.MayBeVisible(bounds)) continue;
            var draw = new WorldDraw(r, placement, Vector3.Transform(bounds.Center, view).Z);
            (r.Transparent ? _transparent : _opaque).Add(draw);
        }
        if (_opaque.Count > 1) _opaque.Sort(NearestFirst);
        if (_transparent.Count > 1) _transparent.Sort(FarthestFirst);
    }
}
