namespace Kelvaron.Engine;

/// <summary>Size of the window's drawing area in pixels (set by the desktop host; 1280×720 headless).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
