using Literacy.Platform;

namespace Literacy;

/// <summary>Shows one tip as soon as the main scene's panel manager is up (--tip, and the note that there is no log file).</summary>
internal static class TipOnStart
{
    public static void Add(Engine engine, string tip) =>
        MainSceneReady.Of(engine).OnceThePanelsAreUp("tip", () => UIManager.Instance!.showTips(tip));
}
