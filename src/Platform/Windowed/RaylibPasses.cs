using System.Numerics;
using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// Full-texture passes with raylib: the material's GLSL shader (Shaders/name.fs, with name.vs or the
/// shared pass.vs) drawn as one quad over the target with blending off. A pass that reads its own
/// target first copies it to a scratch texture, since a framebuffer cannot sample itself.
/// </summary>
public sealed partial class RaylibBackend : IRenderPassDevice
{
    private RaylibShaders? _passShaders;
    private RaylibShaders PassShaders => _passShaders ??= new RaylibShaders(() => ShaderFolder);
    private readonly Dictionary<(int W, int H), RenderTexture2D> _scratch = new();

    /// <summary>Folder of the GLSL files; the program's Shaders folder unless set.</summary>
    public string ShaderFolder { get; set; } = Path.Combine(ProgramFiles.Root, "Shaders");

    public void Blit(Texture? source, RenderTexture target, Material material) => Blit(source, target, material, new UVRegion(0, 0, 1, 1));

    public void Blit(Texture? source, RenderTexture target, Material material, UVRegion region)
    {
        // the region in drawing coordinates (rows from the top), whole pixels, two spare on each side
        var x0 = Math.Clamp((int)MathF.Floor(region.MinU * target.Width) - 2, 0, target.Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(region.MaxU * target.Width) + 2, 0, target.Width);
        var y0 = Math.Clamp((int)MathF.Floor((1f - region.MaxV) * target.Height) - 2, 0, target.Height);
        var y1 = Math.Clamp((int)MathF.Ceiling((1f - region.MinV) * target.Height) + 2, 0, target.Height);
        if (x1 <= x0 || y1 <= y0) return;
        var whole = x0 == 0 && y0 == 0 && x1 == target.Width && y1 == target.Height;
        var shader = GetShader(material.ShaderName);
        if (shader == null) return;
        var dst = Textures.GetTarget(target);
        uint srcId;
        if (source == null) srcId = Rlgl.GetTextureIdDefault();
        else if (ReferenceEquals(source, target))
        {
            var scratch = Scratch(target.Width, target.Height);
            Targets.Push(scratch);
            if (!whole) Targets.Scissor(new Rectangle(x0, y0, x1 - x0, y1 - y0));
            Quad(dst.Texture.Id, target.Width, target.Height);
            Targets.Pop();
            srcId = scratch.Texture.Id;
        }
        else srcId = Textures.Resolve(source).Texture.Id;

        Targets.Push(dst);
        if (!whole) Targets.Scissor(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        Raylib.BeginShaderMode(shader.Value);
        Upload(shader.Value, material, source, target);
        Quad(srcId, target.Width, target.Height);
        Raylib.EndShaderMode();
        Targets.Pop();
    }

    // One quad over the whole target with blending off; texture coordinates follow the target's rows,
    // so a shader sampling at fragTexCoord reads the source pixel under the pixel it writes.
    private static void Quad(uint textureId, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    private void Upload(Shader shader, Material m, Texture? source, RenderTexture target)
    {
        SetVec4(shader, "_TexSize", new Vector4(target.Width, target.Height, 1f / target.Width, 1f / target.Height));
        foreach (var (name, c) in m.Colors) SetVec4(shader, name, new Vector4(c.R, c.G, c.B, c.A));
        foreach (var (name, v) in m.Vectors) SetVec4(shader, name, v);
        foreach (var (name, f) in m.Floats)
        {
            var loc = Location(shader, name);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, f, ShaderUniformDataType.Float);
        }
        foreach (var (name, tex) in m.Textures)
        {
            // the pass's own source is the quad's texture (unit 0), which "_Tex" samples by default
            if (tex == null || ReferenceEquals(tex, source) || ReferenceEquals(tex, target)) continue;
            var loc = Location(shader, name);
            if (loc >= 0) Raylib.SetShaderValueTexture(shader, loc, Textures.Resolve(tex).Texture);
        }
    }

    private void SetVec4(Shader shader, string name, Vector4 v)
    {
        var loc = Location(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    }

    private int Location(Shader shader, string name) => PassShaders.Location(shader, name);

    private Shader? GetShader(string name) => PassShaders.Get(name, fallbackVertex: "pass");

    private RenderTexture2D Scratch(int w, int h)
    {
        if (_scratch.TryGetValue((w, h), out var t)) return t;
        t = Raylib.LoadRenderTexture(w, h);
        _scratch[(w, h)] = t;
        return t;
    }

    private void DisposePasses()
    {
        _passShaders?.Dispose();
        foreach (var t in _scratch.Values) Raylib.UnloadRenderTexture(t);
        _scratch.Clear();
    }
}
