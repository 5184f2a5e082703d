/*
 * Runs the real launcher script in a temporary folder laid out like the archive, with a small
 * shell script in place of the app that echoes its own path and arguments. One test reaches the
 * launcher through symbolic links, the other lets it write a menu entry and starts what that entry
 * names. DesktopExec turns the entry's Exec value back into arguments and throws on anything a
 * desktop could read differently, so a badly quoted folder name fails the test. Each test makes
 * its own root with Unpacked and deletes it at the end.
 */
using System.Runtime.InteropServices;
using System.Text;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The Linux launcher script and the menu entry it writes, run from a folder laid out as the
/// archive lays it, with a stand-in program that reports how it was started. Needs no archive.
/// </summary>
public class LauncherTests
{
    /// <summary>
    /// Brackets around each argument show where it begins and ends: "two words" passed as one
    /// argument prints as [two words], split in two it would print as [two] [words].
    /// </summary>
    private const string StandIn = "#!/bin/sh\nprintf 'started %s' \"$0\"; for a in \"$@\"; do printf ' [%s]' \"$a\"; done\n";

    /// <summary>An unpacked folder (launcher, template, icon, stand-in app) under a fresh temporary folder.</summary>
    private static (string Root, string Folder) Unpacked(string folderName)
    {
        // The caller owns this root and has to delete it; folder lies inside it.
        var root = TempFolder.Make("launcher");
        var folder = Path.Combine(root, folderName);
        Directory.CreateDirectory(Path.Combine(folder, "app"));
        var packaging = Path.Combine(RepoRoot(), "tools", "packaging");
        File.Copy(Path.Combine(packaging, "zorvik-literacy"), Path.Combine(folder, "zorvik-literacy"));
        File.Copy(Path.Combine(packaging, "zorvik-literacy.desktop"), Path.Combine(folder, "app", "zorvik-literacy.desktop.in"));
        // The tests look only at whether the icon arrives, so the first four bytes of a PNG are
        // enough.
        File.WriteAllBytes(Path.Combine(folder, "zorvik-literacy.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        File.WriteAllText(Path.Combine(folder, "app", "Literacy"), StandIn);
        // C# has no octal literals, so the mode is parsed from text: 755 in base 8 is 493.
        var exe = (UnixFileMode)Convert.ToInt32("755", 8);
        if (!OperatingSystem.IsWindows())
            foreach (var program in new[] { "zorvik-literacy", "app/Literacy" }) File.SetUnixFileMode(Path.Combine(folder, program), exe);
        return (root, folder);
    }

    /// <summary>
    /// HOME and XDG_DATA_HOME lie under the temporary root, so --install-menu writes there and not
    /// into the menu of whoever runs the tests.
    /// </summary>
    private static Dictionary<string, string> Env(string root) => new()
    {
        ["HOME"] = Path.Combine(root, "home"), ["PATH"] = "/usr/bin:/bin", ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
    };

    [SkippableTheory]
    [InlineData("bin/zorvik", false)]            // a link with an absolute target, in a folder on PATH
    [InlineData("other/deeper/zorvik", true)]    // a link with a relative target, from another folder
    [InlineData("bin/second", true)]             // a link to a link
    public void The_launcher_starts_the_app_beside_it_when_reached_through_a_symlink(string link, bool relative)
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux), "launcher test skipped: not Linux");
        var (root, folder) = Unpacked("zorvik-literacy-1.0");
        try
        {
            var launcher = Path.Combine(folder, "zorvik-literacy");
            var linkPath = Path.Combine(root, link);
            var linkFolder = Directory.CreateDirectory(Path.GetDirectoryName(linkPath)!).FullName;
            var target = launcher;
            // Here the chain is second to first to launcher. Both links share a folder, so the
            // relative target of second is just "first".
            if (link.EndsWith("second", StringComparison.Ordinal))
            {
                target = Path.Combine(linkFolder, "first");
                File.CreateSymbolicLink(target, launcher);
            }
            File.CreateSymbolicLink(linkPath, relative ? Path.GetRelativePath(linkFolder, target) : target);
            // The working folder is neither the link's nor the app's, so a launcher that looked in
            // the current folder would fail.
            var run = Run(linkPath, ["--version", "two words"], Env(root), folder: Path.GetTempPath());
            // The path printed is the real folder's, not the link's, which shows that the launcher
            // followed the link before looking for the app.
            Assert.Equal((0, $"started {Path.Combine(folder, "app", "Literacy")} [--version] [two words]"), (run.Exit, run.Output));
        }
        finally { TempFolder.Delete(root); }
    }

    /// <summary>
    /// The names carry characters with a meaning in some layer the entry passes through: percent
    /// signs for field codes, quotes, dollars and backticks for quoting, backslashes and tabs for
    /// string escapes.
    /// </summary>
    [SkippableTheory]
    [InlineData("zorvik-literacy-1.0")]
    [InlineData("100% 识字")]
    [InlineData("%f and %U")]
    [InlineData("下载 的 \"quoted\" folder")]
    [InlineData("cost $HOME `id` ;x")]
    [InlineData(@"back\slash\\two")]
    [InlineData("tab\there")]
    public void The_menu_entry_starts_the_launcher_of_its_folder_whatever_the_folder_is_called(string folderName)
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux), "launcher test skipped: not Linux");
        var (root, folder) = Unpacked(folderName);
        try
        {
            var env = Env(root);
            var install = Run(Path.Combine(folder, "zorvik-literacy"), ["--install-menu"], env);
            Assert.True(install.Exit == 0, install.Output);
            var entryFile = Path.Combine(root, "data", "applications", "zorvik-literacy.desktop");
            var entry = File.ReadAllLines(entryFile, Encoding.UTF8);
            Assert.Equal("[Desktop Entry]", entry[0]);
            Assert.True(File.Exists(Path.Combine(root, "data", "icons", "hicolor", "256x256", "apps", "zorvik-literacy.png")), "no icon");
            var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
            var argv = DesktopExec.Parse(exec["Exec=".Length..]);
            // One argument equal to the path means that no space split it and nothing in it was
            // expanded.
            Assert.Equal([Path.Combine(folder, "zorvik-literacy")], argv);
            // started as a menu would start it: the app of this folder runs
            var run = Run(argv[0], argv[1..], env, folder: root);
            Assert.Equal((0, $"started {Path.Combine(folder, "app", "Literacy")}"), (run.Exit, run.Output));

            Assert.Equal(0, Run(Path.Combine(folder, "zorvik-literacy"), ["--remove-menu"], env).Exit);
            Assert.False(File.Exists(entryFile), "--remove-menu left the entry");
        }
        finally { TempFolder.Delete(root); }
    }
}

