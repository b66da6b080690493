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

    private readonly string _password;
    private readonly byte[] _writeSalt = RandomNumberGenerator.GetBytes(SaltSize);
    private readonly Dictionary<string, byte[]> _keysBySalt = new(StringComparer.Ordinal);

    public SaveFileStorage(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        _password = password;
    }

    public bool Exists(string path) => File.Exists(path);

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
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(file);
            stream.Flush(flushToDisk: true);
        }
        Commit(temp, path);
    }

    public string Read(string path)
    {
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

    private byte[] KeyFor(byte[] salt)
    {
        var id = Convert.ToHexString(salt);
        if (!_keysBySalt.TryGetValue(id, out var key))
        {
            key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_password), salt, Iterations, HashAlgorithmName.SHA256, KeySize);
            _keysBySalt[id] = key;
        }
        return key;
    }
}
