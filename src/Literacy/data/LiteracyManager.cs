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
    /// <summary>The current run's main-scene controller; none before the main scene has started.</summary>
    public static LiteracyManager? Instance => AppRun.Current?.Manager;

    public Home? home { get; private set; }
    public Camera? homeCamera { get; private set; }
    public CameraMove? cameraMoveCs { get; private set; }
    public ModuleManager? moduleManager { get; private set; }

    // progress is read by everyone and changed only here, each change saved in the call that makes it
    public UIModel mUIModel { get; private set; } = UIModel.HomeNode;
    public int curSelectLevel { get; private set; } = 1;
    public int curStudyMax { get; private set; }
    public int curSelectRoleIndex { get; private set; }
    public int starNum { get; private set; }
    public int mAdUnlockNum { get; private set; }

    /// <summary>True once the lesson files are parsed and progress restored.</summary>
    public bool IsLoaded { get; private set; }

    private SettingsStore Store => Engine.Settings;
    private static Literacy_DataFactory Data => Literacy_DataFactory.Instance;

    /// <summary>The main scene's parts this controller drives, handed over once by the scene's builder.</summary>
    internal void Attach(Home home, Camera homeCamera, CameraMove cameraMoveCs, ModuleManager moduleManager)
    {
        this.home = home;
        this.homeCamera = homeCamera;
        this.cameraMoveCs = cameraMoveCs;
        this.moduleManager = moduleManager;
    }

    protected override void Start()
    {
        AppRun.Of(Engine).Manager = this;
        Owner.AddComponent<UIManager>();
        Owner.AddComponent<MusiManager>();
        Owner.AddComponent<SaveNotice>();
        LessonJson.WarmUp(); // done long before the lessons are read, half a second from now
        StartSequence(LoadSequence());
        AD.Instance?.LoadExpressBannerAd();
    }

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        if (run.Manager == this) run.Manager = null;
    }

    private IEnumerator LoadSequence()
    {
        yield return Wait.Seconds(0.5f);
        // with several children, the progress read is that of the child the picker names
        yield return Wait.Until(() => !AppRun.Of(Engine).Family.PickerWanted);
        var level = Engine.Resources.LoadText(WebUrl.URLAppLevel());
        if (level == null) Log.Error($"Level file '{WebUrl.URLAppLevel()}' is missing");
        else if (string.IsNullOrWhiteSpace(level)) Log.Error($"Level file '{WebUrl.URLAppLevel()}' is empty");
        Data.PaserLevelPathJsonData(level);
        var character = Engine.Resources.LoadBytes(WebUrl.URLAppCharacter());
        if (character == null) Log.Error($"Character file '{WebUrl.URLAppCharacter()}' is missing");
        else if (character.AsSpan().Trim(" \t\r\n"u8).IsEmpty) Log.Error($"Character file '{WebUrl.URLAppCharacter()}' is empty");
        Data.PaserCharacterPathJsonData(character ?? []);
        initRoleData();
        home?.homeUI();
        IsLoaded = true;
        if (LessonsUnreadable.Problem(Data) is { } unreadable) LessonsUnreadable.Tell(UIManager.Instance, unreadable);
        Log.Info($"Lessons loaded: {Data.levelList.Count} lessons, {Data.characterList.Count} characters; lesson {curSelectLevel} selected");
        // the first write step's code made ready on a worker now, not compiled in the frame it opens
        var first = Data.characterList.FirstOrDefault(c => c.strokes is { Count: > 0 });
        WritingWarmUp.Start(first?.strokes, first?.medians);
        yield return Wait.Seconds(0.5f);
        if (curSelectLevel > 2 && home != null) cameraMoveCs?.refreshPos(home.getCurLevelObj(curSelectLevel));
    }

    public void initRoleData()
    {
        starNum = Store.GetInt(Data.strStarNumKey, 0);
        curStudyMax = Store.GetInt(Data.strStudyLevelKey, 0);
        mAdUnlockNum = Store.GetInt(Data.strAdUnlockKey, 0);
        curSelectRoleIndex = 1;
        Data.InitStudyWordList(Store.GetString(Data.strStudyWordKey, ""));
        var storedCourse = StoredCourse();
        // a file of a newer course is left exactly as it is (see PlaceInCourse)
        var fileIsNewer = Data.levelFileWhole && storedCourse > Data.courseVersion;
        using (ProgressWrite())
        {
            if (mAdUnlockNum == 0)
            {
                mAdUnlockNum = 3;
                if (!fileIsNewer) Store.SetInt(Data.strAdUnlockKey, 3);
            }
            PlaceInCourse(storedCourse);
        }
        LimitStoredProgress();
    }

    /// <summary>The course the stored lesson numbers count in: a file from before courses were recorded is course 1.</summary>
    private int StoredCourse()
    {
        if (!Store.HasKey(Data.strCourseKey)) return 1;
        var stored = Store.GetInt(Data.strCourseKey, 0);
        if (stored >= 1) return stored;
        Log.Error($"Stored {Data.strCourseKey} '{Store.GetString(Data.strCourseKey, stored.ToString(System.Globalization.CultureInfo.InvariantCulture))}' is not a course; reading the progress as of course 1");
        return 1;
    }

    // set while the stored lesson numbers count in a newer course than this app's
    private bool mCourseToMark;

    /// <summary>
    /// Stored lesson numbers count in the course they were written in. Progress of an older course
    /// is moved into this one, in one save with the course key, so it moves once and a kill leaves
    /// it either unmoved or moved: every learned character and star stays, and the child resumes at
    /// the first lesson with a character not yet learned. Progress of a newer course (an older app
    /// opening a newer app's file) is placed the same way for the run only, and the file is left as
    /// it is until a lesson number is next written, which then records this course with it. Nothing
    /// moves against a damaged level file.
    /// </summary>
    private void PlaceInCourse(int storedCourse)
    {
        if (!Data.levelFileWhole) return;
        var course = Data.courseVersion;
        if (storedCourse == course)
        {
            if (!Store.HasKey(Data.strCourseKey)) Store.SetInt(Data.strCourseKey, course);
            return;
        }
        var learned = new HashSet<string>(Data.studyWordList.Where(w => w.Length > 0), StringComparer.Ordinal);
        var place = CoursePlace.Of(Data.levelList, Data.isStudyWord, mAdUnlockNum);
        var (finishedBefore, openBefore) = (curStudyMax, mAdUnlockNum);
        curStudyMax = place.Finished;
        mAdUnlockNum = place.Open;
        var what = $"{learned.Count} learned characters and {starNum} stars kept; " +
            $"finished lessons {finishedBefore} -> {curStudyMax}, resuming at lesson {place.Resume}; lessons open {openBefore} -> {mAdUnlockNum}";
        if (storedCourse > course)
        {
            mCourseToMark = true;
            Log.Info($"Progress was made in course {storedCourse}, newer than this app's course {course}: placed in course {course} for this run only, the file left as it is ({what})");
            return;
        }
        Store.SetInt(Data.strStudyLevelKey, curStudyMax);
        Store.SetInt(Data.strAdUnlockKey, mAdUnlockNum);
        Store.SetInt(Data.strCourseKey, course);
        if (learned.Count > 0 || finishedBefore > 0) Log.Info($"Progress moved from course {storedCourse} to course {course}: {what}");
    }

    /// <summary>The first lesson number written over a newer course's file carries this course with it.</summary>
    private void MarkCourse()
    {
        if (!mCourseToMark) return;
        mCourseToMark = false;
        Store.SetInt(Data.strStudyLevelKey, curStudyMax);
        Store.SetInt(Data.strAdUnlockKey, mAdUnlockNum);
        Store.SetInt(Data.strCourseKey, Data.courseVersion);
    }

    /// <summary>
    /// A hand-edited or damaged settings file can hold values the app could never reach (a lesson
    /// past the last one, a negative star count), which would leave the map with no lesson to stand
    /// on. Each is brought into range for this run and logged; the stored value is left for the next
    /// progress write to replace, so a level file that is itself damaged costs nothing stored.
    /// </summary>
    private void LimitStoredProgress()
    {
        var lessons = Data.levelList.Count;
        var learned = Data.studyWordList.Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).Count();
        curStudyMax = Limited(Data.strStudyLevelKey, curStudyMax, 0, lessons > 0 ? lessons : int.MaxValue);
        // one star per character learned for the first time, so never more than there are characters
        starNum = Limited(Data.strStarNumKey, starNum, 0, Math.Max(learned, Data.characterList.Count));
        // the first three lessons are always open; no more can be opened than there are
        mAdUnlockNum = Limited(Data.strAdUnlockKey, mAdUnlockNum, 3, Math.Max(3, lessons > 0 ? lessons : int.MaxValue));
        curSelectLevel = curStudyMax + 1;
        // every lesson finished: stay on the last one rather than select a lesson that does not exist
        if (lessons > 0 && curSelectLevel > lessons) curSelectLevel = lessons;
    }

    private static int Limited(string key, int value, int min, int max)
    {
        var limited = Math.Clamp(value, min, max);
        if (limited != value) Log.Error($"Stored {key} {value} is outside {min} to {max}; using {limited}");
        return limited;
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

    /// <summary>A lesson the child may not choose yet: it lies beyond the one after the highest finished lesson.</summary>
    public bool IsLocked(LevelData level) => level.id > curStudyMax + 1;

    /// <summary>A lesson beyond the ad-unlock count: its panel asks for a rewarded video before it can be studied.</summary>
    public bool IsAdLocked(LevelData level) => level.id > mAdUnlockNum;

    /// <summary>Opens what choosing a lesson opens: the balloon game for a review lesson, the content panel otherwise.</summary>
    public void OpenLesson(LevelData level)
    {
        if (level.IsReview) openGameBalloon(level);
        else LevelPanels.OpenLevelContent(level);
    }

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
        using (ProgressWrite())
        {
            Store.SetInt(Data.strStudyLevelKey, level);
            curStudyMax = level;
            MarkCourse();
        }
    }

    /// <summary>
    /// Progress changes made until the returned scope ends reach the disk together, in one atomic
    /// save, so a kill or power cut can never keep one without the other. A character's learning is
    /// one such save (see <see cref="setStudyWord"/>); the study flow widens it over the finishing of
    /// the lesson by its last character. Any further key of a character's learning belongs inside it.
    /// </summary>
    public IDisposable ProgressWrite() => Store.Batch();

    public void setStudyWord(string word)
    {
        var stored = Store.GetString(Data.strStudyWordKey, "");
        if (Data.isStudyWord(word)) return;
        var text = stored.Length == 0 ? word : stored + "," + word;
        using (ProgressWrite())
        {
            AddStarNum(1);
            Store.SetString(Data.strStudyWordKey, text);
            new ParentRecords(Store).RecordLearned(word, Engine.System.Now);
            new MemoryRecords(Store).RecordLearned(word, Engine.System.Now);
        }
        Data.studyWordList.Add(word);
        Data.PaserWordDataPathJsonData(null);
    }

    public void AddStarNum(int addStar)
    {
        // the count stops at the largest the settings can hold rather than wrap round to a negative one
        starNum = (int)Math.Clamp((long)starNum + addStar, 0, int.MaxValue);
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
            using (ProgressWrite())
            {
                Store.SetInt(Data.strAdUnlockKey, num);
                MarkCourse();
            }
        }
    }
}
