/*
 * Shows a house ad as a full-screen splash and reports what happens to it to a listener. Register
 * puts the manager's methods on the engine's bridge; showSplashAd takes a Java view, gets its
 * SplashAd back through Peer and has SplashView.Build lay out the scene. The view then runs by
 * itself: Start reports the showing, Update counts down, and a skip, a timeout or a click ends in
 * Close. Closing only reports; the scene objects stay until the manager destroys or replaces them.
 * A listener set after the view has started misses the first events.
 */
namespace Literacy.Sdk;

/// <summary>A rendered splash, waiting to be put on screen by the splash manager.</summary>
public sealed class SplashAd
{
    public const string ViewClass = "literacy.ads.SplashView";
    private readonly AdSdk _sdk;

    internal SplashAd(AdSdk sdk, AdSlot slot, int id, int interactionType)
    {
        _sdk = sdk;
        Slot = slot;
        Handle = id;
        InteractionType = interactionType;
        var bridge = AndroidBridge.Of(sdk.Engine);
        NativeObject = bridge.NewObject(bridge.DefineClass(ViewClass));
        // showSplashAd receives only the Java object, so this link is its one way back to the
        // splash; without it the view is refused.
        NativeObject.Peer = this;
    }

    public AdSlot Slot { get; }
    public long Handle { get; }
    public int InteractionType { get; }
    /// <summary>The splash's Java-side view, handed to the splash manager.</summary>
    public JavaObject NativeObject { get; }

    internal ISplashAdInteractionListener? Listener { get; private set; }
    internal bool ListenerOnMain { get; private set; }
    internal IAppDownloadListener? DownloadListener { get; private set; }
    internal bool DownloadOnMain { get; private set; }

    public int GetInteractionType() => InteractionType;

    public void SetSplashInteractionListener(ISplashAdInteractionListener listener, bool callbackOnMainThread)
    {
        Listener = listener;
        ListenerOnMain = callbackOnMainThread;
    }

    public void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread)
    {
        DownloadListener = listener;
        DownloadOnMain = callbackOnMainThread;
    }

    /// <summary>
    /// Reads the listener once, so the one tested for null is the one called, even if another is
    /// set before delivery. With no listener the event is dropped.
    /// </summary>
    internal void Tell(Action<ISplashAdInteractionListener> call)
    {
        var l = Listener;
        if (l != null) AdSdk.Deliver(ListenerOnMain, () => call(l));
    }

    internal void StartDownload() => _sdk.RunDownload(DownloadListener, DownloadOnMain, _sdk.Config.HouseAds.FirstOrDefault()?.Title ?? "");
}

/// <summary>
/// The SDK's Android splash manager, reached through the Java bridge: static "getSplashAdManager"(),
/// then "showSplashAd"(context, splash view) and "destorySplashView"(context).
/// </summary>
internal static class SplashManager
{
    /// <summary>
    /// GetMethodId compares signatures as exact text, so a caller that looks the method up by ID
    /// must pass this very string.
    /// </summary>
    public const string ShowSignature = "(Landroid/content/Context;Landroid/view/View;)V";
    public const string DestroySignature = "(Landroid/content/Context;)V";

    /// <summary>
    /// Must run before the manager class is looked up by name, since FindClass throws for a class
    /// not yet defined.
    /// </summary>
    public static void Register(AdSdk sdk)
    {
        var bridge = AndroidBridge.Of(sdk.Engine);
        var cls = bridge.DefineClass(AdSdk.SplashManagerClass);
        var manager = bridge.NewObject(cls);
        // Captured by both methods below, so that showing and destroying act on the same splash
        // and at most one is up.
        SceneObject? shown = null;
        cls.DefineStaticMethod("getSplashAdManager", "()Lliteracy/ads/SplashAdManager;", _ => manager);
        cls.DefineMethod("showSplashAd", ShowSignature, (_, args) =>
        {
            // Arguments are checked before the current splash is touched, so a refused call leaves
            // it on screen.
            if (args.Length != 2 || args[0] is not JavaObject ctx || ctx != bridge.Activity)
                throw new JavaException("java.lang.IllegalArgumentException: showSplashAd needs the activity as its context");
            if (args[1] is not JavaObject { Peer: SplashAd splash })
                throw new JavaException("java.lang.IllegalArgumentException: showSplashAd needs a splash view");
            shown?.Destroy();
            shown = SplashView.Build(sdk, splash);
            return null;
        });
        // Methods are found by exact name, so the spelling here is part of the contract with
        // callers.
        cls.DefineMethod("destorySplashView", DestroySignature, (_, args) =>
        {
            if (args.Length != 1 || args[0] is not JavaObject ctx || ctx != bridge.Activity)
                throw new JavaException("java.lang.IllegalArgumentException: destorySplashView needs the activity as its context");
            shown?.Destroy();
            shown = null;
            return null;
        });
    }
}

