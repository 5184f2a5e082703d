using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A dialog's behaviour: a dimmed full-screen background that takes every touch, the card opening
/// with a short back-out scale, and closing by shrinking, fading and destroying its own object.
/// Put it on the popup's root; the card is the child that scales.
/// </summary>
public sealed class Popup : Component
{
    public const float OpenSeconds = 0.28f;
    public const float CloseSeconds = 0.16f;

    /// <summary>The part that scales in and out (the card).</summary>
    public SceneObject? Card { get; set; }
    public bool IsClosing { get; private set; }
    public event Action? Closed;

    /// <summary>Builds the dim background and an empty card of the given size under root.</summary>
    public static Popup Create(SceneObject root, Vector2 cardSize, float dimAlpha = 0.45f)
    {
        root.Size = new Vector2(1920 * 2, 1080 * 2);
        var dim = new SceneObject(root.Engine, "dim", root) { Size = root.Size };
        dim.AddComponent<Image>().Color = new Rgba(0, 0, 0, dimAlpha);
        var card = new SceneObject(root.Engine, "card", root) { Size = cardSize };
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<Popup>();
        popup.Card = card;
        return popup;
    }

    protected override void Start()
    {
        var group = Owner.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
            Owner.TweenAlpha(1f, OpenSeconds * 0.6f);
        }
        if (Card != null)
        {
            Card.LocalScale = new Vector3(0.8f);
            Card.TweenScale(1f, OpenSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Shrinks and fades, then destroys the popup. Calling it again does nothing.</summary>
    public void Close()
    {
        if (IsClosing) return;
        IsClosing = true;
        Log.Info($"Popup '{Owner.Name}' closing");
        // while it fades it still takes every tap, so a second tap of a double tap on its close
        // button cannot land on what lies underneath; nothing in it answers any more
        var group = Owner.GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = false;
        Card?.KillTweens();
        Card?.TweenScale(0.85f, CloseSeconds).SetEase(Ease.InQuad);
        Owner.KillTweens();
        Owner.TweenAlpha(0f, CloseSeconds).SetEase(Ease.InQuad).OnComplete(() =>
        {
            Closed?.Invoke();
            Owner.Destroy();
        });
    }
}
