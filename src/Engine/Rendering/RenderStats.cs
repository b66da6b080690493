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

    /// <summary>Effects drawn so far (each glowing surface or particle system, once a frame it shows).</summary>
    public long EffectsDrawn { get; private set; }

    /// <summary>
    /// Effects drawn so far without a picture of their own: a glowing surface drawn as its bare primitive, a particle
    /// system as soft dots. The game names a painted picture for every effect it ships, so this stays 0.
    /// </summary>
    public long EffectFallbacks { get; private set; }

    /// <summary>Count an effect drawn, with or without its picture.</summary>
    public void CountEffect(bool painted)
    {
        EffectsDrawn++;
        if (!painted) EffectFallbacks++;
    }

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
