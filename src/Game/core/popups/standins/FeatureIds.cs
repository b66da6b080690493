namespace KV.Flow;

/// <summary>The game's features.</summary>
public enum FeatureId
{
    ShopCard = 0, Quest = 1, Craft = 2, HardHellMode = 3, BossMode = 4, RecycleEquipment = 5, CharacterSelection = 6,
    Character2 = 7, Mastery = 8, TowerMode = 9, BossModeDailyTask = 10, Workshop = 11, AltarOfDarkness = 12,
    Character1 = 13, ShopIAP = 14, ChallengeMap = 15, Bulletin = 16, Subscription = 17, BattlePass = 18,
}

/// <summary>Display names of dungeons: the full title shown on info and result popups.</summary>
public static class DungeonNames
{
    public static string NameOf(DungeonId dungeon) => KV.Feature.WM.WorldMapUtils.DungeonTitle(dungeon);
}
