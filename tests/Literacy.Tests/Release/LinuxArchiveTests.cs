using System.Buffers.Binary;
using System.Diagnostics;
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
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Literacy.sln above the test folder");
    }

    [SkippableFact]
    public void The_unpacked_archive_starts_on_its_own_runtime_asks_for_consent_and_keeps_progress_in_the_home_folder()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "release archive test skipped: not Linux x64");
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", $"zorvik-literacy-{AppVersion.Text}-linux-x64.tar.gz");
        Skip.IfNot(File.Exists(archive), $"release archive test skipped: {archive} was not built (dotnet run --project tools/Release -- archives linux-x64)");
        Skip.If(Which("xdotool") == null, "release archive test skipped: xdotool is not installed (it clicks the consent dialog)");
        var display = VisualHarness.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "literacy-archive-" + Guid.NewGuid().ToString("N"));
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        Process? app = null;
        try
        {
            Assert.Equal(0, Run("tar", ["xzf", archive, "-C", root], null).Exit);
            var folder = Path.Combine(root, $"zorvik-literacy-{AppVersion.Text}");
            foreach (var f in new[] { "zorvik-literacy", "zorvik-literacy.desktop", "zorvik-literacy.png", "INSTALL.txt",
                                      "licences/stroke-data-ARPHICPL.TXT", "licences/font-OFL.txt", "licences/font-LXGWWenKai-OFL.txt",
                                      "app/Resources/Fonts/LXGWWenKai-Regular.ttf",
                                      "app/libcoreclr.so", "app/libhostfxr.so", "app/System.Private.CoreLib.dll", "app/libraylib.so",
                                      "app/Resources/Fonts/NotoSansHans-Regular.otf", "app/Resources/Icon/zorvik.png", "app/Data/hanzi-writer-data/四.json" })
                Assert.True(File.Exists(Path.Combine(folder, f)), $"the archive lacks {f}");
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
            var (w, h) = Geometry(display, window);
            var scale = Math.Min(w / 1920f, h / 1080f);
            var (agreeX, agreeY) = ((int)(w / 2f + 220 * scale), (int)(h / 2f + 270 * scale));
            // another test's window may share the display: ours goes on top before it is read or clicked
            Xdotool(display, "windowraise", window);
            if (Which("xwd") != null)
            {
                Thread.Sleep(300);
                var shot = Xwd(display, window);
                Assert.True(IsOrange(shot.Pixel(agreeX, agreeY)), $"no orange 同意 button where the dialog puts it ({shot.Pixel(agreeX, agreeY)})");
            }

            Xdotool(display, "mousemove", "--window", window, agreeX.ToString(), agreeY.ToString());
            Thread.Sleep(300);
            Xdotool(display, "mousedown", "1");
            Thread.Sleep(120);
            Xdotool(display, "mouseup", "1");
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
            Directory.Delete(root, true);
        }
    }

    private static bool IsOrange((byte R, byte G, byte B) c) => c.R > 230 && c.G is > 130 and < 190 && c.B < 110;

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static (int Exit, string Output) Run(string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Xdotool(string display, params string[] args) =>
        Run("xdotool", args, new Dictionary<string, string> { ["DISPLAY"] = display, ["PATH"] = "/usr/bin:/bin" }).Output;

    private static (int W, int H) Geometry(string display, string window)
    {
        var line = Xdotool(display, "getwindowgeometry", window).Split('\n').First(l => l.Contains("Geometry:")).Split(':')[1].Trim();
        var wh = line.Split('x');
        return (int.Parse(wh[0]), int.Parse(wh[1]));
    }

    private static string WaitFor(Func<string?> probe, int seconds, Process app, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var r = probe();
            if (r != null) return r;
            Assert.False(app.HasExited, $"the app exited (status {(app.HasExited ? app.ExitCode : 0)}) before: {failure}");
            Thread.Sleep(200);
        }
        Assert.Fail(failure);
        return "";
    }

    /// <summary>A window's picture through xwd (32-bit ZPixmap, as a 24-bit X server gives it).</summary>
    private static XwdImage Xwd(string display, string window)
    {
        var file = Path.Combine(Path.GetTempPath(), "literacy-xwd-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Run("sh", ["-c", $"xwd -silent -id {window} > '{file}'"], new Dictionary<string, string> { ["DISPLAY"] = display, ["PATH"] = "/usr/bin:/bin" }).Exit);
            return new XwdImage(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private sealed class XwdImage(byte[] data)
    {
        private int Field(int i) => BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i * 4));
        private int HeaderSize => Field(0);
        private int Width => Field(4);
        private int BytesPerLine => Field(12);
        private int ColorCount => Field(19);

        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            Assert.Equal(32, Field(11)); // bits per pixel
            Assert.InRange(x, 0, Width - 1);
            var at = HeaderSize + ColorCount * 12 + y * BytesPerLine + x * 4;
            var v = Field(7) == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            return ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
    }
}
