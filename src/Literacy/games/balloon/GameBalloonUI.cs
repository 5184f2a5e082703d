using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The balloon game of a review lesson: it gathers the characters of the two lessons before it,
/// those of them due for review first, sets the balloon manager going and counts a star each time a tapped character's star reaches
/// the counter. At twenty stars the balloons stop and the finish dialog opens.
/// </summary>
public sealed class GameBalloonUI : Component, ILessonPanel
{
    public const string NoCharactersTip = "没有要复习的字";

    public SceneObject ItemGameStudyPrefab { get; private set; } = null!;
    private SceneObject nodeStar = null!;
    public Text textStarNum { get; private set; } = null!;
    private string gameManagerPath = GameBalloon.TemplatePath;
    public List<string> wordNameList { get; private set; } = new();
    /// <summary>The characters of <see cref="wordNameList"/> due for review today, the first balloons.</summary>
    public List<string> dueWordList { get; private set; } = new();
    private int mMaxStar = 20;
    public int curAddStar { get; private set; }
    public GameBalloon? mGameBalloon { get; private set; }
    public bool isOver { get; private set; }

    /// <summary>The counter's progress bar (its fill grows with the stars).</summary>
    private SceneObject barFill = null!;
    private AudioPlayer starSound = null!;
    public Button btnClose { get; private set; } = null!;
    public const string TwinkleClip = "Sounds/game/twinkle";
    private bool _closed;

    public void initData(LevelData levelData)
    {
        var data = Literacy_DataFactory.Instance;
        for (var i = 1; i <= 2; i++)
        {
            var level = data.GetFindLevel(levelData.id - i);
            // another review lesson holds no characters of its own
            if (level == null || level.IsReview) continue;
            foreach (var word in level.getLevelWord())
                if (word.Length > 0) wordNameList.Add(word);
        }
        if (wordNameList.Count == 0)
        {
            // nothing to review: let the child move on rather than stand before an empty sky
            Log.Info($"Review lesson {levelData.id} has no lessons before it to review; it counts as done");
            UIManager.Instance?.showTips(NoCharactersTip);
            CloseSelf();
            return;
        }
        dueWordList = ReviewToday.Due(Engine, wordNameList.Count, wordNameList);
        Log.Info($"Balloon game for lesson {levelData.id}: {wordNameList.Count} characters ({string.Join(",", wordNameList)}), {dueWordList.Count} due first");
        initUI();
    }

    public void initUI()
    {
        var mainCamera = Engine.Find("Main Camera");
        var managerObj = Engine.Templates.Instantiate(gameManagerPath, mainCamera?.Parent);
        mGameBalloon = managerObj.GetComponent<GameBalloon>();
        ItemGameStudyPrefab.SetActive(false);
        mGameBalloon?.initData(ItemGameStudyPrefab, wordNameList, dueWordList);
        RefreshCounter();
    }

