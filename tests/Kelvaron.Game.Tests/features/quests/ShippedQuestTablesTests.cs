using System.Globalization;
using Kelvaron.Engine;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.BP;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>
/// Every quest and battle-pass task the game offers can be completed: its metric is recorded by something in the
/// game, and every cookie it requires names a value that the game's events carry (a dungeon that exists and can be
/// played, a key, a resource, a difficulty that is one, a number where a number is compared).
/// </summary>
public sealed class ShippedQuestTablesTests : IDisposable
{
    // No event records these metrics: a quest of one never advances.
    private static readonly QuestMetric[] NeverRecorded =
        [QuestMetric.CRAFT_AN_EQUIPMENT, QuestMetric.UPGRADE_AEON, QuestMetric.CLEAR_A_DUNGEON_EQUIP_AEON, QuestMetric.CLAIM_ALTAR_CHEST];

    // The names the collecting recorders give their resources.
    private static readonly string[] CollectedResources = ["Gold", "Diamond", "Dust", "Fragment", "BossToken", "TowerToken"];

    private readonly Kelvaron.Game.Tests.Config.ShippedTables _tables = new();
    private ConfigManager Config => _tables.Config;

    public void Dispose() => _tables.Dispose();

    private IEnumerable<(string Where, QuestDefinition Quest)> OfferedQuests()
    {
        var quests = Config.Get<QuestConfig>();
        foreach (var type in new[] { QuestType.Daily, QuestType.Weekly, QuestType.MainQuest })
            foreach (var quest in quests.GetEnabledQuests((int)type)) yield return ($"{type} quest {quest.id}", quest);
        var pass = Config.Get<BattlePassConfig>();
        foreach (var kind in new[] { BattlePassQuestType.Main, BattlePassQuestType.Daily, BattlePassQuestType.Weekly })
            foreach (var task in pass.GetTasks(kind)) yield return ($"battle-pass {kind} task {task.id}", task);
    }

    [Fact]
    public void Every_offered_quest_and_task_can_be_completed()
    {
        var problems = new List<string>();
        foreach (var (where, quest) in OfferedQuests())
        {
            if (NeverRecorded.Contains(quest.metricId)) problems.Add($"{where}: nothing records {quest.metricId}");
            foreach (var cookie in quest.cookies)
                if (Problem(quest, cookie) is { } problem) problems.Add($"{where}: {cookie} {problem}");
            if (DungeonProblem(quest) is { } dungeon) problems.Add($"{where}: {dungeon}");
            if (QuestMetricDefinitions.TryGetBestValueCookie(quest.metricId, out var carrier) && quest.cookies.All(c => c.Name != carrier))
                problems.Add($"{where}: a best value of {quest.metricId} needs its {carrier} target");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_main_quests_read_from_the_dungeon_records_aim_at_a_node_of_their_mode()
    {
        using var log = Log.Capture();
        var player = new MainCharacterData();
        foreach (var quest in Config.Get<QuestConfig>().GetEnabledQuests((int)QuestType.MainQuest).Where(q => q.group is 1 or 2 or 9 or 12))
            Assert.True(DungeonProgressRequirement.Of(quest, player) is not null, $"main quest {quest.id}: {string.Join(" / ", log.Errors.Select(e => e.Message))}");
    }

    // Whether the value can be carried by the metric's events; null when it can.
    private string? Problem(QuestDefinition quest, QuestCookie cookie)
    {
        var value = cookie.Value;
        bool Named<T>() where T : struct, Enum => Enum.GetNames<T>().Contains(value, StringComparer.Ordinal);
        return cookie.Name switch
        {
            QuestCookieName.Undefined => "stands where the metric's events carry nothing",
            QuestCookieName.DungeonId or QuestCookieName.MapId or QuestCookieName.Number or QuestCookieName.StatValue
                or QuestCookieName.Count or QuestCookieName.Stars or QuestCookieName.AeonId or QuestCookieName.UpgradeNumber =>
                uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : "is no number",
            QuestCookieName.Difficulty => Named<Difficulty>() ? null : "is no difficulty",
            QuestCookieName.DungeonMode or QuestCookieName.Mode => Named<DungeonMode>() ? null : "is no dungeon mode",
            QuestCookieName.KeyType => Named<KeyType>() ? null : "is no key",
            QuestCookieName.ResourceType => quest.metricId == QuestMetric.COLLECT_RESOURCE
                ? (CollectedResources.Contains(value) ? null : "is no collected resource")
                : (Named<ResourceType>() ? null : "is no resource"),
            QuestCookieName.EquipmentType => Named<EquipmentSlot>() ? null : "is no equipment slot",
            QuestCookieName.Rarity => Named<Rarity>() ? null : "is no rarity",
            QuestCookieName.GemShape => Named<KV.Feature.E.GemShape>() ? null : "is no gem shape",
            QuestCookieName.Type => Named<ItemStatType>() ? null : "is no gem stat",
            QuestCookieName.MonsterId => Config.Get<HeroAndMonsterConfig>().TryGetConstantStat(new CharacterId(value), out _) ? null : "is no monster",
            _ => "has no check here: add one for its values",
        };
    }

    // A quest that names a dungeon (node, map, difficulty, each optional) needs one that exists and can be played.
    private string? DungeonProblem(QuestDefinition quest)
    {
        if (quest.metricId == QuestMetric.COMPLETE_TOWER_FLOOR) return null; // its dungeon number is a tower floor
        string? Of(QuestCookieName name) => quest.cookies.FirstOrDefault(c => c.Name == name)?.Value;
        var (node, map, difficulty) = (Of(QuestCookieName.DungeonId), Of(QuestCookieName.MapId), Of(QuestCookieName.Difficulty));
        if (node is null && map is null) return null;
        var highest = Config.GameConstants.HighestAdventureStage;
        var playable = Config.Get<DungeonConfig>().dungeons.Values.Where(d =>
            (node is null || d.nodeId.ToString(CultureInfo.InvariantCulture) == node)
            && (map is null || d.mapId.ToString(CultureInfo.InvariantCulture) == map)
            && (difficulty is null || d.difficulty == difficulty)
            && (KV.Feature.WM.WorldMapUtils.ModeOf(d.Id) != DungeonMode.Adventure || d.Id.Ordinal <= highest.Ordinal));
        return playable.Any() ? null : $"names no dungeon that can be played (node {node}, map {map}, {difficulty})";
    }
}
