namespace Literacy.Testing;

/// <summary>Folders of the tests' own in the temporary folder, one level down, each deleted by whoever made it.</summary>
internal static class TempFolder
{
    /// <summary>A fresh empty folder named after what it holds.</summary>
    public static string Make(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"literacy-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Deletes the folder and all in it; a file still held open (a process being killed) is left behind rather than failing the test.</summary>
    public static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
