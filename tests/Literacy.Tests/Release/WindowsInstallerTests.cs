using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Literacy.Release;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The Windows installer built by the release tool (where makensis was there): a 64-bit program whose
/// version resource names the app, and which under Wine installs for a user whose profile is named
/// in Chinese, puts the shortcuts in the Start menu and on the desktop and the entry in Apps &amp;
/// features, starts the app from the shortcut, and uninstalls only what it installed, leaving progress in place.
/// </summary>
[Collection(WindowLane.One)]
public partial class WindowsInstallerTests
{
    private static string BuiltInstaller()
    {
        var setup = Path.Combine(RepoRoot(), "artifacts", "release", WindowsInstaller.FileName(AppVersion.Text));
        Skip.IfNot(File.Exists(setup), $"installer test skipped: {setup} was not built (dotnet run --project tools/Release -- archives win-x64, with Debian's nsis installed)");
        return setup;
    }

    [SkippableFact]
    public void The_installer_is_a_64_bit_windows_program_whose_version_resource_names_the_app()
    {
        var bytes = File.ReadAllBytes(BuiltInstaller());
        Assert.True(bytes.Length > 30 << 20, $"the installer holds {bytes.Length >> 20} MiB: too little for the app and its runtime");
        var pe = PeVersionResource.Read(bytes);
        // the app is 64-bit only; a 64-bit installer is also what a Wine without its 32-bit part runs
        Assert.Equal(PeVersionResource.Amd64, pe.Machine);
        foreach (var (key, value) in new[] { ("ProductName", "Zorvik 识字"), ("CompanyName", "Zorvik"), ("FileDescription", "Zorvik 识字 installer"), ("ProductVersion", AppVersion.Text) })
            Assert.Equal((key, value), (key, pe.Strings.GetValueOrDefault(key)));
    }

