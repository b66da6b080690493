namespace KV.Events;

/// <summary>
/// The balances a character holds that have no saved record of their own (video points spent; items, potions,
/// cards, fragments and dust are in the item storage, boss and tower tokens in their modes' records). They live in
/// the character's saved data, so a granted amount survives a restart.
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

    /// <summary>Video points spent this run (zero or below), taken off the saved quantity.</summary>
    public const string VideoCoinSpent = "videoCoinSpent";

}
