/*
 * Checks how a learner's progress is loaded, changed and written to disk: stars, the highest
 * finished lesson, the unlock count and the learned characters. Each test starts a TestApp, with
 * stored keys seeded first where the case needs them, and reads the manager once it has loaded.
 * Where storage matters, a second SettingsStore is opened on the same file, so the assertion sees
 * what reached the disk and not only what the manager holds in memory.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class ProgressTests
{
    [Fact]
    public void Fresh_install_opens_three_lessons_and_stores_it()
    {
        using var app = new TestApp();
        var m = app.WaitLoaded();
        Assert.Equal((0, 0, 3, 1, 1), (m.starNum, m.curStudyMax, m.mAdUnlockNum, m.curSelectLevel, m.curSelectRoleIndex));
        Assert.Empty(Literacy_DataFactory.Instance.studyWordList);
        // Nothing was seeded, so the 3 found in the file shows that loading writes the default
        // back.
        Assert.Equal(3, SettingsStore.Open(app.Settings.FilePath!).GetInt("AdUnlockKey"));
        Assert.Equal(UIModel.HomeNode, m.mUIModel);
    }

    [Fact]
    public void Loading_waits_half_a_second_first()
    {
        using var app = new TestApp();
        // 0.45 s falls just short of the half second and the next step brings the total to 0.55 s,
        // so a frame of rounding either way does not change the result.
        app.Advance(0.45f);
        Assert.False(LiteracyManager.Instance!.IsLoaded);
        app.Advance(0.1f);
        Assert.True(LiteracyManager.Instance!.IsLoaded);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 5)]
    public void Stored_unlock_count_zero_reads_as_three(int stored, int expected)
    {
        using var app = new TestApp(s => s.SetInt("AdUnlockKey", stored));
        Assert.Equal(expected, app.WaitLoaded().mAdUnlockNum);
    }

    [Fact]
    public void Resumes_at_the_first_unfinished_lesson()
    {
        // The selected lesson is the stored maximum plus one: 4 finished gives 5. Learned
        // characters are stored as one comma-separated string.
        using var app = new TestApp(s => { s.SetInt("StudyLevelKey", 4); s.SetInt("StarNumKey", 9); s.SetString("StudyWordKey", "天,大"); });
        var m = app.WaitLoaded();
        Assert.Equal(5, m.curSelectLevel);
        Assert.Equal(9, m.starNum);
        Assert.True(Literacy_DataFactory.Instance.isStudyWord("大"));
    }

    [Fact]
    public void Learning_a_character_stores_it_and_gives_one_star_only_the_first_time()
    {
        using var app = new TestApp();
        var m = app.WaitLoaded();
        m.setStudyWord("天");
        m.setStudyWord("大");
        // A repeat must add neither a list entry nor a star: three calls leave two characters, in
        // the order first learned, and two stars.
        m.setStudyWord("天");
        var disk = SettingsStore.Open(app.Settings.FilePath!);
        Assert.Equal("天,大", disk.GetString("StudyWordKey"));
        Assert.Equal(2, disk.GetInt("StarNumKey"));
        Assert.Equal(2, m.starNum);
        Assert.Equal(["天", "大"], Literacy_DataFactory.Instance.studyWordList);
    }

    [Fact]
    public void Finishing_an_earlier_lesson_again_changes_nothing()
    {
        using var app = new TestApp(s => s.SetInt("StudyLevelKey", 5));
        var m = app.WaitLoaded();
        // Lesson 3 lies below the stored maximum of 5, so finishing it only returns to the map.
        // Lesson 6 further down is above it and raises the maximum.
        m.setSelectLevel(3);
        m.setUIModel(UIModel.StudyNode);
        m.studyLevelFinish();
        Assert.Equal(5, SettingsStore.Open(app.Settings.FilePath!).GetInt("StudyLevelKey"));
        Assert.Equal(UIModel.HomeNode, m.mUIModel);

        m.setSelectLevel(6);
        m.studyLevelFinish();
        Assert.Equal(6, m.curStudyMax);
        Assert.Equal(6, SettingsStore.Open(app.Settings.FilePath!).GetInt("StudyLevelKey"));
    }

    [Theory]
    [InlineData(6, 6)]   // three above: opens
    [InlineData(7, 3)]   // four above: too far
    [InlineData(2, 3)]   // a smaller lesson never lowers the count
    [InlineData(3, 3)]
    public void A_rewarded_video_raises_the_unlock_count_at_most_three_lessons_ahead(int lesson, int expected)
    {
        using var app = new TestApp();
        var m = app.WaitLoaded();
        // The distance is measured from the fresh count of 3, and a refused lesson leaves that 3
        // both in memory and on disk.
        m.SetAdUnlockNum(lesson);
        Assert.Equal(expected, m.mAdUnlockNum);
        Assert.Equal(expected, SettingsStore.Open(app.Settings.FilePath!).GetInt("AdUnlockKey"));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        // Declared outside both apps so the folder outlives the first one and is deleted after the
        // second is disposed.
        using var folder = new FolderDeletion(TempFolder.Make("data"));
        var dir = folder.Path;
        using (var first = new TestApp(dataDir: dir))
        {
            var m = first.WaitLoaded();
            m.setStudyWord("天");
            m.setSelectLevel(1);
            m.studyLevelFinish();
        }
        using (var second = new TestApp(dataDir: dir))
        {
            var m = second.WaitLoaded();
            Assert.Equal((1, 1, 2, 3), (m.starNum, m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum));
            Assert.True(Literacy_DataFactory.Instance.isStudyWord("天"));
        }
    }
}
