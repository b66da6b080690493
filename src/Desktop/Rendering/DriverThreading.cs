using System.Runtime.InteropServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Mesa's OpenGL drivers can take the game's GL calls on a thread of their own and return at once, so the frame
/// thread goes on building the next commands while the driver runs the last ones. On the software rasteriser that
/// driver work (transforming, clipping and setting up every triangle) is most of a crowded frame, and handing it
/// off is what brings a hundred fighters under 16.7 ms. The driver reads its switch from the process environment
/// when the first context is made, so the window asks for it before it opens; a value the player set (for example
/// "mesa_glthread=false" to turn it off) is left as it is. Drivers other than Mesa's do not read it.
/// <para>
/// Mesa's software rasteriser also starts one filling thread per processor. Beside the frame thread and the driver's
/// thread (busy nearly the whole frame in a crowd) and the display server, that is more threads than processors, and
/// every batch sent to be filled wakes all of them: the two busy threads lose their processors to fillers that
/// are idle most of the frame. The window asks for half as many (<see cref="RasteriserThreadsFor"/>), the same way.
/// </para>
/// </summary>
public static class DriverThreading
{
    /// <summary>The environment switch Mesa's drivers read.</summary>
    public const string Switch = "mesa_glthread";

    /// <summary>The environment switch Mesa's software rasteriser reads for its number of filling threads.</summary>
    public const string RasteriserThreads = "LP_NUM_THREADS";

    /// <summary>Filling threads for a machine of <paramref name="processors"/> processors: half of them, at least one.</summary>
    public static int RasteriserThreadsFor(int processors) => Math.Max(1, (processors + 1) / 2);

    /// <summary>
    /// Set <paramref name="variable"/> to <paramref name="value"/> unless the environment already has it; returns the
    /// value now in force (null where the platform's drivers do not read one).
    /// </summary>
    public static string? Request(string variable = Switch, string value = "true")
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Read(variable) is { } chosen) return chosen;
        // The runtime keeps its own copy of the environment on these systems: the driver reads the C library's.
        if (setenv(variable, value, 0) != 0)
        {
            Log.Warning($"Could not set {variable} for the graphics driver (error {Marshal.GetLastPInvokeError()})");
            return null;
        }
        return Read(variable);
    }

    /// <summary>The C library's value of <paramref name="variable"/> (what the driver sees), or null.</summary>
    public static string? Read(string variable)
    {
        var value = getenv(variable);
        return value == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(value);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
