/*
 * Helpers that the window tests share: a skip when no display is set, a throwaway data folder, and
 * a reader for the screenshots. A test calls Display.Require first, hands a TempDir's path to the
 * executable, then passes the saved bytes to Png.Decode and checks the pixels. Decode joins the
 * compressed chunks, inflates them and undoes each row's filter from the row above.
 */
using System.IO.Compression;
using System.Buffers.Binary;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests;

/// <summary>Whether a window can be opened here (CI runs the tests under xvfb-run, which sets DISPLAY).</summary>
public static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Skip.IfNot throws to skip, so the caller must be a SkippableFact or SkippableTheory; under a
    /// plain Fact the skip would count as a failure.
    /// </summary>
    public static void Require() => Skip.IfNot(Available, "No display: run the tests under xvfb-run");
}

/// <summary>A temporary folder removed on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // A new GUID for each instance keeps tests that run side by side apart. System.IO.Path is
        // written in full because the Path property hides the type's name here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kv-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Just enough PNG decoding for the screenshots we write: 8-bit RGB or RGBA, not interlaced.</summary>
public static class Png
{
    public static (int Width, int Height) ReadSize(byte[] png)
    {
        CheckSignature(png);
        // The 8-byte signature and the first chunk's 4-byte length and 4-byte type put the width
        // at offset 16 and the height at 20.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    public static ImageRgba Decode(byte[] png)
    {
        CheckSignature(png);
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each beside the data: the 13-byte IHDR moves
            // pos from 8 to 33. The checksum is not verified.
            pos += 12 + len;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are inflated only once joined,
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 1280 RGB pixels take 3841 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var img = new ImageRgba(width, height);
        // The row above the first counts as zeros; after each row the two buffers swap, so prev
        // holds decoded bytes.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, a whole pixel apart and zero before the first pixel.
                // The sum below wraps at 256: 200 + 100 gives 44.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                img.Pixels[o] = cur[x * channels];
                img.Pixels[o + 1] = cur[x * channels + 1];
                img.Pixels[o + 2] = cur[x * channels + 2];
                img.Pixels[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Alpha is ignored and counting stops at cap, so a caller's threshold must lie below it.
    /// </summary>
    public static int DistinctColours(ImageRgba img, int cap = 64)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Pixels.Length && seen.Count < cap; i += 4)
            seen.Add(img.Pixels[i] << 16 | img.Pixels[i + 1] << 8 | img.Pixels[i + 2]);
        return seen.Count;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12, p
        // is 18 and the distances are 8, 2 and 6, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void CheckSignature(byte[] png)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes are the signature and a whole IHDR chunk, which keeps ReadSize's fixed offsets
        // in range.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("Not a PNG");
    }
}
