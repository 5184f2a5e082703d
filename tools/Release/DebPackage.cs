using System.Diagnostics;

namespace Literacy.Release;

/// <summary>
/// The Linux package: the unpacked-archive folder under /opt/zorvik-literacy, a command in
/// /usr/bin (a link to the launcher, which finds its folder through it), and the menu entry and
/// icon in /usr/share, where the desktop's own triggers pick them up. Built with dpkg-deb.
/// </summary>
public static class DebPackage
{
    public const string Name = "zorvik-literacy";
    public const string Prefix = "/opt/zorvik-literacy";

    /// <summary>
    /// The package's maintainer: the project itself, not a person, at a domain reserved for such
    /// examples, so no mail can reach a stranger; lintian takes it as a well-formed contact.
    /// </summary>
    public const string Maintainer = "Zorvik Literacy Project <zorvik-literacy@example.org>";

    public static string FileName(string version) => $"{Name}_{version}_amd64.deb";

    /// <summary>The control file. raylib opens libGL and X11 at run time, so they are named here, not found by dpkg-shlibdeps.</summary>
    public static string Control(string version, long installedKiB) =>
        $"""
        Package: {Name}
        Version: {version}
        Architecture: amd64
        Maintainer: {Maintainer}
        Installed-Size: {installedKiB}
        Depends: libc6 (>= 2.35), libgl1, libx11-6
        Recommends: libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2t64 | libasound2 | libpulse0
        Section: education
        Priority: optional
        Description: Zorvik 识字 - Chinese characters for children of 4 to 7
         A desktop app that teaches young children to recognise, read and write
         Chinese characters, with spoken clips, stroke demonstrations and games.
         Progress is kept in each user's home folder and stays when the package
         is removed.

        """.Replace("\r\n", "\n");

    /// <summary>The menu entry: the template with the installed launcher's path.</summary>
    public static string DesktopEntry(string template) =>
        string.Join("\n", template.Replace("\r\n", "\n").TrimEnd('\n').Split('\n')
            .Select(l => l.StartsWith("Exec=", StringComparison.Ordinal) ? $"Exec={Prefix}/zorvik-literacy" : l)) + "\n";

    /// <summary>Lays the package root out from the unpacked-archive folder and builds the .deb.</summary>
    public static void Build(string root, string folder, string work, string deb, string version)
    {
        var top = Path.Combine(work, "deb");
        if (Directory.Exists(top)) Directory.Delete(top, true);
        var opt = Path.Combine(top, Prefix.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(opt)!);
        CopyTree(folder, opt);
        var bin = Directory.CreateDirectory(Path.Combine(top, "usr", "bin")).FullName;
        File.CreateSymbolicLink(Path.Combine(bin, Name), $"{Prefix}/zorvik-literacy");
        var apps = Directory.CreateDirectory(Path.Combine(top, "usr", "share", "applications")).FullName;
        File.WriteAllText(Path.Combine(apps, Name + ".desktop"), DesktopEntry(File.ReadAllText(Path.Combine(root, "tools", "packaging", "zorvik-literacy.desktop"))));
        var icons = Directory.CreateDirectory(Path.Combine(top, "usr", "share", "icons", "hicolor", "256x256", "apps")).FullName;
        File.Copy(Path.Combine(root, Icons.WindowIcon), Path.Combine(icons, Name + ".png"));
        var kib = Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);
        var control = Directory.CreateDirectory(Path.Combine(top, "DEBIAN")).FullName;
        File.WriteAllText(Path.Combine(control, "control"), Control(version, kib));
        if (File.Exists(deb)) File.Delete(deb);
        var psi = new ProcessStartInfo("dpkg-deb") { UseShellExecute = false };
        foreach (var a in new[] { "--root-owner-group", "-Zxz", "--build", top, deb }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start dpkg-deb");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dpkg-deb failed (exit {p.ExitCode})");
        Directory.Delete(top, true);
    }

    public static bool CanBuild() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "dpkg-deb")));

    /// <summary>Copies a folder, keeping each file's mode (the programs stay executable).</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
