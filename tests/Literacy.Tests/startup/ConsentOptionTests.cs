/*
 * Runs the whole program headless inside the test process, once for each launch option, and judges
 * the run by its log entries and the settings file it leaves. RunHeadless makes a fresh data
 * folder, seeds it with settings JSON if given, and returns both results. One theory passes no
 * settings and expects the SDKs to stay off; the other seeds isFirstOn as 2 and expects the ad SDK
 * to start.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>No launch option starts the ad or analytics SDK before the parent has agreed; with consent stored they do.</summary>
public class ConsentOptionTests
{
    public static TheoryData<string[]> Options => new()
    {
        new string[] { },
        new[] { "--main-scene" },
        new[] { "--tip", "你好" },
        new[] { "--open", "table" },
        new[] { "--open", "settings" },
        new[] { "--open", "ranking" },
        new[] { "--open", "login" },
        new[] { "--level-panel", "4" },
        new[] { "--level-panel", "4", "--reward-video" },
        new[] { "--study", "1" },
        new[] { "--study", "1", "--autoplay" },
        new[] { "--write", "一" },
        new[] { "--demo-writer" },
        new[] { "--balloon", "3" },
    };

    /// <summary>
    /// Settings comes back null when the run left no settings file. Both results are read before
    /// the finally block deletes the folder.
    /// </summary>
    private static (List<LogEntry> Log, string? Settings) RunHeadless(string[] option, string? settingsJson)
    {
        var dir = TempFolder.Make("consent");
        try
        {
            var file = Path.Combine(dir, "settings.json");
            if (settingsJson != null) File.WriteAllText(file, settingsJson);
            // The log is static and outlives a run, so entries from an earlier test would
            // otherwise be counted here.
            Log.ClearEntries();
            Assert.Equal(0, Program.Main(["--headless", "--frames", "240", .. option, "--data-dir", dir]));
            return (Log.Entries.ToList(), File.Exists(file) ? File.ReadAllText(file) : null);
        }
        finally
        {
            // Detach the log from its file before the folder goes, so later tests do not log into
            // a deleted path.
            Log.SetFile(null);
            TempFolder.Delete(dir);
        }
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Without_stored_consent_the_option_still_opens_its_screen_but_starts_no_sdk_and_stores_no_consent(string[] option)
    {
        var (log, settings) = RunHeadless(option, null);
        Assert.Contains(log, e => e.Message.StartsWith("Lessons loaded", StringComparison.Ordinal)); // the main scene is up
        Assert.DoesNotContain(log, e => e.Message == "Ad SDK starting");
        Assert.DoesNotContain(log, e => e.Message.StartsWith("Analytics: session started", StringComparison.Ordinal));
        Assert.DoesNotContain(log, e => e.Message.StartsWith("OnExpressAdLoad", StringComparison.Ordinal) || e.Message.Contains("splash", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(log, e => e.Message == "No banner: the privacy policy has not been agreed to yet");
        if (option.Contains("--reward-video"))
            Assert.Contains(log, e => e.Message == "No rewarded video: the privacy policy has not been agreed to yet");
        // A run that stored nothing passes too: null becomes an empty text. The key's name alone
        // fails the test, whatever its value.
        Assert.DoesNotContain("isFirstOn", settings ?? "");
    }

    [Theory]
    [InlineData("--main-scene")]
    [InlineData("--headless")]
    public void With_consent_stored_on_an_earlier_start_the_main_scene_starts_the_ad_sdk(string option)
    {
        // RunHeadless already passes --headless, so that row becomes an empty option list: a plain
        // start.
        var (log, settings) = RunHeadless(option == "--headless" ? [] : [option], "{\"isFirstOn\": 2}");
        Assert.Contains(log, e => e.Message == "Ad SDK starting");
        Assert.DoesNotContain(log, e => e.Message.StartsWith("The ad SDK is not started", StringComparison.Ordinal));
        Assert.Contains("\"isFirstOn\": 2", settings);
    }
}
