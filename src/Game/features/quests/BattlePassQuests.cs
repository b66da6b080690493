using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Events;

namespace KV.Feature.Q;

/// <summary>Builds the battle pass quest manager of the current character from the quest table and its save.</summary>
public static class BattlePassQuests
{
    public static BattlePassQuestDataManager Create(ConfigManager? config, MainCharacterData? character)
    {
        var manager = new QuestManager { ConfigManager = config, PlayerData = character };
        if (config is null || character is null || !config.TryGet<QuestConfig>(out var table)) return new BattlePassQuestDataManager(manager);
        foreach (var group in Enum.GetValues<QuestGroup>())
        {
            try
            {
                manager.RegisterLogic(group, new QuestLogic(table.QuestsOf(group), character.QuestData.SaveOf(group)));
            }
            catch (Exception e)
            {
                // A bad row of the table leaves that group without quests; the others still count.
                Log.Error($"Quest group {group} could not be built: {e.Message}");
            }
        }
        return new BattlePassQuestDataManager(manager);
    }
}
