/*
 * Checks the Debian package from its menu entry to its removal. The menu entry test works on the
 * template alone, while the other two get the built package from BuiltPackage, which skips them
 * where it is missing. They read the package's metadata and file list, then unpack it, start it,
 * and install and purge it inside a temporary root. Exec lines are taken apart by DesktopExec, so
 * they are judged by the arguments a desktop would pass.
 */
using System.Runtime.InteropServices;
using Literacy.Release;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The Linux package as dpkg sees it and as it lands on a disk: read with dpkg-deb, unpacked into a
/// fresh root with dpkg -x, and installed into a fresh root's package database with dpkg --root.
/// Runs only where the package was built (dotnet run --project tools/Release -- deb).
/// </summary>
public class DebPackageTests
{
    /// <summary>
    /// Skip throws, so a path comes back only when every condition holds. Callers need
    /// SkippableFact, since under a plain Fact the same exception counts as a failure.
    /// </summary>
    private static string BuiltPackage()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "package test skipped: not Linux x64");
        Skip.If(Which("dpkg-deb") == null, "package test skipped: dpkg-deb is not installed");
        var deb = Path.Combine(RepoRoot(), "artifacts", "release", DebPackage.FileName(AppVersion.Text));
        Skip.IfNot(File.Exists(deb), $"package test skipped: {deb} was not built (dotnet run --project tools/Release -- deb)");
        return deb;
    }

    [Fact]
    public void The_menu_entry_names_the_installed_launcher_and_keeps_the_rest_of_the_template()
    {
        var template = File.ReadAllText(Path.Combine(RepoRoot(), "tools", "packaging", "zorvik-literacy.desktop"));
        var entry = DebPackage.DesktopEntry(template).Split('\n');
        // Cuts off the five characters of "Exec=" and parses the rest; Single also demands that
        // there is just one such line.
        Assert.Equal(["/opt/zorvik-literacy/zorvik-literacy"], DesktopExec.Parse(Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]));
        // Counting the non-empty lines shows that none was added or lost, whatever blank lines end
        // the text.
        Assert.Equal(template.Split('\n').Count(l => l.Length > 0), entry.Count(l => l.Length > 0));
    }

    [SkippableFact]
    public void Dpkg_reads_the_package_as_one_for_amd64_that_puts_the_app_under_opt_and_its_menu_entry_in_usr_share()
    {
        var deb = BuiltPackage();
        var info = Run("dpkg-deb", ["--info", deb], null);
        Assert.True(info.Exit == 0, info.Output);
        // dpkg-deb indents each field by a space. That space and the line end pin the whole field,
        // so a longer version number would not match.
        foreach (var field in new[] { "Package: zorvik-literacy", $"Version: {AppVersion.Text}", "Architecture: amd64", "Depends: libc6 (>= 2.35), libgl1, libx11-6" })
            Assert.Contains(" " + field + "\n", info.Output);
        var contents = Run("dpkg-deb", ["--contents", deb], null);
        Assert.Equal(0, contents.Exit);
        var lines = contents.Output.Split('\n');
        // A listing line starts with the mode and ends with the path, or for a link with the path,
        // an arrow and its target. The library's mode is given only as far as "-rw", which leaves
        // its remaining bits open.
        foreach (var (path, mode) in new[] { ("./opt/zorvik-literacy/zorvik-literacy", "-rwxr-xr-x"), ("./opt/zorvik-literacy/app/Literacy", "-rwxr-xr-x"),
                                              ("./opt/zorvik-literacy/app/libraylib.so", "-rw"), ("./usr/share/applications/zorvik-literacy.desktop", "-rw-r--r--"),
                                              ("./usr/share/icons/hicolor/256x256/apps/zorvik-literacy.png", "-rw-r--r--"), ("./usr/bin/zorvik-literacy -> /opt/zorvik-literacy/zorvik-literacy", "lrwxrwxrwx") })
            Assert.True(lines.Any(l => l.StartsWith(mode, StringComparison.Ordinal) && l.Contains(" root/root ") && l.EndsWith(" " + path, StringComparison.Ordinal)), $"the package lacks {path} ({mode}, root/root)");
        // nothing outside the app's folder, its command and its menu entry and icon
        Assert.All(lines.Where(l => l.Length > 0 && !l.StartsWith('d')), l =>
            Assert.Matches(@" \./(opt/zorvik-literacy/|usr/bin/zorvik-literacy |usr/share/(applications|icons)/)", l));
    }

    [SkippableFact]
    public void The_unpacked_package_starts_from_its_command_and_menu_entry_and_installs_into_a_fresh_root()
    {
        var deb = BuiltPackage();
        var root = TempFolder.Make("deb");
        try
        {
            var files = Path.Combine(root, "files");
            // dpkg -x only unpacks the files; it records nothing in a package database.
            var unpack = Run("dpkg", ["-x", deb, files], null);
            Assert.True(unpack.Exit == 0, unpack.Output);
            var env = new Dictionary<string, string> { ["HOME"] = Path.Combine(root, "home"), ["PATH"] = "/usr/bin:/bin" };
            // the command in usr/bin is a link; the launcher behind it finds the app through it
            var command = Path.Combine(files, "usr", "bin", "zorvik-literacy");
            // The packaged link points to /opt on the machine itself, outside the unpacked tree.
            // Two levels up from files/usr/bin is files, so the relative link reaches the unpacked
            // launcher instead.
            File.Delete(command);
            File.CreateSymbolicLink(command, "../../opt/zorvik-literacy/zorvik-literacy");
            var version = Run(command, ["--version"], env);
            Assert.Equal((0, $"Zorvik 识字 {AppVersion.Text}"), (version.Exit, version.Output.Trim()));
            var entry = File.ReadAllLines(Path.Combine(files, "usr", "share", "applications", "zorvik-literacy.desktop"));
            var argv = DesktopExec.Parse(Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]);
            // argv[0] is an absolute path, so it is appended as text: Path.Combine would drop the
            // folder in front of it.
            Assert.True(File.Exists(files + argv[0]), $"the menu entry starts {argv[0]}, which the package does not hold");
            Assert.Contains("Icon=zorvik-literacy", entry);

            // into a root of its own: dpkg records it and lists its files, and removing it leaves nothing behind
            var target = Path.Combine(root, "target");
            // dpkg expects a database in the root it works on, so an empty one is laid out by
            // hand: two folders and a status file that lists no package.
            Directory.CreateDirectory(Path.Combine(target, "var", "lib", "dpkg", "updates"));
            Directory.CreateDirectory(Path.Combine(target, "var", "lib", "dpkg", "info"));
            File.WriteAllText(Path.Combine(target, "var", "lib", "dpkg", "status"), "");
            // The fresh root holds none of the packages this one depends on, hence
            // --force-depends. Package scripts run without a chroot into the target, and the log
            // goes nowhere, so the machine's own dpkg log stays untouched.
            string[] asRoot = ["--root=" + target, "--force-depends", "--force-script-chrootless", "--log=/dev/null"];
            var install = Run("dpkg", [.. asRoot, "-i", deb], null);
            Assert.True(install.Exit == 0, install.Output);
            Assert.Contains("Status: install ok installed", File.ReadAllText(Path.Combine(target, "var", "lib", "dpkg", "status")));
            Assert.True(File.Exists(Path.Combine(target, "opt", "zorvik-literacy", "app", "Literacy")));
            // Purging also drops configuration files, which a plain remove would keep.
            var remove = Run("dpkg", [.. asRoot, "--purge", "zorvik-literacy"], null);
            Assert.True(remove.Exit == 0, remove.Output);
            Assert.False(Directory.Exists(Path.Combine(target, "opt", "zorvik-literacy")), "removing the package left its folder");
            Assert.False(File.Exists(Path.Combine(target, "usr", "share", "applications", "zorvik-literacy.desktop")));
        }
        finally { TempFolder.Delete(root); }
    }
}
