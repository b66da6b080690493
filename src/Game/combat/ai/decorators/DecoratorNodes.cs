/*
 * Wraps one child node and changes when it runs or which status its parent sees. On each tick
 * Execute either answers by itself or calls child.Run and maps the result, and a missing child
 * gets a fixed status that differs by class. The repeating classes run the child at most once per
 * Execute and return Running between rounds, so their loops spread over ticks. Counters live in
 * the node instance: Repeat and RepeatUntilSuccess set theirs in OnEnter through RepeatTarget,
 * while Limiter resets its own in OnStart. UntilCastSkill ignores its child and waits for a flag
 * set by a combat event.
 */
namespace KV.AI;

/// <summary>Fails whatever the child does, unless the child is still running.</summary>
[ClassAlias("AlwaysFail,")]
[NodeMenu("Decorator/Always Fail")]
public sealed class AlwaysFail : AiDecorator
{
    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (child is null) return AiNodeStatus.Failure;
        return child.Run(context, dt) == AiNodeStatus.Running ? AiNodeStatus.Running : AiNodeStatus.Failure;
    }
}

/// <summary>Succeeds whatever the child does, unless the child is still running.</summary>
[ClassAlias("AlwaysSucceed,")]
[NodeMenu("Decorator/Always Succeed")]
public sealed class AlwaysSucceed : AiDecorator
{
    /// <summary>
    /// A non-empty Name wins, then the first service's title, then the class name.
    /// </summary>
    public override string Title =>
        !string.IsNullOrEmpty(Name) ? Name : Services.Count > 0 ? Services[0].Title : GetType().Name;

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (child is null) return AiNodeStatus.Success;
        return child.Run(context, dt) == AiNodeStatus.Running ? AiNodeStatus.Running : AiNodeStatus.Success;
    }
}

/// <summary>Swaps success and failure.</summary>
[ClassAlias("Invert,")]
[NodeMenu("Decorator/Invert")]
public sealed class Invert : AiDecorator
{
    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (child is null) return AiNodeStatus.Success;
        // Running passes through unchanged, so a child that needs several ticks is only inverted
        // once it ends.
        return child.Run(context, dt) switch
        {
            AiNodeStatus.Success => AiNodeStatus.Failure,
            AiNodeStatus.Failure => AiNodeStatus.Success,
            var other => other,
        };
    }
}

/// <summary>Lets its child complete successfully at most <see cref="maxExecutions"/> times per tree instance.</summary>
[ClassAlias("Limiter,")]
[NodeMenu("Decorator/Limiter")]
public sealed class Limiter : AiDecorator
{
    /// <summary>
    /// Zero or a negative number blocks the child from the first tick.
    /// </summary>
    public int maxExecutions = 1;

    /// <summary>
    /// Counts successful runs, not attempts: with a maximum of 1, a child that fails twice and then
    /// succeeds has run three times before the node starts to refuse.
    /// </summary>
    private int _executions;

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _executions = 0;
    }

    /// <summary>
    /// The limit is tested on every tick, and a refused tick returns Failure without touching the
    /// child or the count.
    /// </summary>
    public override AiNodeStatus Execute(AiContext context, float dt) =>
        child is not null && _executions < maxExecutions ? child.Run(context, dt) : AiNodeStatus.Failure;

    public override void OnExit(AiContext context)
    {
        // Relies on Status already holding the result of the run that is ending; a failed run
        // leaves the count as it was.
        if (Status == AiNodeStatus.Success) _executions++;
    }
}

/// <summary>Runs its child a rolled number of times (or a number read from the blackboard).</summary>
[ClassAlias("Repeat,")]
[NodeMenu("Decorator/Repeat")]
public sealed class Repeat : AiDecorator
{
    /// <summary>
    /// When false, a child failure ends the repeat at once with Failure; when true, it counts as a
    /// finished round like a success.
    /// </summary>
    public bool countIfChildFailure;
    [ToggleField] public bool getValueFromBlackboard;
    [ShownWhenToggled] public string keyToGetValueFromBlackboard = "normal";
    public RandomFloatRange repeatCount = new(0f, 1f);

    private int _iteration;
    /// <summary>
    /// Fixed on entry, so a blackboard value that changes during the repeat has no effect until the
    /// next entry.
    /// </summary>
    private int _target;

