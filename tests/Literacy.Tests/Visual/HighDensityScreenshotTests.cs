using System.Diagnostics;
using System.Text.Json;

namespace Literacy.Tests;

/// <summary>
/// Screens of their own for these tests: a 3840×2160 one set to twice the usual density (Xft.dpi
/// 192, a content scale of 2) and an ordinary 1920×1080 one. Started once, ended with the class.
/// </summary>
public sealed class DenseScreens : IDisposable
{
    private readonly List<Process> _servers = new();
    private readonly Dictionary<(int, int, int), string?> _displays = new();
    public string? Unavailable { get; private set; }

    /// <summary>A display of that size and density, or null (with <see cref="Unavailable"/> saying why).</summary>
    public string? Get(int width, int height, int dpi)
    {
        lock (_displays)
        {
            if (_displays.TryGetValue((width, height, dpi), out var known)) return known;
            var display = Start(width, height, dpi);
            _displays[(width, height, dpi)] = display;
            return display;
        }
    }

    private string? Start(int width, int height, int dpi)
    {
        if (Find("Xvfb") is not { } xvfb) { Unavailable = "Xvfb is not installed"; return null; }
        if (Find("xrdb") is not { } xrdb) { Unavailable = "xrdb is not installed (apt-get install x11-xserver-utils)"; return null; }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(15_000) || !int.TryParse(line.Result, out var n)) { server.Kill(); Unavailable = "Xvfb did not start"; return null; }
        _servers.Add(server);
        var display = $":{n}";
        // the density the desktop announces, as a desktop set to 200% does
        var set = new ProcessStartInfo(xrdb) { UseShellExecute = false, RedirectStandardInput = true };
        set.ArgumentList.Add("-merge");
        set.Environment["DISPLAY"] = display;
        using var p = Process.Start(set)!;
        p.StandardInput.WriteLine($"Xft.dpi: {dpi}");
        p.StandardInput.Close();
        p.WaitForExit(10_000);
        return display;
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var s in _servers)
        {
            try { s.Kill(); s.WaitForExit(5000); } catch (InvalidOperationException) { }
            s.Dispose();
        }
    }
}

/// <summary>
/// The window on screens of high density: the first one takes about three quarters of its monitor
/// at the monitor's own pixels (not 1280×720 pixels, a ninth of a 4K screen), and a window comes
/// back with the size, place and full-screen state it had, unless that place is on no monitor now
/// or --size says otherwise.
/// </summary>
[Collection(WindowLane.One)]
public sealed class HighDensityScreenshotTests : IClassFixture<DenseScreens>, IDisposable
{
    private readonly DenseScreens _screens;
    private readonly string _dir = TempFolder.Make("dense");

    public HighDensityScreenshotTests(DenseScreens screens) => _screens = screens;

    public void Dispose() => TempFolder.Delete(_dir);

    private string Screen(int width, int height, int dpi)
    {
        var display = _screens.Get(width, height, dpi);
        Skip.If(display == null, "high-density test skipped: " + _screens.Unavailable);
        return display!;
    }

    /// <summary>Runs the map on the display with the stored placement (if any); the picture's size and the log.</summary>
    private (int W, int H, string Log) Run(string display, string? stored, params string[] args)
    {
        if (stored != null) File.WriteAllText(Path.Combine(_dir, Program.WindowFile), stored);
        var png = Path.Combine(_dir, "shot.png");
        var (exit, output) = VisualHarness.RunApp(display, [.. args, "--main-scene", "--frames", "120", "--data-dir", _dir, "--screenshot", png]);
        Assert.True(exit == 0, output);
        var (w, h, _) = VisualHarness.ReadPng(png);
        return (w, h, File.ReadAllText(Path.Combine(_dir, "logs", "literacy.log")));
    }

    [SkippableTheory]
    [InlineData(3840, 2160, 192, 2880, 1620, "2")]
    [InlineData(1920, 1080, 96, 1440, 810, "1")]
    public void The_first_window_takes_three_quarters_of_the_screen_at_its_own_pixels(int sw, int sh, int dpi, int w, int h, string scale)
    {
        var (pw, ph, log) = Run(Screen(sw, sh, dpi), null);
        Assert.Equal((w, h), (pw, ph));
        Assert.Contains($"content scale {scale}", log);
        Assert.Contains("fresh for its monitor", log);
        var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, Program.WindowFile))).RootElement;
        Assert.Equal((w, h, false), (stored.GetProperty("width").GetInt32(), stored.GetProperty("height").GetInt32(), stored.GetProperty("fullScreen").GetBoolean()));
    }

    [SkippableTheory]
    [InlineData("""{"x":200,"y":100,"width":1600,"height":900,"fullScreen":false}""", null, 1600, 900, "where it was last time")]
    [InlineData("""{"x":200,"y":100,"width":1600,"height":900,"fullScreen":true}""", null, 3840, 2160, "where it was last time")]
    [InlineData("""{"x":9000,"y":100,"width":1600,"height":900,"fullScreen":false}""", null, 2880, 1620, "the stored place is on no monitor now")]
    [InlineData("""{"x":100,"y":100,"width":5000,"height":2800,"fullScreen":false}""", null, 2880, 1620, "the stored place is on no monitor now")]
    [InlineData("""{"x":200,"y":100,"width":"wide"}""", null, 2880, 1620, "cannot be read")]
    [InlineData("""{"x":200,"y":100,"width":1600,"height":900,"fullScreen":false}""", "1280x720", 1280, 720, "as asked")]
    public void A_window_comes_back_as_it_was_unless_its_place_is_gone_or_a_size_is_asked_for(string stored, string? size, int w, int h, string why)
    {
        var (pw, ph, log) = Run(Screen(3840, 2160, 192), stored, size == null ? [] : ["--size", size]);
        Assert.Equal((w, h), (pw, ph));
        Assert.Contains(why, log);
        // a run at an asked-for size leaves the stored place for the next plain start
        if (size != null) Assert.Equal(stored, File.ReadAllText(Path.Combine(_dir, Program.WindowFile)));
    }

    [SkippableFact]
    public void The_size_and_full_screen_state_at_the_close_are_what_the_next_start_opens_with()
    {
        var display = Screen(3840, 2160, 192);
        Run(display, null, "--window", "40:2000x1125");
        var stored = File.ReadAllText(Path.Combine(_dir, Program.WindowFile));
        Assert.Contains("\"width\":2000,\"height\":1125,\"fullScreen\":false", stored);
        Assert.Equal((2000, 1125), Run(display, null) is var (w, h, _) ? (w, h) : default);
        // closed full screen: the next start is full screen, and leaving it gives back the window it had
        Run(display, null, "--window", "40:full");
        Assert.Contains("\"width\":2000,\"height\":1125,\"fullScreen\":true", File.ReadAllText(Path.Combine(_dir, Program.WindowFile)));
        Assert.Equal((3840, 2160), Run(display, null) is var (fw, fh, _) ? (fw, fh) : default);
        Assert.Equal((2000, 1125), Run(display, null, "--window", "40:full") is var (bw, bh, _) ? (bw, bh) : default);
    }
}
