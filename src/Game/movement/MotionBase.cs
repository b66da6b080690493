namespace KV.Movement;

/// <summary>
/// What the motions share: a finished flag set by the motion and an aborted flag set by <see cref="Abort"/>, an
/// empty companion list until companions are added, no mixing exemption, and no velocity or displacement unless a
/// motion gives one. Each motion type reads its row of the mixing table once.
/// </summary>
public abstract class MotionBase : Motion
{
    private static readonly IReadOnlyList<MixingRule>?[] Rows = BuildRows();

    private List<Motion>? _companions;

    protected CharacterMovement? movement;
    protected bool finished;
    protected bool aborted;

    public abstract MotionType Type { get; }

    public IReadOnlyList<MixingRule>? MixingRules => (uint)Type < (uint)Rows.Length ? Rows[(int)Type] : null;

    public virtual void Attach(CharacterMovement m) => movement = m;

    public virtual void Update(float dt) { }

    public virtual void LateUpdate() { }

    public virtual bool IsDone => finished || aborted;

    public virtual Vector2 Velocity(CharacterMovement m, float dt) => Vector2.Zero;

    public virtual Vector2 Displacement(CharacterMovement m, float dt) => Vector2.Zero;

    public virtual void Abort() => aborted = true;

    public virtual void OnMixed(Motion other, RequestMixPolicy policy) { }

    public bool IsAborted => aborted;

    public IReadOnlyList<Motion> Companions => (IReadOnlyList<Motion>?)_companions ?? Array.Empty<Motion>();

    public bool IgnoresMixing { get; protected set; }

    /// <summary>Adds a motion that mixing never tests against this one (null is ignored).</summary>
    public void AddCompanion(Motion? motion)
    {
        if (motion is not null) (_companions ??= new List<Motion>(2)).Add(motion);
    }

    protected CharacterMovement Movement => movement ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    /// <summary>Makes the motion like a new one (for motions that are recycled).</summary>
    protected void ResetShared()
    {
        movement = null;
        finished = false;
        aborted = false;
        _companions?.Clear();
        IgnoresMixing = false;
    }

    private static IReadOnlyList<MixingRule>?[] BuildRows()
    {
        var rows = new IReadOnlyList<MixingRule>?[Enum.GetValues<MotionType>().Length];
        foreach (var (type, row) in MovementRequestSystem.MixingTable) rows[(int)type] = row;
        return rows;
    }
}
