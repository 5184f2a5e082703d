/*
 * Runs Program.Main inside the test process against a temporary family of two children. It then
 * judges the run by its exit status, its error lines, the children's settings files and the log.
 * The constructor writes the family to disk, Run adds the common arguments and captures the error
 * stream, and Dispose removes the folder.
 */
using Literacy.Platform;

namespace Literacy.Tests.Profiles;

/// <summary>The command line with several children: which child a run learns as, and the data folder's lock over every child's file.</summary>
[Collection(ProcessWide.Name)] // captures the terminal's error stream, which the whole process shares
public sealed class ProfileCommandLineTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("family");
    private string First => Path.Combine(_dir, "settings.json");
    /// <summary>
    /// The first child's file lies in the data folder itself, a later child's in a folder named by
    /// its number.
    /// </summary>
    private string Second => Path.Combine(_dir, Family.ChildrenFolder, "2", "settings.json");

    public ProfileCommandLineTests()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Second)!);
        File.WriteAllText(First, """{"isFirstOn":2,"StudyWordKey":"一","StarNumKey":1}""");
        File.WriteAllText(Second, """{"StudyWordKey":"人","StarNumKey":1}""");
        File.WriteAllText(Path.Combine(_dir, Family.ListFileName), """{"Children":"1:大宝:bird,2:二宝:panda"}""");
    }

    /// <summary>
    /// The log file lies inside the folder, so it is let go before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Log.SetFile(null);
        TempFolder.Delete(_dir);
    }

    /// <summary>
    /// Puts the shared error stream back even when Main throws, or later tests would write into
    /// this capture.
    /// </summary>
    private (int Status, string[] Lines) Run(params string[] args)
    {
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        // The tuple is evaluated from left to right, so the captured text is read after Main has
        // returned.
        try { return (Program.Main([.. args, "--headless", "--frames", "120", "--data-dir", _dir]), captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
        finally
        {
            Console.SetError(saved);
            Log.SetFile(null);
        }
    }

    [Fact]
    public void A_headless_run_learns_as_the_first_child_unless_told_and_an_unknown_child_ends_with_status_2()
    {
        var (status, lines) = Run("--child", "3");
        Assert.Equal(2, status);
        Assert.StartsWith("Literacy: --child 3: the data folder", Assert.Single(lines));
        Assert.Contains("(children: 1 大宝, 2 二宝)", lines[0]);

        Assert.Equal(0, Run().Status);
        // the first start of a child writes its unlock count: the first child's file, the second's untouched
        Assert.Equal(3, SettingsStore.Open(First).GetInt("AdUnlockKey"));
        // Compares the whole text, so even a rewrite that kept the values but changed the layout
        // would fail.
        Assert.Equal("""{"StudyWordKey":"人","StarNumKey":1}""", File.ReadAllText(Second));

        Assert.Equal(0, Run("--child", "2").Status);
        Assert.Equal(3, SettingsStore.Open(Second).GetInt("AdUnlockKey"));
        Assert.Equal("人", SettingsStore.Open(Second).GetString("StudyWordKey"));
        Assert.Contains("Learning as child 2 (二宝, panda)", File.ReadAllText(Path.Combine(_dir, "logs", "literacy.log")));
    }

    [Fact]
    public void Without_the_folder_lock_no_child_file_is_written()
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved: the data folder's lock cannot be taken");
        // A directory standing at the lock file's path keeps the lock from being taken.
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));
        // The run still ends with status 0: the child can learn, but nothing is saved.
        Assert.Equal(0, Run("--child", "2").Status);
        Assert.Equal("""{"StudyWordKey":"人","StarNumKey":1}""", File.ReadAllText(Second));
        Assert.Equal("""{"isFirstOn":2,"StudyWordKey":"一","StarNumKey":1}""", File.ReadAllText(First));
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "literacy.log"));
        Assert.Contains("Learning as child 2", log);
    }
}
