using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;

namespace KV.Combat.End;

/// <summary>
/// Where a won adventure node's progress is recorded: its stars, whether its first clear was paid, its play time
/// and best record. The world map's node progress answers it once it lands; until then the character keeps
/// these records itself (<see cref="AdventureWinRecords"/>).
/// </summary>
public interface IAdventureProgress
{
    int StarsOf(DungeonId dungeon, MainCharacterData player);

    /// <summary>Raises the node's stars (they never drop) and opens the next node; returns the node just opened.</summary>
    DungeonId? RecordWin(DungeonId dungeon, int stars, MainCharacterData player, ConfigManager config);

    bool IsFirstClearRewarded(DungeonId dungeon, MainCharacterData player);

    void MarkFirstClearRewarded(DungeonId dungeon, MainCharacterData player);

    /// <summary>Adds the fight's seconds and keeps the best time and combo; true when the time is a new best.</summary>
    bool RecordFight(DungeonId dungeon, int seconds, int damageTaken, int combo, MainCharacterData player);
}

/// <summary>One node's record: stars (-1 locked, 0 open, 1 to 3), first clear paid, play seconds and best record.</summary>
public sealed class AdventureWinRecord
{
    [JsonMember] public int stars;
    [JsonMember] public bool firstClearRewarded;
    [JsonMember] public int playSeconds = -1;
    [JsonMember] public int battleTime = -1;
    [JsonMember] public int bestDamageTaken;
    [JsonMember] public int highestCombo;
}

/// <summary>The adventure records the character keeps, by the dungeon's text.</summary>
public sealed class AdventureWinRecords : IAdventureProgress
{
    [JsonMember] private Dictionary<string, AdventureWinRecord> records = new(StringComparer.Ordinal);

    public AdventureWinRecord Of(DungeonId dungeon)
    {
        records ??= new(StringComparer.Ordinal);
        if (!records.TryGetValue(dungeon.Text, out var record)) records[dungeon.Text] = record = new AdventureWinRecord();
        return record;
    }

    public int StarsOf(DungeonId dungeon, MainCharacterData player) =>
        records is not null && records.TryGetValue(dungeon.Text, out var record) ? record.stars : 0;

    public DungeonId? RecordWin(DungeonId dungeon, int stars, MainCharacterData player, ConfigManager config)
    {
        var record = Of(dungeon);
        record.stars = Math.Max(record.stars, Math.Clamp(stars, 1, 3));
        var next = new DungeonId(dungeon.Map, dungeon.Node + 1, dungeon.Difficulty);
        if (!config.TryGet<DungeonConfig>(out var table) || table.FindNode(next) is null) return null;
        var opened = !records.ContainsKey(next.Text);
        Of(next);
        return opened ? next : null;
    }

    public bool IsFirstClearRewarded(DungeonId dungeon, MainCharacterData player) =>
        records is not null && records.TryGetValue(dungeon.Text, out var record) && record.firstClearRewarded;

    public void MarkFirstClearRewarded(DungeonId dungeon, MainCharacterData player) => Of(dungeon).firstClearRewarded = true;

    public bool RecordFight(DungeonId dungeon, int seconds, int damageTaken, int combo, MainCharacterData player)
    {
        var record = Of(dungeon);
        record.playSeconds = Math.Max(0, record.playSeconds) + seconds;
        var best = false;
        if (record.battleTime < 0 || seconds < record.battleTime)
        {
            record.battleTime = seconds;
            record.bestDamageTaken = damageTaken;
            best = true;
        }
        if (combo > record.highestCombo) record.highestCombo = combo;
        return best;
    }
}

/// <summary>The steps of one win already done; each is done at most once per fight.</summary>
public sealed class AdventureWinSteps
{
    public bool StaminaCharged;
    public bool ExpPrepared;
    public bool GoldGranted;
    public int FirstClearGranted;
    public bool FirstClearDone;
    public int CollectedGranted;
    public bool ProgressRecorded;
    public int StarsBefore = -2;
    public bool FightRecorded;
    public bool Saved;
}
