using KV.Core.Mathematics;
using KV.Feature.WM;
using Tower.Cloud;

namespace Tower;

/// <summary>The tower's constants and the small rules every tower screen and command shares.</summary>
public static class TowerUtils
{
    public const int MAX_FLOOR_IN_TOWER = 20;
    public static readonly DungeonId FLOOR_UNLOCKED_WHEN_INIT = new(200, 1, Difficulty.Normal);
    public const int TIME_TO_RELOAD_LEADERBOARD_IN_MINUTE = 20;
    public const int TIME_TO_RELOAD_SEASON_INFO_IN_MINUTE = 60;
    public const int TIME_TO_REUPLOAD_CHARACTER_DATA_IN_MINUTE = 60;
    public const int NUM_OF_FLOOR_TO_SCORING = 20;
    public const int MAX_TIER_GRADE_COUNT = 5;
    public const int MAX_LEADERBOARD_TIER_COUNT = 5;
    public const int MAJOR_SEASON_COUNT = 4;
    public const int MINOR_SEASON_COUNT = 4;
    public const TowerTier MIN_TIER_TO_ENTER_LEADERBOARD = TowerTier.Challenger;

    public static int GetTowerMapId() => 200;

    /// <summary>Seconds every tower request may take.</summary>
    public static int GetDefaultTimeout() => 10;

    /// <summary>The season id in text form: season 7 is "s7".</summary>
    public static string FormatSeasonId(int season) => "s" + season.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of a season id text ("s12" is 12); 0 for a text that holds none.</summary>
    public static int ReversedFormatSeasonId(string? text) =>
        text is { Length: > 1 } && int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static TowerCharacterId GetTowerCharacterId(MainCharacterData character) =>
        new(character.DeviceIdAtCreation ?? string.Empty, character.TimeCreateCharacter);

    /// <summary>"{0} ({1})": the localized text of the server's code and the code.</summary>
    public static string ErrorCodeFormat(ErrorCode code) => ErrorCodeFormat((int)code);

