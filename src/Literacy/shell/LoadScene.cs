using System.Numerics;
using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The start-up screen: asks for consent on the first start, starts the ad and analytics SDKs only
/// after it, waits for the ad SDK, lets the splash ad run (not on the first start), then opens the
/// main scene.
/// </summary>
public sealed class LoadScene : Component
{
    public const string SceneName = "StartScene";
    public const string AnalyticsChannel = "android_oppo";

    public Text textLog { get; private set; } = null!;
    public SceneObject privacyDialog { get; private set; } = null!;
    public SceneObject imgLoadBg { get; private set; } = null!;
    public SceneObject? imgOpening { get; private set; }
    // set from the ad SDK's own thread, read every frame on the main thread
    private volatile bool mIsSdkFinish;

    /// <summary>
    /// Set by the first OpenMainScene and not cleared again, so one screen schedules one scene
    /// load.
    /// </summary>
    private bool _opening;
    /// <summary>
    /// The delegates registered in Start, kept so that OnDestroy can remove the same ones; they are
    /// still null if Start never ran.
    /// </summary>
    private NotificationHandler? _agree, _splash, _sdk;

    protected override void Start()
    {
        var center = UINotificationCenter.Instance();
        _agree = AgreePolicyFinish;
        _splash = SplashAdFinish;
        _sdk = AdSdkFinish;
        center.AddEventHandler(UIModelNotificationCenter.AgreePolicy, _agree);
        center.AddEventHandler(UIModelNotificationCenter.SplashAdFinish, _splash);
        center.AddEventHandler(UIModelNotificationCenter.AdSdkFinish, _sdk);
        var first = !ConsentGiven(FamilySettings(Engine));
        var ad = AD.Ensure(Engine);
        ad.isFirstOpen = first;
        imgLoadBg.SetActive(!first);
        privacyDialog.SetActive(first);
        if (!first) InitAllSDK();
        textLog.Content = WebUrl.getURL();
    }

    // A late notification must not reach a screen that is gone, so the handlers leave with it.
    protected override void OnDestroy()
    {
        var center = UINotificationCenter.Instance();
        if (_agree != null) center.RemoveEventHandler(UIModelNotificationCenter.AgreePolicy, _agree);
        if (_splash != null) center.RemoveEventHandler(UIModelNotificationCenter.SplashAdFinish, _splash);
        if (_sdk != null) center.RemoveEventHandler(UIModelNotificationCenter.AdSdkFinish, _sdk);
    }

    /// <summary>Whether the parent has agreed to the privacy policy ("isFirstOn" other than 1; absent means not yet).</summary>
    public static bool ConsentGiven(SettingsStore settings) => settings.GetInt("isFirstOn", 1) != 1;

    /// <summary>Where consent is kept: once for the computer, in the first child's file, whichever child learns.</summary>
    public static SettingsStore FamilySettings(Engine engine) => AppRun.Of(engine).Family.FamilyStore;

    public void InitUI()
    {
        imgLoadBg.SetActive(!AD.Ensure(Engine).isFirstOpen);
        textLog.Content = WebUrl.getURL();
    }

    public void InitAllSDK()
    {
        privacyDialog.SetActive(false);
        if (!ConsentGiven(FamilySettings(Engine)))
        {
            Log.Error("InitAllSDK without consent; no SDK is started");
            return;
        }
        AD.Ensure(Engine).InitAdSdk();
        var analytics = AppRun.Of(Engine).Analytics;
        analytics.EnableBackgroundSessions(true);
        analytics.StartSession(AppRun.Of(Engine).Config.Get("analyticsAppKey"), AnalyticsChannel);
        analytics.EnableExceptionReports(true);
    }

    /// <summary>The analytics SDK of the current run (made on first use, kept across scenes).</summary>
    public static AnalyticsSdk Analytics => AppRun.Required.Analytics;

    public void AgreePolicyFinish(object? sender, EventArgs e)
    {
        // PostNotification walks a copy of the handler list, so a handler removed by an earlier
        // one in the same post is still called; this check covers that case.
        if (IsDestroyed) return;
        InitAllSDK();
        imgOpening?.SetActive(true); // the dialog is gone: show that the app is on its way
    }

    public void SplashAdFinish(object? sender, EventArgs e)
    {
        if (IsDestroyed) return;
        OpenMainScene();
    }

    /// <summary>
    /// Only sets the flag and logs, since it may run off the main thread; work on scene objects and
    /// ads waits for Update.
    /// </summary>
    public void AdSdkFinish(object? sender, EventArgs e)
    {
        mIsSdkFinish = true;
        Log.Error("LoadScene AdSdkFinish");
    }

    protected override void Update()
    {
        if (!mIsSdkFinish) return;
        // Cleared before acting, so each finish is handled once; left set, the splash ad would be
        // requested again every frame.
        mIsSdkFinish = false;
        var ad = AD.Ensure(Engine);
        if (ad.isFirstOpen) OpenMainScene();
        else ad.LoadSplashAd();
    }

    /// <summary>Opens the main scene a second later; asking again while it is on its way changes nothing.</summary>
    public void OpenMainScene()
    {
        // Both Update and SplashAdFinish lead here, and a repeated call would otherwise queue a
        // second load of the main scene.
        if (_opening) return;
        _opening = true;
        imgLoadBg.SetActive(false);
        imgOpening?.SetActive(true);
        Invoke(nameof(_openMainScene), 1f);
    }

