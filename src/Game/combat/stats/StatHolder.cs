using KV.Config;
using KV.Events;

namespace KV.Combat;

/// <summary>
/// One combat stat of a fight character: a base value and a current value kept between a minimum and a maximum.
/// A toggle stat is on while its value is not 0.
/// </summary>
public sealed class Stat
{
    private float _value;

    public Stat(StatType type, float baseValue, float min = float.MinValue, float max = float.MaxValue)
    {
        Type = type;
        BaseValue = baseValue;
        Min = min;
        Max = max;
        Value = baseValue;
    }

    public StatType Type { get; }
    public float BaseValue { get; }
    public float Min { get; }
    public float Max { get; }

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, Min, Max);
    }

    /// <summary>Current value ÷ base value (1 when the base is 0).</summary>
    public float Ratio => BaseValue == 0 ? 1f : _value / BaseValue;

    public bool BoolValue => _value != 0;
}

/// <summary>
/// The stats of one fight character by <see cref="StatType"/>, and the configuration entry of its kind. The stat
/// modifiers of the fight (operations, handles) come with the combat stats; this holds the values they change.
/// </summary>
public sealed class StatHolder
{
    private readonly Dictionary<StatType, Stat> _stats = new();

    public StatHolder(CharacterConstantStat characterConfig) => CharacterConfig = characterConfig;

    /// <summary>The character configuration entry of this character's kind.</summary>
    public CharacterConstantStat CharacterConfig { get; }

    public Stat Add(Stat stat)
    {
        _stats[stat.Type] = stat;
        return stat;
    }

    public bool TryGetStat(StatType type, out Stat stat) => _stats.TryGetValue(type, out stat!);

    /// <summary>The stat of a type; fails with "Cannot find stats of type " and the type's name when absent.</summary>
    public Stat RequireStat(StatType type) =>
        _stats.TryGetValue(type, out var stat) ? stat : throw new InvalidOperationException("Cannot find stats of type " + type);

    /// <summary>The movement stats of a character kind: move speed, whether it falls, whether it can be moved.</summary>
    public static StatHolder ForMovement(CharacterConstantStat config)
    {
        var holder = new StatHolder(config);
        holder.Add(new Stat(StatType.MoveSpeed, config.moveSpeed, 0f));
        holder.Add(new Stat(StatType.Fallable, config.IsFallable ? 1 : 0));
        holder.Add(new Stat(StatType.Immovable, config.immovable ? 1 : 0));
        return holder;
    }
}
