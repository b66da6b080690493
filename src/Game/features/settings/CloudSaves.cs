using System.Text.Json;
using System.Text.Json.Nodes;
using KV.Core;
using KV.Core.Resources;
using KV.Feature.TT;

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
    /// <summary>
    /// Saves the record as a new snapshot; <paramref name="done"/> gets 1 (NONE) or 400 (UNKNOWN_FSL) on the main
    /// thread, the progress texts and save steps arrive as the store reports them.
    /// </summary>
    public static void Save(string userId, AccountRecord data, int saveTime, Action<CloudErrorCode> done, Action<string>? progress = null,
        Action<SaveStep>? onStep = null, ICloudDatabase? database = null)
    {
        Log.Info("FirebaseSaveService:Save() " + userId);
        if ((database ?? ServerCloudDatabase.Configured()) is not { } cloud)
        {
            Log.Warning("FirebaseSaveService:Save() failed: no server is set");
            Failed(null, saving: true);
            done(CloudErrorCode.UNKNOWN_FSL);
            return;
        }
        IPromise saving;
        try
        {
            saving = new Storage(cloud, userId, progress).Save(data, saveTime, onStep);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or NotSupportedException or ArgumentException)
        {
            saving = Promise.Rejected(e);
        }
        saving.Done(() =>
        {
            Log.Info("FirebaseSaveService:Save() success");
            done(CloudErrorCode.NONE);
        }, e =>
        {
            Log.Warning("FirebaseSaveService:Save() failed " + e.Message);
            Failed(e, saving: true);
            done(CloudErrorCode.UNKNOWN_FSL);
        });
    }

    /// <summary>Loads the current snapshot; <paramref name="done"/> gets 1 and the record, or the failure's code and null.</summary>
    public static void Load(string userId, Action<CloudErrorCode, AccountRecord?> done, Action<string>? progress = null, ICloudDatabase? database = null)
    {
        Log.Info("FirebaseLoadService:Load():" + userId);
        if ((database ?? ServerCloudDatabase.Configured()) is not { } cloud)
        {
            Log.Warning("FirebaseLoadService:Load(): failed: no server is set");
            Failed(null, saving: false);
            done(CloudErrorCode.UNKNOWN_FSL, null);
            return;
        }
        new Storage(cloud, userId, progress).Load().Done(record =>
        {
            Log.Info("FirebaseLoadService:Load(): success");
            done(CloudErrorCode.NONE, record);
        }, e =>
        {
            Log.Warning("FirebaseLoadService:Load(): failed " + e.Message);
            Failed(e, saving: false);
            done(e is StorageException coded ? coded.Code : CloudErrorCode.UNKNOWN_FSL, null);
        });
    }

    private sealed class LastFailure
    {
        public string? Text;
    }

    /// <summary>
    /// What the player reads of a failure given as 400 (UNKNOWN_FSL), which covers every way a save fails: no
    /// server set, a server that answered with an error (its store failed, it refused the sign-in), or one that did
    /// not answer. The last failure's text, once; null when the code's own text says it.
    /// </summary>
    public static string? TakeFailureText()
    {
        var last = PerHost<LastFailure>.Get();
        var text = last.Text;
        last.Text = null;
        return text;
    }

    /// <summary>The text a failure of 400 (UNKNOWN_FSL) is said with: what happened, where more is known than that the cloud failed.</summary>
    public static string? FailureText(Exception? error, bool saving)
    {
        if (error is null) return LocalizedTerms.Resolve("CLOUD_NO_SERVER");
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is not CloudDatabaseException { Status: > 0 } answered) continue;
            // The server was reached and answered that it could not do it.
            return string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve(saving ? "CLOUD_SAVE_REFUSED" : "CLOUD_LOAD_REFUSED"), answered.Status);
        }
        return null;
    }

    private static void Failed(Exception? error, bool saving) => PerHost<LastFailure>.Get().Text = FailureText(error, saving);

    /// <summary>The record's JSON text as the save files hold it.</summary>
    public static string Serialize(AccountRecord data) => new JsonMapper(ClassAliasTable.Registry).Serialize(data, pretty: false, typeHints: true);

    /// <summary>The record read from its JSON text; throws when it cannot be read.</summary>
    public static AccountRecord Deserialize(string text) =>
        new JsonMapper(ClassAliasTable.Registry).Deserialize<AccountRecord>(text) ?? throw new JsonException("The user record is null");

}

/// <summary>What a cloud load ends with: 1 (NONE) and the record, or the failure's code and no record.</summary>
public sealed class CloudLoadResult(CloudErrorCode resultCode, AccountRecord? loadedData)
{
    public CloudErrorCode resultCode { get; } = resultCode;
    public AccountRecord? loadedData { get; } = loadedData;
}

/// <summary>Reads the saved record of a cloud user; the result arrives once, on the main thread.</summary>
public interface ICloudLoadService
{
    void Load(string userId, Action<CloudLoadResult> onLoaded, Action<string>? onProgress);
}

