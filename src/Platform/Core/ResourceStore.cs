namespace Literacy.Platform;

/// <summary>
/// The app's resources (text resources, audio clips, fonts, shaders) under one folder, addressed by
/// path without extension, and the read-only data folder.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private static readonly string[] AudioExtensions = [".ogg", ".wav"];
    private readonly Dictionary<string, AudioClip?> _clips = new();

    public ResourceStore(string root, string dataPath)
    {
        Root = Path.GetFullPath(root);
        DataPath = Path.GetFullPath(dataPath);
    }

    public string Root { get; }

    /// <summary>The read-only data folder that ships with the app.</summary>
    public string DataPath { get; }

    /// <summary>The full file path of a resource, or null when it would leave the resource folder.</summary>
    public string? Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A text resource by path ("hanziJsons/level"), or null when there is none.</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var full = Resolve(path + ext);
            if (full != null && File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }

    /// <summary>A text resource's raw bytes (UTF-8), or null when there is none.</summary>
    public byte[]? LoadBytes(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var full = Resolve(path + ext);
            if (full != null && File.Exists(full)) return File.ReadAllBytes(full);
        }
        return null;
    }

    /// <summary>An audio clip by path ("Sounds/character/c1"), or null when there is none. Cached.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        // a clip the device could not play is missing from then on
        if (_clips.TryGetValue(path, out var cached)) return cached?.Rejected == null ? cached : null;
        AudioClip? clip = null;
        foreach (var ext in AudioExtensions)
        {
            var full = Resolve(path + ext);
            if (full == null || !File.Exists(full)) continue;
            try
            {
                clip = AudioClip.FromFile(path, full);
            }
            catch (Exception ex)
            {
                Log.Error($"Audio clip '{path}' could not be read: {ex.Message}; it is skipped");
            }
            break;
        }
        _clips[path] = clip;
        return clip;
    }
}
