using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaron.Protocol;
using Kelvaron.Protocol.Tower;

namespace Tower.Cloud;

/// <summary>The addresses of the seven tower functions, without their queries.</summary>
public interface HttpEndPoints
{
    string GetSeasonInfoAndCharacterProgress();
    string JoinSeason();
    string SetCharacterProgress();
    string GetLeaderBoard();
    string ClaimReward();
    string CheckIfClaimable();
    string GetRanking();
}

/// <summary>The end points of the environment configuration: protocol://host[:port]/[project/]path.</summary>
public sealed class DefaultHttpEndPoints : HttpEndPoints
{
    private readonly string protocol = string.Empty;
    private readonly string host = string.Empty;
    private readonly string port = string.Empty;
    private readonly string projectId = string.Empty;
    private readonly string getSeasonInfoAndCharacterProgress = TowerRoutes.GetSeasonInfoAndCharacterProgress;
    private readonly string joinSeason = TowerRoutes.JoinSeason;
    private readonly string setCharacterProgress = TowerRoutes.SetCharacterProgress;
    private readonly string getLeaderBoard = TowerRoutes.GetLeaderboard;
    private readonly string claimReward = TowerRoutes.ClaimReward;
    private readonly string checkIfClaimable = TowerRoutes.CheckIfClaimable;
    private readonly string getRanking = TowerRoutes.GetRanking;
    private readonly string towerProfiles = TowerRoutes.Profiles;

    public DefaultHttpEndPoints() : this(EnvironmentConfig.Current()) { }

    /// <summary>Every value from the configuration; a missing key leaves the value empty.</summary>
    public DefaultHttpEndPoints(EnvironmentConfig config)
    {
        protocol = config.GetConfigValue(EnvironmentConfigKeys.PROTOCOL) ?? string.Empty;
        host = config.GetConfigValue(EnvironmentConfigKeys.HOST) ?? string.Empty;
        port = config.GetConfigValue(EnvironmentConfigKeys.PORT) ?? string.Empty;
        projectId = config.GetConfigValue(EnvironmentConfigKeys.PROJECT_ID) ?? string.Empty;
        getSeasonInfoAndCharacterProgress = config.GetConfigValue(EnvironmentConfigKeys.GET_SEASON_INFO_AND_CHARACTER_PROGRESS) ?? string.Empty;
        joinSeason = config.GetConfigValue(EnvironmentConfigKeys.JOIN_SEASON) ?? string.Empty;
        setCharacterProgress = config.GetConfigValue(EnvironmentConfigKeys.SET_CHARACTER_PROGRESS) ?? string.Empty;
        getLeaderBoard = config.GetConfigValue(EnvironmentConfigKeys.GET_LEADERBOARD) ?? string.Empty;
        claimReward = config.GetConfigValue(EnvironmentConfigKeys.CLAIM_REWARD) ?? string.Empty;
        checkIfClaimable = config.GetConfigValue(EnvironmentConfigKeys.CHECK_REWARD_STATUS) ?? string.Empty;
        getRanking = config.GetConfigValue(EnvironmentConfigKeys.GET_RANKING) ?? string.Empty;
        towerProfiles = config.GetConfigValue(EnvironmentConfigKeys.TOWER_PROFILES) ?? towerProfiles;
    }

    /// <summary>Whether a server is configured at all: without a host every call would fail.</summary>
    public bool IsConfigured => host.Length > 0 && protocol.Length > 0;

    public string Address(string path)
    {
        var text = new StringBuilder(protocol).Append("://").Append(host);
        if (port.Length > 0) text.Append(':').Append(port);
        text.Append('/');
        if (projectId.Length > 0) text.Append(projectId).Append('/');
        return text.Append(path).ToString();
    }

    public string GetSeasonInfoAndCharacterProgress() => Address(getSeasonInfoAndCharacterProgress);
    public string JoinSeason() => Address(joinSeason);
    public string SetCharacterProgress() => Address(setCharacterProgress);
    public string GetLeaderBoard() => Address(getLeaderBoard);
    public string ClaimReward() => Address(claimReward);
    public string CheckIfClaimable() => Address(checkIfClaimable);
    public string GetRanking() => Address(getRanking);

    /// <summary>The address of one character's profile record; the id is escaped as one path segment.</summary>
    public string TowerProfile(TowerCharacterId id) => Address(towerProfiles.TrimEnd('/') + "/" + Uri.EscapeDataString(id.Id));
}

// The answers' records are the protocol's (src/Protocol/TowerAnswers.cs), shared with the server.

// ---- requests ----

/// <summary>A tower answer that cannot be used: not JSON of its record's shape, or a number out of its range.</summary>
public sealed class TowerAnswerException(string message) : Exception(message);

