namespace Kelvaron.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays reachable through old references,
/// so callers test liveness with <see cref="IsAlive"/> (or the bool conversion) instead of comparing to null.
/// </summary>
public abstract class EngineObject
{
    private static long _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public long InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object was destroyed (immediately or at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the end-of-frame destruction was asked for but has not run yet.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Destroy at the end of the current frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsAlive(obj)) return;
        var host = EngineHost.Current;
        if (host is null)
        {
            DestroyImmediate(obj);
            return;
        }
        host.ScheduleDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroy now: disable and destroy steps run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj!.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name}({Name})";
}
