using System.Diagnostics;
using System.Runtime.InteropServices;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The Windows release archive under Wine, unpacked where a user with a Chinese name downloads it:
/// a folder whose name holds Chinese characters and spaces. Runs only where the archive was built
/// (dotnet run --project tools/Release -- archives win-x64) and Wine is installed; elsewhere it
/// says it was skipped, and why.
/// </summary>
[Collection(WindowLane.One)]
public class WindowsArchiveTests
{
    [SkippableFact]
    public void The_program_s_version_resource_names_the_app_not_its_source_project()
    {
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", $"zorvik-literacy-{AppVersion.Text}-windows-x64.zip");
        Skip.IfNot(File.Exists(archive), $"Windows archive test skipped: {archive} was not built (dotnet run --project tools/Release -- archives win-x64)");
        using var zip = System.IO.Compression.ZipFile.OpenRead(archive);
        var exe = zip.GetEntry("Zorvik/Zorvik.exe") ?? throw new InvalidDataException("the archive lacks Zorvik/Zorvik.exe");
        using var stream = new MemoryStream();
        using (var s = exe.Open()) s.CopyTo(stream);
        var pe = PeVersionResource.Read(stream.ToArray());
        Assert.Equal(PeVersionResource.Amd64, pe.Machine);
        // what Explorer's Details tab, Task Manager and the firewall's prompt show of the program
        foreach (var (key, value) in new[] { ("CompanyName", "Zorvik"), ("ProductName", "Zorvik 识字"), ("FileDescription", "Zorvik 识字"),
                                             ("ProductVersion", AppVersion.Text), ("OriginalFilename", "Zorvik.dll"), ("InternalName", "Zorvik.dll") })
            Assert.Equal((key, value), (key, pe.Strings.GetValueOrDefault(key)));
        Assert.StartsWith(AppVersion.Text, pe.Strings["FileVersion"], StringComparison.Ordinal);
        Assert.DoesNotContain(pe.Strings, kv => kv.Value.Contains("Literacy", StringComparison.OrdinalIgnoreCase));
    }

