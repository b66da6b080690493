namespace KV.ES;

/// <summary>
/// Reports the start of a fight: every start of a node, the first start of each node for the character, and the
/// character's first adventure and first tower fight. Each report is caught on its own, so one failing does not
/// keep the others back; the node counts as started before its first report is built.
/// </summary>
public sealed class SendStartMapMetricsCmd : Command
{
    public const string StartMapFirstTime = PlayerProgressMetrics.StartMapFirstTimeEvent;
    public const string StartMap = PlayerProgressMetrics.StartMapEvent;
    public const string StartAdventureFirstTime = PlayerProgressMetrics.StartAdventureFirstTimeEvent;
    public const string StartTowerFirstTime = PlayerProgressMetrics.StartTowerFirstTimeEvent;

    [Inject] public DungeonId DungeonId { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            if (!InjectionBinder.TryGetInstance<MainCharacterData>(out var player) || !InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            var progress = player.MetricData;
            Guard(() =>
            {
                if (!progress.IsFirstStart(DungeonId.Text)) return;
                progress.MarkDungeonStarted(DungeonId.Text);
                metrics.PlayerProgress.StartMapFirstTime(ProgressParameters.LocationSet(player, DungeonId));
            });
            Guard(() => metrics.PlayerProgress.StartMap(ProgressParameters.LocationSet(player, DungeonId)));
            var mode = DungeonModes.TryOf(DungeonId.Map, out var m) ? m : (DungeonMode?)null;
            Guard(() => OnceFor(progress, mode == DungeonMode.Adventure, StartAdventureFirstTime, metrics.PlayerProgress.StartAdventureFirstTime));
            Guard(() => OnceFor(progress, mode == DungeonMode.TowerMode, StartTowerFirstTime, metrics.PlayerProgress.StartTowerFirstTime));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void OnceFor(CharacterMetricData progress, bool applies, string name, Action send)
    {
        if (!applies || progress.MetricCount(name) != 0) return;
        progress.CountMetric(name);
        send();
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
