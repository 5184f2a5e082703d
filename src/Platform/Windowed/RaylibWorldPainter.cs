using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Literacy.Platform;

/// <summary>
/// Paints the 3D world with raylib as the world renderer decides it. Meshes are uploaded on first
/// use (and again when changed), shaders compiled from the program's Shaders folder on first use;
/// a mesh's device copy is freed once the mesh is collected, a camera's sky picture once the camera
/// is destroyed, and everything with the window.
/// </summary>
internal sealed unsafe class RaylibWorldPainter : IWorldPainter, IDisposable
{
    private sealed class MeshSlot
    {
        public required RaylibWorldPainter Maker;
        public required WeakReference<Mesh> Owner;
        public RlMesh Mesh;
        public int Version;
        public bool OpaqueColours; // every vertex colour has full alpha
    }

    // The sky is drawn at a quarter of the size into a texture and stretched over the view.
    private sealed class SkyPicture
    {
        public RenderTexture2D Target;
        public int Width, Height;
    }

    // a screen camera's still meshes, drawn once: colour (clear where no mesh) and depth; and the
    // backdrop, that picture laid over the sky picture (colour and depth everywhere), made again only
    // when one of the two changes, so a frame lays the sky and the still meshes in one pass
    private sealed class StillPicture
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public RenderTexture2D Backdrop;
        public bool BackdropMade;