    public override void OnEnter(AiContext context)
    {
        _iteration = 0;
        _target = RepeatTarget.Roll(context, repeatCount, getValueFromBlackboard, keyToGetValueFromBlackboard);
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (child is null) return AiNodeStatus.Success;
        // A target of zero or less succeeds without running the child; with the default range, a
        // roll of 0.7 truncates to 0 and lands here.
        if (_target < 0 || _iteration >= _target) return AiNodeStatus.Success;
        RestartFinishedChild();
        var r = child.Run(context, dt);
        if (r == AiNodeStatus.Success || (r == AiNodeStatus.Failure && countIfChildFailure))
        {
            _iteration++;
            // With a target of 3, rounds one and two return Running and the third returns the
            // child's own status, so a counted failure in the last round makes the node fail.
            return _iteration < _target ? AiNodeStatus.Running : r;
        }
        return r;
    }
}

/// <summary>Runs its child until it has succeeded a rolled number of times; never fails once that number is positive.</summary>
[ClassAlias("RepeatUntilSuccess,")]
[NodeMenu("Decorator/RepeatUntilSuccess")]
public sealed class RepeatUntilSuccess : AiDecorator
{
    [ToggleField] public bool getValueFromBlackboard;
    [ShownWhenToggled] public string keyToGetValueFromBlackboard = "normal";
    public RandomFloatRange repeatCount = new(1f, 1f);

    private int _iteration;
    private int _target;

    public override void OnEnter(AiContext context)
    {
        _iteration = 0;
        _target = RepeatTarget.Roll(context, repeatCount, getValueFromBlackboard, keyToGetValueFromBlackboard);
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        // The sign of the target decides before the child is looked at: zero fails at once, a
        // negative number keeps the node running without ever running the child.
        if (_target == 0) return AiNodeStatus.Failure;
        if (_target < 0) return AiNodeStatus.Running;
        if (child is null || _iteration >= _target) return AiNodeStatus.Running;
        RestartFinishedChild();
        // A failed round is hidden as Running and adds nothing to the count, so with a target of 2
        // the results success, failure, success end the node on the third round.
        if (child.Run(context, dt) != AiNodeStatus.Success) return AiNodeStatus.Running;
        _iteration++;
        return _iteration < _target ? AiNodeStatus.Running : AiNodeStatus.Success;
    }
}

/// <summary>The repeat count of a repeat decorator on entry: a fresh roll truncated toward zero, or a blackboard integer.</summary>
internal static class RepeatTarget
{
    public static int Roll(AiContext context, RandomFloatRange count, bool fromBlackboard, string key)
    {
        // The roll happens even when the blackboard supplies the count, and it must come before
        // Value is read.
        count.Roll();
        // Truncation drops the fraction: 2.9 gives 2 and -0.5 gives 0.
        var target = (int)MathF.Truncate(count.Value);
        // The blackboard integer is returned unclamped, so callers must handle zero and negative
        // targets.
        return fromBlackboard ? context.Blackboard.Get<int>(key) : target;
    }
}

/// <summary>Runs its child again and again and never ends by itself.</summary>
[ClassAlias("RepeatForever,")]
[NodeMenu("Decorator/Repeat Forever")]
public sealed class RepeatForever : AiDecorator
{
    public override string Title
    {
        get
        {
            if (!string.IsNullOrEmpty(Name)) return Name;
            if (Services.Count == 0) return "Repeat Forever";
            // Only the first service is examined; one of another type leaves the default title.
            return Services[0] switch
            {
                DecreaseCooldownWhenBeHitService s => s.Title,
                SetValueIntService s => "Set " + s.Key + "(" + s.Value + ")",
                SetPhaseService s => "Set " + s.phase,
                _ => "Repeat Forever",
            };
        }
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (child is null) return AiNodeStatus.Running;
        RestartFinishedChild();
        child.Run(context, dt);
        // The child's result is dropped, so neither its success nor its failure reaches the
        // parent.
        return AiNodeStatus.Running;
    }
}

/// <summary>Runs its child, again each time it ends, until it ends with <see cref="Ending"/>, and then ends so itself.</summary>
public abstract class UntilChildEnds : AiDecorator
{
    /// <summary>
    /// The one child status that stops the loop; it is also the status this node returns.
    /// </summary>
    protected abstract AiNodeStatus Ending { get; }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        // Without a child the answer is Success even where Ending is Failure.
        if (child is null) return AiNodeStatus.Success;
        RestartFinishedChild();
        return child.Run(context, dt) == Ending ? Ending : AiNodeStatus.Running;
    }
}

