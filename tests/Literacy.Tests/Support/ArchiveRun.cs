/*
 * Runs programs as child processes and works an app window on an X display from outside. Run waits
 * for a program to end and returns its exit code and text, while Start leaves it running with its
 * output drained; both launch through StartFresh. Xdotool, Geometry and Xwd are built on Run, and
 * AgreeToConsent chains them: measure, raise, check a pixel, click. Nothing is remembered between
 * calls, so display, window and environment are passed in each time.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Literacy.Tests;

/// <summary>Starting a release build as a family would, and driving its window from outside (xdotool, xwd).</summary>
internal static class ArchiveRun
{
    public static string RepoRoot()
    {
        // Climbs from the test binaries' folder, so the result does not depend on the working
        // directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Literacy.sln above the test folder");
    }

    /// <summary>Clicks 同意 on the consent dialog of the window, first checking (where xwd is there) that the orange button is where the dialog puts it.</summary>
    public static void AgreeToConsent(string display, string window)
    {
        var (w, h) = Geometry(display, window);
        // The smaller ratio fits a 1920 × 1080 design into the window, with offsets taken from its
        // centre: 1280 × 720 gives scale 0.667 and the point (786, 540).
        var scale = Math.Min(w / 1920f, h / 1080f);
        var (agreeX, agreeY) = ((int)(w / 2f + 220 * scale), (int)(h / 2f + 270 * scale));
        // another test's window may share the display: ours goes on top before it is read or clicked
        Xdotool(display, "windowraise", window);
        if (Which("xwd") != null)
        {
            // Gives the raised window time to redraw before its picture is taken.
            Thread.Sleep(300);
            var shot = Xwd(display, window);
            Assert.True(IsOrange(shot.Pixel(agreeX, agreeY)), $"no orange 同意 button where the dialog puts it ({shot.Pixel(agreeX, agreeY)})");
        }

        Xdotool(display, "mousemove", "--window", window, agreeX.ToString(), agreeY.ToString());
        Thread.Sleep(300);
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(120);
        Xdotool(display, "mouseup", "1");
    }

    public static bool IsOrange((byte R, byte G, byte B) c) => c.R > 230 && c.G is > 130 and < 190 && c.B < 110;

    /// <summary>
    /// Searches this process's own PATH, not an environment handed to a child; null when no folder
    /// holds the name.
    /// </summary>
    public static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// The caller owns the running process and must end and dispose it. A null env inherits this
    /// process's environment; otherwise the child gets only the variables listed.
    /// </summary>
    public static Process Start(string file, string[] args, Dictionary<string, string>? env, string? folder = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder ?? "" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        var p = StartFresh(psi);
        // The text is discarded, but it must be read: a full pipe would block the app.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Starts a program a test has just written: while another test thread forks, the child holds the
    /// written file open until its own exec, and exec of a file open for writing fails with ETXTBSY for that moment.</summary>
    public static Process StartFresh(ProcessStartInfo psi)
    {
        // Up to 50 retries, 20 ms apart, so about a second; the next failure, or any other error,
        // reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            try { return Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception e) when ((e.NativeErrorCode == 26 || e.Message.Contains("Text file busy")) && attempt < 50) { Thread.Sleep(20); }
        }
    }

    public static (int Exit, string Output) Run(string file, string[] args, Dictionary<string, string>? env, string? folder = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder ?? "" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = StartFresh(psi);
        // Both streams are read while the program runs, since waiting first could deadlock on a
        // full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A timeout is reported as exit -1, and the output so far is dropped.
        if (!p.WaitForExit(60_000)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string Xdotool(string display, params string[] args) =>
        Run("xdotool", args, new Dictionary<string, string> { ["DISPLAY"] = display, ["PATH"] = "/usr/bin:/bin" }).Output;

    public static (int W, int H) Geometry(string display, string window)
    {
        // A line such as "Geometry: 1280x720" becomes (1280, 720).
        var line = Xdotool(display, "getwindowgeometry", window).Split('\n').First(l => l.Contains("Geometry:")).Split(':')[1].Trim();
        var wh = line.Split('x');
        return (int.Parse(wh[0]), int.Parse(wh[1]));
    }

    /// <summary>
    /// Null from the probe means "not yet"; any other string, even an empty one, ends the wait.
    /// </summary>
    public static string WaitFor(Func<string?> probe, int seconds, Process app, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var r = probe();
            if (r != null) return r;
            // The message is built on every pass, and ExitCode throws while the app runs, hence
            // the inner check.
            Assert.False(app.HasExited, $"the app exited (status {(app.HasExited ? app.ExitCode : 0)}) before: {failure}");
            Thread.Sleep(200);
        }
        Assert.Fail(failure);
        return "";
    }

    /// <summary>A window's picture through xwd (32-bit ZPixmap, as a 24-bit X server gives it).</summary>
    public static XwdImage Xwd(string display, string window)
    {
        var file = Path.Combine(Path.GetTempPath(), "literacy-xwd-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The shell redirects to a file because Run decodes output as text, which would garble
            // binary pixels.
            Assert.Equal(0, Run("sh", ["-c", $"xwd -silent -id {window} > '{file}'"], new Dictionary<string, string> { ["DISPLAY"] = display, ["PATH"] = "/usr/bin:/bin" }).Exit);
            return new XwdImage(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    public sealed class XwdImage(byte[] data)
    {
        /// <summary>
        /// Header fields are four bytes each, so Field(12) starts at byte 48.
        /// </summary>
        private int Field(int i) => BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i * 4));
        private int HeaderSize => Field(0);
        private int Width => Field(4);
        private int BytesPerLine => Field(12);
        private int ColorCount => Field(19);

        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            Assert.Equal(32, Field(11)); // bits per pixel
            Assert.InRange(x, 0, Width - 1);
            // Pixels follow the header and the 12-byte colour entries; rows advance by
            // BytesPerLine, which may include padding.
            var at = HeaderSize + ColorCount * 12 + y * BytesPerLine + x * 4;
            var v = Field(7) == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            // Red is taken from the third-lowest byte: 0x00FFA03C gives (255, 160, 60).
            return ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
    }
}
