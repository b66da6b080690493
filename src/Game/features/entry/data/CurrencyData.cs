namespace KV.ES;

/// <summary>
/// One currency as two logs: totals added per reward source and spent per spend reason. The balance is
/// always derived from the logs and never below 0.
/// </summary>
public sealed class CurrencyData
{
    [JsonMember, SavedRange(0)] private Dictionary<string, GuardedCounter> logAdd = new(StringComparer.Ordinal);
    [JsonMember, SavedRange(0)] private Dictionary<string, GuardedCounter> logConsume = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, GuardedCounter> info = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, GuardedCounter> LogAdd => logAdd;
    public IReadOnlyDictionary<string, GuardedCounter> LogConsume => logConsume;
    public IReadOnlyDictionary<string, GuardedCounter> Info => info;

    public void Add(int amount, RewardSource source) => Grow(logAdd, source.ToString(), amount);

    /// <summary>
    /// Logs the spending when the balance covers it. An overdraft or a negative amount is refused with a log
    /// line and changes nothing, so a caller that forgot to check the price cannot push the logs below zero.
    /// </summary>
    public bool Spend(int amount, SpendReason reason)
    {
        if (amount < 0 || amount > Value)
        {
            Kelvaron.Engine.Log.Warning("Refused to spend " + amount + " for " + reason + " with a balance of " + (int)Value);
            return false;
        }
        if (amount > 0) Grow(logConsume, reason.ToString(), amount);
        return true;
    }

    public GuardedInt GetAdded(RewardSource source) => GetOrCreate(logAdd, source.ToString());

    public GuardedInt GetConsumed(SpendReason reason) => GetOrCreate(logConsume, reason.ToString());

    public int TotalAdded
    {
        get
        {
            var total = 0;
            foreach (var entry in logAdd.Values) total = unchecked(total + entry);
            return total;
        }
    }

    public int TotalConsumed
    {
        get
        {
            var total = 0;
            foreach (var entry in logConsume.Values) total = unchecked(total + entry);
            return total;
        }
    }

    /// <summary>
    /// The balance: additions are summed skipping any entry that would bring the running total below 1
    /// (including a sum that wraps), then the spendings are taken off, with 0 as the floor.
    /// </summary>
    [JsonIgnoreMember]
    public GuardedInt Value
    {
        get
        {
            var added = 0;
            foreach (var entry in logAdd.Values)
            {
                var next = unchecked(added + (int)entry);
                if (next >= 1) added = next;
            }
            long balance = (long)added - TotalConsumed;
            return new GuardedInt((int)Math.Clamp(balance, 0, int.MaxValue));
        }
        // Setting the balance has no effect: it is only ever derived.
        set { _ = value; }
    }

    private static void Grow(Dictionary<string, GuardedCounter> log, string key, int amount)
    {
        var current = log.TryGetValue(key, out var existing) ? existing : new GuardedCounter(0);
        log[key] = GuardedCounter.Add(current, new GuardedCounter(amount));
    }

    private static GuardedInt GetOrCreate(Dictionary<string, GuardedCounter> log, string key)
    {
        if (!log.TryGetValue(key, out var counter))
        {
            counter = new GuardedCounter(0);
            log[key] = counter;
        }
        return counter.Inner;
    }
}
