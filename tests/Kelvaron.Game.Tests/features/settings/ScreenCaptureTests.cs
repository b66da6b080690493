/*
 * Covers the screen capture tool and the arithmetic that turns one render over black and one over
 * white into a picture with transparency. There is no window here: a test marks camera captures as
 * supported, builds a camera object with Tool, calls Capture and then plays the renderer itself
 * with Draw, which answers the pending requests. Decode reads the written PNG back so that single
 * pixels can be checked. The order matters, because a capture stays busy until Draw has run.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Game.Tests.Core;
using KV.Feature.UTS;

namespace Kelvaron.Game.Tests.Features.Settings;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    private static ImageRgba Filled(int w, int h, Color c)
    {
        var image = new ImageRgba(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) image.Set(x, y, c);
        return image;
    }

    [Fact]
    public void An_opaque_pixel_keeps_its_colour_a_background_pixel_is_clear_and_a_half_covered_one_is_unmixed()
    {
        var black = new ImageRgba(3, 1);
        var white = new ImageRgba(3, 1);
        black.Set(0, 0, new Color(0.6f, 0.2f, 0.4f));
        white.Set(0, 0, new Color(0.6f, 0.2f, 0.4f));
        // A pixel that shows exactly the background in both renders has nothing in front of it, so
        // its alpha must come out as 0.
        black.Set(1, 0, new Color(0, 0, 0));
        white.Set(1, 0, new Color(1, 1, 1));
        // Half of a red pixel over each background.
        black.Set(2, 0, new Color(0.5f, 0, 0));
        white.Set(2, 0, new Color(1f, 0.5f, 0.5f));

        var result = ScreenCapture.Compose(black, white);

        Assert.Equal(new Color(0.6f, 0.2f, 0.4f).ToBytes(), result.Get(0, 0).ToBytes());
        Assert.Equal(0, result.Get(1, 0).ToBytes().A);
        // Green and blue differ by 0.5 between the renders, so half the background shows through:
        // alpha is 0.5, about 128 of 255. Dividing the red over black by it, 0.5 / 0.5, gives back
        // full red.
        var half = result.Get(2, 0).ToBytes();
        Assert.InRange(half.A, 126, 129);
        Assert.InRange(half.R, 253, 255);
        Assert.Equal(0, half.G);
    }

    /// <summary>The window's renderer: draws every request as its background with a grey square in the middle.</summary>
    private static void Draw(EngineHost host)
    {
        foreach (var request in CameraCaptures.Of(host).TakePending())
        {
            var image = Filled(request.Width, request.Height, request.Background);
            // The pixel has the same grey over every background, which is what makes it opaque in
            // the composed picture; for 512 by 256 it lies at (256, 128).
            image.Set(request.Width / 2, request.Height / 2, new Color(0.5f, 0.5f, 0.5f));
            request.Done(image);
        }
    }

    private ScreenCapture Tool(bool developer, int width = 512, int height = 256)
    {
        // The mode is set before the component is added and stepped, so the tool starts up under
        // it.
        KV.Dev.DeveloperMode.Set(developer);
        var go = new GameObject("IconCamera");
        // Depth differs from the solid colour used during a capture, so a test can tell whether
        // the old value came back.
        go.AddComponent<Camera>().ClearFlags = CameraClearFlags.Depth;
        var tool = go.AddComponent<ScreenCapture>();
        (tool.captureWidth, tool.captureHeight, tool.name) = (width, height, "icon");
        _test.Step();
        return tool;
    }

    [Fact]
    public void A_capture_writes_a_transparent_png_of_its_size_into_a_folder_it_makes_and_restores_the_camera()
    {
        CameraCaptures.Of(_test.Host).Supported = true;
        var tool = Tool(developer: true);
        var camera = tool.GetComponent<Camera>()!;
        using var log = Log.Capture();

        tool.Capture();
        Assert.True(tool.Busy);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Draw(_test.Host);

        Assert.False(tool.Busy);
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
        // No step runs between the capture and this line, so the frame count is still the one used
        // in the file name.
        var path = Path.Combine(_test.DataDirectory, "screenshots", "icon_" + _test.Host.Time.FrameCount + ".png");
        Assert.Equal(path, tool.LastPath);
        Assert.Contains(log.Entries, e => e.Message == "Took screenshot to: " + path);
        Assert.Contains(log.Entries, e => e.Message == "All Job Done");
        var (w, h, pixels) = Decode(File.ReadAllBytes(path));
        Assert.Equal((512, 256), (w, h));
        Assert.Equal(0, pixels[3]); // the corner shows only the background
        // Row 128 of 512 pixels plus column 256 is pixel 65792; at four bytes each its red byte is
        // at 263168 and its alpha three further on.
        var centre = (128 * 512 + 256) * 4;
        Assert.Equal(255, pixels[centre + 3]);
        Assert.InRange(pixels[centre], 127, 129);
    }

    [Fact]
    public void Two_captures_in_one_frame_write_the_same_file()
    {
        CameraCaptures.Of(_test.Host).Supported = true;
        var tool = Tool(developer: true, 8, 8);
        tool.Capture();
        Draw(_test.Host);
        var first = tool.LastPath;
        // No step separates the captures, so the frame number and with it the file name repeat,
        // and the second picture replaces the first.
        tool.Capture();
        Draw(_test.Host);
        Assert.Equal(first, tool.LastPath);
        Assert.Single(Directory.GetFiles(Path.Combine(_test.DataDirectory, "screenshots")));
    }

    [Fact]
    public void Outside_developer_mode_the_tool_is_off_and_captures_nothing()
    {
        CameraCaptures.Of(_test.Host).Supported = true;
        var tool = Tool(developer: false);
        Assert.False(tool.Enabled);
        tool.Capture();
        Assert.Equal(0, CameraCaptures.Of(_test.Host).PendingCount);
        Assert.False(Directory.Exists(Path.Combine(_test.DataDirectory, "screenshots")));
    }

    [Fact]
    public void Without_a_window_a_capture_says_so_and_stays_ready()
    {
        var tool = Tool(developer: true);
        using var log = Log.Capture();
        tool.Capture();
        Assert.False(tool.Busy);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("needs the window"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_tool_is_ready_again()
    {
        CameraCaptures.Of(_test.Host).Supported = true;
        // A plain file with the folder's name makes it impossible to create the folder, which
        // forces the write to fail.
        File.WriteAllText(Path.Combine(_test.DataDirectory, "screenshots"), "a file where the folder would be");
        var tool = Tool(developer: true, 4, 4);
        using var log = Log.Capture();
        tool.Capture();
        Draw(_test.Host);
        Assert.False(tool.Busy);
        Assert.Null(tool.LastPath);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Screen capture: could not write"));
        Assert.Equal(CameraClearFlags.Depth, tool.GetComponent<Camera>()!.ClearFlags);
    }

    /// <summary>Width, height and RGBA rows of a PNG written without filters.</summary>
    private static (int W, int H, byte[] Pixels) Decode(byte[] png)
    {
        // Eight signature bytes, then the first chunk's length and type, put the width at byte 16
        // and the height at byte 20, both big-endian.
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        using var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The compressed stream may be split over several IDAT chunks, so they are joined
            // before anything is inflated.
            if (type == "IDAT") idat.Write(png, at + 8, length);
            // Length, type and checksum take four bytes each around the data, hence 12; the
            // checksum is skipped unchecked.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by w * 4 pixel bytes, 2049 bytes for a width of
            // 512. Filter 0 means the bytes are stored as they are, the one case this reader
            // handles.
            Assert.Equal(0, rows[y * (w * 4 + 1)]);
            Array.Copy(rows, y * (w * 4 + 1) + 1, pixels, y * w * 4, w * 4);
        }
        return (w, h, pixels);
    }
}
