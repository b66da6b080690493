namespace Kelvaron.Protocol.Tower;

/// <summary>The answer codes of the tower functions; <see cref="TIME_OUT"/> is the client's own, for no answer.</summary>
public enum ErrorCode
{
    SUCCESS = -1,
    ERROR = 1,
    FAILED_COUNT_INCREMENT_TRANSACTION = 2,
    FAILED_COUNT_DECREMENT_TRANSACTION = 3,
    CURRENT_TIME_IN_MILLIS_IS_NAN = 4,
    SEASON_DATA_NOT_EXIST = 5,
    HIGHEST_FLOOR_IS_NAN = 100,
    COMPLETION_TIME_IS_NAN = 101,
    PROGRESS_IS_NAN = 102,
    CHARACTER_ID_IS_NULL_EMPTY = 103,
    SEASON_ID_IS_NAN = 104,
    SEASON_IS_TRANSITIONING = 105,
    CHARACTER_NOT_JOIN = 106,
    REGRESSIVE_PROGRESS = 107,
    ALREADY_JOIN = 108,
    PREVIOUS_SEASON_NOT_EXIST = 109,
    PROGRESS_NOT_EXIST = 110,
    ALREADY_CLAIM = 111,
    COMPLETION_TIME_NOT_ARRAY = 112,
    INCORRECT_COMPLETION_TIME = 113,
    INCORRECT_FLOOR = 114,
    INCORRECT_PROGRESS = 115,
    INCORRECT_CHARACTER_ID = 116,
    INCORRECT_SEASON_ID = 117,
    INCORRECT_LEAGUE_ID = 118,
    MISSING_PARAM_LEAGUE_ID = 119,
    INCORRECT_DISPLAY_NAME = 120,
    INCORRECT_LEVEL = 121,
    INCORRECT_POWER = 122,
    INCORRECT_GROUP_ID = 123,
    INCORRECT_BUILD_VERSION = 124,
    TIME_OUT = 1000,
}

/// <summary>The addresses of the tower functions and of the published character records, below the server's root.</summary>
public static class TowerRoutes
{
    public const string Region = "us-central1";
    public const string GetSeasonInfoAndCharacterProgress = Region + "/tower-getSeasonInfoAndCharacterProgress";
    public const string JoinSeason = Region + "/tower-joinSeason";
    public const string SetCharacterProgress = Region + "/tower-setCharacterProgress";
    public const string GetLeaderboard = Region + "/tower-getLeaderboard";
    public const string ClaimReward = Region + "/tower-claimReward";
    public const string CheckIfClaimable = Region + "/tower-checkIfClaimable";
    public const string GetRanking = Region + "/tower-getRanking";

    /// <summary>The published character records: "{Profiles}/{characterId}".</summary>
    public const string Profiles = "tower/mainCharacterData/data";

    /// <summary>The root of the records' last-update index in the cloud tree ("{ProfileIndexRoot}/lastUpdate/…").</summary>
    public const string ProfileIndexRoot = "tower/mainCharacterData";

    /// <summary>The highest floor an upload may name; an upload carries one completion time for each floor up to its highest.</summary>
    public const int MaxFloor = 20;

    /// <summary>
    /// The most tower character ids one user may own: as many characters as the game makes for one player (one
    /// per hero it offers), so one user cannot fill a league's leaderboard with characters of its own.
    /// </summary>
    public const int MaxCharactersPerUser = 3;

    public const int LeagueSilver = 10;
    public const int LeagueGold = 20;

    /// <summary>The most rows a league's leaderboard answer holds.</summary>
    public const int LeaderboardRows = 50;
}

/// <summary>
/// The tower's floor score: 0 below the floor's minimum time, weight × 20^(2 − (time − minimum) / (limit − minimum))
/// from it on, in single precision and cut toward zero. The game scores its own runs with it, the server bounds
/// uploaded progress with it.
/// </summary>
public static class TowerScore
{
    public const float BASE_SCORE = 20f;

    public static int CalculateScore(float time, int limit, int minimum, float weight)
    {
        if (time < minimum) return 0;
        float span = limit - minimum;
        float power = span > 0 ? 2f - (time - minimum) / span : 2f;
        return (int)(weight * MathF.Pow(BASE_SCORE, power));
    }

    /// <summary>One floor's scoring values.</summary>
    public readonly record struct Floor(int Number, int MaxTime, int MinTime, float Weight);

    /// <summary>
    /// The most progress an upload can honestly carry: a season's floors are cleared one after another from the
    /// first, so the times are those of floors 1, 2, … in order, each scored on its own floor (a floor without a row
    /// scores nothing), up to the highest floor.
    /// </summary>
    public static long MaxProgress(int highestFloor, IReadOnlyList<int> times, IReadOnlyList<Floor> floors)
    {
        long total = 0;
        for (var i = 0; i < times.Count && i + 1 <= highestFloor; i++)
        {
            var best = 0;
            foreach (var floor in floors)
                if (floor.Number == i + 1) best = Math.Max(best, CalculateScore(times[i], floor.MaxTime, floor.MinTime, floor.Weight));
            total += best;
        }
        return total;
    }
}
