using System.Diagnostics;

namespace Literacy.Platform;

/// <summary>
/// What --frame-stats prints at exit: the whole frame (start to next start, so the buffer swap where a
/// software rasteriser does its work is inside it), the work time beside it (update + draw, swap
/// excluded), managed bytes allocated per frame, start-up and peak memory.
/// </summary>
public sealed class FrameStats
{
    // frames are counted from this many after the screen is up: its opening tween, font atlases and JIT
    private const int WarmUpFrames = 30;

    private readonly Func<bool> _screenUp;
    private int _upAtFrame = -1;
    private double? _upMs;
    private double _longestSinceUp;
    private double _readyFrameMs;

    private readonly List<double> _work = new();
    private readonly List<double> _whole = new();
    private readonly List<long> _allocated = new();
    private readonly Func<double> _nowMs;
    private double _lastStart = -1;
    private long _allocatedAtStart;
    private int _frames;
    private double? _startupMs;

    /// <param name="screenUp">True once what the run asked for is on screen (the lessons loaded and
    /// the map built); frames before it show a map still loading and are not counted.</param>
    /// <param name="nowMs">The clock in milliseconds (a stopwatch unless a test drives it).</param>
    public FrameStats(Func<bool> screenUp, Func<double>? nowMs = null)
    {
        _screenUp = screenUp;
        if (nowMs == null)
        {
            var clock = Stopwatch.StartNew();
            nowMs = () => clock.Elapsed.TotalMilliseconds;
        }
        _nowMs = nowMs;
    }

    private bool Counting => _upAtFrame >= 0 && _frames > _upAtFrame + WarmUpFrames;

    /// <summary>Called as a frame begins.</summary>
    public void FrameStarted()
    {
        var now = _nowMs();
        if (_lastStart >= 0 && Counting) _whole.Add(now - _lastStart);
        // a hitch as the asked-for screen opens is a stall a child sees: the longest frame is kept from
        // the frame after the ready one (that one builds the map, under the loading curtain)
        if (_lastStart >= 0 && _upAtFrame >= 0)
        {
            if (_frames == _upAtFrame) _readyFrameMs = now - _lastStart;
            else if (_frames > _upAtFrame) _longestSinceUp = Math.Max(_longestSinceUp, now - _lastStart);
        }
        _lastStart = now;
        _frames++;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Called when the frame's work is done (before the wait for the next one).</summary>
    public void FrameWorked(double workMs)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        if (_frames == 2) _startupMs = SinceProcessStart();
        if (_upAtFrame < 0 && _screenUp())
        {
            _upAtFrame = _frames;
            _upMs = SinceProcessStart();
        }
        if (!Counting) return;
        _work.Add(workMs);
        _allocated.Add(allocated);
    }

    private static double SinceProcessStart()
    {
        using var proc = Process.GetCurrentProcess();
        return (DateTime.Now - proc.StartTime).TotalMilliseconds;
    }

    public void Print() => Console.Write(Report());

    /// <summary>The lines <see cref="Print"/> writes.</summary>
    public string Report()
    {
        using var proc = Process.GetCurrentProcess();
        var o = new System.Text.StringBuilder();
        o.AppendLine($"frames: {_frames}");
        o.AppendLine($"frame work ms: {Summary(_work)}  (over {_work.Count} frames, swap and vsync wait excluded)");
        o.AppendLine($"whole frame ms: {Summary(_whole)}  (start to next start, swap included)");
        var bytes = _allocated.Select(b => (double)b).ToList();
        o.AppendLine($"allocated bytes per frame: {Summary(bytes, "F0")}  mean {(bytes.Count == 0 ? 0 : bytes.Average()):F0}");
        if (_startupMs is { } s) o.AppendLine($"startup ms: {s:F0}  (process start to the end of the second frame)");
        if (_upMs is { } u) o.AppendLine($"ready ms: {u:F0}  (process start to the end of the frame the lessons were up on; frames counted from {WarmUpFrames} after it)");
        if (_upMs != null) o.AppendLine($"longest frame since ready ms: {_longestSinceUp:F2}  (from the frame after the ready one, swap included, the screen's opening in it; the ready frame, which builds the map under the loading curtain, took {_readyFrameMs:F2})");
        else o.AppendLine("ready ms: never (the lessons were not up before the run ended; no frame was counted)");
        o.AppendLine($"peak memory: {proc.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MiB working set, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MiB managed heap");
        return o.ToString();
    }

    private static string Summary(List<double> values, string format = "F2")
    {
        var ms = values.ToList();
        ms.Sort();
        string P(double q) => (ms.Count == 0 ? 0 : ms[Math.Min(ms.Count - 1, Math.Max(0, (int)Math.Ceiling(q * ms.Count) - 1))]).ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return $"p50 {P(0.50)}  p95 {P(0.95)}  p99 {P(0.99)}  max {P(1.0)}";
    }
}
