using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Large buffer uploads that do not stop the frame thread. Under Mesa's driver thread (see
/// <see cref="DriverThreading"/>) a command carries at most a few KiB: a larger <c>glBufferSubData</c> makes the frame
/// thread wait until the driver's thread has run everything queued before it, and then copies the data itself.
/// Raylib's batches send their vertices that way, a few hundred KiB a frame in a crowd's overhead bars and numbers,
/// so the frame thread waited for the whole stage to be set up before it could draw the screens. Here such an upload
/// is copied at once into a buffer mapped for good, and what is queued is only the driver's copy from there into
/// the buffer it was meant for: the same bytes in the same place, in the same order with the other commands.
/// On a software rasteriser the driver's thread makes that copy when it reaches the command, so once the queue has
/// run empty the whole staging buffer is free again.
/// </summary>
public static unsafe class BufferUploads
{
    /// <summary>Uploads up to this size go as they are (they fit one command).</summary>
    public const int DirectUpTo = 4096;

    /// <summary>Bytes of the staging buffer: a crowd's frame sends about one MiB.</summary>
    public const int Capacity = 16 << 20;

    private const uint CopyReadBuffer = 0x8F36;
    private const uint MapWrite = 0x0002, MapPersistent = 0x0040, MapCoherent = 0x0080;

    private static delegate* unmanaged<uint, nint, nint, void*, void> _driver;
    private static delegate* unmanaged<uint, uint, void> _bindBuffer;
    private static delegate* unmanaged<uint, uint, nint, nint, nint, void> _copy;
    private static delegate* unmanaged<uint> _getError;
    private static byte* _staging;
    private static uint _stagingId;
    private static int _used;
    private static long _staged;
    private static void** _slot;

    /// <summary>Uploads sent through the staging buffer so far.</summary>
    public static long Staged => Interlocked.Read(ref _staged);

    /// <summary>Whether uploads go through the staging buffer now.</summary>
    public static bool Installed => _staging is not null;

    /// <summary>
    /// Route Raylib's <c>glBufferSubData</c> through the staging buffer; true when it now does. Call once the GL
    /// context of the window is current (Raylib has loaded its entry points then), on a software rasteriser only.
    /// </summary>
    public static bool Install()
    {
        if (_staging is not null) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glBufferSubData", out var slot))
            return false;
        var genBuffers = (delegate* unmanaged<int, uint*, void>)Entry(raylib, "glad_glGenBuffers");
        var storage = (delegate* unmanaged<uint, nint, void*, uint, void>)Entry(raylib, "glad_glBufferStorage");
        var map = (delegate* unmanaged<uint, nint, nint, uint, void*>)Entry(raylib, "glad_glMapBufferRange");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)Entry(raylib, "glad_glBindBuffer");
        _copy = (delegate* unmanaged<uint, uint, nint, nint, nint, void>)Entry(raylib, "glad_glCopyBufferSubData");
        _getError = (delegate* unmanaged<uint>)Entry(raylib, "glad_glGetError");
        var pointer = (void**)slot;
        if (*pointer is null || genBuffers is null || storage is null || map is null || _bindBuffer is null || _copy is null || _getError is null)
        {
            Log.Info("Buffer uploads wait for the graphics driver (no persistent buffer mapping)");
            return false;
        }
        uint id;
        genBuffers(1, &id);
        _bindBuffer(CopyReadBuffer, id);
        storage(CopyReadBuffer, Capacity, null, MapWrite | MapPersistent | MapCoherent);
        var mapped = (byte*)map(CopyReadBuffer, 0, Capacity, MapWrite | MapPersistent | MapCoherent);
        _bindBuffer(CopyReadBuffer, 0);
        if (mapped is null || _getError() != 0)
        {
            Log.Info("Buffer uploads wait for the graphics driver (the staging buffer could not be mapped)");
            return false;
        }
        _stagingId = id;
        _staging = mapped;
        _driver = (delegate* unmanaged<uint, nint, nint, void*, void>)*pointer;
        _slot = pointer;
        _used = 0;
        *pointer = (delegate* unmanaged[Cdecl]<uint, nint, nint, void*, void>)&Send;
        return true;
    }

    /// <summary>Give Raylib its own upload back, before the window and its context close (the staging buffer goes with them).</summary>
    public static void Uninstall()
    {
        if (_staging is null) return;
        *_slot = _driver;
        _staging = null;
        _stagingId = 0;
        _slot = null;
    }

    /// <summary>
    /// A frame was shown. Past half the staging buffer, wait for the driver's queue to run empty (right after a
    /// swap it nearly is) and start again from its beginning.
    /// </summary>
    public static void FrameShown()
    {
        if (_staging is null || _used < Capacity / 2) return;
        _getError(); // a call that returns a value runs only once everything queued before it has run
        _used = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Send(uint target, nint offset, nint size, void* data)
    {
        if (data is null || size <= DirectUpTo || _used + size > Capacity)
        {
            _driver(target, offset, size, data);
            return;
        }
        int at = _used;
        Buffer.MemoryCopy(data, _staging + at, size, size);
        _used = (int)((at + size + 63) & ~63L);
        _bindBuffer(CopyReadBuffer, _stagingId);
        _copy(CopyReadBuffer, target, at, offset, size);
        _bindBuffer(CopyReadBuffer, 0);
        _staged++;
    }

    private static void* Entry(IntPtr library, string slot) =>
        NativeLibrary.TryGetExport(library, slot, out var at) ? *(void**)at : null;
}
