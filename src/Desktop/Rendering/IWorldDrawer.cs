using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Draws something of the world for one camera inside the 3D pass (particles, lines, trails…). Add one to
/// <see cref="Renderer.WorldDrawers"/> (the window host does so in <see cref="WorldDrawers.AddDefaults"/>);
/// drawers run in list order after the meshes, blob shadows and transparent meshes of each camera.
/// <para>
/// When <see cref="Draw"/> runs, Raylib's projection and view are the camera's, depth testing is on, back-face
/// culling is off and the blend mode is alpha. Positions are engine world positions as they are: see
/// <see cref="WorldMatrices"/> for why no conversion is needed. A drawer must leave the blend mode, depth mask and
/// shader as it found them, and must not allocate in steady frames.
/// </para>
/// </summary>
public interface IWorldDrawer
{
    void Draw(in WorldDrawContext context);
}

/// <summary>What a world drawer needs of the camera it draws for.</summary>
public readonly struct WorldDrawContext
{
    public WorldDrawContext(EngineHost host, Camera camera, Matrix4x4 view, Matrix4x4 projection, RenderStats stats)
    {
        Host = host;
        Stats = stats;
        Camera = camera;
        View = view;
        Projection = projection;
        var pose = camera.Transform;
        CameraPosition = pose.Position;
        CameraRight = pose.Right;
        CameraUp = pose.Up;
        CameraForward = pose.Forward;
    }

    public EngineHost Host { get; }

    /// <summary>Where a drawer adds the draw calls and triangles it submits.</summary>
    public RenderStats Stats { get; }
    public Camera Camera { get; }

    /// <summary>World → camera, System.Numerics (row-vector) convention.</summary>
    public Matrix4x4 View { get; }

    /// <summary>Camera → clip, System.Numerics (row-vector) convention.</summary>
    public Matrix4x4 Projection { get; }

    public Vector3 CameraPosition { get; }

    /// <summary>Camera axes in world space, for billboards facing the camera.</summary>
    public Vector3 CameraRight { get; }
    public Vector3 CameraUp { get; }
    public Vector3 CameraForward { get; }

    /// <summary>Whether the camera draws objects on a layer.</summary>
    public bool Draws(int layer) => Camera.Draws(layer);
}

/// <summary>The place where drawers of other world renderers join the window's renderer.</summary>
public static class WorldDrawers
{
    /// <summary>Register the world drawers the game uses. Add a line here for each new kind.</summary>
    public static void AddDefaults(Renderer renderer)
    {
        renderer.WorldDrawers.Add(new Effects.EffectsDrawer());
        renderer.WorldDrawers.Add(new Effects.GizmoDrawer());
    }
}
