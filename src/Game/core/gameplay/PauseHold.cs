namespace KV.Core.Gameplay;

/// <summary>
/// The pause's hold on the engine's time scale. While a pause holds, time stands still, and whatever sets the time
/// scale meanwhile (a slow motion that ends under the pause) sets the scale the fight gets back when the pause lets
/// go.
/// </summary>
public static class PauseHold
{
    [ThreadStatic] private static int _holds;
    [ThreadStatic] private static float _underneath;
    [ThreadStatic] private static EngineHost? _host;

    /// <summary>Whether a pause holds time in the running host (holds of an earlier run count for nothing).</summary>
    public static bool Held => _holds > 0 && ReferenceEquals(_host, EngineHost.Current);

    /// <summary>The scale time runs at once no pause holds it.</summary>
    public static float Underneath => Held ? _underneath : EngineHost.Current?.Time.TimeScale ?? 1f;

    /// <summary>Stops time until every hold is released.</summary>
    public static void Hold()
    {
        if (EngineHost.Current is not { } host) return;
        if (!Held)
        {
            _host = host;
            _holds = 0;
        }
        if (_holds++ == 0) _underneath = host.Time.TimeScale;
        host.Time.TimeScale = 0f;
    }

    /// <summary>Lets go of one hold; the last gives time back the scale set under the pause.</summary>
    public static void Release()
    {
        if (!Held) return;
        if (--_holds == 0) EngineHost.Current!.Time.TimeScale = _underneath;
    }

    /// <summary>Sets the time scale, or, while a pause holds, the scale it gives back.</summary>
    public static void SetScale(float scale)
    {
        if (Held) _underneath = scale;
        else if (EngineHost.Current is { } host) host.Time.TimeScale = scale;
    }

    /// <summary>A new fight starts with no pause.</summary>
    public static void Reset() => _holds = 0;
}
