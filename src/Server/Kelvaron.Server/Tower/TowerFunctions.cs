using System.Globalization;
using Kelvaron.Protocol;
using Kelvaron.Protocol.Tower;
using Kelvaron.Server.Accounts;
using TowerErrorCode = Kelvaron.Protocol.Tower.ErrorCode;
using Tower.Cloud;

namespace Kelvaron.Server.Tower;

/// <summary>
/// The seven tower functions the game calls: plain GETs with their arguments in the query and a JSON answer of
/// "error" (-1 for success), "message" and "result". Every argument is checked for its shape before it is used.
/// They answer at "/us-central1/tower-{name}", and also below one project segment ("/{project}/us-central1/…").
/// Joining, uploading and claiming for a character id answer 403 unless the signed-in user owns the id (the first
/// user to write with an id owns it, and a user owns at most <see cref="TowerRoutes.MaxCharactersPerUser"/> ids); the reads
/// serve any signed-in user, as the leaderboards show everyone. An upload whose completion times add up to more than
/// the time since the character joined the season is refused with INCORRECT_COMPLETION_TIME, and so is one that does not
/// carry exactly one time for each floor from the first to its highest.
/// </summary>
public static class TowerFunctions
{
    public static void MapTowerFunctions(this IEndpointRouteBuilder app)
    {
        foreach (var prefix in new[] { "/", "/{project}/" })
        {
            app.MapGet(prefix + TowerRoutes.GetSeasonInfoAndCharacterProgress, GetSeasonInfoAndCharacterProgress);
            app.MapGet(prefix + TowerRoutes.JoinSeason, JoinSeason);
            app.MapGet(prefix + TowerRoutes.SetCharacterProgress, SetCharacterProgress);
            app.MapGet(prefix + TowerRoutes.GetLeaderboard, GetLeaderboard);
            app.MapGet(prefix + TowerRoutes.ClaimReward, ClaimReward);
            app.MapGet(prefix + TowerRoutes.CheckIfClaimable, CheckIfClaimable);
            app.MapGet(prefix + TowerRoutes.GetRanking, GetRanking);
        }
    }

    private static readonly System.Text.Json.JsonElement EmptyObject = System.Text.Json.JsonDocument.Parse("{}").RootElement.Clone();

    private static IResult Forbidden() => Results.StatusCode(StatusCodes.Status403Forbidden);

    /// <summary>A success: the answer's record (the protocol's, as the game reads it) with code -1 and "OK".</summary>
    private static IResult Ok<T>(T answer) where T : BaseResponse
    {
        answer.error = (int)TowerErrorCode.SUCCESS;
        answer.message = "OK";
        return Results.Json(answer);
    }

    private static IResult Fail(TowerErrorCode code) => Results.Json(new BaseResponse { error = (int)code, message = code.ToString() });

