using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// Files that raylib reads or writes, moved through .NET: raylib opens files with the C library,
/// which on Windows takes a UTF-8 path as text in the old code page, so any folder with Chinese
/// characters in its name (a user's own, C:\Users\用户\...) would be out of its reach. Here .NET
/// reads or writes the file and raylib only ever sees the bytes.
/// </summary>
public static unsafe class RaylibFiles
{
    /// <summary>The image in the file (PNG, JPEG, ...: by its extension); an empty image when it cannot be read or decoded.</summary>
    public static Raylib_cs.Image LoadImage(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new Raylib_cs.Image(); }
        return Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
    }

    /// <summary>Writes the image as a PNG file; false with the reason when it cannot.</summary>
    public static bool SavePng(Raylib_cs.Image image, string path, out string? error)
    {
        error = null;
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0)
        {
            error = "the picture could not be encoded";
            return false;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
