/*
 * Keeps the analytics counters, sent flags and seen-day lists that are saved with an account and
 * with each character, and answers questions about them. Both record classes hand their day lists
 * to RecordedDays, which appends only later days, so the first and last elements bound the span. A
 * span is given out only after the owner's calculated flag has been set through its setter;
 * recording a day leaves that flag alone. The account record also keeps the install referrer as
 * raw query text and parses it through QueryStringParser on each lookup.
 */
namespace KV.ES;

/// <summary>Day numbers on which the player was seen, ascending, with the outcome of the last recording.</summary>
internal static class RecordedDays
{
    /// <summary>
    /// Appends the day only when it is later than the last one, which keeps the list strictly
    /// ascending. With [3, 5], day 5 or 4 returns false and changes nothing, while day 6 gives [3,
    /// 5, 6] and true. TrySpan and TryLast rely on this order.
    /// </summary>
    public static bool Record(List<int> days, int day)
    {
        if (days.Count > 0 && days[^1] >= day) return false;
        days.Add(day);
        return true;
    }

    /// <summary>
    /// Gives the distance between first and last day, not the number of days seen: [3, 5, 9] gives
    /// 6, and a single day gives 0 with a true result. A false result also sets 0, so callers must
    /// check the return value.
    /// </summary>
    public static bool TrySpan(List<int> days, bool calculated, out int span)
    {
        if (calculated && days.Count > 0)
        {
            span = days[^1] - days[0];
            return true;
        }
        span = 0;
        return false;
    }
}

/// <summary>Account-wide analytics counters, flags and the install referrer.</summary>
public sealed class AccountMetricData
{
    /// <summary>
    /// Turns the stored referrer, which is bare query text, into an absolute URI, because Uri.Query
    /// cannot be read from a relative one. The closing question mark makes the appended text the
    /// query.
    /// </summary>
    private const string PlaceholderAddress = "http://referrer.invalid/?";

    [JsonMember] private int topUpDiamondCount;
    [JsonMember] private string firstActionAfterTopUpDiamond = string.Empty;
    [JsonMember] private Dictionary<string, int> countByMetric = new(StringComparer.Ordinal);
    [JsonMember] private bool isEquipment7DaysSent;
    [JsonMember] private Dictionary<string, int> countByAchievementTab = new(StringComparer.Ordinal);
    [JsonMember] private bool isAchievement7DaysSent;
    [JsonMember] private bool isDailyLogin7DaysSent;
    [JsonMember] private string installReferrer = string.Empty;
    [JsonMember] private string referrerInstallVersion = string.Empty;
    [JsonMember] private float totalCashSpent;
    [JsonMember] private List<int> localRecordedDays = new();
    /// <summary>
    /// Holds the result of the latest RecordLocalDay call only, so a second call for the same day
    /// turns it back to false.
    /// </summary>
    [JsonMember] private bool isLocalDayRecordedSuccessfully;
    [JsonMember] private bool isLocalDayCalculatedSuccessfully;

    public bool HasToppedUp => topUpDiamondCount > 0;
    public void CountTopUp() => topUpDiamondCount++;

    public string FirstActionAfterTopUp => firstActionAfterTopUpDiamond;
    public bool HasFirstActionAfterTopUp => firstActionAfterTopUpDiamond.Length > 0;

    /// <summary>
    /// Null or empty text is ignored, so a stored action cannot be blanked. Other text replaces
    /// what is stored; HasFirstActionAfterTopUp tells a caller whether an action is already there.
    /// </summary>
    public void SetFirstActionAfterTopUp(string? text)
    {
        if (!string.IsNullOrEmpty(text)) firstActionAfterTopUpDiamond = text;
    }

    /// <summary>
    /// A key not met before reads as 0, so its first count stores 1 and no key needs registering
    /// beforehand.
    /// </summary>
    public void CountMetric(string key) => countByMetric[key] = MetricCount(key) + 1;
    public int MetricCount(string key) => countByMetric.GetValueOrDefault(key);

    public void CountAchievementTab(string key) => countByAchievementTab[key] = AchievementTabCount(key) + 1;
    public int AchievementTabCount(string key) => countByAchievementTab.GetValueOrDefault(key);

    public bool Equipment7DaysSent => isEquipment7DaysSent;
    public void MarkEquipment7DaysSent() => isEquipment7DaysSent = true;
    public bool Achievement7DaysSent => isAchievement7DaysSent;
    public void MarkAchievement7DaysSent() => isAchievement7DaysSent = true;
    public bool DailyLogin7DaysSent => isDailyLogin7DaysSent;
    public void MarkDailyLogin7DaysSent() => isDailyLogin7DaysSent = true;

    public string InstallReferrer => installReferrer;
    public string ReferrerInstallVersion => referrerInstallVersion;

    public void SetInstallReferrer(string? referrer, string? installVersion)
    {
        installReferrer = referrer ?? string.Empty;
        referrerInstallVersion = installVersion ?? string.Empty;
    }

    public float TotalCashSpent => totalCashSpent;
    public void AddCashSpent(float amount) => totalCashSpent += amount;

    public IReadOnlyList<int> LocalRecordedDays => localRecordedDays;
    public bool IsLocalDayRecordedSuccessfully => isLocalDayRecordedSuccessfully;

    /// <summary>
    /// Opens or closes TryGetLocalDaySpan. The flag starts as false, so no span is given until a
    /// caller passes true here, however many days are recorded.
    /// </summary>
    public void SetLocalDayCalculated(bool value) => isLocalDayCalculatedSuccessfully = value;