    public static string ErrorCodeFormat(int code) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1})", LocalizedTerms.Resolve("SERVER_ERROR_CODE_" + code.ToString(CultureInfo.InvariantCulture)), code);

    // ---- ranks ----

    /// <summary>The rank a season score earns at a leaderboard position; Unranked I when no rank row fits.</summary>
    public static TowerRank GetSeasonalRank(int score, int leaderboardRank, ConfigManager config) =>
        config.TryGet<TowerConfig>(out var tower) && tower.FindSeasonalRankInfo(score, leaderboardRank) is { } row
            ? new TowerRank(row.Tier, row.Grade)
            : new TowerRank(TowerTier.Unranked, TowerTierGrade.I);

    public static TowerRank GetCurrentSeasonalRank(MainCharacterData character, ConfigManager config, Difficulty difficulty)
    {
        var season = character.TowerModeData.GetCurrentSeasonalData();
        return GetSeasonalRank(TowerFormula.GetParameter(character, config, difficulty, season).Score, season.Rank, config);
    }

    public static TowerRank GetPreviousSeasonalRank(MainCharacterData character, ConfigManager config, Difficulty difficulty)
    {
        var season = character.TowerModeData.GetPreviousSeasonalData();
        return GetSeasonalRank(TowerFormula.GetParameter(character, config, difficulty, season).Score, season.Rank, config);
    }

    /// <summary>The upper end of the leaderboard band a position falls in; 0 for none or an open band.</summary>
    public static int GetLeaderboardRankTo(int rank, ConfigManager config)
    {
        if (rank <= 0 || !config.TryGet<TowerConfig>(out var tower)) return 0;
        var to = tower.GetLeaderboardRewardInfo(rank).RankingRange.RankTo;
        return to > 0 ? to : 0;
    }

    public static string ShowLeaderboardRankLb(int rank) => rank < 1 ? "--" : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon of the leaderboard band a place falls in, named by the band's upper end.</summary>
    public static string LeaderboardRankIcon(int rank, ConfigManager config) =>
        string.Format(CultureInfo.InvariantCulture, "icon_leaderboard_{0}", GetLeaderboardRankTo(rank, config));

    /// <summary>The frame of the first three places; none for the others or for no place.</summary>
    public static string? LeaderboardRankFrame(int rank) =>
        rank is >= 1 and < 4 ? string.Format(CultureInfo.InvariantCulture, "frame_rank_{0}", rank) : null;

    public static string GetTierName(TowerTier tier) => LocalizedTerms.Resolve("RANK_" + tier.ToString().ToUpperInvariant());

    public static string GetRankName(TowerRank rank) =>
        rank.Tier == TowerTier.Unranked ? GetTierName(rank.Tier) : GetTierName(rank.Tier) + " " + rank.Grade;

    // ---- seasons ----

    public static int MajorIndex(int count)
    {
        var major = ((count - 1) / MINOR_SEASON_COUNT + 1) % MAJOR_SEASON_COUNT;
        return major == 0 ? MAJOR_SEASON_COUNT : major;
    }

    public static int MinorIndex(int count)
    {
        var minor = count % MINOR_SEASON_COUNT;
        return minor == 0 ? MINOR_SEASON_COUNT : minor;
    }

    public static string GetSeasonIcon(SeasonState state, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"icon_season_{MajorIndex(count)}_{(state == SeasonState.SeasonEnd ? "end" : "start")}");

    /// <summary>Puts the season's icon on the sprite.</summary>
    public static void ShowSeasonIcon(UISprite? sprite, SeasonState state, int count)
    {
        if (sprite is not null) sprite.SpriteName = GetSeasonIcon(state, count);
    }

    /// <summary>Writes the season's name on the label.</summary>
    public static void ShowSeasonName(UILabel? label, int count)
    {
        if (label is not null) label.Text = GetSeasonName(count);
    }

    public static string GetSeasonName(int count) =>
        LocalizedTerms.Resolve("TOWER_SEASON_MAJOR_NAME_" + MajorIndex(count).ToString(CultureInfo.InvariantCulture)) + " " +
        LocalizedTerms.Resolve("TOWER_SEASON_MINOR_NAME_" + MinorIndex(count).ToString(CultureInfo.InvariantCulture));

    public static string GetFloorName(DungeonId id) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("TOWER_FLOOR_FORMAT"), id.Node);

    public static LeagueId GetDisplayLeagueId(MainCharacterData character) =>
        character.TowerModeData.GetCurrentLeague() is var league && league == LeagueId.None ? LeagueId.Silver : league;

    // ---- season timing, all in UTC ----

    public static DateTime FromMillis(long millis) => TimeUtils.UnixEpoch.AddMilliseconds(millis);

    /// <summary>The season's end as a UTC date-time.</summary>
    public static DateTime GetResetTime(TowerSeasonManager manager) => FromMillis(manager.SeasonEndTime);

    public static bool IsSeasonEnded(TowerSeasonManager manager) => TimeUtils.UtcNow() >= GetResetTime(manager);

    public static bool IsNeededLoadLeaderboard(LeagueId league, TowerSeasonManager manager) =>
        !manager.HasRankInfo(league) || (TimeUtils.UtcNow() - manager.GetLastTimeUpdateLeaderboard(league)).TotalMinutes >= TIME_TO_RELOAD_LEADERBOARD_IN_MINUTE;

    /// <summary>The time left until <paramref name="target"/> (UTC), in days and hours, or hours and minutes under a day.</summary>
    public static string RemainingText(DateTime target)
    {
        var left = target - TimeUtils.UtcNow();
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (left.TotalDays >= 1) return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalDays}d {left.Hours}h");
        if (left.TotalHours >= 1) return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours}h {left.Minutes}m");
        return string.Create(CultureInfo.InvariantCulture, $"{left.Minutes}m");
    }

    /// <summary>The format term with the remaining time in orange, the whole in the info colour.</summary>
    public static string GetResetDesc(DateTime target, string formatTerm) =>
        "[" + InfoColour + "]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve(formatTerm), "[" + OrangeColour + "]" + RemainingText(target) + "[-]") + "[-]";

    /// <summary>
    /// True once a second of unscaled time (and on the first call): the count-down texts are made again at that
    /// pace, not every frame. <paramref name="clock"/> holds the seconds left to the next time.
    /// </summary>
    public static bool EverySecond(ref float clock)
    {
        clock -= Kelvaron.Engine.EngineHost.Current?.Time.UnscaledDeltaTime ?? 1f;
        if (clock > 0) return false;
        clock = 1f;
        return true;
    }

    public const string InfoColour = "C8D2E6FF";
    public const string OrangeColour = "FFA53CFF";

    /// <summary>The price of one key purchase, in diamonds, from the tower row of the key purchase table.</summary>
    public static int GetPricePerPurchase(ConfigManager config) =>
        config.TryGet<KeyConfig>(out var keys) && keys.GetPurchaseInfo(KeyType.Tower) is { } row ? row.packPrice : 0;
}

/// <summary>
/// The tower key of a character: its device id at creation and its creation time, "{0}_{1}". Read from a server
/// answer, it is used only when it has that shape (<see cref="IsValid"/>), and escaped wherever it goes into an address.
/// </summary>
public sealed class TowerCharacterId
{
    public TowerCharacterId(string deviceId, int creationTime)
    {
        DeviceId = deviceId;
        CreationTime = creationTime;
        Id = deviceId + "_" + creationTime.ToString(CultureInfo.InvariantCulture);
    }

    public TowerCharacterId(string id)
    {
        DeviceId = string.Empty;
        Id = id;
    }

    public string DeviceId { get; }
    public int CreationTime { get; }
    public string Id { get; }

    /// <summary>A device id of 1 to 80 letters, digits or dashes, "_", and 1 to 10 digits.</summary>
    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var cut = id.LastIndexOf('_');
        if (cut < 1 || cut > 80 || id.Length - cut - 1 is < 1 or > 10) return false;
        for (int i = 0; i < cut; i++)
            if (!(char.IsAsciiLetterOrDigit(id[i]) || id[i] == '-')) return false;
        for (int i = cut + 1; i < id.Length; i++)
            if (!char.IsAsciiDigit(id[i])) return false;
        return true;
    }

    public bool IsValidId => IsValid(Id);

    public override bool Equals(object? obj) => obj is not null && obj.GetType() == typeof(TowerCharacterId) && string.Equals(((TowerCharacterId)obj).Id, Id, StringComparison.Ordinal);

    public override int GetHashCode() => Id.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Id;
}