/// <summary>Writes the record of a cloud user; the code arrives once, on the main thread, every failure as 400.</summary>
public interface ICloudSaveService
{
    void Save(string userId, AccountRecord data, int timeStamp, Action<CloudErrorCode> onDone, Action<string>? onProgress, Action<CloudSaveStep>? onStep);
}

/// <summary>The cloud load through the game's server store.</summary>
public sealed class CloudStorageLoadService : ICloudLoadService
{
    public void Load(string userId, Action<CloudLoadResult> onLoaded, Action<string>? onProgress) =>
        CloudStorage.Load(userId, (code, data) => onLoaded(new CloudLoadResult(code, data)), onProgress);
}

/// <summary>The cloud save through the game's server store.</summary>
public sealed class CloudStorageSaveService : ICloudSaveService
{
    public void Save(string userId, AccountRecord data, int timeStamp, Action<CloudErrorCode> onDone, Action<string>? onProgress, Action<CloudSaveStep>? onStep) =>
        CloudStorage.Save(userId, data, timeStamp, onDone, onProgress, onStep);
}

/// <summary>
/// Who is signed in to the cloud: on this desktop build the player's local profile, made once on the device and
/// replaced by the server's user once the game signed in (<see cref="ServerSession"/>). Save and load need the
/// game's server as well (<see cref="GiftCodeServer.Address"/>); the server lets a user reach only its own save.
/// </summary>
public static class CloudAccount
{
    public static string? UserId() => LocalProfile.UserId();
}

/// <summary>
/// What to do after an upload attempt: <see cref="onDone"/> runs after any attempt, <see cref="onResult"/> gets the
/// attempt's code (1 when the cloud now holds the save). Neither runs when the upload never started.
/// </summary>
public sealed class SaveToCloudRequest(Action? onDone = null, Action<CloudErrorCode>? onResult = null)
{
    public Action? onDone { get; } = onDone;
    public Action<CloudErrorCode>? onResult { get; } = onResult;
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

