using System.Collections;
using Literacy.Platform;

namespace Literacy;

public enum UIModel
{
    HomeNode = 0,
    StudyNode = 1,
    GameNode = 2,
}

/// <summary>
/// The main scene's controller: loads the lessons, restores progress, holds the mode and writes
/// every progress change to stored settings in the same call.
/// </summary>
public sealed class LiteracyManager : Component
{
    private static LiteracyManager? instance;

    public static LiteracyManager? Instance => instance;

    public Home? home;
    public Camera? homeCamera;
    public CameraMove? cameraMoveCs;
    public ModuleManager? moduleManager;

    public UIModel mUIModel = UIModel.HomeNode;
    public int curSelectLevel = 1;
    public int curStudyMax;
    public int curSelectRoleIndex;
    public int starNum;
    public int mAdUnlockNum;

    /// <summary>True once the lesson files are parsed and progress restored.</summary>
    public bool IsLoaded { get; private set; }

    private SettingsStore Store => Engine.Settings;
    private static Literacy_DataFactory Data => Literacy_DataFactory.Instance;

    protected override void Start()
    {
        instance = this;
        Owner.AddComponent<UIManager>();
        Owner.AddComponent<MusiManager>();
        StartSequence(LoadSequence());
        AD.Instance?.LoadExpressBannerAd();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator LoadSequence()
    {
        yield return Wait.Seconds(0.5f);
        var level = Engine.Resources.LoadText(WebUrl.URLAppLevel());
        if (level == null) Log.Error($"Level file '{WebUrl.URLAppLevel()}' is missing");
        Data.PaserLevelPathJsonData(level);
        var character = Engine.Resources.LoadBytes(WebUrl.URLAppCharacter());
        if (character == null) Log.Error($"Character file '{WebUrl.URLAppCharacter()}' is missing");
        Data.PaserCharacterPathJsonData(character ?? []);
        initRoleData();
        home?.homeUI();
        IsLoaded = true;
        Log.Info($"Lessons loaded: {Data.levelList.Count} lessons, {Data.characterList.Count} characters; lesson {curSelectLevel} selected");
        yield return Wait.Seconds(0.5f);
        if (curSelectLevel > 2 && home != null) cameraMoveCs?.refreshPos(home.getCurLevelObj(curSelectLevel));
    }

    public void initRoleData()
    {
        starNum = Store.GetInt(Data.strStarNumKey, 0);
        curStudyMax = Store.GetInt(Data.strStudyLevelKey, 0);
        mAdUnlockNum = Store.GetInt(Data.strAdUnlockKey, 0);
        if (mAdUnlockNum == 0)
        {
            mAdUnlockNum = 3;
            Store.SetInt(Data.strAdUnlockKey, 3);
        }
        curSelectRoleIndex = 1;
        curSelectLevel = curStudyMax + 1;
        // every lesson finished: stay on the last one rather than select a lesson that does not exist
        if (Data.levelList.Count > 0 && curSelectLevel > Data.levelList.Count) curSelectLevel = Data.levelList.Count;
        Data.InitStudyWordList(Store.GetString(Data.strStudyWordKey, ""));
    }

    public void setUIModel(UIModel uIModel)
    {
        if (uIModel != UIModel.HomeNode && mUIModel == UIModel.HomeNode)
        {
            home?.closeHome();
            if (homeCamera != null) homeCamera.Enabled = false;
        }
        if (uIModel == UIModel.HomeNode)
        {
            home?.showHome();
            if (homeCamera != null) homeCamera.Enabled = true;
        }
        mUIModel = uIModel;
    }

    public void studyLevelFinish()
    {
        setUIModel(UIModel.HomeNode);
        if (curStudyMax < curSelectLevel)
        {
            setStudyLevelMax(curSelectLevel);
            home?.refreshSelectLevel(curSelectLevel, true);
        }
    }

    public void selectLevelAction(int level) => home?.refreshSelectLevel(level, false);

    /// <summary>Opens the balloon game of a review lesson; when the game cannot open, the map comes back.</summary>
    public void openGameBalloon(LevelData levelData)
    {
        setUIModel(UIModel.GameNode);
        if (LevelPanels.Open(UIIndex.GameBalloonUIPrefab, levelData) == null) setUIModel(UIModel.HomeNode);
    }

    public void openLevelContentUI(string wordName)
    {
        var level = Data.GetFindLevelToWord(wordName);
        if (level == null)
        {
            Log.Info($"openLevelContentUI: no lesson holds '{wordName}'");
            return;
        }
        LevelPanels.OpenLevelContent(level);
    }

    public void RefreshHomeUI() => home?.RefreshUI();

    public void RotateSkybox()
    {
        var sky = World3D.For(Engine).Skybox;
        if (sky != null) sky.SetFloat("_Rotation", sky.GetFloat("_Rotation") + 0.05f);
    }

    public void setSelectLevel(int level) => curSelectLevel = level;

    public void setStudyLevelMax(int level)
    {
        Store.SetInt(Data.strStudyLevelKey, level);
        curStudyMax = level;
    }

    public void setStudyWord(string word)
    {
        var stored = Store.GetString(Data.strStudyWordKey, "");
        if (Data.isStudyWord(word)) return;
        var text = stored.Length == 0 ? word : stored + "," + word;
        AddStarNum(1);
        Store.SetString(Data.strStudyWordKey, text);
        Data.studyWordList.Add(word);
        Data.PaserWordDataPathJsonData(null);
        new ParentRecords(Store).RecordLearned(word, Engine.System.Now);
    }

    public void AddStarNum(int addStar)
    {
        starNum += addStar;
        Store.SetInt(Data.strStarNumKey, starNum);
        if (home != null) home.textStarNum.Content = starNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int getStarNum() => starNum;

    /// <summary>Raises the ad-unlock count to num when num is at most three above it; never lowers it.</summary>
    public void SetAdUnlockNum(int num)
    {
        if (num - mAdUnlockNum < 4 && num > mAdUnlockNum)
        {
            mAdUnlockNum = num;
            Store.SetInt(Data.strAdUnlockKey, num);
        }
    }
}
