/*
 * Measures how long the lesson characters' strokes take to parse and fill, and how that compares
 * with triangulation alone. The optional BenchmarkDotNet run times all characters together. The
 * stopwatch loop below it runs in either mode and times each character separately, which gives the
 * median, 95th percentile and worst case.
 */
using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Literacy;
using Writing.Bench;

// Tessellation of the lesson characters' strokes. `--quick` runs a short BenchmarkDotNet job;
// `--per-character` skips BenchmarkDotNet and prints only the per-character figures.
var quick = args.Contains("--quick");
var chars = LessonOutlines.Load();
var strokes = chars.Sum(c => c.Strokes.Count);
Console.WriteLine($"lesson characters: {chars.Count}, strokes: {strokes}");

if (!args.Contains("--per-character"))
{
    var config = DefaultConfig.Instance.WithOptions(ConfigOptions.DisableOptimizationsValidator);
    if (quick) config = config.AddJob(Job.ShortRun);
    var summary = BenchmarkRunner.Run<TessellationBench>(config, args.Where(a => a is not "--quick").ToArray());
    double? Mean(string name) => summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == name)?.ResultStatistics?.Mean;
    // The three figures are compared with one another, so nothing is printed unless all of them
    // have a mean.
    if (Mean("ParseAndFill") is double all && Mean("Fill") is double fill && Mean("TriangulatorAlone") is double tri)
    {
        Console.WriteLine($"all lesson characters: parse+fill {all / 1e6:0.00} ms, fill {fill / 1e6:0.00} ms, triangulator alone {tri / 1e6:0.00} ms");
        // Nanoseconds over 1e3 are microseconds: 50,000,000 ns over 100 characters is 500.0 us
        // each.
        Console.WriteLine($"mean per character: parse+fill {all / 1e3 / chars.Count:0.0} us; fill / triangulator {fill / tri:0.00}x, parse+fill / triangulator {all / tri:0.00}x (goal <= 1.3x)");
    }
}

// Per character: each character's strokes filled as one batch, many times; the median over characters.
var perChar = new List<(string Word, double FillUs, double TriUs)>();
const int Reps = 200;
foreach (var (word, list) in chars)
{
    var parsed = list.Select(s => SvgPathReader.TryParse(s, out _)!).ToList();
    // Flattened before the clock starts, so the second timed loop holds triangulation only.
    var polys = parsed.Select(PathFiller.ToPaths).ToList();
    // Twenty untimed rounds, so that start-up costs such as JIT compilation weigh less on the
    // timings.
    for (var w = 0; w < 20; w++) foreach (var s in list) PathFiller.Fill(SvgPathReader.TryParse(s, out _)!, out _);
    var sw = Stopwatch.StartNew();
    for (var r = 0; r < Reps; r++) foreach (var s in list) PathFiller.Fill(SvgPathReader.TryParse(s, out _)!, out _);
    var fillUs = sw.Elapsed.TotalMicroseconds / Reps;
    sw.Restart();
    for (var r = 0; r < Reps; r++) foreach (var p in polys) PathFiller.TriangulateOnly(p);
    var triUs = sw.Elapsed.TotalMicroseconds / Reps;
    perChar.Add((word, fillUs, triUs));
}
// Nearest-rank percentile: for 10 values, q 0.5 takes index ceil(5) - 1 = 4 and q 0.95 takes index
// ceil(9.5) - 1 = 9. The sequence must not be empty, as the index would be -1.
double Pct(IEnumerable<double> xs, double q)
{
    var s = xs.OrderBy(x => x).ToList();
    return s[Math.Min(s.Count - 1, (int)Math.Ceiling(q * s.Count) - 1)];
}
var medFill = Pct(perChar.Select(c => c.FillUs), 0.5);
var medTri = Pct(perChar.Select(c => c.TriUs), 0.5);
// The median of each character's own ratio, which can differ from medFill / medTri.
var ratio = Pct(perChar.Select(c => c.FillUs / c.TriUs), 0.5);
var worst = perChar.MaxBy(c => c.FillUs);
// The figures are in microseconds, so the 0.5 ms goal is tested as 500.
Console.WriteLine($"per character (parse + fill of all its strokes): median {medFill / 1000:0.000} ms, p95 {Pct(perChar.Select(c => c.FillUs), 0.95) / 1000:0.000} ms, max {worst.FillUs / 1000:0.000} ms ({worst.Word}); goal median <= 0.5 ms: {(medFill <= 500 ? "met" : "not met")}");
Console.WriteLine($"per character, triangulator alone: median {medTri / 1000:0.000} ms; median ratio parse+fill / triangulator {ratio:0.00}x (goal <= 1.3x: {(ratio <= 1.3 ? "met" : "not met")})");
return 0;
