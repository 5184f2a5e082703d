using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The shared look of the small popups: a dimmed screen, a paper card with a title and a round close button.</summary>
internal static class PopupLook
{
    /// <summary>Builds the popup's root under parent; the card is returned for the content.</summary>
    public static (Popup Popup, SceneObject Card, Button Close) Build(SceneObject parent, string name, Vector2 cardSize, string title)
    {
        var root = new SceneObject(parent.Engine, name, parent);
        var popup = Popup.Create(root, cardSize);
        var card = popup.Card!;
        Theme.PaperCard(card);
        var titleObj = Theme.Element("textTitle", card, new Vector2(cardSize.X - 200, 90), new Vector2(0, cardSize.Y / 2 - 75));
        Theme.Label(titleObj, title, Theme.TitleSize + 4, Theme.Ink, TextAlign.MiddleCenter, true);
        var close = Theme.CloseButton(card);
        Theme.Bind(close, popup.Close);
        root.AddComponent<EscapeToClose>().Attach(popup.Close);
        return (popup, card, close);
    }

    /// <summary>A small grey line of text for the grown-ups.</summary>
    public static Text Note(SceneObject card, string text, float y)
    {
        var o = Theme.Element("textNote", card, new Vector2(card.Size.X - 120, 60), new Vector2(0, y));
        return Theme.Label(o, text, 28, Theme.Ink.WithAlpha(0.6f));
    }
}
