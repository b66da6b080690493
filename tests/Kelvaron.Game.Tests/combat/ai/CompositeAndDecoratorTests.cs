/*
 * Drives composite and decorator nodes tick by tick over scripted children and checks the statuses
 * they return. The theory goes through Build, which turns a kind name into a configured node and
 * attaches the children, then ticks it once for each expected letter. The facts below wire most of
 * their nodes by hand, because they look at child counters, an abort, a fixed roll or the
 * blackboard. In each test the children are attached before ContextFor wraps the node, and the
 * ticks of a test share one context, so progress carries over between them.
 */
using KV.AI;
using static Kelvaron.Game.Tests.Combat.Ai.AiTestTrees;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>
/// Composites and decorators over scripted children: each case names the node, gives each child's script of
/// results and the node's expected results on consecutive ticks (S success, F failure, R running).
/// </summary>
public sealed class CompositeAndDecoratorTests
{
    /// <summary>
    /// Turns a kind name from a data row into a node with its children attached. An unknown name
    /// throws, so a misspelt row fails instead of testing another node. A composite takes the
    /// children in order, while a decorator takes just the first one.
    /// </summary>
    private static AiNode Build(string kind, ScriptedTask[] children)
    {
        // Ranges with equal ends pin the random draw, so Repeat3 counts exactly 3. The KV.AI
        // prefix keeps Parallel apart from the framework's class of the same name.
        AiNode node = kind switch
        {
            "Sequence" => new Sequence(),
            "Selector" => new Selector(),
            "Parallel" => new KV.AI.Parallel(),
            "ParallelNoReset" => new KV.AI.Parallel { resetChildWhenChildFinish = false },
            "ParallelAnyWins" => new KV.AI.Parallel { FailOnChildFailure = true, SucceedOnChildSuccess = true },
            "ParallelFailureFirst" => new KV.AI.Parallel { FailOnChildFailure = true, SucceedOnChildSuccess = true, FailureFirst = true },
            "AlwaysFail" => new AlwaysFail(),
            "AlwaysSucceed" => new AlwaysSucceed(),
            "Invert" => new Invert(),
            "RepeatForever" => new RepeatForever(),
            "UntilFailure" => new UntilFailure(),
            "UntilSuccess" => new UntilSuccess(),
            "Repeat3" => new Repeat { repeatCount = new RandomFloatRange(3, 3) },
            "Repeat2" => new Repeat { repeatCount = new RandomFloatRange(2, 2) },
            "Repeat2CountFailures" => new Repeat { repeatCount = new RandomFloatRange(2, 2), countIfChildFailure = true },
            "Repeat0" => new Repeat { repeatCount = new RandomFloatRange(0, 0) },
            "RepeatUntilSuccess1" => new RepeatUntilSuccess(),
            "RepeatUntilSuccess0" => new RepeatUntilSuccess { repeatCount = new RandomFloatRange(0, 0) },
            "Limiter" => new Limiter(),
            _ => throw new ArgumentException(kind),
        };
        switch (node)
        {
            case AiComposite composite:
                foreach (var child in children) composite.AddChild(child);
                break;
            // The length guard leaves a decorator without a child when the row gives no scripts.
            // Without it children[0] would throw on the empty array, and the childless rows could
            // not run.
            case AiDecorator decorator when children.Length > 0:
                decorator.child = children[0];
                break;
        }
        return node;
    }

    /// <summary>
    /// A one-letter script keeps giving that result, so Repeat3 over "S" reads R, R, S as the count
    /// reaches 3. Repeat2 over "F" ends at the first failure, whereas with countIfChildFailure the
    /// first failure counts as one of two (R) and the second ends the loop with F. ParallelNoReset
    /// over "S|RS" keeps the first child's success from tick 1 and ends on tick 2, when the second
    /// child succeeds.
    /// </summary>
    [Theory]
    // Sequence: resumes the running child; a failure ends it; no children succeed.
    [InlineData("Sequence", "S|RS", "RS")]
    [InlineData("Sequence", "S|F|S", "F")]
    [InlineData("Sequence", "", "S")]
    // Selector: the first child that does not fail decides; all failing fails; no children succeed.
    [InlineData("Selector", "F|RS", "RS")]
    [InlineData("Selector", "F|F", "F")]
    [InlineData("Selector", "", "S")]
    // Parallel: a finished child counts again on the tick it is reset.
    [InlineData("Parallel", "S|R", "RR")]
    [InlineData("Parallel", "S|S", "S")]
    [InlineData("Parallel", "F|F", "F")]
    [InlineData("ParallelNoReset", "S|RS", "RS")]
    [InlineData("ParallelAnyWins", "S|F", "S")]
    [InlineData("ParallelFailureFirst", "S|F", "F")]
    // Result decorators.
    [InlineData("AlwaysFail", "S", "F")]
    [InlineData("AlwaysFail", "R", "R")]
    [InlineData("AlwaysFail", "", "F")]
    [InlineData("AlwaysSucceed", "F", "S")]
    [InlineData("AlwaysSucceed", "", "S")]
    [InlineData("Invert", "S", "F")]
    [InlineData("Invert", "F", "S")]
    [InlineData("Invert", "R", "R")]
    [InlineData("Invert", "", "S")]
    // Loops.
    [InlineData("RepeatForever", "SF", "RRR")]
    [InlineData("RepeatForever", "", "R")]
    [InlineData("UntilFailure", "SSF", "RRF")]
    [InlineData("UntilFailure", "", "S")]
    [InlineData("UntilSuccess", "FFS", "RRS")]
    [InlineData("UntilSuccess", "", "S")]
    [InlineData("Repeat3", "S", "RRS")]
    [InlineData("Repeat2", "F", "F")]
    [InlineData("Repeat2CountFailures", "F", "RF")]
    [InlineData("Repeat0", "S", "S")]
    [InlineData("RepeatUntilSuccess1", "FFS", "RRS")]
    [InlineData("RepeatUntilSuccess0", "S", "F")]
    [InlineData("RepeatUntilSuccess1", "", "R")]
    // Limiter: one successful completion per tree instance, then failure; no child fails.
    [InlineData("Limiter", "S", "SFF")]
    [InlineData("Limiter", "F", "FF")]
    [InlineData("Limiter", "", "F")]
    public void Results_over_consecutive_ticks(string kind, string childScripts, string expected)
    {
        // Splitting an empty string yields one empty entry, not none, so the childless case needs
        // its own branch.
        var children = childScripts.Length == 0
            ? Array.Empty<ScriptedTask>()
            : childScripts.Split('|').Select(s => new ScriptedTask(Script(s))).ToArray();
        var node = Build(kind, children);
        var context = ContextFor(node);

        // The length of the expected string sets the number of ticks, so a longer string also
        // checks what the node does after it has finished, as in the Limiter's "SFF".
        Assert.Equal(Script(expected), Tick(node, expected.Length, context));
    }

