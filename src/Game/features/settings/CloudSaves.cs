using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using Kelvaron.Mvcs;
using KV.Core;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.TT;
using KV.Scenes;

using AccountRecord = KV.ES.UserData;

namespace KV.Feature.ST;

/// <summary>The outcomes of a cloud operation; the names are the texts the player reads.</summary>
public enum CloudErrorCode
{
    NONE = 1,
    SERVICE_NOT_INITIALIZED_F = 100,
    UNKNOWN_F = 101,
    USER_CANCELLED_F = 102,
    TIMEOUT_G = 200,
    UNKNOWN_G = 201,
    SERVICE_NOT_INITIALIZED_G = 202,
    CANCELLED_FA = 300,
    UNKNOWN_FA = 301,
    AUTH_NOT_INITIALIZED = 302,
    UNKNOWN_FSL = 400,
    NO_DATA = 401,
    ERROR_PARSE_USER_DATA_RESPONSE = 402,
    NULL_OR_EMPTY_USER_DATA_RESPONSE = 403,
    UNSUCCESSFULLY_READ_USER_DATA = 404,
    ERROR_PARSE_COUNTER_RESPONSE = 405,
    UNSUCCESSFULLY_READ_COUNTER = 406,
}

/// <summary>
/// The player's whole user record on the game's server, one record per user id: a save stores a new snapshot
/// (the server switches to it only once it is whole), a load reads the current one. Results come back once, on
/// the main thread; the record itself is never logged.
/// </summary>
public static class CloudStorage
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private static string Path(string server, string userId) => server + "/userData/" + Uri.EscapeDataString(userId);

    public static void Save(string userId, string recordJson, int saveTime, Action<CloudErrorCode> done)
    {
        Log.Info("Storage:Save()");
        if (GiftCodeServer.Address() is not { } server)
        {
            done(CloudErrorCode.UNKNOWN_FSL);
            return;
        }

        var body = new JsonObject { ["saveTime"] = saveTime, ["data"] = recordJson }.ToJsonString();
        HttpTextRequest.Post(Path(server, userId), body, Timeout, outcome =>
        {
            Log.Info(outcome.Ok ? "FirebaseSaveService:Save() success" : "FirebaseSaveService:Save() failed: " + outcome.Error);
            done(outcome.Ok ? CloudErrorCode.NONE : CloudErrorCode.UNKNOWN_FSL);
        });
    }

    public static void Load(string userId, Action<CloudErrorCode, string?> done)
    {
        Log.Info("Storage:Load()");
        if (GiftCodeServer.Address() is not { } server)
        {
            done(CloudErrorCode.UNKNOWN_FSL, null);
            return;
        }
        HttpTextRequest.Get(Path(server, userId), Timeout, outcome =>
        {
            if (outcome.Status == 404)
            {
                done(CloudErrorCode.NO_DATA, null);
                return;
            }
            if (!outcome.Ok)
            {
                Log.Warning("FirebaseLoadService:Load(): failed " + outcome.Error);
                done(CloudErrorCode.UNSUCCESSFULLY_READ_USER_DATA, null);
                return;
            }
            try
            {
                using var answer = JsonDocument.Parse(outcome.Body);
                var data = answer.RootElement.GetProperty("data").GetString();
                if (string.IsNullOrEmpty(data))
                {
                    done(CloudErrorCode.NULL_OR_EMPTY_USER_DATA_RESPONSE, null);
                    return;
                }
                Log.Info("FirebaseLoadService:Load(): success");
                done(CloudErrorCode.NONE, data);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                done(CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE, null);
            }
        });
    }

    /// <summary>The record's JSON text as the save files hold it.</summary>
    public static string Serialize(AccountRecord data) => new JsonMapper(ClassAliasTable.Registry).Serialize(data, pretty: false, typeHints: true);

    /// <summary>The record read from its JSON text, or null (logged) when it cannot be read.</summary>
    public static AccountRecord? Parse(string text)
    {
        try
        {
            return new JsonMapper(ClassAliasTable.Registry).Deserialize<AccountRecord>(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
        {
            Log.Error("Storage:Load(int counter): parse response exception " + e.GetType().Name);
            return null;
        }
    }

    /// <summary>The error as the player reads it: the code's text, then its number in parentheses.</summary>
    public static string ErrorText(CloudErrorCode code) =>
        LocalizedTerms.Resolve(code.ToString().ToUpperInvariant()) + "(" + ((int)code).ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// Who is signed in to the cloud: on this desktop build the player's local profile, made once on the device.
/// Save and load need the game's server as well (<see cref="GiftCodeServer.Address"/>).
/// </summary>
public static class CloudAccount
{
    public static string? UserId() => LocalProfile.UserId();
}

public sealed class SaveToCloudRequest(Action? onDone = null)
{
    public Action? onDone { get; } = onDone;
}

public sealed class SaveToCloudSignal : Signal<SaveToCloudRequest>;
public sealed class LoadCloudDataSignal : Signal;
public sealed class ApplyCloudDataSignal : Signal<AccountRecord>;

/// <summary>The shared parts of the account commands: the signed-in user, the account on the device, the notices.</summary>
public abstract class CloudCommand : Command
{
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public ShowUserDataComparePopupSignal ShowCompare { get; set; } = null!;

    protected BusyIndicator? Busy => InjectionBinder.TryGetInstance<BusyIndicator>(out var busy) ? busy : null;

    protected void Notice(string text) => ShowTooltip.Dispatch(new ShowTooltipParameter(text, false));

    /// <summary>What the busy overlay says while the cloud is asked (the overlay adds its own dots).</summary>
    protected static BusyMessage Progress(string text) => new(text.TrimEnd('.', '\u2026', ' '));
}

/// <summary>
/// Uploads the account on the device: the cloud copy is read first and, when there is one, both are compared
/// in the popup and the upload waits for the player's confirmation. The request's action runs after an upload
/// attempt, never after a cancelled comparison.
/// </summary>
public sealed class SaveToCloudCmd : CloudCommand
{
    [Inject] public SaveToCloudRequest Request { get; set; } = null!;

    public override void Execute()
    {
        if (SaveAndLoadController.Target is not { } local || CloudAccount.UserId() is not { } userId) return;
        Retain();
        Busy?.ShowBusy(BusyIndicator.SAVE, Progress(LocalizedTerms.CONNECTING_TO_SERVER));
        CloudStorage.Load(userId, (code, text) =>
        {
            Busy?.HideBusy(BusyIndicator.SAVE);
            if (code == CloudErrorCode.NO_DATA)
            {
                Upload(userId, local);
                return;
            }
            // An unreadable cloud copy is still shown (its side empty), so the player decides before it is replaced.
            var cloud = code == CloudErrorCode.NONE && text is not null ? CloudStorage.Parse(text) : null;
            if (code != CloudErrorCode.NONE && code != CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE)
            {
                Notice(CloudStorage.ErrorText(code));
                Release();
                return;
            }
            ShowCompare.Dispatch(new ShowUserDataComparePopupParameter(local, cloud ?? new AccountRecord(), () => Upload(userId, local), true) { Cancelled = Release });
        });
    }

    private void Upload(string userId, AccountRecord local)
    {
        Busy?.ShowBusy(BusyIndicator.SAVE, Progress(LocalizedTerms.SAVING_DATA_1));
        local.SetLastSaveTime(EntryClock.NowSeconds);
        CloudStorage.Save(userId, CloudStorage.Serialize(local), EntryClock.NowSeconds, code =>
        {
            Busy?.HideBusy(BusyIndicator.SAVE);
            Notice(code == CloudErrorCode.NONE ? LocalizedTerms.Resolve("SAVE_DATA_SUCCESS") : CloudStorage.ErrorText(code));
            // A save kept in the cloud counts for the quests that ask for one.
            if (code == CloudErrorCode.NONE) KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEvent.SAVE_DATA_VIA_FB_GG, 1);
            Request.onDone?.Invoke();
            Release();
        });
    }
}

/// <summary>Downloads the cloud copy and, after the comparison is confirmed, makes it the account on the device.</summary>
public sealed class LoadCloudDataCmd : CloudCommand
{
    [Inject] public ApplyCloudDataSignal ApplyCloudData { get; set; } = null!;

    public override void Execute()
    {
        if (CloudAccount.UserId() is not { } userId) return;
        Busy?.ShowBusy(BusyIndicator.LOAD, Progress(LocalizedTerms.LOADING_DATA));
        CloudStorage.Load(userId, (code, text) =>
        {
            Busy?.HideBusy(BusyIndicator.LOAD);
            if (code != CloudErrorCode.NONE || text is null)
            {
                Notice(CloudStorage.ErrorText(code));
                return;
            }
            // A cloud copy that cannot be read never replaces the device's account.
            if (CloudStorage.Parse(text) is not { } cloud)
            {
                Notice(CloudStorage.ErrorText(CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE));
                return;
            }
            var local = SaveAndLoadController.Target ?? new AccountRecord();
            ShowCompare.Dispatch(new ShowUserDataComparePopupParameter(local, cloud, () => ApplyCloudData.Dispatch(cloud), false));
        });
    }
}

/// <summary>Makes downloaded data the account on the device, writes it, and starts again at the title.</summary>
public sealed class ApplyCloudDataCmd : Command
{
    [Inject] public AccountRecord Data { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public CloseSettingsSignal CloseSettings { get; set; } = null!;

    public override void Execute()
    {
        SaveAndLoadController.SetTarget(Data);
        SaveAndLoadController.Save(KV.ES.SaveLevel.Force);
        LoadUserDataCmd.Bind(InjectionBinder, Data);
        Log.Info("Cloud data applied; back to the title");
        CloseSettings.Dispatch();
        // The title starts the game as a start-up does, from the account now on the device.
        EngineHost.Current?.Scenes.LoadScene(nameof(SceneKind.Title));
    }
}
