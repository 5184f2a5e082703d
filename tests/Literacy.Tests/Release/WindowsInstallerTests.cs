using System.Runtime.InteropServices;
using System.Text;
using Literacy.Release;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The Windows installer built by the release tool (where makensis was there): a program whose
/// version resource names the app, and which under Wine installs per user, puts the shortcut in
/// the Start menu and the entry in Apps &amp; features, and uninstalls leaving progress in place.
/// </summary>
[Collection(WindowLane.One)]
public class WindowsInstallerTests
{
    private static string BuiltInstaller()
    {
        var setup = Path.Combine(RepoRoot(), "artifacts", "release", WindowsInstaller.FileName(AppVersion.Text));
        Skip.IfNot(File.Exists(setup), $"installer test skipped: {setup} was not built (dotnet run --project tools/Release -- archives win-x64, with Debian's nsis installed)");
        return setup;
    }

    [SkippableFact]
    public void The_installer_is_a_windows_program_whose_version_resource_names_the_app()
    {
        var bytes = File.ReadAllBytes(BuiltInstaller());
        Assert.Equal("MZ"u8.ToArray(), bytes[..2]);
        Assert.True(bytes.Length > 30 << 20, $"the installer holds {bytes.Length >> 20} MiB: too little for the app and its runtime");
        // the version block's strings are UTF-16: key, then value
        foreach (var (key, value) in new[] { ("ProductName", "Zorvik 识字"), ("CompanyName", "Zorvik"), ("FileDescription", "Zorvik 识字 installer"), ("ProductVersion", AppVersion.Text) })
        {
            var keyAt = bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(key + "\0"));
            Assert.True(keyAt > 0, $"no {key} in the version resource");
            var valueAt = bytes.AsSpan(keyAt).IndexOf(Encoding.Unicode.GetBytes(value + "\0"));
            Assert.True(valueAt is > 0 and < 64, $"{key} is not '{value}'");
        }
    }

    [SkippableFact]
    public void Under_wine_it_installs_for_the_user_with_a_start_menu_shortcut_and_uninstalls_keeping_progress()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "installer test skipped: it runs under Wine on Linux x64");
        var setup = BuiltInstaller();
        var wine = Which("wine");
        Skip.If(wine == null, "installer test skipped: Wine is not installed (apt-get install wine)");
        // NSIS makes a 32-bit program, which a Wine without its 32-bit part starts and ends at once
        Skip.IfNot(Directory.Exists("/usr/lib/i386-linux-gnu/wine") || Directory.Exists("/usr/lib/wine/i386-windows"),
            "installer test skipped: Wine has no 32-bit part here (Debian's wine32:i386), and the installer is a 32-bit program");
        var display = VisualHarness.RequireDisplay();
        var root = TempFolder.Make("setup");
        var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display, ["HOME"] = home, ["USER"] = "family", ["PATH"] = "/usr/bin:/bin", ["LANG"] = "C.UTF-8",
            ["WINEPREFIX"] = Path.Combine(root, "prefix"), ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=",
        };
        try
        {
            var boot = Run(wine!, ["wineboot", "-i"], env);
            Skip.If(boot.Exit != 0, $"installer test skipped: Wine could not make a prefix ({boot.Output.Trim()})");
            var user = Path.Combine(root, "prefix", "drive_c", "users", "family");
            var install = Run(wine!, [setup, "/S"], env);
            Assert.True(install.Exit == 0, install.Output);
            var folder = Path.Combine(user, "AppData", "Local", "Programs", "Zorvik");
            foreach (var f in new[] { "Zorvik.exe", "Uninstall.exe", "coreclr.dll", "raylib.dll", @"Resources\Fonts\LXGWWenKai-Regular.ttf", @"Data\hanzi-writer-data\四.json" })
                Assert.True(File.Exists(Path.Combine(folder, f.Replace('\\', '/'))), $"the install lacks {f}");
            Assert.True(File.Exists(Path.Combine(user, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Zorvik 识字.lnk")), "no Start-menu shortcut");
            var registry = File.ReadAllText(Path.Combine(root, "prefix", "user.reg"));
            Assert.Contains(@"[Software\\Microsoft\\Windows\\CurrentVersion\\Uninstall\\ZorvikLiteracy]", registry);
            Assert.Contains("\"UninstallString\"=", registry);
            // nothing written where only an administrator may write
            Assert.False(Directory.Exists(Path.Combine(root, "prefix", "drive_c", "Program Files", "Zorvik")));

            var progress = Directory.CreateDirectory(Path.Combine(user, "AppData", "Local", "zorvik-literacy")).FullName;
            File.WriteAllText(Path.Combine(progress, "settings.json"), "{}");
            // _?= runs the uninstaller in place and waits for it, so it keeps only itself
            var uninstall = Run(wine!, [Path.Combine(folder, "Uninstall.exe"), "/S", @"_?=C:\users\family\AppData\Local\Programs\Zorvik"], env);
            Assert.True(uninstall.Exit == 0, uninstall.Output);
            Assert.Equal(["Uninstall.exe"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
            Assert.False(File.Exists(Path.Combine(user, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Zorvik 识字.lnk")));
            Assert.DoesNotContain("ZorvikLiteracy]", File.ReadAllText(Path.Combine(root, "prefix", "user.reg")));
            Assert.True(File.Exists(Path.Combine(progress, "settings.json")), "uninstalling took the progress");
        }
        finally { TempFolder.Delete(root); }
    }
}
