/*
 * Checks services that write cooldowns, states, phases and action points, and the conditions that
 * read such values back. Cooldowns and states are kept on the blackboard as floats holding the
 * time at which they end, and are compared with the context's clock. At builds a context at a
 * chosen time and Test walks one condition through its hooks. Service tests attach the service to
 * a scripted task, then bind, start and run it in that order before reading the result.
 */
using KV.AI;
using static Kelvaron.Game.Tests.Combat.Ai.AiTestTrees;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The timed-state, cooldown, value services and the blackboard conditions that read them.</summary>
public sealed class ServiceAndConditionTests
{
    /// <summary>A context whose clock reads <paramref name="now"/>.</summary>
    private static AiContext At(float now)
    {
        // The tree has no child, so a single update of length now moves the clock without running
        // any node.
        var context = ContextFor(null);
        if (now > 0f) context.Update(now);
        return context;
    }

    /// <summary>
    /// Calls the hooks by hand in the order a tree would: bind, start, enter, execute. The step is
    /// 0, so only the context's clock and the stored values decide the result.
    /// </summary>
    private static AiNodeStatus Test(AiCondition condition, AiContext context)
    {
        condition.Bind(context.Tree);
        condition.OnStart(context);
        condition.OnEnter(context);
        return condition.Execute(context, 0f);
    }

    [Theory]
    [InlineData(10f, 10f, true, true)] // the end time equals now: both pass
    [InlineData(12f, 10f, true, false)]
    [InlineData(8f, 10f, false, true)]
    [InlineData(0f, 0f, false, true)] // a state whose value is 0 is never active
    public void In_state_and_not_in_state(float end, float now, bool inState, bool notInState)
    {
        // The state's name is the blackboard key and the value is its end time. In the last row
        // the end equals now, as in the first, but 0 counts as no state, so only the second
        // condition passes.
        var context = At(now);
        context.Blackboard.Set(end, "rage");
        Assert.Equal(inState, Test(new InStateCondition { stateName = "rage" }, context) == AiNodeStatus.Success);
        Assert.Equal(notInState, Test(new NotInStateCondition { stateName = "rage" }, context) == AiNodeStatus.Success);
    }

    [Theory]
    [InlineData(0f, true)] // unset
    [InlineData(12f, true)] // ahead
    [InlineData(8f, false)] // passed
    public void Not_finished_cooldown(float stored, bool passes)
    {
        var context = At(10f);
        // A stored 0 counts as never set and passes, though it lies before 10 just as the failing
        // 8 does.
        context.Blackboard.Set(stored, "cd");
        Assert.Equal(passes, Test(new NotFinishCooldownCondition { key = "cd" }, context) == AiNodeStatus.Success);
    }

