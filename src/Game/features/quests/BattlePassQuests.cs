using KV.Events;
using KV.Feature.BP;

namespace KV.Feature.Q;

/// <summary>
/// Builds the battle pass quest tracker of the current character: the daily, weekly and main quests of the battle
/// pass table over the progress stores of the current season record, closed while no battle pass event runs.
/// </summary>
public static class BattlePassQuests
{
    public static BattlePassQuestDataManager Create(ConfigManager? config, MainCharacterData? character)
    {
        var manager = new QuestManager { ConfigManager = config, PlayerData = character };
        if (config is null || character is null || !BattlePassUtils.IsConfigured(config) || !config.TryGet<BattlePassConfig>(out var table))
            return new BattlePassQuestDataManager(manager);
        var season = BattlePassUtils.GetSeasonData(character, config);
        var questLock = new BattlePassQuestLock(config);
        foreach (var type in new[] { BattlePassQuestType.Daily, BattlePassQuestType.Weekly, BattlePassQuestType.Main })
        {
            try
            {
                manager.RegisterLogic((QuestGroup)(int)type, new QuestLogic(table.GetTasks(type), season.QuestStore(type), questLock));
            }
            catch (Exception e)
            {
                // A bad row of the table leaves that group without quests; the others still count.
                Log.Error($"Quest group {type} could not be built: {e.Message}");
            }
        }
        return new BattlePassQuestDataManager(manager);
    }

    /// <summary>
    /// Joins the bound tracker to the rest of the quests: its notices go to the game's notice queue, and every daily
    /// quest of the quest table that completes counts for the battle pass quests that ask for completed daily quests
    /// (the tracker bound at that moment, so a rebuilt one still hears them).
    /// </summary>
    public static void Connect(Kelvaron.Mvcs.IInjectionBinder binder)
    {
        if (binder.TryGetInstance<BattlePassQuestDataManager>(out var tracker) && tracker.Manager is { } manager)
            manager.Notices = KV.Combat.Commands.EquipmentPickupCmd.NoticesOf(binder);
        if (!binder.TryGetInstance<DailyQuestLogic>(out var daily) || daily.Logic is not { } logic) return;
        logic.AddCompletionListener(done =>
        {
            if (done.Length > 0 && binder.TryGetInstance<BattlePassQuestDataManager>(out var pass))
                pass.ReportQuestEvent(QuestEventType.COMPLETE_A_DAILY_QUEST, done.Length);
        });
    }
}