    /// <summary>
    /// Tick 1 runs the first child (S) and the second (R), and tick 2 goes straight to the second
    /// (S). The counts are therefore 1 and 2; a sequence that started over would give the first
    /// child 2.
    /// </summary>
    [Fact]
    public void A_sequence_resumes_its_running_child_without_running_earlier_children_again()
    {
        var first = new ScriptedTask(Script("S"));
        var second = new ScriptedTask(Script("RS"));
        var sequence = new Sequence();
        sequence.AddChild(first);
        sequence.AddChild(second);

        Tick(sequence, 2, ContextFor(sequence));
        Assert.Equal(1, first.Executes);
        Assert.Equal(2, second.Executes);
    }

    /// <summary>
    /// Three ticks bring Repeat3 to its count. A child that merely resumed would be entered once,
    /// so three entries show that each run started afresh.
    /// </summary>
    [Fact]
    public void Repeat_resets_its_child_before_each_further_run()
    {
        var child = new ScriptedTask(Script("S"));
        var repeat = Build("Repeat3", [child]);
        Tick(repeat, 3, ContextFor(repeat));
        Assert.Equal(3, child.Enters);
    }

    [Fact]
    public void Aborting_a_sequence_exits_its_running_task_and_leaves_it_running()
    {
        var running = new ScriptedTask(Script("R"));
        var sequence = new Sequence();
        sequence.AddChild(running);
        var context = ContextFor(sequence);
        // One run brings the child to Running, which gives the abort a running task to exit.
        sequence.Run(context, 0.1f);

        sequence.Abort(context);

        Assert.Equal(1, running.Exits);
        Assert.Equal(AiNodeStatus.Running, running.Status);
    }

    /// <summary>
    /// Weights 0.2 and 0.3 split the roll into 0 to 0.2 for child 0 and 0.2 to 0.5 for child 1, so
    /// 0.1 picks the first and 0.4 the second. In the rows -1 means that no child is chosen.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, -1)] // the weights leave 0.5 to no child: the node succeeds
    public void Weighted_random_treats_weights_as_probabilities_left_over_choosing_nothing(float roll, int chosen)
    {
        // Both children are scripted to fail, so Failure shows that a child ran, and Success can
        // come only from choosing none.
        var children = new[] { new ScriptedTask(Script("F")) { Weight = 0.2f }, new ScriptedTask(Script("F")) { Weight = 0.3f } };
        var node = new WeightedRandom { Roll = () => roll };
        foreach (var child in children) node.AddChild(child);
        var context = ContextFor(node);

        var result = node.Run(context, 0.1f);

        Assert.Equal(chosen < 0 ? AiNodeStatus.Success : AiNodeStatus.Failure, result);
        Assert.Equal(chosen < 0 ? null : children[chosen], node.Chosen);
    }

    /// <summary>
    /// Blackboard values are kept by type, so the float lookup under "w" misses the integer and
    /// yields 0. A roll of 0 would pick a child of any positive weight, so choosing none shows that
    /// the roll must lie strictly below the weight.
    /// </summary>
    [Fact]
    public void Weighted_random_reads_a_weight_key_that_holds_no_float_as_zero()
    {
        var child = new ScriptedTask(Script("F")) { GetWeightFromnkey = true, KeyGetWeight = "w" };
        var node = new WeightedRandom { Roll = () => 0f };
        node.AddChild(child);
        var context = ContextFor(node);
        context.Blackboard.Set(5, "w"); // an integer, not a float

        Assert.Equal(AiNodeStatus.Success, node.Run(context, 0.1f));
        Assert.Null(node.Chosen);
    }

    [Fact]
    public void Random_whose_children_are_all_disabled_succeeds()
    {
        var node = new KV.AI.Random();
        // The child would fail if it ran, so Success shows that it was passed over.
        node.AddChild(new ScriptedTask(Script("F")) { Enable = false });
        Assert.Equal(AiNodeStatus.Success, Tick(node, 1, ContextFor(node))[0]);
    }

    [Fact]
    public void Repeat_reads_its_count_from_the_blackboard_when_asked()
    {
        var child = new ScriptedTask(Script("S"));
        var repeat = new Repeat { getValueFromBlackboard = true, keyToGetValueFromBlackboard = "times", child = child };
        var context = ContextFor(repeat);
        // The count is stored as an integer, the type under which Repeat has to look it up. With 2
        // the first success leaves one run to go (R) and the second ends the loop (S).
        context.Blackboard.Set(2, "times");

        Assert.Equal(Script("RS"), Tick(repeat, 2, context));
    }
}
