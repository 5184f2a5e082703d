/*
 * Runs a banner ad from its request data to its removal. ExpressAd keeps the listener and the
 * destroyed state, and ShowExpressBanner has BannerView.Build create the strip in the SDK's banner
 * layer. The view then rotates the house ads in Update and opens a dislike menu in the overlay. Ad
 * events go back through ExpressAd.Tell, while dislike events go from the view straight to its own
 * callback; both pass through AdSdk.Deliver with the caller's choice of thread.
 */
using System.Numerics;

namespace Literacy.Sdk;

/// <summary>
/// An express (template) ad. Shown as a banner it is a strip at the bottom of the screen with a
/// house ad whose content rotates at the slide interval, and a dislike menu behind its "×".
/// </summary>
public sealed class ExpressAd
{
    private readonly AdSdk _sdk;
    private IExpressAdInteractionListener? _listener;
    private bool _listenerOnMain;

    internal ExpressAd(AdSdk sdk, AdSlot slot, int id)
    {
        _sdk = sdk;
        Slot = slot;
        Handle = id;
    }

    public AdSlot Slot { get; }
    /// <summary>Stands for the ad's native reference.</summary>
    public long Handle { get; }
    /// <summary>
    /// Stays 0 until SetSlideIntervalTime is called, and 0 means no rotation. Negative input is
    /// stored as 0.
    /// </summary>
    public int SlideIntervalMillis { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>The banner's view while it is shown.</summary>
    public SceneObject? View { get; private set; }

    public void SetSlideIntervalTime(int millis) => SlideIntervalMillis = Math.Max(0, millis);

    public void SetExpressInteractionListener(IExpressAdInteractionListener listener, bool callbackOnMainThread)
    {
        _listener = listener;
        _listenerOnMain = callbackOnMainThread;
    }

    /// <summary>Places the banner over the activity and shows it; the SDK chooses the place.</summary>
    public void ShowExpressBanner(JavaObject? activity, IExpressAdInteractionListener listener, IExpressAdDislikeCallback dislike, bool callbackOnMainThread)
    {
        // Set before the checks, because the render errors below are reported to this listener.
        SetExpressInteractionListener(listener, callbackOnMainThread);
        if (IsDestroyed) { Tell(l => l.OnAdViewRenderError(40010, "the ad was destroyed")); return; }
        if (activity == null) { Tell(l => l.OnAdViewRenderError(40011, "no activity to show the banner in")); return; }
        // A repeated call while the banner is alive changes the listener but builds nothing and
        // sends no events.
        if (View is { IsAlive: true }) return;
        View = BannerView.Build(_sdk, this, dislike, callbackOnMainThread);
        var size = View.Size;
        Tell(l => l.OnAdViewRenderSucc(size.X, size.Y));
        Tell(l => l.OnAdShow());
    }

    /// <summary>Removes the ad from the screen and releases it.</summary>
    public void Destroy()
    {
        // Makes a second call harmless. The flag also stays set for good, so a later show ends in
        // error 40010 instead of a new view.
        if (IsDestroyed) return;
        IsDestroyed = true;
        View?.Destroy();
        View = null;
    }

    internal void Tell(Action<IExpressAdInteractionListener> call)
    {
        // The listener is captured now, so replacing it later does not redirect an event already
        // handed to Deliver. Without a listener the event is dropped.
        var l = _listener;
        if (l != null) AdSdk.Deliver(_listenerOnMain, () => call(l));
    }
}

/// <summary>The banner strip: icon, rotating house ad, a "去看看" button, the ad tag and the dislike "×".</summary>
internal sealed class BannerView : Component
{
    public const float Width = 640f, Height = 104f;
    private static readonly string[] Reasons = ["不感兴趣", "看过了", "不适合孩子"];

    private AdSdk _sdk = null!;
    private ExpressAd _ad = null!;
    private IExpressAdDislikeCallback _dislike = null!;
    private bool _onMain;
    private SceneObject _content = null!;
    private Text _icon = null!, _title = null!, _line = null!;
    private SceneObject? _menu;
    private float _shownFor;

    /// <summary>Index of the house ad on show.</summary>
    public int Current { get; private set; }

