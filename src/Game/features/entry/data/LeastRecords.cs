using System.Globalization;
using Kelvaron.Engine.Json;

namespace KV.ES;

// Least forms of records that the player data owns but whose features come later: each keeps the saved
// fields those features are known to need, so saves written now read back once the features land.

/// <summary>A regenerating key stock of one mode.</summary>
public sealed class KeyData
{
    [JsonMember] private int interval = 99999;
    [JsonMember] private int maxKey;
    [JsonMember] private float curKey = -1;
    [JsonMember] private string lastTimeRecovery = "0";
    [JsonMember] private int purchaseCount;

    public int Interval => interval;
    public int MaxKey => maxKey;
    public float CurKey => curKey;
    public int PurchaseCount => purchaseCount;

    public long LastTimeRecovery =>
        long.TryParse(lastTimeRecovery, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;

    public void Configure(int max, int seconds)
    {
        maxKey = max;
        interval = seconds;
    }

    public void Refill() => curKey = maxKey;

    public void AddKeys(float n) => curKey += Math.Abs(n);

    public void Spend(float n) => curKey = Math.Max(curKey - Math.Abs(n), 0);

    public void AddPurchaseCount(int n) => purchaseCount += n;

    public void ResetPurchaseCount() => purchaseCount = 0;
}

/// <summary>The country and time zone found for the player.</summary>
public sealed class CountryInfo
{
    [JsonMember] private string CountryName = string.Empty;
    [JsonMember] private string CountryCode = string.Empty;
    [JsonMember] private string? timeZone;
    [JsonMember] private bool hasFound;

    public CountryInfo() { }

    public CountryInfo(string country, string countryCode, string zone)
    {
        CountryName = country.Trim();
        CountryCode = countryCode.Trim();
        timeZone = zone.Trim();
        hasFound = true;
    }

    public string Country => CountryName;
    public string Code => CountryCode;
    public string? TimeZone => timeZone;
    public bool HasFound => hasFound;
}

public sealed class BossModeData
{
    [JsonMember] private KeyData keyData = new();

    public KeyData Keys => keyData;
}

public sealed class TowerModeData
{
    [JsonMember] private KeyData keyData = new();

    public KeyData Keys => keyData;
}

public sealed class AltarOfDarknessData
{
    [JsonMember] private KeyData KeyData = new();

    public KeyData Keys => KeyData;
}

/// <summary>Video-ad points as a ledger of additions.</summary>
public sealed class VideoPointData
{
    [JsonMember] private CurrencyData points = new();

    public void Add(int amount, RewardSource source)
    {
        if (amount > 0) points.Add(amount, source);
    }

    public GuardedInt Quantity => points.Value;
}
