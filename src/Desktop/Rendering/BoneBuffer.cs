using System.Numerics;
using System.Runtime.InteropServices;
using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Every figure's bone rows of a pass in one uniform buffer, sent in one piece before the figures are drawn; each
/// figure's draw binds its own range of it. Sending a figure's bones as plain uniforms puts 2.3 KB a figure into
/// the driver's command queue, which under a driver thread is only a few dozen KB long: the frame thread then drew
/// in step with the driver's thread. The one upload goes right after the last frame's swap, when that queue is empty,
/// and a range binding is a few bytes.
/// </summary>
public sealed unsafe class BoneBuffer : IDisposable
{
    /// <summary>The uniform block binding point the skinned programs read their bones from.</summary>
    public const uint Binding = 1;

    private const uint UniformBuffer = 0x8A11, OffsetAlignment = 0x8A34, MaxBlockSize = 0x8A30, InvalidIndex = 0xFFFFFFFF;

    /// <summary>The most rows the block declares: 64 KiB, or what the driver's blocks hold when that is less.</summary>
    public static int BlockRows
    {
        get
        {
            if (_blockRows > 0) return _blockRows;
            Look();
            int size = 0;
            if (_getInteger is not null) _getInteger(MaxBlockSize, &size);
            _blockRows = Math.Clamp(size / 16, SkinnedMesh.MaxBones * 3, 4096);
            return _blockRows;
        }
    }

    private static int _blockRows;

    /// <summary>Bytes a draw binds: the block's whole declared size.</summary>
    private static int RangeBytes => BlockRows * 16;

    private static delegate* unmanaged<uint, uint, uint, nint, nint, void> _bindRange;
    private static delegate* unmanaged<uint, byte*, uint> _blockIndex;
    private static delegate* unmanaged<uint, uint, uint, void> _blockBinding;
    private static delegate* unmanaged<uint, int*, void> _getInteger;
    private static bool _looked;

    private uint _id;
    private int _capacity;

    /// <summary>Where the rows start in the buffer (one range alignment in).</summary>
    private readonly int _lead;

    public BoneBuffer()
    {
        Look();
        int align = 16;
        if (_getInteger is not null)
        {
            int value = 0;
            _getInteger(OffsetAlignment, &value);
            if (value > 0) align = value;
        }
        RowAlignment = Math.Max(1, align / 16);
        _lead = align;
    }

    /// <summary>False where the GL entry points for uniform blocks are missing (the figures then cannot be drawn).</summary>
    public static bool Available
    {
        get
        {
            Look();
            return _bindRange is not null && _blockIndex is not null && _blockBinding is not null;
        }
    }

    /// <summary>Rows a figure's first row is a multiple of (the driver's range alignment).</summary>
    public int RowAlignment { get; }

    /// <summary>Tie a program's block named "Bones" to <see cref="Binding"/>; false when it has none.</summary>
    public static bool Tie(uint program)
    {
        if (!Available) return false;
        var name = "Bones\0"u8;
        uint index;
        fixed (byte* p = name) index = _blockIndex(program, p);
        if (index == InvalidIndex) return false;
        _blockBinding(program, index, Binding);
        return true;
    }

    /// <summary>Send rows [0, <paramref name="count"/>) of <paramref name="rows"/>: one upload for the whole pass.</summary>
    public void Upload(Vector4[] rows, int count)
    {
        if (count <= 0) return;
        int bytes = count * 16;
        int need = _lead + bytes + RangeBytes; // the last figure's range runs a whole block past its start
        if (need > _capacity)
        {
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            _capacity = Math.Max(need, _capacity * 2);
            _id = Rlgl.LoadVertexBuffer(null, _capacity, true);
        }
        fixed (Vector4* p = rows) Rlgl.UpdateVertexBuffer(_id, p, bytes, _lead);
    }

    /// <summary>Bind the block's range that starts at row <paramref name="first"/> (a multiple of <see cref="RowAlignment"/>).</summary>
    public void Bind(int first)
    {
        if (_id == 0 || _bindRange is null) return;
        _bindRange(UniformBuffer, Binding, _id, _lead + first * 16, RangeBytes);
    }

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return;
        _bindRange = (delegate* unmanaged<uint, uint, uint, nint, nint, void>)Pointer(raylib, "glad_glBindBufferRange");
        _blockIndex = (delegate* unmanaged<uint, byte*, uint>)Pointer(raylib, "glad_glGetUniformBlockIndex");
        _blockBinding = (delegate* unmanaged<uint, uint, uint, void>)Pointer(raylib, "glad_glUniformBlockBinding");
        _getInteger = (delegate* unmanaged<uint, int*, void>)Pointer(raylib, "glad_glGetIntegerv");
    }

    /// <summary>The GL function Raylib loaded into its pointer named <paramref name="slot"/>, or null.</summary>
    private static void* Pointer(IntPtr library, string slot) =>
        NativeLibrary.TryGetExport(library, slot, out var at) ? *(void**)at : null;

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
