namespace Tower;

/// <summary>The tower's analytics events; an event that fails is logged and never stops the tower's own work.</summary>
public static class TowerAnalytics
{
    /// <summary>Sends through <paramref name="send"/> the first time only, counted on the character as <paramref name="key"/>.</summary>
    public static void FirstTime(IInjectionBinder binder, MainCharacterData character, string key, Action<PlayerProgressMetrics> send)
    {
        try
        {
            if (character.MetricData.MetricCount(key) >= 1) return;
            character.MetricData.CountMetric(key);
            Send(binder, m => send(m.PlayerProgress));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Hands the tracker to <paramref name="send"/>, when analytics run.</summary>
    public static void Send(IInjectionBinder binder, Action<MetricsTracker> send)
    {
        try
        {
            if (binder.TryGetInstance<MetricsTracker>(out var metrics)) send(metrics);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
