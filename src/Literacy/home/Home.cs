using System.Collections;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The home screen: the row of lesson nodes with their floating bubbles, the player's model on the
/// current lesson, the star counter and the four round buttons. A selection shrinks the target's
/// bubbles, flies the model there, moves the current lesson on and then opens the lesson.
/// </summary>
public sealed class Home : Component
{
    public Button btnSZB { get; private set; } = null!;
    public SceneObject levelManager { get; private set; } = null!;
    public SceneObject levelUIManager { get; private set; } = null!;
    public SceneObject levelPrefab { get; private set; } = null!;
    public Player[] playerHeroArr { get; private set; } = [];
    public Text textStarNum { get; private set; } = null!;
    public readonly List<ItemLevel> itemLevelList = new();
    private int mCurSelectLevel = 1;
    private int mCurSelectLevelIndex;
    private bool mIsStudyingFinish;

    // bound by the template
    public Button btnSetting { get; private set; } = null!;
    public Button btnRank { get; private set; } = null!;
    public Button btnAvatar { get; private set; } = null!;
    /// <summary>The daily practice's bubble, shown while characters are due.</summary>
    public PracticeButton? practiceButton { get; private set; }

    /// <summary>The screen's own widgets, handed over once by the template that built them.</summary>
    internal void AttachUI(SceneObject levelUIManager, Text textStarNum, Button btnAvatar, Button btnRank, Button btnSetting, Button btnSZB, PracticeButton? practiceButton)
    {
        this.levelUIManager = levelUIManager;
        this.textStarNum = textStarNum;
        this.btnAvatar = btnAvatar;
        this.btnRank = btnRank;
        this.btnSetting = btnSetting;
        this.btnSZB = btnSZB;
        this.practiceButton = practiceButton;
    }

    /// <summary>The map's node template, the layer it is cloned under, and the player's models, handed over once by the scene.</summary>
    internal void AttachMap(SceneObject levelManager, SceneObject levelPrefab, Player[] playerHeroArr)
    {
        this.levelManager = levelManager;
        this.levelPrefab = levelPrefab;
        this.playerHeroArr = playerHeroArr;
    }

    /// <summary>True from a tap that sends the model off until the lesson opens (or, after a finish, until it lands).</summary>
    public bool IsSelecting { get; private set; }

    private static LiteracyManager? Manager => LiteracyManager.Instance;

