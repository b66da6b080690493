namespace KV.AI;

/// <summary>A float range with a cached roll: uniform in [min, max], both ends included.</summary>
public sealed class RandomFloatRange
{
    public float minValue;
    public float maxValue = 1f;

    private bool _rolled;
    private float _value;

    public RandomFloatRange() { }

    public RandomFloatRange(float min, float max)
    {
        minValue = min;
        maxValue = max;
    }

    /// <summary>The cached value, rolled once when not rolled yet.</summary>
    public float Value
    {
        get
        {
            if (!_rolled) Roll();
            return _value;
        }
    }

    public bool Rolled => _rolled;

    public float Roll()
    {
        _value = CombatQuery.RandomRange(minValue, maxValue);
        _rolled = true;
        return _value;
    }

    /// <summary>"min~max", or min alone when both are equal.</summary>
    public string RangeText() =>
        minValue == maxValue ? Format(minValue) : Format(minValue) + "~" + Format(maxValue);

    internal static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>An integer range with a cached roll: uniform in [min, max), the upper end excluded.</summary>
public sealed class RandomIntRange
{
    public int maxValue = 1;
    public int minValue;

    private bool _rolled;
    private int _value;

    public RandomIntRange() { }

    public RandomIntRange(int min, int max)
    {
        minValue = min;
        maxValue = max;
    }

    public int Value
    {
        get
        {
            if (!_rolled) Roll();
            return _value;
        }
    }

    public int Roll()
    {
        _value = CombatQuery.RandomInt(minValue, maxValue);
        _rolled = true;
        return _value;
    }
}

/// <summary>A countdown of game seconds.</summary>
public sealed class AiTimer(float duration)
{
    public float Duration { get; } = duration;
    public float Time { get; private set; }

    public void Start() => Time = 0f;

    /// <summary>Adds <paramref name="dt"/>; true once the duration has passed.</summary>
    public bool Advance(float dt)
    {
        Time += dt;
        return Duration <= Time;
    }
}

/// <summary>A bonus that grows with the tree's aggressive value (clamped to 0..1).</summary>
public sealed class AggressiveBonus
{
    [ToggleField] public bool enable;
    [ShownWhenToggled] public float influencyValue;

    public float Value(float aggressive) => enable ? influencyValue * Math.Clamp(aggressive, 0f, 1f) : 0f;
}

/// <summary>A 2D size rolled per axis.</summary>
public sealed class RandomSize
{
    public RandomFloatRange sizeX = new(1f, 1f);
    public RandomFloatRange sizeY = new(1f, 1f);

    private bool _rolled;
    private Vector2 _value = Vector2.One;

    public Vector2 Value
    {
        get
        {
            if (!_rolled) Roll();
            return _value;
        }
    }

    public void Roll()
    {
        _value = new Vector2(sizeX.Roll(), sizeY.Roll());
        _rolled = true;
    }

    public float MinX => sizeX.minValue;
    public float MaxX => sizeX.maxValue;
    public float MinY => sizeY.minValue;
    public float MaxY => sizeY.maxValue;
}

/// <summary>An attack box in front of a monster: its offset, a rolled size and a reach that states can add.</summary>
public abstract class AttackRangeInfo
{
    private RandomSize? _current;

    public virtual void Bind(AiTree tree) { }

    public virtual void OnEnter(AiContext context)
    {
        _current = SizeSource;
        _current.Roll();
    }

    public abstract Vector2 Offset { get; }
    public abstract RandomSize SizeSource { get; }
    public abstract float ExtraReach(AiContext context);

    public Vector2 BoxSize(AiContext context) => (_current ?? SizeSource).Value + new Vector2(ExtraReach(context), 0f);

    public Vector2 BoxOffset => Offset;

    public string Label
    {
        get
        {
            var size = SizeSource;
            var x = new RandomFloatRange(size.MinX, size.MaxX).RangeText();
            var y = new RandomFloatRange(size.MinY, size.MaxY).RangeText();
            return "(Offset (" + RandomFloatRange.Format(Offset.X) + ", " + RandomFloatRange.Format(Offset.Y) + ")) ( Hitbox x: " + x + " ; y: " + y;
        }
    }
}

/// <summary>An attack box that reaches further while one state is active.</summary>
public sealed class StateAttackRangeInfo : AttackRangeInfo
{
    public Vector2 _offset = new(0f, -1f);
    [FieldLabel("Hit box")] public RandomSize _randomValue = new();
    [ToggleField] public bool enableOffsetWhenInState;
    [FieldLabel("Offset Hit Box X")] public RandomFloatRange offsetX = new(0f, 0f);
    public string stateName = "normal";

