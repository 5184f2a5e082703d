/*
 * Puts short-lived feedback over the screen: a tip that fades and destroys itself, and an overlay
 * that blocks touches for as long as a counter is above zero. UIManager.showTips creates each tip
 * and sets its text. For the overlay, callers pair every Show with a Hide; the first Show opens or
 * reuses it and the last Hide switches it off but leaves it alive. The counter and the overlay
 * reference are both held by the current AppRun. BusyRing only draws the dots, and
 * UINetWaiting.Update turns them.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>A short-lived tip: shown for 2 s, then it removes itself.</summary>
public sealed class UIFlyTips : Component
{
    public Text labTip { get; private set; } = null!;
    private SceneObject card = null!;

    public void showText(string strTips)
    {
        labTip.Content = strTips;
        // the card grows with the text: about one body-size em per character plus padding
        var width = Math.Clamp(strTips.Length * Theme.BodySize * 1.05f + 140f, 360f, 1500f);
        // Ten characters give 10 * 37.8 + 140 = 518; five or fewer stay at 360, and 36 or more
        // stop at 1500. The label is kept 60 narrower than the card as a margin.
        card.Size = new Vector2(width, card.Size.Y);
        labTip.Owner.Size = new Vector2(width - 60f, card.Size.Y);
    }

    protected override void Start()
    {
        // The repeat never gets a second turn, because removeSelf cancels it on the first call at
        // 2 s.
        InvokeRepeating(nameof(removeSelf), 2f, 1f);
        var group = Owner.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
            Owner.TweenAlpha(1f, 0.2f);
            // The fade-out ends at 1.75 + 0.25 = 2 s, just as removeSelf fires; change these times
            // together or the tip vanishes half faded or lingers unseen.
            Owner.TweenAlpha(0f, 0.25f).SetDelay(1.75f).SetEase(Ease.InQuad);
        }
    }

    public void removeSelf()
    {
        CancelInvoke(nameof(removeSelf));
        Owner.Destroy();
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject(parent!.Engine, "UIFlyTips", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        // The root covers the whole reference screen, so it must let taps through to the panels
        // below.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var card = Theme.Element("tipCard", root, new Vector2(600, 110), new Vector2(0, -360));
        var img = Theme.PaperCard(card);
        img.CornerRadius = -1;
        img.BorderColor = Theme.Primary.WithAlpha(0.5f);
        img.BorderWidth = 4;
        var label = Theme.Element("labTip", card, new Vector2(540, 110));
        var text = Theme.Label(label, "", Theme.BodySize + 4, Theme.Ink, TextAlign.MiddleCenter, true);
        var tips = root.AddComponent<UIFlyTips>();
        tips.labTip = text;
        tips.card = card;
        return root;
    }
}

/// <summary>
/// The overlay that blocks touches while a web request runs; the dimmed background and the
/// turning indicator appear only after a second when asked to wait.
/// </summary>
public sealed class UINetWaiting : Component
{
    /// <summary>Outstanding show requests of the current run.</summary>
    public static int reference
    {
        get => AppRun.Current?.WaitingReference ?? 0;
        set => AppRun.Required.WaitingReference = value;
    }

    private static UINetWaiting? _instance => AppRun.Current?.Waiting;

    private TouchBlocker panel = null!;
    public SceneObject maskbg { get; private set; } = null!;
    private SceneObject circle = null!;

    /// <summary>The overlay, opened on first use (or again after it was destroyed).</summary>
    public static UINetWaiting? instance
    {
        get
        {
            // A destroyed overlay is forgotten first, then CreateUI builds another whose Awake
            // registers it with the run. The result is still null when there is no UIManager or
            // the panel did not open.
            if (_instance == null || _instance.IsDestroyed)
            {
                if (AppRun.Current is { } run) run.Waiting = null;
                UIManager.Instance?.CreateUI(UIIndex.UINetWaiting);
            }
            return _instance;
        }
    }

    protected override void Awake() => AppRun.Of(Engine).Waiting = this;

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        // Clears the slot only if it still holds this overlay, so a replacement already registered
        // is kept.
        if (run.Waiting == this) run.Waiting = null;
    }

    public static void Show(bool isWait)
    {
        reference += 1;
        // Only the step from 0 to 1 sets up the overlay. A later Show just raises the count and
        // its isWait is ignored: Show(true) then Show(false) still waits out the second.
        if (reference >= 2) return;
        var w = instance;
        if (w == null) return;
        w.maskbg.SetActive(false);
        // Touches are blocked at once, even while the dimmed mask is still a second away.
        w.panel.Enabled = true;
        if (isWait) w.Invoke(nameof(showMask), 1f);
        else w.maskbg.SetActive(true);
    }

    public static void Hide()
    {
        // never below zero, so a stray extra Hide cannot make a later Show come down early
        reference = Math.Max(0, reference - 1);
        if (reference > 0) return;
        // Reads the field-like _instance, not instance, so hiding never creates an overlay.
        var w = _instance;
        if (w == null || w.IsDestroyed) return;
        // A request that ends within the second would otherwise have its mask appear after Hide,
        // with nothing left to remove it.
        w.CancelInvoke(nameof(showMask));
        w.maskbg.SetActive(false);
        w.panel.Enabled = false;
    }

    /// <summary>
    /// True from the moment touches are blocked, so also before the mask shows.
    /// </summary>
    public static bool isVisible() => _instance != null && !_instance.IsDestroyed && _instance.panel.Enabled;

    public void showMask() => maskbg.SetActive(true);

    protected override void Update()
    {
        // Turns 270 degrees a second, a full circle in about 1.3 s, and only while the mask is
        // showing.
        if (maskbg.ActiveInHierarchy)
            circle.LocalEulerAngles = new Vector3(0, 0, MathUtil.Normalize360(circle.LocalEulerAngles.Z - 270f * Time.Delta));
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = new SceneObject(parent!.Engine, "UINetWaiting", parent) { Size = new Vector2(Canvas.ReferenceWidth * 2, Canvas.ReferenceHeight * 2) };
        var blocker = root.AddComponent<TouchBlocker>();
        blocker.Enabled = false;
        var mask = Theme.Element("maskbg", root, root.Size);
        mask.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.35f);
        var card = Theme.Element("card", mask, new Vector2(220, 220));
        Theme.PaperCard(card);
        var circle = Theme.Element("circle", card, new Vector2(120, 120));
        circle.AddComponent<BusyRing>();
        mask.SetActive(false);
        var w = root.AddComponent<UINetWaiting>();
        w.panel = blocker;
        w.maskbg = mask;
        w.circle = circle;
        return root;
    }
}

/// <summary>A ring of dots, bigger and darker towards the head, that reads as "busy" when turned.</summary>
public sealed class BusyRing : Graphic
{
    public BusyRing() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        const int dots = 10;
        // The inset of 12 matches the largest dot (5 + 7), which keeps the head inside the rect.
        var r = Owner.Size.X / 2 - 12;
        for (var i = 0; i < dots; i++)
        {
            var a = i * MathF.Tau / dots;
            // Runs from 0.1 to 1, so the first dot has size 5.7 and opacity 0.28, the last 12 and
            // 1, before the caller's alpha is applied.
            var k = (i + 1) / (float)dots;
            var c = Theme.Primary with { A = (0.2f + 0.8f * k) * alpha };
            p.FillEllipse(MathF.Cos(a) * r, MathF.Sin(a) * r, 5 + 7 * k, 5 + 7 * k, c);
        }
    }
}
