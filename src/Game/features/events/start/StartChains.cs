using System.Reflection;

namespace KV.Events;

/// <summary>The running application's version text, four dotted numbers.</summary>
public static class AppVersion
{
    public static string Current { get; } =
        (typeof(AppVersion).Assembly.GetName().Version ?? new Version(1, 0, 0, 0)).ToString(4);
}

/// <summary>The title's tap: load the account, repair it, record the first tap, then route.</summary>
public sealed class TapToStartSignal : Signal;

/// <summary>Starts play with the chosen hero.</summary>
public sealed class PlayGameWithCharacterSignal : Signal<HeroType>;

/// <summary>Back to (or first into) the character selection.</summary>
public sealed class LoadCharacterSelectionSceneSignal : Signal;

/// <summary>Creates and binds the per-run quest logics.</summary>
public sealed class QuestLogicInitSignal : Signal;

/// <summary>Makes the chosen hero the current character: bound across contexts and selected in the account.</summary>
public sealed class PlayGameWithCharacterCmd : Command
{
    [Inject] public HeroType Hero { get; set; }
    [Inject] public UserData UserData { get; set; } = null!;

    public override void Execute()
    {
        var groupId = SelectableHeroes.GroupIdOf(Hero);
        var character = UserData.Characters.FirstOrDefault(c => c.GroupId == groupId)
            ?? throw new InvalidOperationException("Not found character for " + groupId);
        if (InjectionBinder.HasBinding<MainCharacterData>()) InjectionBinder.Unbind<MainCharacterData>();
        InjectionBinder.Bind<MainCharacterData>().ToValue(character).CrossContext();
        UserData.SelectCharacter(character.CreateId);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) character.SetCountryInfo(global.CountryInfo);
        Log.Info("Play with character " + groupId);
    }
}

/// <summary>
/// Records the first tap once, asks for the install referrer until one is stored, then sends a player without a
/// current character to the character selection and everyone else into play with their hero.
/// </summary>
public sealed class FirstTapCmd : Command
{
    public const string FirstTapEvent = PlayerProgressMetrics.TapTapToPlayFirstTimeEvent;

    [Inject] public LoadCharacterSelectionSceneSignal LoadCharacterSelection { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public PlayGameWithCharacterSignal PlayGameWithCharacter { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker);
            OncePerAccount.Send(tracker, UserData.MetricData, FirstTapEvent, t => t.PlayerProgress.TapTapToPlayFirstTime());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        AskInstallReferrer();

        // The way to the character selection loads the account again from disk: write what this tap recorded
        // first, or a new account would lose its first-tap record and its referrer.
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);

