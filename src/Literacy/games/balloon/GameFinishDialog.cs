/*
 * Celebrates the won balloon game and hands its ending back to the game panel. Build assembles the
 * popup card, its three stars and the button; Start then plays the cheer and animates the stars.
 * GameBalloonUI creates the dialog at the last star and passes itself in through SetGameBallUI. A
 * press of the button, or Enter or space, runs OnBtnYs, which ends the game, and Confirm, which
 * closes the popup.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The dialog at the end of the balloon game: three big stars pop in one after another over a
/// paper card; its button closes the game (and the dialog itself).
/// </summary>
public sealed class GameFinishDialog : Component
{
    public const string Title = "太棒了！";
    /// <summary>
    /// The count is written out in words, so it has to change together with mMaxStar in
    /// GameBalloonUI.
    /// </summary>
    public const string Message = "二十颗星星都摘到啦！";
    public const string ButtonText = "好的";

    public GameBalloonUI? mGameBallUi { get; private set; }
    public Button btnYs { get; private set; } = null!;
    private SceneObject[] starItems = [];
    private Popup popup = null!;
    private AudioPlayer cheerSound = null!;
    public const string CheerClip = "Sounds/game/cheer";

    public void SetGameBallUI(GameBalloonUI ui) => mGameBallUi = ui;

    /// <summary>
    /// Without a panel set this does nothing, and the button only closes the dialog.
    /// </summary>
    public void OnBtnYs() => mGameBallUi?.CloseSelf();

    protected override void Start()
    {
        cheerSound.Play(Engine.Resources.LoadAudioClip(CheerClip));
        for (var i = 0; i < starItems.Length; i++)
        {
            var s = starItems[i];
            // Fans the stars around the middle one: for three stars the tilts are 12, 0 and -12
            // degrees.
            var tilt = (i - (starItems.Length - 1) / 2f) * -12f;
            s.LocalScale = Vector3.Zero;
            s.LocalEulerAngles = new Vector3(0, 0, tilt - 40f);
            // Starts are staggered at 0.25, 0.47 and 0.69 s, so the last star settles at about
            // 1.14 s.
            var delay = 0.25f + 0.22f * i;
            s.TweenScale(1f, 0.45f).SetDelay(delay).SetEase(Ease.OutBack);
            s.TweenLocalEuler(new Vector3(0, 0, tilt), 0.45f).SetDelay(delay).SetEase(Ease.OutBack);
        }
    }

    protected override void Update()
    {
        // Enter or space answers the dialog as the button would, unless the keys already point at a button
        if (KeyboardFocus.Find(Engine)?.RingVisible != true && btnYs.Interactable && !popup.IsClosing && (Engine.Input.KeyPressed(Key.Enter) || Engine.Input.TypedText.Contains(' ')))
            btnYs.Click();
    }

    private void Confirm()
    {
        // Update checks Interactable too, so this stops a repeated key press as well as a second
        // tap while the popup closes.
        btnYs.Interactable = false;
        popup.Close();
    }

    internal static SceneObject Build(Engine engine, SceneObject? parent)
    {
        var root = new SceneObject(engine, "GameFinishDialog", parent);
        var popup = Popup.Create(root, new Vector2(1000, 660));
        var card = popup.Card!;
        Theme.PaperCard(card).BorderColor = Theme.Star.WithAlpha(0.6f);
        card.GetComponent<Image>()!.BorderWidth = 6;

        var title = Theme.Element("textTitle", card, new Vector2(900, 120), new Vector2(0, 232));
        var titleText = Theme.Label(title, Title, 92, Theme.Primary, TextAlign.MiddleCenter, true);
        titleText.OutlineColor = Rgba.White;
        titleText.OutlineWidth = 3;

        var row = Theme.Element("starItems", card, new Vector2(700, 220), new Vector2(0, 40));
        var stars = new SceneObject[3];
        for (var i = 0; i < stars.Length; i++)
        {
            var big = i == 1;
            var size = big ? 210f : 160f;
            // Centres fall at x = -215, 0 and 215, with the larger middle star 30 units higher
            // than its neighbours.
            var s = Theme.Element("itemStar" + i, row, new Vector2(size, size), new Vector2((i - 1) * 215f, big ? 22f : -8f));
            s.AddComponent<StarGlyph>();
            stars[i] = s;
        }

        var msg = Theme.Element("textMessage", card, new Vector2(900, 70), new Vector2(0, -118));
        Theme.Label(msg, Message, 46, Theme.Ink, TextAlign.MiddleCenter, true);

        var btnObj = Theme.Element("btnYs", card, new Vector2(380, 124), new Vector2(0, -236));
        var btn = Theme.PillButton(btnObj, ButtonText, Theme.Primary, 54);

        var dialog = new GameFinishDialog { btnYs = btn, starItems = stars, popup = popup, cheerSound = root.AddComponent<AudioPlayer>() };
        root.AddComponent(dialog);
        Theme.Bind(btn, dialog.OnBtnYs);
        Theme.Bind(btn, dialog.Confirm);
        return root;
    }
}
