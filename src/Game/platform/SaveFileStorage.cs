using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace KV.Platform;

/// <summary>The error of a stored file that is not a save of this storage or whose content was changed.</summary>
public sealed class SaveFileCorruptException : Exception
{
    public SaveFileCorruptException(string path, string reason, Exception? inner = null)
        : base($"Save file '{path}' cannot be read: {reason}", inner) { }
}

/// <summary>
/// Stores a text at a file path, encrypted and authenticated with a password: AES-GCM under a key derived
/// with PBKDF2-SHA256 from the password and a random salt, with a fresh random nonce for every write, so a
/// changed byte fails the read instead of being read as data. Writes go to a temporary file beside the
/// target, are flushed to disk, then renamed over the old file, so a crash mid-write leaves the previous
/// save whole.
/// <para>
/// Deriving a key costs tens of milliseconds, so it is done once per run for each password and salt, on a
/// worker thread, and shared by every storage of the process: the writes of a run use one salt whose key is
/// derived as soon as the first storage is made, and <see cref="Prepare"/> derives the keys of existing saves
/// before they are read. The file format is the same whichever salt a file carries.
/// </para>
/// </summary>
public class SaveFileStorage
{
    private static readonly byte[] Magic = "KVS1"u8.ToArray();
    private const int SaltSize = 16;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private const int Iterations = 100_000;
    private const int HeaderSize = 4 + SaltSize + NonceSize + TagSize;

    // Per password: the salt of this run's writes. Per password and salt: the key, made once.
    private static readonly ConcurrentDictionary<string, byte[]> RunSalts = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(string Password, string Salt), Lazy<byte[]>> Keys = new();

    private readonly string _password;
    private readonly byte[] _writeSalt;

    public SaveFileStorage(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        _password = password;
        _writeSalt = RunSalts.GetOrAdd(password, static _ => RandomNumberGenerator.GetBytes(SaltSize));
        DeriveInBackground(_writeSalt);
    }

    /// <summary>
    /// Start deriving, on a worker thread, the keys of the saves at these paths (those that exist), so that
    /// reading them later does not wait. A file that cannot be looked at is left to the read to report.
    /// </summary>
    public void Prepare(IEnumerable<string> paths)
    {
        var list = paths.ToArray();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var path in list)
            {
                try
                {
                    if (new FileInfo(path) is not { Exists: true, Length: > 0 }) continue;
                    var header = new byte[4 + SaltSize];
                    using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                    {
                        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) continue;
                    }
                    if (!header.AsSpan(0, 4).SequenceEqual(Magic)) continue;
                    _ = KeyEntry(header[4..]).Value;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The read reports what is wrong with the file.
                }
            }
        });
    }

    /// <summary>Whether anything stands at the path: a save, or what holds its place (a folder is read as no save).</summary>
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public void Delete(string path) => File.Delete(path);

    public void Write(string path, string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var file = new byte[HeaderSize + plain.Length];
        Magic.CopyTo(file, 0);
        _writeSalt.CopyTo(file, 4);
        var nonce = file.AsSpan(4 + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = file.AsSpan(4 + SaltSize + NonceSize, TagSize);
        using (var aes = new AesGcm(KeyFor(_writeSalt), TagSize))
        {
            aes.Encrypt(nonce, plain, file.AsSpan(HeaderSize), tag, file.AsSpan(0, 4 + SaltSize));
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(file);
                stream.Flush(flushToDisk: true);
            }
            Commit(temp, path);
        }
        catch
        {
            // A full disk or a refused rename: the old save stays as it was, and no half-written copy is left beside it.
            RemoveTemporary(temp);
            throw;
        }
    }

    private static void RemoveTemporary(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own error is the one reported.
        }
    }

    public string Read(string path)
    {
        if (Directory.Exists(path)) throw new SaveFileCorruptException(path, "it is a folder, not a file");
        // A pipe or a device reports no size, and reading one could wait for ever or never end: a save is a regular
        // file with at least a header, so a file of no size is refused before it is opened.
        if (new FileInfo(path) is { Exists: true, Length: 0 })
        {
            throw new SaveFileCorruptException(path, "it is empty, or not a regular file (a pipe or a device)");
        }
        var file = File.ReadAllBytes(path);
        if (file.Length < HeaderSize || !file.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new SaveFileCorruptException(path, "not a save file of this game");
        }
        var salt = file.AsSpan(4, SaltSize).ToArray();
        var nonce = file.AsSpan(4 + SaltSize, NonceSize);
        var tag = file.AsSpan(4 + SaltSize + NonceSize, TagSize);
        var plain = new byte[file.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(KeyFor(salt), TagSize);
            aes.Decrypt(nonce, file.AsSpan(HeaderSize), tag, plain, file.AsSpan(0, 4 + SaltSize));
        }
        catch (CryptographicException e)
        {
            throw new SaveFileCorruptException(path, "its content was changed or the password differs", e);
        }
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>The last step of a write: the flushed temporary file replaces the target.</summary>
    protected virtual void Commit(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    /// <summary>The key of a salt: made by whichever thread asks first, the others wait for it.</summary>
    private byte[] KeyFor(byte[] salt) => KeyEntry(salt).Value;

    private Lazy<byte[]> KeyEntry(byte[] salt)
    {
        var password = _password;
        return Keys.GetOrAdd((password, Convert.ToHexString(salt)), _ => new Lazy<byte[]>(
            () => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, KeySize),
            LazyThreadSafetyMode.ExecutionAndPublication));
    }

    private void DeriveInBackground(byte[] salt)
    {
        var entry = KeyEntry(salt);
        if (!entry.IsValueCreated) ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
    }

    /// <summary>Keys of a password made or being made in this process: one per salt, each derived once.</summary>
    internal static int KeyCount(string password) => Keys.Count(k => k.Key.Password == password);
}
