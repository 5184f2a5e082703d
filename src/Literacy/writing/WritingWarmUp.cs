using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Runs the writing surface's geometry once on a worker thread, soon after the lessons are read, and
/// throws the result away. The first write step of a run otherwise pays, in the frame it opens, for
/// compiling the generic list and sort code the outline filler uses (ahead-of-time code cannot hold
/// it: it pairs the runtime's collections with the triangulator's point types) and for first touches
/// of that code: about 6 ms of the 12 ms such a frame took. Compiled code is shared by every thread,
/// so the child's first write step finds it ready. Nothing the app shows or keeps is touched: the
/// worker gets its own copies of one character's outlines and centre lines.
/// </summary>
public static class WritingWarmUp
{
    /// <summary>Starts the warm-up for this character's strokes (copied here, on the caller's thread); returns the work, for tests.</summary>
    public static Task Start(IReadOnlyList<string>? strokes, IReadOnlyList<List<int[]>?>? medians)
    {
        if (strokes == null || strokes.Count == 0) return Task.CompletedTask;
        var outlines = strokes.ToArray();
        var centres = medians?.Select(m => m?.Select(p => (int[])p.Clone()).ToList()).ToArray() ?? [];
        return Task.Run(() =>
        {
            try { Run(outlines, centres); }
            catch (Exception ex) { Log.Info($"Writing warm-up stopped early ({ex.GetType().Name}: {ex.Message}); the first write step compiles its code instead"); }
        });
    }

    /// <summary>What the first write step does with a character's data, on whatever thread calls it.</summary>
    internal static int Run(string[] outlines, List<int[]>?[] centres)
    {
        // an array, as the write step passes its parts
        var parts = new (Mesh2D?, Matrix4x4)[outlines.Length];
        for (var i = 0; i < outlines.Length; i++)
        {
            var path = SvgPathReader.TryParse(outlines[i], out _);
            var mesh = path == null ? null : PathFiller.Fill(path, out _);
            parts[i] = (mesh, Matrix4x4.CreateTranslation(0, 124, 0));
        }
        var combined = Mesh2D.Combine(parts);
        var resampled = new List<Vector3>();
        var points = 0;
        foreach (var c in centres)
        {
            StrokeMath.Resample(c, resampled);
            if (resampled.Count >= 2)
            {
                var finger = resampled.Select(p => new Vector2(p.X, p.Y)).ToList();
                TraceJudge.Judge(finger, resampled);
            }
            points += resampled.Count;
        }
        return combined.Vertices.Length + points;
    }
}
