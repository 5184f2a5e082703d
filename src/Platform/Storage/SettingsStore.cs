using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Literacy.Platform;

/// <summary>
/// Stored settings: integers and strings by key, with a default for an absent key.
/// Every set is on disk when the call returns: the whole store is written to a temporary file in
/// the same folder, flushed to the disk, and renamed over the old file, so a crash at any moment
/// leaves either the old or the new file, never a torn one. Sets made inside <see cref="Batch"/>
/// go to disk together, in one such write.
/// A file that cannot be read is moved aside under a dated name and the store starts empty; a file
/// with some bad values is moved aside the same way, and its good values are kept and written back.
/// When the file cannot be written at all the store keeps working in memory and says so in
/// <see cref="SaveError"/>.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly object _gate = new();
    private int _batchDepth;
    private bool _dirty;
    private bool _readOnly;

    private SettingsStore(string? path) => _path = path;

    public string? FilePath => _path;

    /// <summary>Set when the file on disk was unreadable, or had bad values, at open and was moved aside (its new name).</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>True when nothing of the file on disk could be used at open (it was unreadable), so progress started afresh.</summary>
    public bool StartedFromDefaults { get; private set; }

    /// <summary>Why the last write did not reach the disk; null while writes succeed.</summary>
    public string? SaveError { get; private set; }

    /// <summary>How many saves have reached the disk since the store was opened.</summary>
    public int WriteCount { get; private set; }

    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Opens the file, never throwing: whatever is wrong with it is logged and the store starts from
    /// what could be kept. Given a reason not to save (another copy may be writing the same file),
    /// the store reads the file and then leaves the folder exactly as it is: nothing is saved, moved
    /// aside or copied, and <see cref="SaveError"/> says why from the start.
    /// </summary>
    public static SettingsStore Open(string path, string? noSaving = null)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        if (noSaving != null)
        {
            store.SavingRefused = noSaving;
            store._handsOff = true;
            store._readOnly = true;
            store.SaveError = noSaving;
            Log.Error($"Settings cannot be saved: {noSaving}. Progress is kept until the app closes.");
        }
        store.Load();
        return store;
    }

    // set when the folder must be left as it is
    private bool _handsOff;

    /// <summary>The reason given at open not to save (the folder's lock is not ours); null when the store may save. A store opened beside it is opened with the same reason.</summary>
    public string? SavingRefused { get; private set; }

    private void Load()
    {
        var path = _path!;
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_handsOff) FailWrites($"the folder {dir} cannot be made ({ex.Message})");
            return;
        }
        if (!_handsOff) RemoveStaleTempFiles(dir, Path.GetFileName(path));
        var kind = PlainFile.KindOf(path);
        if (kind == FileKind.File) Read(path);
        // anything else standing there (a folder, a named pipe that would hang the read, a device that never ends) yields nothing
        else if (kind != FileKind.Missing) Quarantine(path, $"could not be read ({Path.GetFileName(path)} is {PlainFile.Describe(kind)}, not a file)");
        if (!_readOnly) ProbeWritable(dir);
    }

    // Finding out at start that nothing can be saved lets the app say so before the child learns anything.
    private void ProbeWritable(string dir)
    {
        var probe = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveError = ex.Message;
            Log.Error($"Settings cannot be saved in {dir}: {ex.Message.TrimEnd('.')}. Progress is kept until the app closes.");
        }
    }

    /// <summary>No settings file is this large; a larger one is not read at all.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The longest text (or key) kept: far beyond any the app writes, and well within what the writer can write back.</summary>
    public const int MaxTextLength = 1 << 20;

    private void Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = PlainFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Quarantine(path, $"could not be read ({ex.Message})");
            return;
        }
        var read = SettingsFileReader.Read(bytes, MaxTextLength);
        if (read.Dropped.Count == 0)
        {
            foreach (var (k, v) in read.Values) _values[k] = ToJson(v);
            return;
        }
        var what = string.Join("; ", read.Dropped);
        if (read.Values.Count == 0)
        {
            // nothing in it can be used: set it aside whole, so whoever looks can still see it
            Quarantine(path, $"is not a valid settings file ({what})");
            return;
        }
        // some values are good: the file stays where it is and its good values are kept; a copy keeps what was dropped
        foreach (var (k, v) in read.Values) _values[k] = ToJson(v);
        KeepCopy(path, $"had values that were dropped ({what}; those keys start from their defaults)");
        if (!_readOnly) Save();
    }

    private static JsonValue ToJson(object v) => v is int n ? JsonValue.Create(n) : JsonValue.Create((string)v);

    // A kill during a save leaves ".settings.json.<pid>.tmp"; one whose process is gone is litter.
    private static void RemoveStaleTempFiles(string dir, string name)
    {
        string[] temps;
        try { temps = Directory.GetFiles(dir, $".{name}.*.tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        var prefix = $".{name}.";
        foreach (var temp in temps)
        {
            var file = Path.GetFileName(temp);
            var pidText = file[prefix.Length..^".tmp".Length];
            if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && IsRunning(pid)) continue;
            try
            {
                File.Delete(temp);
                Log.Info($"Removed {file}, left by a save that never finished");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Info($"Could not remove {file}: {ex.Message}");
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // a free dated name beside the file, for a file set aside or its copy
    private static string AsideName(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var target = Path.Combine(dir, $"{stem}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}.json");
        for (var i = 1; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null; i++)
            target = Path.Combine(dir, $"{stem}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{i}.json");
        return target;
    }

    /// <summary>Moves aside a file that yields nothing (whatever stands there: a file, a folder, a link, a pipe), so a fresh one can be saved.</summary>
    private void Quarantine(string path, string why)
    {
        StartedFromDefaults = true;
        if (_handsOff)
        {
            Log.Error($"Settings file {path} {why}; left where it is, starting from defaults, in memory only.");
            return;
        }
        var target = AsideName(path);
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
            else File.Move(path, target);
            QuarantinedFile = target;
            Log.Error($"Settings file {path} {why}; moved aside to {Path.GetFileName(target)}, starting from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // writing over a file we could not set aside would lose it for good
            _readOnly = true;
            SaveError = $"{path} {why} and could not be moved aside";
            Log.Error($"Settings file {path} {why}, and could not be moved aside: {ex.Message}; starting from defaults, in memory only, and nothing will be saved.");
        }
    }

    /// <summary>A file that still gave good values stays in place; a copy of it keeps what could not be used, for whoever looks.</summary>
    private void KeepCopy(string path, string why)
    {
        if (_handsOff)
        {
            Log.Error($"Settings file {path} {why}; its good values are kept, in memory only.");
            return;
        }
        var target = AsideName(path);
        try
        {
            File.Copy(path, target);
            QuarantinedFile = target;
            Log.Error($"Settings file {path} {why}; its good values are kept, and a copy of it as it was is {Path.GetFileName(target)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} {why}; its good values are kept (no copy of it as it was could be made: {ex.Message}).");
        }
    }

    private void FailWrites(string why)
    {
        _readOnly = true;
        SaveError = why;
        Log.Error($"Settings cannot be saved: {why}. Progress is kept until the app closes.");
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The stored integer; the default when the key is absent or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var n)) return n;
            return defaultValue;
        }
    }

    /// <summary>The stored text; the default when the key is absent or holds a number.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s)) return s;
            return defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        if (key.Length > MaxTextLength)
        {
            Log.Error($"Settings: a key of {key.Length} characters is longer than the {MaxTextLength} a setting can hold; not stored");
            return;
        }
        lock (_gate)
        {
            _values[key] = JsonValue.Create(value);
            Changed();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxTextLength || key.Length > MaxTextLength)
        {
            // such a text could never be read back: refuse it here rather than store what the next start would drop
            Log.Error($"Settings: a text of {value.Length} characters for '{(key.Length > 40 ? key[..40] + "…" : key)}' is longer than the {MaxTextLength} a setting can hold; not stored");
            return;
        }
        lock (_gate)
        {
            _values[key] = JsonValue.Create(value);
            Changed();
        }
    }

    /// <summary>
    /// Holds back the writes of the sets made until the returned scope ends, then writes them all in
    /// one atomic save, so values that belong together (a star and the character that earned it)
    /// can never be found on disk one without the other. Scopes nest; the outermost one writes.
    /// </summary>
    public IDisposable Batch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || !_dirty) return;
            Save();
        }
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndBatch();
        }
    }

    private void Changed()
    {
        _dirty = true;
        if (_batchDepth == 0) Save();
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private void Save()
    {
        _dirty = false;
        if (_path == null || _readOnly) return;
        var dir = Path.GetDirectoryName(_path)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in _values) obj[k] = v.DeepClone();
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(WriteOptions));
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            SyncDirectory(dir);
            WriteCount++;
            if (SaveError != null) Log.Info($"Settings are being saved to {_path} again");
            SaveError = null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // whatever stops a save (the disk, the folder, a value the writer refuses), the caller's change stands in memory
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // one line when saving starts to fail, not one per change
            var first = SaveError == null;
            SaveError = ex.Message;
            if (first) Log.Error($"Settings could not be written to {_path}: {ex.Message.TrimEnd('.')}. Progress is kept until the app closes.");
        }
    }

    // Makes the rename itself durable on POSIX systems.
    private static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
