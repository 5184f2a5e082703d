/*
 * Checks the command line from both ends. AppOptions.Parse must give either the options with a
 * null error, or null with a one-line message, and Program.Main must turn a bad line into exit
 * code 2. AppOptions.All feeds two of the tests, the one for missing values and the one that
 * compares the options with the README table, so a new option is covered without editing them. The
 * last test runs the whole program headless on a temporary folder and reads back what it stored
 * there.
 */
namespace Literacy.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Messages are matched by their start, so the text may go on after the part given here. The
    /// size 100x100 has the right form and is still refused, so form alone is not enough for
    /// --size.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--seed", "-3" }, "--seed needs a whole number")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--tap-start", "2" }, "--tap-start needs --write CHAR")]
    [InlineData(new[] { "--write", "天", "--tap-start", "0" }, "--tap-start needs a number from 1 to 9")]
    [InlineData(new[] { "--open", "parent" }, "--open needs one of")]
    [InlineData(new[] { "--keys", "tab,jump" }, "--keys needs key names separated by commas")]
    [InlineData(new[] { "--keys" }, "--keys needs key names separated by commas")]
    public void Bad_command_lines_give_a_one_line_message(string[] args, string message)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.StartsWith(message, error);
        Assert.DoesNotContain('\n', error!);
        // The entry point gets the same arguments and must answer 2, which a caller can tell from
        // the 0 of a clean run.
        Assert.Equal(2, Program.Main(args));
    }

    /// <summary>
    /// A null Argument marks a plain switch such as --headless, which has no value to leave out.
    /// </summary>
    public static TheoryData<string> OptionsWithValues => new(AppOptions.All.Where(o => o.Argument != null).Select(o => o.Name));

    [Theory]
    [MemberData(nameof(OptionsWithValues))]
    public void An_option_without_its_value_names_itself_and_leaves_the_next_option_unread(string name)
    {
        // The option stands last on the line, then before --headless. In the second case a parser
        // that took the next word blindly would accept "--headless" as a folder name, for example,
        // and give no error.
        foreach (var args in new[] { new[] { name }, [name, "--headless"] })
        {
            Assert.Null(AppOptions.Parse(args, out var error));
            Assert.StartsWith(name, error);
            Assert.DoesNotContain('\n', error!);
        }
    }

    [Fact]
    public void The_readme_table_lists_every_option_with_its_argument_and_no_other()
    {
        // Climbs from the test's output folder to the one that holds the solution. Past the
        // drive's root the parent is null, which ends the loop and fails the next assertion.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Literacy.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var lines = File.ReadAllLines(Path.Combine(root.FullName, "README.md"));
        var section = Array.IndexOf(lines, "## Command-line options");
        Assert.True(section >= 0, "the README has no \"## Command-line options\" section");
        // the first cell of each row: `--size WxH`
        var listed = lines.Skip(section + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal))
            .Where(l => l.StartsWith("| `-", StringComparison.Ordinal)).Select(l => l.Split('`')[1]).ToList();
        var options = AppOptions.All.Select(o => o.Head).ToList();
        Assert.Equal([], options.Except(listed));
        Assert.Equal([], listed.Except(options));
        // Except compares sets and would hide a row that is listed twice, so the counts are
        // compared too.
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }

    [Fact]
    public void Good_command_line_is_read_in_full()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "120", "--data-dir", "D", "--frame-stats", "--size", "1920x1080", "--verbose"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.FrameStats && o.Verbose);
        // An empty command line is valid and leaves Verbose off, so the true above came from the
        // switch.
        Assert.False(AppOptions.Parse([], out _)!.Verbose);
        Assert.Equal((120, "D", 1920, 1080), (o.Frames, o.DataDir, o.Width, o.Height));
        // Key names are read without regard to case or to the blank after a comma, and keep their
        // order.
        Assert.Equal([Literacy.Platform.Key.Tab, Literacy.Platform.Key.BackTab, Literacy.Platform.Key.Enter], AppOptions.Parse(["--keys", "Tab, backtab,enter"], out _)!.Keys);
    }

    [Fact]
    public void A_headless_run_of_the_program_exits_cleanly_and_stores_a_fresh_install()
    {
        var dir = TempFolder.Make("cli");
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "120", "--data-dir", dir]));
            Assert.Equal(3, Literacy.Platform.SettingsStore.Open(Path.Combine(dir, "settings.json")).GetInt("AdUnlockKey"));
            // The second run finds the settings of the first, and the stored value must come
            // through it unchanged.
            Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--data-dir", dir]));
            Assert.Equal(3, Literacy.Platform.SettingsStore.Open(Path.Combine(dir, "settings.json")).GetInt("AdUnlockKey"));
            Assert.True(File.Exists(Path.Combine(dir, "logs", "literacy.log")));
        }
        finally
        {
            // The log file lies inside the folder and the log is static, so the file is let go
            // before the folder is deleted.
            Literacy.Platform.Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }
}