    protected override void Start() =>
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.playerMoveActionFinish, playerMoveActionFinish);

    protected override void OnDestroy() =>
        UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.playerMoveActionFinish, playerMoveActionFinish);

    public void homeUI()
    {
        textStarNum.Content = (Manager?.starNum ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        initLevelUI();
        initRoleUI();
        Theme.Bind(btnSZB, OnBtnSZB);
        practiceButton?.Refresh();
    }

    public void initLevelUI()
    {
        var levels = Literacy_DataFactory.Instance.levelList;
        var origin = levelPrefab.LocalPosition;
        for (var i = 0; i < levels.Count; i++)
        {
            var node = levelPrefab.Clone(levelManager);
            node.Name = "level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            node.LocalPosition = origin + new Vector3(7.5f * i, 0, 0);
            node.SetActive(true);
            var item = node.RequireComponent<ItemLevel>();
            item.initData(levelUIManager, levels[i], i);
            itemLevelList.Add(item);
        }
        levelPrefab.SetActive(false);
        // only the nodes near the camera are alive; the first pass runs now, so the map is complete at once
        var culling = Owner.GetComponent<MapCulling>() ?? Owner.AddComponent<MapCulling>();
        culling.Attach(this);
        culling.Cull();
    }

    public void initRoleUI()
    {
        foreach (var p in playerHeroArr) p.Owner.SetActive(false);
        var player = CurrentPlayer;
        if (player == null) return;
        player.showModel();
        player.Owner.LocalScale = Vector3.Zero;
        player.Owner.TweenScale(Vector3.One, 2f);
        var node = NodeOf(Manager?.curSelectLevel ?? 1);
        if (node != null) player.Owner.WorldPosition = node.Owner.WorldPosition;
    }

    private Player? CurrentPlayer
    {
        get
        {
            var index = Manager?.curSelectRoleIndex ?? 0;
            if (playerHeroArr.Length == 0) return null;
            return playerHeroArr[Math.Clamp(index, 0, playerHeroArr.Length - 1)];
        }
    }

    /// <summary>The node of a lesson number; past either end, the nearest node (none when the map is empty).</summary>
    private ItemLevel? NodeOf(int level)
    {
        if (itemLevelList.Count == 0) return null;
        return itemLevelList[Math.Clamp(level - 1, 0, itemLevelList.Count - 1)];
    }

    public SceneObject? getCurLevelObj(int level) => NodeOf(level)?.Owner;

    public void refreshSelectLevel(int level, bool isStudyingFinish)
    {
        var destinationLevel = isStudyingFinish ? level + 1 : level;
        if (destinationLevel < 1 || destinationLevel > itemLevelList.Count)
        {
            // after the last lesson there is nowhere to fly: the model stays and the bubbles catch up
            RefreshUI();
            return;
        }
        IsSelecting = true;
        mCurSelectLevel = level;
        mIsStudyingFinish = isStudyingFinish;
        if (!isStudyingFinish && UIManager.Instance is { } ui) _open = ui.PromiseOpen($"Lesson {level}");
        Invoke(nameof(_refreshSelectLevelData), 1f);
        mCurSelectLevelIndex = destinationLevel - 1;
        itemLevelList[mCurSelectLevelIndex].play2dUILevelAction(true);
    }

    private int DestinationLevel => mIsStudyingFinish ? mCurSelectLevel + 1 : mCurSelectLevel;

    public void _refreshSelectLevelData()
    {
        var manager = Manager;
        var player = CurrentPlayer;
        if (manager == null || player == null) return;
        var distance = Math.Abs(manager.curSelectLevel - DestinationLevel);
        player.moveLevelPos(itemLevelList[mCurSelectLevelIndex].Owner.WorldPosition, distance);
        Invoke(nameof(_refreshSelectLevel), 0.3f);
    }

    public void _refreshSelectLevel()
    {
        Manager?.setSelectLevel(DestinationLevel);
        RefreshUI();
    }

    public void playerMoveActionFinish(object? sender, EventArgs e)
    {
        if (mCurSelectLevelIndex >= 0 && mCurSelectLevelIndex < itemLevelList.Count)
            itemLevelList[mCurSelectLevelIndex].play2dUILevelAction(false);
        // a child who left the map while the model flew (the table, a panel) gets no panel popping up later
        if (mIsStudyingFinish || !Owner.ActiveInHierarchy)
        {
            IsSelecting = false;
            return;
        }
        StartSequence(openLevelContent());
    }

    // the open the tap asked for, kept only if the child opens nothing else before it is due
    private OpenLater _open;

    public IEnumerator openLevelContent()
    {
        yield return Wait.Seconds(1f);
        IsSelecting = false;
        var levelData = Literacy_DataFactory.Instance.GetFindLevel(mCurSelectLevel);
        if (levelData == null || UIManager.Instance is not { } ui) yield break;
        ui.KeepPromise(_open, () => Manager?.OpenLesson(levelData));
    }

    public void RefreshUI()
    {
        foreach (var item in itemLevelList) item.refreshUI();
        practiceButton?.Refresh();
    }

    public void closeHome() => Owner.SetActive(false);

    public void showHome()
    {
        Owner.SetActive(true);
        RefreshUI();
    }

    protected override void OnDisable()
    {
        // hidden mid-selection (a panel took over): the sequence is gone, so the map is free again
        if (!mIsStudyingFinish) IsSelecting = IsInvoking(nameof(_refreshSelectLevelData)) || IsInvoking(nameof(_refreshSelectLevel));
    }

    public void OnBtnSZB() => UIManager.Instance?.CreateUI(UIIndex.LiteracyTablePrefab);

    public void OnBtnSetting()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.CloseMap(UIIndex.SettingDialog);
        ui.CreateUI(UIIndex.SettingDialog);
    }

    public void OnBtnRank()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.CloseMap(UIIndex.RankingPopupPrefab);
        ui.CreateUI(UIIndex.RankingPopupPrefab);
    }

    public void OnBtnAvatar() { }

    /// <summary>
    /// The shared rule of every lesson tap. Returns true when the caller should open the lesson
    /// (it is the current one); otherwise the tap showed the tip or sent the model off.
    /// Taps are ignored while the model is on its way.
    /// </summary>
    internal static bool ChooseLesson(LevelData level)
    {
        var manager = Manager;
        if (manager == null) return false;
        var home = manager.home;
        if (home != null && home.IsSelecting) return false;
        if (manager.IsLocked(level))
        {
            UIManager.Instance?.showTips(LockedTip);
            return false;
        }
        if (level.id != manager.curSelectLevel)
        {
            manager.selectLevelAction(level.id);
            return false;
        }
        return true;
    }

    public const string LockedTip = "请先完成前面的课程";
}

/// <summary>Opens the lesson panels and hands them their lesson.</summary>
internal static class LevelPanels
{
    /// <summary>Opens the level content panel with a lesson; a panel not yet built logs and shows nothing.</summary>
    public static SceneObject? OpenLevelContent(LevelData levelData) =>
        Open(UIIndex.UILevelContentUIPrefab, levelData);

    public static SceneObject? Open(string path, LevelData levelData)
    {
        var panel = UIManager.Instance?.CreateUI(path);
        if (panel == null) return null;
        GiveLevel(panel, levelData);
        return panel;
    }

    /// <summary>Hands the lesson to the panel's controller (whatever kind of lesson panel it is).</summary>
    public static void GiveLevel(SceneObject panel, LevelData levelData)
    {
        if (panel.GetComponent<ILessonPanel>() is not { } lessonPanel)
        {
            Log.Error($"Panel '{panel.Name}' takes no lesson (no initData)");
            return;
        }
        try { lessonPanel.initData(levelData); }
        catch (Exception ex) { Log.Error($"{lessonPanel.GetType().Name}.initData failed: {ex}"); }
    }
}
