using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// The GLSL shaders of the program's Shaders folder ("name.vs"/"name.fs"), compiled on first use,
/// with their uniform locations; one that is missing or does not compile is reported once and
/// comes back as null.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<string, Shader?> _shaders = new();
    private readonly Dictionary<(uint Shader, string Name), int> _locations = new();
    private readonly Func<string> _folder;

    public RaylibShaders(Func<string> folder) => _folder = folder;

    /// <summary>The shader of that name; without its own vertex stage it takes fallbackVertex's when one is named.</summary>
    public Shader? Get(string name, string? fallbackVertex = null)
    {
        if (_shaders.TryGetValue(name, out var cached)) return cached;
        Shader? shader = null;
        var folder = _folder();
        var vs = Path.Combine(folder, name + ".vs");
        var fs = Path.Combine(folder, name + ".fs");
        if (!File.Exists(vs) && fallbackVertex != null) vs = Path.Combine(folder, fallbackVertex + ".vs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            Log.Error($"Shader '{name}' is missing from {folder}; nothing using it is drawn");
        }
        else
        {
            var loaded = Raylib.LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
            if (Raylib.IsShaderValid(loaded) && loaded.Id != Rlgl.GetShaderIdDefault()) shader = loaded;
            else Log.Error($"Shader '{name}' did not compile; nothing using it is drawn");
        }
        _shaders[name] = shader;
        return shader;
    }

    public int Location(Shader shader, string name)
    {
        if (_locations.TryGetValue((shader.Id, name), out var loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, name)] = loc;
        return loc;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
            if (s != null) Raylib.UnloadShader(s.Value);
        _shaders.Clear();
        _locations.Clear();
    }
}
