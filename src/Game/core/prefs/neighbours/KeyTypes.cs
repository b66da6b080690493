namespace KV.Config;

// The key types that the key table, the key counters and the shared validators read.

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

/// <summary>Reads the names of the modes that have entry keys, in order (the key validator's list).</summary>
public static class KeyModeParser
{
    public static List<KeyMode> Parse(IEnumerable<string> names) => KeyTypes.KeyTypesFromNames(names);
}
