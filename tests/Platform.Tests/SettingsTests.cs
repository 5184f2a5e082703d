/*
 * Checks the settings store and the log file against real files in temporary folders. The settings
 * tests open a store on a path, write through it, then open a second store on the same path, so
 * what they assert comes from disk and not from memory. The log tests point the static Log at a
 * file with a small size limit, write lines, detach it with SetFile(null) and then read what was
 * left on disk. As Log is shared by the whole process, each of them detaches again in its finally
 * block before deleting the folder.
 */
using Literacy.Platform;

namespace Platform.Tests;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets its own folder and
    /// no case sees a file left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "settings-tests", Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Only IOException is swallowed: a folder that cannot be removed does not fail a test that
        // passed, while other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_set_is_on_disk_when_the_call_returns()
    {
        var s = SettingsStore.Open(FilePath);
        Assert.Equal(7, s.GetInt("absent", 7));
        Assert.Equal("", s.GetString("absent"));
        s.SetInt("StarNumKey", 3);
        s.SetString("StudyWordKey", "天,大");
        var reread = SettingsStore.Open(FilePath);
        Assert.Equal(3, reread.GetInt("StarNumKey"));
        Assert.Equal("天,大", reread.GetString("StudyWordKey"));
        Assert.Equal(0, reread.GetInt("StudyWordKey")); // a text read as a number gives the default
        // Saving must not leave its temporary files behind, in subfolders either.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("{\"StarNumKey\": 3")]           // truncated
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]                    // not an object
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        Literacy.Testing.ExpectedErrors.Allow("is not a valid settings file");
        File.WriteAllText(FilePath, content);
        // Emptied just before opening, so the "moved aside" entry asserted below comes from this
        // open.
        Log.ClearEntries();
        var s = SettingsStore.Open(FilePath);
        Assert.Equal(0, s.GetInt("StarNumKey"));
        Assert.NotNull(s.QuarantinedFile);
        // The damaged content must survive unchanged under the new name, so nothing is lost by
        // starting from defaults.
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile!));
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("moved aside"));
        // The store stays usable after the move: the next set writes a new file at the old path,
        // and that file loads.
        s.SetInt("StarNumKey", 1);
        Assert.Equal(1, SettingsStore.Open(FilePath).GetInt("StarNumKey"));
    }

    [Fact]
    public void Empty_object_is_a_valid_file()
    {
        File.WriteAllText(FilePath, "{}");
        var s = SettingsStore.Open(FilePath);
        Assert.Null(s.QuarantinedFile);
    }
}

