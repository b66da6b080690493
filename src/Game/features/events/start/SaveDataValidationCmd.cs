using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.ES;

namespace KV.Events;

/// <summary>
/// Brings saved data into a consistent state before play: migrates data of versions before 0.22.0.0 and stamps
/// the last-seen time and the running version. Runs after the account loads and again after a hero is chosen.
/// </summary>
public sealed class SaveDataValidationCmd : Command
{
    public const string ShopResetVersion = "0.22.0.0";

    [Inject] public UserData UserData { get; set; } = null!;

    /// <summary>Clears a character's shop records (tower, workshop, boss, altar); the shop features hook their data here.</summary>
    public static event Action<MainCharacterData>? ClearShopItems;

    public override void Execute()
    {
        // The node-progress, unlock, tower, secret-mission and loadout checks come with those features' records.
        var stored = UserData.LastVersionPlayed;
        var migrate = IsOlder(stored, ShopResetVersion);
        foreach (var character in UserData.Characters)
        {
            if (migrate) ClearShopItems?.Invoke(character);
            if (migrate && UserData.LastTimeCheckNewDay > 0) character.SetLastTimeCheckNewDay(UserData.LastTimeCheckNewDay);
        }
        var now = EntryClock.NowSeconds;
        if (UserData.LastTimePlayed < now) UserData.RaiseLastTimePlayed(now);
        UserData.SetLastVersionPlayed(AppVersion.Current);
    }

    /// <summary>
    /// Whether <paramref name="stored"/> is an older version than <paramref name="version"/>: false for an empty text,
    /// and false (with the parse error logged) for a text that is not four dotted integers.
    /// </summary>
    public static bool IsOlder(string? stored, string version)
    {
        if (string.IsNullOrEmpty(stored)) return false;
        try
        {
            var a = Parse(stored);
            var b = Parse(version);
            for (int i = 0; i < 4; i++)
                if (a[i] != b[i]) return a[i] < b[i];
            return false;
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static int[] Parse(string text)
    {
        var parts = text.Split('.');
        if (parts.Length != 4) throw new FormatException($"Version '{text}' does not have four parts");
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException($"Version '{text}' has a part that is not a number: '{parts[i]}'");
        return numbers;
    }
}
