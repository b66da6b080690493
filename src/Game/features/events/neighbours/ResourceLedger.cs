using System.Runtime.CompilerServices;
using KV.Config;
using KV.ES;

namespace KV.Events;

/// <summary>
/// The balances a character holds that its saved record does not carry yet (inventory fragments and dust,
/// potions, boss and tower tokens, cards, altar coins). Kept per character for the run; the inventory, boss,
/// tower and altar features move each into the saved record they own.
/// </summary>
public static class ResourceLedger
{
    private sealed class Balances
    {
        public readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<MainCharacterData, Balances> ByCharacter = new();

    public static int Get(MainCharacterData character, string name) =>
        ByCharacter.GetValue(character, static _ => new Balances()).Counts.GetValueOrDefault(name);

    public static void Add(MainCharacterData character, string name, int amount)
    {
        var counts = ByCharacter.GetValue(character, static _ => new Balances()).Counts;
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
