/*
 * Pins down the life cycle that nodes share: entry, conditions, execution, exit, abort, reset and
 * the context's tick. Scripted tasks, conditions and a counting service record which hooks ran,
 * and the tests compare those counts with the returned statuses. Tests of single nodes go through
 * Tick, while those about resetting, time and exceptions call the root or context.Update
 * themselves. The last tests cover two stores that the context offers to nodes, action points and
 * the blackboard.
 */
using KV.AI;
using static Kelvaron.Game.Tests.Combat.Ai.AiTestTrees;

namespace Kelvaron.Game.Tests.Combat.Ai;

public sealed class NodeFrameworkTests
{
    /// <summary>
    /// The script takes three ticks, so Execute and the service's after-execute hook run three
    /// times, while enter and exit run once around them.
    /// </summary>
    [Fact]
    public void A_finished_entry_runs_enter_execute_exit_once_each_and_a_running_one_keeps_its_entry()
    {
        var task = new ScriptedTask(Script("RRS"));
        var service = new CountingService();
        task.AddService(service);

        Assert.Equal(Script("RRS"), Tick(task, 3));
        Assert.Equal(["enter", "execute", "execute", "execute", "exit"], task.Log);
        Assert.Equal((1, 3, 1), (service.Enters, service.Afters, service.Exits));

        // The next tick is a fresh entry.
        Tick(task, 1);
        Assert.Equal(2, task.Enters);
    }

    /// <summary>
    /// The second condition answers false, so the third is never tested, yet its exit hook still
    /// runs. The service sees enter and exit but no after-execute, because Execute was skipped. A
    /// hook that undoes work on exit must therefore cope with an entry that never executed.
    /// </summary>
    [Fact]
    public void A_failing_condition_stops_at_itself_skips_execute_and_runs_every_exit_hook()
    {
        var task = new ScriptedTask(Script("S"));
        var first = new ScriptedCondition(true);
        var second = new ScriptedCondition(false);
        var third = new ScriptedCondition(true);
        var service = new CountingService();
        task.AddCondition(first);
        task.AddCondition(second);
        task.AddCondition(third);
        task.AddService(service);

        Assert.Equal(AiNodeStatus.Failure, Tick(task, 1)[0]);
        Assert.Equal(AiNodeStatus.Failure, task.Status);
        Assert.Equal(0, task.Executes);
        Assert.Equal((1, 1, 0), (first.Tests, second.Tests, third.Tests));
        Assert.Equal(1, task.Exits);
        Assert.Equal((1, 1, 1), (first.Exits, second.Exits, third.Exits));
        Assert.Equal((1, 0, 1), (service.Enters, service.Afters, service.Exits));
    }

    [Fact]
    public void A_guard_that_stops_holding_fails_a_running_node_and_aborts_its_running_tasks_which_stay_running()
    {
        var inner = new ScriptedTask(Script("R"));
        var sequence = new Sequence();
        sequence.AddChild(inner);
        // The guard is asked again on each tick, not only on entry: it holds for two ticks and
        // fails the sequence on the third, while the inner task is still running.
        sequence.AddCondition(new ScriptedCondition(true, true, false));

        Assert.Equal(Script("RRF"), Tick(sequence, 3));
        Assert.Equal(1, inner.Enters);
        // Once from the sequence's own exit (it exits its running children), once from the abort.
        Assert.Equal(2, inner.Exits);
        Assert.Equal(AiNodeStatus.Running, inner.Status);
    }

    [Theory]
    [InlineData(true, AiNodeStatus.Success)]
    [InlineData(false, AiNodeStatus.Failure)]
    public void A_disabled_condition_lets_a_sequence_go_on_and_a_disabled_task_fails_it(bool disabledIsCondition, AiNodeStatus expected)
    {
        // Each script would give the opposite outcome if the node ran: the condition would fail
        // the sequence and the task would let it go on. The expected result can therefore come
        // only from the node being disabled.
        AiNode disabled = disabledIsCondition ? new ScriptedCondition(false) : new ScriptedTask(Script("S"));
        disabled.Enable = false;
        var after = new ScriptedTask(Script("S"));
        var sequence = new Sequence();
        sequence.AddChild(disabled);
        sequence.AddChild(after);

        Assert.Equal(expected, Tick(sequence, 1)[0]);
        Assert.Equal(AiNodeStatus.None, disabled.Status);
        Assert.Equal(disabledIsCondition ? 1 : 0, after.Executes);
    }

