using Literacy.Platform;

namespace Literacy;

/// <summary>Presses keys one by one once the main scene is ready and the screen has settled (the --keys option, for a look at the keyboard focus).</summary>
internal static class KeysOnStart
{
    private const float SettleSeconds = 1.5f;
    private const float Spacing = 0.25f;

    private static readonly Dictionary<string, Key> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tab"] = Key.Tab, ["backtab"] = Key.BackTab, ["left"] = Key.Left, ["right"] = Key.Right,
        ["up"] = Key.Up, ["down"] = Key.Down, ["enter"] = Key.Enter, ["space"] = Key.Space, ["escape"] = Key.Escape,
    };

    public static string Names => string.Join(", ", ByName.Keys);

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
        var waited = 0f;
        var next = 0;
        MainSceneReady.Of(engine).EachFrameUntil("--keys", () =>
        {
            waited += engine.Time.Delta;
            if (waited < SettleSeconds + next * Spacing) return false;
            engine.Input.PressKey(keys[next++]); // read with the next frame's input
            return next >= keys.Count;
        });
    }
}
