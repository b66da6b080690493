namespace KV.Skills;

/// <summary>
/// A character's aether: the pool that aether-costing skills spend and that hits, kills and some modifiers refill.
/// It starts empty in every fight.
/// </summary>
public sealed class AetherComponent
{
    private static readonly Action<int> Nothing = static _ => { };

    private int maximum;
    private int current;
    private readonly KV.Combat.Stats.Stat? gainScale;
    private readonly List<Action<int>> onGained = [Nothing];
    private readonly List<Action<int>> onSpent = [Nothing];

    public AetherComponent(int maximum, KV.Combat.Stats.Stat? gainScale = null)
    {
        this.maximum = maximum;
        this.gainScale = gainScale;
    }

    /// <summary>A pool for a character whose stats hold aether; none when they do not.</summary>
    public static bool TryCreate(KV.Combat.Stats.CharacterStats? stats, out AetherComponent? component)
    {
        component = null;
        if (stats is null || !stats.TryGetStat(KV.Combat.Stats.StatType.Aether, out var aether)) return false;
        stats.TryGetStat(KV.Combat.Stats.StatType.AetherGainUpScale, out var gain);
        component = new AetherComponent(aether.IntValue, gain);
        return true;
    }

    public KV.Combat.Stats.Stat? GetGainScaleStat() => gainScale;

    public void AddGainedListener(Action<int> listener) => onGained.Add(listener);
    public void RemoveGainedListener(Action<int> listener) => onGained.Remove(listener);
    public void AddSpentListener(Action<int> listener) => onSpent.Add(listener);
    public void RemoveSpentListener(Action<int> listener) => onSpent.Remove(listener);

    public bool HasEnough(int amount) => current >= amount;

    public bool TrySpend(int amount)
    {
        if (current < amount) return false;
        current = Math.Max(0, current - amount);
        Notify(onSpent, amount);
        return true;
    }

    /// <summary>Adds up to the cap; listeners hear the amount asked for.</summary>
    public void Gain(int amount)
    {
        current = Math.Min(maximum, current + amount);
        Notify(onGained, amount);
    }

    public int GetCurrent() => current;
    public int GetMaximum() => maximum;

    public void IncreaseMaximum(int amount) => maximum += amount;

    private static void Notify(List<Action<int>> listeners, int amount)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](amount);
    }
}

/// <summary>Keeps an entity alive while something still needs it; the entity holds lock 1 of its own from creation.</summary>
public sealed class RemovalLockComponent
{
    private int lastIssued;
    private readonly List<int> activeLocks = new();
    private readonly int ownLock;

    public RemovalLockComponent() => ownLock = Issue();

    public IReadOnlyList<int> ActiveLocks => activeLocks;

    public int Issue()
    {
        lastIssued++;
        activeLocks.Add(lastIssued);
        return lastIssued;
    }

    public bool Release(int id)
    {
        if (!activeLocks.Remove(id)) return false;
        if (activeLocks.Count == 0) Waker.Wake();
        return true;
    }

    /// <summary>The removal system's waker (it visits a character only once its last lock is let go).</summary>
    public Waker Waker { get; set; }

    public bool ReleaseOwn() => Release(ownLock);

    public bool IsFree() => activeLocks.Count == 0;
}