/// <summary>Runs its child until the child fails.</summary>
[ClassAlias("UntilFailure,")]
[NodeMenu("Decorator/Until Failure")]
public sealed class UntilFailure : UntilChildEnds
{
    public override string Title => "Until Failure";

    protected override AiNodeStatus Ending => AiNodeStatus.Failure;
}

/// <summary>Runs its child until the child succeeds.</summary>
[ClassAlias("UntilSuccess,")]
[NodeMenu("Decorator/Until Success")]
public sealed class UntilSuccess : UntilChildEnds
{
    public override string Title => "Until Success";

    protected override AiNodeStatus Ending => AiNodeStatus.Success;
}

/// <summary>Holds the tree (running, child not run) while the own character cannot take a command.</summary>
[ClassAlias("UntilCanInput,")]
[NodeMenu("Decorator/Until Can Input")]
public sealed class UntilCanInput : AiDecorator
{
    public bool allowInputWhenComboAttack;
    public bool allowInputWhenDash;
    public bool allowInputWhenSkill;

    public override string Title => Services.Count > 0 ? Services[0].Title : "Until Can Input";

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        var self = context.Self;
        // Checked on every tick, not just on entry, so a child already running gets no ticks while
        // the character cannot act. A missing character counts as unable to act.
        if (self is null || !CombatQuery.CanAct(self, allowInputWhenComboAttack, allowInputWhenDash, allowInputWhenSkill, false))
        {
            return AiNodeStatus.Running;
        }
        return child?.Run(context, dt) ?? AiNodeStatus.Success;
    }
}

/// <summary>Waits for the own character to cast one of its skills; never runs its child.</summary>
[ClassAlias("UntilCastSkill,")]
[NodeMenu("Decorator/Until Cast Skill")]
public sealed class UntilCastSkill : AiDecorator
{
    /// <summary>
    /// Below 1 keeps the level 1 skill found for the slot; 1 or more watches that level instead.
    /// </summary>
    public int level;
    /// <summary>
    /// One-based, and used in two ways in OnStart: compared with the Index of equipped skills, then
    /// as a position in the sorted skill numbers.
    /// </summary>
    public int skillSlot = 1;

    private Entity? _self;
    private SkillId? _watched;
    private bool _castSeen;

    /// <summary>
    /// Slot 2 with level 0 reads "Until Cast Skill 2_1", as levels below 1 are shown as 1.
    /// </summary>
    public override string Title =>
        Services.Count > 0 ? Services[0].Title : "Until Cast Skill " + skillSlot + (level < 1 ? "_1" : "_" + level);

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _self = context.Self;
        try
        {
            var skills = _self?.GetComponent<IAiSkillSource>();
            if (skills is null) return;
            _watched = null;
            foreach (var id in skills.EquippedSkills)
            {
                if (id.Index == skillSlot && id.Level == 1)
                {
                    _watched = id;
                    break;
                }
            }
            // Without an equipped level 1 skill in the slot no handler is attached, so this call
            // gives the node nothing to wait for.
            if (_watched is null) return;
            // ToList makes a separate list, so sorting leaves the character's own order alone.
            var numbers = skills.SkillNumbers.ToList();
            numbers.Sort();
            // With skill numbers 7, 3 and 5, slot 2 picks 5. The lookup runs for every level, so a
            // slot beyond the list throws, is logged below and skips the subscription.
            var number = numbers[skillSlot - 1];
            if (level >= 1) _watched = new SkillId(_watched.CharacterId, SkillCategory.Skill, number, level);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return;
        }

        if (context.Blackboard.Get<object>(AiBlackboardKeys.DungeonDataManager) is IAiCombatEvents events)
        {
            events.SkillCast += (caster, skill) =>
            {
                // The caster must be the same entity object, while skills are matched by their
                // Text, so a different SkillId instance with equal text still counts.
                if (ReferenceEquals(caster, _self) && _watched is not null && skill.Text == _watched.Text) _castSeen = true;
            };
        }
    }

    /// <summary>
    /// Only reads the flag, so a cast seen between two ticks is reported on the next one.
    /// </summary>
    public override AiNodeStatus Execute(AiContext context, float dt) => _castSeen ? AiNodeStatus.Success : AiNodeStatus.Running;
}
