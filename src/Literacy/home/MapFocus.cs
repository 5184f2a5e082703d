using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The map's part in keyboard focus: when the keys move to a lesson's bubble or badge and that
/// lesson's floating UI is not wholly on screen, the camera glides to the lesson, which brings the
/// next lesson beyond the edge into view; so the keys walk the whole map a lesson at a time, as a
/// finger reaches it by dragging.
/// </summary>
public sealed class MapFocus : Component, IFocusFollower
{
    /// <summary>How far inside the screen's edge a lesson's floating UI must lie to count as in view (layout units).</summary>
    public const float EdgeRoom = 40f;

    private Home home = null!;

    internal void Attach(Home home) => this.home = home;

    public void Follow(SceneObject element)
    {
        var node = NodeOf(element);
        if (node?.levelUI is not { } ui || InView(ui)) return;
        LiteracyManager.Instance?.cameraMoveCs?.refreshPos(node.Owner);
    }

    private ItemLevel? NodeOf(SceneObject element)
    {
        for (var o = element; o != null && o != Owner; o = o.Parent)
        {
            var ui = o.GetComponent<ItemLevelUIPrefab>();
            if (ui == null) continue;
            var id = ui.levelData?.id ?? 0;
            return id >= 1 && id <= home.itemLevelList.Count ? home.itemLevelList[id - 1] : null;
        }
        return null;
    }

    private static bool InView(SceneObject ui) => MathF.Abs(ui.LocalPosition.X) + ui.Size.X / 2 <= Canvas.ReferenceWidth / 2 - EdgeRoom;
}
