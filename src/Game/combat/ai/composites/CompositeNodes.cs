/*
 * Decides which children of a composite node run on a tick and folds their statuses into one.
 * Sequence and Selector reset an index in OnEnter, while Random and WeightedRandom pick a child
 * there; Execute then relies on that state tick after tick, so OnEnter has to come before the
 * first Execute. Parallel keeps no position of its own and goes by the status each child holds.
 * OnExit passes the exit on to children that are still running.
 */
namespace KV.AI;

/// <summary>Runs the children in order until one does not succeed; resumes a running child on the next tick.</summary>
[ClassAlias("Sequence,")]
[NodeMenu("Composite/Sequence")]
public sealed class Sequence : AiComposite
{
    /// <summary>
    /// Position of the child to run next. It outlives a tick, so with A succeeded and B running it
    /// stays at 1 and the next tick starts at B without running A again.
    /// </summary>
    private int _index;

    public override void OnEnter(AiContext context) => _index = 0;

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        context.NoteRan(children);
        while (_index < children.Count)
        {
            var result = children[_index].Run(context, dt);
            // Returning before the increment leaves the index on a running child. Children that
            // succeed at once are passed in the same tick, each given the full dt; a sequence
            // without children succeeds.
            if (result != AiNodeStatus.Success) return result;
            _index++;
        }
        return AiNodeStatus.Success;
    }

    public override void OnExit(AiContext context) => ExitRunningChildren(context);
}

/// <summary>Runs the children in order until one does not fail.</summary>
[ClassAlias("Selector,")]
[NodeMenu("Composite/Selector")]
public sealed class Selector : AiComposite
{
    private int _index;

    public override string Title => GetType().FullName!;

    public override void OnEnter(AiContext context) => _index = 0;

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        // Success survives only when the loop visits no child, as with an empty list. Once a child
        // has failed the result is Failure, which is what a selector whose children all fail
        // returns.
        var result = AiNodeStatus.Success;
        context.NoteRan(children);
        while (_index < children.Count)
        {
            var r = children[_index].Run(context, dt);
            if (r != AiNodeStatus.Failure) return r;
            _index++;
            result = AiNodeStatus.Failure;
        }
        return result;
    }

    public override void OnExit(AiContext context) => ExitRunningChildren(context);
}

/// <summary>Ticks every unfinished child each tick and combines their results by its flags.</summary>
[ClassAlias("Parallel,")]
[NodeMenu("Composite/Parallel")]
public sealed class Parallel : AiComposite
{
    /// <summary>
    /// When set, a finished child is reset after its result has been counted once more, instead of
    /// keeping that result for later ticks.
    /// </summary>
    public bool resetChildWhenChildFinish = true;

    public bool FailOnChildFailure { get; set; }
    public bool FailureFirst { get; set; }
    public bool SucceedOnChildSuccess { get; set; }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (children.Count == 0) return AiNodeStatus.Success;
        context.NoteRan(children);
        int successes = 0, failures = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            AiNodeStatus r;
            if (child.Status is AiNodeStatus.Running or AiNodeStatus.None)
            {
                r = child.Run(context, dt);
            }
            else
            {
                // The status is read before the reset, so the finished result still counts in this
                // tick's totals.
                r = child.Status;
                if (resetChildWhenChildFinish) child.ResetStatus();
            }
            if (r == AiNodeStatus.Success) successes++;
            else if (r == AiNodeStatus.Failure) failures++;
        }

        var failed = failures > 0 && FailOnChildFailure;
        var succeeded = successes > 0 && SucceedOnChildSuccess;
        if (failed || succeeded)
        {
            // FailureFirst matters only when both flagged outcomes occur together. With one
            // success, one failure and both flags set, true gives Failure and false gives Success.
            if (FailureFirst) return failed ? AiNodeStatus.Failure : succeeded ? AiNodeStatus.Success : AiNodeStatus.Running;
            return succeeded ? AiNodeStatus.Success : failed ? AiNodeStatus.Failure : AiNodeStatus.Running;
        }
        // Without a deciding flag the children must agree: three successes of three succeed, but
        // two successes and one failure leave the node Running.
        if (successes == children.Count) return AiNodeStatus.Success;
        if (failures == children.Count) return AiNodeStatus.Failure;
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => ExitRunningChildren(context);
}

/// <summary>Picks one enabled child at random on entry and runs it.</summary>
[ClassAlias("Random,")]
[NodeMenu("Composite/Random")]
public class Random : AiComposite
{
    protected AiNode? chosen;

    /// <summary>The child chosen on this entry; null when none.</summary>
    public AiNode? Chosen => chosen;

    public override void OnEnter(AiContext context)
    {
        var candidates = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Enable) candidates++;
        }
        chosen = null;
        if (candidates == 0) return;
        // The draw counts enabled children, not list positions. With A enabled, B disabled and C
        // enabled there are 2 candidates; k = 1 passes A, skips B and picks C.
        var k = GameRandom.Range(0, candidates);
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].Enable) continue;
            if (k-- == 0)
            {
                chosen = children[i];
                return;
            }
        }
    }

    /// <summary>
    /// With no enabled child on entry there is nothing to run, and the node succeeds.
    /// </summary>
    public override AiNodeStatus Execute(AiContext context, float dt) => chosen?.Run(context, dt) ?? AiNodeStatus.Success;

    public override void OnExit(AiContext context)
    {
        if (chosen is { Status: AiNodeStatus.Running }) chosen.Exit(context);
    }
}

/// <summary>
/// Picks a child by weight on entry. Weights are probabilities and are not normalised: what they leave below 1
/// chooses no child (the node then succeeds).
/// </summary>
[ClassAlias("WeightedRandom,")]
[NodeMenu("Composite/Weighted Random")]
public sealed class WeightedRandom : Random
{
    private float[] _weights = [];

    /// <summary>Draws the roll; tests replace it to choose deterministically.</summary>
    internal Func<float> Roll { get; set; } = static () => GameRandom.Value;

    public override string Title => "Weighted Random";

    /// <summary>
    /// Leaves the children unstarted here; OnEnter starts them on each entry, before it reads their
    /// weights.
    /// </summary>
    public override void OnStart(AiContext context) => Status = AiNodeStatus.None;

    public override void OnEnter(AiContext context)
    {
        if (_weights.Length != children.Count) _weights = new float[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Start(context);
            _weights[i] = child.GetWeightFromnkey ? context.Blackboard.Get<float>(child.KeyGetWeight) : child.Weight;
        }

        chosen = null;
        var roll = Roll();
        for (var i = 0; i < children.Count; i++)
        {
            // Each weight takes its own slice of the roll. With weights 0.5 and 0.3, a roll of 0.6
            // misses the first, drops to 0.1 and picks the second; a roll of 0.9 drops to 0.4,
            // then 0.1, and picks none.
            if (roll < _weights[i])
            {
                chosen = children[i];
                return;
            }
            roll -= _weights[i];
        }
    }

    public override void OnExit(AiContext context)
    {
        base.OnExit(context);
        ExitRunningChildren(context);
    }
}
