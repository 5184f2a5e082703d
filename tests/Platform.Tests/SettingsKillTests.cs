using System.Diagnostics;
using Literacy.Platform;
using Xunit.Abstractions;

namespace Platform.Tests;

/// <summary>
/// Progress must survive the process dying at any moment: a writer is killed with SIGKILL at
/// random points many times, and every time the file it leaves must load cleanly.
/// </summary>
public class SettingsKillTests(ITestOutputHelper output)
{
    private const int Kills = 200;
    private const int Lanes = 4;

    [Fact]
    public void Killing_a_writer_at_random_moments_never_leaves_an_unreadable_file()
    {
        if (OperatingSystem.IsWindows()) return; // Process.Kill is SIGKILL on Unix; the rename guarantee is POSIX
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        var runtimeConfig = Path.Combine(AppContext.BaseDirectory, "Platform.Tests.runtimeconfig.json");
        var watch = Stopwatch.StartNew();
        // four writers side by side, each on its own file, share the kills so the test stays quick
        var results = new (int Bad, int Last)[Lanes];
        Parallel.For(0, Lanes, lane => results[lane] = RunLane(lane, Kills / Lanes, writer, runtimeConfig));
        var bad = results.Sum(r => r.Bad);
        var summary = $"settings kill test: {Kills} SIGKILLs in {watch.Elapsed.TotalSeconds:F1} s, {bad} unreadable files, {results.Sum(r => r.Last)} progress writes survived in the end";
        output.WriteLine(summary);
        Console.WriteLine(summary);
        Assert.Equal(0, bad);
    
    }

    private static (int Bad, int Last) RunLane(int lane, int kills, string writer, string runtimeConfig)
    {
        var dir = TempFolder.Make("kill-test");
        var file = Path.Combine(dir, "settings.json");
        var random = new Random(20261223 + lane);
        var bad = 0;
        var last = 0;
        try
        {
            for (var i = 0; i < kills; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { "exec", "--runtimeconfig", runtimeConfig, writer, file }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var line = p.StandardOutput.ReadLine();
                Assert.True(line != null && line.StartsWith("ready", StringComparison.Ordinal), $"writer run {i} said '{line}'");
                Thread.Sleep(random.Next(0, 25)); // let it write for a random while, then kill it mid-stride
                p.Kill();
                p.WaitForExit();

                var store = SettingsStore.Open(file);
                if (store.QuarantinedFile != null) { bad++; continue; }
                var stars = store.GetInt("StarNumKey");
                var words = store.GetString("StudyWordKey");
                Assert.True(stars > last, $"progress went back from {last} to {stars}");
                // the two keys are written in one save, so the text always matches the star count
                var count = words.Split(',').Length;
                Assert.True(count == stars % 50 + 1, $"text of {count} entries does not match star count {stars}");
                last = stars;
            }
        }
        finally
        {
            TempFolder.Delete(dir);
        }
        return (bad, last);
    }
}