    /// <summary>A failed cloud call as the player reads it: what happened when more is known than the code says, then the code.</summary>
    protected static string FailureNotice(CloudErrorCode code)
    {
        var known = code == CloudErrorCode.UNKNOWN_FSL ? CloudStorage.TakeFailureText() : null;
        return known is null
            ? KV.Skills.Utilities.GameEnumUtils.CloudErrorText(code)
            : known + "(" + ((int)code).ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>What the player is told when there is no account on the device to save or to compare with.</summary>
    public const string NoAccountNotice = "Need create character";

    /// <summary>The account in play, else the one in the save file on the device, else none.</summary>
    protected AccountRecord? GetAccountData()
    {
        if (SaveAndLoadController.Target is { } target) return target;
        if (!SaveAndLoadController.MainFileExists) return null;
        try
        {
            return SaveAndLoadController.Load(SaveAndLoadController.MainPath);
        }
        catch (Exception e)
        {
            Log.Warning("The save on the device cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>What the busy overlay says while the cloud is asked (the overlay adds its own dots).</summary>
    protected static string Shown(string text) => text.TrimEnd('.', '\u2026', ' ');

    /// <summary>A busy message the cloud store's progress texts are written into as they come.</summary>
    protected static (BusyMessage Message, Action<string> Progress) ProgressMessage(string first)
    {
        var message = new BusyMessage(Shown(first));
        return (message, text => message.Text = Shown(text));
    }
}

/// <summary>
/// Uploads the account on the device: the cloud copy is read first and, when there is one, both are compared
/// in the popup and the upload waits for the player's confirmation. The request's action runs after an upload
/// attempt, never after a cancelled comparison. Each finished step of the upload is sent to the analytics with
/// its duration.
/// </summary>
public sealed class SaveToCloudCmd : CloudCommand
{
    private static readonly string[] StepNames =
        ["SerializeUserData", "DeserializeUserData", "ExtractComponentData", "RemoveComponentData", "GetNextCounter", "SaveBaseData", "SaveComponent", "SwitchToNewCounter"];

    [Inject] public SaveToCloudRequest Request { get; set; } = null!;

    private readonly System.Diagnostics.Stopwatch _step = new();
    private KV.Core.Prefs.MainThreadDispatch? _dispatcher;

    public override void Execute()
    {
        if (SaveAndLoadController.Target is not { } local)
        {
            Notice(NoAccountNotice);
            return;
        }
        if (CloudAccount.UserId() is not { Length: > 0 } userId) return;
        Retain();
        var (message, progress) = ProgressMessage(LocalizedTerms.CONNECTING_TO_SERVER);
        Busy?.ShowBusy(BusyIndicator.SAVE, message);
        CloudServices.CreateLoadService().Load(userId, loaded =>
        {
            var (code, cloud) = (loaded.resultCode, loaded.loadedData);
            Busy?.HideBusy(BusyIndicator.SAVE);
            if (code == CloudErrorCode.NO_DATA)
            {
                Upload(userId, local);
                return;
            }
            // An unreadable cloud copy is still shown (its side empty), so the player decides before it is replaced.
            if (code != CloudErrorCode.NONE && code != CloudErrorCode.ERROR_PARSE_USER_DATA_RESPONSE)
            {
                Notice(FailureNotice(code));
                Release();
                return;
            }
            ShowCompare.Dispatch(new ComparePopupParameter(local, cloud ?? new AccountRecord(), () => Upload(userId, local), true) { Cancelled = Release });
        }, progress);
    }

    private void Upload(string userId, AccountRecord local)
    {
        var (message, progress) = ProgressMessage(LocalizedTerms.PACKING_DATA);
        Busy?.ShowBusy(BusyIndicator.SAVE, message);
        local.SetLastSaveTime(EntryClock.NowSeconds);
        _dispatcher = KV.Core.Prefs.MainThreadDispatch.Instance();
        var total = System.Diagnostics.Stopwatch.StartNew();
        CloudServices.CreateSaveService().Save(userId, local, EntryClock.NowSeconds, code =>
        {
            total.Stop();
            Busy?.HideBusy(BusyIndicator.SAVE);
            Notice(code == CloudErrorCode.NONE ? LocalizedTerms.Resolve("GAME_SAVED") : FailureNotice(code));
            // A save kept in the cloud counts for the quests that ask for one.
            if (code == CloudErrorCode.NONE) KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.SAVE_DATA_VIA_FB_GG, 1);
            // After the step reports queued before it.
            var binder = InjectionBinder;
            var elapsed = total.ElapsedMilliseconds;
            void SendResult()
            {
                if (binder.TryGetInstance<MetricsTracker>(out var metrics)) metrics.System.Save(code == CloudErrorCode.NONE, elapsed);
            }
            OnMainThread(SendResult);
            Request.onDone?.Invoke();
            Request.onResult?.Invoke(code);
            Release();
        }, progress, OnStep);
    }

    /// <summary>Runs <paramref name="report"/> in order with the reports before it, on the main thread.</summary>
    private void OnMainThread(Action report)
    {
        if (_dispatcher is { IsDestroyed: false } dispatcher) dispatcher.Enqueue(report);
        else report();
    }

    private void OnStep(CloudSaveStep step)
    {
        if (((int)step & 1) == 0)
        {
            _step.Restart();
            return;
        }
        _step.Stop();
        var name = StepNames[(int)step / 2];
        var elapsed = _step.ElapsedMilliseconds;
        var binder = InjectionBinder;
        // The store may report from its own thread: the analytics hear it on the main thread.
        void Send()
        {
            if (binder.TryGetInstance<MetricsTracker>(out var metrics)) metrics.System.SaveStep(name, elapsed);
        }
        OnMainThread(Send);
    }
}

/// <summary>Downloads the cloud copy and, after the comparison is confirmed, makes it the account on the device.</summary>
public sealed class LoadCloudDataCmd : CloudCommand
{
    [Inject] public ApplyCloudDataSignal ApplyCloudData { get; set; } = null!;

    public override void Execute()
    {
        if (GetAccountData() is null)
        {
            Notice(NoAccountNotice);
            return;
        }
        if (CloudAccount.UserId() is not { Length: > 0 } userId)
        {
            Notice(LocalizedTerms.Resolve("INVALID_USER_ID"));
            return;
        }
        var (message, progress) = ProgressMessage(LocalizedTerms.CONNECTING_TO_SERVER);
        Busy?.ShowBusy(BusyIndicator.LOAD, message);
        CloudServices.CreateLoadService().Load(userId, loaded =>
        {
            var (code, cloud) = (loaded.resultCode, loaded.loadedData);
            Busy?.HideBusy(BusyIndicator.LOAD);
            // A cloud copy that cannot be read never replaces the device's account.
            if (code != CloudErrorCode.NONE || cloud is null)
            {
                Notice(FailureNotice(code));
                return;
            }
            var local = GetAccountData() ?? new AccountRecord();
            ShowCompare.Dispatch(new ComparePopupParameter(local, cloud, () => ApplyCloudData.Dispatch(cloud), false));
        }, progress);
    }
}

/// <summary>Makes downloaded data the account on the device, writes it, and starts again at the title.</summary>
public sealed class ApplyCloudDataCmd : Command
{
    [Inject] public AccountRecord Data { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public CloseSettingsSignal CloseSettings { get; set; } = null!;
    [Inject] public KV.Feature.TS.RestartTitleSignal RestartTitle { get; set; } = null!;

    public override void Execute()
    {
        CloseSettings.Dispatch();
        SaveAndLoadController.SetTarget(Data);
        SaveAndLoadController.Save(KV.ES.SaveLevel.Force);
        LoadUserDataCmd.Bind(InjectionBinder, Data);
        Log.Info("Cloud data applied; back to the title");
        // The title starts the game as a start-up does, from the account now on the device.
        LogoutCmd.RestartAtTitle(RestartTitle);
    }
}
