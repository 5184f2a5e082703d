namespace Literacy.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs WIDTHxHEIGHT")]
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
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_command_line_is_read_in_full()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "120", "--data-dir", "D", "--frame-stats", "--size", "1920x1080", "--verbose"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.FrameStats && o.Verbose);
        Assert.False(AppOptions.Parse([], out _)!.Verbose);
        Assert.Equal((120, "D", 1920, 1080), (o.Frames, o.DataDir, o.Width, o.Height));
        Assert.Equal([Literacy.Platform.Key.Tab, Literacy.Platform.Key.BackTab, Literacy.Platform.Key.Enter], AppOptions.Parse(["--keys", "Tab, backtab,enter"], out _)!.Keys);
    }

    [Fact]
    public void A_headless_run_of_the_program_exits_cleanly_and_stores_a_fresh_install()
    {
        var dir = Path.Combine(Path.GetTempPath(), "literacy-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "120", "--data-dir", dir]));
            Assert.Equal(3, Literacy.Platform.SettingsStore.Open(Path.Combine(dir, "settings.json")).GetInt("AdUnlockKey"));
            Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--data-dir", dir]));
            Assert.Equal(3, Literacy.Platform.SettingsStore.Open(Path.Combine(dir, "settings.json")).GetInt("AdUnlockKey"));
            Assert.True(File.Exists(Path.Combine(dir, "logs", "literacy.log")));
        }
        finally
        {
            Literacy.Platform.Log.SetFile(null);
            Directory.Delete(dir, true);
        }
    }
}
