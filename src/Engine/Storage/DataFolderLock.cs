namespace Kelvaron.Engine;

/// <summary>
/// An exclusive hold on a user data folder: an operating-system lock on the file <see cref="FileName"/> in it,
/// held until disposed (or until the process ends, whatever way it ends). Two games on one folder would each
/// save over the other's progress; the second one is refused before it reads or writes anything.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kelvaron.lock";

    private FileStream? _file;

    private DataFolderLock(string folder, FileStream? file, bool writable)
    {
        Folder = folder;
        _file = file;
        Writable = writable;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// False when the folder cannot be written (read-only, or its lock file cannot be opened for writing): the
    /// game runs on what it can read, and nothing it does is kept.
    /// </summary>
    public bool Writable { get; }

    /// <summary>
    /// Takes the folder's lock, making the folder and the lock file when they are missing. Throws
    /// <see cref="DataFolderInUseException"/> when another holder (in this process or another) has it; then no
    /// file is made or changed. Throws <see cref="DataFolderUnusableException"/> when the path is no folder and
    /// none can be made there. A folder that cannot be written is held as well as it can be (a lock file that is
    /// there is locked through a read-only handle) and reports <see cref="Writable"/> false.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        if (File.Exists(full)) throw new DataFolderUnusableException(full, "it is a file, not a folder");
        if (File.Exists(path))
        {
            // Opening the file that is there creates nothing: a refused game leaves the folder as it found it.
            return Open(path, FileMode.Open, full);
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(full)) throw new DataFolderUnusableException(full, "it cannot be made (" + e.Message + ")");
        }
        return Open(path, FileMode.OpenOrCreate, full);
    }

    private static DataFolderLock Open(string path, FileMode mode, string folder)
    {
        try
        {
            // No sharing: the runtime takes an exclusive lock on the open file, released when it is closed.
            return new DataFolderLock(folder, new FileStream(path, mode, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None), writable: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
            {
                // No lock file and none can be made: the folder cannot be written, so no game can save over another's.
                if (e is UnauthorizedAccessException || Directory.Exists(folder)) return new DataFolderLock(folder, null, writable: false);
                throw new DataFolderUnusableException(folder, e.Message);
            }
        }
        try
        {
            // The lock file is there but cannot be written (a read-only folder or file system): a read-only handle
            // still takes the exclusive lock, so a second game is refused as it is on a writable folder.
            return new DataFolderLock(folder, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None), writable: false);
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(folder);
        }
        catch (UnauthorizedAccessException)
        {
            // Not even readable: nothing in the folder can be read or written by this game, nor by another.
            return new DataFolderLock(folder, null, writable: false);
        }
    }

    /// <summary>Lets go of the folder (the lock file stays, so a later holder locks the same file).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>The data folder is held by a game that is running on it.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"The game is already running on the data folder '{folder}'; close that game first")
{
    public string Folder { get; } = folder;
}

/// <summary>The data folder's path names no folder, and none can be made there.</summary>
public sealed class DataFolderUnusableException(string folder, string reason)
    : IOException($"The data folder '{folder}' cannot be used: {reason}")
{
    public string Folder { get; } = folder;
}