    public void _openMainScene() => Engine.Scenes.Load(MainScene.Name);

    public static void Build(Engine engine)
    {
        EventListen.Ensure(engine);
        KeyboardFocus.Ensure(engine).RingColor = Theme.Primary;
        AD.Ensure(engine);
        var canvas = new SceneObject(engine, Theme.CanvasName) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        canvas.AddComponent<Canvas>();
        var screen = new SceneObject(engine, "LoadScene", canvas) { Size = canvas.Size };
        var bg = LoadingLook.Build(screen, "imgLoadBg");
        var opening = LoadingLook.Build(screen, "imgOpening"); // shown while the main scene is on its way
        opening.SetActive(false);
        var log = Theme.Element("textLog", screen, new Vector2(1800, 40), new Vector2(0, -510));
        var logText = Theme.Label(log, "", 22, Theme.Ink.WithAlpha(0.45f), TextAlign.MiddleCenter);
        var dialog = PrivacyDialog.Build(screen);
        var load = screen.AddComponent<LoadScene>();
        load.textLog = logText;
        load.privacyDialog = dialog;
        load.imgLoadBg = bg;
        load.imgOpening = opening;
    }
}

/// <summary>Turns its object steadily (the busy ring).</summary>
public sealed class Spinner : Component
{
    private float DegreesPerSecond = -240f;

    protected override void Update() =>
        Owner.LocalEulerAngles = new Vector3(0, 0, MathUtil.Normalize360(Owner.LocalEulerAngles.Z + DegreesPerSecond * Time.Delta));
}

/// <summary>The consent dialog of the first start.</summary>
public sealed class PrivacyDialog : Component
{
    private Button btnUnAgree = null!;
    private Button btnAgree = null!;
    private Button btnPolicy1 = null!;
    private Button btnPolicy2 = null!;

    /// <summary>
    /// Both policy links share one handler; the number registered with each is the index it passes
    /// on to OnBtnPolicy.
    /// </summary>
    protected override void Start()
    {
        var bind = EventListen.Instance ?? EventListen.Ensure(Engine);
        bind.RegisterBtnEvent(btnUnAgree, OnBtnUnAgree);
        bind.RegisterBtnEvent(btnAgree, OnBtnAgree);
        bind.RegisterBtnEvent(btnPolicy1, OnBtnPolicy, 0);
        bind.RegisterBtnEvent(btnPolicy2, OnBtnPolicy, 1);
    }

    public void OnBtnAgree()
    {
        LoadScene.FamilySettings(Engine).SetInt("isFirstOn", 2);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.AgreePolicy);
    }

    /// <summary>
    /// Nothing is written on refusal, so with the setting still absent the next start asks again.
    /// </summary>
    public void OnBtnUnAgree() => Engine.System.Quit();

    /// <summary>Shows the terms of service (0) or the privacy policy (1) over the dialog; the browser is the panel's second way.</summary>
    public void OnBtnPolicy(int index) => PolicyPanel.Open(Engine, index);

    internal static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject(parent.Engine, "privacyDialog", parent);
        var popup = Popup.Create(root, new Vector2(1200, 760));
        var card = popup.Card!;
        Theme.PaperCard(card);
        var title = Theme.Element("title", card, new Vector2(1000, 80), new Vector2(0, 290));
        Theme.Label(title, "用户协议与隐私政策", Theme.TitleSize + 8, Theme.Ink, TextAlign.MiddleCenter, true);
        var body = Theme.Element("body", card, new Vector2(1000, 300), new Vector2(0, 80));
        var text = Theme.Label(body,
            "欢迎来到识字乐园！我们非常重视你和孩子的隐私。\n孩子的学习进度只保存在这台电脑上，我们不收集孩子的个人信息。\n请家长先阅读下面的《用户协议》和《隐私政策》，同意后再开始学习。",
            Theme.BodySize, Theme.Ink, TextAlign.UpperLeft);
        text.LineSpacing = 1.5f;
        var link1 = Theme.Element("btnPolicy1", card, new Vector2(300, 70), new Vector2(-170, -110));
        var b1 = LinkButton(link1, "《用户协议》");
        var link2 = Theme.Element("btnPolicy2", card, new Vector2(300, 70), new Vector2(170, -110));
        var b2 = LinkButton(link2, "《隐私政策》");
        var no = Theme.Element("btnUnAgree", card, new Vector2(320, 100), new Vector2(-220, -270));
        var bNo = Theme.PillButton(no, "不同意", Theme.Locked.WithAlpha(1f));
        var yes = Theme.Element("btnAgree", card, new Vector2(320, 100), new Vector2(220, -270));
        var bYes = Theme.PillButton(yes, "同意", Theme.Primary);
        var dialog = root.AddComponent<PrivacyDialog>();
        dialog.btnUnAgree = bNo;
        dialog.btnAgree = bYes;
        dialog.btnPolicy1 = b1;
        dialog.btnPolicy2 = b2;
        return root;
    }

    /// <summary>
    /// The caption is given the size of o, so o needs its final size before the call.
    /// </summary>
    private static Button LinkButton(SceneObject o, string caption)
    {
        var img = o.AddComponent<Image>();
        img.Color = Rgba.Clear;
        Theme.Label(Theme.Element("Text", o, o.Size), caption, Theme.BodySize, Theme.Secondary, TextAlign.MiddleCenter, true);
        return o.AddComponent<Button>();
    }
}
