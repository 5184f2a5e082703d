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
    }

    /// <summary>Tries to take the folder's lock without waiting; the message says why not.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? message)
    {
        held = null;
        message = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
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
        catch (UnauthorizedAccessException ex)
        {
            message = ex.Message;
            return Outcome.Unavailable;
        }
        catch (IOException ex) when (ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(path))
        {
            message = ex.Message;
            return Outcome.HeldElsewhere;
        }
        catch (IOException ex)
        {
            message = ex.Message;
            return Outcome.Unavailable;
        }
    }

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
