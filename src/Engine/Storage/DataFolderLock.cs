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

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock, making the folder and the lock file when they are missing. Throws
    /// <see cref="DataFolderInUseException"/> when another holder (in this process or another) has it; then no
    /// file is made or changed.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        if (File.Exists(path))
        {
            // Opening the file that is there creates nothing: a refused game leaves the folder as it found it.
            return new DataFolderLock(full, Open(path, FileMode.Open, full));
        }
        Directory.CreateDirectory(full);
        return new DataFolderLock(full, Open(path, FileMode.OpenOrCreate, full));
    }

    private static FileStream Open(string path, FileMode mode, string folder)
    {
        try
        {
            // No sharing: the runtime takes an exclusive lock on the open file, released when it is closed.
            return new FileStream(path, mode, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderInUseException(folder);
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
