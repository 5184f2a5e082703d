/*
 * Starts the app on stored progress that is out of range, of the wrong type or preceded by a byte
 * order mark, and checks what the manager makes of it. Bad values must be replaced one key at a
 * time and reported in the app's errors, while good values next to them survive. The last test
 * counts writes instead: finishing a lesson must put the character, its star and the lesson on
 * disk together.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>Stored progress the app could never have written, and the one-save rule for a learned character.</summary>
public class StoredProgressFaultTests
{
    // the app's own lessons: far fewer than any of these out-of-range values
    [Theory]
    [InlineData("StudyLevelKey", int.MaxValue, "curStudyMax", -1)] // -1: the number of lessons
    [InlineData("StudyLevelKey", -7, "curStudyMax", 0)]
    [InlineData("StarNumKey", -5, "starNum", 0)]
    [InlineData("StarNumKey", int.MaxValue, "starNum", -2)] // -2: the number of characters
    [InlineData("AdUnlockKey", -4, "mAdUnlockNum", 3)]
    [InlineData("AdUnlockKey", 1, "mAdUnlockNum", 3)]
    [InlineData("AdUnlockKey", int.MaxValue, "mAdUnlockNum", -1)]
    public void A_stored_value_out_of_reach_is_brought_into_range_and_logged(string key, int stored, string field, int expected)
    {
        Literacy.Testing.ExpectedErrors.Allow("is outside");
        using var app = new TestApp(s => s.SetInt(key, stored));
        var m = app.WaitLoaded();
        var data = Literacy_DataFactory.Instance;
        // Attribute arguments must be constants, so -1 and -2 stand for list sizes known only once
        // the data is loaded. A stored lesson of int.MaxValue, for example, must come back as
        // levelList.Count.
        if (expected == -1) expected = data.levelList.Count;
        if (expected == -2) expected = data.characterList.Count;
        var value = field switch { "curStudyMax" => m.curStudyMax, "starNum" => m.starNum, _ => m.mAdUnlockNum };
        Assert.Equal(expected, value);
        // The error must name both the key and the value as it was stored, such as -7, not the
        // corrected one.
        Assert.Contains(app.Errors, e => e.Contains(key, StringComparison.Ordinal) && e.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // the map always has a lesson to stand on
        Assert.InRange(m.curSelectLevel, 1, data.levelList.Count);
        // With the last lesson finished, maximum plus one would point past the list, so the
        // selection has to stay on a lesson that exists.
        Assert.NotNull(data.GetFindLevel(m.curSelectLevel));
    }

    [Fact]
    public void A_mistyped_value_costs_only_its_own_key()
    {
        Literacy.Testing.ExpectedErrors.Allow("had values that were");
        var dir = TempFolder.Make("data");
        // StarNumKey holds 2.5 where a whole number is read, so it alone falls back to 0; the
        // lesson, the unlock count and the characters keep their stored values.
        File.WriteAllText(Path.Combine(dir, "settings.json"), $$"""{"StudyWordKey":"一,二","StudyLevelKey":2,"AdUnlockKey":6,"StarNumKey":2.5,"isFirstOn":2,"CourseKey":{{TestApp.AppCourse.Value}}}""");
        using var app = new TestApp(dataDir: dir);
        app.Own(new FolderDeletion(dir));
        var m = app.WaitLoaded();
        Assert.Equal((2, 6, 0), (m.curStudyMax, m.mAdUnlockNum, m.starNum));
        Assert.True(Literacy_DataFactory.Instance.isStudyWord("二"));
        Assert.Contains(app.Errors, e => e.Contains("'StarNumKey'", StringComparison.Ordinal));
        // The file is quarantined even though its other keys were used.
        Assert.NotNull(app.Settings.QuarantinedFile);
    }

    [Fact]
    public void A_settings_file_saved_with_a_byte_order_mark_keeps_the_childs_progress()
    {
        var dir = TempFolder.Make("data");
        // The three leading bytes are the UTF-8 byte order mark, put in by hand because GetBytes
        // does not emit one.
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"StudyWordKey":"一,二","StarNumKey":2,"AdUnlockKey":6,"isFirstOn":2}""")]);
        using var app = new TestApp(dataDir: dir);
        app.Own(new FolderDeletion(dir));
        var m = app.WaitLoaded();
        Assert.True(Literacy_DataFactory.Instance.isStudyWord("二"));
        Assert.Equal((2, 6), (m.starNum, m.mAdUnlockNum));
        // The mark must not count as damage: no fresh defaults and no quarantined file.
        Assert.False(app.Settings.StartedFromDefaults);
        Assert.Null(app.Settings.QuarantinedFile);
    }

    [Fact]
    public void The_last_character_of_a_lesson_its_star_and_the_finished_lesson_reach_the_disk_in_one_save()
    {
        using var f = new StudyFixture();
        f.Open(1, 2);
        // Taken after the lesson is open, so writes made while starting up are not counted.
        var before = f.App.Settings.WriteCount;
        // The third finished step completes the character and with it the lesson. Separate saves
        // for the word, the star and the lesson would raise the count by three instead of one.
        for (var step = 0; step < 3; step++)
        {
            f.App.Advance(0.5f);
            UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        }
        Assert.Equal(before + 1, f.App.Settings.WriteCount);
        var disk = SettingsStore.Open(f.App.Settings.FilePath!);
        Assert.Equal(("三", 1, 1), (disk.GetString("StudyWordKey"), disk.GetInt("StarNumKey"), disk.GetInt("StudyLevelKey")));
    }
}