    [SkippableFact]
    public void From_a_folder_named_in_Chinese_consent_opens_the_map_a_study_clip_loads_and_progress_is_kept()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "Windows archive test skipped: it runs the archive under Wine on Linux x64");
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", $"zorvik-literacy-{AppVersion.Text}-windows-x64.zip");
        Skip.IfNot(File.Exists(archive), $"Windows archive test skipped: {archive} was not built (dotnet run --project tools/Release -- archives win-x64)");
        var wine = Which("wine");
        Skip.If(wine == null, "Windows archive test skipped: Wine is not installed (apt-get install wine)");
        Skip.If(Which("xdotool") == null, "Windows archive test skipped: xdotool is not installed (it clicks the consent dialog)");
        var display = VisualHarness.RequireDisplay();

        var root = TempFolder.Make("wine");
        var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        // a null sound card, so the clips reach an audio device on a machine without one
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var env = new Dictionary<string, string>
        {
            // a UTF-8 locale, as a desktop session has: Wine reads the Chinese of the command line by it
            ["DISPLAY"] = display, ["HOME"] = home, ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8", ["WINEPREFIX"] = Path.Combine(root, "prefix"),
            ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=", // no Gecko installer dialog (mscoree stays: without it .NET cannot find its files)
        };
        Process? app = null;
        try
        {
            var boot = Run(wine!, ["wineboot", "-i"], env);
            Skip.If(boot.Exit != 0, $"Windows archive test skipped: Wine could not make a prefix ({boot.Output.Trim()})");
            // C:\用户 文件\下载 mapped onto the prefix's drive: the path the program sees is in Chinese
            var drive = Path.Combine(root, "prefix", "drive_c");
            var downloads = Directory.CreateDirectory(Path.Combine(drive, "用户 文件", "下载")).FullName;
            System.IO.Compression.ZipFile.ExtractToDirectory(archive, downloads);
            var folder = Path.Combine(downloads, "Zorvik");
            Assert.True(File.Exists(Path.Combine(folder, "Zorvik.exe")), "the archive lacks Zorvik\\Zorvik.exe");
            // started from its folder, as Explorer does on a double-click: Wine's own loader turns a
            // full path of Chinese on its command line into question marks before .NET sees it
            const string exe = "Zorvik.exe";
            const string dataDir = @"C:\用户 文件\进度 数据";
            var data = Path.Combine(drive, "用户 文件", "进度 数据");
            var log = Path.Combine(data, "logs", "literacy.log");

            app = Start(wine!, [exe, "--data-dir", dataDir, "--size", "1280x720"], env, folder);
            var window = WaitFor(() => Xdotool(display, "search", "--name", "Zorvik").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), 90, app, "no window");
            WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene 'StartScene' loading") ? "" : null, 60, app, "the start-up scene never loaded");
            Thread.Sleep(1500);
            Assert.False(File.Exists(Path.Combine(data, "settings.json")), "something was stored before consent");
            AgreeToConsent(display, window);
            WaitFor(() => File.ReadAllText(log).Contains("Scene 'MainSceneNew' loading") ? "" : null, 60, app, "agreeing did not open the map");
            WaitFor(() => File.ReadAllText(Path.Combine(data, "settings.json")).Contains("\"AdUnlockKey\": 3") ? "" : null, 60, app, "no progress was stored");
            app.Kill();
            app.WaitForExit(10_000);
            app.Dispose();
            app = null;

            // the next start, agreed already: lesson 1's first study step plays its clip
            var study = Run(wine!, [exe, "--data-dir", dataDir, "--size", "1280x720", "--study", "1", "--autoplay", "--frames", "420"], env, folder);
            Assert.True(study.Exit == 0, study.Output);
            var text = File.ReadAllText(log);
            Skip.If(text.Contains("No audio device", StringComparison.Ordinal), "clip loading not checked: Wine found no audio device, not even ALSA's null one");
            Assert.Contains(@"Audio: the first clip loaded ('Sounds/character/", text);
            Assert.Contains(@"C:\用户 文件\下载\Zorvik\Resources\Sounds", text);
            Assert.DoesNotContain("could not be loaded", text, StringComparison.Ordinal);
            Assert.DoesNotContain("not found", text, StringComparison.Ordinal); // fonts, shaders
            Assert.DoesNotContain("FILEIO", study.Output, StringComparison.Ordinal); // raylib was handed no path it could not open
            Assert.Contains("\"isFirstOn\": 2", File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            if (app != null && !app.HasExited) { app.Kill(); app.WaitForExit(10_000); }
            app?.Dispose();
            if (Which("wineserver") is { } server) Run(server, ["-k"], env); // this prefix's server only
            TempFolder.Delete(root);
        }
    }

    [SkippableFact]
    public void A_driver_without_OpenGL_3_3_is_told_in_a_message_box_and_the_app_ends_with_status_4()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "Windows archive test skipped: it runs the archive under Wine on Linux x64");
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", $"zorvik-literacy-{AppVersion.Text}-windows-x64.zip");
        Skip.IfNot(File.Exists(archive), $"Windows archive test skipped: {archive} was not built (dotnet run --project tools/Release -- archives win-x64)");
        var wine = Which("wine");
        Skip.If(wine == null, "Windows archive test skipped: Wine is not installed (apt-get install wine)");
        Skip.If(Which("xdotool") == null, "Windows archive test skipped: xdotool is not installed (it closes the message box)");
        var display = VisualHarness.RequireDisplay();
        var root = TempFolder.Make("wine");
        // Wine draws with the machine's Mesa, told here to offer OpenGL 2.1 only: an old Windows driver
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display, ["HOME"] = Directory.CreateDirectory(Path.Combine(root, "home")).FullName, ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8",
            ["WINEPREFIX"] = Path.Combine(root, "prefix"), ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=", ["MESA_GL_VERSION_OVERRIDE"] = "2.1",
        };
        Process? app = null;
        try
        {
            var boot = Run(wine!, ["wineboot", "-i"], env);
            Skip.If(boot.Exit != 0, $"Windows archive test skipped: Wine could not make a prefix ({boot.Output.Trim()})");
            var downloads = Directory.CreateDirectory(Path.Combine(root, "prefix", "drive_c", "用户 文件", "下载")).FullName;
            System.IO.Compression.ZipFile.ExtractToDirectory(archive, downloads);
            var data = Path.Combine(root, "prefix", "drive_c", "数据");
            app = Start(wine!, ["Zorvik.exe", "--data-dir", @"C:\数据"], env, Path.Combine(downloads, "Zorvik"));
            var box = WaitFor(() => Xdotool(display, "search", "--name", "The window cannot open").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), 90, app, "no message box");
            var log = File.ReadAllLines(Path.Combine(data, "logs", "literacy.log"));
            Assert.Contains("The window cannot open (OldOpenGL)", Assert.Single(log, l => l.Contains("[error]", StringComparison.Ordinal)));
            // its one button, OK, sits in the middle of the bottom
            var (w, h) = Geometry(display, box);
            Xdotool(display, "mousemove", "--window", box, (w / 2).ToString(), (h - 22).ToString());
            Xdotool(display, "click", "1");
            Assert.True(app.WaitForExit(30_000), "the app did not end once the message was closed");
            Assert.Equal(Program.NoWindowExit, app.ExitCode);
        }
        finally
        {
            if (app != null && !app.HasExited) { app.Kill(); app.WaitForExit(10_000); }
            app?.Dispose();
            if (Which("wineserver") is { } server) Run(server, ["-k"], env);
            TempFolder.Delete(root);
        }
    }
}
