/*
 * Shows one lesson before study and offers a rewarded video when the lesson is locked. Build
 * creates the card with two inactive cell templates, and initData loads the lesson's characters
 * and has initUI clone one word cell and one study cell for each. RefreshAdVisible then decides
 * between the lock button and the hint. A tap on the lock asks for a video, and the unlocking
 * happens later, when the VideoAds notification reaches VideoAdsFinish. Update polls the ad
 * service for loading and failure, and StartStudy passes a lesson and character position to the
 * study panel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The level content panel: one lesson before it is studied. A title with the lesson number, the
/// row of its characters, and one study cell per character showing learned, open and locked
/// states. A locked lesson shows the lock button, which asks for a rewarded video; a granted reward
/// unlocks the lesson (and every one below it) and refreshes the cells.
/// </summary>
public sealed class LevelContentUIPrefab : Component, ILessonPanel
{
    public const float CardWidth = 1400f, CardHeight = 800f;
    private const float CellGap = 36f;
    /// <summary>
    /// 1400 - 120 leaves 1280 units for a row; initUI scales down a row that is wider.
    /// </summary>
    private const float RowRoom = CardWidth - 120f;

    public Button btnClose { get; private set; } = null!;
    public SceneObject levelWordAll { get; private set; } = null!;
    private SceneObject levelStudyWordContent = null!;
    public Text textLevel { get; private set; } = null!;
    public SceneObject itemLevelContentWordPrefab { get; private set; } = null!;
    private SceneObject itemLevelContentStudyPrefab = null!;
    public Button mBtnLock { get; private set; } = null!;
    public LevelData levelData { get; private set; } = null!;
    private List<Character> mCurCharacterList = null!;
    /// <summary>
    /// Holds the answer of the last RefreshAdVisible, false before the first one; VideoAdsFinish
    /// compares the values before and after a reward.
    /// </summary>
    public bool mIsUnLock { get; private set; }
    public List<ItemLevelContentStudyPrefab> itemLevelSList { get; private set; } = new();

    public Text textLock { get; private set; } = null!;
    private SceneObject textHint = null!;
    private SceneObject card = null!;
    private readonly List<SceneObject> mWordCells = new();
    /// <summary>
    /// The loading state seen by the previous Update, so the button and tip change on a transition
    /// and not every frame.
    /// </summary>
    private bool mWasLoading;

    private static Literacy_DataFactory Data => Literacy_DataFactory.Instance;

    protected override void Start()
    {
        Theme.Bind(btnClose, OnBtnClose);
        Theme.Bind(mBtnLock, OnBtnLock);
        // Paired with the removal in OnDestroy; without it the notification centre would go on
        // calling a destroyed panel.
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.VideoAds, VideoAdsFinish);
        // The card pops in from 90% to full size in a quarter of a second, slightly overshooting
        // on the way.
        card.LocalScale = new Vector3(0.9f);
        card.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy() =>
        UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.VideoAds, VideoAdsFinish);

    public void initData(LevelData? level)
    {
        if (level == null)
        {
            // a caller that found no lesson (a character of no lesson) gets no empty panel
            Log.Error("LevelContentUIPrefab.initData: no lesson; closing the panel");
            UIManager.Instance?.CloseUI(UIIndex.UILevelContentUIPrefab);
            return;
        }
        levelData = level;
        // Must come before curCharacterList is read, because it selects this lesson's characters.
        Data.RefreshSelectCharacterList(level.id);
        mCurCharacterList = Data.curCharacterList;
        // This check only reports: empty pieces are skipped, and the rows are drawn from
        // mCurCharacterList whatever it finds.
        var missing = level.getLevelWord().Where(w => w.Length > 0 && Data.GetFindCharacter(w) == null).ToArray();
        if (missing.Length > 0)
            Log.Error($"Lesson {level.id} names characters the character file lacks ({string.Join(",", missing)}); they are left out");
        initUI();
    }

    public void initUI()
    {
        textLevel.Content = string.Format(CultureInfo.InvariantCulture, "第{0}课", levelData.id);
        // Cells of an earlier call are destroyed and both lists emptied first, so running initUI
        // again does not double the rows.
        foreach (var old in mWordCells) old.Destroy();
        mWordCells.Clear();
        foreach (var old in itemLevelSList) old.Owner.Destroy();
        itemLevelSList.Clear();

        var count = mCurCharacterList.Count;
        // Cell width plus a gap of 10: with 112-unit cells the step is 122, so 10 characters take
        // 1220 and keep full scale, while 11 take 1342 and shrink to about 0.95.
        var wordStep = itemLevelContentWordPrefab.Size.X + 10;
        levelWordAll.Size = new Vector2(wordStep * count, levelWordAll.Size.Y);
        // a long lesson still fits the card: the rows shrink, the cells keep their own scale
        levelWordAll.LocalScale = new Vector3(Math.Min(1f, RowRoom / Math.Max(1f, levelWordAll.Size.X)));
        var cellStep = itemLevelContentStudyPrefab.Size.X + CellGap;
        // The last cell needs no gap after it, hence the subtraction. With no characters the width
        // would be -36; the floor of 1 keeps the divisor positive and the scale at 1.
        levelStudyWordContent.LocalScale = new Vector3(Math.Min(1f, RowRoom / Math.Max(1f, cellStep * count - CellGap)));

        for (var i = 0; i < count; i++)
        {
            var character = mCurCharacterList[i];
            var word = itemLevelContentWordPrefab.Clone(levelWordAll);
            // Centres each cell in its own slot: three characters at a step of 122 make a row of
            // 366, with centres at -122, 0 and 122.
            word.LocalPosition = new Vector3(-levelWordAll.Size.X / 2 + wordStep * (i + 0.5f), 0, 0);
            word.SetActive(true);
            word.RequireComponent<ItemLevelContentWord>().initData(character);
            mWordCells.Add(word);

            var cellObj = itemLevelContentStudyPrefab.Clone(levelStudyWordContent);
            // Spreads the cells evenly around the middle: four cells sit at -1.5, -0.5, 0.5 and
            // 1.5 steps. Dividing by 2f keeps the halves that integer division would drop.
            cellObj.LocalPosition = new Vector3((i - (count - 1) / 2f) * cellStep, 0, 0);
            cellObj.SetActive(true);
            var cell = cellObj.RequireComponent<ItemLevelContentStudyPrefab>();
            cell.initData(character, levelData, i);
            itemLevelSList.Add(cell);
        }
        itemLevelContentWordPrefab.SetActive(false);
        itemLevelContentStudyPrefab.SetActive(false);
        RefreshAdVisible();
    }

    public void RefreshAdVisible()
    {
        // Without a LiteracyManager the lesson counts as locked. The button and the hint share one
        // place on the card, so exactly one of them is switched on.
        mIsUnLock = !(LiteracyManager.Instance?.IsAdLocked(levelData) ?? true);
        mBtnLock.Owner.SetActive(!mIsUnLock);
        textHint.SetActive(mIsUnLock);
    }

    public void VideoAdsFinish(object? sender, EventArgs e)
    {
        // Read before RefreshAdVisible overwrites mIsUnLock; the greeting below plays only when
        // this reward turned the lesson from locked to unlocked.
        var wasUnlocked = mIsUnLock;
        LiteracyManager.Instance?.SetAdUnlockNum(levelData.id);
        RefreshAdVisible();
        foreach (var cell in itemLevelSList) cell.RefreshUI();
        if (!wasUnlocked && mIsUnLock && itemLevelSList.Count > 0) StartSequence(CelebrateUnlock());
    }

    // When the child is back from the video, the first character greets them.
    private IEnumerator CelebrateUnlock()
    {
        // Waits until no full-screen ad covers the panel, so the tip and bounce are seen; a
        // missing ad service counts as not showing.
        yield return Wait.Until(() => AD.Instance?.Sdk.IsFullScreenShowing != true);
        UIManager.Instance?.showTips("这一课打开啦，开始学习吧!");
        var bg = itemLevelSList[0].imageBg.Owner;
        bg.TweenScale(1.15f, 0.15f).OnComplete(() => bg.TweenScale(1f, 0.2f));
    }

    public void OnBtnClose() => UIManager.Instance?.CloseUI(UIIndex.UILevelContentUIPrefab);

    public void OnBtnLock()
    {
        var ad = AD.Instance;
        if (ad == null)
        {
            Log.Error("No ad service; the lesson stays locked");
            UIManager.Instance?.showTips("视频暂时看不了，请稍后再试");
            return;
        }
        // Only starts the request; the lesson stays locked until VideoAdsFinish runs.
        ad.LoadRewardAd();
    }

    protected override void Update()
    {
        // while the video is on its way the button says so, and when it could not come the child hears why
        var loading = AD.Instance?.IsRewardLoading == true;
        if (loading != mWasLoading)
        {
            mWasLoading = loading;
            textLock.Content = loading ? "视频加载中…" : "看视频解锁";
            mBtnLock.Interactable = !loading;
            // Checked just at the moment loading ends, so one failed request gives one tip.
            if (!loading && AD.Instance?.LastRewardError != null) UIManager.Instance?.showTips("视频还没准备好，请稍后再试");
        }
        // Escape is ignored while a full-screen ad is showing, so it cannot close the panel
        // underneath.
        if (Engine.Input.KeyPressed(Key.Escape) && AD.Instance?.Sdk.IsFullScreenShowing != true) OnBtnClose();
    }

    /// <summary>
    /// Hands the lesson and the character position to the study panel just opened: its controller's
    /// initData(level, wordStep), so this panel does not depend on the study screen's type.
    /// </summary>
    internal static void StartStudy(SceneObject? studyPanel, int level, int wordStep)
    {
        if (studyPanel == null)
        {
            Log.Error($"The study panel did not open (lesson {level}, character {wordStep})");
            return;
        }
        foreach (var c in studyPanel.Components)
        {
            // The first component that implements IStudyPanel gets the call and ends the search,
            // even if its initData throws; the exception is logged and does not reach the caller.
            if (c is not IStudyPanel study) continue;
            Log.Info($"Study of lesson {level} starts at character {wordStep}");
            try { study.initData(level, wordStep); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.initData failed: {ex}"); }
            return;
        }
        Log.Error($"The study panel has no controller to start lesson {level} at character {wordStep}");
    }

    /// <summary>The panel: a dimmed backdrop and a paper card with the title, the two rows, the lock button and close.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "LevelContentUIPrefab", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        var dim = Theme.Element("dim", root, new Vector2(Canvas.ReferenceWidth * 2, Canvas.ReferenceHeight * 2));
        dim.AddComponent<Image>().Color = Theme.Dim;
        var card = Theme.Element("card", root, new Vector2(CardWidth, CardHeight));
        Theme.PaperCard(card);

        var title = Theme.Element("textLevel", card, new Vector2(600, 100), new Vector2(0, CardHeight / 2 - 84));
        var textLevel = Theme.Label(title, "", 64, Theme.Ink, TextAlign.MiddleCenter, true);
        // Starts with zero width because initUI sets it from the character count and keeps the
        // height given here.
        var wordAll = Theme.Element("levelWordAll", card, new Vector2(0, ItemLevelContentWord.CellSize), new Vector2(0, 190));
        var wordTemplate = ItemLevelContentWord.Build(wordAll);
        wordTemplate.Builder = ItemLevelContentWord.Build;
        wordTemplate.SetActive(false);
        var shelf = Theme.Element("shelf", card, new Vector2(CardWidth - 140, 250), new Vector2(0, -30));
        Theme.RoundedBox(shelf, Rgba.Hex("#FCEBCB"), 40).Decorative();
        var studyContent = Theme.Element("levelStudyWordContent", card, new Vector2(CardWidth - 120, ItemLevelContentStudyPrefab.CellSize), new Vector2(0, -30));
        var studyTemplate = ItemLevelContentStudyPrefab.Build(studyContent);
        studyTemplate.Builder = ItemLevelContentStudyPrefab.Build;
        studyTemplate.SetActive(false);

        var lockObj = Theme.Element("mBtnLock", card, new Vector2(460, 112), new Vector2(0, -250));
        var lockBtn = Theme.PillButton(lockObj, "", Theme.Primary);
        Theme.Element("play", lockObj, new Vector2(40, 40), new Vector2(-150, 0)).AddComponent<PlayGlyph>().Color = Rgba.White;
        // Matches the text Update restores after loading; mWasLoading starts false, so this label
        // stands until a first load begins.
        var lockText = Theme.Label(Theme.Element("Text", lockObj, new Vector2(320, 112), new Vector2(30, 0)), "看视频解锁", 44, Rgba.White, TextAlign.MiddleCenter, true);
        var lockNote = Theme.Element("note", lockObj, new Vector2(900, 50), new Vector2(0, -92));
        Theme.Label(lockNote, "看完一段小视频，这一课就打开啦", 30, Theme.Ink.WithAlpha(0.6f));
        var hint = Theme.Element("textHint", card, new Vector2(900, 60), new Vector2(0, -250));
        Theme.Label(hint, "点一个字，开始学习吧", 36, Theme.Ink.WithAlpha(0.65f));

        var close = Theme.CloseButton(card);
        // initUI and Start use these references without null checks, so each one has to be
        // assigned here before the panel is used.
        var panel = root.AddComponent<LevelContentUIPrefab>();
        panel.btnClose = close;
        panel.levelWordAll = wordAll;
        panel.levelStudyWordContent = studyContent;
        panel.textLevel = textLevel;
        panel.itemLevelContentWordPrefab = wordTemplate;
        panel.itemLevelContentStudyPrefab = studyTemplate;
        panel.mBtnLock = lockBtn;
        panel.textLock = lockText;
        panel.textHint = hint;
        panel.card = card;
        return root;
    }
}
