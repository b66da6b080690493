/*
 * Steps the fight HUD gallery in the shared window until a wanted state is on screen, captures
 * that frame and saves it as a PNG. Each test gives Until a condition on the live objects, and
 * Until loads the scene anew, so the tests do not build on each other. PngFile writes the picture
 * with its own small encoder, and the tests then check that it has more than 32 colours.
 */
using System.IO.Compression;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using KV.Combat.Hud;
using KV.Dev.FightHudGallery;
using Xunit.Abstractions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The fight screen in the real window at fixed steps: the HUD over a fight (numbers over the hit characters, the
/// hero's panel, the boss panel, the battle bar, an off-screen arrow) and the boss's entrance with its name banner.
/// The frames are saved under the temporary folder's "kelvaron-shots".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FightHudScreenshotTests(WindowFixture window, ITestOutputHelper output)
{
    private static string ShotPath(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kelvaron-shots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    /// <summary>
    /// Loads the scene and steps it through the window's Invoke. The condition is tested before
    /// each step, so the captured state is the one that met it. It gets null while no driver
    /// exists, and two drivers would make SingleOrDefault throw. The default 900 steps are 15
    /// seconds of game time.
    /// </summary>
    private ImageRgba Until(Func<FightHudGalleryDriver?, bool> ready, int maxFrames = 900)
    {
        return window.Invoke(() =>
        {
            window.Host.Scenes.LoadScene(FightHudGalleryScene.Name);
            for (int i = 0; i < maxFrames; i++)
            {
                if (ready(window.Host.FindObjectsOfType<FightHudGalleryDriver>().SingleOrDefault())) return window.Capture();
                window.Host.Step(1f / 60f);
            }
            throw new TimeoutException("the fight HUD gallery never reached the frame to capture");
        });
    }

    [SkippableFact]
    public void The_fight_hud_shows_numbers_bars_panels_and_the_battle_bar()
    {
        window.Require();
        var image = Until(d => d is { HudLoaded: true, Dummy: not null } && d.Loader.StartBanner is { GameObject.ActiveSelf: false }
            && d.Dummy.GetComponent<CharacterHud>()?.Layout is { isVisible: true } l
            && l.normalView!.Live.Count > 1 && window.Host.FindObjectsOfType<KV.C.B.InfoView>().Any(p => p.Boss is not null));
        var path = ShotPath("fight-hud");
        PngFile.Write(path, image);
        output.WriteLine(path);
        Assert.True(Png.DistinctColours(image) > 32, "the screenshot is (nearly) a single colour");
    }

    [SkippableFact]
    public void The_boss_entrance_shows_the_bosss_name_over_the_frozen_fight()
    {
        window.Require();
        // The driver is not needed here. The alpha limit waits until the banner has almost fully
        // faded in.
        var image = Until(_ => window.Host.FindObjectsOfType<KV.C.BA.Popup>().Any(p => p.GameObject.ActiveInHierarchy && p.container is { Alpha: > 0.95f }));
        var path = ShotPath("boss-intro");
        PngFile.Write(path, image);
        output.WriteLine(path);
        Assert.True(Png.DistinctColours(image) > 32, "the screenshot is (nearly) a single colour");
    }
}

/// <summary>Writes an RGBA image as a PNG file (stored with zlib, no filters).</summary>
internal static class PngFile
{
    public static void Write(string path, ImageRgba image)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, image.Width);
        BigEndian(header, 4, image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block must end before raw is read: disposing the ZLibStream writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a row 640 pixels wide takes
                // 1 + 2560 bytes before compression.
                z.WriteByte(0);
                z.Write(image.Pixels, y * stride, stride);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Writes the highest byte first, as PNG requires: 1280 becomes 0, 0, 5, 0.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. An empty IEND is
    /// thus 12 bytes long with length 0.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up, without a table.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
