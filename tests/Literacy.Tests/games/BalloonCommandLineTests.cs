/*
 * Covers the balloon options of the command line: values the parser refuses, and a whole headless
 * game played through Program.Main. Exit code 2 means refused options and 0 a completed run. The
 * game itself is judged from the static log.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class BalloonCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--balloon" }, "--balloon needs a lesson number")]
    [InlineData(new[] { "--balloon", "0" }, "--balloon needs a lesson number")]
    [InlineData(new[] { "--balloon", "three" }, "--balloon needs a lesson number")]
    [InlineData(new[] { "--balloon-autoplay" }, "--balloon-autoplay and --balloon-stars need --balloon LEVEL")]
    [InlineData(new[] { "--balloon", "3", "--balloon-stars", "20" }, "--balloon-stars needs a number from 0 to 19")]
    public void Bad_balloon_options_give_a_one_line_message(string[] args, string message)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.StartsWith(message, error);
        // The same arguments go through Main as well, to show that the parser's null result
        // becomes exit code 2.
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void A_headless_run_with_autoplay_plays_the_game_of_the_lesson_asked_for_to_its_finish()
    {
        // This text is also the beginning of "--balloon 999", the value used in the refused run at
        // the end.
        Literacy.Testing.ExpectedErrors.Allow("--balloon 99");
        var dir = TempFolder.Make("cli");
        try
        {
            // Log entries are static, so those left by earlier tests would otherwise mix with this
            // run's.
            Log.ClearEntries();
            // Starting from 18 stars, two popped balloons are enough to reach the winning 20
            // within the 900 frames.
            Assert.Equal(0, Program.Main(["--headless", "--frames", "900", "--balloon", "6", "--balloon-autoplay", "--balloon-stars", "18", "--data-dir", dir]));
            Assert.Contains(Log.Entries, e => e.Message.StartsWith("Balloon game for lesson 6: 10 characters", StringComparison.Ordinal));
            Assert.Contains(Log.Entries, e => e.Message == "Balloon game won: 20 stars");
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

            // a lesson the files do not have is a bad value like any other: refused before the run
            Assert.Equal(2, Program.Main(["--headless", "--frames", "90", "--balloon", "999", "--data-dir", dir]));
        }
        finally
        {
            // Detached before the folder goes, because a log file still open inside it could block
            // the deletion.
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }
}
