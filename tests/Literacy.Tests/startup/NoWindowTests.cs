using System.Diagnostics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// A computer that cannot open the window (no screen, no libX11, no libGL, OpenGL older than 3.3):
/// the app ends with its own status, one line in the log and a message saying what is missing and
/// what to do, where it used to end in a segmentation fault with nothing said.
/// </summary>
[Collection(ProcessWide.Name)] // clicks the message box on the shared display: no app window may open over it meanwhile
public sealed class NoWindowTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("nowindow");

    public void Dispose() => TempFolder.Delete(_dir);

    /// <summary>The app as a child process with the given changes to its environment; its status and what it said.</summary>
    private async Task<(int Status, string Said)> RunApp(Dictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Literacy.dll"), "--main-scene", "--frames", "30", "--data-dir", Path.Combine(_dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var (k, v) in env)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the app did not end"); }
        return (p.ExitCode, await stdout + await stderr);
    }

    /// <summary>A folder that hides these libraries: empty files of their names, found first on LD_LIBRARY_PATH.</summary>
    private string Hiding(params string[] libraries)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "hide-" + string.Join("-", libraries))).FullName;
        foreach (var lib in libraries) File.WriteAllBytes(Path.Combine(folder, lib), []);
        return folder;
    }

    [SkippableTheory]
    [InlineData("no display", "NoDisplay", "找不到可以显示窗口的屏幕", "There is no screen")]
    [InlineData("no libX11", "NoX11", "libx11-6", "lacks the X11 graphics library")]
    [InlineData("no libGL", "NoOpenGL", "没有可用的 OpenGL", "no OpenGL graphics driver")]
    [InlineData("OpenGL 2.1", "OldOpenGL", "请更新显卡驱动", "does not offer OpenGL 3.3")]
    public async Task A_computer_that_cannot_open_the_window_is_told_what_it_lacks_and_the_app_ends_with_status_4(string machine, string kind, string chinese, string english)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "these machines are Linux ones");
        var display = machine == "no display" ? null : VisualHarness.RequireDisplay();
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["PATH"] = Path.Combine(_dir, "no-tools"), // no dialog program: the message goes to the terminal
            ["LD_LIBRARY_PATH"] = machine switch
            {
                "no libX11" => Hiding("libX11.so.6"),
                "no libGL" => Hiding("libGLX.so.0", "libGL.so.1", "libGL.so"),
                _ => null,
            },
            ["MESA_GL_VERSION_OVERRIDE"] = machine == "OpenGL 2.1" ? "2.1" : null,
        };
        var (status, said) = await RunApp(env);
        Assert.True(status == Program.NoWindowExit, $"status {status}:\n{said}");
        Assert.Contains(chinese, said);
        Assert.Contains(english, said);
        Assert.Contains("OpenGL 3.3", said); // the system's minimum
        var log = File.ReadAllLines(Path.Combine(_dir, "data", "logs", "literacy.log"));
        var error = Assert.Single(log, l => l.Contains("[error]", StringComparison.Ordinal));
        Assert.Contains($"The window cannot open ({kind})", error);
        Assert.False(File.Exists(Path.Combine(_dir, "data", "settings.json")), "something was stored by a run that never opened");
    }

    [SkippableFact]
    public async Task On_a_desktop_the_message_is_a_box_of_its_own_that_the_family_closes()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux message programs");
        var display = VisualHarness.RequireDisplay();
        Skip.If(Find("xmessage") == null || Find("xdotool") == null, "message box test skipped: xmessage or xdotool is not installed (apt-get install x11-utils xdotool)");
        // xmessage only: the first of the system's message programs that this machine surely has
        var tools = Directory.CreateDirectory(Path.Combine(_dir, "tools")).FullName;
        File.CreateSymbolicLink(Path.Combine(tools, "xmessage"), Find("xmessage")!);
        // the pointer away from where the box's OK button will be (an earlier run may have left it there)
        Xdotool(display, "mousemove", "1", "1");
        var run = Task.Run(() => RunApp(new Dictionary<string, string?> { ["DISPLAY"] = display, ["PATH"] = tools, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }));
        string? box = null;
        var clock = Stopwatch.StartNew();
        while (box == null && clock.Elapsed.TotalSeconds < 30 && !run.IsCompleted)
        {
            box = Xdotool(display, "search", "--class", "xmessage").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Thread.Sleep(200);
        }
        Assert.True(box != null, "no message box appeared" + (run.IsCompleted ? ": " + run.Result.Said : ""));
        Assert.False(run.IsCompleted, "the app ended before the message was closed");
        // OK sits at the bottom left, as a parent would see it and click it
        var height = int.Parse(Xdotool(display, "getwindowgeometry", box!).Split('\n').First(l => l.Contains("Geometry:")).Split('x')[1].Trim());
        Xdotool(display, "mousemove", "--window", box!, "16", (height - 12).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Xdotool(display, "click", "1");
        var (status, said) = await run.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(status == Program.NoWindowExit, said);
    }

    [Theory]
    [InlineData("/app/libraylib.so: /lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.35' not found (required by /app/libraylib.so)", WindowLackKind.OldSystem, "glibc 2.35; this system has 2.31")]
    [InlineData("Unable to load shared library 'raylib' or one of its dependencies: libraylib.so: cannot open shared object file", WindowLackKind.Incomplete, "cannot open shared object file")]
    public void A_window_library_that_will_not_load_names_the_old_system_or_the_missing_file(string message, WindowLackKind kind, string detail)
    {
        var lack = WindowCheck.FromLoadFailure(message, "2.31");
        Assert.Equal(kind, lack.Kind);
        Assert.Contains(detail, lack.Detail);
        Assert.Contains(kind == WindowLackKind.OldSystem ? "系统太旧" : "文件不完整", NoWindowMessage.Text(lack));
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