        public void Free()
        {
            if (Width > 0) Raylib.UnloadRenderTexture(Target);
            if (Backdrop.Id != 0) Raylib.UnloadRenderTexture(Backdrop);
            Target = Backdrop = default;
            Width = Height = 0;
            BackdropMade = false;
        }
    }

    private const string StillVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // lays the picture over the view: its colour where it has a mesh, and that mesh's depth, so
    // what is drawn after it is hidden behind it or shows in front exactly as before
    private const string StillFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D stillDepth;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5) discard;
            finalColor = c;
            gl_FragDepth = texture(stillDepth, fragTexCoord).r;
        }
        """;

    // the still picture over the sky picture: the sky where no mesh is (at the far depth, as cleared)
    private const string BackdropFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D stillDepth;
        uniform sampler2D skyPicture;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5)
            {
                finalColor = texture(skyPicture, fragTexCoord);
                gl_FragDepth = 1.0;
            }
            else
            {
                finalColor = c;
                gl_FragDepth = texture(stillDepth, fragTexCoord).r;
            }
        }
        """;

    private readonly Dictionary<Camera, StillPicture> _stills = new();
    private RlShader _stillShader, _backdropShader;
    private int _stillDepthLoc = -1, _backdropDepthLoc = -1, _backdropSkyLoc = -1;

    /// <summary>Whether still meshes may be kept as a picture (off where the window is multisampled: the picture has no samples).</summary>
    public bool KeepsStillPictures { get; init; }

    private readonly RaylibBackend _backend;
    private readonly RaylibShaders _shaders;
    private readonly List<MeshSlot> _uploaded = new();
    private readonly Dictionary<Camera, SkyPicture> _skies = new();
    private readonly List<Camera> _skiesGone = new();
    private readonly List<Camera> _stillsGone = new();
    private RlMaterial _material;
    private bool _materialReady;
    private Mesh? _skyQuad;
    private CollectionWatch _collections;

    // the frame's world and clock, and the viewport the current camera draws into
    private World3D _world = null!;
    private float _time;
    private Matrix4x4 _savedProjection, _savedModelView;
    private (int X, int Y, int W, int H) _cameraViewport;

    public RaylibWorldPainter(RaylibBackend backend)
    {
        _backend = backend;
        _shaders = new RaylibShaders(() => backend.ShaderFolder);
    }

    private RenderTargets Targets => _backend.Targets;

    public void FillViewport(Rgba color) => Raylib.DrawRectangleRec(_backend.Viewport, ToColor(color));

    public void BeginWorld(World3D world, double time)
    {
        _world = world;
        _time = (float)time;
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
    }

    public void EndWorld()
    {
        Targets.SetViewport(0, 0, Targets.WindowWidth, Targets.WindowHeight);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    public void BeginCamera(Camera cam, bool clearDepth)
    {
        if (cam.TargetTexture != null)
        {
            Targets.Push(_backend.Textures.GetTarget(cam.TargetTexture));
            _cameraViewport = (0, 0, cam.TargetTexture.Width, cam.TargetTexture.Height);
            Raylib.ClearBackground(ToColor(cam.BackgroundColor));
        }
        else
        {
            var vp = _backend.Viewport;
            _cameraViewport = ((int)vp.X, Targets.WindowHeight - (int)vp.Y - (int)vp.Height, (int)vp.Width, (int)vp.Height);
            RestoreViewport();
        }
        EnsureMaterial();
        Rlgl.DrawRenderBatchActive();
        if (clearDepth)
        {
            // glClear honours the colour mask: this clears depth only, inside the viewport's scissor
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        if (cam.TargetTexture == null && cam.Clear == CameraClear.SolidColor)
        {
            var c = cam.BackgroundColor;
            Rlgl.ClearColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
    }

    public void EndCamera(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (cam.TargetTexture != null) Targets.Pop();
    }

    public void Meshes(Camera cam, ReadOnlySpan<WorldDraw> opaque, ReadOnlySpan<WorldDraw> transparent)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // a mesh that comes out opaque needs no blending: the same pixels, without reading back what is under them
        var blending = true;
        foreach (var d in opaque)
        {
            var blend = !ComesOutOpaque(d.Renderer);
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            DrawRenderer(cam, d.Renderer, d.Placement);
        }
        if (!blending) Rlgl.EnableColorBlend();
        if (transparent.Length == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var d in transparent) DrawRenderer(cam, d.Renderer, d.Placement);
        Rlgl.EnableDepthMask();
    }

    // the world's shaders write the vertex colour's alpha times the material's "_Color" alpha
    private bool ComesOutOpaque(MeshRenderer r)
    {
        if (r.Material!.GetColor("_Color").A < 1f) return false;
        Upload(r.Mesh!, out var slot);
        return slot.OpaqueColours;
    }

    private void DrawRenderer(Camera cam, MeshRenderer r, Matrix4x4 placement)
    {
        var shader = ShaderFor(r.Material!.ShaderName);
        if (shader == null) return;
        var s = shader.Value;
        SetCommon(cam, s);
        SetProperties(s, r.Material!);
        _material.Shader = s;
        Raylib.DrawMesh(Upload(r.Mesh!), _material, Matrix4x4.Transpose(placement));
    }

    public bool IsNew(Mesh mesh) => mesh.DeviceHandle is not MeshSlot { } slot || slot.Maker != this;

    public bool CanKeepStill(MeshRenderer r)
    {
        if (!ComesOutOpaque(r)) return false;
        // a shader that reads the clock changes its picture every frame
        return ShaderFor(r.Material!.ShaderName) is { } s && Location(s, "_Time") < 0;
    }

    void IWorldPainter.StillPicture(Camera cam, ReadOnlySpan<WorldDraw> still)
    {
        var (_, _, w, h) = _cameraViewport;
        if (!_stills.TryGetValue(cam, out var picture)) _stills[cam] = picture = new StillPicture();
        if (picture.Width != w || picture.Height != h)
        {
            picture.Free();
            picture.Target = RenderTargets.Create(w, h, depthTexture: true);
            picture.Width = w;
            picture.Height = h;
        }
        picture.BackdropMade = false;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Targets.Push(picture.Target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Meshes(cam, still, default);
        Rlgl.DrawRenderBatchActive();
        Targets.Pop();
    }

    public void DrawStillPicture(Camera cam, bool withSky)
    {
        if (!_stills.TryGetValue(cam, out var picture) || picture.Width == 0) return;
        if (_stillShader.Id == 0)
        {
            _stillShader = Raylib.LoadShaderFromMemory(StillVertex, StillFragment);
            _stillDepthLoc = Raylib.GetShaderLocation(_stillShader, "stillDepth");
        }
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // the sky under the picture: both laid once into the backdrop, which then lies over the view alone
        var laid = withSky && _skies.TryGetValue(cam, out var sky) && sky.Width > 0 ? Backdrop(picture, sky) : picture.Target;
        Raylib.BeginShaderMode(_stillShader);
        // the backdrop keeps no depth of its own: where it shows sky the picture's depth is the far one it was cleared to
        Raylib.SetShaderValueTexture(_stillShader, _stillDepthLoc, picture.Target.Depth);
        // render targets are stored bottom up, as the view is: the picture lies over it unturned
        WholeViewQuad(laid.Texture.Id);
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // the still picture laid over the sky picture, made again when either was drawn since
    private RenderTexture2D Backdrop(StillPicture picture, SkyPicture sky)
    {
        if (picture.Backdrop.Id == 0) picture.Backdrop = RenderTargets.Create(picture.Width, picture.Height, depthTexture: false);
        if (picture.BackdropMade) return picture.Backdrop;
        if (_backdropShader.Id == 0)
        {
            _backdropShader = Raylib.LoadShaderFromMemory(StillVertex, BackdropFragment);
            _backdropDepthLoc = Raylib.GetShaderLocation(_backdropShader, "stillDepth");
            _backdropSkyLoc = Raylib.GetShaderLocation(_backdropShader, "skyPicture");
        }
        Targets.Push(picture.Backdrop);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(_backdropShader);
        Raylib.SetShaderValueTexture(_backdropShader, _backdropDepthLoc, picture.Target.Depth);
        Raylib.SetShaderValueTexture(_backdropShader, _backdropSkyLoc, sky.Target.Texture);
        WholeViewQuad(picture.Target.Texture.Id);
        Raylib.EndShaderMode();
        Targets.Pop();
        picture.BackdropMade = true;
        return picture.Backdrop;
    }

    // a texture over the whole view, in clip space (the matrices identity), drawn at once
    private static void WholeViewQuad(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    bool IWorldPainter.SkyPicture(Camera cam, Material sky, bool redraw) => KeepSky(cam, sky, redraw);

    // the camera's sky picture, drawn again when asked or when it has none of the view's size
    private bool KeepSky(Camera cam, Material sky, bool redraw)
    {
        if (!_skies.TryGetValue(cam, out var picture)) _skies[cam] = picture = new SkyPicture();
        var w = Math.Max(16, cam.PixelWidth / 4);
        var h = Math.Max(16, cam.PixelHeight / 4);
        if (picture.Width != w || picture.Height != h)
        {
            if (picture.Width > 0) Raylib.UnloadRenderTexture(picture.Target);
            picture.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(picture.Target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(picture.Target.Texture, TextureWrap.Clamp);
            picture.Width = w; picture.Height = h;
            redraw = true;
        }
        if (redraw)
        {
            // nested in the camera's own pass, which may itself be drawing into a texture
            Targets.Push(picture.Target);
            DrawSkyQuad(cam, sky);
            Targets.Pop();
        }
        // a backdrop laid over this sky is out of date
        if (redraw && _stills.TryGetValue(cam, out var still)) still.BackdropMade = false;
        return redraw;
    }

    public bool Sky(Camera cam, Material sky, bool redraw)
    {
        redraw = KeepSky(cam, sky, redraw);
        var picture = _skies[cam];
        // stretch the small picture over the whole view (render targets are stored upside down)
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // the sky is opaque: stretched without blending, the same pixels at less cost per pixel
        Rlgl.DisableColorBlend();
        WholeViewQuad(picture.Target.Texture.Id);
        Rlgl.EnableColorBlend();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthMask();
        return redraw;
    }

    private void DrawSkyQuad(Camera cam, Material sky)
    {
        var shader = ShaderFor(sky.ShaderName);
        if (shader == null) return;
        var s = shader.Value;
        _skyQuad ??= new Mesh(
            [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Rgba.White, Rgba.White, Rgba.White, Rgba.White],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 1, 2, 0, 2, 3]);
        SetCommon(cam, s);
        var rot = cam.Owner.WorldRotation;
        SetVec3(s, "_CamRight", Vector3.Transform(Vector3.UnitX, rot));
        SetVec3(s, "_CamUp", Vector3.Transform(Vector3.UnitY, rot));
        SetVec3(s, "_CamForward", Vector3.Transform(-Vector3.UnitZ, rot));
        var tanY = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        SetFloat(s, "_TanHalfFovY", tanY);
        SetFloat(s, "_Aspect", cam.Aspect);
        SetProperties(s, sky);
        _material.Shader = s;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(Upload(_skyQuad), _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
    }

    private void RestoreViewport()
    {
        var v = _cameraViewport;
        Targets.SetViewport(v.X, v.Y, v.W, v.H);
    }

    private void SetCommon(Camera cam, RlShader s)
    {
        SetVec3(s, "_LightDir", Vector3.Normalize(_world.LightDirection));
        SetColor(s, "_LightColor", _world.LightColor);
        SetColor(s, "_Ambient", _world.AmbientColor);
        SetVec3(s, "_CameraPos", cam.Owner.WorldPosition);
        SetFloat(s, "_Time", _time);
        // properties a material leaves out read as neutral
        SetColor(s, "_Color", Rgba.White);
        SetColor(s, HighlightFlash.Property, Rgba.Clear);
    }

    private void SetProperties(RlShader s, Material m)
    {
        // through the concrete dictionaries: their struct enumerators are not boxed, and this runs for every mesh every frame
        foreach (var (name, c) in Concrete(m.Colors)) SetColor(s, name, c);
        foreach (var (name, f) in Concrete(m.Floats)) SetFloat(s, name, f);
        foreach (var (name, v) in Concrete(m.Vectors))
        {
            var loc = Location(s, name);
            if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    private static Dictionary<string, T> Concrete<T>(IReadOnlyDictionary<string, T> d) => d as Dictionary<string, T> ?? new Dictionary<string, T>(d);

    private void SetColor(RlShader s, string name, Rgba c)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
    }

    private void SetVec3(RlShader s, string name, Vector3 v)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(RlShader s, string name, float f)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, f, ShaderUniformDataType.Float);
    }

    private int Location(RlShader s, string name) => _shaders.Location(s, name);

    private RlShader? ShaderFor(string name) => _shaders.Get(name);

    private void EnsureMaterial()
    {
        if (_materialReady) return;
        _material = Raylib.LoadMaterialDefault();
        _materialReady = true;
    }

    private RlMesh Upload(Mesh mesh) => Upload(mesh, out _);

    private RlMesh Upload(Mesh mesh, out MeshSlot uploaded)
    {
        var slot = mesh.DeviceHandle as MeshSlot;
        if (slot?.Maker != this) slot = null; // made by a window closed since
        if (slot != null && slot.Version == mesh.Version) { uploaded = slot; return slot.Mesh; }
        if (slot != null) Raylib.UnloadMesh(slot.Mesh);
        var n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        var opaqueColours = true;
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var q = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            var (r, g, b, a) = mesh.Colors[i].ToBytes();
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            opaqueColours &= a == 255;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        if (slot == null)
        {
            slot = new MeshSlot { Maker = this, Owner = new WeakReference<Mesh>(mesh) };
            _uploaded.Add(slot);
            mesh.DeviceHandle = slot;
        }
        slot.Mesh = m;
        slot.Version = mesh.Version;
        slot.OpaqueColours = opaqueColours;
        uploaded = slot;
        return m;
    }

    private static Raylib_cs.Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Between frames: frees the sky pictures of destroyed cameras and, after a collection, the copies of meshes gone.</summary>
    public void EndFrame()
    {
        foreach (var cam in _skies.Keys)
            if (cam.IsDestroyed) _skiesGone.Add(cam);
        foreach (var cam in _stills.Keys)
            if (cam.IsDestroyed) _stillsGone.Add(cam);
        foreach (var cam in _stillsGone)
        {
            _stills[cam].Free();
            _stills.Remove(cam);
        }
        _stillsGone.Clear();
        foreach (var cam in _skiesGone)
        {
            Raylib.UnloadRenderTexture(_skies[cam].Target);
            _skies.Remove(cam);
        }
        _skiesGone.Clear();
        if (!_collections.Collected()) return;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(_uploaded[i].Mesh);
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>Frees the device copies (the window is closing).</summary>
    public void Dispose()
    {
        foreach (var slot in _uploaded) Raylib.UnloadMesh(slot.Mesh);
        _uploaded.Clear();
        foreach (var p in _skies.Values)
            if (p.Width > 0) Raylib.UnloadRenderTexture(p.Target);
        _skies.Clear();
        foreach (var p in _stills.Values) p.Free();
        _stills.Clear();
        if (_stillShader.Id != 0) Raylib.UnloadShader(_stillShader);
        if (_backdropShader.Id != 0) Raylib.UnloadShader(_backdropShader);
        _stillShader = _backdropShader = default;
        _shaders.Dispose();
        _skyQuad = null;
        _materialReady = false; // the default material's maps are freed with the context
    }
}
