/*
 * Opens the lesson content panel in a running test app and checks its lock, its cells, its tips
 * and the way the rewarded video raises the unlock count. A test calls Start, which seeds the
 * settings and then installs the lessons, and then Open, which creates the panel and hands it a
 * lesson. The panel manager, the notification center and the data factory are reached as
 * singletons, so each test disposes its app when it ends. StudyStandIn takes the study panel's
 * place and records which lesson and cell a tap asked for.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public sealed class LevelContentPanelTests
{
    /// <summary>
    /// The settings are written in the callback given to Create, while the lesson folder goes in
    /// only after WaitLoaded, so a panel must be opened after Start returns. An empty learned
    /// string leaves StudyWordKey unset instead of storing an empty text. The caller owns the
    /// returned app and has to dispose it.
    /// </summary>
    private static (TestApp App, LiteracyManager Manager) Start(string learned = "", int adUnlock = 3, string[]? lessons = null, IReadOnlyDictionary<string, string>? sdk = null, params string[] missing)
    {
        var app = AdTestApp.Create(s =>
        {
            s.SetInt("AdUnlockKey", adUnlock);
            if (learned.Length > 0) s.SetString("StudyWordKey", learned);
        }, sdk);
        var manager = app.WaitLoaded();
        LessonFolder.Install(lessons ?? LessonFixture.TenLessons, missing);
        return (app, manager);
    }

    /// <summary>
    /// The panel exists before it has a lesson, so initData has to follow creation. Half a second
    /// of app time then passes before a test reads the panel.
    /// </summary>
    private static LevelContentUIPrefab Open(TestApp app, int lesson)
    {
        var panelObj = UIManager.Instance!.CreateUI(UIIndex.UILevelContentUIPrefab)!;
        var panel = panelObj.RequireComponent<LevelContentUIPrefab>();
        panel.initData(Literacy_DataFactory.Instance.GetFindLevel(lesson));
        app.Advance(0.5f);
        return panel;
    }

    /// <summary>
    /// Gives null when no tip was shown, so a missing tip fails the comparison instead of throwing
    /// here.
    /// </summary>
    private static string? LastTip(TestApp app) => app.Tips.LastOrDefault();

    private static bool Shown(SceneObject o) => o.ActiveSelf;

    /// <summary>
    /// Start leaves the unlock count at 3, so lesson 3 is the last open one, 4 the first locked
    /// one, and 12 lies well above.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(12, true)]
    public void A_lesson_above_the_unlock_count_is_locked_and_its_title_names_it(int lesson, bool locked)
    {
        var (app, _) = Start();
        // Unlike the discard in the deconstruction, this underscore is a real local, and it
        // disposes the app at the end of the test.
        using var _ = app;
        var panel = Open(app, lesson);
        Assert.Equal($"第{lesson}课", panel.textLevel.Content);
        Assert.Equal(!locked, panel.mIsUnLock);
        Assert.Equal(locked, Shown(panel.mBtnLock.Owner));
        var first = panel.itemLevelSList[0];
        Assert.Equal(locked, Shown(first.adLockNode));
        Assert.Equal(!locked, Shown(first.starBorder));
        Assert.False(Shown(first.levelNoStudy));
        // Nothing is learned, so the later cells wait for the character before them whether or not
        // the lesson is locked. The ad lock shows on the first cell alone.
        foreach (var other in panel.itemLevelSList.Skip(1))
        {
            Assert.True(Shown(other.levelNoStudy));
            Assert.False(Shown(other.adLockNode));
        }
    }

    [Fact]
    public void The_ad_locked_first_cell_and_a_cell_after_an_unlearned_one_answer_with_tips()
    {
        var (app, _) = Start();
        using var _ = app;
        var panel = Open(app, 4);
        app.Tap(panel.itemLevelSList[0].Owner);
        Assert.Equal("广告解锁", LastTip(app));
        app.Tap(panel.itemLevelSList[2].Owner);
        Assert.Equal("先学前面的字吧!!!", LastTip(app));
        // A refused tap must change nothing else: the panel stays registered and no study panel is
        // made.
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.UILevelContentUIPrefab));
        Assert.Null(UIManager.Instance.getUI(UIIndex.UIStudyNode));
    }

    [Fact]
    public void Learned_open_and_locked_cells_of_an_unlocked_lesson()
    {
        // These are the first two characters of lesson 2, so cells 0 and 1 are learned, cell 2 is
        // next in turn, and cells 3 and 4 wait.
        var (app, _) = Start(learned: "六,七");
        using var _ = app;
        var panel = Open(app, 2);
        var cells = panel.itemLevelSList;
        Assert.Equal(5, cells.Count);
        Assert.All(cells.Take(2), c => { Assert.True(Shown(c.starStudy)); Assert.True(c.isStudy); Assert.Equal(1f, c.imageBg.Alpha); });
        // isStudy is true for the next character as well as for the learned ones, so it tells that
        // a cell may be studied. Only starStudy separates learned from merely open.
        Assert.True(cells[2].isStudy);
        Assert.False(Shown(cells[2].starStudy));
        Assert.False(Shown(cells[2].levelNoStudy));
        Assert.Equal(0.5f, cells[2].imageBg.Alpha, 3);
        Assert.Equal(0.5f, cells[2].textWord.Alpha, 3);
        Assert.All(cells.Skip(3), c => { Assert.True(Shown(c.levelNoStudy)); Assert.False(c.isStudy); Assert.True(Shown(c.starBorder)); });
        app.Tap(cells[3].Owner);
        Assert.Equal("先学前面的字吧!!!", LastTip(app));
    }

    [Fact]
    public void Tapping_an_open_cell_asks_for_the_study_panel_at_its_position_and_closes_this_panel()
    {
        var (app, _) = Start(learned: "六,七");
        using var _ = app;
        // Has to be registered before the tap, because the tap is what builds a panel from this
        // template.
        var started = StudyStandIn.Register(app);
        var panel = Open(app, 2);
        app.Tap(panel.itemLevelSList[2].Owner);
        // The second number is the cell's index from zero, so lesson 2 and its third character
        // give (2, 2).
        Assert.Equal([(2, 2)], started);
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.UIStudyNode));
        Assert.False(panel.itemLevelSList[2].Owner.ActiveSelf);
        Assert.False(panel.Owner.IsAlive);
        Assert.Null(UIManager.Instance!.getUI(UIIndex.UILevelContentUIPrefab));
        // closed through the panel manager, so it opens again
        var again = Open(app, 2);
        Assert.True(again.Owner.IsAlive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_character_row_is_as_wide_as_its_cells(int count)
    {
        var words = new[] { "天", "地", "人", "山", "水" }.Take(count);
        var (app, _) = Start(lessons: [string.Join(",", words)]);
        using var _ = app;
        var panel = Open(app, 1);
        // Each cell takes its own width plus 10, the last one included, so three cells make the
        // row 3 × (width + 10) wide.
        Assert.Equal((panel.itemLevelContentWordPrefab.Size.X + 10) * count, panel.levelWordAll.Size.X);
        Assert.Equal(count, panel.levelWordAll.Children.Count(c => c.ActiveSelf && c.IsAlive));
        Assert.Equal(words, panel.levelWordAll.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<ItemLevelContentWord>()!.textWord.Content));
    }

    /// <summary>
    /// 龘 gets no cell, so 地 moves to index 1 and must look back at 天. With 天 learned 地 is open, and
    /// with nothing learned it is closed.
    /// </summary>
    [Theory]
    [InlineData("天", true)]
    [InlineData("", false)]
    public void A_character_missing_from_the_character_file_is_left_out_and_the_next_cell_looks_at_the_one_shown_before_it(string learned, bool secondOpen)
    {
        Literacy.Testing.ExpectedErrors.Allow("names characters the character file lacks");
        var (app, _) = Start(learned: learned, lessons: ["天,龘,地,人"], missing: "龘");
        using var _ = app;
        var panel = Open(app, 1);
        Assert.Equal(["天", "地", "人"], panel.itemLevelSList.Select(c => c.textWord.Content));
        Assert.Equal(secondOpen, panel.itemLevelSList[1].isStudy);
        Assert.Equal("天", panel.itemLevelSList[1].PreviousWord());
        // 人 stays closed in both cases, because 地 before it is not learned.
        Assert.False(panel.itemLevelSList[2].isStudy);
        Assert.Contains(app.Errors, e => e.Contains("龘", StringComparison.Ordinal));
    }

    [Fact]
    public void Watching_the_video_to_the_end_unlocks_lesson_4_and_opens_its_first_cell()
    {
        var (app, manager) = Start();
        using var _ = app;
        var panel = Open(app, 4);
        app.Tap(panel.mBtnLock.Owner);
        // AdvanceUntil returns false when the condition has not come true within the given
        // seconds, so a video that never shows fails here with a message.
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo") != null, 3f), "the video did not show");
        Assert.True(panel.mBtnLock.Owner.ActiveSelf); // nothing until the end
        // The reward arrives while the video view is still open, so the lock goes before btnDone
        // is tapped.
        Assert.True(app.Engine.AdvanceUntil(() => !panel.mBtnLock.Owner.ActiveSelf, 5f), "the reward did not unlock the lesson");
        Assert.Equal(4, manager.mAdUnlockNum);
        // The new count must be in the settings as well as in the manager, or it would be lost at
        // the next start.
        Assert.Equal(4, app.Settings.GetInt("AdUnlockKey", 0));
        var first = panel.itemLevelSList[0];
        Assert.True(first.mIsUnLock);
        Assert.False(first.adLockNode.ActiveSelf);
        Assert.True(first.starBorder.ActiveSelf);
        // the child closes the video and studies the first character
        Assert.NotEqual("这一课打开啦，开始学习吧!", LastTip(app)); // not under the video
        app.Tap(AdTestApp.View("RewardVideo")!.FindDeep("btnDone")!);
        app.Advance(0.1f);
        Assert.Null(AdTestApp.View("RewardVideo"));
        Assert.Equal("这一课打开啦，开始学习吧!", LastTip(app));
        app.Tap(first.Owner);
        Assert.False(panel.Owner.IsAlive);
    }

    [Theory]
    [InlineData("invalid")]
    [InlineData("error")]
    public void A_video_without_a_valid_reward_leaves_the_lesson_locked(string outcome)
    {
        Literacy.Testing.ExpectedErrors.Allow("OnRewardError");
        var (app, manager) = Start(sdk: new Dictionary<string, string> { ["adSdk.reward"] = outcome });
        using var _ = app;
        var panel = Open(app, 4);
        app.Tap(panel.mBtnLock.Owner);
        app.Advance(1f);
        // With "error" no video view appears and a tip says so. With "invalid" nothing is checked
        // until the later wait is over.
        if (outcome == "error")
        {
            Assert.Null(AdTestApp.View("RewardVideo"));
            Assert.Equal("视频还没准备好，请稍后再试", LastTip(app));
        }
        // Four more seconds leave room for a late reward, so the unchanged count is not just read
        // too early.
        app.Advance(4f);
        Assert.Equal(3, manager.mAdUnlockNum);
        Assert.True(panel.mBtnLock.Owner.ActiveSelf);
        // The button must take taps again after a failed try, or the lesson could not be unlocked
        // from this panel.
        Assert.True(panel.mBtnLock.Interactable);
    }

    [Fact]
    public void Tapping_the_lock_again_while_the_video_loads_starts_no_second_load()
    {
        var (app, manager) = Start();
        using var _ = app;
        var rewards = new AdTestApp.Counter(UIModelNotificationCenter.VideoAds);
        var panel = Open(app, 4);
        // Calls the handler directly instead of tapping, so the second and third presses reach it
        // whatever state the button is in.
        panel.OnBtnLock();
        app.Advance(0.1f);
        Assert.Equal("视频加载中…", panel.textLock.Content);
        panel.OnBtnLock();
        app.Advance(0.25f);
        panel.OnBtnLock();
        app.Advance(6f);
        Assert.Single(Log.Entries, e => e.Message == "rewardVideoAd show");
        Assert.Equal(1, rewards.Count);
        Assert.Equal(4, manager.mAdUnlockNum);
    }

    [Theory]
    [InlineData(4, 8, 4)]  // more than three ahead: the reward is spent for nothing
    [InlineData(3, 6, 6)]  // three ahead: it and every lesson below open
    [InlineData(5, 4, 5)]  // an already open lesson: the count never goes down
    public void A_granted_reward_raises_the_count_only_up_to_three_lessons_ahead(int count, int lesson, int expected)
    {
        var (app, manager) = Start(adUnlock: count);
        using var _ = app;
        var panel = Open(app, lesson);
        // Posting the notification by hand takes the place of a watched video, which tests the
        // counting rule without the SDK or its timing.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.VideoAds);
        Assert.Equal(expected, manager.mAdUnlockNum);
        Assert.Equal(expected, app.Settings.GetInt("AdUnlockKey", 0));
        // The lock stays only while the lesson is above the new count: 8 > 4 keeps it, while 6 > 6
        // and 4 > 5 do not.
        Assert.Equal(lesson > expected, panel.mBtnLock.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reward_after_the_panel_closed_unlocks_nothing()
    {
        var (app, manager) = Start();
        using var _ = app;
        var panel = Open(app, 4);
        app.Tap(panel.btnClose.Owner);
        app.Advance(0.1f);
        Assert.False(panel.Owner.IsAlive);
        // Lesson 4 is only one ahead of the count of 3, so a closed panel that still listened
        // would raise it to 4.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.VideoAds);
        Assert.Equal(3, manager.mAdUnlockNum);
    }
}

/// <summary>A study panel that records where it was asked to start, in place of the real one.</summary>
internal sealed class StudyStandIn : Component, IStudyPanel
{
    /// <summary>
    /// Register replaces this list with the one it returned to the test, so calls made after that
    /// are visible there.
    /// </summary>
    public List<(int Level, int WordStep)> Started = new();

    public void initData(int level, int wordStep) => Started.Add((level, wordStep));

    /// <summary>
    /// One list serves each panel built from the template, so repeated openings add to it in order.
    /// </summary>
    public static List<(int Level, int WordStep)> Register(TestApp app)
    {
        var started = new List<(int, int)>();
        app.Engine.Templates.Register(UIIndex.UIStudyNode, parent =>
        {
            var root = new SceneObject(app.Engine, "StudyStandIn", parent);
            root.AddComponent<StudyStandIn>().Started = started;
            return root;
        });
        return started;
    }
}
