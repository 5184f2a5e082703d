namespace Literacy.Platform;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to stderr and, once a file is set, to a log file; the last entries are
/// kept in memory so tests can assert what was logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static StreamWriter? _file;
    private const int MaxRecent = 2000;

    /// <summary>When false, information lines are not echoed to stderr (errors always are).</summary>
    public static bool EchoInfo { get; set; } = true;

    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        lock (Gate)
        {
            Recent.Add(entry);
            if (Recent.Count > MaxRecent) Recent.RemoveRange(0, Recent.Count - MaxRecent);
            var line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{(level == LogLevel.Info ? "info" : "error")}] {message}";
            if (level == LogLevel.Error || EchoInfo) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static void ClearEntries()
    {
        lock (Gate) Recent.Clear();
    }
}
