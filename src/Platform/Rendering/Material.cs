using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A shader by name plus named properties (colours, floats, vectors, textures). The windowed
/// backend compiles the shader from the program's Shaders folder ("name.vs"/"name.fs", GLSL 330)
/// on first use and uploads the properties as uniforms of the same names.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Rgba> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Texture?> _textures = new();

    public Material(string shaderName) => ShaderName = shaderName;

    /// <summary>The shader's file name without extension, under Shaders/.</summary>
    public string ShaderName { get; }

    public void SetColor(string name, Rgba value) => _colors[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Rgba GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Rgba.White;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, Rgba> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}
