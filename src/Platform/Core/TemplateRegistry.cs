namespace Literacy.Platform;

/// <summary>
/// Templates by resource path: each path maps to a builder that makes a fresh object tree under a
/// parent. The built root remembers its builder so it can be cloned later.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> _builders = new();

    internal TemplateRegistry(Engine engine) => _engine = engine;

    public void Register(string path, Func<SceneObject?, SceneObject> build) => _builders[path] = build;

    /// <summary>For a template that may be built at the top of the scene (no parent): its builder is handed the engine.</summary>
    public void Register(string path, Func<Engine, SceneObject?, SceneObject> build)
    {
        var engine = _engine;
        _builders[path] = parent => build(parent?.Engine ?? engine, parent);
    }

    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>Builds the template under parent; an unknown path fails at once.</summary>
    public SceneObject Instantiate(string path, SceneObject? parent)
    {
        if (!_builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template is registered at '{path}'.");
        var obj = build(parent);
        obj.Builder ??= build;
        return obj;
    }

    /// <summary>As Instantiate, but logs and returns null for an unknown path.</summary>
    public SceneObject? TryInstantiate(string path, SceneObject? parent)
    {
        if (!_builders.ContainsKey(path))
        {
            Log.Error($"No template is registered at '{path}'.");
            return null;
        }
        return Instantiate(path, parent);
    }
}
