using System.Diagnostics;

namespace Literacy.Tests;

/// <summary>
/// Where the progress is kept comes from names the app cannot always use as they are: a --data-dir
/// or an XDG_DATA_HOME whose bytes are not UTF-8, a relative XDG_DATA_HOME. Each is run as a
/// separate process from a shell, which alone can hand it such bytes, in a home folder of its own.
/// </summary>
public sealed class DataFolderNameTests : IDisposable
{
    private readonly string _root = TempFolder.Make("data-name");

    public void Dispose() => TempFolder.Delete(_root);

    /// <summary>
    /// Starts the app headless for a few frames with HOME in the test's folder and the working folder
    /// under it; the data folder and XDG_DATA_HOME are printf formats (so "\xff" is that byte).
    /// </summary>
    private (int Exit, string Output) Run(string? dataDirFormat, string? xdgFormat)
    {
        var bin = AppContext.BaseDirectory;
        Directory.CreateDirectory(Path.Combine(_root, "home"));
        Directory.CreateDirectory(Path.Combine(_root, "cwd"));
        const string script = """
            cd "$CWD" || exit 99
            if [ -n "$XDG_FORMAT" ]; then export XDG_DATA_HOME="$(printf "$XDG_FORMAT")"; else unset XDG_DATA_HOME; fi
            if [ -n "$DIR_FORMAT" ]; then set -- "$@" --data-dir "$(printf "$DIR_FORMAT")"; fi
            exec dotnet exec --runtimeconfig "$BIN/Literacy.Tests.runtimeconfig.json" --depsfile "$BIN/Literacy.Tests.deps.json" "$BIN/Literacy.dll" --headless --frames 60 "$@"
            """;
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add("app");
        psi.Environment["BIN"] = bin;
        psi.Environment["CWD"] = Path.Combine(_root, "cwd");
        psi.Environment["HOME"] = Path.Combine(_root, "home");
        psi.Environment["XDG_FORMAT"] = xdgFormat ?? "";
        psi.Environment["DIR_FORMAT"] = dataDirFormat ?? "";
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Every folder under the test's root that got a settings file, relative to the root.</summary>
    private string[] SettingsFolders() =>
        Directory.GetFiles(_root, "settings.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, Path.GetDirectoryName(f)!)).Order().ToArray();

    [Theory]
    // the name as given, or the XDG folder: the progress lands exactly there
    [InlineData("ROOT/kept", null, 0, "kept", null)]
    [InlineData("ROOT/caf\\xc3\\xa9", null, 0, "café", null)]
    [InlineData(null, "ROOT/xdg", 0, "xdg/zorvik-literacy", null)]
    // a relative XDG_DATA_HOME would follow the working folder: ignored, the home's folder used, and said
    [InlineData(null, "rel/data", 0, "home/.local/share/zorvik-literacy", "XDG_DATA_HOME 'rel/data' is not an absolute path; it is ignored")]
    [InlineData(null, "ROOT/bad\\xff", 0, "home/.local/share/zorvik-literacy", "XDG_DATA_HOME is not valid UTF-8; it is ignored")]
    // bytes that are not UTF-8 would name another folder (they arrive replaced): refused, nothing made
    [InlineData("ROOT/bad\\xff", null, 2, null, "Literacy: --data-dir: the folder's name is not valid UTF-8")]
    [InlineData("ROOT/\\xe6\\x97", "ROOT/xdg", 2, null, "Literacy: --data-dir: the folder's name is not valid UTF-8")]
    public void The_data_folder_is_the_one_named_or_the_run_is_refused(string? dataDir, string? xdg, int exit, string? savedIn, string? said)
    {
        if (OperatingSystem.IsWindows()) return;
        var (status, output) = Run(dataDir?.Replace("ROOT", _root), xdg?.Replace("ROOT", _root));
        Assert.True(status == exit, $"exit {status}:\n{output}");
        Assert.True((savedIn == null ? [] : new[] { savedIn }).SequenceEqual(SettingsFolders()), $"settings in [{string.Join(", ", SettingsFolders())}]:\n{output}");
        if (said != null) Assert.Contains(said, output);
        if (exit == 2) Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(Path.Combine(_root, "cwd", "rel")), "the data folder followed the working folder");
    }
}
