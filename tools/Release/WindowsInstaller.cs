/*
 * Turns a finished program folder into a setup program by generating an NSIS include file and
 * running makensis on it. The packager asks CanBuild first and skips the installer when it is
 * false; otherwise Build writes the macros from FileLists into the work folder and passes them to
 * the compiler with the packaging script. The folder must be complete by then, since the lists
 * name exactly the files present at that moment.
 */
using System.Diagnostics;
using System.Text;

namespace Literacy.Release;

/// <summary>The Windows installer, made with NSIS's makensis from the same folder the zip holds.</summary>
public static class WindowsInstaller
{
    public static string FileName(string version) => $"zorvik-literacy-{version}-windows-x64-setup.exe";

    public static bool CanBuild() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "makensis")));

    /// <summary>
    /// The install and uninstall lists of folder's files, as NSIS macros: the uninstaller deletes
    /// each file it installed and then each emptied folder, deepest first, and nothing else.
    /// </summary>
    public static string FileLists(string folder)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('/', '\\')).Order(StringComparer.Ordinal).ToList();
        var dirs = Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Select(d => Path.GetRelativePath(folder, d).Replace('/', '\\')).ToList();
        // These characters could end a quoted NSIS string or start a variable, so such a name
        // stops the build instead of changing the script.
        foreach (var name in files.Concat(dirs))
            if (name.IndexOfAny(['"', '$', '`', '\'']) >= 0) throw new InvalidDataException($"'{name}' cannot be named in the installer script");
        var b = new StringBuilder("!macro InstallFiles\n");
        // File puts its files in the current SetOutPath folder, hence one group per folder;
        // top-level files have the key "" and go straight into $INSTDIR.
        foreach (var group in files.GroupBy(f => Path.GetDirectoryName(f.Replace('\\', '/'))?.Replace('/', '\\') ?? "").OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            b.Append($"  SetOutPath \"$INSTDIR{(group.Key.Length > 0 ? "\\" + group.Key : "")}\"\n");
            foreach (var f in group) b.Append($"  File \"${{SOURCE}}\\{f}\"\n");
        }
        b.Append("  SetOutPath \"$INSTDIR\"\n!macroend\n!macro UninstallFiles\n");
        foreach (var f in files) b.Append($"  Delete \"$INSTDIR\\{f}\"\n");
        // RMDir without /r removes only empty folders, so a\b\c (two backslashes) must come before
        // a\b and then a.
        foreach (var d in dirs.OrderByDescending(d => d.Count(c => c == '\\')).ThenByDescending(d => d, StringComparer.Ordinal)) b.Append($"  RMDir \"$INSTDIR\\{d}\"\n");
        b.Append("!macroend\n");
        return b.ToString();
    }

    public static void Build(string root, string folder, string work, string exe, string version)
    {
        var lists = Path.Combine(work, "files.nsh");
        File.WriteAllText(lists, FileLists(folder));
        var kib = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1024;
        var parts = version.Split('.').Select(p => int.TryParse(p, out var n) ? n : 0).Concat([0, 0, 0, 0]).Take(4);
        if (File.Exists(exe)) File.Delete(exe);
        var psi = new ProcessStartInfo("makensis") { UseShellExecute = false };
        // makensis handles its arguments in order, so the defines and macros must precede the
        // script.
        foreach (var a in new[] { "-V2", "-INPUTCHARSET", "UTF8", $"-DVERSION={version}", $"-DVERSION4={string.Join('.', parts)}", $"-DSOURCE={folder}",
                                  $"-DICON={Path.Combine(root, Icons.Ico)}", $"-DOUTFILE={exe}", $"-DSIZE_KB={kib}",
                                  $"-X!include \"{lists}\"", Path.Combine(root, "tools", "packaging", "zorvik.nsi") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start makensis");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"makensis failed (exit {p.ExitCode})");
    }
}