/// <summary>The splash on screen: a full-screen house-ad card with a skip button and a countdown.</summary>
internal sealed class SplashView : Component
{
    private AdSdk _sdk = null!;
    private SplashAd _ad = null!;
    private Text _skip = null!;
    private float _left;
    /// <summary>
    /// Set by the first Close and not reset; it stops the countdown and later clicks, and keeps
    /// OnAdClose to one report.
    /// </summary>
    private bool _closed;

    public static SceneObject Build(AdSdk sdk, SplashAd ad)
    {
        var w = Canvas.ReferenceWidth;
        var h = Canvas.ReferenceHeight;
        // With no house ad configured the card is still built, with empty texts.
        var house = sdk.Config.HouseAds.FirstOrDefault() ?? new HouseAd("", "");
        var root = AdUi.Element("SplashAd", sdk.Overlay, w, h);
        var clip = AdUi.Element("Art", root, w, h).AddComponent<AdClip>();
        clip.Ad = new HouseAd("", "");
        clip.Words = sdk.Config.ClipWords;
        clip.Duration = sdk.Config.SplashSeconds;
        var view = root.AddComponent<SplashView>();
        var cardObj = AdUi.Element("Card", root, 900, 520, 0, -10);
        AdUi.Box(cardObj, AdUi.Cream, 44, shadow: true); // opaque: the clip behind must not show through
        cardObj.AddComponent<Button>().AddListener(view.OnCardClick);
        cardObj.GetComponent<Button>()!.PressScale = 0.98f;
        var icon = AdUi.Element("Icon", cardObj, 150, 150, 0, 140);
        var iconImg = icon.AddComponent<Image>();
        iconImg.Shape = ImageShape.Ellipse;
        iconImg.Color = AdUi.Orange;
        AdUi.Label(icon, "Glyph", house.Icon, 84, Rgba.White, 150, 150, bold: true);
        AdUi.Label(cardObj, "Title", house.Title, 60, AdUi.Ink, 840, 80, 0, 10, bold: true);
        AdUi.Label(cardObj, "Line", house.Line, 32, AdUi.Grey, 840, 50, 0, -60);
        AdUi.Label(cardObj, "Action", ad.InteractionType == 4 ? "立即下载" : "点一点，了解更多", 32,
            ad.InteractionType == 4 ? AdUi.Blue : AdUi.Orange, 840, 50, 0, -170, bold: true);
        // Positions are centres measured from the middle of the parent: 40 is the margin, 90 and
        // 35 are half the pill's size. For w = 1000 the centre is at 370 and the right edge at
        // 460, 40 short of 500.
        var skip = AdUi.Pill(root, "btnSkip", "", new Rgba(0, 0, 0, 0.45f), 180, 70, w / 2 - 40 - 90, h / 2 - 40 - 35, 30, view.Skip);
        var tag = AdUi.Element("AdTag", root, 72, 34, -w / 2 + 40 + 36, h / 2 - 40 - 17);
        AdUi.Box(tag, new Rgba(0, 0, 0, 0.35f), 10);
        AdUi.Label(tag, "Text", "广告", 22, Rgba.White, 72, 34);
        view._sdk = sdk;
        view._ad = ad;
        view._left = sdk.Config.SplashSeconds;
        view._skip = skip.Owner.FindChild("Text")!.GetComponent<Text>()!;
        // Needs both _left and _skip, so it comes after they are set; the pill was made with an
        // empty label.
        view.RefreshSkip();
        view._clip = clip;
        return root;
    }

    private AdClip _clip = null!;

    protected override void Start()
    {
        _ad.Tell(l => l.OnAdWillShow(_ad.InteractionType));
        _ad.Tell(l => l.OnAdDidShow(_ad.InteractionType));
    }

    protected override void Update()
    {
        if (_closed) return;
        _clip.T += Time.Delta;
        _left -= Time.Delta;
        RefreshSkip();
        // Escape is tested before the timer, so if both fall in one frame the close is reported as
        // 1, not 2.
        if (Engine.Input.KeyPressed(Key.Escape)) Skip();
        else if (_left <= 0) Close(2);
    }

    /// <summary>
    /// Rounds up, so 4.2 seconds left shows 5; the floor of 1 keeps a 0 from showing in the last
    /// frame.
    /// </summary>
    private void RefreshSkip() => _skip.Content = $"跳过 {Math.Max(1, (int)MathF.Ceiling(_left))}";

    public void Skip() => Close(1);

    public void OnCardClick()
    {
        if (_closed) return;
        _ad.Tell(l => l.OnAdClicked(_ad.InteractionType));
        // Type 4 starts the download and leaves the splash up with its countdown running; other
        // types close it with 3.
        if (_ad.InteractionType == 4) _ad.StartDownload();
        else Close(3); // the landing page would open here; the splash is done
    }

    private void Close(int type)
    {
        if (_closed) return;
        // Set before the listener is told, so a call back into the view from OnAdClose cannot
        // close it twice.
        _closed = true;
        _ad.Tell(l => l.OnAdClose(type));
    }
}
