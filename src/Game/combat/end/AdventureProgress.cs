namespace KV.Combat.End;

/// <summary>
/// Where a won adventure node's progress is recorded: its stars, whether its first clear was paid, its play time
/// and best record (the world map's node progress, <see cref="WorldMapAdventureProgress"/>).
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

/// <summary>The world map's node progress, as the win records it.</summary>
public sealed class WorldMapAdventureProgress(IInjectionBinder binder) : IAdventureProgress
{
    public int StarsOf(DungeonId dungeon, MainCharacterData player) => Math.Max(0, (int)KV.Feature.WM.WorldMapUtils.GetProgress(dungeon, player).Status);

    public DungeonId? RecordWin(DungeonId dungeon, int stars, MainCharacterData player, ConfigManager config) =>
        KV.Feature.WM.AdventureWin.RecordProgress(binder, player, config, dungeon, stars);

    public bool IsFirstClearRewarded(DungeonId dungeon, MainCharacterData player) => KV.Feature.WM.WorldMapUtils.GetProgress(dungeon, player).FirstRewardsClaimed();

    public void MarkFirstClearRewarded(DungeonId dungeon, MainCharacterData player) => KV.Feature.WM.WorldMapUtils.GetProgress(dungeon, player).MarkFirstRewardsClaimed();

    public bool RecordFight(DungeonId dungeon, int seconds, int damageTaken, int combo, MainCharacterData player)
    {
        KV.Feature.WM.WorldMapUtils.AddPlaySeconds(dungeon, seconds, player);
        KV.Feature.WM.WorldMapUtils.RecordBattle(dungeon, seconds, damageTaken, combo, player);
        return KV.Feature.WM.WorldMapUtils.GetProgress(dungeon, player).BattleRecord.NewRecord;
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
