using System.Text;

namespace Kelvaron.Engine;

/// <summary>
/// Writes that never leave a half-written file: write a temporary file beside the target, flush it to disk,
/// then rename it over the old one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a refused rename leaves the old file as it was and no half-written copy beside it.
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The write's own error is the one reported.
            }
            throw;
        }
    }

    /// <summary>Move an unreadable file aside under a new name (never overwrite or delete it); returns the new path.</summary>
    public static string KeepAside(string path, string reason = "corrupt")
    {
        var target = AsidePath(path, reason);
        // A folder where a file belongs is kept aside whole, as a file is.
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>A new name beside <paramref name="path"/> for what is kept aside for <paramref name="reason"/>: "prefs.json.corrupt-20261230193000123".</summary>
    public static string AsidePath(string path, string reason = "corrupt")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        int n = 1;
        while (File.Exists(target) || Directory.Exists(target)) target = $"{path}.{reason}-{stamp}-{n++}";
        return target;
    }
}
