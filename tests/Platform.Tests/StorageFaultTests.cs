/*
 * Exercises SettingsStore and DataFolderLock against real files in a temporary folder made anew
 * for each test case. Most tests put something damaged or odd on disk, open the store, then check
 * four things: the values kept, the error lines logged, the quarantined original and what a second
 * Open reads back. That second Open is how a test proves that data reached the disk and not just
 * memory. The lock tests cover holders in this process, a killed child process, and things at the
 * lock's name that cannot be locked. Tests that expect error lines announce their text through
 * ExpectedErrors.Allow before causing them.
 */
using System.Diagnostics;
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>Damaged, odd and shared settings files: the store always opens, keeps what it can and never writes a torn file.</summary>
public class StorageFaultTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test case a folder of its own, because xUnit builds a new instance
    /// of the class for every case. Cases therefore never meet each other's files or locks.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "storage-faults", Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public StorageFaultTests()
    {
        Directory.CreateDirectory(_dir);
        // Tests count and search error lines, so lines left from earlier work must be gone before
        // the store is opened.
        Log.ClearEntries();
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a leftover folder does not turn a passed
        // test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static List<string> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// Each row gives the file's content, the values that must survive as key=value pairs, and the
    /// key that must be named in the error. In the first row the key is repeated: the last value,
    /// 7, wins, yet the repeat is still reported and the original still copied. Only whole numbers
    /// in int range count, so 1.5, 99999999999 and even 1e3 are dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"AdUnlockKey\": 6, \"AdUnlockKey\": 7, \"StarNumKey\": 2}", "AdUnlockKey=7 StarNumKey=2", "AdUnlockKey")]
    [InlineData("{\"StarNumKey\": 1.5, \"StudyWordKey\": \"天,大\", \"StudyLevelKey\": 1}", "StudyWordKey=天,大 StudyLevelKey=1", "StarNumKey")]
    [InlineData("{\"StarNumKey\": true, \"AdUnlockKey\": 4}", "AdUnlockKey=4", "StarNumKey")]
    [InlineData("{\"StudyWordKey\": {\"a\": 1}, \"StarNumKey\": 3}", "StarNumKey=3", "StudyWordKey")]
    [InlineData("{\"StudyWordKey\": [\"天\"], \"StarNumKey\": 3}", "StarNumKey=3", "StudyWordKey")]
    [InlineData("{\"StarNumKey\": 99999999999, \"userID\": \"abc\"}", "userID=abc", "StarNumKey")]
    [InlineData("{\"StarNumKey\": null, \"isFirstOn\": 2}", "isFirstOn=2", "StarNumKey")]
    [InlineData("{\"StarNumKey\": 1e3, \"isFirstOn\": 2}", "isFirstOn=2", "StarNumKey")]
    public void A_file_with_bad_values_keeps_every_good_one_and_a_copy_of_the_original(string content, string kept, string dropped)
    {
        Literacy.Testing.ExpectedErrors.Allow("had values that were");
        File.WriteAllText(FilePath, content);
        var s = SettingsStore.Open(FilePath);
        // Pairs are split at spaces and then at the first equals sign, so an expected value may
        // not contain a space. Text that parses as an int is looked up with GetInt, the rest with
        // GetString; the defaults -1 and ? make a missing key fail the comparison.
        foreach (var pair in kept.Split(' '))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (int.TryParse(value, out var n)) Assert.Equal(n, s.GetInt(key, -1));
            else Assert.Equal(value, s.GetString(key, "?"));
        }
        // The repeated key is the one reported key that keeps a value, so it is left out of this
        // check.
        if (dropped != "AdUnlockKey") Assert.False(s.HasKey(dropped));
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile!));
        Assert.True(File.Exists(FilePath)); // a file that gave good values is never moved away
        Assert.Contains(Errors(), m => m.Contains($"'{dropped}'"));
        // what is on disk now is the kept values, and opens cleanly
        var again = SettingsStore.Open(FilePath);
        Assert.Null(again.QuarantinedFile);
        // Where StarNumKey was dropped, both stores answer the default -1; where it was kept, both
        // answer its number.
        Assert.Equal(s.GetInt("StarNumKey", -1), again.GetInt("StarNumKey", -1));
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);
    /// <summary>
    /// Lets raw bytes stand between pieces of valid text. Broken UTF-8 such as a lone 0xC3 cannot
    /// be written in a C# string, because the encoder would only ever produce valid sequences.
    /// </summary>
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Files a person or another program may have written: what each keeps, and the one value (or the rest) it loses.</summary>
    public static TheoryData<string, byte[], string, string?> ForeignFiles() => new()
    {
        { "a UTF-8 byte-order mark", Join([0xEF, 0xBB, 0xBF], Bytes("""{"StudyLevelKey": 4, "StudyWordKey": "天,大"}""")), "StudyLevelKey=4 StudyWordKey=天,大", null },
        { "an unpaired high surrogate", Bytes("""{"StudyWordKey": "\uD800", "StudyLevelKey": 4}"""), "StudyLevelKey=4", "StudyWordKey" },
        { "an unpaired low surrogate", Bytes("""{"StudyLevelKey": 4, "userID": "a\uDC00b"}"""), "StudyLevelKey=4", "userID" },
        { "a high surrogate before a letter", Bytes("""{"userID": "\uD83Dx", "StudyLevelKey": 4}"""), "StudyLevelKey=4", "userID" },
        { "a surrogate pair, whole", Bytes("""{"userID": "\uD83D\uDE00", "StudyLevelKey": 4}"""), "userID=😀 StudyLevelKey=4", null },
        { "invalid UTF-8 in a text", Join(Bytes("""{"StudyWordKey": "天"""), [0xFF, 0xFE], Bytes(""" ", "StudyLevelKey": 4}""")), "StudyLevelKey=4", "StudyWordKey" },
        { "invalid UTF-8 in a key", Join(Bytes("""{"Study"""), [0xC3], Bytes(""" ": 1, "StudyLevelKey": 4}""")), "StudyLevelKey=4", "a key at byte" },
        { "a UTF-8 sequence cut short in a text", Join(Bytes("""{"userID": "a"""), [0xE5, 0xA4], Bytes(""" ", "StudyLevelKey": 4}""")), "StudyLevelKey=4", "userID" },
        { "nesting far deeper than any reader allows", Bytes("{\"deep\": " + new string('[', 100_000) + new string(']', 100_000) + """, "StudyLevelKey": 4}"""), "StudyLevelKey=4", "deep" },
        { "a text longer than a setting holds", Bytes("""{"userID": " """ + new string('x', SettingsStore.MaxTextLength + 1) + """ ", "StudyLevelKey": 4}"""), "StudyLevelKey=4", "userID" },
        { "a control character in a text", Bytes("{\"userID\": \"a\u0001b\", \"StudyLevelKey\": 4}"), "StudyLevelKey=4", "userID" },
        { "a comma after the last value", Bytes("""{"StudyLevelKey": 4, "StarNumKey": 2,}"""), "StudyLevelKey=4 StarNumKey=2", null },
        { "a number with a leading zero", Bytes("""{"StarNumKey": 02, "StudyLevelKey": 4}"""), "StudyLevelKey=4", "StarNumKey" },
        { "a word that is no value", Bytes("""{"StarNumKey": NaN, "StudyLevelKey": 4}"""), "StudyLevelKey=4", "StarNumKey" },
        { "cut off inside a later text", Bytes("""{"StudyLevelKey": 4, "StudyWordKey": "天,"""), "StudyLevelKey=4", "the file ends" },
        { "broken after a good value", Bytes("""{"StudyLevelKey": 4, oops: 1, "StarNumKey": 2}"""), "StudyLevelKey=4", "cannot be read on" },
        { "text after the closing brace", Bytes("""{"StudyLevelKey": 4} {"StudyLevelKey": 9}"""), "StudyLevelKey=4", "after the closing brace" },
    };

    /// <summary>
    /// The last argument has three forms. Null means the file is accepted whole, as with a
    /// byte-order mark or a trailing comma; a word without spaces is the key that must be gone; a
    /// phrase with spaces is only a piece of the error message, for damage that belongs to no
    /// readable key. Damage to one value must not cost the values after it, but an unreadable
    /// structure ends the reading: after oops, StarNumKey is lost as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_written_elsewhere_keeps_every_good_value_and_stays_where_it_is(string what, byte[] content, string kept, string? dropped)
    {
        Literacy.Testing.ExpectedErrors.Allow("had values that were dropped");
        File.WriteAllBytes(FilePath, content);
        var s = SettingsStore.Open(FilePath);
        foreach (var pair in kept.Split(' '))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (int.TryParse(value, out var n)) Assert.True(n == s.GetInt(key, -1), $"{what}: {key}");
            else Assert.True(value == s.GetString(key, "?"), $"{what}: {key}");
        }
        // Finding even one good value means the store did not start from defaults, so the file
        // must still stand at its own path.
        Assert.False(s.StartedFromDefaults, what);
        Assert.True(File.Exists(FilePath), what);
        if (dropped == null)
        {
            // A file without losses gets neither a copy nor an error line, so the checks below do
            // not apply to it.
            Assert.Null(s.QuarantinedFile);
            Assert.Empty(Errors());
            return;
        }
        // A phrase with a space in it is message text and not a key, so HasKey would prove nothing
        // for it.
        if (!dropped.Contains(' ')) Assert.False(s.HasKey(dropped), what);
        Assert.Contains(Errors(), m => m.Contains(dropped, StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(s.QuarantinedFile!)); // the copy holds the file as it was
        // the good values went back to disk at once, and a save still works
        s.SetInt("StarNumKey", 5);
        var again = SettingsStore.Open(FilePath);
        Assert.Null(again.QuarantinedFile);
        // Every row that loses something keeps StudyLevelKey=4, so one pair serves them all: the 4
        // was rescued from the damaged file and the 5 was saved after it.
        Assert.Equal((4, 5), (again.GetInt("StudyLevelKey"), again.GetInt("StarNumKey")));
    }

    /// <summary>
    /// One character over MaxTextLength is the shortest text that must be refused. The refusal
    /// leaves the earlier abc in place and does not count as a failed save: SaveError stays null
    /// and the later SetInt still reaches the disk.
    /// </summary>
    [Fact]
    public void A_text_too_long_for_a_setting_is_refused_with_a_line_and_every_save_still_works()
    {
        Literacy.Testing.ExpectedErrors.Allow("is longer than the");
        var s = SettingsStore.Open(FilePath);
        s.SetString("userID", "abc");
        s.SetString("userID", new string('x', SettingsStore.MaxTextLength + 1));
        s.SetInt("StarNumKey", 2);
        Assert.Null(s.SaveError);
        var disk = SettingsStore.Open(FilePath);
        Assert.Equal(("abc", 2), (disk.GetString("userID"), disk.GetInt("StarNumKey")));
        Assert.Single(Errors());
    }

    /// <summary>
    /// Holds a reference to each bound socket until the process ends, so that no finalizer closes
    /// one while a test still needs its file.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentBag<System.Net.Sockets.Socket> OpenSockets = new();

    /// <summary>Puts something other than a plain file where the settings belong.</summary>
    internal static void MakeOdd(string kind, string path)
    {
        // The path must be free beforehand, since each branch creates a new entry there. A kind
        // that is not listed creates nothing and raises no error.
        switch (kind)
        {
            case "fifo":
                // Waiting for mkfifo to exit guarantees that the pipe exists before the caller
                // opens the store.
                using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "socket":
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                OpenSockets.Add(socket); // closing it would take its file away
                break;
        }
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("zero", "a device")] // a link to /dev/zero: reading it would never end
    [InlineData("null", "a device")]
    [InlineData("socket", "a socket")]
    public async Task A_settings_file_that_is_not_a_plain_file_is_refused_unread_and_set_aside(string kind, string described)
    {
        // The odd kinds are made with Unix means, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Literacy.Testing.ExpectedErrors.Allow("could not be read");
        MakeOdd(kind, FilePath);
        // Opening a pipe that has no writer blocks, and a read from /dev/zero never reaches an
        // end. The store is therefore opened on another thread and raced against a 30 second
        // delay, so a hang becomes a failed assertion and not a stuck test run.
        var open = Task.Run(() => SettingsStore.Open(FilePath));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))) == open, "opening the store hung");
        // The task has already finished here; awaiting it fetches the store and rethrows an
        // exception that Open may have thrown.
        var s = await open;
        Assert.True(s.StartedFromDefaults);
        Assert.Contains(Errors(), m => m.Contains($"settings.json is {described}, not a file", StringComparison.Ordinal));
        Assert.NotEqual(FileKind.Missing, PlainFile.KindOf(s.QuarantinedFile!)); // what stood there was moved, not deleted
        s.SetInt("StarNumKey", 3);
        // The save must put a plain file at the path. Writing through a link or pipe left standing
        // there would leave the kind unchanged.
        Assert.Equal(FileKind.File, PlainFile.KindOf(FilePath));
        Assert.Equal(3, SettingsStore.Open(FilePath).GetInt("StarNumKey"));
    }

    /// <summary>
    /// The folder holds a file, so it cannot simply be removed as empty: it is moved as a whole and
    /// QuarantinedFile names a directory. After that the path is free and SetInt can create the
    /// real file.
    /// </summary>
    [Fact]
    public void A_folder_where_the_file_belongs_is_moved_aside_and_progress_is_saved_again()
    {
        Literacy.Testing.ExpectedErrors.Allow("is a folder");
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "x");
        var s = SettingsStore.Open(FilePath);
        Assert.True(Directory.Exists(s.QuarantinedFile));
        s.SetInt("StarNumKey", 4);
        Assert.Null(s.SaveError);
        Assert.Equal(4, SettingsStore.Open(FilePath).GetInt("StarNumKey"));
        Assert.Single(Errors());
    }

    [Fact]
    public void When_nothing_can_be_written_the_store_works_in_memory_and_says_so_once()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved");
        File.WriteAllText(FilePath, "{\"StarNumKey\": 2}");
        // the temporary file's name taken by a folder: every write fails, whoever runs the test
        Directory.CreateDirectory(Path.Combine(_dir, $".settings.json.{Environment.ProcessId}.tmp"));
        // SaveError is already set after Open, before any value is changed, while the value 2 has
        // still been read from the file.
        var s = SettingsStore.Open(FilePath);
        Assert.NotNull(s.SaveError);
        Assert.Equal(2, s.GetInt("StarNumKey"));
        // Seventeen sets follow, each unable to reach the disk. Memory ends at 19, the file still
        // says 2, and at most two error lines may result, so a failing disk does not flood the
        // log.
        for (var i = 3; i < 20; i++) s.SetInt("StarNumKey", i);
        Assert.Equal(19, s.GetInt("StarNumKey"));
        Assert.Equal("{\"StarNumKey\": 2}", File.ReadAllText(FilePath));
        Assert.True(Errors().Count <= 2, string.Join("\n", Errors()));
    }

    /// <summary>
    /// A plain file stands where a parent folder would have to be, so creating the folder fails
    /// whatever rights the user has.
    /// </summary>
    [Fact]
    public void A_store_whose_folder_cannot_be_made_starts_empty_in_memory()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved");
        File.WriteAllText(Path.Combine(_dir, "afile"), "");
        var s = SettingsStore.Open(Path.Combine(_dir, "afile", "sub", "settings.json"));
        Assert.NotNull(s.SaveError);
        s.SetInt("StarNumKey", 1);
        Assert.Equal(1, s.GetInt("StarNumKey"));
    }

    /// <summary>
    /// The part before .tmp is read as the id of the process that was saving. No running process
    /// has the id 2147483600, and x is no id at all, so Open removes both files. The file of a
    /// running process may belong to a save in progress and must stay.
    /// </summary>
    [Fact]
    public void Temporary_files_of_saves_that_never_finished_are_removed_and_live_ones_kept()
    {
        var dead = Path.Combine(_dir, ".settings.json.2147483600.tmp");
        var junk = Path.Combine(_dir, ".settings.json.x.tmp");
        var live = Path.Combine(_dir, ".settings.json.1.tmp"); // process 1 is always running
        foreach (var f in new[] { dead, junk, live }) File.WriteAllText(f, "{");
        SettingsStore.Open(FilePath);
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(junk));
        Assert.True(File.Exists(live));
    }

    /// <summary>
    /// Batches nest. Ending the inner one writes nothing, so a second store opened at that point
    /// still reads StarNumKey as 1 and finds no StudyWordKey. Both new values appear once the outer
    /// batch is disposed.
    /// </summary>
    [Fact]
    public void Sets_inside_a_batch_reach_the_disk_together_when_the_outermost_batch_ends()
    {
        var s = SettingsStore.Open(FilePath);
        s.SetInt("StarNumKey", 1);
        using (s.Batch())
        {
            s.SetInt("StarNumKey", 2);
            using (s.Batch()) s.SetString("StudyWordKey", "天,大");
            Assert.Equal(1, SettingsStore.Open(FilePath).GetInt("StarNumKey"));
            Assert.False(SettingsStore.Open(FilePath).HasKey("StudyWordKey"));
        }
        var disk = SettingsStore.Open(FilePath);
        Assert.Equal(2, disk.GetInt("StarNumKey"));
        Assert.Equal("天,大", disk.GetString("StudyWordKey"));
    }

    /// <summary>
    /// The lock excludes a second holder even within one process. A refused attempt gives a null
    /// lock together with a reason, and disposing the first lock is enough for a third attempt to
    /// succeed.
    /// </summary>
    [Fact]
    public void Two_locks_on_one_folder_exclude_each_other_and_a_released_lock_can_be_taken_again()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryAcquire(_dir, out var second, out var why));
        Assert.Null(second);
        Assert.False(string.IsNullOrEmpty(why));
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var third, out _));
        third!.Dispose();
    }

    /// <summary>
    /// Sets or clears a file attribute with the chattr program and reports whether that worked.
    /// Process.Start throws Win32Exception when the program is not installed; that and a non-zero
    /// exit code both give false, so callers can skip what depends on it.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>What can stand at the lock's name in a folder that can be written: each is named truly, and none is taken for another copy running.</summary>
    [Theory]
    [InlineData("folder", "literacy.lock is a folder, not a file")]
    [InlineData("link to a folder", "literacy.lock is a folder, not a file")]
    [InlineData("dangling link", "literacy.lock is a link to /nonexistent-folder/literacy.lock, which does not exist")]
    [InlineData("named pipe", "literacy.lock is a named pipe (FIFO), not a file")]
    [InlineData("read-only", "literacy.lock is read-only")]
    [InlineData("read-only, another user's", "literacy.lock belongs to another user (user id 65534) and cannot be written by this one")]
    public void A_lock_that_cannot_be_taken_in_a_writable_folder_is_blocked_and_says_why(string what, string message)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a folder": Directory.CreateDirectory(Path.Combine(_dir, "sub")); File.CreateSymbolicLink(path, Path.Combine(_dir, "sub")); break;
            case "dangling link": File.CreateSymbolicLink(path, "/nonexistent-folder/literacy.lock"); break;
            case "named pipe": MakeOdd("fifo", path); break;
            default:
                // The steps of this branch must keep their order: content, mode, owner and last
                // the immutable flag, because an immutable file refuses every earlier step.
                File.WriteAllText(path, "1\n");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                // Narrows the mode from 0444 to 0400, so that once the owner changes, ordinary
                // users other than the owner have no rights to the file at all.
                if (what.Contains("another")) File.SetUnixFileMode(path, UnixFileMode.UserRead);
                if (what.Contains("another") && Process.Start("chown", ["65534", path]) is { } chown) { chown.WaitForExit(); chown.Dispose(); }
                // the superuser writes any file it may read: only an immutable one stays read-only to it
                if (Environment.UserName == "root" && !Chattr("+i", path)) return;
                break;
        }
        try
        {
            var outcome = DataFolderLock.TryAcquire(_dir, out var held, out var why);
            // Releases a lock that was taken against expectation before the assertions can throw,
            // so it does not outlive the test.
            held?.Dispose();
            Assert.Equal(DataFolderLock.Outcome.Blocked, outcome);
            Assert.Equal(message, why);
        }
        finally
        {
            // Clears the immutable flag, without which the folder could not be deleted in Dispose.
            // The conditions limit this to a plain file at the path itself, leaving folders, links
            // and the pipe alone.
            if (File.Exists(path) && new FileInfo(path).LinkTarget == null && PlainFile.KindOf(path) == FileKind.File) Chattr("-i", path);
        }
    }

    /// <summary>
    /// The noSaving text becomes SaveError and ends up in the logged line. The file has a bad value
    /// and a stale temporary file lies beside it, which a normal Open would answer with a copy, a
    /// rewrite and a deletion; here none of these may happen, while reads and sets go on in memory.
    /// </summary>
    [Fact]
    public void A_store_told_not_to_save_reads_the_file_and_leaves_the_folder_as_it_is()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved: the lock");
        Literacy.Testing.ExpectedErrors.Allow("had values that were dropped");
        var content = "{\"StarNumKey\": 2, \"StudyLevelKey\": 1.5}";
        File.WriteAllText(FilePath, content);
        var stale = Path.Combine(_dir, ".settings.json.2147483600.tmp");
        File.WriteAllText(stale, "{");
        var s = SettingsStore.Open(FilePath, noSaving: "the lock is elsewhere");
        Assert.Equal(2, s.GetInt("StarNumKey"));
        Assert.Equal("the lock is elsewhere", s.SaveError);
        s.SetInt("StarNumKey", 3);
        Assert.Equal(3, s.GetInt("StarNumKey"));
        Assert.Equal(content, File.ReadAllText(FilePath));
        // Exactly the two entries made above may exist, so a quarantine copy or a new temporary
        // file would fail here. Both sides are sorted because the listing order is not guaranteed.
        Assert.Equal(new[] { FilePath, stale }.Order(), Directory.GetFileSystemEntries(_dir).Order());
    }

    [Fact]
    public void A_lock_held_by_another_process_is_free_again_once_that_process_is_killed()
    {
        if (OperatingSystem.IsWindows()) return; // Process.Kill is SIGKILL on Unix
        // Start returns only after the child has printed its ready line, so the attempt on the
        // next line does not race the child's start.
        using var writer = SettingsWriterProcess.Start(FilePath);
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryAcquire(_dir, out _, out _));
        // a second writer on the same folder refuses to start
        using (var second = SettingsWriterProcess.Start(FilePath, expectReady: false))
        {
            // ExitCode may only be read once the process has ended, so the bounded wait is
            // asserted first.
            Assert.True(second.WaitForExit(30_000));
            Assert.Equal(4, second.ExitCode);
        }
        writer.Kill();
        // Kill only sends the signal; the wait makes sure the process is gone and the system has
        // dropped its lock. SIGKILL cannot be handled, so no clean-up code of the child can have
        // released it.
        writer.WaitForExit();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var mine, out _));
        mine!.Dispose();
    }
}

/// <summary>The progress-writing helper program, started as a child process.</summary>
internal static class SettingsWriterProcess
{
    /// <summary>
    /// Runs SettingsWriter.dll through dotnet exec with the test project's own runtime
    /// configuration. With expectReady it blocks until the child prints a line; a child that ends
    /// without output gives null and fails the assertion. Pass false for a child that is expected
    /// to refuse, as that wait would fail. The caller owns the returned process and has to dispose
    /// it.
    /// </summary>
    public static Process Start(string file, bool expectReady = true)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        var runtimeConfig = Path.Combine(AppContext.BaseDirectory, "Platform.Tests.runtimeconfig.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each item as one argument, so paths with spaces need no quoting.
        foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig, writer, file }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        if (expectReady)
        {
            var line = p.StandardOutput.ReadLine();
            Assert.True(line != null && line.StartsWith("ready", StringComparison.Ordinal), $"writer said '{line}'");
        }
        return p;
    }
}
