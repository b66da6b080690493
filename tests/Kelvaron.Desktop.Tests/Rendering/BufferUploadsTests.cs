using System.Runtime.InteropServices;
using Kelvaron.Desktop.Rendering;
using Raylib_cs;

namespace Kelvaron.Desktop.Tests.Rendering;

/// <summary>Raylib's buffer uploads through the staging buffer, read back from the driver.</summary>
[Collection(WindowCollection.Name)]
public unsafe class BufferUploadsTests(WindowFixture window)
{
    private const int Buffers = 4, Bytes = 128 * 1024;

    /// <summary>
    /// Uploads large and small, at the start of a buffer and past it, over more frames than the staging buffer holds
    /// (it starts again from its beginning every 64 of these frames): every buffer reads back what its last upload
    /// sent, where it sent it, and the bytes an upload did not cover are the ones the upload before left there.
    /// </summary>
    [SkippableFact]
    public void Every_buffer_reads_back_its_last_uploads_bytes_in_their_places_after_the_staging_buffer_was_reused()
    {
        window.Require();
        var (installed, staged, wrong) = window.Invoke(() =>
        {
            if (!BufferUploads.Installed) return (false, 0L, 0);
            var ids = new uint[Buffers];
            for (int b = 0; b < Buffers; b++) ids[b] = Rlgl.LoadVertexBuffer(null, Bytes + 4096, true);
            var expected = new byte[Buffers][];
            for (int b = 0; b < Buffers; b++) expected[b] = new byte[Bytes + 4096];
            long before = BufferUploads.Staged;
            var data = new byte[Bytes];
            for (int frame = 0; frame < 130; frame++)
            {
                int b = frame % Buffers;
                // Large at the start; then a small one (sent as it is) and a large one past the start over it.
                Fill(data, frame, 0);
                Upload(ids[b], data, Bytes, 0);
                Array.Copy(data, 0, expected[b], 0, Bytes);
                Fill(data, frame, 1);
                Upload(ids[b], data, 1000, 300);
                Array.Copy(data, 0, expected[b], 300, 1000);
                Fill(data, frame, 2);
                Upload(ids[b], data, 50_000, 4096);
                Array.Copy(data, 0, expected[b], 4096, 50_000);
                BufferUploads.FrameShown();
            }
            int bad = 0;
            var read = new byte[Bytes + 4096];
            var get = GetBufferSubData();
            for (int b = 0; b < Buffers; b++)
            {
                Rlgl.EnableVertexBuffer(ids[b]);
                fixed (byte* p = read) get(0x8892, 0, Bytes + 4096, p);
                for (int i = 0; i < read.Length; i++) if (read[i] != expected[b][i]) bad++;
                Rlgl.UnloadVertexBuffer(ids[b]);
            }
            Rlgl.DisableVertexBuffer();
            return (true, BufferUploads.Staged - before, bad);
        });
        Skip.IfNot(installed, "uploads go straight to the driver here (not a software rasteriser under a driver thread)");
        Assert.Equal(130 * 2, staged); // the two large uploads of each frame, not the small one
        Assert.Equal(0, wrong);
    }

    private static void Fill(byte[] data, int frame, int kind)
    {
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 7 + frame * 13 + kind * 101);
    }

    private static void Upload(uint id, byte[] data, int size, int offset)
    {
        fixed (byte* p = data) Rlgl.UpdateVertexBuffer(id, p, size, offset);
    }

    private static delegate* unmanaged<uint, nint, nint, void*, void> GetBufferSubData()
    {
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib));
        Assert.True(NativeLibrary.TryGetExport(raylib, "glad_glGetBufferSubData", out var slot));
        return (delegate* unmanaged<uint, nint, nint, void*, void>)*(void**)slot;
    }
}
