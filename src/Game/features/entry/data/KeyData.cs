using KV.Core.Mathematics;

namespace KV.ES;

/// <summary>
/// A regenerating key counter: the keys held and the time of the last recovery. Keys come back one per interval up to
/// the cap; reading the count recovers first, so the stored count follows the clock.
/// </summary>
public sealed class KeyData
{
    [JsonMember, SavedRange(0)] private int interval = 99999;
    [JsonMember, SavedRange(0)] private int maxKey;
    // -1: never filled yet.
    [JsonMember, SavedRange(-1)] private float curKey = -1;
    private long _lastTimeRecovery;
    [JsonMember, SavedRange(0)] private int purchaseCount;

    // Saved as the decimal text of the time; kept as a number so that reading the count every frame allocates nothing.
    [JsonMember]
    private string lastTimeRecovery
    {
        get => _lastTimeRecovery.ToString(CultureInfo.InvariantCulture);
        set => _lastTimeRecovery = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
    }

    public int Interval => interval;
    public int MaxKey => maxKey;

    /// <summary>The stored count, as last recovered (the count to show is <see cref="CurrentKeys()"/>).</summary>
    public float CurKey => curKey;

    public int PurchaseCount => purchaseCount;

    /// <summary>The time of the last recovery, in whole seconds of the game clock.</summary>
    public long LastTimeRecovery
    {
        get => _lastTimeRecovery;
        set => _lastTimeRecovery = value;
    }

    /// <summary>The clock keys regenerate by: whole seconds of the game clock.</summary>
    public static long Now() => TimeUtils.NowSeconds();

    public void Configure(int max, int seconds)
    {
        maxKey = max;
        interval = seconds;
    }

    public void Refill() => curKey = maxKey;

    /// <summary>Adds keys; the count may pass the cap, but never the largest whole count, so totals do not wrap.</summary>
    public void AddKeys(float n) => curKey = Math.Min(curKey + Math.Abs(n), MaxKeys);

    /// <summary>The largest key count kept: the largest float below 2^31, so a whole-number count never wraps.</summary>
    public const float MaxKeys = 2_147_483_520f;

    /// <summary>Takes keys off the count, never below 0.</summary>
    public void Spend(float n) => curKey = Math.Max(curKey - Math.Abs(n), 0);

    /// <summary>
    /// Adds the keys whole intervals since the last recovery have brought, up to <paramref name="max"/>. A full
    /// counter banks no time; a recovery time after now (the clock was turned back) is pulled back to now.
    /// </summary>
    public void Recover(long now, int max, int seconds)
    {
        if (LastTimeRecovery >= now) LastTimeRecovery = now;
        if (curKey >= max)
        {
            LastTimeRecovery = now;
            return;
        }
        // A counter without a positive interval does not regenerate.
        if (seconds <= 0) return;
        var k = WholeIntervals(LastTimeRecovery, now, seconds);
        LastTimeRecovery = TimeAfter(LastTimeRecovery, k, seconds);
        curKey = Math.Min(max, curKey + k);
    }

    /// <summary>The keys held now: whole keys plus the share of the next one while below the cap.</summary>
    public float CurrentKeys(long now, int max, int seconds)
    {
        Recover(now, max, seconds);
        if (max > curKey && seconds > 0) return Math.Max(0f, curKey + (now - LastTimeRecovery) / (float)seconds);
        return curKey;
    }

    public float CurrentKeys() => CurrentKeys(Now(), maxKey, interval);

    /// <summary>Seconds until the next whole key; 0 at or above the cap.</summary>
    public int SecondsToNextKey()
    {
        var k = CurrentKeys();
        if (k >= maxKey) return 0;
        return (int)Math.Round((MathF.Truncate(k) + 1 - k) * (double)interval, MidpointRounding.ToEven);
    }

    /// <summary>Whole intervals of <paramref name="seconds"/> from <paramref name="t1"/> to <paramref name="t2"/>.</summary>
    public static long WholeIntervals(long t1, long t2, int seconds) => (t2 - t1) / seconds;

    public static long TimeAfter(long t, long intervals, int seconds) => t + intervals * seconds;

    public void AddPurchaseCount(int n) => purchaseCount += n;

    public void ResetPurchaseCount() => purchaseCount = 0;
}