/// <summary>
/// Reads an Exec value as a desktop environment does: the string escapes of the file (\\ \s \n
/// \t \r), then words and double-quoted arguments (in which \" \` \$ \\ stand for the character),
/// then %% for a literal percent. Any other field code is refused: the entry takes no files.
/// </summary>
internal static class DesktopExec
{
    /// <summary>
    /// Works in two passes whose order matters: string escapes over the whole value first, quoting
    /// second. A backslash in a folder name is therefore written as four; the first pass leaves
    /// two, and the second, inside quotes, leaves one. An empty value gives no arguments.
    /// </summary>
    public static string[] Parse(string value)
    {
        var unescaped = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\') { unescaped.Append(value[i]); continue; }
            // Steps on to the escaped character, which the switch below then translates or
            // refuses.
            if (++i == value.Length) throw new FormatException("a lone backslash ends the value");
            unescaped.Append(value[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new FormatException($"\\{c} is no string escape") });
        }
        var s = unescaped.ToString();
        var args = new List<string>();
        var j = 0;
        // Each turn skips one space or reads one whole argument, and leaves j just behind what it
        // consumed.
        while (j < s.Length)
        {
            if (s[j] == ' ') { j++; continue; }
            var arg = new StringBuilder();
            if (s[j] == '"')
            {
                // The loop has no end condition: it leaves at the closing quote, stepping past it,
                // or throws when the text runs out. Two quotes with nothing between them give an
                // empty argument.
                for (j++; ; j++)
                {
                    if (j >= s.Length) throw new FormatException("an unclosed quote");
                    if (s[j] == '"') { j++; break; }
                    if (s[j] == '\\')
                    {
                        // Checks the next character before stepping on to it, so that the append
                        // below takes the escaped character and not the backslash.
                        if (j + 1 >= s.Length || "\"`$\\".IndexOf(s[j + 1]) < 0) throw new FormatException("a backslash inside quotes escapes nothing");
                        j++;
                    }
                    else if ("`$".Contains(s[j])) throw new FormatException($"an unescaped {s[j]} inside quotes");
                    arg.Append(s[j]);
                }
                // Only a space or the end may follow a closing quote: "a"b is refused, not joined
                // to ab.
                if (j < s.Length && s[j] != ' ') throw new FormatException("a quoted argument runs into the next");
            }
            else
            {
                for (; j < s.Length && s[j] != ' '; j++)
                {
                    // A quote in the middle of an unquoted word is refused here as well, as in
                    // a"b.
                    if ("\"'\\><~|&;$*?#()`\t\n".Contains(s[j])) throw new FormatException($"a reserved character {s[j]} outside quotes");
                    arg.Append(s[j]);
                }
            }
            // Percent signs are read after unquoting, so they count inside quoted arguments too.
            args.Add(Percent(arg.ToString()));
        }
        return args.ToArray();
    }

    /// <summary>
    /// Reads pairs from the left: 100%% becomes 100%, and %%f becomes a literal %f, because the
    /// pair is used up before the f. A single % throws, also at the end of the argument, where the
    /// message shows a space for the missing letter.
    /// </summary>
    private static string Percent(string arg)
    {
        var b = new StringBuilder();
        for (var i = 0; i < arg.Length; i++)
        {
            if (arg[i] != '%') { b.Append(arg[i]); continue; }
            if (i + 1 < arg.Length && arg[i + 1] == '%') { b.Append('%'); i++; continue; }
            throw new FormatException($"a field code %{(i + 1 < arg.Length ? arg[i + 1] : ' ')} in an entry that takes no files");
        }
        return b.ToString();
    }
}
