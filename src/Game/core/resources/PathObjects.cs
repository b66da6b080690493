/*
 * Converts between the forms a development path can take: relative to the resource folder, project
 * path starting at "Assets", and absolute path on disk. ResourceFile and AssetPath build their
 * disk paths on ProjectFolders.DataFolder, while AbsolutePath works only from the text it is
 * given. Constructors reject text of the wrong shape, so the methods can slice by separator. Most
 * work is on strings alone; the disk is touched only by Prepare, Exists and the EnsureDirectory
 * methods.
 */
namespace KV.Core.Resources;

/// <summary>The folder that development path tools resolve against: the engine's content folder unless set.</summary>
public static class ProjectFolders
{
    /// <summary>
    /// Each thread has its own override; a value set on one thread leaves the others on the
    /// fallbacks.
    /// </summary>
    [ThreadStatic] private static string? _dataFolder;

    public static string DataFolder
    {
        // Worked out on each read, so without an override the result follows the current engine.
        // Only null falls through; an empty override is kept.
        get => _dataFolder ?? EngineHost.Current?.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content");
        set => _dataFolder = value;
    }
}

/// <summary>A file under the resource folder, by its path inside it (extension included).</summary>
public sealed class ResourceFile
{
    public const string ASSETS_FOLDER = "Assets";
    public const string RESOURCES_FOLDER = "Resources";
    public const string PATH2_FORMAT = "{0}/{1}";
    public const string PATH3_FORMAT = "{0}/{1}/{2}";

    public ResourceFile(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        int cut = relativePath.LastIndexOf('/');
        // Only "/" counts as a separator: "Icons/a.png" gives the folder "Icons", while "a.png"
        // throws.
        if (cut < 0) throw new ArgumentOutOfRangeException(nameof(relativePath), "The path has no folder part");
        this.relativePath = relativePath;
        directory = relativePath[..cut];
    }

    public string relativePath { get; }
    public string directory { get; }
    /// <summary>
    /// Null until Prepare runs, and not updated if DataFolder changes later.
    /// </summary>
    public string? absolutePath { get; private set; }

    /// <summary>Create the file's folder on disk and fix its absolute path.</summary>
    public void Prepare()
    {
        // Read once so the created folder and the stored path agree. With "C:/Game" and
        // "Icons/a.png" this creates C:/Game/Resources/Icons, but not the file.
        var data = ProjectFolders.DataFolder;
        Directory.CreateDirectory(string.Format(PATH3_FORMAT, data, RESOURCES_FOLDER, directory));
        absolutePath = string.Format(PATH3_FORMAT, data, RESOURCES_FOLDER, relativePath);
    }

    public string ProjectPath() => string.Format(PATH3_FORMAT, ASSETS_FOLDER, RESOURCES_FOLDER, relativePath);

    /// <summary>
    /// False before Prepare, even if the file is on disk.
    /// </summary>
    public bool Exists() => absolutePath is not null && File.Exists(absolutePath);
}

/// <summary>An absolute file-system path, with "/" separators.</summary>
public sealed class AbsolutePath
{
    public AbsolutePath(string text)
    {
        // Must run before the separators are replaced: a network root is recognised by its
        // backslashes, and "\\server" turned into "//server" would pass as the root "/".
        if (!IsAbsolute(text)) throw new ArgumentException("Not an absolute path", nameof(text));
        path = text.Replace('\\', '/');
    }

    public string path { get; }

