using System.Buffers.Binary;
using System.Diagnostics;

namespace Literacy.Tests;

/// <summary>
/// The real app running in a window on the test display, driven by real X input (xdotool), as
/// a child's hands would drive it: clicks, short presses and keys go through the X server. Its
/// log file says what happened; its picture is read back with xwd.
/// </summary>
public sealed class LiveWindow : IDisposable
{
    private readonly Process _app;
    private readonly string _display;
    public string DataDir { get; }
    public string WindowId { get; }

    private LiveWindow(Process app, string display, string dataDir, string windowId)
    {
        _app = app;
        _display = display;
        DataDir = dataDir;
        WindowId = windowId;
    }

    /// <summary>Starts the app (1280 × 720) and waits for its window; the test is skipped, with the reason, where no display or xdotool can be had.</summary>
    public static LiveWindow Start(string? settingsJson, params string[] args) =>
        StartPrepared(dir => { if (settingsJson != null) File.WriteAllText(Path.Combine(dir, "settings.json"), settingsJson); }, args);

    /// <summary>As <see cref="Start"/>, with the data folder filled by prepare first.</summary>
    public static LiveWindow StartPrepared(Action<string> prepare, params string[] args)
    {
        var display = VisualHarness.RequireDisplay();
        Skip.If(Find("xdotool") == null || Find("xwd") == null, "real-input test skipped: xdotool and xwd are not installed (apt-get install xdotool x11-apps)");
        var dir = TempFolder.Make("live");
        prepare(dir);
        var bin = AppContext.BaseDirectory;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(bin, "Literacy.Tests.runtimeconfig.json"), "--depsfile", Path.Combine(bin, "Literacy.Tests.deps.json"), Path.Combine(bin, "Literacy.dll") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // --log-layout: the app says where its tap targets are once they settle
        foreach (var a in new[] { "--size", "1280x720", "--data-dir", dir, "--log-layout" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // the app is killed at the end: without diagnostics it leaves no pipes in the temporary folder
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 60)
        {
            if (app.HasExited) break;
            var id = Run(display, "search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null) return new LiveWindow(app, display, dir, id);
            Thread.Sleep(100);
        }
        try { app.Kill(); app.WaitForExit(5000); } catch (InvalidOperationException) { }
        TempFolder.Delete(dir);
        throw new Xunit.Sdk.XunitException("the app's window did not appear");
    }

    public string LogText
    {
        get
        {
            var path = Path.Combine(DataDir, "logs", "literacy.log");
            if (!File.Exists(path)) return "";
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
    }

    /// <summary>Log lines (the text after the level tag) that start with the prefix.</summary>
    public int Count(string prefix) =>
        LogText.Split('\n').Count(l => l.IndexOf("] ", StringComparison.Ordinal) is var i && i > 0 && l[(i + 2)..].StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Waits (real time: the app runs on its own clock) until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    public void WaitForLog(string prefix, int count = 1, double seconds = 20) =>
        Assert.True(WaitFor(() => Count(prefix) >= count, seconds), $"no '{prefix}' in the log (×{count}):\n{LogText}");

    /// <summary>The tap targets of the last settled layout the app logged: each one's path and box (window pixels from the top left).</summary>
    public List<(string Path, int X, int Y, int W, int H)> Layout()
    {
        const string tag = "] Layout: ";
        // only whole lines: the last piece may be a line the app is still writing
        var lines = LogText.Split('\n');
        var line = lines[..^1].LastOrDefault(l => l.Contains(tag, StringComparison.Ordinal));
        var targets = new List<(string, int, int, int, int)>();
        if (line == null) return targets;
        foreach (var entry in line[(line.IndexOf(tag, StringComparison.Ordinal) + tag.Length)..].TrimEnd('\r').Split("; "))
        {
            // "path x,y wxh": the path may hold spaces, the box never does
            var parts = entry.Split(' ');
            if (parts.Length < 3) continue;
            var at = parts[^2].Split(',');
            var size = parts[^1].Split('x');
            if (at.Length != 2 || size.Length != 2) continue;
            static int N(string v) => int.Parse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture);
            targets.Add((string.Join(' ', parts[..^2]), N(at[0]), N(at[1]), N(size[0]), N(size[1])));
        }
        return targets;
    }

    /// <summary>
    /// Waits until the app's last settled layout holds the target (its whole path, or the end of it
    /// from a "/") and returns its box: the screen it is on is up and has stopped moving.
    /// </summary>
    public (int X, int Y, int W, int H) WaitForTarget(string path, double seconds = 20)
    {
        (int, int, int, int)? found = null;
        bool Find()
        {
            foreach (var (p, x, y, w, h) in Layout())
                if (p == path || p.EndsWith("/" + path, StringComparison.Ordinal)) { found = (x, y, w, h); return true; }
            return false;
        }
        Assert.True(WaitFor(Find, seconds), $"no settled layout with '{path}' in the log:\n{LogText}");
        return found!.Value;
    }

    /// <summary>The centre of the target once the app's layout has settled with it (see <see cref="WaitForTarget"/>).</summary>
    public (int X, int Y) CentreOf(string path, double seconds = 20)
    {
        var (x, y, w, h) = WaitForTarget(path, seconds);
        return (x + w / 2, y + h / 2);
    }

    /// <summary>Moves the pointer there (window pixels from the top left), rests, then runs the xdotool steps.</summary>
    private void At(int x, int y, params string[] then)
    {
        Xdo("mousemove", "--window", WindowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(50); // the app sees the pointer arrive before the button
        Xdo(then);
    }

    /// <summary>A click whose press and release the X server sends back to back.</summary>
    public void Click(int x, int y) => At(x, y, "click", "1");

    /// <summary>A press and a release this many milliseconds apart.</summary>
    public void ShortPress(int x, int y, int ms) =>
        At(x, y, "mousedown", "1", "sleep", (ms / 1000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");

    /// <summary>A finger's drag: down at the first point, through the others stepMs apart, up at the last.</summary>
    public void Drag(IReadOnlyList<(int X, int Y)> points, int stepMs = 30)
    {
        static string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        At(points[0].X, points[0].Y, "mousedown", "1");
        foreach (var (x, y) in points.Skip(1))
        {
            Thread.Sleep(stepMs);
            Xdo("mousemove", "--window", WindowId, N(x), N(y));
        }
        Thread.Sleep(stepMs);
        Xdo("mouseup", "1");
    }

    /// <summary>Two clicks a millisecond apart: both reach the app between two frames.</summary>
    public void DoubleClick(int x, int y) => At(x, y, "click", "--repeat", "2", "--delay", "1", "1");

    public void Key(string key)
    {
        Xdo("windowfocus", WindowId);
        Thread.Sleep(100);
        Xdo("key", key);
    }

    /// <summary>The window's picture now: width, height and RGB pixels from the top left.</summary>
    public (int W, int H, byte[] Rgb) Grab()
    {
        var psi = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-silent", "-id", WindowId }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        // a window not mapped yet gives xwd nothing to read: an empty picture, for a wait to try again
        var d = ms.ToArray();
        if (p.ExitCode != 0 || d.Length < 100) return (0, 0, []);
        return ReadXwd(d);
    }

    // XWD: a big-endian header of 32-bit fields, the window name, the colour map, then the pixels
    private static (int W, int H, byte[] Rgb) ReadXwd(byte[] d)
    {
        uint F(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int headerSize = (int)F(0), w = (int)F(4), h = (int)F(5), byteOrder = (int)F(7), bpp = (int)F(11), stride = (int)F(12), colours = (int)F(19);
        uint red = F(14), green = F(15), blue = F(16);
        if (bpp != 32) throw new Xunit.Sdk.XunitException($"xwd gave {bpp} bits per pixel");
        var at = headerSize + colours * 12;
        var rgb = new byte[w * h * 3];
        static int Shift(uint mask) => System.Numerics.BitOperations.TrailingZeroCount(mask);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var span = d.AsSpan(at + y * stride + x * 4, 4);
            var v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span);
            var i = (y * w + x) * 3;
            rgb[i] = (byte)((v & red) >> Shift(red));
            rgb[i + 1] = (byte)((v & green) >> Shift(green));
            rgb[i + 2] = (byte)((v & blue) >> Shift(blue));
        }
        return (w, h, rgb);
    }

    /// <summary>
    /// The centre of the first patch (from the top) of pixels near a colour within a box (fractions of
    /// the picture): those within <paramref name="reach"/> pixels across and twice that down from its
    /// topmost pixel; null when there are too few.
    /// </summary>
    public static (int X, int Y)? Centre((int W, int H, byte[] Rgb) shot, string hex, float x0, float y0, float x1, float y1, int tolerance = 12, int least = 200, int reach = 70)
    {
        var c = Colour.Hex(hex);
        bool Near(int x, int y)
        {
            var i = (y * shot.W + x) * 3;
            return Colour.Near((shot.Rgb[i], shot.Rgb[i + 1], shot.Rgb[i + 2]), c, tolerance);
        }
        int left = (int)(x0 * shot.W), right = (int)(x1 * shot.W), top = (int)(y0 * shot.H), bottom = (int)(y1 * shot.H);
        for (var y = top; y < bottom; y++)
        for (var x = left; x < right; x++)
        {
            if (!Near(x, y)) continue;
            long sx = 0, sy = 0, n = 0;
            for (var py = y; py < Math.Min(bottom, y + 2 * reach); py++)
            for (var px = Math.Max(left, x - reach); px < Math.Min(right, x + reach); px++)
                if (Near(px, py)) { sx += px; sy += py; n++; }
            if (n >= least) return ((int)(sx / n), (int)(sy / n));
        }
        return null;
    }

    /// <summary>Pixels inside the box (window pixels) that differ by more than the tolerance in any channel between two pictures of the window.</summary>
    public static int Differing((int W, int H, byte[] Rgb) a, (int W, int H, byte[] Rgb) b, (int X, int Y, int W, int H) box, int tolerance = 1)
    {
        if (a.W != b.W || a.H != b.H) return box.W * box.H;
        var n = 0;
        for (var y = Math.Max(0, box.Y); y < Math.Min(a.H, box.Y + box.H); y++)
        for (var x = Math.Max(0, box.X); x < Math.Min(a.W, box.X + box.W); x++)
        {
            var i = (y * a.W + x) * 3;
            if (Math.Abs(a.Rgb[i] - b.Rgb[i]) > tolerance || Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) > tolerance || Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > tolerance) n++;
        }
        return n;
    }

    private void Xdo(params string[] args) => Run(_display, args);

    private static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try { if (!_app.HasExited) _app.Kill(); _app.WaitForExit(5000); } catch (InvalidOperationException) { }
        _app.Dispose();
        TempFolder.Delete(DataDir);
    }
}
