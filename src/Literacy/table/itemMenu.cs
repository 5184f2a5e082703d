/*
 * Switches a filter tab between its two looks. Build starts it unselected, and refreshSelectBg
 * changes the highlight pill and the label colour together. The tab holds no link to its
 * neighbours and binds no press handler, so reacting to a press and clearing the tab chosen before
 * both fall to the calling code.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One filter tab of the literacy table: a pill that turns orange when chosen.</summary>
public sealed class itemMenu : Component
{
    private SceneObject imgBg = null!;
    public SceneObject imgSelectBg { get; private set; } = null!;
    public Text textName { get; private set; } = null!;

    public void setText(string info) => textName.Content = info;

    public void refreshSelectBg(bool isV)
    {
        imgSelectBg.SetActive(isV);
        textName.Color = isV ? Rgba.White : Theme.Ink;
    }

    internal static readonly Vector2 Size = new(330, 84);

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = Theme.Element("itemMenu", parent!, Size);
        var bg = Theme.Element("imgBg", root, Size);
        Theme.RoundedBox(bg, Theme.PaperDeep, -1);
        var select = Theme.Element("imgSelectBg", root, Size);
        Theme.RoundedBox(select, Theme.Primary, -1).Shadowed(Theme.Shadows.Button).Decorative();
        // Matches the label's starting Theme.Ink, so a new tab looks unselected before
        // refreshSelectBg is first called.
        select.SetActive(false);
        var label = Theme.Element("textName", root, Size);
        var text = Theme.Label(label, "", Theme.BodySize + 2, Theme.Ink, TextAlign.MiddleCenter, true);
        Theme.PressButton(root);
        var menu = root.AddComponent<itemMenu>();
        menu.imgBg = bg;
        menu.imgSelectBg = select;
        menu.textName = text;
        return root;
    }
}
