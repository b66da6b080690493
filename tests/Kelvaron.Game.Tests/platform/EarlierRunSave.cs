/*
 * Builds an encrypted save byte by byte, under an AES-GCM key that PBKDF2 derives from the
 * password and a fresh salt.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kelvaron.Game.Tests.Platform;

/// <summary>A save file as an earlier run wrote it: its own random salt, the storage's layout.</summary>
public static class EarlierRunSave
{
    public static byte[] Make(string password, string text)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 100_000, HashAlgorithmName.SHA256, 32);
        var plain = Encoding.UTF8.GetBytes(text);
        // Marker at 0, salt at 4, nonce at 20, authentication tag at 32, ciphertext from 48.
        var file = new byte[4 + 16 + 12 + 16 + plain.Length];
        "KVS1"u8.CopyTo(file);
        salt.CopyTo(file, 4);
        RandomNumberGenerator.Fill(file.AsSpan(20, 12));
        using var aes = new AesGcm(key, 16);
        // Marker and salt go in as associated data, so changing either fails decryption.
        aes.Encrypt(file.AsSpan(20, 12), plain, file.AsSpan(48), file.AsSpan(32, 16), file.AsSpan(0, 20));
        return file;
    }
}
