namespace Kelvaron.Engine.Rendering;

/// <summary>
/// What the last drawn frame cost the graphics device: draw calls and triangles, world and UI together. The
/// window's renderer fills it in every frame; without a window it stays at zero.
/// </summary>
public sealed class RenderStats
{
    private int _drawCalls;
    private long _triangles;

    public static RenderStats Of(EngineHost host) => HostSystems<RenderStats>.Get(host, _ => new RenderStats());

    /// <summary>Draw calls of the last complete frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last complete frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Start counting a new frame.</summary>
    public void BeginFrame()
    {
        _drawCalls = 0;
        _triangles = 0;
    }

    public void Add(int drawCalls, long triangles)
    {
        _drawCalls += drawCalls;
        _triangles += triangles;
    }

    /// <summary>Publish the counts of the frame being drawn.</summary>
    public void EndFrame()
    {
        DrawCalls = _drawCalls;
        Triangles = _triangles;
        Frames++;
    }
}
