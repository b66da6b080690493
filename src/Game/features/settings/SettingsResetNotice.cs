using KV.Core.Prefs;

namespace KV.Feature.ST;

/// <summary>
/// The account keeps the device's profile id beside the settings. A run that starts with no profile id in the
/// settings (a settings file emptied, damaged, unreadable or replaced) while the save names one has lost that
/// profile: its server user cannot be signed in again. The player is told once, with the id that was lost, and
/// the account then records the profile it now plays as.
/// </summary>
public static class SettingsResetNotice
{
    public const string Title = "Your settings were reset";

    [ThreadStatic] private static string? _profileAtStart;

    public static string Text(string lost, string now) =>
        "The settings no longer hold the profile " + lost + " this save was played with, so it cannot be signed in " +
        "again: the game now plays as the profile " + now + ". Your progress on this device is kept.";

    /// <summary>Notes the settings' profile id as the run starts, before the sign-in makes or changes one.</summary>
    public static void NoteStart() => _profileAtStart = GamePrefs.GetString(LocalProfile.UserIdKey, string.Empty);

    /// <summary>
    /// Once the sign-in is done, says when <paramref name="account"/> names a profile the settings lost, and
    /// records the profile it plays as when it names none (or the lost one).
    /// </summary>
    public static void Watch(IInjectionBinder binder, KV.ES.UserData account)
    {
        var atStart = _profileAtStart;
        if (!binder.TryGetInstance<SignInService>(out var auth)) return;
        auth.Ready.Then(_ =>
        {
            var now = GamePrefs.GetString(LocalProfile.UserIdKey, string.Empty);
            if (now.Length == 0) return;
            var recorded = account.UserId ?? string.Empty;
            var lost = recorded.Length > 0 && atStart is { Length: 0 } && recorded != now;
            if (lost)
            {
                Log.Warning("The settings were reset: the profile " + recorded + " of this save is lost; the game now plays as the profile " + now);
                SaveWriteWarning.ShowWhenSettled(Title, Text(recorded, now));
            }
            if (recorded.Length == 0 || lost) account.RecordProfileId(now);
        });
    }
}
