using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Stats;

/// <summary>The kind of value a stat holds.</summary>
public enum StatValueKind
{
    Undefined = 0,
    Float = 1,
    Bool = 2,
    Int = 3,
}

/// <summary>One change on a stat; the creator keeps it to remove it later.</summary>
public class StatModifier
{
    private readonly StatOperator _operator;
    private readonly float _value;

    public StatModifier(StatOperator @operator, float value)
    {
        _operator = @operator;
        _value = value;
    }

    public virtual StatOperator Operator => _operator;
    public virtual float Value => _value;
}

/// <summary>A drain or gain of a consumable stat: what is left of it after netting.</summary>
public sealed class ConsumableModifier : StatModifier
{
    public ConsumableModifier(StatOperator @operator, float value) : base(@operator, value)
    {
    }

    public float RemainingAmount { get; set; }
    public override StatOperator Operator => StatOperator.Addition;
    public override float Value => RemainingAmount;
}

/// <summary>
/// A typed character stat: a base value of one kind and the modifiers on it. The current value is recomputed from
/// both whenever either changes; float and int values read clamped to the bounds.
/// </summary>
public class Stat
{
    private readonly StatType type;
    private float floatBase;
    private readonly StatValueKind kind;
    private float floatCurrent;
    private bool boolBase;
    private bool boolCurrent;
    protected int intBase;
    protected int intCurrent;
    // Most of a character's stats never take a modifier: the list is made with the first one, and until then the
    // reads go to one empty list shared by every stat (never added to).
    private List<StatModifier>? ownModifiers;
    private static readonly List<StatModifier> NoModifiers = new();
    protected List<StatModifier> modifiers => ownModifiers ?? NoModifiers;
    protected List<StatModifier> ModifiersToChange => ownModifiers ??= new List<StatModifier>();
    private int lowerBound = int.MinValue;
    private int upperBound = int.MaxValue;

    protected Stat(StatType type, StatValueKind kind)
    {
        this.type = type;
        this.kind = kind;
    }

    public static Stat Float(StatType type, float baseValue)
    {
        var s = new Stat(type, StatValueKind.Float) { floatBase = baseValue, floatCurrent = baseValue };
        return s;
    }

    /// <summary>A float stat that never reads below <paramref name="bound"/> (truncated to an integer).</summary>
    public static Stat FloatWithLowerBound(StatType type, float baseValue, float bound)
    {
        var s = Float(type, baseValue);
        s.lowerBound = (int)bound;
        return s;
    }

    /// <summary>A float stat that never reads above <paramref name="bound"/> (truncated to an integer).</summary>
    public static Stat FloatWithUpperBound(StatType type, float baseValue, float bound)
    {
        var s = Float(type, baseValue);
        s.upperBound = (int)bound;
        return s;
    }

    public static Stat Bool(StatType type, bool baseValue) =>
        new(type, StatValueKind.Bool) { boolBase = baseValue, boolCurrent = baseValue };

    public static Stat Int(StatType type, int baseValue) =>
        new(type, StatValueKind.Int) { intBase = baseValue, intCurrent = baseValue };

    public StatType Type => type;
    public StatValueKind Kind => kind;

    /// <summary>Raised after the base or the modifiers changed (the health follows its hp-scale stat this way).</summary>
    public event Action? Changed;
    public int LowerBound { get => lowerBound; protected set => lowerBound = value; }
    public int UpperBound { get => upperBound; protected set => upperBound = value; }
    public int ModifierCount => modifiers.Count;

    public float FloatBase => Expect(StatValueKind.Float).floatBase;
    public float FloatValue => Math.Clamp(Expect(StatValueKind.Float).floatCurrent, lowerBound, (float)upperBound);
    public float FloatRatio => FloatValue / floatBase;

    public void SetFloatBase(float value)
    {
        Expect(StatValueKind.Float).floatBase = value;
        Recompute();
    }

    public bool BoolBase => Expect(StatValueKind.Bool).boolBase;
    public bool BoolValue => Expect(StatValueKind.Bool).boolCurrent;

    public void SetBoolBase(bool value)
    {
        Expect(StatValueKind.Bool).boolBase = value;
        Recompute();
    }

    public int IntBase => Expect(StatValueKind.Int).intBase;
    public int IntValue => Math.Clamp(Expect(StatValueKind.Int).intCurrent, lowerBound, upperBound);

    public virtual void SetIntBase(int value)
    {
        Expect(StatValueKind.Int).intBase = value;
        Recompute();
    }

    public virtual StatModifier AddModifier(StatOperator @operator, float value)
    {
        if (kind == StatValueKind.Bool && @operator is StatOperator.Addition or StatOperator.Percentage)
            throw new InvalidOperationException("Boolean mode");
        var modifier = new StatModifier(@operator, value);
        ModifiersToChange.Add(modifier);
        Recompute();
        return modifier;
    }

