using KV.Config;
using KV.ES;

namespace KV.Events;

/// <summary>
/// The balances a character holds that have no saved record of their own yet (inventory fragments and dust,
/// potions, boss and tower tokens, cards, altar coins, video points spent). They live in the character's saved
/// data, so a granted amount survives a restart; the inventory, boss, tower and altar features move each into
/// the record they own.
/// </summary>
public static class ResourceLedger
{
    public static int Get(MainCharacterData character, string name) => character.ResourceBalances.GetValueOrDefault(name);

    public static void Add(MainCharacterData character, string name, int amount)
    {
        var counts = character.ResourceBalances;
        var next = counts.GetValueOrDefault(name) + amount;
        counts[name] = name == VideoCoinSpent ? next : Math.Max(0, next);
    }
    public const string Fragment = "fragment";
    public const string Dust = "dust";
    public const string BossToken = "bossToken";
    public const string TowerToken = "towerToken";
    public const string AltarToken = "altarToken";

    /// <summary>Video points spent this run (zero or below), taken off the saved quantity.</summary>
    public const string VideoCoinSpent = "videoCoinSpent";

    public static string Potion(PotionType potion) => "potion." + potion;
    public static string Card(CardType scope) => "card." + scope;
}
