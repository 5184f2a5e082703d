/*
 * Runs the CharacterFileBench benchmarks and compares the app's parser with JsonDocument.Parse on
 * a lesson file and on the whole data set. A single BenchmarkDotNet run supplies the figures, and
 * the loop after it finds each mean by method name. The names in its table must therefore match
 * the benchmark methods.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Literacy.Bench;

// Character-file parsing benchmark. `--quick` runs a short job (a rough figure in seconds);
// without it BenchmarkDotNet's default job gives the figures to report.
bool quick = args.Contains("--quick");
var config = DefaultConfig.Instance.WithOptions(ConfigOptions.DisableOptimizationsValidator);
if (quick) config = config.AddJob(Job.ShortRun);

string text = BenchFiles.WholeDataSetCharacterFile(BenchFiles.RepoRoot(), out int count);
Console.WriteLine($"whole data set: {count} characters, {text.Length / 1024.0 / 1024.0:0.0} MiB of text");

// The flag is this program's own, so it is removed before BenchmarkDotNet reads the remaining
// arguments.
Summary summary = BenchmarkRunner.Run<CharacterFileBench>(config, args.Where(a => a != "--quick").ToArray());

const double Goal = 1.3;
foreach (var (label, app, raw) in new[] {
    ("lesson file, from its bytes", "Lesson_App", "Lesson_JsonDocument"), ("lesson file, from text", "Lesson_AppFromText", "Lesson_JsonDocument"),
    ("whole data set, from its bytes", "Full_App", "Full_JsonDocument"), ("whole data set, from text", "Full_AppFromText", "Full_JsonDocument") })
{
    double? Mean(string name) => summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == name)?.ResultStatistics?.Mean;
    double? a = Mean(app), r = Mean(raw);
    // A pair with a missing mean is reported and skipped, since no ratio can be formed.
    if (a == null || r == null)
    {
        Console.WriteLine($"{label}: no result");
        continue;
    }
    double ratio = a.Value / r.Value;
    // Means are in nanoseconds: 2,500,000 prints as 2.500 ms.
    Console.WriteLine($"{label}: app parser {a.Value / 1e6:0.000} ms, JsonDocument.Parse {r.Value / 1e6:0.000} ms, ratio {ratio:0.00}x (goal <= {Goal}x: {(ratio <= Goal ? "met" : "not met")})");
}
return 0;
