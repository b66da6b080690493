using KV.Combat.End;
using KV.Combat.Record;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>An altar fight was won.</summary>
public sealed class OnAltarWinSignal : Signal;

/// <summary>An altar fight was lost.</summary>
public sealed class OnAltarLoseSignal : Signal;

/// <summary>
/// A won altar fight: raises the node's stars (which may open the next node), pays the node's first-time rewards
/// once and its obtainable rewards every time, takes the node's keys (the entry only checked them), plays the win
/// effect that leads to the altar's win popup, reports the progress and saves at once.
/// </summary>
public sealed class OnAltarWinCmd : Command
{
    [Inject] public PlayDungeonWinEffectSignal PlayDungeonWinEffectSignal { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    private static readonly Action NoAction = static () => { };

    public override void Execute()
    {
        var dungeon = DungeonDataManager.Dungeon;
        var progress = MainCharacterData.AltarOfDarknessData.GetOrCreateProgress(dungeon);
        var oldStatus = progress.Status;
        var stars = DungeonDataManager.BuildAltarResult().starCount;
        WorldMapUtils.GetModeLogic(dungeon).UpdateNodeProgress(dungeon, MainCharacterData, ConfigManager, stars, out _);

        var altar = ConfigManager.Get<AltarOfDarknessConfig>();
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId).Text;
        if (!progress.FirstRewardsClaimed())
        {
            foreach (var entry in altar.GetFirstTimeRewards(dungeon))
            {
                if (Grant(entry, character) is { } granted) DungeonDataManager.AddFirstTimeRewards([granted]);
            }
            progress.MarkFirstRewardsClaimed();
        }
        foreach (var entry in altar.GetCompletionRewards(dungeon))
        {
            if (Grant(entry, character) is { } granted) DungeonDataManager.AddReward(granted);
        }

        if (ConfigManager.Get<DungeonConfig>().FindNode(dungeon) is { } row)
            CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.AltarKey, row.entryCost, SpendReason.PlayAltar, NoAction));

        var result = DungeonDataManager.BuildAltarResult();
        PlayDungeonWinEffectSignal.Dispatch(result);
        Report(dungeon, progress.Status > NodeStatus.Unlocked && oldStatus == NodeStatus.Unlocked, result.battleTime);
        SaveAndLoadController.Save(SaveLevel.Force);
    }

    /// <summary>
    /// Makes, resolves and adds one reward; none for an entry that makes none. A reward that fails is logged and
    /// skipped, so the win still completes and marks what it paid: a later win never pays the others again.
    /// </summary>
    private AbsRewardLogic? Grant(AltarFirstTimeReward entry, string character)
    {
        try
        {
            // A reward that resolves to nothing (an unknown random reward, say) is skipped like one that makes none.
            AbsRewardLogic? reward = entry.CreateRewardLogic(ConfigManager, 0)?.Generate(character, ConfigManager);
            return reward?.AddRewardToInventory(MainCharacterData, RewardSource.AltarOfDarknessWin, InjectionBinder);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    private void Report(DungeonId dungeon, bool firstClear, int battleTime)
    {
        try
        {
            if (!InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            WinMetrics.Send(metrics, MainCharacterData, dungeon, firstClear, battleTime);
            metrics.FlushQueued();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>A lost altar fight shows the lose layout; no key, progress or reward changes.</summary>
public sealed class OnAltarLoseCmd : Command
{
    [Inject] public PlayLoseSequenceSignal PlayLoseSequenceSignal { get; set; } = null!;

    public override void Execute() => PlayLoseSequenceSignal.Dispatch();
}
