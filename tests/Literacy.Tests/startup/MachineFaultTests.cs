/*
 * Sets up a broken machine in a temporary folder, starts the app on it, and checks the exit
 * status, the terminal lines and what was left on disk. Most tests go through Run, which calls
 * Program.Main in this process with the error stream captured. The home folder test needs a child
 * process for its changed environment, and the last two use TestApp to look at the screen itself.
 * Faults are built from plain files, folders, links and pipes standing where the app wants
 * something else, so they do not depend on the user's permissions.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// Start-up on a machine that fights back (a second copy, folders that cannot be written, bad
/// launch values): the program ends cleanly with its one line, or starts and says what it lacks.
/// </summary>
[Collection(ProcessWide.Name)] // captures the terminal's error stream, which the whole process shares
public sealed class MachineFaultTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("machine");

    /// <summary>
    /// The log file may lie inside the folder, so it is released before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Log.SetFile(null);
        TempFolder.Delete(_dir);
    }

    /// <summary>Runs the program in this process; its exit status and what it said on the terminal.</summary>
    private static (int Status, string[] Lines) Run(params string[] args)
    {
        // Console.Error belongs to the whole process, so the old stream is kept and put back even
        // if Main throws.
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The tuple is evaluated left to right: Main has finished before the captured text is
            // split into lines. Empty lines are dropped, so Assert.Single counts only lines with
            // text.
            return (Program.Main(args), captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(saved);
            Log.SetFile(null);
        }
    }

    [Theory]
    [InlineData("--write A", "--write: there is no stroke data for 'A'")]
    [InlineData("--study 1:99", "--study: lesson 1 has")]
    [InlineData("--study 3", "--study: lesson 3 is a review game")]
    [InlineData("--study 999", "--study: there is no lesson 999")]
    [InlineData("--level-panel 999", "--level-panel: there is no lesson 999")]
    [InlineData("--level-panel 3", "--level-panel: lesson 3 is a review game")]
    [InlineData("--balloon 999", "--balloon: there is no lesson 999")]
    [InlineData("--select-lesson 99999", "--select-lesson: there is no lesson 99999")]
    [InlineData("--select-lesson 99999 --main-scene", "--select-lesson: there is no lesson 99999")]
    [InlineData("--write 一 --trace 9", "--trace: '一' has 1 strokes, not 9")]
    [InlineData("--write 一 --trace 1:NaN", "--trace needs")]
    [InlineData("--write 一 --trace 1:Infinity", "--trace needs")]
    public void A_launch_value_the_lessons_cannot_follow_ends_with_one_line_and_status_2(string args, string message)
    {
        // The row's text is split at spaces, so "--write 一 --trace 9" becomes four arguments and
        // no value in these rows may hold a space.
        var (status, lines) = Run([.. args.Split(' '), "--headless", "--frames", "5", "--data-dir", _dir]);
        Assert.Equal(2, status);
        var line = Assert.Single(lines);
        Assert.StartsWith("Literacy: " + message, line);
        // The data folder exists before the run, so the missing settings file shows that the
        // refusal came before anything was saved.
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
    }

    [Theory]
    [InlineData("--screenshot", "folder", "is a folder, not a file name")]
    [InlineData("--screenshot", "under a file", "is a file")]
    [InlineData("--dump-frames", "under a file", "is a file")]
    public void A_picture_that_could_not_be_saved_ends_the_launch_before_any_window(string option, string place, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        // "file" is a plain file, so file/shots/a.png can never be created. The folder row hands
        // over the existing folder itself as the picture's name.
        var target = place == "folder" ? _dir : Path.Combine(_dir, "file", "shots", "a.png");
        // --dump-frames takes a folder, so the picture's name is cut off: file/shots/a.png becomes
        // file/shots.
        if (option == "--dump-frames") target = Path.GetDirectoryName(target)!;
        // No --headless here: the refusal has to come before a window would open. The data folder
        // is one that does not exist yet, so its absence afterwards proves the run never got
        // going.
        var (status, lines) = Run(option, target, "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, status);
        var line = Assert.Single(lines);
        Assert.StartsWith($"Literacy: {option}: ", line);
        Assert.Contains(message, line);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "the run started");
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_without_touching_it()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{"StarNumKey":1,"StudyWordKey":"一"}""");
        // The test itself plays the first copy. The lock must therefore refuse a second taker even
        // within the same process.
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_dir, out var held, out _));
        using (held)
        {
            var (status, lines) = Run("--headless", "--frames", "5", "--data-dir", _dir);
            Assert.Equal(Program.AlreadyRunningExit, status);
            Assert.Contains("already running", Assert.Single(lines));
        }
        Assert.Equal("""{"StarNumKey":1,"StudyWordKey":"一"}""", File.ReadAllText(Path.Combine(_dir, "settings.json")));
        // With the lock released by the using block, the same launch succeeds, so it was the held
        // lock that stopped it.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", _dir).Status);
    }

    [Theory]
    [InlineData("folder", "literacy.lock is a folder, not a file")]
    [InlineData("dangling link", "literacy.lock is a link to")]
    public void Without_its_lock_in_a_writable_folder_the_app_runs_on_saving_nothing_and_says_why(string what, string why)
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved: the data folder's lock cannot be taken");
        var lockPath = Path.Combine(_dir, DataFolderLock.FileName);
        // The link points into "gone", a folder that does not exist, so the lock file cannot be
        // created through it.
        if (what == "folder") Directory.CreateDirectory(lockPath);
        else File.CreateSymbolicLink(lockPath, Path.Combine(_dir, "gone", "literacy.lock"));
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{"StarNumKey":1,"StudyWordKey":"一","isFirstOn":2}""");
        var (status, _) = Run("--headless", "--frames", "120", "--data-dir", _dir);
        Assert.Equal(0, status);
        // another copy may be saving there: this one wrote nothing, not even the unlock count a first start writes
        Assert.Equal("""{"StarNumKey":1,"StudyWordKey":"一","isFirstOn":2}""", File.ReadAllText(settings));
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "literacy.log"));
        Assert.Contains($"Settings cannot be saved: the data folder's lock cannot be taken ({why}", log);
        // The folder itself is writable; the log must blame the lock and not the folder.
        Assert.DoesNotContain("cannot be written", log);
    }

    [Fact]
    public void With_logs_taken_by_a_file_the_app_starts_without_a_log_and_still_saves()
    {
        // A plain file named "logs" stops the app from making its log folder there, while
        // settings.json beside it can still be written.
        File.WriteAllText(Path.Combine(_dir, "logs"), "not a folder");
        var (status, lines) = Run("--headless", "--frames", "120", "--data-dir", _dir);
        Assert.Equal(0, status);
        Assert.Contains(lines, l => l.StartsWith("Literacy: no log file", StringComparison.Ordinal));
        // The file is opened afresh from disk, so the 3 was really saved. It is the unlock count
        // that a first start writes.
        Assert.Equal(3, SettingsStore.Open(Path.Combine(_dir, "settings.json")).GetInt("AdUnlockKey"));
    }

    [Fact]
    public async Task With_the_log_a_named_pipe_the_app_starts_at_once_without_a_log_and_still_saves()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.Combine(_dir, "logs"));
        // Waiting for mkfifo to exit makes sure the pipe is there before the app looks for its
        // log.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "logs", "literacy.log"))) mk.WaitForExit();
        var run = Task.Run(() => Run("--headless", "--frames", "120", "--data-dir", _dir));
        // Opening a pipe for writing blocks until someone reads from it, and nobody does here. The
        // run therefore goes on a task of its own, and a hang becomes a failure after 60 seconds.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the app hung on its log");
        var (status, lines) = await run;
        Assert.Equal(0, status);
        Assert.Contains(lines, l => l.StartsWith("Literacy: no log file", StringComparison.Ordinal) && l.Contains("is a named pipe (FIFO), not a file", StringComparison.Ordinal));
        Assert.Equal(3, SettingsStore.Open(Path.Combine(_dir, "settings.json")).GetInt("AdUnlockKey"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_starts_with_progress_in_memory()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved");
        // A file where a parent folder should be: "afile/data" cannot be made under it.
        File.WriteAllText(Path.Combine(_dir, "afile"), "");
        var (status, lines) = Run("--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "afile", "data"));
        Assert.Equal(0, status);
        Assert.Contains(lines, l => l.Contains("cannot be made", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal)); // no stack trace
    }

    [Theory]
    [InlineData("HOME", "home")] // no ~/.local yet, and none can be made
    [InlineData("XDG_DATA_HOME", "data")]
    public async Task A_home_folder_that_cannot_be_written_still_starts_and_runs_without_saving(string variable, string name)
    {
        // a path under a plain file can never be made, whoever runs the test (root included)
        File.WriteAllText(Path.Combine(_dir, "afile"), "");
        var unwritable = Path.Combine(_dir, "afile", name);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Literacy.dll"), "--headless", "--frames", "120" }) psi.ArgumentList.Add(a);
        // Removed first, then set: the HOME row must not inherit a value that would win over HOME,
        // and the XDG_DATA_HOME row gets its own on the next line.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment[variable] = unwritable;
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read while the child runs; a full pipe would otherwise block it and
        // look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the app did not finish");
        var said = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, said);
        Assert.DoesNotContain("Unhandled exception", said);
        // The match ends at the variable's own value, because the app's folder lies further down:
        // .local/share and its name under HOME, just its name under XDG_DATA_HOME.
        Assert.Contains($"the data folder {unwritable}", said);
        Assert.Contains("cannot be made", said);
        // the same path as a read-only data folder: the run goes on, progress kept until it closes
        Assert.Contains("Progress is kept until the app closes", said);
    }

    [Fact]
    public void When_progress_cannot_be_saved_the_screen_says_so_and_the_child_goes_on()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved");
        // the save's temporary name taken by a folder: every write fails, whoever runs the test
        Directory.CreateDirectory(Path.Combine(_dir, $".settings.json.{Environment.ProcessId}.tmp"));
        using var app = new TestApp(dataDir: _dir);
        var m = app.WaitLoaded();
        app.Advance(0.2f);
        var note = app.Engine.Find("Canvas")!.FindChild("SaveNotice");
        Assert.NotNull(note);
        Assert.True(note!.ActiveInHierarchy);
        // The folder starts without settings, so one learned word takes the stars from 0 to 1, in
        // memory alone.
        m.setStudyWord("天");
        Assert.Equal(1, m.starNum);
        Assert.True(Literacy_DataFactory.Instance.isStudyWord("天"));
    }

    [Fact]
    public void A_settings_file_that_had_to_be_set_aside_is_told_in_a_tip()
    {
        Literacy.Testing.ExpectedErrors.Allow("is not a valid settings file");
        // The JSON lacks its closing brace, as if a write had been cut short, so it cannot be
        // parsed.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"StarNumKey\": 3");
        using var app = new TestApp(dataDir: _dir);
        app.WaitLoaded();
        app.Advance(0.2f);
        Assert.Contains(SaveNotice.SetAsideTip, app.Tips);
        // The lasting notice is for progress that cannot be saved; a file set aside gets the
        // passing tip instead.
        Assert.Null(app.Engine.Find("Canvas")!.FindChild("SaveNotice"));
    }
}
