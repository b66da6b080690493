namespace KV.Events;

/// <summary>
/// Brings saved data into a consistent state before play: migrates data of versions before 0.22.0.0 and stamps
/// the last-seen time and the running version. Runs after the account loads and again after a hero is chosen.
/// </summary>
public sealed class SaveDataValidationCmd : Command
{
    public const string ShopResetVersion = "0.22.0.0";

    [Inject] public UserData UserData { get; set; } = null!;

    public override void Execute()
    {
        foreach (var character in UserData.Characters)
        {
            if (InjectionBinder is not { } binder) break;
            foreach (var (_, step) in SaveDataValidationSteps.Steps) step(character, binder);
        }
        var stored = UserData.LastVersionPlayed;
        var migrate = IsOlder(stored, ShopResetVersion);
        foreach (var character in UserData.Characters)
        {
            if (migrate) ClearShopItems(character);
            if (migrate && UserData.LastTimeCheckNewDay > 0) character.SetLastTimeCheckNewDay(UserData.LastTimeCheckNewDay);
        }
        if (GameVersion.IsRunningNewer(stored, AppVersion.Current)) Log.Info("Running version " + AppVersion.Current + " is newer than the last played " + stored);
        var now = EntryClock.NowSeconds;
        if (UserData.LastTimePlayed < now) UserData.RaiseLastTimePlayed(now);
        UserData.SetLastVersionPlayed(AppVersion.Current);
    }

    /// <summary>Empties the character's tower, workshop, boss and altar shop offers (each is drawn again when opened).</summary>
    public static void ClearShopItems(MainCharacterData character)
    {
        character.TowerModeData.ClearShopData();
        character.WorkshopData.Clear();
        character.BossModeData.ResetShopItems();
        character.AltarOfDarknessData.ClearShopItems();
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

/// <summary>
/// The checks of a character's saved progress that run before the migrations, in order: the pending node progress,
/// the boss and altar unlock repair, the tower and secret-mission progress and the equipped items. Each feature
/// registers its check with the records it keeps. Kept per thread, so hosts in parallel tests keep their own.
/// </summary>
public static class SaveDataValidationSteps
{
    [ThreadStatic] private static List<(string Name, Action<MainCharacterData, IInjectionBinder> Check)>? _steps;

    public static IReadOnlyList<(string Name, Action<MainCharacterData, IInjectionBinder> Check)> Steps => _steps ??= new();

    /// <summary>Adds a check, or replaces the one registered under the same name in its place.</summary>
    public static void Register(string name, Action<MainCharacterData, IInjectionBinder> check)
    {
        var steps = _steps ??= new();
        var at = steps.FindIndex(s => s.Name == name);
        if (at >= 0) steps[at] = (name, check);
        else steps.Add((name, check));
    }

    public static void Clear() => _steps?.Clear();
}