    [SkippableFact]
    public void Under_wine_it_installs_for_a_user_named_in_Chinese_starts_from_its_shortcut_and_uninstalls_only_what_it_installed()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "installer test skipped: it runs under Wine on Linux x64");
        var setup = BuiltInstaller();
        var wine = Which("wine");
        Skip.If(wine == null, "installer test skipped: Wine is not installed (apt-get install wine)");
        var display = VisualHarness.RequireDisplay();
        var root = TempFolder.Make("setup");
        var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        // Wine names the profile after the user: C:\users\家长 小明, as on the computer of a user with a Chinese name
        const string userName = "家长 小明";
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display, ["HOME"] = home, ["USER"] = userName, ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8",
            ["WINEPREFIX"] = Path.Combine(root, "prefix"), ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=",
        };
        var drive = Path.Combine(root, "prefix", "drive_c");
        string Unix(string windowsPath) => Path.Combine(drive, windowsPath[3..].Replace('\\', '/'));
        try
        {
            var boot = Run(wine!, ["wineboot", "-i"], env);
            Skip.If(boot.Exit != 0, $"installer test skipped: Wine could not make a prefix ({boot.Output.Trim()})");
            var user = Path.Combine(drive, "users", userName);
            Skip.IfNot(Directory.Exists(user), $"installer test skipped: this Wine does not name the profile after $USER (no {user})");
            var install = Run(wine!, [setup, "/S"], env);
            Assert.True(install.Exit == 0, install.Output);
            var programs = $@"C:\users\{userName}\AppData\Local\Programs\Zorvik";
            var folder = Unix(programs);
            foreach (var f in new[] { "Zorvik.exe", "Zorvik.dll", "Uninstall.exe", "coreclr.dll", "raylib.dll", @"Resources\Fonts\LXGWWenKai-Regular.ttf", @"Data\hanzi-writer-data\四.json" })
                Assert.True(File.Exists(Path.Combine(folder, f.Replace('\\', '/'))), $"the install lacks {f}");
            // nothing written where only an administrator may write
            Assert.False(Directory.Exists(Path.Combine(drive, "Program Files", "Zorvik")));
            // a silent install takes the ticked-by-default desktop shortcut too (Wine's desktop is the home folder)
            Assert.True(File.Exists(Path.Combine(home, "Zorvik 识字.lnk")), "no desktop shortcut");

            // Apps & features reads the uninstall key: its name, publisher and the command that uninstalls quietly
            var entry = UninstallEntry(File.ReadAllText(Path.Combine(root, "prefix", "user.reg")));
            Assert.Equal("Zorvik 识字", entry["DisplayName"]);
            Assert.Equal(AppVersion.Text, entry["DisplayVersion"]);
            Assert.Equal("Zorvik", entry["Publisher"]);
            Assert.Equal(programs, entry["InstallLocation"]);
            Assert.Equal($"\"{programs}\\Uninstall.exe\" /S", entry["QuietUninstallString"]);

            // the Start-menu shortcut names the installed program, and the program it names starts
            var shortcut = Path.Combine(user, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Zorvik 识字.lnk");
            Assert.True(File.Exists(shortcut), "no Start-menu shortcut");
            var target = ShellLink.Target(File.ReadAllBytes(shortcut));
            Assert.Equal(programs + @"\Zorvik.exe", target);
            var log = Path.Combine(user, "AppData", "Local", "zorvik-literacy", "logs", "literacy.log");
            using (var app = Start(wine!, [target], env))
            {
                try
                {
                    WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene 'StartScene' loading") ? "" : null, 90, app, "the app started from the shortcut never opened its first scene");
                    Assert.Contains($@"Starting; data folder C:\users\{userName}\AppData\Local\zorvik-literacy", File.ReadAllText(log));
                }
                finally
                {
                    if (!app.HasExited) { app.Kill(); app.WaitForExit(10_000); }
                }
            }
            Run("wineserver", ["-k"], env);

            // a file of the family's own in the program's folder, and the progress in the data folder
            File.WriteAllText(Path.Combine(folder, "我的笔记.txt"), "mine");
            var progress = Path.Combine(user, "AppData", "Local", "zorvik-literacy");
            File.WriteAllText(Path.Combine(progress, "settings.json"), "{}");
            // as Apps & features runs it: the uninstaller copies itself out of the folder and runs that copy, which wineserver -w waits for
            var quiet = entry["QuietUninstallString"];
            var uninstall = Run(wine!, [quiet[1..quiet.IndexOf('"', 1)], "/S"], env);
            Assert.True(uninstall.Exit == 0, uninstall.Output);
            Assert.Equal(0, Run("wineserver", ["-w"], env).Exit);
            Assert.Equal(["我的笔记.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
            Assert.False(File.Exists(shortcut), "the Start-menu shortcut stayed");
            Assert.False(Directory.EnumerateFiles(home, "*.lnk").Any(), "the desktop shortcut stayed");
            Assert.DoesNotContain("ZorvikLiteracy]", File.ReadAllText(Path.Combine(root, "prefix", "user.reg")));
            Assert.True(File.Exists(Path.Combine(progress, "settings.json")), "uninstalling took the progress");
            Assert.True(File.Exists(log), "uninstalling took the log");
        }
        finally
        {
            Run("wineserver", ["-k"], env);
            TempFolder.Delete(root);
        }
    }

    /// <summary>The values of the app's uninstall key in a Wine registry file (user.reg), \x escapes decoded.</summary>
    private static Dictionary<string, string> UninstallEntry(string registry)
    {
        const string key = @"[Software\\Microsoft\\Windows\\CurrentVersion\\Uninstall\\ZorvikLiteracy]";
        var at = registry.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, "no Apps & features entry (uninstall key) in the user's registry");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in registry[at..].Split('\n').Skip(1).TakeWhile(l => l.Length > 0 && l[0] != '['))
        {
            var m = RegistryString().Match(line.TrimEnd('\r'));
            if (m.Success) values[m.Groups[1].Value] = RegistryEscape().Replace(m.Groups[2].Value, e =>
                e.Value[1] == 'x' ? ((char)Convert.ToInt32(e.Value[2..], 16)).ToString() : e.Value[1..]);
        }
        return values;
    }

    [GeneratedRegex(@"^""([^""]+)""=""(.*)""$")]
    private static partial Regex RegistryString();

    [GeneratedRegex(@"\\x[0-9a-fA-F]{1,4}|\\.")]
    private static partial Regex RegistryEscape();
}
