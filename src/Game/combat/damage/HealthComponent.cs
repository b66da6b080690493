using KV.Combat.Stats;

namespace KV.Combat.Damage;

/// <summary>A heal waiting to be shown: the amount asked for, not the amount restored.</summary>
public readonly record struct HealEntry(int Value);

/// <summary>
/// A fight character's hit points, the damage queued on it for the damage system, the heals waiting to be shown and
/// who hit it last. The maximum follows the character's <see cref="StatType.HpScale"/> stat.
/// </summary>
public sealed class HealthComponent
{
    private readonly List<DamageInfo> pending = new();
    private readonly List<HealEntry> heals = new();
    private readonly Stat hpScale;
    private readonly int baseMaximum;

    public HealthComponent(CharacterStats stats, bool unused = false)
    {
        ArgumentNullException.ThrowIfNull(stats);
        if (!stats.TryGetStat(StatType.Hp, out var hp)) throw new InvalidOperationException("HealthComponent: cannot find Hp stats");
        if (!stats.TryGetStat(StatType.HpScale, out var scale)) throw new InvalidOperationException("HealthComponent: cannot find HpScale stats");
        hpScale = scale;
        baseMaximum = (int)StatRead.Value(hp);
        Hp = MaxHp = baseMaximum;
        Recompute();
        // A buff or skill that changes the hp scale changes the maximum with it.
        hpScale.Changed += Update;
    }

    public int Hp { get; private set; }
    public int MaxHp { get; private set; }
    public float Percent { get; private set; }

    public bool IsAlive => Hp > 0;
    public bool IsDead => Hp < 1;
    public bool IsFull => Hp >= MaxHp;
    public bool IsTargetable => true;

    /// <summary>The damage waiting for the damage system, in arrival order.</summary>
    public List<DamageInfo> PendingDamage => pending;

    public List<HealEntry> HealEntries => heals;

    /// <summary>Raised by <see cref="RaiseDied"/> with this component as sender.</summary>
    public EventHandler? Died { get; set; }

    public CharacterConfigId? LastAttacker { get; set; }

    /// <summary>Called with damage or a shown heal, so that the fight's collector lists the character.</summary>
    public Kelvaron.Ecs.Waker Waker { get; set; }

    public void AddDamage(DamageInfo? record)
    {
        if (record is null) throw new ArgumentNullException(nameof(record), "Damage is null");
        pending.Add(record);
        Waker.Wake();
    }

    /// <summary>Sets the hit points (never below 0, not capped at the maximum).</summary>
    public void SetHp(int value)
    {
        Hp = Math.Max(0, value);
        Recompute();
    }

    public void ChangeMaxHp(int delta)
    {
        MaxHp += delta;
        Hp = Math.Max(0, Math.Min(MaxHp, Hp));
        Recompute();
    }

    public void ReduceMaxHp(int amount) => ChangeMaxHp(-amount);

    public void Heal(int amount, bool show)
    {
        Hp = Math.Max(0, Math.Min(Hp + amount, MaxHp));
        Recompute();
        if (!show) return;
        heals.Add(new HealEntry(amount));
        Waker.Wake();
    }

    public void HealFraction(float fraction, bool show) => Heal(PointsOf(fraction), show);

    /// <summary>The hit points a heal of this fraction of the maximum gives: the fraction kept to 0..1, rounded up.</summary>
    public int PointsOf(float fraction) => (int)MathF.Ceiling(Math.Clamp(fraction, 0f, 1f) * MaxHp);

    public void RaiseDied() => Died?.Invoke(this, EventArgs.Empty);

    public void ClearHeals() => heals.Clear();

    /// <summary>Follows a change of the hp-scale stat: the maximum becomes the base maximum × (scale + 1).</summary>
    public void Update()
    {
        MaxHp = (int)(baseMaximum * (StatRead.Value(hpScale) + 1));
        Hp = Math.Max(0, Math.Min(MaxHp, Hp));
        Recompute();
    }

    public static float PercentOf(float a, float b) => a < 1 || b < 1 ? 0f : a / b;

    private void Recompute() => Percent = PercentOf(Hp, MaxHp);
}
