using System.Diagnostics;

namespace Literacy;

/// <summary>
/// What --frame-stats prints at exit: the whole frame (start to next start, so the buffer swap where a
/// software rasteriser does its work is inside it), the work time beside it (update + draw, swap
/// excluded), managed bytes allocated per frame, start-up and peak memory.
/// </summary>
public sealed class FrameStats
{
    // the first half second includes loading, font atlases and JIT
    private const int WarmUpFrames = 30;

    private readonly List<double> _work = new();
    private readonly List<double> _whole = new();
    private readonly List<long> _allocated = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastStart = -1;
    private long _allocatedAtStart;
    private int _frames;
    private double? _startupMs;

    /// <summary>Called as a frame begins.</summary>
    public void FrameStarted()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (_lastStart >= 0 && _frames > WarmUpFrames) _whole.Add(now - _lastStart);
        _lastStart = now;
        _frames++;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Called when the frame's work is done (before the wait for the next one).</summary>
    public void FrameWorked(double workMs)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        if (_frames == 2) _startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_frames <= WarmUpFrames) return;
        _work.Add(workMs);
        _allocated.Add(allocated);
    }

    public void Print()
    {
        using var proc = Process.GetCurrentProcess();
        Console.WriteLine($"frames: {_frames}");
        Console.WriteLine($"frame work ms: {Summary(_work)}  (over {_work.Count} frames, swap and vsync wait excluded)");
        Console.WriteLine($"whole frame ms: {Summary(_whole)}  (start to next start, swap included)");
        var bytes = _allocated.Select(b => (double)b).ToList();
        Console.WriteLine($"allocated bytes per frame: {Summary(bytes, "F0")}  mean {(bytes.Count == 0 ? 0 : bytes.Average()):F0}");
        if (_startupMs is { } s) Console.WriteLine($"startup ms: {s:F0}  (process start to the end of the second frame)");
        Console.WriteLine($"peak memory: {proc.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MiB working set, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MiB managed heap");
    }

    private static string Summary(List<double> values, string format = "F2")
    {
        var ms = values.ToList();
        ms.Sort();
        string P(double q) => (ms.Count == 0 ? 0 : ms[Math.Min(ms.Count - 1, Math.Max(0, (int)Math.Ceiling(q * ms.Count) - 1))]).ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return $"p50 {P(0.50)}  p95 {P(0.95)}  p99 {P(0.99)}  max {P(1.0)}";
    }
}
