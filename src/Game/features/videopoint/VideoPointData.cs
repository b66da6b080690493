namespace KV.ES;

/// <summary>Video coins as a ledger of additions, and the ads watched since the last daily reset.</summary>
public sealed class VideoPointData
{
    [JsonMember] private CurrencyData points = new();
    [JsonMember] private int watchCount;

    /// <summary>Adds coins under the reason; 0 or less is ignored.</summary>
    public void Add(int amount, RewardSource source)
    {
        if (amount > 0) (points ??= new()).Add(amount, source);
    }

    public GuardedInt Quantity => (points ??= new()).Value;

    public int WatchCount => watchCount;

    public void OnWatch() => watchCount++;

    public void OnNewDay() => watchCount = 0;
}