    public override Vector2 Offset => _offset;
    public override RandomSize SizeSource => _randomValue;

    public override void OnEnter(AiContext context)
    {
        base.OnEnter(context);
        offsetX.Roll();
    }

    public override float ExtraReach(AiContext context) =>
        enableOffsetWhenInState && context.Elapsed <= context.Blackboard.Get<float>(stateName) ? offsetX.Value : 0f;
}

/// <summary>An attack box whose extra reach comes from a list of states.</summary>
public sealed class MultiStateAttackRangeInfo : AttackRangeInfo
{
    public Vector2 _offset = new(0f, -1f);
    [FieldLabel("Hit box")] public RandomSize _randomValue = new();
    public StateFloatValueList hitBoxOffsetInState = new();

    public override Vector2 Offset => _offset;
    public override RandomSize SizeSource => _randomValue;

    public override void Bind(AiTree tree) => hitBoxOffsetInState.Bind(tree);

    public override void OnEnter(AiContext context)
    {
        base.OnEnter(context);
        hitBoxOffsetInState.Reroll();
    }

    public override float ExtraReach(AiContext context) => hitBoxOffsetInState.Value(context);
}

/// <summary>A value that applies while a state is active.</summary>
public sealed class StateFloatValue
{
    public TreeVariableRef stateName = new(TreeVariableKind.State);
    public RandomFloatRange floatValue = new();

    public bool Active(AiContext context) => context.Elapsed <= context.Blackboard.Get<float>(stateName.Name);
    public float Value => floatValue.Value;
    public void Reroll() => floatValue.Roll();
    public void Bind(AiTree tree) => stateName.Bind(tree);
    public string Name => stateName.Name;
}

/// <summary>State values; the last active entry with a positive value wins.</summary>
public sealed class StateFloatValueList
{
    public List<StateFloatValue> FloatValueInState = new();

    [JsonIgnoreMember] public AiTree? Tree { get; private set; }

    public float Value(AiContext context)
    {
        var result = 0f;
        foreach (var entry in FloatValueInState)
        {
            if (!entry.Active(context)) continue;
            var v = entry.Value;
            if (v > 0f) result = v;
        }
        return result;
    }

    public StateFloatValue AddEntry()
    {
        var entry = new StateFloatValue();
        if (Tree is not null) entry.Bind(Tree);
        FloatValueInState.Add(entry);
        return entry;
    }

    public void RemoveEntry(StateFloatValue entry) => FloatValueInState.Remove(entry);

    public void Bind(AiTree tree)
    {
        Tree = tree;
        foreach (var entry in FloatValueInState) entry.Bind(tree);
    }

    public void Reroll()
    {
        foreach (var entry in FloatValueInState) entry.Reroll();
    }
}

/// <summary>A point of a flight curve in unit coordinates.</summary>
public sealed class CurvePoint
{
    public float x;
    public float y;

    public CurvePoint() { }

    public CurvePoint(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2 AsDirection => new(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    public Vector2 ToVector() => new(x, y);
    public static CurvePoint FromVector(Vector2 v) => new(v.X, v.Y);
}

/// <summary>The shape of a flight curve.</summary>
public sealed class CurvePointList
{
    public List<CurvePoint> points = [new(0f, 0f), new(0.3f, 0.7f), new(1f, 1f)];
}

[JsonEnumAsNumber]
public enum TeamFilter
{
    OPPONENT_TEAM = 0,
    TEAM = 1,
}

[JsonEnumAsNumber]
public enum TargetTag
{
    None = 0,
}

[JsonEnumAsNumber]
public enum AiValueType
{
    Int = 0,
    Float = 1,
}

[JsonEnumAsNumber]
public enum CompareMode
{
    Equal = 0,
    Bigger = 1,
    Smaller = 2,
}

/// <summary>Which team (and tag) a target search looks at.</summary>
public sealed class TargetFilter
{
    public TeamFilter _group;
    public TargetTag _tag;

    public TeamFilter Group => _group;
    public TargetTag Tag => _tag;
}

/// <summary>An optional distance limit.</summary>
public sealed class ViewRange
{
    [ToggleField] public bool _checkViewRange;
    [ShownWhenToggled] public float _viewRange = 100000f;

    public bool InRange(float distance) => !_checkViewRange || distance <= _viewRange;
}

/// <summary>A stored group name; no behaviour.</summary>
public sealed class GroupRecord
{
    public string? group;
}
