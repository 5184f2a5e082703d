/*
 * Draw makes two passes over the cameras: those with a target texture first, then the window's,
 * whose viewport is flipped to OpenGL's bottom-left origin. It sets _targets and _cameraViewport
 * before calling DrawCamera, which loads the camera's matrices, draws the sky, culls the renderers
 * and sends each survivor to DrawRenderer. That method joins a cached shader from ShaderFor,
 * uniforms from SetCommon and SetProperties, and a device mesh from Upload. State is static and
 * shared, so the calls rely on running one after another with raylib's graphics context open.
 * Device copies carry the _generation they were made in; Unload frees them and raises it, so a
 * stale copy is neither drawn nor freed twice.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Literacy.Platform;

/// <summary>
/// Draws the 3D world with raylib: every enabled camera in depth order, cameras with a target
/// texture into it, the others into the game viewport; the sky first, then opaque meshes, then
/// transparent ones back to front. Meshes are uploaded on first use and shaders compiled from the
/// program's Shaders folder on first use.
/// </summary>
internal static unsafe class RaylibWorldRenderer
{
    /// <summary>
    /// Kept in both the mesh's DeviceHandle and Uploaded. It may be drawn only while Version equals
    /// the mesh's own and Generation equals _generation; Upload checks both.
    /// </summary>
    private sealed class MeshSlot
    {
        public RlMesh Mesh;
        public int Version;
        public int Generation;
    }

    /// <summary>
    /// A null value records a shader that was missing or did not compile, so its files are not read
    /// again and the error is logged once, until Unload clears the table.
    /// </summary>
    private static readonly Dictionary<string, RlShader?> Shaders = new();
    /// <summary>
    /// Keyed by shader id and uniform name, since the same name can sit at a different location in
    /// each shader. Negative results are kept too.
    /// </summary>
    private static readonly Dictionary<(uint, string), int> Locations = new();
    private static readonly List<MeshSlot> Uploaded = new();
    /// <summary>
    /// Scratch list reused to spare an allocation per camera. Its contents belong to the camera
    /// being drawn, because the depths are in that camera's view space.
    /// </summary>
    private static readonly List<(MeshRenderer R, float Depth)> Transparent = new();
    /// <summary>
    /// One material serves every draw; its shader is swapped just before each DrawMesh.
    /// </summary>
    private static RlMaterial _material;
    private static bool _materialReady;
    private static Mesh? _skyQuad;
    private static int _generation; // bumped when the device copies are freed

    /// <summary>
    /// Read when a shader name is first asked for, so a change does not affect names already cached
    /// until Unload.
    /// </summary>
    public static string ShaderFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Shaders");

    /// <summary>True when an on-screen camera paints the whole game viewport before anything else.</summary>
    public static bool FillsViewport(Engine engine)
    {
        var world = World3D.For(engine);
        foreach (var cam in world.CamerasInDrawOrder())
        {
            // Cameras drawing into textures never touch the window, so the first camera without a
            // target decides the answer and later ones are not looked at.
            if (cam.TargetTexture != null) continue;
            return cam.Clear == CameraClear.SolidColor || (cam.Clear == CameraClear.Sky && world.Skybox != null);
        }
        return false;
    }

    public static void Draw(Engine engine, RaylibBackend backend)
    {
        var world = World3D.For(engine);
        var cameras = world.CamerasInDrawOrder();
        if (cameras.Count == 0) return;
        // Batched shapes are drawn with the matrices in force when the batch is flushed, so
        // anything pending must go out before the cameras replace them.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var vp = backend.Viewport;

        _targets = backend.Targets;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture == null) continue;
            _targets.Push(backend.GetTarget(cam.TargetTexture));
            _cameraViewport = (0, 0, cam.TargetTexture.Width, cam.TargetTexture.Height);
            // Clears colour and depth together, which is why DrawCamera is told not to clear
            // depth. It happens whatever the camera's Clear mode, so a texture never keeps its
            // last picture.
            Raylib.ClearBackground(ToColor(cam.BackgroundColor));
            DrawCamera(engine, world, cam, clearDepth: false);
            _targets.Pop();
            cam.TargetTexture.MarkDrawn();
        }

        var renderHeight = Raylib.GetRenderHeight();
        var first = true;
        foreach (var cam in cameras)
        {
            // WorldHidden holds back only the window's cameras; textures were already refreshed in
            // the loop above.
            if (cam.TargetTexture != null || backend.WorldHidden) continue;
            // The game viewport counts y from the top, OpenGL from the bottom. With a render
            // height of 1080, Y 40 and Height 900, the lower edge is 1080 - 40 - 900 = 140.
            _cameraViewport = ((int)vp.X, renderHeight - (int)vp.Y - (int)vp.Height, (int)vp.Width, (int)vp.Height);
            RestoreViewport();
            // the frame began with the depth buffer cleared, so only later cameras need it cleared again
            DrawCamera(engine, world, cam, clearDepth: !first);
            first = false;
        }

        _targets.SetViewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static void DrawCamera(Engine engine, World3D world, Camera cam, bool clearDepth)
    {
        EnsureMaterial();
        Rlgl.DrawRenderBatchActive();
        if (clearDepth)
        {
            // glClear honours the colour mask: this clears depth only, inside the viewport's scissor
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        // A camera with a target had its background cleared in Draw, so only window cameras are
        // filled here.
        if (cam.TargetTexture == null && cam.Clear == CameraClear.SolidColor) FillViewport(cam.BackgroundColor);
        var view = cam.ViewMatrix;
        var projection = cam.ProjectionMatrix;
        // System.Numerics keeps translation in the last row, raylib in the last column, so each
        // matrix is transposed on its way over. The untransposed view is still used below for
        // depths.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        if (cam.Clear == CameraClear.Sky && world.Skybox != null) DrawSky(engine, world, cam);

        // These must follow the sky, which leaves depth testing and backface culling switched off.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Transparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // IsDrawable comes first because the code below takes Mesh and Material as non-null.
            // Layers are bits: layer 4 under mask 6 gives 4 and is drawn, layer 1 under mask 6
            // gives 0 and is skipped.
            if (!r.IsDrawable || (r.Layer & cam.CullingMask) == 0) continue;
            var placement = r.Owner.WorldMatrix;
            var bounds = r.Mesh!.Bounds.Transform(placement);
            if (!cam.MayBeVisible(bounds)) continue;
            // Depth is the view-space z of the bounds' centre, and the camera looks along negative
            // z: centres at -20 and -5 sort in that order, far one first. Order is per renderer,
            // not per triangle.
            if (r.Transparent) { Transparent.Add((r, Vector3.Transform(bounds.Center, view).Z)); continue; }
            DrawRenderer(engine, world, cam, r, placement);
        }
        if (Transparent.Count > 0)
        {
            Transparent.Sort((a, b) => a.Depth.CompareTo(b.Depth)); // most negative z = farthest first
            // Transparent meshes are still hidden by opaque ones through the depth test, but write
            // no depth themselves, so a near one cannot cut out another drawn after it.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in Transparent) DrawRenderer(engine, world, cam, r, r.Owner.WorldMatrix);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    private static void FillViewport(Rgba color)
    {
        // Channels are truncated to bytes, so 0.5 gives 127. Alpha is forced to 255 whatever the
        // colour says. The clear resets depth as well, and its reach is set by the scissor box,
        // not the viewport.
        Rlgl.ClearColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), 255);
        Rlgl.ClearScreenBuffers();
    }

    private static void DrawRenderer(Engine engine, World3D world, Camera cam, MeshRenderer r, Matrix4x4 placement)
    {
        var shader = ShaderFor(r.Material!.ShaderName);
        if (shader == null) return;
        var s = shader.Value;
        // Shared values go first so that a material's own property of the same name, such as
        // _Color, overrides them.
        SetCommon(engine, world, cam, s);
        SetProperties(s, r.Material!);
        _material.Shader = s;
        Raylib.DrawMesh(Upload(r.Mesh!), _material, Matrix4x4.Transpose(placement));
    }

    // The sky changes slowly (a drift and the pan's small turns), so it is drawn at a quarter of the
    // size into a texture, redrawn only when something it depends on moved, and stretched over the view.
    private sealed class SkyCache
    {
        public RenderTexture2D Target;
        /// <summary>
        /// Generation starts at -1, which _generation never equals, so the first use always creates
        /// the texture.
        /// </summary>
        public int Width, Height, Generation = -1;
        public Vector4 Key;
        public Quaternion Rotation;
        public double DrawnAt = double.NegativeInfinity;
    }

    /// <summary>
    /// One cache per camera, as size, view angle and rotation differ; a shared one would be redrawn
    /// each time the cameras took turns.
    /// </summary>
    private static readonly Dictionary<Camera, SkyCache> SkyCaches = new();
    private const double SkyRedrawSeconds = 0.2;

    private static void DrawSky(Engine engine, World3D world, Camera cam)
    {
        if (!SkyCaches.TryGetValue(cam, out var cache)) SkyCaches[cam] = cache = new SkyCache();
        // A 1920x1080 view gets a 480x270 sky. The floor of 16 keeps tiny views valid: 40 pixels
        // wide would give 10 and is raised to 16.
        var w = Math.Max(16, cam.PixelWidth / 4);
        var h = Math.Max(16, cam.PixelHeight / 4);
        if (cache.Generation != _generation || cache.Width != w || cache.Height != h)
        {
            // A texture from an earlier generation was already freed by Unload, so only one of the
            // current generation is released before being replaced.
            if (cache.Generation == _generation && cache.Width > 0) Raylib.UnloadRenderTexture(cache.Target);
            cache.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(cache.Target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(cache.Target.Texture, TextureWrap.Clamp);
            cache.Width = w; cache.Height = h; cache.Generation = _generation;
            cache.DrawnAt = double.NegativeInfinity;
        }
        var key = new Vector4(world.Skybox!.GetFloat("_Rotation"), cam.FieldOfView, cam.Aspect, 0);
        var rotation = cam.Owner.WorldRotation;
        var now = engine.Time.Total;
        // Turning or zooming redraws at once. Other changes, such as a skybox colour, wait for the
        // timer, at most 0.2 seconds of engine time. The last test covers a clock that was set
        // back, which would otherwise freeze the sky until it caught up.
        if (key != cache.Key || rotation != cache.Rotation || now - cache.DrawnAt >= SkyRedrawSeconds || now < cache.DrawnAt)
        {
            cache.Key = key;
            cache.Rotation = rotation;
            cache.DrawnAt = now;
            RenderSky(engine, world, cam, cache.Target);
        }
        // stretch the small picture over the whole view (render targets are stored upside down)
        var projection = Rlgl.GetMatrixProjection();
        // These are the camera's matrices even after a redraw, because the Pop in RenderSky put
        // them back.
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // With identity matrices the corners from -1 to 1 are clip coordinates and cover the
        // viewport exactly.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(cache.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        // Flushes while the identity matrices and the sky texture are still set; restoring first
        // would draw the quad through the camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthMask();
    }

    private static void RenderSky(Engine engine, World3D world, Camera cam, RenderTexture2D target)
    {
        // nested in the camera's own pass, which may itself be drawing into a texture
        _targets.Push(target);
        DrawSkyQuad(engine, world, cam);
        _targets.Pop();
    }

    private static void DrawSkyQuad(Engine engine, World3D world, Camera cam)
    {
        var shader = ShaderFor(world.Skybox!.ShaderName);
        if (shader == null) return;
        var s = shader.Value;
        _skyQuad ??= new Mesh(
            [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Rgba.White, Rgba.White, Rgba.White, Rgba.White],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 1, 2, 0, 2, 3]);
        SetCommon(engine, world, cam, s);
        var rot = cam.Owner.WorldRotation;
        // The quad is not turned by the camera's view matrix, so the orientation reaches the
        // shader as three world-space axes. Forward is the local negative z.
        SetVec3(s, "_CamRight", Vector3.Transform(Vector3.UnitX, rot));
        SetVec3(s, "_CamUp", Vector3.Transform(Vector3.UnitY, rot));
        SetVec3(s, "_CamForward", Vector3.Transform(-Vector3.UnitZ, rot));
        // The field of view is vertical and in degrees: 60 gives tan 30, about 0.577.
        var tanY = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        SetFloat(s, "_TanHalfFovY", tanY);
        SetFloat(s, "_Aspect", cam.Aspect);
        SetProperties(s, world.Skybox!);
        _material.Shader = s;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(Upload(_skyQuad), _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
    }

    // the viewport the current camera draws into (its target, or the game viewport of the window)
    private static (int X, int Y, int W, int H) _cameraViewport;
    /// <summary>
    /// Set at the start of Draw, so the drawing methods must not be entered any other way.
    /// </summary>
    private static RenderTargets _targets = null!;

    private static void RestoreViewport()
    {
        var v = _cameraViewport;
        _targets.SetViewport(v.X, v.Y, v.W, v.H);
    }

    /// <summary>
    /// Uniforms keep their values in the shader between draws. Resetting the colour and highlight
    /// here stops one mesh's values from showing on the next mesh whose material leaves them out.
    /// </summary>
    private static void SetCommon(Engine engine, World3D world, Camera cam, RlShader s)
    {
        SetVec3(s, "_LightDir", Vector3.Normalize(world.LightDirection));
        SetColor(s, "_LightColor", world.LightColor);
        SetColor(s, "_Ambient", world.AmbientColor);
        SetVec3(s, "_CameraPos", cam.Owner.WorldPosition);
        SetFloat(s, "_Time", (float)engine.Time.Total);
        // properties a material leaves out read as neutral
        SetColor(s, "_Color", Rgba.White);
        SetColor(s, HighlightFlash.Property, Rgba.Clear);
    }

    private static void SetProperties(RlShader s, Material m)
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

    /// <summary>
    /// The fallback copies the whole dictionary on every call, so the saving holds only while the
    /// material's properties really are Dictionary instances.
    /// </summary>
    private static Dictionary<string, T> Concrete<T>(IReadOnlyDictionary<string, T> d) => d as Dictionary<string, T> ?? new Dictionary<string, T>(d);

    private static void SetColor(RlShader s, string name, Rgba c)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
    }

    private static void SetVec3(RlShader s, string name, Vector3 v)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    private static void SetFloat(RlShader s, string name, float f)
    {
        var loc = Location(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, f, ShaderUniformDataType.Float);
    }

    private static int Location(RlShader s, string name)
    {
        if (Locations.TryGetValue((s.Id, name), out var loc)) return loc;
        loc = Raylib.GetShaderLocation(s, name);
        // A name the shader lacks is stored as a negative location, which the setters skip, so
        // raylib is asked once per shader and name.
        Locations[(s.Id, name)] = loc;
        return loc;
    }

    private static RlShader? ShaderFor(string name)
    {
        if (Shaders.TryGetValue(name, out var cached)) return cached;
        RlShader? shader = null;
        var vs = Path.Combine(ShaderFolder, name + ".vs");
        var fs = Path.Combine(ShaderFolder, name + ".fs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            Log.Error($"Shader '{name}' is missing from {ShaderFolder}; meshes using it are not drawn");
        }
        else
        {
            var loaded = Raylib.LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
            // raylib hands back its default shader when compilation fails, and that one passes the
            // validity check, so its id is compared as well.
            if (Raylib.IsShaderValid(loaded) && loaded.Id != Rlgl.GetShaderIdDefault()) shader = loaded;
            else Log.Error($"Shader '{name}' did not compile; meshes using it are not drawn");
        }
        Shaders[name] = shader;
        return shader;
    }

    private static void EnsureMaterial()
    {
        if (_materialReady) return;
        _material = Raylib.LoadMaterialDefault();
        _materialReady = true;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        if (mesh.DeviceHandle is MeshSlot slot && slot.Version == mesh.Version && slot.Generation == _generation) return slot.Mesh;
        // Reached when the mesh changed since its upload. A slot of an older generation is left
        // alone, since Unload has already freed it.
        if (mesh.DeviceHandle is MeshSlot old && old.Generation == _generation)
        {
            Raylib.UnloadMesh(old.Mesh);
            Uploaded.Remove(old);
        }
        var n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. For 100
        // vertices that is 1200 bytes each for positions and normals, 800 for texture coordinates
        // and 400 for colours.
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
        }
        // Device indices are 16 bits, so a mesh must keep them at 65535 or below; 65536 would wrap
        // to 0.
        for (var i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        // RlMesh is a struct, so the slot takes its copy only after UploadMesh has filled in the
        // buffer ids; an earlier copy could be neither drawn nor freed properly.
        var made = new MeshSlot { Mesh = m, Version = mesh.Version, Generation = _generation };
        mesh.DeviceHandle = made;
        Uploaded.Add(made);
        return m;
    }

    private static Raylib_cs.Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Frees the device copies (the window is closing).</summary>
    public static void Unload()
    {
        foreach (var slot in Uploaded) Raylib.UnloadMesh(slot.Mesh);
        Uploaded.Clear();
        foreach (var c in SkyCaches.Values)
            if (c.Generation == _generation) Raylib.UnloadRenderTexture(c.Target);
        SkyCaches.Clear();
        foreach (var s in Shaders.Values)
            if (s != null) Raylib.UnloadShader(s.Value);
        Shaders.Clear();
        // Locations go with the shaders, because a shader loaded later may be given an id used
        // before.
        Locations.Clear();
        _skyQuad = null;
        // Meshes still hold their old slots; raising the number makes Upload treat them as stale.
        // It must come after the sky textures, whose check compares against the current value.
        _generation++;
        _materialReady = false; // the default material's maps are freed with the context
    }
}
