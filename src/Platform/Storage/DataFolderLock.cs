namespace Literacy.Platform;

/// <summary>
/// One running copy per data folder. Two copies on one settings file would each write their own
/// progress over the other's, so whoever opens a data folder for writing holds this lock first.
/// It is an exclusive lock on a small file in the folder, which the system lets go of when the
/// process ends in any way (a crash or kill included), so a stale lock never keeps the app out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "literacy.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    public enum Outcome
    {
        /// <summary>The lock is ours until disposed.</summary>
        Acquired,
        /// <summary>Another running process holds it.</summary>
        HeldElsewhere,
        /// <summary>The folder cannot be written, so no lock can be taken (and no copy can save there either).</summary>
        Unavailable,
        /// <summary>The folder can be written, but what stands at the lock's name cannot be locked (a folder, a read-only file, a dangling link): a copy without the lock must not save.</summary>
        Blocked,
    }

    /// <summary>Tries to take the folder's lock without waiting; the message says why not.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? message)
    {
        held = null;
        message = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        // a pipe or a device at the name is never opened: opening one may wait for a writer, and it holds no lock
        if (PlainFile.KindOf(path) is not (FileKind.Missing or FileKind.File) && Obstacle(path) is { } standing)
        {
            message = standing;
            return Outcome.Blocked;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive lock: a sharing lock on Windows, flock on Linux and macOS
            // unbuffered, so a full disk fails the owner's line at once and never later, at dispose
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            held = new DataFolderLock(stream, path);
            held.WriteOwner();
            return Outcome.Acquired;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // what stands at the lock's name says why it could not be taken, whatever the error was called
            if (Obstacle(path) is { } obstacle)
            {
                message = obstacle;
                return Outcome.Blocked;
            }
            message = ex.Message;
            if (ex is IOException and not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && PlainFile.KindOf(path) == FileKind.File)
                return Outcome.HeldElsewhere;
            if (FolderWritable(Path.GetDirectoryName(path)!)) return Outcome.Blocked;
            return Outcome.Unavailable;
        }
    }

    /// <summary>Why what stands at the lock's name cannot be locked, in words for the log; null when it is a file this process may write.</summary>
    internal static string? Obstacle(string path)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target && PlainFile.KindOf(path) == FileKind.Missing)
            return $"{name} is a link to {target}, which does not exist";
        var kind = PlainFile.KindOf(path);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.File) return $"{name} is {PlainFile.Describe(kind)}, not a file";
        if (Writable(path)) return null;
        var owner = PlainFile.OwnerOf(path);
        var me = PlainFile.CurrentUser();
        return owner != null && me != null && owner != me
            ? $"{name} belongs to another user (user id {owner}) and cannot be written by this one"
            : $"{name} is read-only";
    }

    private static bool Writable(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { return access(path, 2 /* W_OK */) == 0; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return !new FileInfo(path).IsReadOnly;
    }

    /// <summary>True when a file can be made in the folder (a probe file is made and removed at once).</summary>
    public static bool FolderWritable(string dir)
    {
        var probe = Path.Combine(dir, $".{FileName}.{Environment.ProcessId}.probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int access([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    // The owner's process id, for whoever looks at the folder; the lock itself is the open handle.
    private void WriteOwner()
    {
        try
        {
            _stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            _stream.Write(text);
        }
        catch (IOException) { } // a full disk: the lock holds all the same
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { } // the handle is closed, and with it the lock, all the same
    }
}
