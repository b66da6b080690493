using KV.Events;

namespace KV.Feature.Q;

/// <summary>A fight starts: its dungeon counts as entered for the quests (dungeon, map and difficulty).</summary>
public sealed class EnterDungeonQuestCmd : Command
{
    [Inject] public DungeonId DungeonId { get; set; } = null!;

    public override void Execute()
    {
        var inv = CultureInfo.InvariantCulture;
        QuestReports.Report(InjectionBinder, QuestEventType.ENTER_A_DUNGEON, 1,
            new QuestParam(QuestCookieName.DungeonId, DungeonId.Node.ToString(inv)),
            new QuestParam(QuestCookieName.MapId, DungeonId.Map.ToString(inv)),
            new QuestParam(QuestCookieName.Difficulty, DungeonId.Difficulty.ToString()));
    }
}

/// <summary>A quest tab is shown.</summary>
public sealed class ViewQuestTabSignal : Signal<QuestType>;

/// <summary>The first view of the main-quest tab, and the first view of any quest tab, are each reported once per account.</summary>
public sealed class ViewQuestFirstTimeCmd : Command
{
    [Inject] public QuestType Type { get; set; }

    public override void Execute()
    {
        if (Type == QuestType.MainQuest) QuestAnalytics.FirstTime(InjectionBinder, CoreloopMetrics.ViewMainQuestFirstTimeEvent);
        QuestAnalytics.FirstTime(InjectionBinder, CoreloopMetrics.ViewQuestFirstTimeEvent);
    }
}

/// <summary>The analytics of the quest screens; each send is guarded, so a failing one never stops a claim.</summary>
public static class QuestAnalytics
{
    public static void FirstTime(IInjectionBinder binder, string name) =>
        KV.Feature.CS.CharacterSelectionUtils.FirstTimeFlag(binder, name, metrics =>
        {
            if (binder.TryGetInstance<MainCharacterData>(out var player)) metrics.Coreloop.ViewQuestFirstTime(metrics.Coreloop.CommonParameters(player), name);
        });

    /// <summary>One event per claimed quest: a main (or weekly) quest's claim, or a battle-pass quest's with its season, pass level, id and experience.</summary>
    public static void Claimed(IInjectionBinder binder, IEnumerable<IQuestRowData> claimed)
    {
        if (!binder.TryGetInstance<MetricsTracker>(out var metrics) || !binder.TryGetInstance<MainCharacterData>(out var player)) return;
        foreach (var quest in claimed)
        {
            try
            {
                switch (quest.GetSource())
                {
                    case QuestSource.MainQuest:
                        metrics.Coreloop.ClaimMainQuest(metrics.Coreloop.CommonParameters(player));
                        break;
                    case QuestSource.BattlePass when quest is KV.Feature.BP.BattlePassQuestLogic pass && binder.TryGetInstance<KV.Config.ConfigManager>(out var config):
                        var exp = pass.GetRewards().OfType<KV.Feature.BP.BattlePassExpRewardLogic>().Sum(r => (long)r.exp);
                        var bag = metrics.Coreloop.CommonParameters(player)
                            .AddLong("seasonId", KV.Feature.BP.BattlePassUtils.SeasonId(config))
                            .AddLong("battlePassLevel", KV.Feature.BP.BattlePassUtils.GetLevel(player, config));
                        metrics.Coreloop.ClaimQuestBattlePass(bag, pass.GetId(), exp);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>A daily completion-point chest claimed, with the points it needed.</summary>
    public static void DailyChestClaimed(IInjectionBinder binder, int threshold)
    {
        try
        {
            if (binder.TryGetInstance<MetricsTracker>(out var metrics) && binder.TryGetInstance<MainCharacterData>(out var player))
                metrics.Coreloop.ClaimDailyChest(metrics.Coreloop.CommonParameters(player), threshold);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