    [Theory]
    [InlineData(12.5f, false)] // 2 s early (cdToPass wins over the 1 s bypass) is 10.5: not yet at 10
    [InlineData(12f, true)]
    public void A_cooldown_ends_early_by_the_largest_amount_that_applies(float end, bool passes)
    {
        var context = At(10f);
        context.Blackboard.Set(end, "cd");
        // Rage lasts until 20 and is active at 10, so its bypass of 1 applies beside cdToPass of
        // 2. The larger one counts, not their sum: 12.5 - 2 = 10.5 is still ahead, whereas 12.5 -
        // 3 = 9.5 would have passed. An end of 12 gives exactly 10, which passes.
        context.Blackboard.Set(20f, "rage");
        var condition = new CooldownCondition { key = "cd", cdToPass = 2f };
        condition.bypassCooldownInStates.Add(new BypassCooldownInState { stateName = "rage", bypass = 1f });
        Assert.Equal(passes, Test(condition, context) == AiNodeStatus.Success);
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1.0f, true)]
    public void Enough_action_points_needs_one_whole_point(float points, bool passes)
    {
        var context = At(0f);
        // Setting the maximum also fills the points, so this value is what the condition sees.
        context.SetActionPointsMax(points);
        Assert.Equal(passes, Test(new EnoughAPCondition(), context) == AiNodeStatus.Success);
    }

    [Fact]
    public void A_held_rate_roll_gives_the_same_answer_within_its_hold()
    {
        var context = At(1f);
        // At a rate of 0.5, 0.2 passes and 0.9 fails. The success at time 1 is held until 2, so it
        // stands at 1.5 and is gone at 2.1. With 0.9 queued twice, the next fresh roll fails
        // whether or not a held check draws one.
        var rolls = new Queue<float>([0.2f, 0.9f, 0.9f]);
        var condition = new RateCondition { rate = 0.5f, enableHoldDuration = true, keyHoldValue = "hold", holdDuration = 1f, Roll = () => rolls.Dequeue() };
        Assert.Equal(AiNodeStatus.Success, Test(condition, context));
        context.Update(0.5f);
        Assert.Equal(AiNodeStatus.Success, condition.Execute(context, 0f));
        context.Update(0.6f); // past the hold: the next roll applies
        Assert.Equal(AiNodeStatus.Failure, condition.Execute(context, 0f));
    }

    [Fact]
    public void A_duration_condition_waits_the_same_drawn_time_on_every_entry()
    {
        // Time is summed from the steps given to Execute: 0.2 is short of 0.3 and 0.4 is past it.
        // Entering again starts the sum at 0, so 0.2 fails once more.
        var condition = new DurationCondition { durationValue = new RandomFloatRange(0.3f, 0.3f) };
        var context = At(0f);
        condition.OnEnter(context);
        Assert.Equal(AiNodeStatus.Failure, condition.Execute(context, 0.2f));
        Assert.Equal(AiNodeStatus.Success, condition.Execute(context, 0.2f));
        condition.OnEnter(context);
        Assert.Equal(AiNodeStatus.Failure, condition.Execute(context, 0.2f));
    }

    /// <summary>
    /// The clock reads 5 and the cooldown is 3. Reset writes 5 + 3 = 8, and Decrease takes 3 off
    /// the stored 8 and leaves 5.
    /// </summary>
    [Theory]
    [InlineData(SetCooldownType.Reset, 0f, 8f)]
    [InlineData(SetCooldownType.Decrease, 8f, 5f)]
    [InlineData(SetCooldownType.IncreaseIfSmallerThan, 20f, 12f)]
    public void Cooldown_service_writes_by_its_type(SetCooldownType type, float stored, float expected)
    {
        var context = At(5f);
        context.Blackboard.Set(stored, "cd");
        var service = new SetCooldownService { key = "cd", cooldown = new RandomFloatRange(3f, 3f), setCooldownType = type };
        // The task finishes in one run, so the enter, after-execute and exit hooks have all passed
        // before the value is read.
        var task = new ScriptedTask(Script("S"));
        task.AddService(service);
        task.Bind(context.Tree);
        task.Start(context);

        task.Run(context, 0f);

        Assert.Equal(expected, context.Blackboard.Get<float>("cd"));
    }

    [Fact]
    public void Cooldown_service_on_the_empty_key_never_writes_and_set_on_start_writes_only_at_start()
    {
        var context = At(5f);
        // The literal word "empty" is a key that the service treats as no key, so nothing is
        // stored under it.
        var empty = new SetCooldownService { key = "empty", cooldown = new RandomFloatRange(3f, 3f), _phase = ServicePhase.OnEnter };
        var onStart = new SetCooldownService { key = "cd", cooldown = new RandomFloatRange(3f, 3f), setCdOnStart = true, _phase = ServicePhase.OnEnter };
        var task = new ScriptedTask(Script("S"));
        task.AddService(empty);
        task.AddService(onStart);
        task.Bind(context.Tree);
        task.Start(context);
        Assert.Equal(8f, context.Blackboard.Get<float>("cd"));

        // Moves the clock to 6 so that a second write could be told apart: it would store 9, not
        // the 8 written at start.
        context.Update(1f);
        task.Run(context, 0f);

        Assert.Equal(8f, context.Blackboard.Get<float>("cd"));
        Assert.False(context.Blackboard.Has<float>("empty"));
    }

    [Theory]
    [InlineData(true, false)] // checkHasExecute: the node never ran, nothing is written
    [InlineData(false, true)]
    public void A_state_set_on_exit_needs_an_update_unless_told_otherwise(bool checkHasExecute, bool written)
    {
        var context = At(10f);
        var service = new SetStateService { stateName = "rage", stateDuration = 2f, checkHasExecute = checkHasExecute };
        var task = new ScriptedTask(Script("S"));
        // The failing condition skips Execute but not the exit hook, where the service writes 10 +
        // 2 = 12 unless checkHasExecute holds it back.
        task.AddCondition(new ScriptedCondition(false));
        task.AddService(service);
        task.Bind(context.Tree);
        task.Start(context);

        task.Run(context, 0f);

        Assert.Equal(written ? 12f : 0f, context.Blackboard.Get<float>("rage"));
    }

    [Fact]
    public void Phase_service_after_execute_writes_on_the_first_update_and_the_ap_services_fill_and_spend()
    {
        var context = At(0f);
        var task = new ScriptedTask(Script("S"));
        task.AddService(new SetPhaseService { _phase = ServicePhase.AfterExcute, phase = AiPhase.Phase3 });
        // The result of 2 depends on filling before spending: 4 - 2. The other way round, spending
        // from 0 would leave 0 and the fill would then give 4.
        task.AddService(new SetAPMaxService { apMax = 4f });
        task.AddService(new ConsumeAPService { value = new RandomIntRange(2, 2) });
        task.Bind(context.Tree);
        task.Start(context);

        task.Run(context, 0f);

        Assert.Equal(AiPhase.Phase3, context.Blackboard.Get<AiPhase>(AiBlackboardKeys.Phase));
        Assert.Equal(2f, context.ActionPoints);
    }

    /// <summary>
    /// The rate is 2 / 4 = 0.5 a second, so four steps of 1 s reach 2 and the fifth must add
    /// nothing; without the stop the value would be 2.5.
    /// </summary>
    [Fact]
    public void Recovery_sp_refills_at_its_rate_and_stops_at_the_first_value_at_or_above_the_amount()
    {
        var context = At(0f);
        var service = new RecoverySPService { spKey = "sp", spRecovery = 2f, spRecoveryDuration = 4f };
        var task = new ScriptedTask(Script("R"));
        task.AddService(service);
        task.Bind(context.Tree);
        task.Start(context);
        // Written after Start, so the refill begins at 0 whatever the service did there.
        context.Blackboard.Set(0f, "sp");

        for (var i = 0; i < 5; i++) task.Run(context, 1f);

        Assert.Equal(2f, context.Blackboard.Get<float>("sp"));
    }
}