    public virtual bool RemoveModifier(StatModifier modifier)
    {
        var removed = ownModifiers?.Remove(modifier) ?? false;
        Recompute();
        return removed;
    }

    protected void Recompute()
    {
        switch (kind)
        {
            case StatValueKind.Float:
            {
                float flat = 0f, pct = 0f;
                for (var i = 0; i < modifiers.Count; i++)
                {
                    var m = modifiers[i];
                    switch (m.Operator)
                    {
                        case StatOperator.Addition: flat += m.Value; break;
                        case StatOperator.Percentage: pct += m.Value; break;
                        default: throw MissingOperator(m.Operator);
                    }
                }
                floatCurrent = flat + floatBase + pct * floatBase;
                break;
            }
            case StatValueKind.Int:
            {
                var flat = 0;
                var pct = 0f;
                for (var i = 0; i < modifiers.Count; i++)
                {
                    var m = modifiers[i];
                    switch (m.Operator)
                    {
                        case StatOperator.Addition: flat += (int)m.Value; break;
                        case StatOperator.Percentage: pct += m.Value; break;
                        default: throw MissingOperator(m.Operator);
                    }
                }
                intCurrent = intBase + flat + (int)(pct * intBase);
                break;
            }
            case StatValueKind.Bool:
            {
                var n = 0;
                for (var i = 0; i < modifiers.Count; i++)
                    if (modifiers[i].Operator == StatOperator.Toggle) n += (int)modifiers[i].Value;
                boolCurrent = n < 1 ? boolBase : boolBase ^ (n % 2 == 1);
                break;
            }
        }
        Changed?.Invoke();
    }

    private static InvalidOperationException MissingOperator(StatOperator op) => new("Missing logic to handle operator of " + op);

    private Stat Expect(StatValueKind wanted) =>
        kind == wanted ? this : throw new InvalidOperationException(kind + " mode");
}

/// <summary>
/// A pool drained and refilled by signed amounts (the shield): drains and gains net against each other and the pool
/// stays within its bounds.
/// </summary>
public sealed class ConsumableStat : Stat
{
    private readonly List<ConsumableModifier> drains = new();
    private readonly List<ConsumableModifier> gains = new();

    public ConsumableStat(StatType type, int baseValue, int lowerBound) : base(type, StatValueKind.Int)
    {
        intBase = baseValue;
        intCurrent = baseValue;
        LowerBound = lowerBound;
    }

    public override StatModifier AddModifier(StatOperator @operator, float value)
    {
        var amount = @operator switch
        {
            StatOperator.Addition => value,
            StatOperator.Percentage => intBase * value,
            _ => throw new InvalidOperationException("Unsupported operator of " + @operator),
        };
        var modifier = new ConsumableModifier(@operator, value) { RemainingAmount = amount };
        ModifiersToChange.Add(modifier);
        (value < 0 ? drains : gains).Add(modifier);
        RecomputeConsumable();
        return modifier;
    }

    public override bool RemoveModifier(StatModifier modifier)
    {
        var removed = base.RemoveModifier(modifier);
        if (modifier is ConsumableModifier c)
        {
            drains.Remove(c);
            gains.Remove(c);
        }
        return removed;
    }

    public override void SetIntBase(int value)
    {
        intBase = value;
        RecomputeConsumable();
    }

    private void RecomputeConsumable()
    {
        var d = 0;
        var g = 0;
        for (var i = 0; i < drains.Count; i++) d += (int)drains[i].RemainingAmount;
        for (var i = 0; i < gains.Count; i++) g += (int)gains[i].RemainingAmount;

        // Netting moves amounts between the remaining amounts; the current value below is taken before it.
        for (var i = 0; i < gains.Count; i++)
        {
            var gain = gains[i];
            if (gain.RemainingAmount <= 0) continue;
            for (var j = 0; j < drains.Count && gain.RemainingAmount > 0; j++)
            {
                var drain = drains[j];
                if (drain.RemainingAmount >= 0) continue;
                var ga = (int)gain.RemainingAmount;
                var da = (int)drain.RemainingAmount;
                if (ga + da < 1)
                {
                    gain.RemainingAmount = 0;
                    drain.RemainingAmount += ga;
                }
                else
                {
                    drain.RemainingAmount = 0;
                    gain.RemainingAmount -= Math.Abs(da);
                }
            }
        }

        intCurrent = intBase + d + g;
        if (intCurrent < LowerBound)
        {
            for (var i = 0; i < drains.Count; i++) drains[i].RemainingAmount = 0;
            intCurrent = LowerBound;
        }
        if (intCurrent > UpperBound)
        {
            for (var i = 0; i < gains.Count; i++) gains[i].RemainingAmount = 0;
            intCurrent = UpperBound;
        }
    }
}
