using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Literacy.Platform;

/// <summary>
/// Stored settings: integers and strings by key, with a default for an absent key.
/// Every set is on disk when the call returns: the whole store is written to a temporary file in
/// the same folder, flushed to the disk, and renamed over the old file, so a crash at any moment
/// leaves either the old or the new file, never a torn one.
/// A file that cannot be read is moved aside under a dated name and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly object _gate = new();

    private SettingsStore(string? path) => _path = path;

    public string? FilePath => _path;

    /// <summary>Set when the file on disk was unreadable at open and was moved aside (its new name).</summary>
    public string? QuarantinedFile { get; private set; }

    public static SettingsStore InMemory() => new(null);

    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    private void Load()
    {
        var path = _path!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (IOException ex)
        {
            Quarantine(path, $"could not be read ({ex.Message})");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            var loaded = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) throw new JsonException($"'{key}' is not a number or a text");
                var kind = v.GetValueKind();
                if (kind == JsonValueKind.Number)
                {
                    if (!v.TryGetValue<long>(out var n) || n < int.MinValue || n > int.MaxValue)
                        throw new JsonException($"'{key}' is not a 32-bit integer");
                    loaded[key] = JsonValue.Create((int)n);
                }
                else if (kind == JsonValueKind.String) loaded[key] = JsonValue.Create(v.GetValue<string>());
                else throw new JsonException($"'{key}' is not a number or a text");
            }
            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Quarantine(path, $"is not a valid settings file ({ex.Message})");
        }
    }

    private void Quarantine(string path, string why)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var target = Path.Combine(dir, $"{stem}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}.json");
        for (var i = 1; File.Exists(target); i++)
            target = Path.Combine(dir, $"{stem}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{i}.json");
        try
        {
            File.Move(path, target);
            QuarantinedFile = target;
            Log.Error($"Settings file {path} {why}; moved aside to {Path.GetFileName(target)}, starting from defaults.");
        }
        catch (IOException ex)
        {
            Log.Error($"Settings file {path} {why}, and could not be moved aside: {ex.Message}; starting from defaults.");
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var n)) return n;
            return defaultValue;
        }
    }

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
        lock (_gate)
        {
            _values[key] = JsonValue.Create(value);
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _values[key] = JsonValue.Create(value);
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        var dir = Path.GetDirectoryName(_path)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            SyncDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be written to {_path}: {ex.Message}");
            try { File.Delete(temp); } catch (IOException) { }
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
