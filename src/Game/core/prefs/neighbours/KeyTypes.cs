namespace KV.Config;

// The key types and the level table that the shared validators and level helpers read, in their minimal
// form; the features that own keys and character levels extend them.

public enum KeyType
{
    Adventure = 0,
    Tower = 1,
    Boss = 2,
    Altar = 3,
}

public static class KeyTypes
{
    /// <summary>The values of the given value names, in the same order; a name that is no value name throws.</summary>
    public static List<KeyType> KeyTypesFromNames(IEnumerable<string> names) =>
        names.Select(n => Enum.TryParse<KeyType>(n, ignoreCase: false, out var t) && Enum.IsDefined(t) && !char.IsAsciiDigit(n[0])
            ? t
            : throw new ArgumentException($"'{n}' is not a key type")).ToList();
}

/// <summary>The number of levels of each hero group (groups 1, 2 and 3 each have their own table).</summary>
public sealed class CharacterLevelConfig : IConfig
{
    public Dictionary<int, List<int>> levels = new();

    public void OnLoaded(string text)
    {
    }

    /// <summary>The number of level entries of the character's group; −1 and not found for any group but 1, 2 and 3.</summary>
    public int LevelCount(CharacterId character, out bool found)
    {
        found = character.GroupId is >= 1 and <= 3 && levels.TryGetValue(character.GroupId, out _);
        return found ? levels[character.GroupId].Count : -1;
    }
}
