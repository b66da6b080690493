namespace Kelvaron.Engine;

/// <summary>
/// Where a behaviour type runs within each frame step (update, late update, fixed step) relative to the others:
/// lower orders first; behaviours of one order run in the order they were added. Types without the attribute
/// have order 0. Inherited by derived types.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The orders the engine's own behaviours use.</summary>
public static class ExecutionOrder
{
    /// <summary>Game behaviours that do not say otherwise.</summary>
    public const int Default = 0;

    /// <summary>Camera rigs: they move the camera in the late update after every character has moved.</summary>
    public const int CameraRig = 1000;

    /// <summary>
    /// Screen-space followers (numbers and bars over characters): their late update runs after the camera rigs,
    /// so they place themselves with this frame's camera and never lag a frame behind.
    /// </summary>
    public const int ScreenSpaceFollower = 2000;
}
