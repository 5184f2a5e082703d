/*
 * Plays a loaded rewarded video and reports its course to the listeners. RewardVideoAd holds the
 * listeners and allows one show, for which RewardVideoView.Build creates the whole screen with the
 * end card and the leave question hidden. Update advances the clip until End reports completion
 * and reward, asks the controller about another round and shows the end card. From there Finish
 * closes the view, or PlayAgain restarts the clip in the same view, after which events go to the
 * play-again listener.
 */
using System.Numerics;

namespace Literacy.Sdk;

/// <summary>
/// A loaded rewarded video. Shown, it plays a short house-ad clip full screen with a countdown and a
/// close button; the reward is valid only when the clip was watched to the end. At the end the SDK
/// asks the play-again controller whether to offer another clip.
/// </summary>
public sealed class RewardVideoAd
{
    private readonly AdSdk _sdk;
    private readonly Dictionary<string, object> _mediaExtra;

    internal RewardVideoAd(AdSdk sdk, AdSlot slot, int id)
    {
        _sdk = sdk;
        Slot = slot;
        Handle = id;
        // Fixed when the ad is created, so changing RewardIsDownload later affects only ads loaded
        // afterwards.
        InteractionType = sdk.Config.RewardIsDownload ? 4 : 2;
        _mediaExtra = new Dictionary<string, object>
        {
            ["expireTimestamp"] = new DateTimeOffset(sdk.Engine.System.Now).AddHours(1).ToUnixTimeMilliseconds(),
            ["materialMetaIsFromPreload"] = false,
        };
    }

    public AdSlot Slot { get; }
    public long Handle { get; }
    /// <summary>4 for a download ad.</summary>
    public int InteractionType { get; }
    public bool WasShown { get; private set; }
    /// <summary>The playback view while it is on screen.</summary>
    public SceneObject? View { get; private set; }

    internal IRewardAdInteractionListener? Listener { get; private set; }
    internal bool ListenerOnMain { get; private set; }
    /// <summary>
    /// Takes over from Listener for everything reported after a replay starts.
    /// </summary>
    internal IRewardAdInteractionListener? AgainListener { get; private set; }
    internal bool AgainOnMain { get; private set; }
    internal IAppDownloadListener? DownloadListener { get; private set; }
    internal bool DownloadOnMain { get; private set; }
    internal IRewardPlayAgainController? PlayAgainController { get; private set; }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread)
    {
        Listener = listener;
        ListenerOnMain = callbackOnMainThread;
    }

    public void SetAgainRewardAdInteractionListener(IRewardAdInteractionListener listener, bool callbackOnMainThread)
    {
        AgainListener = listener;
        AgainOnMain = callbackOnMainThread;
    }

    public void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread)
    {
        DownloadListener = listener;
        DownloadOnMain = callbackOnMainThread;
    }

    public void SetRewardPlayAgainController(IRewardPlayAgainController controller) => PlayAgainController = controller;

    /// <summary>Facts about the video: "expireTimestamp" (ms since 1970) and "materialMetaIsFromPreload".</summary>
    public IReadOnlyDictionary<string, object> GetMediaExtraInfo() => _mediaExtra;

    /// <summary>Plays the video full screen. A video plays once; a second show reports a video error.</summary>
    public void ShowRewardVideoAd()
    {
        if (WasShown)
        {
            var l = Listener;
            // Delivered to the first listener, and View is left as it is, so a clip still playing
            // is not disturbed.
            if (l != null) AdSdk.Deliver(ListenerOnMain, l.OnVideoError);
            return;
        }
        WasShown = true;
        View = RewardVideoView.Build(_sdk, this);
    }

    /// <summary>
    /// The download is named after the first house ad, or has an empty name when the list is empty.
    /// The listener is read at the click, so it may be set after the video is shown.
    /// </summary>
    internal void StartDownload() => _sdk.RunDownload(DownloadListener, DownloadOnMain, _sdk.Config.HouseAds.FirstOrDefault()?.Title ?? "");
}

/// <summary>The full-screen playback: the clip, its countdown, a close button, the end card.</summary>
internal sealed class RewardVideoView : Component
{
    private AdSdk _sdk = null!;
    private RewardVideoAd _ad = null!;
    private AdClip _clip = null!;
    private Text _countdown = null!;
    private SceneObject _endCard = null!;
    private SceneObject _confirm = null!;
    private Text _againCaption = null!;
    private SceneObject _againButton = null!;
    /// <summary>
    /// Number of replays started, 0 during the first clip. It decides which listener hears the
    /// events and which round the controller is asked about.
    /// </summary>
    private int _playAgainCount;
    private bool _ended;

    public bool Ended => _ended;
    public bool IsAskingToLeave => _confirm.ActiveSelf;

    private bool PlayingAgain => _playAgainCount > 0;
    /// <summary>
    /// There is no fallback to the first listener: a replay without a play-again listener runs
    /// silently.
    /// </summary>
    private IRewardAdInteractionListener? CurrentListener => PlayingAgain ? _ad.AgainListener : _ad.Listener;
    private bool CurrentOnMain => PlayingAgain ? _ad.AgainOnMain : _ad.ListenerOnMain;

