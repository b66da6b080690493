namespace KV.Core;

/// <summary>Empties one slot of the <see cref="Service"/> registry.</summary>
public interface IServiceWrapper
{
    void Unset();
}

/// <summary>
/// Single instances by class, for the few long-lived objects that code outside the IoC contexts must reach.
/// Slots belong to the thread that sets them, as the engine that runs the game's frames does: two games booted on two
/// threads each have their own. The list used by <see cref="Init"/> to empty them is per thread too.
/// </summary>
public static class Service
{
    [ThreadStatic] private static List<IServiceWrapper>? _wrappers;

    private sealed class ServiceWrapper<T> : IServiceWrapper where T : class
    {
        // One slot per class T and thread.
        [ThreadStatic] public static T? instance;

        public void Unset() => instance = null;
    }

    /// <summary>Registers the instance of T; a second registration while one is set throws.</summary>
    public static void Set<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var current = ServiceWrapper<T>.instance;
        if (current is not null)
        {
            throw new InvalidOperationException(
                "An instance of this service class has already been set! " + current.GetType().Name);
        }
        ServiceWrapper<T>.instance = instance;
        (_wrappers ??= new List<IServiceWrapper>()).Add(new ServiceWrapper<T>());
    }

    public static T? Get<T>() where T : class => ServiceWrapper<T>.instance;

    public static bool Has<T>() where T : class => ServiceWrapper<T>.instance is not null;

    /// <summary>Empties the slot of T; its entry in the reset list stays (a later reset empties it again, harmlessly).</summary>
    public static void Unset<T>() where T : class => ServiceWrapper<T>.instance = null;

    /// <summary>Resets every slot registered from this thread since the last reset (run before the first scene).</summary>
    public static void Init()
    {
        if (_wrappers is { Count: > 0 } list)
        {
            foreach (var w in list) w.Unset();
        }
        _wrappers = new List<IServiceWrapper>();
    }
}
