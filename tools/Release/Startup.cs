/*
 * Measures launch time by unpacking the packaged archive into a temporary folder, building the
 * project once, then starting three commands in turn and printing median, minimum and maximum for
 * each. Run drives it all and needs the linux-x64 archive to exist beforehand. Exec handles the
 * untimed build, while TimeToSecondFrame launches one process and times it by watching its
 * standard error. Failures surface as exceptions, and the temporary folder is removed on either
 * outcome.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Literacy.Release;

/// <summary>
/// Start-up time to the main scene's second frame: the published Linux build (unpacked from its
/// archive) against the Release build that dotnet run makes, in alternating runs. Needs a display.
/// </summary>
public static class Startup
{
    public static int Run(string root, string[] args)
    {
        // A missing, non-numeric, zero or negative first argument falls back to 7, so "3" gives 3
        // runs and "0" gives 7.
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("startup needs a display (set DISPLAY, e.g. to an Xvfb)");
        var archive = Path.Combine(root, "artifacts", "release", Packager.ArchiveName("linux-x64", AppVersion.Text));
        if (!File.Exists(archive)) throw new IOException($"{archive} is missing: run the archives command for linux-x64 first");

        var work = Path.Combine(Path.GetTempPath(), "zorvik-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, work, overwriteFiles: false);
            var published = Path.Combine(work, $"zorvik-literacy-{AppVersion.Text}", "app", "Literacy");
            var project = Path.Combine(root, "src", "Literacy", "Literacy.csproj");
            Console.WriteLine("building the Release build for dotnet run ...");
            // Building up front lets the dotnet run case pass --no-build, which keeps compile time
            // out of its figure.
            Exec("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "quiet"]);
            var releaseDll = Path.Combine(root, "src", "Literacy", "bin", "Release", "net10.0", "Literacy.dll");

            var cases = new (string Name, string File, string[] Args)[]
            {
                ("published (self-contained, ReadyToRun)", published, []),
                ("dotnet run -c Release (whole command)", "dotnet", ["run", "-c", "Release", "--no-build", "--project", project, "--"]),
                ("Release build started directly (JIT)", "dotnet", [releaseDll]),
            };
            var times = cases.Select(_ => new List<double>()).ToArray();
            // Going through the cases inside each round spreads any drift in machine load over all
            // three. With 7 runs there are 8 rounds, so 24 launches, of which 21 are kept.
            for (var r = 0; r < runs + 1; r++)
                for (var c = 0; c < cases.Length; c++)
                {
                    var ms = TimeToSecondFrame(cases[c].File, cases[c].Args, Path.Combine(work, "data"));
                    if (r > 0) times[c].Add(ms); // the first round warms the disk cache
                }
            Console.WriteLine($"start to the main scene's second frame, {runs} runs each (median, min, max):");
            for (var c = 0; c < cases.Length; c++)
            {
                // After sorting, index Count / 2 is the median: index 3 of 7. For an even count it
                // is the upper of the two middle values.
                var t = times[c].Order().ToList();
                Console.WriteLine($"  {cases[c].Name,-42} {t[t.Count / 2],6:F0} ms  {t[0],6:F0}  {t[^1],6:F0}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>Milliseconds from starting the process to the log line written after the second frame.</summary>
    private static double TimeToSecondFrame(string file, string[] args, string dataDir)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--main-scene", "--frames", "2", "--verbose", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        // The clock starts before the process does, so the cost of creating the process is
        // counted.
        var clock = Stopwatch.StartNew();
        double at = -1;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + file);
        p.ErrorDataReceived += (_, e) =>
        {
            // The negative start value means "not seen yet", so only the first match is recorded.
            // Data is null when the stream ends, hence the null check.
            if (at < 0 && e.Data?.Contains("Exiting after 2 frames", StringComparison.Ordinal) == true) at = clock.Elapsed.TotalMilliseconds;
        };
        // Output is read and dropped, because a full pipe would block the child.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // After two minutes the whole process tree is killed, since dotnet run starts the program
        // as a child of its own.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new InvalidOperationException(file + " did not finish"); }
        // The timed wait can return before the last output events are handled; this one waits for
        // them, so the marker line is not missed.
        p.WaitForExit();
        if (p.ExitCode != 0 || at < 0) throw new InvalidOperationException($"{file} exited with {p.ExitCode} before its second frame");
        return at;
    }

    /// <summary>
    /// Output is not redirected, so the command writes straight to this console. The wait has no
    /// time limit, and a non-zero exit code throws, which stops Run before any timing.
    /// </summary>
    private static void Exec(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + file);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed");
    }
}