/// <summary>
/// One tower function call: a GET of the function's address with its query, answered on the main thread. No
/// answer within the time-out, a transport error or an error status resolves with <see cref="ErrorCode.TIME_OUT"/>;
/// an answer that is not JSON of the record's shape, or holds a number out of its range, rejects the promise with a
/// <see cref="TowerAnswerException"/> (the caller tells the player the tower could not be reached).
/// </summary>
public abstract class TowerRequest<TResponse> where TResponse : BaseResponse, new()
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, NumberHandling = JsonNumberHandling.Strict };

    /// <summary>The latest time a season answer may name, in Unix milliseconds (the last moment of the year 9999).</summary>
    public const long MaxMillis = 253_402_300_799_999;

    protected TowerRequest(HttpEndPoints endPoints) => EndPoints = endPoints;

    protected HttpEndPoints EndPoints { get; }

    /// <summary>The last address sent (tests read it).</summary>
    public string? LastAddress { get; private set; }

    /// <summary>The most bytes the answer may hold.</summary>
    protected virtual int AnswerLimit => 64 * 1024;

    protected IPromise<TResponse> Send(int timeoutSeconds, string address)
    {
        var promise = new Promise<TResponse>();
        LastAddress = address;
        WebRequestRunner.Get(address, timeoutSeconds, AnswerLimit, (ok, text) =>
        {
            if (!ok)
            {
                promise.Resolve(new TResponse { error = (int)ErrorCode.TIME_OUT });
                return;
            }
            TResponse response;
            try
            {
                response = Read(text);
                if (OutOfRange(response) is { } fault) throw new TowerAnswerException(fault);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or TowerAnswerException)
            {
                promise.Reject(e as TowerAnswerException ?? new TowerAnswerException(typeof(TResponse).Name + " cannot be read: " + e.Message));
                return;
            }
            promise.Resolve(response);
        });
        return promise;
    }

    /// <summary>The answer's record; throws <see cref="JsonException"/> when the text is not of its shape.</summary>
    protected virtual TResponse Read(string text) => JsonSerializer.Deserialize<TResponse>(text, Options) ?? throw new JsonException("The answer is empty");

    /// <summary>Why a read answer holds a number the game cannot use, or null when it holds none.</summary>
    protected virtual string? OutOfRange(TResponse response) => null;

    protected static bool IsTime(long millis) => millis is >= 0 and <= MaxMillis;

    protected static JsonSerializerOptions ReadOptions => Options;

    protected static string Q(string value) => Uri.EscapeDataString(value);

    protected static string Q(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class GetSeasonInfoAndCharacterProgressRequest(HttpEndPoints endPoints) : TowerRequest<GetSeasonInfoAndCharacterProgressResponse>(endPoints)
{
    public IPromise<GetSeasonInfoAndCharacterProgressResponse> Perform(int timeout, TowerCharacterId id, string version) =>
        Send(timeout, EndPoints.GetSeasonInfoAndCharacterProgress() + "?characterId=" + Q(id.Id) + "&version=" + Q(version));

    protected override string? OutOfRange(GetSeasonInfoAndCharacterProgressResponse response) =>
        response.result is not { } season ? null
        : !IsTime(season.seasonStartTime) || !IsTime(season.seasonEndTime) || !IsTime(season.nextSeasonStartTime) ? "The season answer names a time out of range"
        : season.seasonId < 0 || season.seasonCount < 0 || season.prevSeasonId < 0 ? "The season answer names a season out of range"
        : null;
}

public sealed class JoinSeasonRequest(HttpEndPoints endPoints) : TowerRequest<JoinSeasonResponse>(endPoints)
{
    public IPromise<JoinSeasonResponse> Perform(int timeout, TowerCharacterId id) =>
        Send(timeout, EndPoints.JoinSeason() + "?characterId=" + Q(id.Id));

    protected override string? OutOfRange(JoinSeasonResponse response) =>
        response.result is { } joined && (!IsTime(joined.seasonStartTime) || joined.seasonId < 0) ? "The join answer names a season or a time out of range" : null;
}

public sealed class SetCharacterProgressRequest(HttpEndPoints endPoints) : TowerRequest<SetCharacterProgressResponse>(endPoints)
{
    public IPromise<SetCharacterProgressResponse> Perform(int timeout, TowerCharacterId id, int floor, int[] times, int progress, LeagueId league,
        string displayName, int groupId, float level, int power, string version, string country) =>
        Send(timeout, EndPoints.SetCharacterProgress() + "?" + Query(id, floor, times, progress, league, displayName, groupId, level, power, version, country));

    public static string Query(TowerCharacterId id, int floor, int[] times, int progress, LeagueId league, string displayName, int groupId,
        float level, int power, string version, string country) =>
        "characterId=" + Q(id.Id) + "&floor=" + Q(floor) + "&times=" + Q(string.Join(",", times.Select(t => t.ToString(CultureInfo.InvariantCulture))))
        + "&progress=" + Q(progress) + "&leagueId=" + Q((int)league) + "&displayName=" + Q(displayName) + "&groupId=" + Q(groupId)
        + "&level=" + Q((int)level) + "&power=" + Q(power) + "&version=" + Q(version) + "&country=" + Q(country);
}

/// <summary>
/// The leaderboard request. A row whose values do not fit its record (a power past 32 bits, a name that is not
/// text) is left out with a warning, so one bad row never keeps the others from showing.
/// </summary>
public sealed class GetLeaderboardRequest(HttpEndPoints endPoints) : TowerRequest<GetLeaderboardResponse>(endPoints)
{
    /// <summary>The most bytes one row may take: an id, twenty times, a name of escaped characters and five numbers fit in a third of it.</summary>
    public const int RowBytes = 2048;

    /// <summary>A full leaderboard and its envelope; an answer past it is given up on.</summary>
    public const int Limit = TowerRoutes.LeaderboardRows * RowBytes + 4096;

    protected override int AnswerLimit => Limit;

    protected override GetLeaderboardResponse Read(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The leaderboard answer is not an object");
        var response = new GetLeaderboardResponse();
        if (root.TryGetProperty("error", out var error)) response.error = error.TryGetInt32(out var code) ? code : (int)ErrorCode.ERROR;
        if (root.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String) response.message = message.GetString();
        if (root.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.Array)
        {
            var rows = new List<RankInfo>();
            foreach (var row in result.EnumerateArray())
            {
                try
                {
                    if (row.Deserialize<RankInfo>(ReadOptions) is { } info && float.IsFinite(info.l)) rows.Add(info);
                    else Log.Warning("A leaderboard row is left out: it is empty or its level is not a number");
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
                {
                    Log.Warning("A leaderboard row is left out: " + e.Message);
                }
            }
            response.result = rows.ToArray();
        }
        return response;
    }

    public IPromise<GetLeaderboardResponse> Perform(int timeout, int seasonId, int league) =>
        Send(timeout, string.Format(CultureInfo.InvariantCulture, "{0}?seasonId={1}&leagueId={2}", EndPoints.GetLeaderBoard(), seasonId, league));
}

public sealed class ClaimRewardRequest(HttpEndPoints endPoints) : TowerRequest<ClaimRewardResponse>(endPoints)
{
    public IPromise<ClaimRewardResponse> Perform(int timeout, TowerCharacterId id) =>
        Send(timeout, EndPoints.ClaimReward() + "?characterId=" + Q(id.Id));
}

public sealed class CheckIfClaimableRequest(HttpEndPoints endPoints) : TowerRequest<CheckIfClaimableResponse>(endPoints)
{
    public IPromise<CheckIfClaimableResponse> Perform(int timeout, TowerCharacterId id) =>
        Send(timeout, EndPoints.CheckIfClaimable() + "?characterId=" + Q(id.Id));
}

public sealed class GetRankingRequest(HttpEndPoints endPoints) : TowerRequest<GetRankingResponse>(endPoints)
{
    public IPromise<GetRankingResponse> Perform(int timeout, TowerCharacterId id, int seasonId) =>
        Send(timeout, string.Format(CultureInfo.InvariantCulture, "{0}?characterId={1}&seasonId={2}", EndPoints.GetRanking(), Q(id.Id), seasonId));
}

/// <summary>
/// One HTTP exchange of the tower: a GET (or a PUT of a JSON body) sent as a <see cref="KV.Core.HttpTextRequest"/>, its
/// outcome handed back on the main thread: success with the body, or failure with an empty
/// text (no answer within the time-out plus a quarter second, a transport error or an error status). A request to
/// the signed-in server carries the sign-in's token.
/// </summary>
public static class WebRequestRunner
{
    public static void Get(string address, int timeoutSeconds, Action<bool, string> done) => Get(address, timeoutSeconds, KV.Core.GameHttp.DefaultAnswerLimit, done);

    /// <summary>A GET whose answer may hold at most <paramref name="limit"/> bytes; a longer one is a failure.</summary>
    public static void Get(string address, int timeoutSeconds, int limit, Action<bool, string> done) => Run(HttpMethod.Get, address, null, timeoutSeconds, limit, done);

    public static void Put(string address, string json, int timeoutSeconds, Action<bool, string> done) => Run(HttpMethod.Put, address, json, timeoutSeconds, KV.Core.GameHttp.DefaultAnswerLimit, done);

    // The exchange may take its limit and a quarter second more; a failure gives no text.
    private static void Run(HttpMethod method, string address, string? body, int timeoutSeconds, int limit, Action<bool, string> done) =>
        KV.Core.HttpTextRequest.Send(method, address, body, TimeSpan.FromSeconds(timeoutSeconds + 0.25), outcome => done(outcome.Ok, outcome.Ok ? outcome.Body : string.Empty), limit);
}
