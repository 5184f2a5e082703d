namespace Literacy;

/// <summary>The data paths: the stroke files' folder as a file URL, and the lesson files' resource paths.</summary>
public static class WebUrl
{
    public const string jsonUrl = "hanziJsons/";

    /// <summary>The program's read-only data folder.</summary>
    public static string DataFolder { get; } = Path.Combine(Literacy.Platform.ProgramFiles.Root, "Data");

    public static string StrokeFolder { get; } = Path.Combine(DataFolder, "hanzi-writer-data");

    public static string url { get; } = new Uri(StrokeFolder + Path.DirectorySeparatorChar).AbsoluteUri;

    public static string getURL() => url;

    public static string URLAppLevel() => jsonUrl + "level";

    public static string URLAppCharacter() => jsonUrl + "character";

    /// <summary>
    /// The stroke file of a character as a file URL. A name that could leave the data folder
    /// (a separator, "..", a drive or a control character) yields the URL of no file ("").
    /// </summary>
    public static string URLWordPath(string? name)
    {
        if (!IsSafeName(name))
        {
            Literacy.Platform.Log.Error($"Refusing stroke file name '{name}'");
            return "";
        }
        return url + name + ".json";
    }

    private static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 16) return false;
        if (name.Contains("..") || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0) return false;
        foreach (var ch in name)
            if (char.IsControl(ch)) return false;
        return true;
    }
}
