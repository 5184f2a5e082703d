using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// "谁来学习？": at the start, when more than one child learns on this computer, a card for each
/// (their animal, big, and their name) over the loading screen. A tap (or Enter on the card in focus)
/// makes that child's progress the app's, and the lessons load for them. With one child it is never
/// built, and the app starts as it always has.
/// </summary>
public sealed class ChildPicker : Component
{
    public const string Name = "ChildPicker";
    public const string Title = "谁来学习？";
    public const float CardWidth = 250f, CardHeight = 320f, CardGap = 40f;

    public readonly List<(ChildProfile Child, Button Card)> cards = new();
    private bool _picked;

    /// <summary>Builds the picker over the main scene's loading screen when the family wants one.</summary>
    public static ChildPicker? BuildIfWanted(SceneObject canvas)
    {
        var family = AppRun.Of(canvas.Engine).Family;
        if (!family.PickerWanted) return null;
        var root = Theme.Element(Name, canvas, new Vector2(Canvas.ReferenceWidth * 2, Canvas.ReferenceHeight * 2));
        root.AddComponent<Image>().Color = Theme.SkyTop;
        root.AddComponent<CanvasGroup>();
        var picker = root.AddComponent<ChildPicker>();
        var title = Theme.Element("textTitle", root, new Vector2(1200, 160), new Vector2(0, 300));
        Theme.SkyLabel(title, Title, 110);
        var children = family.Children;
        var width = children.Count * CardWidth + (children.Count - 1) * CardGap;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var x = -width / 2 + CardWidth / 2 + i * (CardWidth + CardGap);
            var card = Theme.Element("child" + child.Id, root, new Vector2(CardWidth, CardHeight), new Vector2(x, -60));
            Theme.PaperCard(card).RaycastTarget = true;
            var disc = Theme.Element("animal", card, new Vector2(190, 190), new Vector2(0, 42));
            Theme.Ellipse(disc, Rgba.White).Bordered(Theme.PaperEdge, 4).Decorative();
            var face = Theme.Element("face", disc, new Vector2(170, 170));
            face.AddComponent(new AnimalFace { Animal = child.Animal });
            var name = Theme.Element("textName", card, new Vector2(CardWidth - 20, 70), new Vector2(0, -110));
            Theme.Label(name, child.Name, Theme.TitleSize, Theme.Ink, TextAlign.MiddleCenter, true);
            var button = Theme.PressButton(card);
            Theme.Bind(button, picker.OnBtnChild, i);
            picker.cards.Add((child, button));
        }
        return picker;
    }

    public void OnBtnChild(int index)
    {
        var children = AppRun.Of(Engine).Family.Children;
        if (index >= 0 && index < children.Count) Pick(children[index]);
    }

    /// <summary>The child learns from here on: their progress is the app's, and the picker makes way for the loading screen.</summary>
    public void Pick(ChildProfile child)
    {
        if (_picked) return;
        _picked = true;
        AppRun.Of(Engine).Family.Choose(Engine, child);
        var group = Owner.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = false;
        Owner.TweenAlpha(0f, LoadingCurtain.FadeSeconds).OnComplete(() => Owner.Destroy());
    }
}
