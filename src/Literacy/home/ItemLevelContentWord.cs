/*
 * Shows one character of a lesson in a round bubble: Build assembles the bubble and hands its
 * label to the component, and initData then fills in the text, so it needs a cell whose textWord
 * is already set.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One plain character cell of the level content panel's character row.</summary>
public sealed class ItemLevelContentWord : Component
{
    /// <summary>
    /// Used for both width and height, which makes the ellipse a circle.
    /// </summary>
    public const float CellSize = 112f;

    public Text textWord;

    public void initData(Character data)
    {
        // A missing character leaves the bubble empty instead of passing null to the label.
        textWord.Content = data.character ?? "";
        Owner.LocalScale = Vector3.One;
    }

    /// <summary>A round bubble holding the character.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject(parent!.Engine, "ItemLevelContentWord", parent) { Size = new Vector2(CellSize, CellSize) };
        var bubble = root.AddComponent<Image>();
        bubble.Shape = ImageShape.Ellipse;
        bubble.Color = Rgba.White;
        bubble.BorderColor = Theme.Primary.WithAlpha(0.55f);
        bubble.BorderWidth = 4;
        bubble.ShadowColor = new Rgba(0, 0, 0, 0.10f);
        bubble.ShadowOffset = new Vector2(0, -4);
        bubble.ShadowSoftness = 10;
        // Pointer hits pass through, as the cell has no action of its own.
        bubble.RaycastTarget = false;
        var text = Theme.Element("textWord", root, root.Size);
        var item = root.AddComponent<ItemLevelContentWord>();
        item.textWord = Theme.Label(text, "", Theme.BubbleSize, Theme.Ink, TextAlign.MiddleCenter, true);
        return root;
    }
}