public class LogFileTests
{
    [Theory]
    [InlineData(100, false)] // small: appended to
    [InlineData(5000, true)] // over the limit: kept as the old log, a new one begun
    public void A_log_file_over_its_limit_is_kept_as_the_old_log_and_begun_afresh(int existingBytes, bool rotated)
    {
        var dir = TempFolder.Make("log");
        var path = Path.Combine(dir, "literacy.log");
        var old = Path.Combine(dir, "literacy.old.log");
        try
        {
            // An old log from before shows which way it went: with 100 bytes its 11 characters
            // stay, with 5000 it is replaced by the 5000 x's.
            File.WriteAllText(old, "older still");
            File.WriteAllText(path, new string('x', existingBytes));
            Log.SetFile(path, maxBytes: 1000);
            Log.Info("after the start");
            Log.SetFile(null);

            var text = File.ReadAllText(path);
            Assert.Contains("after the start", text);
            // A file that was appended to still begins with the x's; one begun afresh does not.
            Assert.Equal(rotated, !text.StartsWith('x'));
            Assert.Equal(rotated ? existingBytes : "older still".Length, File.ReadAllText(old).Length);
        }
        finally
        {
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public async Task A_log_file_that_is_a_named_pipe_is_refused_unopened()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempFolder.Make("log");
        var path = Path.Combine(dir, "literacy.log");
        try
        {
            StorageFaultTests.MakeOdd("fifo", path);
            // Opening a FIFO can block until another process opens its other end, so the call runs
            // on a task and a hang fails after 30 seconds instead of stalling the run.
            var set = Task.Run(() => Log.SetFile(path));
            Assert.True(await Task.WhenAny(set, Task.Delay(TimeSpan.FromSeconds(30))) == set, "opening the log hung");
            var ex = await Assert.ThrowsAsync<NotAPlainFileException>(() => set);
            Assert.Contains("literacy.log is a named pipe (FIFO), not a file", ex.Message);
            // Logging must still work after the refusal, without throwing.
            Log.Info("goes on without a file");
        }
        finally
        {
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void A_log_that_reaches_its_limit_while_running_is_rotated_then_and_never_grows_past_it()
    {
        var dir = TempFolder.Make("log");
        var path = Path.Combine(dir, "literacy.log");
        try
        {
            Log.SetFile(path, maxBytes: 2000);
            var largest = 0L;
            for (var i = 0; i < 200; i++)
            {
                // Each message is 69 characters, so 200 of them come to at least 13,800, several
                // times the limit of 2000.
                Log.Info($"line {i:D3} " + new string('y', 60));
                // Measured after every line, because a check at the end alone would miss growth
                // between two rotations.
                largest = Math.Max(largest, new FileInfo(path).Length);
            }
            Log.SetFile(null);
            Assert.True(largest <= 2000 + 200, $"the log grew to {largest} bytes");
            var old = File.ReadAllText(Log.OldLogPath(path));
            Assert.Contains("line 199", old + File.ReadAllText(path)); // the newest lines are kept, in the old log or the new one
            Assert.DoesNotContain("line 000", old); // rotated more than once: only the one old log is kept
        }
        finally
        {
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }

    [Theory]
    [InlineData("old log a folder", true, false)]   // kept under the second old name instead
    [InlineData("both old names folders", false, false)] // no old log can be kept: the file is left, once
    [InlineData("both old names folders", false, true)]  // the same found at start: no file from the first line
    public void A_log_that_cannot_be_kept_as_the_old_log_goes_to_another_name_or_stops_once(string obstacle, bool rotates, bool fullAtStart)
    {
        var dir = TempFolder.Make("log");
        var path = Path.Combine(dir, "literacy.log");
        // The subfolder makes the obstacle a folder with content, and its survival is checked
        // after the run.
        Directory.CreateDirectory(Path.Combine(Log.OldLogPath(path), "inside"));
        if (obstacle == "both old names folders") Directory.CreateDirectory(Log.SecondOldLogPath(path));
        if (fullAtStart) File.WriteAllText(path, new string('x', 3000));
        // Only this case logs an error: a file already full at the start throws from SetFile
        // instead, and a log that finds the second name rotates quietly.
        if (!rotates && !fullAtStart) Literacy.Testing.ExpectedErrors.Allow("is past its limit and cannot be kept as an old log");
        try
        {
            if (fullAtStart)
            {
                var ex = Assert.Throws<IOException>(() => Log.SetFile(path, maxBytes: 2000));
                Assert.Contains("the log is past its limit and cannot be kept as an old log (literacy.old.log is a folder; literacy.old2.log is a folder)", ex.Message);
            }
            else Log.SetFile(path, maxBytes: 2000);
            for (var i = 0; i < 200; i++) Log.Info($"line {i:D3} " + new string('y', 60));
            Log.SetFile(null);

            Assert.True(Directory.Exists(Path.Combine(Log.OldLogPath(path), "inside")), "the folder in the old log's place was touched");
            var text = File.ReadAllText(path);
            if (fullAtStart)
            {
                Assert.Equal(new string('x', 3000), text); // never opened: the caller says there is no log file
                return;
            }
            // The allowance of 400 leaves room for the line that crosses the limit and for the
            // closing notice.
            Assert.True(text.Length <= 2000 + 400, $"the log grew to {text.Length} bytes");
            if (rotates)
            {
                Assert.Contains("line 199", File.ReadAllText(Log.SecondOldLogPath(path)) + text);
                Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
                return;
            }
            // stopped once, with one line saying so in the log and in the file it ends
            Assert.Single(Log.Entries, e => e.Message.Contains("cannot be kept as an old log", StringComparison.Ordinal));
            Assert.DoesNotContain("line 199", text);
            Assert.EndsWith("logging to the terminal only" + Environment.NewLine, text);
        }
        finally
        {
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }
}