    private static long Now(TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The character id of the query, or the refusal for a missing or misshapen one.</summary>
    private static bool CharacterId(HttpRequest request, out string id, out IResult? refusal)
    {
        id = request.Query["characterId"].ToString();
        refusal = null;
        if (string.IsNullOrEmpty(id)) refusal = Fail(TowerErrorCode.CHARACTER_ID_IS_NULL_EMPTY);
        else if (!TowerIds.IsCharacterId(id)) refusal = Fail(TowerErrorCode.INCORRECT_CHARACTER_ID);
        return refusal is null;
    }

    private static CharacterProgress ProgressOf(TowerEntry? entry) => new()
    {
        progress = new Progress { f = entry?.Floor ?? 0, ct = entry?.Times ?? [], p = (int)Math.Clamp(entry?.Progress ?? 0, 0, int.MaxValue) },
        join = entry is not null,
    };

    private static IResult GetSeasonInfoAndCharacterProgress(HttpRequest request, TowerSchedule schedule, TowerStore store, TimeProvider time)
    {
        if (!CharacterId(request, out var id, out var refusal)) return refusal!;
        if (request.Query["version"].ToString() is { Length: > 0 } version && !TowerIds.IsVersion(version)) return Fail(TowerErrorCode.INCORRECT_BUILD_VERSION);
        var season = schedule.At(time.GetUtcNow());
        var previousId = season.Id - 1;
        return Ok(new GetSeasonInfoAndCharacterProgressResponse
        {
            result = new()
            {
                seasonStartTime = season.StartMillis,
                seasonEndTime = season.EndMillis,
                seasonId = season.Id,
                seasonCount = season.Count,
                isTransitioning = season.IsTransitioning,
                nextSeasonStartTime = season.EndMillis,
                characterProgress = ProgressOf(store.Find(season.Id, id)),
                prevSeasonId = previousId,
                prevCharacterProgress = ProgressOf(previousId >= 1 ? store.Find(previousId, id) : null),
            },
        });
    }

    private static IResult JoinSeason(HttpContext context, TowerSchedule schedule, TowerStore store, TowerOwners owners, TimeProvider time)
    {
        var request = context.Request;
        if (!CharacterId(request, out var id, out var refusal)) return refusal!;
        if (!owners.Claim(context.User(), id)) return Forbidden();
        var season = schedule.At(time.GetUtcNow());
        if (season.IsTransitioning) return Fail(TowerErrorCode.SEASON_IS_TRANSITIONING);
        if (!store.Join(season.Id, id, Now(time))) return Fail(TowerErrorCode.ALREADY_JOIN);
        return Ok(new JoinSeasonResponse { result = new() { seasonStartTime = season.StartMillis, seasonId = season.Id } });
    }

    /// <summary>Whether an upload's times must fit in the time since the join ("Tower:CheckRunTimes", true unless set to false).</summary>
    public const string CheckRunTimesSetting = "Tower:CheckRunTimes";

    private static IResult SetCharacterProgress(HttpContext context, TowerSchedule schedule, TowerStore store, TowerOwners owners, TowerFloors floors,
        TimeProvider time, IConfiguration configuration)
    {
        var request = context.Request;
        if (!CharacterId(request, out var id, out var refusal)) return refusal!;
        var q = request.Query;
        if (!TowerIds.TryInt(q["floor"], long.MinValue, long.MaxValue, out var floor)) return Fail(TowerErrorCode.HIGHEST_FLOOR_IS_NAN);
        if (floor is < 1 or > TowerRoutes.MaxFloor) return Fail(TowerErrorCode.INCORRECT_FLOOR);
        if (!q.ContainsKey("times")) return Fail(TowerErrorCode.COMPLETION_TIME_NOT_ARRAY);
        var timesText = q["times"].ToString();
        var parts = timesText.Length == 0 ? [] : timesText.Split(',');
        // A season's floors are cleared one after another from the first: each floor up to the highest carries its time.
        if (parts.Length != floor) return Fail(TowerErrorCode.INCORRECT_COMPLETION_TIME);
        var times = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TowerIds.TryInt(parts[i], long.MinValue, long.MaxValue, out var t)) return Fail(TowerErrorCode.COMPLETION_TIME_IS_NAN);
            if (t is < 0 or > 86_400) return Fail(TowerErrorCode.INCORRECT_COMPLETION_TIME);
            times[i] = (int)t;
        }
        if (!TowerIds.TryInt(q["progress"], long.MinValue, long.MaxValue, out var progress)) return Fail(TowerErrorCode.PROGRESS_IS_NAN);
        if (progress is < 0 or > int.MaxValue || !floors.Allows((int)floor, times, progress)) return Fail(TowerErrorCode.INCORRECT_PROGRESS);
        if (!q.ContainsKey("leagueId")) return Fail(TowerErrorCode.MISSING_PARAM_LEAGUE_ID);
        if (!TowerIds.TryInt(q["leagueId"], 0, 1000, out var league) || !TowerIds.IsLeague((int)league)) return Fail(TowerErrorCode.INCORRECT_LEAGUE_ID);
        var name = DisplayNames.Clean(q["displayName"].ToString());
        if (name.Length == 0) return Fail(TowerErrorCode.INCORRECT_DISPLAY_NAME);
        if (!TowerIds.TryInt(q["groupId"], 0, 1000, out var group)) return Fail(TowerErrorCode.INCORRECT_GROUP_ID);
        if (!TowerIds.TryInt(q["level"], 0, 100_000, out var level)) return Fail(TowerErrorCode.INCORRECT_LEVEL);
        if (!TowerIds.TryInt(q["power"], 0, int.MaxValue, out var power)) return Fail(TowerErrorCode.INCORRECT_POWER);
        var version = q["version"].ToString();
        if (!TowerIds.IsVersion(version)) return Fail(TowerErrorCode.INCORRECT_BUILD_VERSION);
        var country = q["country"].ToString();
        if (country.Length > 64 || country.Any(char.IsControl)) country = "N/A";

