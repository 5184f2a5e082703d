using System.Runtime.InteropServices;

namespace Literacy.Platform;

/// <summary>What stands at a path, seen through any links.</summary>
public enum FileKind { Missing, File, Folder, Fifo, Device, Socket, Unknown }

/// <summary>A path that holds something other than a plain file (a FIFO, a device, a folder), or a file too large to be what it should.</summary>
public sealed class NotAPlainFileException(string message) : IOException(message);

/// <summary>
/// Reading files that other people and programs may have put in place. A named pipe blocks whoever
/// opens it until a writer comes, and a device such as /dev/zero never ends, so neither is opened:
/// a reader asks what stands at the path first and reads only a plain file, and never more than it
/// is prepared to hold.
/// </summary>
public static class PlainFile
{
    /// <summary>What stands at the path (links followed): a dangling link is Missing.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Missing;
        var status = Status(path);
        if (status == null) return File.Exists(path) ? FileKind.File : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        if (status.Value.Missing) return FileKind.Missing;
        return (status.Value.Mode & 0xF000) switch
        {
            0x8000 => FileKind.File,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>The kind in words, for a log line: "a named pipe (FIFO)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.File => "a file",
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>The user id owning the path (links followed); null where the system has none or it cannot be told.</summary>
    public static uint? OwnerOf(string path) => OperatingSystem.IsWindows() ? null : Status(path) is { Missing: false } s ? s.Uid : null;

    /// <summary>This process's effective user id; null on Windows.</summary>
    public static uint? CurrentUser()
    {
        if (OperatingSystem.IsWindows()) return null;
        try { return geteuid(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// A plain file's bytes, whole. Anything else at the path, or a file of more than
    /// <paramref name="maxBytes"/>, is refused with a <see cref="NotAPlainFileException"/> that says
    /// what it is; a missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != FileKind.File) throw new NotAPlainFileException($"{Path.GetFileName(path)} is {Describe(kind)}, not a file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // read to the end, but never past the limit: a file swapped for a device since the look is cut off there
        var buffer = new byte[(int)Math.Min(Math.Max(fs.Length, 0) + 1, maxBytes + 1)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes) throw new NotAPlainFileException($"{Path.GetFileName(path)} is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            var n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw new NotAPlainFileException($"{Path.GetFileName(path)} is larger than {maxBytes} bytes");
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private readonly record struct FileStatus(bool Missing, int Mode, uint Uid);

    // The runtime's own file-status call: one layout on every Unix it runs on (flags, mode, uid, ...),
    // where the C library's struct stat differs by system and processor.
    private static FileStatus? Status(string path)
    {
        var buffer = new byte[512];
        try
        {
            if (SystemNative_Stat(path, buffer) != 0)
                return Marshal.GetLastPInvokeError() is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? new FileStatus(true, 0, 0) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return new FileStatus(false, BitConverter.ToInt32(buffer, 4), BitConverter.ToUInt32(buffer, 8));
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libc")] private static extern uint geteuid();
}
