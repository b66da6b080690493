using KV.Feature.WM;

namespace KV.Feature.SM;

/// <summary>One qualifier of a reported metric: the skill's category or its sub id.</summary>
public sealed class SecretMissionCookie(SecretMissionCookieName name, string value)
{
    public SecretMissionCookieName name { get; } = name;
    public string value { get; } = value;

    public string StringValue => value;
}

/// <summary>The key of one mission tab: the mission's dungeon and its category.</summary>
public readonly record struct SecretMissionTabType(DungeonId? dungeonId, SecretMissionCategory Category)
{
    public bool Equals(SecretMissionTabType other) => ReferenceEquals(dungeonId, other.dungeonId) && Category == other.Category;

    public override int GetHashCode() => HashCode.Combine(dungeonId is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(dungeonId), Category);
}

/// <summary>A character's secret mission records, keyed by the mission's dungeon text ("400_3_Normal").</summary>
public sealed class SecretMissionData
{
    [JsonMember] private Dictionary<string, NodeProgress> nodeProgresses = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, NodeProgress> NodeProgresses => nodeProgresses ??= new(StringComparer.Ordinal);

    /// <summary>The mission's record; a missing one is added locked first, so reading always stores it.</summary>
    public NodeProgress GetNodeProgress(DungeonId dungeon)
    {
        nodeProgresses ??= new(StringComparer.Ordinal);
        if (!nodeProgresses.TryGetValue(dungeon.Text, out var progress))
        {
            progress = new NodeProgress(dungeon);
            nodeProgresses[dungeon.Text] = progress;
        }
        return progress;
    }

    /// <summary>Whether the mission has been won (one star or more), without adding a record.</summary>
    public bool TryPeek(DungeonId dungeon, out NodeProgress progress) =>
        (nodeProgresses ??= new(StringComparer.Ordinal)).TryGetValue(dungeon.Text, out progress!);

    public bool IsCompleted(DungeonId dungeon) => GetNodeProgress(dungeon).Status > NodeStatus.Unlocked;

    /// <summary>Opens every configured mission: no secret mission stays locked; availability is decided by its requirement.</summary>
    public void ValidateProgress(ConfigManager config)
    {
        if (!config.TryGet<SecretMissionConfig>(out var missions)) return;
        foreach (var mission in missions.GetAllMissions())
        {
            var progress = GetNodeProgress(mission.GetStageKey());
            if (progress.Status < NodeStatus.Unlocked) progress.SetStatus(NodeStatus.Unlocked);
        }
    }
}

/// <summary>The secret missions, map 400: one node per mission, records in the character's secret mission data, no time limit.</summary>
public sealed class SecretMissionModeLogic : ModeLogic
{
    public const int MapId = 400;

    public override NodeProgress GetNodeProgress(DungeonId dungeon, MainCharacterData player) => player.SecretMissionData.GetNodeProgress(dungeon);

    public override void UpdateNodeProgress(DungeonId dungeon, MainCharacterData player, ConfigManager config, int stars, out DungeonId? newlyUnlocked)
    {
        newlyUnlocked = dungeon;
        WorldMapUtils.ApplyStars(player.SecretMissionData.GetNodeProgress(dungeon), stars);
    }

    public override bool GetNextDungeonCanUnlock(DungeonId dungeon, MainCharacterData player, ConfigManager config, out DungeonId? next)
    {
        next = dungeon;
        return false;
    }

    public override NodeProgress? GetHighestNodeUnlocked(MainCharacterData player, ConfigManager config) => new(new DungeonId(MapId, 1, Difficulty.Normal));

    public override int GetNumOfNodeInDifficulty() => 1;
    public override int GetLowestMapId() => MapId;
    public override int GetHighestMapId() => MapId;
    public override Difficulty GetHighestDifficulty(ConfigManager config) => Difficulty.Normal;
    public override DungeonMode GetDungeonMode() => DungeonMode.SecretMission;
    public override int GetMaxBattleTime(DungeonId dungeon, ConfigManager config) => -1;
}

/// <summary>Which missions a character can play, and whether one still waits to be won.</summary>
public static class SecretMissionUtils
{
    /// <summary>Open when it requires nothing ("NULL") or its required adventure dungeon is cleared.</summary>
    public static bool IsValidMission(SecretMissionInfo mission, MainCharacterData player)
    {
        if (mission.DungeonRequire == DungeonId.NULL) return true;
        var required = new DungeonId(mission.DungeonRequire);
        if (!DungeonModes.TryOf(required.Map, out var mode) || mode != DungeonMode.Adventure) return false;
        return player.AdventureModeData.GetProgress(required).Status > NodeStatus.Unlocked;
    }

    public static bool HasChallengeUnCompleted(MainCharacterData player, ConfigManager config)
    {
        if (!config.TryGet<SecretMissionConfig>(out var missions)) return false;
        foreach (var mission in missions.GetAllMissions())
        {
            if (IsValidMission(mission, player) && !player.SecretMissionData.IsCompleted(mission.GetStageKey())) return true;
        }
        return false;
    }

    /// <summary>Whether the dungeon is a configured secret mission, whose fight is won by its task.</summary>
    public static bool HasMission(DungeonId dungeon, ConfigManager? config) => Config(config)?.GetMission(dungeon) is not null;

    public static SecretMissionConfig? Config(ConfigManager? config) =>
        config is not null && config.TryGet<SecretMissionConfig>(out var missions) ? missions : null;
}

/// <summary>Loads the fixed character a mission may be played with, from "CharacterPresets/{name}".</summary>
public static class SecretMissionCharacterLoader
{
    public const string PATH = "CharacterPresets";

    public static MainCharacterData? LoadPreset(DungeonId dungeon, ConfigManager config) =>
        SecretMissionUtils.Config(config)?.GetMission(dungeon) is { } mission ? LoadPreset(mission.Preset) : null;

    public static MainCharacterData? LoadPreset(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = PATH + "/" + name;
        if (EngineHost.RequireCurrent().Resources.Load<TextAsset>(path) is not { } text)
        {
            Log.Warning("No character preset at " + path + ": the mission is played with the player's own character");
            return null;
        }
        return new JsonMapper(ClassAliasTable.Registry).Deserialize<MainCharacterData>(text.Text);
    }
}