    [Fact]
    public void A_root_without_a_child_succeeds_every_tick()
    {
        // Passing null leaves the root without a child.
        var context = ContextFor(null);
        Assert.Equal(Script("SSS"), Tick(context.Tree.Root, 3, context));
    }

    [Fact]
    public void Reset_sets_every_node_to_none_and_keeps_conditions_last_results()
    {
        var condition = new ScriptedCondition(true);
        var task = new ScriptedTask(Script("S"));
        var sequence = new Sequence();
        sequence.AddChild(condition);
        sequence.AddChild(task);
        var context = ContextFor(sequence);
        // One run gives the nodes a status other than None, so the reset has something to clear.
        context.Tree.Root.Run(context, 0.1f);

        context.Tree.Root.ResetStatus();

        Assert.All(new AiNode[] { context.Tree.Root, sequence, condition, task }, n => Assert.Equal(AiNodeStatus.None, n.Status));
        Assert.Equal(AiNodeStatus.Success, condition.LastStatus);
    }

    /// <summary>
    /// Entries stay at 1 after the tick that finishes, so the reset alone enters nothing; the next
    /// update does. The clock is not part of the reset and reaches 3 * 0.5 = 1.5.
    /// </summary>
    [Fact]
    public void The_context_resets_the_tree_after_a_finished_tick_but_not_after_a_running_one()
    {
        var task = new ScriptedTask(Script("RS"));
        var context = ContextFor(task);

        context.Update(0.5f);
        context.Update(0.5f); // resumes: no new entry
        Assert.Equal(1, task.Enters);
        context.Update(0.5f); // the root finished: reset, fresh entry
        Assert.Equal(2, task.Enters);
        Assert.Equal(1.5f, context.Elapsed);
    }

    [Fact]
    public void An_exception_in_a_tick_is_logged_and_the_next_tick_runs()
    {
        var thrower = new ThrowingTask();
        var context = ContextFor(thrower);
        // The capture must be open before the first update, which is where the message is written.
        // An exception that escaped Update would end the test there, so a second call shows that
        // it was caught.
        using var log = Kelvaron.Engine.Log.Capture();

        context.Update(0.1f);
        context.Update(0.1f);

        Assert.Equal(2, thrower.Calls);
        Assert.Contains(log.Entries, e => e.Message.Contains("tick broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4f, 10f, 0f, 10f)] // set max with AP 4: 4 + 10 capped
    [InlineData(0f, 10f, 0f, 10f)]
    [InlineData(0f, 10f, 15f, 0f)] // consuming more than there is leaves 0
    public void Action_points_fill_to_the_maximum_and_never_drop_below_zero(float add, float max, float consume, float expected)
    {
        // Setting a maximum also adds that amount and caps the total, so 100 followed by spending
        // 100 gives a known start of 0. In the first row 4 is added, and the new maximum makes 14,
        // capped to 10. In the last row 10 - 15 stops at 0.
        var context = ContextFor(null);
        context.SetActionPointsMax(100f);
        context.ConsumeActionPoints(100f);
        context.AddActionPoints(add);
        context.SetActionPointsMax(max);
        context.ConsumeActionPoints(consume);
        Assert.Equal(expected, context.ActionPoints);
    }

    /// <summary>
    /// The same key can hold a value for each type, so the integer 3 is invisible to a float read,
    /// which gives 0. A missing key gives a default rather than an exception: Phase1 for the phase,
    /// null for a string.
    /// </summary>
    [Fact]
    public void Blackboard_types_live_apart()
    {
        var board = new AiBlackboard();
        board.Set(3, "key");
        Assert.Equal(0f, board.Get<float>("key"));
        Assert.Equal(3, board.Get<int>("key"));
        Assert.Equal(AiPhase.Phase1, board.Get<AiPhase>("missing"));
        Assert.Null(board.Get<string>("missing"));
    }

    private sealed class ThrowingTask : AiTask
    {
        public int Calls { get; private set; }

        public override AiNodeStatus Execute(AiContext context, float dt)
        {
            // Counted before the throw, so broken ticks count as well.
            Calls++;
            throw new InvalidOperationException("tick broke");
        }
    }
}
