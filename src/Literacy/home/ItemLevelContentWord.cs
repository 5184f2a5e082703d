/*
 * Builds and fills one round white cell for a single character: Build creates the bubble with an
 * empty label and stores that label in textWord, which initData later fills.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One plain character cell of the level content panel's character row.</summary>
public sealed class ItemLevelContentWord : Component
{
    public const float CellSize = 112f;

    public Text textWord { get; private set; } = null!;

    public void initData(Character data)
    {
        // A character without text gives an empty bubble rather than a null label.
        textWord.Content = data.character ?? "";
        // Resets the cell's own scale; shrinking a long row is done on the parent, so it still
        // applies.
        Owner.LocalScale = Vector3.One;
    }

    /// <summary>A round bubble holding the character.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject(parent!.Engine, "ItemLevelContentWord", parent) { Size = new Vector2(CellSize, CellSize) };
        Theme.Ellipse(root, Rgba.White).Bordered(Theme.Primary.WithAlpha(0.55f), 4).Shadowed(new ShadowStyle(0.10f, 4, 10)).Decorative();
        var text = Theme.Element("textWord", root, root.Size);
        var item = root.AddComponent<ItemLevelContentWord>();
        item.textWord = Theme.Label(text, "", Theme.BubbleSize, Theme.Ink, TextAlign.MiddleCenter, true).InKai();
        return root;
    }
}
