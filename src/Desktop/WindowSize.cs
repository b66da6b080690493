namespace Kelvaron.Desktop;

/// <summary>The window sizes the command line accepts.</summary>
public static class WindowSize
{
    /// <summary>
    /// The longest side a window's drawing surface can have (the graphics drivers' usual limit); a longer one would
    /// fail in the display server with errors of its own, so the command line refuses it first.
    /// </summary>
    public const int MaxSide = 16384;
}
