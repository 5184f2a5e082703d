/*
 * Assembles the card in the static Build, which hands both labels to the component and returns the
 * root node; initUI later replaces the information line, while the name is set once, there.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One entry of the literacy table's overview: a name and a line of information.</summary>
public sealed class itemLiteracyTableInfo : Component
{
    private Text textName = null!;
    public Text textInfo { get; private set; } = null!;

    public void initUI(string info) => textInfo.Content = info;

    internal static readonly Vector2 Size = new(400, 300);

    internal static SceneObject Build(SceneObject parent, string name, string info, Rgba accent)
    {
        var root = Theme.Element("itemLiteracyTableInfo", parent, Size);
        Theme.RoundedBox(root, Rgba.White, Theme.PaperRadius, accent, 6);
        Theme.PressButton(root);
        // With positions measured from the card's centre, the name spans y 15 to 105 and the
        // information -90 to -10, which leaves 25 units between them within the card's ±150.
        var nameObj = Theme.Element("textName", root, new Vector2(360, 90), new Vector2(0, 60));
        var infoObj = Theme.Element("textInfo", root, new Vector2(360, 80), new Vector2(0, -50));
        var item = root.AddComponent<itemLiteracyTableInfo>();
        item.textName = Theme.Label(nameObj, name, Theme.TitleSize + 8, Theme.Ink, TextAlign.MiddleCenter, true);
        item.textInfo = Theme.Label(infoObj, info, Theme.BodySize, Theme.Ink.WithAlpha(0.7f));
        return root;
    }
}