        var character = UserData.Characters.FirstOrDefault(c => c.CreateId == UserData.CurrentSelectId);
        if (character is null)
        {
            LoadCharacterSelection.Dispatch();
            return;
        }
        var hero = SelectableHeroes.HeroOfGroup(character.GroupId);
        PlayGameWithCharacter.Dispatch(hero);
    }

    private void AskInstallReferrer()
    {
        if (!string.IsNullOrEmpty(UserData.MetricData.InstallReferrer)) return;
        try
        {
            var service = InjectionBinder.TryGetInstance<IInstallReferrerService>(out var bound) ? bound : DesktopInstallReferrer.Instance;
            var account = UserData;
            service.Request(details =>
            {
                try
                {
                    Log.Info("Install referrer details received!");
                    if (details.Error is { } error)
                    {
                        Log.Error("Error occurred!");
                        if (error.Exception is { } ex) Log.Error("Exception message: " + ex.Message);
                        Log.Error("Response code: " + error.ResponseCode);
                        return;
                    }
                    string? referrer = account.MetricData.InstallReferrer, version = account.MetricData.ReferrerInstallVersion;
                    if (details.Referrer is { } text)
                    {
                        Log.Info("Install referrer: " + text);
                        referrer = text;
                    }
                    if (details.ReferrerClickTimestamp is { } a) Log.Info("Referrer click timestamp: " + a);
                    if (details.InstallBeginTimestamp is { } b) Log.Info("Install begin timestamp: " + b);
                    if (details.ReferrerClickTimestampServer is { } c) Log.Info("Referrer click timestamp server: " + c);
                    if (details.InstallBeginTimestampServer is { } d) Log.Info("Install begin timestamp server: " + d);
                    if (details.InstallVersion is { } v)
                    {
                        Log.Info("Install version: " + v);
                        version = v;
                    }
                    if (details.InstantApp is { } instant) Log.Info("Instant app: " + instant);
                    account.MetricData.SetInstallReferrer(referrer, version);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            });
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>What the platform tells about the install.</summary>
public sealed record InstallReferrerDetails(
    string? Referrer, long? ReferrerClickTimestamp = null, long? InstallBeginTimestamp = null,
    long? ReferrerClickTimestampServer = null, long? InstallBeginTimestampServer = null,
    string? InstallVersion = null, bool? InstantApp = null, InstallReferrerError? Error = null);

public sealed record InstallReferrerError(int ResponseCode, Exception? Exception);

/// <summary>The platform's install-referrer service; it answers later, through the callback.</summary>
public interface IInstallReferrerService
{
    void Request(Action<InstallReferrerDetails> answer);
}

/// <summary>The desktop build is installed directly: its referrer is "direct" and its version the running one.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrerService
{
    public static readonly DesktopInstallReferrer Instance = new();

    public void Request(Action<InstallReferrerDetails> answer) =>
        answer(new InstallReferrerDetails("utm_source=direct", InstallVersion: AppVersion.Current, InstantApp: false));
}

/// <summary>Sets each key counter's capacity and refill period from the key configuration; the stored count stays.</summary>
public sealed class EntryKeyConfigCmd : Command
{
    [Inject] public UserData UserData { get; set; } = null!;

    public override void Execute()
    {
        var character = UserData.CurrentCharacter;
        if (character is null) return;
        if (!InjectionBinder.TryGetInstance<ConfigManager>(out var config) || !config.TryGet<KV.Config.KeyConfig>(out var keys)) return;
        foreach (var mode in new[] { KeyType.Adventure, KeyType.Tower, KeyType.Boss, KeyType.Altar })
        {
            if (keys.GetKeyInfo(mode) is not { } entry) continue;
            var counter = mode switch
            {
                KeyType.Adventure => character.AdventureKeys,
                KeyType.Tower => character.TowerKeys,
                KeyType.Boss => character.BossKeys,
                _ => character.AltarOfDarknessData.Keys,
            };
            counter.Configure(entry.max, entry.intervalInSeconds);
        }
    }
}

/// <summary>Loads the main scene through the scene loader.</summary>
public sealed class LoadMainSceneCmd : Command
{
    [Inject] public SceneLoader SceneLoader { get; set; } = null!;

    public override void Execute() => SceneLoader.LoadScene(new LoadSceneRequest(nameof(KV.Core.Resources.SceneKind.Main), null));
}

/// <summary>Loads the character selection scene through the scene loader.</summary>
public sealed class LoadCharacterSelectionSceneCmd : Command
{
    [Inject] public SceneLoader SceneLoader { get; set; } = null!;

    public override void Execute() => SceneLoader.LoadScene(new LoadSceneRequest(nameof(KV.Core.Resources.SceneKind.CharacterSelection), null));
}

/// <summary>
/// Once a minute with the account's play time in minutes: the highest play-time milestone the whole hours reach is
/// counted and sent once per account.
/// </summary>
public sealed class PlaytimeMilestoneCmd : Command
{
    [Inject] public int Minutes { get; set; }

    public override void Execute()
    {
        try
        {
            if (MarketingMetrics.PlaytimeMilestoneFor(Minutes / 60) is not { } name) return;
            if (!InjectionBinder.TryGetInstance<UserData>(out var user)) return;
            InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker);
            OncePerAccount.Send(tracker, user.MetricData, name, t => t.Marketing.Milestone(name));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
