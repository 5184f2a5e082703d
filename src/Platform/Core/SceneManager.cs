namespace Literacy.Platform;

/// <summary>
/// Scenes by name: a scene is built by a function registered under its name. Loading one (at the
/// end of the frame) destroys every root object that is not kept alive, then runs the builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new();
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public string? ActiveScene { get; private set; }

    public event Action<string>? Loaded;

    public void Register(string name, Action<Engine> build) => _builders[name] = build;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new KeyNotFoundException($"No scene named '{name}' is registered.");
        _pending = name;
    }

    /// <summary>Loads the scene at once (start of the program, tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No scene named '{name}' is registered.");
        _pending = null;
        foreach (var root in _engine.RootList.ToArray())
            if (!root.KeepAlive) _engine.DestroyImmediate(root);
        ActiveScene = name;
        Log.Info($"Scene '{name}' loading");
        _engine.Faults.Run(null, $"Building scene '{name}'", () => build(_engine));
        if (Loaded is { } loaded) _engine.Faults.Run(null, $"Scene '{name}' loaded handler", () => loaded(name));
    }

    internal void FlushPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        LoadNow(name);
    }
}
