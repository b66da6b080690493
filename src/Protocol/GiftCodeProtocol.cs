namespace Kelvaron.Protocol.GiftCodes;

/// <summary>The outcomes of a redemption; the names are the texts the player reads. 103 and 104 are the client's own.</summary>
public enum GiftCodeError
{
    SUCCESS = 0,
    UNKNOWN = 100,
    UNDEFINED_GIFT_CODE = 101,
    UNDEFINED_USER_ID = 102,
    INCOMPLETED_TASK = 103,
    FAULTED_TASK = 104,
    NOT_EXISTED_GIFT_CODE = 105,
    EXPIRED_GIFT_CODE = 106,
    USAGE_LIMIT_REACHED = 107,
    ALREADY_USED = 108,
    UNABLE_TO_READ_GIFT_CODE_USAGE = 109,
    SAME_GROUP_USED = 110,
    INSUFFICIENT_LEVEL = 111,
    OUTDATED_CLIENT_VERSION = 112,
}

/// <summary>One reward of a code.</summary>
public sealed record GiftCodeReward(string itemType, int itemId, int quantity);

/// <summary>The redemption's answer: the outcome's number, a message (the required level or client version when short), the rewards on success.</summary>
public sealed record GiftCodeAnswer(int error, string message, IReadOnlyList<GiftCodeReward> rewards);

/// <summary>
/// "POST {Redeem}" with {"code", "level", "version"} redeems a code for the signed-in user and answers
/// {"error", "message", "rewards"}; "PUT {Codes}{code}" with the admin key makes one.
/// </summary>
public static class GiftCodeRoutes
{
    public const string Redeem = "/giftCode/redeem";
    public const string Codes = "/giftCode/codes/";
    public const string AdminKeyHeader = "X-Admin-Key";
}