    public static SceneObject Build(AdSdk sdk, RewardVideoAd ad)
    {
        var root = AdUi.Element("RewardVideo", sdk.Overlay, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        root.AddComponent<TouchBlocker>();
        var clipObj = AdUi.Element("Clip", root, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var clip = clipObj.AddComponent<AdClip>();
        clip.Duration = sdk.Config.VideoSeconds;
        // The blank ad lets the labels below be built even when there are no house ads.
        clip.Ad = sdk.Config.HouseAds.FirstOrDefault() ?? new HouseAd("", "");
        clip.Words = sdk.Config.ClipWords;
        // Added ahead of the buttons, because their click handlers are methods of this instance.
        var view = root.AddComponent<RewardVideoView>();
        var bar = AdUi.Element("Bar", root, 820, 96, 0, -Canvas.ReferenceHeight / 2 + 40 + 48);
        AdUi.Box(bar, new Rgba(1, 1, 1, 0.92f), -1, shadow: true);
        AdUi.Label(bar, "Title", clip.Ad.Title, 32, AdUi.Ink, 560, 96, -110, 0, TextAlign.MiddleLeft, true);
        AdUi.Pill(bar, "btnMore", "了解更多", AdUi.Orange, 200, 64, 290, 0, 28, view.OnBarClick);

        // Half the reference size, less a margin of 40 and half the element's own size, sets the
        // pill 40 units in from the left and top edges.
        var pill = AdUi.Element("Countdown", root, 380, 70, -Canvas.ReferenceWidth / 2 + 40 + 190, Canvas.ReferenceHeight / 2 - 40 - 35);
        AdUi.Box(pill, new Rgba(0, 0, 0, 0.45f), -1);
        var countdown = AdUi.Label(pill, "Text", "", 30, Rgba.White, 380, 70, bold: true);
        AdUi.Close(root, "btnClose", 76, Canvas.ReferenceWidth / 2 - 40 - 38, Canvas.ReferenceHeight / 2 - 40 - 38, new Rgba(0, 0, 0, 0.45f), view.OnClose);
        var tag = AdUi.Element("AdTag", root, 72, 34, Canvas.ReferenceWidth / 2 - 40 - 36, -Canvas.ReferenceHeight / 2 + 40);
        AdUi.Box(tag, new Rgba(0, 0, 0, 0.35f), 10);
        AdUi.Label(tag, "Text", "广告", 22, Rgba.White, 72, 34);

        // end card
        var end = AdUi.Element("EndCard", root, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        AdUi.Shade(end, "Shade", 0.35f);
        var card = AdUi.Element("Card", end, 760, 580, 0, -10);
        AdUi.Box(card, AdUi.Cream, 40, shadow: true);
        var icon = AdUi.Element("Icon", card, 130, 130, 0, 180);
        var iconImg = icon.AddComponent<Image>();
        iconImg.Shape = ImageShape.Ellipse;
        iconImg.Color = AdUi.Orange;
        AdUi.Label(icon, "Glyph", clip.Ad.Icon, 72, Rgba.White, 130, 130, bold: true);
        AdUi.Label(card, "Title", clip.Ad.Title, 44, AdUi.Ink, 700, 60, 0, 70, bold: true);
        AdUi.Label(card, "Line", clip.Ad.Line, 28, AdUi.Grey, 700, 44, 0, 14);
        // A download ad has two buttons of width 300 at -170 and 170, leaving 40 between them;
        // otherwise the close button sits alone in the centre.
        AdUi.Pill(card, "btnDone", "关闭", AdUi.Orange, 300, 84, ad.InteractionType == 4 ? -170 : 0, -110, 36, view.Finish);
        if (ad.InteractionType == 4) AdUi.Pill(card, "btnDownload", "立即下载", AdUi.Blue, 300, 84, 170, -110, 36, ad.StartDownload);
        var again = AdUi.Pill(card, "btnAgain", "", AdUi.Blue, 420, 60, 0, -220, 26, view.PlayAgain);
        end.SetActive(false);

        // asked when the child closes before the end
        var confirm = AdUi.Element("Confirm", root, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        AdUi.Shade(confirm, "Shade", 0.45f);
        var cc = AdUi.Element("Card", confirm, 720, 380);
        AdUi.Box(cc, AdUi.Cream, 40, shadow: true);
        AdUi.Label(cc, "Title", "看完视频才能得到奖励哦", 40, AdUi.Ink, 660, 70, 0, 90, bold: true);
        AdUi.Pill(cc, "btnKeep", "继续看", AdUi.Orange, 260, 84, -150, -70, 34, view.KeepWatching);
        AdUi.Pill(cc, "btnLeave", "不看了", AdUi.Grey, 260, 84, 150, -70, 34, view.Leave);
        confirm.SetActive(false);

        // RefreshCountdown reads the clip and the countdown label, so the fields are filled in
        // before it is called.
        view._sdk = sdk;
        view._ad = ad;
        view._clip = clip;
        view._countdown = countdown;
        view._endCard = end;
        view._confirm = confirm;
        view._againButton = again.Owner;
        view._againCaption = again.Owner.FindChild("Text")!.GetComponent<Text>()!;
        view.RefreshCountdown();
        return root;
    }

    /// <summary>
    /// Covers the first clip only. A replay keeps this component, so PlayAgain sends its own
    /// OnAdShow.
    /// </summary>
    protected override void Start() => Tell(l => l.OnAdShow());

    protected override void Update()
    {
        // Escape acts on whatever is in front: it dismisses the leave question, closes the end
        // card, or asks whether to leave a running clip.
        if (Engine.Input.KeyPressed(Key.Escape))
        {
            if (IsAskingToLeave) KeepWatching();
            else if (_ended) Finish();
            else OnClose();
        }
        // The clip stands still while the leave question is open, so waiting there does not earn
        // the reward.
        if (_ended || IsAskingToLeave) return;
        // Capped at the duration, so a long frame cannot push the countdown below 0.
        _clip.T = Math.Min(_clip.Duration, _clip.T + Time.Delta);
        RefreshCountdown();
        if (_clip.T >= _clip.Duration) End();
    }

    private void RefreshCountdown()
    {
        // Rounds up, so an 8-second clip still shows 8 at T = 0.1 and shows 1 until the very end.
        var left = (int)MathF.Ceiling(_clip.Duration - _clip.T);
        _countdown.Content = _ended ? "奖励已送达" : $"{left} 秒后得到奖励";
    }

    private void Tell(Action<IRewardAdInteractionListener> call)
    {
        // The listener and its thread choice are picked when the event happens, so PlayAgain must
        // raise the count before it reports anything.
        var l = CurrentListener;
        if (l != null) AdSdk.Deliver(CurrentOnMain, () => call(l));
    }

    private void End()
    {
        // Set first: it switches the countdown text and stops Update from ending the clip a second
        // time.
        _ended = true;
        RefreshCountdown();
        // Read at the end of the clip, so a config change during playback still counts.
        var valid = !_sdk.Config.RewardInvalid;
        Tell(l => l.OnVideoComplete());
        // An invalid reward is still reported, with code 60007 and a message, and OnRewardArrived
        // follows with false. Listeners must check the flag and not take the call itself as the
        // reward.
        Tell(l => l.OnRewardVerify(valid, 1, "解锁", valid ? 0 : 60007, valid ? "" : "the reward could not be verified"));
        var extra = new Dictionary<string, object> { ["reward_name"] = "解锁", ["reward_amount"] = 1 };
        Tell(l => l.OnRewardArrived(valid, 0, extra));
        // Hidden before asking, so the offer of an earlier round cannot linger. It stays hidden
        // without a controller or until a positive answer comes.
        _againButton.SetActive(false);
        // Asks about the coming round: 1 after the first clip, 2 after one replay.
        _ad.PlayAgainController?.GetPlayAgainCondition(_playAgainCount + 1, answer =>
        {
            // The pattern also rejects a null answer.
            if (answer is not { IsAgainAllowed: true }) return;
            _againCaption.Content = $"再看一个 · 奖励{answer.RewardCount}{answer.RewardName}";
            _againButton.SetActive(true);
        });
        _endCard.SetActive(true);
    }

    public void OnClose()
    {
        if (_ended) { Finish(); return; }
        // Showing the question is enough to pause, since Update checks whether it is active.
        _confirm.SetActive(true);
    }

    public void KeepWatching() => _confirm.SetActive(false);

    /// <summary>Leaves before the end: the video is skipped and no reward comes.</summary>
    public void Leave()
    {
        // Sent before Finish, so the listener hears the skip first and OnAdClose last.
        Tell(l => l.OnVideoSkip());
        Finish();
    }

    public void Finish()
    {
        // The common way out for the end card, Escape and Leave. The event is handed over before
        // the view is destroyed.
        Tell(l => l.OnAdClose());
        Owner.Destroy();
    }

    public void PlayAgain()
    {
        // Only an ended clip with the offer showing can restart, so a stray call cannot rewind a
        // running clip.
        if (!_ended || !_againButton.ActiveSelf) return;
        // Raised before the OnAdShow below, which therefore already goes to the play-again
        // listener.
        _playAgainCount++;
        _ended = false;
        _clip.T = 0;
        _endCard.SetActive(false);
        RefreshCountdown();
        Tell(l => l.OnAdShow());
    }

    private void OnBarClick()
    {
        // A click counts only while the clip is running. It does not pause playback, and it starts
        // a download only for a download ad.
        if (_ended || IsAskingToLeave) return;
        Tell(l => l.OnAdVideoBarClick());
        if (_ad.InteractionType == 4) _ad.StartDownload();
    }
}