    public static bool IsAbsolute(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (text.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return false;
        string root = RootOf(text);
        if (root.Length == 0) return false;
        // "C:" and "C:temp" have the two-character root "C:", which depends on the drive's current
        // folder, so they are refused; "C:\" passes.
        if (root.Length <= 2 && root != "/") return false;
        if (root.StartsWith(@"\\", StringComparison.Ordinal))
        {
            // A network root must name both a server and a share.
            if (!root.Trim('\\').Contains('\\')) return false;
        }
        return true;
    }

    // The root as the Windows rules read it ("C:\", "\\server\share", "/"), on every platform alike.
    private static string RootOf(string text)
    {
        if (text.StartsWith(@"\\", StringComparison.Ordinal))
        {
            // Starts after the two leading backslashes; "\\server\share\a.txt" yields
            // "\\server\share".
            int server = text.IndexOf('\\', 2);
            if (server < 0) return text;
            int share = text.IndexOf('\\', server + 1);
            return share < 0 ? text : text[..share];
        }
        if (text.Length >= 2 && char.IsLetter(text[0]) && text[1] == ':')
            return text.Length >= 3 && (text[2] == '\\' || text[2] == '/') ? text[..3] : text[..2];
        // IsAbsolute has already refused blank text, so a first character exists. A single
        // backslash becomes "/", the short root IsAbsolute accepts.
        if (text[0] == '/' || text[0] == '\\') return text[..1].Replace('\\', '/');
        return string.Empty;
    }

    public string ProjectPath()
    {
        int at = path.IndexOf("Assets", StringComparison.Ordinal);
        if (at < 0) throw new ArgumentOutOfRangeException(nameof(path), "The path has no Assets folder");
        return path[at..];
    }

    public string FileName()
    {
        int dot = path.LastIndexOf('.');
        // Only the last extension is dropped: "C:/Game/a.b.png" gives "a.b".
        var stem = dot < 0 ? throw new ArgumentOutOfRangeException(nameof(path), "The path has no extension") : path[..dot];
        return stem[(stem.LastIndexOf('/') + 1)..];
    }

    public string Directory()
    {
        int cut = path.LastIndexOf('/');
        if (cut < 0) throw new ArgumentOutOfRangeException(nameof(path), "The path has no folder part");
        return path[..cut];
    }

    /// <summary>
    /// Qualified because this class's own Directory method hides the type's name.
    /// </summary>
    public void EnsureDirectory() => System.IO.Directory.CreateDirectory(Directory());
}

/// <summary>A project path that contains "Assets/".</summary>
public sealed class AssetPath
{
    private const string Assets = "Assets/";

    public AssetPath(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains(Assets, StringComparison.Ordinal))
            throw new ArgumentException("Invalid asset path. Proper path must be start with " + Assets, nameof(text));
        assetPath = text;
    }

    public string assetPath { get; }

    public string ResourcePath()
    {
        // "Assets/Resources/Icons/a.png" becomes "Icons/a.png" here and "Icons/a" once the
        // extension is cut.
        var s = assetPath.Replace(Assets, string.Empty, StringComparison.Ordinal).Replace("Resources/", string.Empty, StringComparison.Ordinal);
        int dot = s.LastIndexOf('.');
        if (dot < 0) throw new ArgumentOutOfRangeException(nameof(assetPath), "The path has no extension");
        return s[..dot];
    }

    public string Name()
    {
        var r = ResourcePath();
        return r[(r.LastIndexOf('/') + 1)..];
    }

    public string Extension()
    {
        int dot = assetPath.LastIndexOf('.');
        if (dot < 0) throw new ArgumentOutOfRangeException(nameof(assetPath), "The path has no extension");
        return assetPath[dot..];
    }

    public string Directory()
    {
        // The constructor demanded "Assets/", so a slash is always found.
        int cut = assetPath.LastIndexOf('/');
        return ProjectFolders.DataFolder + "/" + assetPath[..cut].Replace(Assets, string.Empty, StringComparison.Ordinal);
    }

    /// <summary>
    /// "Assets/Resources/Icons/a.png" lands under DataFolder at "/Resources/Icons/a.png", the same
    /// place ResourceFile.Prepare fixes for "Icons/a.png".
    /// </summary>
    public string FullPath() => ProjectFolders.DataFolder + "/" + assetPath.Replace(Assets, string.Empty, StringComparison.Ordinal);

    public void EnsureDirectory() => System.IO.Directory.CreateDirectory(Directory());
}
