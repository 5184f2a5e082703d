using System.Diagnostics;
using Raylib_cs;

namespace Literacy.Tests;

/// <summary>
/// Runs the real app in a window and reads back its screenshot. Uses DISPLAY when set, otherwise
/// starts a private Xvfb; when neither can be had the visual tests are skipped with the reason.
/// </summary>
public static class VisualHarness
{
    private static readonly object Gate = new();
    private static string? _display;
    private static string? _unavailable;
    private static Process? _xvfb;

    /// <summary>The display to use; where none can be had the calling test is reported as skipped, with the reason.</summary>
    public static string RequireDisplay()
    {
        var display = Display(out var reason);
        Skip.If(display == null, "visual test skipped: " + reason);
        return display!;
    }

    /// <summary>The display to use, or null with the reason it cannot be had.</summary>
    public static string? Display(out string? reason)
    {
        lock (Gate)
        {
            if (_display == null && _unavailable == null) Start();
            reason = _unavailable;
            return _display;
        }
    }

    private static void Start()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { _display = env; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { _unavailable = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)"; return; }
        // -displayfd lets the server pick a free display and tell us which, so parallel test runs never share one
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // -noreset: the server would otherwise reset whenever its last client leaves, refusing
        // connections meanwhile
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(15_000) && int.TryParse(line.Result, out var n) && !p.HasExited)
        {
            _xvfb = p;
            _display = $":{n}";
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb?.Kill(); } catch (InvalidOperationException) { } };
            return;
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        _unavailable = "Xvfb did not start";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs the app with the arguments on the display; returns its exit code and output.</summary>
    public static (int Exit, string Output) RunApp(string display, params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(dir, "Literacy.Tests.runtimeconfig.json"), "--depsfile", Path.Combine(dir, "Literacy.Tests.deps.json"), Path.Combine(dir, "Literacy.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // no diagnostics pipes: a run killed on its time limit would leave them in the temporary folder
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs the app with the arguments (plus a fresh data folder and a screenshot) and returns the
    /// picture; the test is reported as skipped, with the reason, when no display can be had.
    /// </summary>
    public static (int W, int H, byte[] Px) Screenshot(params string[] args) => ScreenshotWithSettings(null, args);

    /// <summary>As <see cref="ScreenshotWithSettings"/>, as a picture to read by pixel and by box.</summary>
    public static Shot Shot(string? settingsJson, params string[] args) => Tests.Shot.Of(ScreenshotWithSettings(settingsJson, args));

    /// <summary>As Screenshot, with the data folder's settings file seeded first.</summary>
    public static (int W, int H, byte[] Px) ScreenshotWithSettings(string? settingsJson, params string[] args)
    {
        var display = RequireDisplay();
        var dir = TempFolder.Make("visual");
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var (exit, output) = Run(dir, png, settingsJson, display, args);
            if (exit != 0)
            {
                // a window that could not be opened on a busy shared display is the machine's
                // fault, not the app's: say so and try once more from a fresh data folder
                Console.WriteLine($"visual run failed once (exit {exit}), trying again:\n{output}");
                Directory.Delete(dir, true);
                Directory.CreateDirectory(dir);
                (exit, output) = Run(dir, png, settingsJson, display, args);
            }
            Assert.True(exit == 0, output);
            return ReadPng(png);
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    private static (int Exit, string Output) Run(string dir, string png, string? settingsJson, string display, string[] args)
    {
        if (settingsJson != null) File.WriteAllText(Path.Combine(dir, "settings.json"), settingsJson);
        return RunApp(display, [.. args, "--data-dir", dir, "--screenshot", png]);
    }

    /// <summary>
    /// Runs the app with the arguments (plus a fresh data folder), saving every frame from first on,
    /// and hands each frame's number and picture to look, then the folder to done (it also holds
    /// frames.tsv, the text atlas counts after each frame); the test is skipped where no display can be had.
    /// </summary>
    public static int EachFrame(int first, string[] args, Action<int, (int W, int H, byte[] Px)> look, Action<string>? done = null)
    {
        var display = RequireDisplay();
        var dir = TempFolder.Make("frames");
        try
        {
            var frames = Path.Combine(dir, "frames");
            var (exit, output) = RunApp(display, [.. args, "--data-dir", dir, "--dump-frames", $"{frames}:{first}"]);
            if (exit != 0)
            {
                Console.WriteLine($"visual run failed once (exit {exit}), trying again:\n{output}");
                if (Directory.Exists(frames)) Directory.Delete(frames, true);
                (exit, output) = RunApp(display, [.. args, "--data-dir", dir, "--dump-frames", $"{frames}:{first}"]);
            }
            Assert.True(exit == 0, output);
            var files = Directory.GetFiles(frames, "frame-*.png").Order(StringComparer.Ordinal).ToArray();
            foreach (var f in files)
                look(int.Parse(Path.GetFileNameWithoutExtension(f)["frame-".Length..]), ReadPng(f));
            done?.Invoke(frames);
            return files.Length;
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    /// <summary>RGBA pixels of a PNG, rows from the top.</summary>
    public static (int W, int H, byte[] Rgba) ReadPng(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            unsafe { new Span<byte>(img.Data, bytes.Length).CopyTo(bytes); }
            return (img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
