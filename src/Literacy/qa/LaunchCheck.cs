using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Checks the launch options that name a lesson, a character or a stroke against the lesson files
/// before anything starts, so a bad value ends the run with its one-line message and status 2
/// like any other bad option, instead of a window that opens and does nothing.
/// </summary>
internal static class LaunchCheck
{
    /// <summary>Why the options cannot be followed, or null when they can.</summary>
    public static string? Problem(AppOptions o, ResourceStore? resources = null)
    {
        if (OutputProblem(o) is { } output) return output;
        if (o.LevelPanel == null && o.SelectLesson == null && o.Balloon == null && o.Study == null && o.Write == null) return null;
        // read into a run of its own, on an engine that never runs a frame, thrown away afterwards:
        // the real run reads the files afresh
        using var engine = new Engine(new EngineOptions { Backend = new HeadlessBackend(1, 1), ResourceRoot = resources?.Root, DataRoot = resources?.DataPath });
        resources = engine.Resources;
        var data = AppRun.Of(engine).Data;
        data.PaserLevelPathJsonData(resources.LoadText(WebUrl.URLAppLevel()));
        data.PaserCharacterPathJsonData(resources.LoadBytes(WebUrl.URLAppCharacter()) ?? []);
        var lessons = $"lessons run from 1 to {data.levelList.Count}";
        if (o.LevelPanel is int panel && LevelPanelOnStart.Check(data, panel) is { } panelProblem) return "--level-panel: " + panelProblem;
        if (o.SelectLesson is int select && data.GetFindLevel(select) == null) return $"--select-lesson: there is no lesson {select} ({lessons})";
        if (o.Balloon is int balloon && data.GetFindLevel(balloon) == null) return $"--balloon: there is no lesson {balloon} ({lessons})";
        if (o.Study is { } study && StudyQuickOpen.Check(study.Level, study.Index) is { } studyProblem) return "--study: " + studyProblem;
        if (o.Write != null)
        {
            var record = WriteQuickOpen.FindCharacter(o.Write, out var writeProblem);
            if (record == null) return "--write: " + writeProblem;
            if (o.Trace is int n && n > (record.strokes?.Count ?? 0))
                return $"--trace: '{o.Write}' has {record.strokes?.Count ?? 0} strokes, not {n}";
        }
        return null;
    }

    // a picture that could not be saved would be found missing only after the whole run
    private static string? OutputProblem(AppOptions o)
    {
        if (o.Screenshot is { } shot)
        {
            var full = Path.GetFullPath(shot);
            if (Directory.Exists(full)) return $"--screenshot: {shot} is a folder, not a file name";
            if (FolderProblem(Path.GetDirectoryName(full)!) is { } why) return $"--screenshot: the picture cannot be saved in {Path.GetDirectoryName(full)} ({why})";
        }
        if (o.DumpFrames is { } dump && FolderProblem(Path.GetFullPath(dump)) is { } dumpWhy) return $"--dump-frames: the frames cannot be saved in {dump} ({dumpWhy})";
        return null;
    }

    /// <summary>Why a folder cannot be had for writing pictures into (its nearest existing parent is a file or not writable), or null.</summary>
    private static string? FolderProblem(string folder)
    {
        var probe = folder;
        while (!Directory.Exists(probe))
        {
            if (File.Exists(probe)) return $"{probe} is a file";
            var parent = Path.GetDirectoryName(probe);
            if (parent == null) return "no such place";
            probe = parent;
        }
        // the folder the pictures (or the folder for them) would be made in must let this user write
        return DataFolderLock.FolderWritable(probe) ? null : $"{probe} cannot be written";
    }
}
