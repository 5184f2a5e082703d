namespace Literacy.Platform;

/// <summary>
/// Where the program's own read-only files (its Resources, Data and Shaders folders) are: beside the
/// program, except in a macOS app bundle, whose Contents/MacOS holds only code and whose files live
/// in Contents/Resources (where the bundle's signature seals them as resources, not code).
/// </summary>
public static class ProgramFiles
{
    /// <summary>The folder that holds Resources, Data and Shaders for this run.</summary>
    public static string Root { get; } = For(AppContext.BaseDirectory);

    /// <summary>The folder of the program's files for a program in programFolder.</summary>
    public static string For(string programFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(programFolder);
        var contents = Path.GetDirectoryName(folder);
        if (Path.GetFileName(folder) == "MacOS" && contents != null && Path.GetFileName(contents) == "Contents")
        {
            // only a bundle laid out so; a build run from a folder that happens to be named so keeps its files beside it
            var resources = Path.Combine(contents, "Resources");
            if (Directory.Exists(Path.Combine(resources, "Data")) && !Directory.Exists(Path.Combine(folder, "Data"))) return resources;
        }
        return programFolder;
    }
}
