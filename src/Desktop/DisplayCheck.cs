using System.Runtime.InteropServices;

namespace Kelvaron.Desktop;

/// <summary>
/// Whether the window can be opened, asked before the window library tries: once its start-up has failed it goes on
/// to make its drawing context all the same and the process dies in a native call. On Linux the window library
/// speaks to an X display with OpenGL; the display named by DISPLAY is reached once here and asked for OpenGL.
/// </summary>
public sealed unsafe class DisplayCheck : IDisposable
{
    private readonly IntPtr _x11;
    private IntPtr _display;

    private DisplayCheck(IntPtr x11, IntPtr display)
    {
        _x11 = x11;
        _display = display;
    }

    /// <summary>
    /// Reaches the display. <paramref name="why"/> says what stands in the way (no display set, none at that name, no
    /// OpenGL there), or is null; the connection made is kept until disposed, so the window's own follows it at once.
    /// </summary>
    public static DisplayCheck? Reach(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            why = "no display is set (DISPLAY is empty)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var display = open(null);
        if (display == IntPtr.Zero)
        {
            why = $"the display '{name}' cannot be reached";
            return null;
        }
        var check = new DisplayCheck(x11, display);
        if (!HasOpenGl(display))
        {
            why = $"the display '{name}' offers no OpenGL (GLX)";
            check.Dispose();
            return null;
        }
        return check;
    }

    private static bool HasOpenGl(IntPtr display)
    {
        foreach (var library in (string[])["libGLX.so.0", "libGL.so.1"])
        {
            if (!NativeLibrary.TryLoad(library, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) continue;
            int error, eventBase;
            return ((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &error, &eventBase) != 0;
        }
        return false;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_display);
        _display = IntPtr.Zero;
    }
}
