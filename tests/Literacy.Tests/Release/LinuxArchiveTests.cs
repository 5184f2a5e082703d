using System.Diagnostics;
using static Literacy.Tests.ArchiveRun;
using System.Runtime.InteropServices;

namespace Literacy.Tests;

/// <summary>
/// The Linux release archive as a family meets it: unpacked into a fresh folder and started with
/// almost nothing in the environment. Runs only where the archive was built
/// (dotnet run --project tools/Release -- archives linux-x64); elsewhere it says it was skipped.
/// </summary>
[Collection(WindowLane.One)]
public class LinuxArchiveTests
{
    [SkippableFact]
    public void The_unpacked_archive_starts_on_its_own_runtime_asks_for_consent_and_keeps_progress_in_the_home_folder()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "release archive test skipped: not Linux x64");
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", $"zorvik-literacy-{AppVersion.Text}-linux-x64.tar.gz");
        Skip.IfNot(File.Exists(archive), $"release archive test skipped: {archive} was not built (dotnet run --project tools/Release -- archives linux-x64)");
        Skip.If(Which("xdotool") == null, "release archive test skipped: xdotool is not installed (it clicks the consent dialog)");
        var display = VisualHarness.RequireDisplay();

        var root = TempFolder.Make("archive");
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        Process? app = null;
        try
        {
            Assert.Equal(0, Run("tar", ["xzf", archive, "-C", root], null).Exit);
            var folder = Path.Combine(root, $"zorvik-literacy-{AppVersion.Text}");
            foreach (var f in new[] { "zorvik-literacy", "app/zorvik-literacy.desktop.in", "zorvik-literacy.png", "INSTALL.txt",
                                      "licences/stroke-data-ARPHICPL.TXT", "licences/font-OFL.txt", "licences/font-LXGWWenKai-OFL.txt",
                                      "app/Resources/Fonts/LXGWWenKai-Regular.ttf",
                                      "app/libcoreclr.so", "app/libhostfxr.so", "app/System.Private.CoreLib.dll", "app/libraylib.so",
                                      "app/Resources/Fonts/NotoSansHans-Regular.otf", "app/Resources/Icon/zorvik.png", "app/Data/hanzi-writer-data/四.json" })
                Assert.True(File.Exists(Path.Combine(folder, f)), $"the archive lacks {f}");
            // an entry beside the launcher could not name it, so a double-click would fail: none ships
            Assert.Empty(Directory.GetFiles(folder, "*.desktop"));
            // a self-contained app names the runtime it carries, not one to look for on the machine
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(folder, "app", "Literacy.runtimeconfig.json")));

            var launcher = Path.Combine(folder, "zorvik-literacy");
            var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };
            var version = Run(launcher, ["--version"], env);
            Assert.Equal((0, $"Zorvik 识字 {AppVersion.Text}"), (version.Exit, version.Output.Trim()));

            app = Start(launcher, [], env);
            var window = WaitFor(() => Xdotool(display, "search", "--pid", app.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), 60, app, "no window");
            var dataDir = Path.Combine(home, ".local", "share", "zorvik-literacy");
            var log = Path.Combine(dataDir, "logs", "literacy.log");
            WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene 'StartScene' loading") ? "" : null, 30, app, "the start-up scene never loaded");

            // the runtime in use is the archive's own: nothing of the machine's .NET is mapped
            var systemDotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
            var maps = File.ReadAllLines($"/proc/{app.Id}/maps");
            Assert.Contains(maps, l => l.EndsWith(Path.Combine(folder, "app", "libcoreclr.so"), StringComparison.Ordinal));
            Assert.DoesNotContain(maps, l => l.Contains(systemDotnet, StringComparison.Ordinal));

            // the consent dialog waits for a grown-up: nothing is stored and the map does not open
            Thread.Sleep(3000);
            Assert.False(File.Exists(Path.Combine(dataDir, "settings.json")), "something was stored before consent");
            Assert.DoesNotContain("MainSceneNew", File.ReadAllText(log));
            AgreeToConsent(display, window);
            WaitFor(() => File.ReadAllText(log).Contains("Scene 'MainSceneNew' loading") ? "" : null, 30, app, "agreeing did not open the map");
            // the map restores (and so stores) a fresh learner's progress once its lessons are read
            var settingsFile = Path.Combine(dataDir, "settings.json");
            var settings = WaitFor(() => File.ReadAllText(settingsFile) is var t && t.Contains("\"AdUnlockKey\": 3") ? t : null, 30, app, "no progress was stored");
            Assert.Contains("\"isFirstOn\": 2", settings);
            Assert.False(app.HasExited, "the app stopped on the map");
        }
        finally
        {
            if (app != null && !app.HasExited) { app.Kill(); app.WaitForExit(10_000); }
            app?.Dispose();
            TempFolder.Delete(root);
        }
    }
}
