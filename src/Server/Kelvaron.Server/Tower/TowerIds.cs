using System.Text.RegularExpressions;

namespace Kelvaron.Server.Tower;

/// <summary>The shapes the tower accepts for what a caller sends; anything else is refused before it is used.</summary>
public static partial class TowerIds
{

    /// <summary>A character id: a device id of letters, digits and dashes, "_", and the creation time in seconds.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9\-]{1,80}_[0-9]{1,10}$", RegexOptions.CultureInvariant)]
    private static partial Regex CharacterIdShape();

    [GeneratedRegex(@"^[0-9]{1,4}(\.[0-9]{1,6}){0,3}$", RegexOptions.CultureInvariant)]
    private static partial Regex VersionShape();

    public static bool IsCharacterId(string? id) => id is not null && CharacterIdShape().IsMatch(id);

    public static bool IsVersion(string? version) => version is not null && VersionShape().IsMatch(version);

    public static bool IsLeague(int league) => league is 10 or 20;

    /// <summary>A whole number in the decimal form of invariant culture, within the given bounds.</summary>
    public static bool TryInt(string? text, long min, long max, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 19) return false;
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value)) return false;
        return value >= min && value <= max;
    }
}
