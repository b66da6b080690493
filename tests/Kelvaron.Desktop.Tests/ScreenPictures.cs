using System.Diagnostics;
using System.Buffers.Binary;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// Pictures of a whole virtual screen, taken from outside the game (xwd, the X server's own dump), so a window test
/// sees what a player sees at any moment of a run, whatever screen the game shows.
/// </summary>
public static class ScreenPictures
{
    public static bool Available()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xwd", "-help") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The screen as it shows now, or null when it could not be read (a dump in a pixel form not read here).</summary>
    public static ImageRgba? Take(VirtualScreen screen)
    {
        var psi = screen.Apply(new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true });
        foreach (var a in new[] { "-root", "-silent" }) psi.ArgumentList.Add(a);
        if (screen.Display is { } display)
        {
            psi.ArgumentList.Add("-display");
            psi.ArgumentList.Add(display);
        }
        using var p = Process.Start(psi)!;
        using var dump = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(dump);
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000) || p.ExitCode != 0) return null;
        return Read(dump.ToArray());
    }

    /// <summary>An xwd dump of a 24- or 32-bit true-colour screen as an image (its rows top to bottom).</summary>
    public static ImageRgba? Read(byte[] dump)
    {
        if (dump.Length < 100) return null;
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(i * 4, 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), byteOrder = (int)Field(7);
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        if (bitsPerPixel != 32 || width <= 0 || height <= 0) return null;
        long start = headerSize + colours * 12L;
        if (start + (long)bytesPerLine * height > dump.Length) return null;
        var image = new ImageRgba(width, height);
        var px = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            var row = dump.AsSpan((int)(start + (long)y * bytesPerLine), width * 4);
            for (int x = 0; x < width; x++)
            {
                var p = row.Slice(x * 4, 4);
                // Least significant byte first: blue, green, red, unused.
                int o = (y * width + x) * 4;
                (px[o], px[o + 1], px[o + 2]) = byteOrder == 0 ? (p[2], p[1], p[0]) : (p[1], p[2], p[3]);
                px[o + 3] = 255;
            }
        }
        return image;
    }

    public static void Save(ImageRgba image, string path) => File.WriteAllBytes(path, PngWriter.Encode(image));

    /// <summary>The band of a fight's screen (rows, top to bottom) the fighters stand in, above the controls.</summary>
    public const int FightTop = 160, FightGround = 470;

    /// <summary>Where the first hero stands on a fight's screen (x in pixels), by the red of its tunic; null when it shows nowhere.</summary>
    public static int? FirstHeroOn(ImageRgba screen)
    {
        const int bin = 10;
        var tunic = new int[screen.Width / bin + 1];
        for (int y = FightTop; y < FightGround; y += 2)
            for (int x = 0; x < screen.Width; x += 2)
            {
                var (r, g, b) = At(screen, x, y);
                if (r is <= 120 or >= 185 || g >= 62 || b >= 58) continue;
                tunic[x / bin]++;
            }
        int best = Array.IndexOf(tunic, tunic.Max());
        return tunic[best] >= 15 ? best * bin + bin / 2 : null;
    }

    /// <summary>The pixel at (x, y) as bytes.</summary>
    public static (int R, int G, int B) At(ImageRgba image, int x, int y)
    {
        int o = (y * image.Width + x) * 4;
        return (image.Pixels[o], image.Pixels[o + 1], image.Pixels[o + 2]);
    }
}
