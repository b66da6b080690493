/*
 * Gives the JSON bodies of the tower answers their C# shape, with one response class per answer on
 * top of a shared message and error code. A reader takes the error first through ShowErrorCode,
 * then the payload in result, whose type differs from answer to answer. JsonPropertyName fixes
 * each wire name, so a naming policy in the serializer options does not change it. The Show
 * methods turn raw members into values ready for use; being methods, they add nothing to the JSON.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaron.Protocol;
using Kelvaron.Protocol.Tower;

// The answers of the tower functions, as the server writes them and the game reads them by member name (missing
// members keep their defaults). The records keep the namespace the game's tower code reads them from.
namespace Tower.Cloud;

public class BaseResponse
{
    [JsonPropertyName("message")] public string? message { get; set; }
    [JsonPropertyName("error")] public int error { get; set; }

    /// <summary>
    /// A plain cast with no range check: 107 becomes REGRESSIVE_PROGRESS, while an absent error
    /// stays 0, which no ErrorCode member names (SUCCESS is -1).
    /// </summary>
    public ErrorCode ShowErrorCode() => (ErrorCode)error;
}

public sealed class Progress
{
    [JsonPropertyName("f")] public int f { get; set; }
    [JsonPropertyName("ct")] public int[]? ct { get; set; }
    [JsonPropertyName("p")] public int p { get; set; }

    public int ShowFloor() => f;
    /// <summary>
    /// Null becomes an empty array, so callers can loop without a check; otherwise this is the
    /// stored array itself, and changes to it show in ct.
    /// </summary>
    public int[] ShowCompletionTime() => ct ?? [];
    public int ShowProgress() => p;
}

public sealed class CharacterProgress
{
    /// <summary>
    /// Nullable apart from join, so a true join does not promise that progress is there.
    /// </summary>
    [JsonPropertyName("progress")] public Progress? progress { get; set; }
    [JsonPropertyName("join")] public bool join { get; set; }
}

public sealed class GetSeasonInfoAndCharacterProgressResponse : BaseResponse
{
    public sealed class Result
    {
        [JsonPropertyName("seasonStartTime")] public long seasonStartTime { get; set; }
        [JsonPropertyName("seasonEndTime")] public long seasonEndTime { get; set; }
        [JsonPropertyName("seasonId")] public int seasonId { get; set; }
        [JsonPropertyName("seasonCount")] public int seasonCount { get; set; }
        [JsonPropertyName("isTransitioning")] public bool isTransitioning { get; set; }
        [JsonPropertyName("nextSeasonStartTime")] public long nextSeasonStartTime { get; set; }
        [JsonPropertyName("characterProgress")] public CharacterProgress? characterProgress { get; set; }
        [JsonPropertyName("prevSeasonId")] public int prevSeasonId { get; set; }
        [JsonPropertyName("prevCharacterProgress")] public CharacterProgress? prevCharacterProgress { get; set; }
    }

    /// <summary>
    /// Stays null when the answer carries no result, so test it before reading a season.
    /// </summary>
    [JsonPropertyName("result")] public Result? result { get; set; }
}

public sealed class JoinSeasonResponse : BaseResponse
{
    public sealed class Result
    {
        [JsonPropertyName("seasonStartTime")] public long seasonStartTime { get; set; }
        [JsonPropertyName("seasonId")] public int seasonId { get; set; }
    }

    [JsonPropertyName("result")] public Result? result { get; set; }
}

public sealed class SetCharacterProgressResponse : BaseResponse
{
    public sealed class Result
    {
        [JsonPropertyName("newRank")] public int newRank { get; set; }
    }

    [JsonPropertyName("result")] public Result? result { get; set; }
}

/// <summary>One leaderboard row: read as plain values only.</summary>
public sealed class RankInfo
{
    [JsonPropertyName("ci")] public string? ci { get; set; }
    [JsonPropertyName("ct")] public int[]? ct { get; set; }
    [JsonPropertyName("dn")] public string? dn { get; set; }
    [JsonPropertyName("f")] public int f { get; set; }
    [JsonPropertyName("gi")] public int gi { get; set; }
    [JsonPropertyName("l")] public float l { get; set; }
    [JsonPropertyName("r")] public int r { get; set; }
    [JsonPropertyName("p")] public int p { get; set; }

    public string ShowId() => ci ?? string.Empty;
    /// <summary>The name as others may read it: markup, control and direction marks removed, cut to its length.</summary>
    public string ShowDisplayName() => DisplayNames.Clean(dn);
    public int ShowFloor() => f;
    public int ShowGroupId() => gi;
    public int ShowRank() => r;
    public int ShowPower() => p;
    public int[] ShowCompletionTimes() => ct ?? [];
    /// <summary>
    /// The cast cuts toward zero: an l of 12.9 gives level 12.
    /// </summary>
    public int ShowLevel() => (int)l;
    /// <summary>
    /// No times give 0, and [30, 45] gives 75; Sum throws OverflowException when the total passes
    /// the int range.
    /// </summary>
    public int ShowTotalCompletionTime() => ShowCompletionTimes().Sum();
}

public sealed class GetLeaderboardResponse : BaseResponse
{
    [JsonPropertyName("result")] public RankInfo[]? result { get; set; }
}

public sealed class ClaimRewardResponse : BaseResponse
{
    /// <summary>
    /// Takes any JSON shape. When the member is absent its ValueKind is Undefined, so check that
    /// before reading a value from it.
    /// </summary>
    [JsonPropertyName("result")] public JsonElement result { get; set; }
}

public sealed class CheckIfClaimableResponse : BaseResponse
{
    public sealed class Result
    {
        [JsonPropertyName("claimable")] public bool claimable { get; set; }
        [JsonPropertyName("message")] public string? message { get; set; }
        [JsonPropertyName("messageCode")] public int messageCode { get; set; }

        /// <summary>
        /// Converts this result's own code, separate from the outer error: 111 becomes
        /// ALREADY_CLAIM.
        /// </summary>
        public ErrorCode ShowMessageCode() => (ErrorCode)messageCode;
    }

    [JsonPropertyName("result")] public Result? result { get; set; }
}

public sealed class GetRankingResponse : BaseResponse
{
    /// <summary>
    /// A bare number, so an absent result and a sent 0 read the same.
    /// </summary>
    [JsonPropertyName("result")] public int result { get; set; }
}