    public static string ReferrerKeyName(InstallReferrerKey key) => key.ToString();

    /// <summary>
    /// Looks up the enum member's name as the query key, with case respected, so renaming a member
    /// changes which parameter is read. An absent key gives false and a null value.
    /// </summary>
    public bool TryGetReferrerValue(InstallReferrerKey key, out string? value)
    {
        var query = QueryStringParser.Parse(new Uri(PlaceholderAddress + installReferrer));
        return query.TryGetValue(ReferrerKeyName(key), out value);
    }

    public bool RecordLocalDay(int day)
    {
        isLocalDayRecordedSuccessfully = RecordedDays.Record(localRecordedDays, day);
        return isLocalDayRecordedSuccessfully;
    }

    public bool TryGetLocalDaySpan(out int days) =>
        RecordedDays.TrySpan(localRecordedDays, isLocalDayCalculatedSuccessfully, out days);
}

/// <summary>Per-character analytics counters and the days the character was seen.</summary>
public sealed class CharacterMetricData
{
    [JsonMember] private Dictionary<string, bool> everStartByDungeonId = new(StringComparer.Ordinal);
    [JsonMember] private List<int> localRecordedDays = new();
    [JsonMember] private List<int> serviceRecordedDays = new();
    [JsonMember] private bool isLocalDayRecordedSuccessfully;
    [JsonMember] private bool isLocalDayCalculatedSuccessfully;
    [JsonMember] private bool isServiceDayRecordedSuccessfully;
    [JsonMember] private bool isServiceDayCalculatedSuccessfully;
    [JsonMember] private int iapPurchaseCount;
    [JsonMember] private Dictionary<string, int> countByMetric = new(StringComparer.Ordinal);

    public void MarkDungeonStarted(string dungeon) => everStartByDungeonId[dungeon] = true;
    /// <summary>
    /// Tests for the key, not its value, so it must be asked before MarkDungeonStarted; afterwards
    /// it is false for that dungeon.
    /// </summary>
    public bool IsFirstStart(string dungeon) => !everStartByDungeonId.ContainsKey(dungeon);

    public bool RecordLocalDay(int day)
    {
        isLocalDayRecordedSuccessfully = RecordedDays.Record(localRecordedDays, day);
        return isLocalDayRecordedSuccessfully;
    }

    /// <summary>
    /// Service days have their own list and flags, so a day refused here may still be accepted by
    /// RecordLocalDay, and the reverse.
    /// </summary>
    public bool RecordServiceDay(int day)
    {
        isServiceDayRecordedSuccessfully = RecordedDays.Record(serviceRecordedDays, day);
        return isServiceDayRecordedSuccessfully;
    }

    public void SetLocalDayCalculated(bool value) => isLocalDayCalculatedSuccessfully = value;
    public void SetServiceDayCalculated(bool value) => isServiceDayCalculatedSuccessfully = value;

    public bool TryGetLocalDaySpan(out int days) =>
        RecordedDays.TrySpan(localRecordedDays, isLocalDayCalculatedSuccessfully, out days);

    public bool TryGetServiceDaySpan(out int days) =>
        RecordedDays.TrySpan(serviceRecordedDays, isServiceDayCalculatedSuccessfully, out days);

    public bool TryGetLastLocalDay(out int day) => TryLast(localRecordedDays, out day);
    public bool TryGetLastServiceDay(out int day) => TryLast(serviceRecordedDays, out day);

    public bool HasLocalDays => localRecordedDays.Count > 0;
    public bool HasServiceDays => serviceRecordedDays.Count > 0;

    public int IapPurchaseCount => iapPurchaseCount;
    public void CountIapPurchase() => iapPurchaseCount++;

    public void CountMetric(string key) => countByMetric[key] = MetricCount(key) + 1;
    public int MetricCount(string key) => countByMetric.GetValueOrDefault(key);
    public bool HasMetric(string key) => MetricCount(key) > 0;

    /// <summary>
    /// Returns 0 with false for an empty list. Since 0 could also be a recorded day, the return
    /// value is what tells the two apart.
    /// </summary>
    private static bool TryLast(List<int> days, out int day)
    {
        day = days.Count > 0 ? days[^1] : 0;
        return days.Count > 0;
    }
}

/// <summary>Reads the query of a URI into a map of key to value.</summary>
public static class QueryStringParser
{
    /// <summary>
    /// Collects values per key first, then joins repeats with commas: "a=1&amp;b=2&amp;a=3" gives a
    /// → "1,3" and b → "2". Keys are case-sensitive, and this method does no percent-decoding
    /// itself. A null URI throws; an empty query gives an empty map.
    /// </summary>
    public static Dictionary<string, string> Parse(Uri? uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var query = uri.Query;
        if (string.IsNullOrEmpty(query)) return result;
        var grouped = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var piece in query.TrimStart('?').Split(['&', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=', StringSplitOptions.RemoveEmptyEntries);
            // A piece made only of equals signs leaves no parts, and reading parts[0] below would
            // throw.
            if (parts.Length == 0) continue;
            var value = parts.Length switch
            {
                1 => string.Empty,
                2 => parts[1],
                _ => string.Join("=", parts.Skip(1)),
            };
            if (!grouped.TryGetValue(parts[0], out var values)) grouped[parts[0]] = values = new List<string>();
            values.Add(value);
        }
        foreach (var (key, values) in grouped) result[key] = string.Join(",", values);
        return result;
    }
}