        if (!owners.Claim(context.User(), id)) return Forbidden();
        var season = schedule.At(time.GetUtcNow());
        if (season.IsTransitioning) return Fail(TowerErrorCode.SEASON_IS_TRANSITIONING);
        // The floors' times were played after the join, one after another: they cannot add up to more than the time since.
        var runMillis = string.Equals(configuration[CheckRunTimesSetting], "false", StringComparison.OrdinalIgnoreCase) ? 0 : times.Sum(t => (long)t) * 1000;
        var stored = store.Upload(season.Id, id, (int)floor, times, progress, (int)league, name, (int)group, (int)level, power, version, country, Now(time), runMillis);
        return stored switch
        {
            TowerStore.UploadResult.NotJoined => Fail(TowerErrorCode.CHARACTER_NOT_JOIN),
            TowerStore.UploadResult.TooSoon => Fail(TowerErrorCode.INCORRECT_COMPLETION_TIME),
            TowerStore.UploadResult.Regressive => Fail(TowerErrorCode.REGRESSIVE_PROGRESS),
            _ => Ok(new SetCharacterProgressResponse { result = new() { newRank = store.RankOf(season.Id, id) } }),
        };
    }

    private static IResult GetLeaderboard(HttpRequest request, TowerSchedule schedule, TowerStore store, TimeProvider time)
    {
        if (!TowerIds.TryInt(request.Query["seasonId"], int.MinValue, int.MaxValue, out var seasonId)) return Fail(TowerErrorCode.SEASON_ID_IS_NAN);
        var current = schedule.At(time.GetUtcNow());
        if (seasonId < 1 || seasonId > current.Id) return Fail(TowerErrorCode.INCORRECT_SEASON_ID);
        if (!request.Query.ContainsKey("leagueId")) return Fail(TowerErrorCode.MISSING_PARAM_LEAGUE_ID);
        if (!TowerIds.TryInt(request.Query["leagueId"], 0, 1000, out var league) || !TowerIds.IsLeague((int)league)) return Fail(TowerErrorCode.INCORRECT_LEAGUE_ID);
        // Rows stored before uploads were bounded are left out when their numbers do not fit what the game reads.
        var rows = store.Leaderboard((int)seasonId, (int)league).Where(r => r.Power is >= 0 and <= int.MaxValue && r.Progress <= int.MaxValue).Select(r => new RankInfo
        {
            ci = r.CharacterId,
            ct = r.Times,
            dn = DisplayNames.Clean(r.DisplayName),
            f = r.Floor,
            gi = r.GroupId,
            l = r.Level,
            r = r.Rank,
            p = (int)r.Power,
        });
        return Ok(new GetLeaderboardResponse { result = rows.ToArray() });
    }

    /// <summary>Why the previous season's reward cannot be claimed, or none when it can.</summary>
    private static TowerErrorCode? ClaimRefusal(TowerSchedule schedule, TowerStore store, TimeProvider time, string id, out int previousId)
    {
        var season = schedule.At(time.GetUtcNow());
        previousId = season.Id - 1;
        if (previousId < 1) return TowerErrorCode.PREVIOUS_SEASON_NOT_EXIST;
        var entry = store.Find(previousId, id);
        if (entry is null) return TowerErrorCode.CHARACTER_NOT_JOIN;
        if (entry.Progress <= 0) return TowerErrorCode.PROGRESS_NOT_EXIST;
        if (entry.Claimed) return TowerErrorCode.ALREADY_CLAIM;
        return null;
    }

    private static IResult CheckIfClaimable(HttpRequest request, TowerSchedule schedule, TowerStore store, TimeProvider time)
    {
        if (!CharacterId(request, out var id, out var refusal)) return refusal!;
        var why = ClaimRefusal(schedule, store, time, id, out _);
        return Ok(new CheckIfClaimableResponse
        {
            result = new() { claimable = why is null, message = (why ?? TowerErrorCode.SUCCESS).ToString(), messageCode = (int)(why ?? TowerErrorCode.SUCCESS) },
        });
    }

    private static IResult ClaimReward(HttpContext context, TowerSchedule schedule, TowerStore store, TowerOwners owners, TimeProvider time)
    {
        if (!CharacterId(context.Request, out var id, out var refusal)) return refusal!;
        if (!owners.Claim(context.User(), id)) return Forbidden();
        if (ClaimRefusal(schedule, store, time, id, out var previousId) is { } why) return Fail(why);
        return store.Claim(previousId, id) ? Ok(new ClaimRewardResponse { result = EmptyObject }) : Fail(TowerErrorCode.ALREADY_CLAIM);
    }

    private static IResult GetRanking(HttpRequest request, TowerSchedule schedule, TowerStore store, TimeProvider time)
    {
        if (!CharacterId(request, out var id, out var refusal)) return refusal!;
        if (!TowerIds.TryInt(request.Query["seasonId"], int.MinValue, int.MaxValue, out var seasonId)) return Fail(TowerErrorCode.SEASON_ID_IS_NAN);
        if (seasonId < 1 || seasonId > schedule.At(time.GetUtcNow()).Id) return Fail(TowerErrorCode.INCORRECT_SEASON_ID);
        if (store.Find((int)seasonId, id) is null) return Fail(TowerErrorCode.CHARACTER_NOT_JOIN);
        var rank = store.RankOf((int)seasonId, id);
        return rank < 1 ? Fail(TowerErrorCode.PROGRESS_NOT_EXIST) : Ok(new GetRankingResponse { result = rank });
    }
}
