namespace Literacy.Platform;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to stderr and, once a file is set, to a log file; the last entries are
/// kept in memory so tests can assert what was logged.
/// </summary>
public static class Log
{
    // The process's log, and the separate logs of scopes (each test runs in one, so tests running
    // at the same time neither see nor clear each other's lines). A scope follows its flow of
    // control: threads and tasks started inside it log into it.
    private static readonly Sink ProcessLog = new();
    private static readonly AsyncLocal<Sink?> Scoped = new();
    private const int MaxRecent = 2000;

    private static Sink Current => Scoped.Value ?? ProcessLog;

    /// <summary>
    /// When false, information lines are not echoed to stderr (errors always are). It belongs to the
    /// calling flow's log, as the entries do: a scope's setting leaves the process's log and the
    /// other scopes alone, and a new scope begins with the setting of the log it was begun in.
    /// </summary>
    public static bool EchoInfo
    {
        get => Current.EchoInfo;
        set => Current.EchoInfo = value;
    }

    /// <summary>A log file that reaches this size is kept as the one old log and started afresh, at start-up or while running.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>
    /// Gives the calling flow of control (and the threads and tasks it starts) a log of its own,
    /// with no entries and no file, from now until the flow ends.
    /// </summary>
    public static void BeginScope() => Scoped.Value = new Sink { EchoInfo = Current.EchoInfo };

    /// <summary>
    /// Appends to the file from now on (null: no file). So that years of lessons never fill the disk,
    /// a file over <paramref name="maxBytes"/> (when opened, or once a line takes it there) is renamed
    /// to NAME.old.EXT (replacing the previous old one; NAME.old2.EXT when that cannot be replaced)
    /// and a new one begun. A log that can be renamed to neither is not written to again: at start
    /// this throws, while running one error line says so.
    /// </summary>
    public static void SetFile(string? path, long maxBytes = MaxFileBytes) => Current.SetFile(path, maxBytes);

    /// <summary>Where a log file's previous contents go: "literacy.log" → "literacy.old.log".</summary>
    public static string OldLogPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    /// <summary>Where the previous contents go when the old log cannot be replaced: "literacy.log" → "literacy.old2.log".</summary>
    public static string SecondOldLogPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".old2" + Path.GetExtension(path));

    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    public static IReadOnlyList<LogEntry> Entries => Current.Entries;

    public static void ClearEntries() => Current.ClearEntries();

    private sealed class Sink
    {
        private readonly object _gate = new();
        private readonly List<LogEntry> _recent = new();
        private StreamWriter? _file;
        private string? _path;
        private long _maxBytes = MaxFileBytes;
        private long _fileBytes;

        public volatile bool EchoInfo = true;

        public void SetFile(string? path, long maxBytes)
        {
            lock (_gate)
            {
                _file?.Dispose();
                _file = null;
                _path = null;
                if (path == null) return;
                _path = Path.GetFullPath(path);
                _maxBytes = maxBytes;
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                // a named pipe would hold the app until something reads it, and a device is no log: neither is opened
                var kind = PlainFile.KindOf(_path);
                if (kind is not (FileKind.Missing or FileKind.File))
                {
                    var refused = _path;
                    _path = null;
                    throw new NotAPlainFileException($"{Path.GetFileName(refused)} is {PlainFile.Describe(kind)}, not a file");
                }
                if (new FileInfo(_path) is { Exists: true } info && info.Length > maxBytes && Rotate() is { } why)
                {
                    _path = null;
                    throw new IOException($"the log is past its limit and {why}");
                }
                Open();
            }
        }

        /// <summary>
        /// Moves the full log to the old log's name, or when that cannot be replaced (a folder, a
        /// file another user owns) to the second old name; null when moved, else why it could not be.
        /// </summary>
        private string? Rotate()
        {
            var full = _path!;
            string? why = null;
            foreach (var old in new[] { OldLogPath(full), SecondOldLogPath(full) })
            {
                try
                {
                    if (Directory.Exists(old)) throw new IOException($"{Path.GetFileName(old)} is a folder");
                    File.Move(full, old, overwrite: true);
                    return null;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    why = why == null ? ex.Message : $"{why}; {ex.Message}";
                }
            }
            return $"cannot be kept as an old log ({why})";
        }

        private void Open()
        {
            _file = new StreamWriter(new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _fileBytes = _file.BaseStream.Length;
        }

        public void Write(LogLevel level, string message)
        {
            var entry = new LogEntry(DateTime.Now, level, message);
            lock (_gate)
            {
                _recent.Add(entry);
                if (_recent.Count > MaxRecent) _recent.RemoveRange(0, _recent.Count - MaxRecent);
                var line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{(level == LogLevel.Info ? "info" : "error")}] {message}";
                if (level == LogLevel.Error || EchoInfo) Console.Error.WriteLine(line);
                if (_file == null) return;
                try
                {
                    _file.WriteLine(line);
                    _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                    if (_fileBytes > _maxBytes)
                    {
                        _file.Dispose();
                        _file = null;
                        if (Rotate() is { } why)
                        {
                            // once, not at every line: the full log stays as it is and the terminal goes on alone
                            var stop = new LogEntry(entry.Time, LogLevel.Error, $"The log file {_path} is past its limit and {why}; logging to the terminal only");
                            _recent.Add(stop);
                            var stopLine = $"{stop.Time:yyyy-MM-dd HH:mm:ss.fff} [error] {stop.Message}";
                            Console.Error.WriteLine(stopLine);
                            try { File.AppendAllText(_path!, stopLine + Environment.NewLine); } // the file's reader learns why it ends here
                            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                            _path = null;
                            return;
                        }
                        Open();
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // a full disk or a vanished folder must not take the app down with it: carry on without the file
                    try { _file?.Dispose(); } catch (IOException) { }
                    _file = null;
                    Console.Error.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [error] The log file can no longer be written ({ex.Message}); logging to the terminal only");
                }
            }
        }

        public IReadOnlyList<LogEntry> Entries
        {
            get { lock (_gate) return _recent.ToArray(); }
        }

        public void ClearEntries()
        {
            lock (_gate) _recent.Clear();
        }
    }
}
