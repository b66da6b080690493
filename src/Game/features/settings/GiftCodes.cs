using System.Text.Json;
using System.Text.Json.Nodes;
using KV.Core;
using KV.Core.Gameplay;
using KV.Core.Prefs;
using KV.Feature.TT;
using Kelvaron.Protocol.GiftCodes;

namespace KV.Feature.ST;

/// <summary>What one redemption came to; the code itself stays out of the log.</summary>
public sealed class GiftCodeResult(bool success, string code, List<GiftCodeReward> rewards, string error, GiftCodeError errorCode)
{
    public bool success { get; } = success;
    public string Code { get; } = code;
    public List<GiftCodeReward> rewards { get; } = rewards;
    public string Error { get; } = error;
    public GiftCodeError ErrorCode { get; } = errorCode;
}

public sealed class GiftCodeResultSignal : Signal<GiftCodeResult>;

/// <summary>The address of the game's server (<see cref="ServerAddress.Current"/>); null when there is none.</summary>
public static class GiftCodeServer
{
    public static string? Address() => ServerAddress.Current();
}

/// <summary>The player's local profile id, made once on this device and kept in the settings.</summary>
public static class LocalProfile
{
    public const string UserIdKey = "settings.localUserId";

    public static string UserId()
    {
        var id = GamePrefs.GetString(UserIdKey, string.Empty);
        if (id.Length > 0) return id;
        id = "local-" + Guid.NewGuid().ToString("N");
        GamePrefs.SetString(UserIdKey, id);
        return id;
    }
}

/// <summary>One redemption sent to the server, which checks and records it; the callback runs once on the main thread.</summary>
public sealed class GiftCodeService(string clientVersion)
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public void Redeem(string? userId, int level, string? code, Action<bool, string, List<GiftCodeReward>, string, GiftCodeError> callback)
    {
        if (string.IsNullOrEmpty(code))
        {
            callback(false, code ?? string.Empty, [], "Code is null or empty", GiftCodeError.UNDEFINED_GIFT_CODE);
            return;
        }
        if (string.IsNullOrEmpty(userId))
        {
            callback(false, code, [], "User id is null or empty", GiftCodeError.UNDEFINED_USER_ID);
            return;
        }
        if (GiftCodeServer.Address() is not { } server)
        {
            callback(false, code, [], "No server", GiftCodeError.INCOMPLETED_TASK);
            return;
        }
        var body = new JsonObject { ["userId"] = userId, ["code"] = code, ["level"] = level, ["version"] = clientVersion }.ToJsonString();
        HttpTextRequest.Post(server + GiftCodeRoutes.Redeem, body, Timeout, outcome =>
        {
            if (!outcome.Ok)
            {
                callback(false, code, [], outcome.Error ?? "Faulted task", GiftCodeError.FAULTED_TASK);
                return;
            }
            try
            {
                using var answer = JsonDocument.Parse(outcome.Body);
                var root = answer.RootElement;
                var error = (GiftCodeError)root.GetProperty("error").GetInt32();
                var message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : string.Empty;
                var rewards = new List<GiftCodeReward>();
                if (error == GiftCodeError.SUCCESS && root.TryGetProperty("rewards", out var list) && list.ValueKind == JsonValueKind.Array)
                    foreach (var r in list.EnumerateArray())
                        if (r.ValueKind == JsonValueKind.Object)
                            rewards.Add(new GiftCodeReward(r.GetProperty("itemType").GetString() ?? string.Empty,
                                unchecked((int)r.GetProperty("itemId").GetInt64()), unchecked((int)r.GetProperty("quantity").GetInt64())));
                callback(error == GiftCodeError.SUCCESS, code, rewards, message, error);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                callback(false, code, [], "Unreadable answer", GiftCodeError.UNKNOWN);
            }
        });
    }
}

/// <summary>Sends the typed code for the current character, with the waiting indicator up until the server answers.</summary>
public sealed class SendGiftCodeCmd : Command
{
    [Inject] public string code { get; set; } = string.Empty;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public GiftCodeResultSignal GiftCodeResult { get; set; } = null!;

    public override void Execute()
    {
        var busy = InjectionBinder.TryGetInstance<BusyIndicator>(out var indicator) ? indicator : null;
        busy?.ShowBusy(BusyIndicator.GIFT_CODE, null);
        var version = typeof(GiftCodeService).Assembly.GetName().Version?.ToString() ?? "1.0.0.0";
        var userId = MainCharacterData.UserId.Length > 0 ? MainCharacterData.UserId : LocalProfile.UserId();
        new GiftCodeService(version).Redeem(userId, (int)MainCharacterData.Level, code, (success, c, rewards, message, error) =>
        {
            busy?.HideBusy(BusyIndicator.GIFT_CODE);
            GiftCodeResult.Dispatch(new GiftCodeResult(success, c, rewards, message, error));
        });
    }
}

/// <summary>Grants and shows the rewards of a redeemed code (after the server recorded the use), or tells why it failed.</summary>
public sealed class GiftCodeResultCmd : Command
{
    [Inject] public GiftCodeResult Result { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddReward { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    /// <summary>The most pieces one equipment reward of a code grants.</summary>
    public const int MaxPiecesOfOneReward = 100;

    public override void Execute()
    {
        Log.Info("Gift code result: " + (Result.success ? "success, " + Result.rewards.Count + " rewards" : Result.ErrorCode.ToString()));
        if (!Result.success)
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(ErrorText(Result), false));
            return;
        }
        var list = new List<AbsRewardLogic>();
        var rewardConfig = ConfigManager.Get<RewardConfig>();
        foreach (var reward in Result.rewards)
        {
            // The kind is the server's text: only a known kind's name reaches the log.
            if (!Enum.TryParse<RewardKind>(reward.itemType, false, out var type) || !Enum.IsDefined(type))
            {
                Log.Error("A gift code reward names no reward kind (" + reward.itemType.Length + " characters)");
                continue;
            }
            // The quantity is the server's number too: none or fewer is no gift, and an equipment reward makes one
            // piece at a time, so its count is held to what a bag could ever take.
            var equipment = rewardConfig.GetEquipmentReward(reward.itemId) is not null;
            if (reward.quantity <= 0 || (equipment && reward.quantity > MaxPiecesOfOneReward))
            {
                Log.Error("A gift code reward of " + type + " has a quantity out of bounds (" + reward.quantity + ")");
                continue;
            }
            Log.Info("Gift code reward: " + type);
            if (equipment)
            {
                for (int i = 0; i < reward.quantity; i++)
                    if (RewardUtils.CreateRewardLogic(type, reward.itemId, 1, ConfigManager, true) is { } one) list.Add(one);
            }
            else if (RewardUtils.CreateRewardLogic(type, reward.itemId, reward.quantity, ConfigManager, true) is { } logic) list.Add(logic);
        }
        AddReward.Dispatch(new AddRewardParameter(list, null, true, RewardSource.GiftCode));
    }

    /// <summary>The localized text of the error's name; the level shortfall carries the required level, an old client the version needed.</summary>
    public static string ErrorText(GiftCodeResult result)
    {
        var text = LocalizedTerms.Resolve(result.ErrorCode.ToString());
        if (result.ErrorCode == GiftCodeError.OUTDATED_CLIENT_VERSION) return text.Replace("{0}", result.Error);
        if (result.ErrorCode != GiftCodeError.INSUFFICIENT_LEVEL) return text;
        if (int.TryParse(result.Error, out var level)) return text.Replace("{0}", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Error("The required level of a gift code is not a number");
        return text;
    }
}