    public static SceneObject Build(AdSdk sdk, ExpressAd ad, IExpressAdDislikeCallback dislike, bool onMain)
    {
        // The strip's centre is half its height plus 8 above the bottom of the reference area,
        // which leaves a gap of 8 units under it.
        var root = AdUi.Element("ExpressBanner", sdk.BannerLayer, Width, Height, 0, -Canvas.ReferenceHeight / 2 + Height / 2 + 8);
        var bg = AdUi.Box(root, Rgba.White, 28, shadow: true);
        bg.BorderColor = Rgba.Hex("#FFD9A8");
        bg.BorderWidth = 3;
        // The icon and the two texts get a parent of their own, so the fade between ads leaves the
        // button, the ad tag and the "×" untouched.
        var content = AdUi.Element("Content", root, Width, Height);
        content.AddComponent<CanvasGroup>();
        var iconBg = AdUi.Element("Icon", content, 76, 76, -Width / 2 + 56, 0);
        var iconImg = iconBg.AddComponent<Image>();
        iconImg.Shape = ImageShape.Ellipse;
        iconImg.Color = AdUi.Orange;
        var icon = AdUi.Label(iconBg, "Glyph", "", 42, Rgba.White, 76, 76, bold: true);
        var title = AdUi.Label(content, "Title", "", 30, AdUi.Ink, 360, 40, -Width / 2 + 110 + 180, 16, TextAlign.MiddleLeft, true);
        var line = AdUi.Label(content, "Line", "", 22, AdUi.Grey, 360, 32, -Width / 2 + 110 + 180, -22, TextAlign.MiddleLeft);
        var view = root.AddComponent<BannerView>();
        AdUi.Pill(root, "Go", "去看看", AdUi.Blue, 124, 54, Width / 2 - 112, -10, 24, view.OnGo);
        var tag = AdUi.Element("AdTag", root, 48, 24, Width / 2 - 78, Height / 2 - 20);
        AdUi.Box(tag, new Rgba(0, 0, 0, 0.28f), 8);
        AdUi.Label(tag, "Text", "广告", 16, Rgba.White, 48, 24);
        AdUi.Close(root, "Dislike", 36, Width / 2 - 22, Height / 2 - 22, AdUi.Grey.WithAlpha(0.8f), view.OpenMenu);
        // These must be set before ShowAd(0), which reads the config through _sdk and writes to
        // the labels.
        view._sdk = sdk;
        view._ad = ad;
        view._dislike = dislike;
        view._onMain = onMain;
        view._content = content;
        view._icon = icon;
        view._title = title;
        view._line = line;
        view.ShowAd(0);
        return root;
    }

    /// <summary>
    /// Wraps the index around the list as it is now: with 3 ads, index 3 shows ad 0 again. An empty
    /// list leaves the labels and Current as they were.
    /// </summary>
    private void ShowAd(int index)
    {
        var ads = _sdk.Config.HouseAds;
        if (ads.Count == 0) return;
        Current = index % ads.Count;
        var a = ads[Current];
        _icon.Content = a.Icon;
        _title.Content = a.Title;
        _line.Content = a.Line;
    }

    protected override void Update()
    {
        var interval = _ad.SlideIntervalMillis / 1000f;
        // With no interval or fewer than two ads there is nothing to rotate, and the shown time
        // does not advance. An interval of 30000 ms switches after 30 seconds of frame time.
        if (interval <= 0 || _sdk.Config.HouseAds.Count < 2) return;
        _shownFor += Time.Delta;
        if (_shownFor < interval) return;
        _shownFor = 0;
        // a short cross-fade to the next house ad
        _content.KillTweens();
        // The texts change only when the fade-out is complete, so the swap itself is not seen. Out
        // and in take 0.25 s each, and that time already counts towards the next interval.
        _content.TweenAlpha(0f, 0.25f).OnComplete(() =>
        {
            ShowAd(Current + 1);
            _content.TweenAlpha(1f, 0.25f);
        });
    }

    private void OnGo() => _ad.Tell(l => l.OnAdClicked());

    private void OpenMenu()
    {
        if (_menu is { IsAlive: true }) return;
        // The centre is 170 above the strip's top edge and the menu is 300 high, so 20 units stay
        // free between them.
        var menu = AdUi.Element("DislikeMenu", _sdk.Overlay, 620, 300, 0, Owner.LocalPosition.Y + Height / 2 + 170);
        var shade = AdUi.Shade(menu, "Shade", 0.25f);
        // Undoes the menu's vertical offset, so that the shade is centred on the overlay and not
        // on the menu.
        shade.LocalPosition = new Vector3(0, -menu.LocalPosition.Y, 0);
        shade.AddComponent<Button>().AddListener(() => CloseMenu(cancelled: true));
        var card = AdUi.Element("Card", menu, 620, 300);
        AdUi.Box(card, AdUi.Cream, 32, shadow: true);
        AdUi.Label(card, "Title", "不想看到这条广告?", 30, AdUi.Ink, 500, 50, 0, 105, bold: true);
        for (var i = 0; i < Reasons.Length; i++)
        {
            // A copy for each pass: the click handler would otherwise capture the shared loop
            // variable and see its final value, 3.
            var position = i;
            AdUi.Pill(card, "Reason" + i, Reasons[i], AdUi.Orange, 176, 64, (i - 1) * 190, 20, 26, () => Select(position));
        }
        AdUi.Pill(card, "Cancel", "取消", AdUi.Grey, 200, 60, 0, -90, 26, () => CloseMenu(cancelled: true));
        _menu = menu;
        AdSdk.Deliver(_onMain, _dislike.OnShow);
    }

    /// <summary>Picks a dislike reason by its position (as a tap on it does).</summary>
    internal void Select(int position)
    {
        // Closed as not cancelled, so a choice sends OnSelected without an OnCancel before it.
        CloseMenu(cancelled: false);
        // The clamp affects only the reason text; the callback receives the position as it was
        // passed in.
        var reason = Reasons[Math.Clamp(position, 0, Reasons.Length - 1)];
        AdSdk.Deliver(_onMain, () => _dislike.OnSelected(position, reason));
    }

    private void CloseMenu(bool cancelled)
    {
        _menu?.Destroy();
        _menu = null;
        if (cancelled) AdSdk.Deliver(_onMain, _dislike.OnCancel);
    }

    /// <summary>
    /// The menu hangs under the overlay, not under the banner, so it would stay on screen if the
    /// banner did not take it down too.
    /// </summary>
    protected override void OnDestroy() => _menu?.Destroy();
}
