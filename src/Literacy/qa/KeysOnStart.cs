using Literacy.Platform;

namespace Literacy;

/// <summary>Presses keys one by one once the lessons are loaded and the screen has settled (the --keys option, for a look at the keyboard focus).</summary>
internal sealed class KeysOnStart : Component
{
    private const float SettleSeconds = 1.5f;
    private const float Spacing = 0.25f;

    private static readonly Dictionary<string, Key> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tab"] = Key.Tab, ["backtab"] = Key.BackTab, ["left"] = Key.Left, ["right"] = Key.Right,
        ["up"] = Key.Up, ["down"] = Key.Down, ["enter"] = Key.Enter, ["space"] = Key.Space, ["escape"] = Key.Escape,
    };

    public static string Names => string.Join(", ", ByName.Keys);

    public IReadOnlyList<Key> Keys = [];
    private float _waited;
    private int _next;

    /// <summary>The keys of a comma-separated list, or null when a name is unknown or the list is empty.</summary>
    public static IReadOnlyList<Key>? Parse(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return null;
        var keys = new List<Key>();
        foreach (var name in list.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!ByName.TryGetValue(name, out var k)) return null;
            keys.Add(k);
        }
        return keys;
    }

    public static void Add(Engine engine, IReadOnlyList<Key> keys)
    {
        var host = new SceneObject(engine, "KeysOnStart") { KeepAlive = true };
        host.AddComponent<KeysOnStart>().Keys = keys;
    }

    protected override void Update()
    {
        if (LiteracyManager.Instance?.IsLoaded != true) return;
        _waited += Time.Delta;
        if (_waited < SettleSeconds + _next * Spacing) return;
        Engine.Input.PressKey(Keys[_next++]); // read with the next frame's input
        if (_next >= Keys.Count) Owner.Destroy();
    }
}
