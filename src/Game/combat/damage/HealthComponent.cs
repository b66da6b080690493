using KV.Skills;

namespace KV.Combat.Damage;

/// <summary>
/// A character's hit points and the damage queued on it. Hits only queue here; the damage system that turns the
/// queue into hit-point loss comes with the damage pipeline, so today the queue only fills and is read.
/// </summary>
public sealed class HealthComponent
{
    private readonly List<DamageInfo> pending = new();

    public HealthComponent(int maxHp)
    {
        MaxHp = maxHp;
        Hp = maxHp;
    }

    public int Hp { get; private set; }
    public int MaxHp { get; private set; }
    public bool IsAlive => Hp > 0;
    public bool IsDead => Hp < 1;

    /// <summary>The damage waiting for the damage system, in arrival order.</summary>
    public IReadOnlyList<DamageInfo> PendingDamage => pending;

    /// <summary>Every damage queued since the fight began (the pending list is emptied by the damage system).</summary>
    public int ReceivedCount { get; private set; }

    public void AddDamage(DamageInfo? record)
    {
        if (record is null) throw new ArgumentNullException(null, "Damage is null");
        pending.Add(record);
        ReceivedCount++;
    }

    public void QueueDamage(DamageInfo record) => AddDamage(record);

    public void ClearPending() => pending.Clear();

    public void SetHp(int value) => Hp = Math.Max(0, value);
}