    protected override void Start() =>
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.GameBalloonAddStar, GameBalloonAddStar);

    protected override void OnDestroy()
    {
        UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.GameBalloonAddStar, GameBalloonAddStar);
        // the balloons live in the 3D world, not under the panel: they go with it however it closes
        if (mGameBalloon != null && !mGameBalloon.IsDestroyed) mGameBalloon.Close();
    }

    public void GameBalloonAddStar(object? sender, EventArgs e)
    {
        if (isOver) return;
        curAddStar += 1;
        RefreshCounter();
        nodeStar.KillTweens();
        nodeStar.LocalScale = new Vector3(1.45f);
        nodeStar.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        starSound.Play(Engine.Resources.LoadAudioClip(TwinkleClip));
        if (curAddStar >= mMaxStar)
        {
            isOver = true;
            Log.Info($"Balloon game won: {curAddStar} stars");
            mGameBalloon?.StopBallon();
            var ui = UIManager.Instance;
            if (ui == null) return;
            ui.CloseMap(UIIndex.GameFinishDialog);
            var dialog = ui.CreateUI(UIIndex.GameFinishDialog)?.GetComponent<GameFinishDialog>();
            dialog?.SetGameBallUI(this);
        }
    }

    /// <summary>Starts the counter at n stars (for checking the finish by eye).</summary>
    public void SetStars(int n)
    {
        curAddStar = Math.Clamp(n, 0, Math.Max(0, mMaxStar - 1));
        RefreshCounter();
    }

    private void RefreshCounter()
    {
        textStarNum.Content = curAddStar.ToString(CultureInfo.InvariantCulture) + "/" + mMaxStar.ToString(CultureInfo.InvariantCulture);
        var t = mMaxStar <= 0 ? 1f : Math.Clamp(curAddStar / (float)mMaxStar, 0f, 1f);
        barFill.SetActive(t > 0);
        barFill.Size = new Vector2(BarWidth * t, barFill.Size.Y);
    }

    /// <summary>Ends the game: the balloons go, the panel closes, and the review lesson counts as finished.</summary>
    public void CloseSelf()
    {
        if (_closed) return; // a second press while the dialog fades must not record twice
        _closed = true;
        mGameBalloon?.Close();
        UIManager.Instance?.CloseUI(UIIndex.GameBalloonUIPrefab);
        LiteracyManager.Instance?.studyLevelFinish();
    }

    /// <summary>
    /// The close button: leaves the game before its twentieth star without recording the review
    /// lesson, so the child can come back to it. Once the game is won it records it, as the finish does.
    /// </summary>
    public void OnBtnClose()
    {
        if (isOver)
        {
            CloseSelf();
            return;
        }
        if (_closed) return;
        _closed = true;
        Log.Info($"Balloon game left at {curAddStar} stars; the review lesson is not recorded");
        mGameBalloon?.Close();
        UIManager.Instance?.CloseUI(UIIndex.GameBalloonUIPrefab);
        LiteracyManager.Instance?.setUIModel(UIModel.HomeNode);
    }

    private const float BarWidth = 250f;

    /// <summary>The panel: the label template, and the star counter at the top (the star "nodeStar", the count and a bar).</summary>
    internal static SceneObject Build(Engine engine, SceneObject? parent)
    {
        var root = new SceneObject(engine, "GameBalloonUI", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        var label = global::Literacy.ItemGameStudyPrefab.Build(root);
        label.Builder = global::Literacy.ItemGameStudyPrefab.Build;

        var pill = Theme.Element("starPill", root, new Vector2(470, 122), new Vector2(0, 462));
        Theme.PaperCard(pill, -1).Bordered(Theme.Star.WithAlpha(0.8f), 5).Decorative();
        var barBack = Theme.Element("barBack", pill, new Vector2(BarWidth, 20), new Vector2(40, -28));
        Theme.RoundedBox(barBack, Rgba.Hex("#F2E3C3"), -1).Decorative();
        var fill = Theme.Element("barFill", barBack, new Vector2(0, 20), new Vector2(-BarWidth / 2, 0));
        fill.Pivot = new Vector2(0, 0.5f);
        Theme.RoundedBox(fill, Theme.Star, -1).Decorative();

        var star = Theme.Element("nodeStar", root, new Vector2(104, 104), new Vector2(-160, 464));
        star.AddComponent<StarGlyph>();
        var count = Theme.Element("textStarNum", root, new Vector2(260, 70), new Vector2(40, 482));
        var text = Theme.Label(count, "0/20", 58, Theme.Ink, TextAlign.MiddleCenter, true);

        var close = Theme.ScreenCloseButton(root);

        var ui = new GameBalloonUI { ItemGameStudyPrefab = label, nodeStar = star, textStarNum = text, barFill = fill, starSound = root.AddComponent<AudioPlayer>(), btnClose = close };
        root.AddComponent(ui);
        Theme.Bind(close, ui.OnBtnClose);
        root.AddComponent<EscapeToClose>().Attach(ui.OnBtnClose);
        return root;
    }
}
