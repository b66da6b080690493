using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kelvaron.Engine;

/// <summary>
/// Hints to the processor that memory will soon be read. A frame walks hundreds of objects that lie apart from one
/// another; asking for the next ones a few steps early lets their fetches overlap the work on the current one.
/// A hint changes no result and costs nothing where the processor has no such instruction.
/// </summary>
public static class MemoryHints
{
    /// <summary>Starts fetching the first bytes of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? obj)
    {
        if (Sse.IsSupported && obj is not null) Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.As<ObjectStart>(obj).First));
    }

    /// <summary>Starts fetching the memory a reference points at (a field or an array element).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T place)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref place));
    }

    // Any object seen as its first field, for the address of its data.
    private sealed class ObjectStart
    {
        public byte First = 0;
    }
}
