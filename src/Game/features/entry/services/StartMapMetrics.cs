using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;

namespace KV.ES;

/// <summary>
/// Reports the start of a fight: every start of a node, the first start of each node for the character, and the
/// character's first adventure and first tower fight. Each report is caught on its own, so one failing does not
/// keep the others back; the node counts as started before its first report is built.
/// </summary>
public sealed class SendStartMapMetricsCmd : Command
{
    public const string StartMapFirstTime = "PlayerProgress_StartMapFirstTime";
    public const string StartMap = "PlayerProgress_StartMap";
    public const string StartAdventureFirstTime = "PlayerProgress_StartAdventureFirstTime";
    public const string StartTowerFirstTime = "PlayerProgress_StartTowerFirstTime";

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
                metrics.Track(StartMapFirstTime, ProgressParameters.LocationSet(player, DungeonId));
            });
            Guard(() => metrics.Track(StartMap, ProgressParameters.LocationSet(player, DungeonId)));
            var mode = DungeonModes.TryOf(DungeonId.Map, out var m) ? m : (DungeonMode?)null;
            Guard(() => OnceFor(metrics, progress, mode == DungeonMode.Adventure, StartAdventureFirstTime));
            Guard(() => OnceFor(metrics, progress, mode == DungeonMode.TowerMode, StartTowerFirstTime));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void OnceFor(MetricsTracker metrics, CharacterMetricData progress, bool applies, string name)
    {
        if (!applies || progress.MetricCount(name) != 0) return;
        progress.CountMetric(name);
        metrics.Track(name, new MetricParameters());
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
