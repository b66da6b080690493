using System.Runtime.InteropServices;

namespace Kelvaron.Desktop;

/// <summary>
/// The window sizes the command line accepts: a side of at most <see cref="MaxSide"/> pixels, and no larger than
/// the display the window opens on, when the display says how large it is.
/// </summary>
public static class WindowSize
{
    /// <summary>No display gives a side longer than this; a longer one is refused before any display is asked.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Why a window of <paramref name="width"/> × <paramref name="height"/> cannot open on a display of
    /// <paramref name="display"/> (null: the display's size is unknown), or null when it can.
    /// </summary>
    public static string? Refusal(int width, int height, (int Width, int Height)? display)
    {
        if (display is not { } d || (width <= d.Width && height <= d.Height)) return null;
        return $"A window of {width}x{height} does not fit the display ({d.Width}x{d.Height}); give --width and --height within it";
    }

    /// <summary>The size of the display the window would open on, or null when it cannot be asked.</summary>
    public static (int Width, int Height)? Display()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = X11.XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            try
            {
                var screen = X11.XDefaultScreen(display);
                return (X11.XDisplayWidth(display, screen), X11.XDisplayHeight(display, screen));
            }
            finally
            {
                X11.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class X11
    {
        private const string Library = "libX11.so.6";

        [DllImport(Library)] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport(Library)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Library)] public static extern int XDefaultScreen(IntPtr display);
        [DllImport(Library)] public static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport(Library)] public static extern int XDisplayHeight(IntPtr display, int screen);
    }
}
