/*
 * Turns an image into the bytes of a PNG file, wholly in memory: the signature, then the IHDR,
 * IDAT and IEND chunks in that order. Encode gathers each chunk's data, and Chunk frames it with
 * length, type and checksum. The checksum table is filled once by the static initializer and only
 * read after that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine;

/// <summary>Encodes an RGBA image as a PNG file (8 bits a channel, no interlace).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="packing">How hard the pixels are packed: the smallest file, or the quickest to write.</param>
    public static byte[] Encode(ImageRgba image, CompressionLevel packing = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing this stream writes the last compressed block and the zlib checksum, so its
            // scope must end before packed is read; leaveOpen keeps packed usable afterwards.
            using (var z = new ZLibStream(packed, packing, leaveOpen: true))
            {
                var row = image.Width * 4;
                for (var y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(image.Pixels, y * row, row);
                }
            }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        // Type and data are joined because the checksum covers both, while the length written
        // before them counts the data alone: IHDR has length 13 but 17 checksummed bytes.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        to.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            // Eight shift steps per byte value let Crc handle a whole byte with one lookup.
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
