/*
 * Runs skills on a character frame by frame and checks when their events fire, when they end and
 * what a cast costs. Most tests build a small timeline config, start it through Cast, move time on
 * with Run and then read the skill from the factory's Last, whose Fired list holds the tag and
 * time of each event. Timelines count 30 frames to the second, while the tests step at 60. Other
 * tests drive casting requirements, cooldowns and finish requests directly, and the closing class
 * checks that steady frames allocate no memory and log no repeats.
 */
using Kelvaron.Engine;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillRuntimeTests
{
    /// <summary>
    /// Half a timeline frame. An event fires in the first step that reaches its time, so the range
    /// checks below allow it to be up to one step late.
    /// </summary>
    private const float Step = 1f / 60f;
    private static readonly SkillId Combo = new("1_NormalAttack1_1");

    /// <summary>Phase 0: a hit at frame 0, a hit at frame 15; phase 1 (after a switch): one at frame 6 of the phase. Lifetime 1 s.</summary>
    private static SkillFrameConfig TwoPhaseConfig(float lifetime = 1f) => new()
    {
        lifetimeInSeconds = lifetime,
        channelingExitFrame = 12,
        stateExitFrame = 24,
        eventCollection =
        [
            new EventCollection { events = [Frames.At(0, new CastProjectileAction(), "start"), Frames.At(15, new CastProjectileAction(), "hit"),
                Frames.At(18, new SwitchPhaseAction(), "switch")] },
            new EventCollection { events = [Frames.At(6, new CastProjectileAction(), "second", relative: true)] },
        ],
    };

    /// <summary>
    /// Casts a config under the Combo id and returns the factory too, because its Last is the way
    /// to the skill that was created. The requirement has to be set before the cast, which throws
    /// without one.
    /// </summary>
    private static (StandingCharacter Character, FrameConfigSkillFactory Factory) Cast(SkillFrameConfig config, float attackSpeed = 1f)
    {
        config.SerializeEventCollection(); // through the stored text, as shipped configurations come
        var factory = new FrameConfigSkillFactory { AttackSpeed = attackSpeed };
        factory.Add(Combo, config);
        var character = new StandingCharacter(factory);
        character.SetCastingRequirement(Combo, CastingRequirement.None());
        character.Cast(Combo, SkillCastingSource.UserInput());
        return (character, factory);
    }

    /// <summary>
    /// Plays whole frames, Update before LateUpdate. The small margin keeps the rounding error
    /// summed up in t from adding a step: 0.2 s gives 12 steps, not 13.
    /// </summary>
    private static void Run(SkillCharacter character, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Step)
        {
            character.Update(Step);
            character.LateUpdate(Step);
        }
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0.5f)] // a broken attack speed counts as normal speed instead of dividing by zero
    [InlineData(-3f, 0.5f)]
    public void Events_fire_at_their_frame_over_30_divided_by_the_attack_speed(float attackSpeed, float expected)
    {
        var (character, factory) = Cast(TwoPhaseConfig(lifetime: 3f), attackSpeed);
        var skill = factory.Last!;
        Assert.Equal([("start", 0f)], skill.Fired); // frame 0 fires at the cast itself

        Run(character, 1.2f);

        var hit = Assert.Single(skill.Fired, f => f.Tag == "hit");
        // Frame 15 is 0.5 s at normal speed, 0.25 s at double speed and 1 s at half speed.
        Assert.InRange(hit.At, expected - 1e-4f, expected + Step + 1e-4f);
    }

    [Fact]
    public void A_switched_phase_counts_its_relative_events_from_the_switch()
    {
        var (character, factory) = Cast(TwoPhaseConfig());
        var skill = factory.Last!;
        // Frame 6 would be 0.2 s if it counted from the cast, so silence after 0.4 s shows that
        // the event waits for its phase.
        Run(character, 0.4f);
        Assert.DoesNotContain(skill.Fired, f => f.Tag == "second");

        // The switch event (frame 18 = 0.6 s) has no logic of its own here; switching by hand starts phase 1.
        Run(character, 0.2f);
        skill.SwitchToNextPhase();
        var switchedAt = skill.GetElapsed();
        Run(character, 0.3f);

        var second = Assert.Single(skill.Fired, f => f.Tag == "second");
        // Six frames after the switch are 0.2 s on the skill's clock, whatever the time of the
        // switch itself.
        Assert.InRange(second.At - switchedAt, 0.2f - 1e-4f, 0.2f + Step + 1e-4f);
        // Phase numbers count from one, so the second phase in the list is number 2.
        Assert.Equal(2, skill.GetPhaseNumber());
        skill.SwitchToNextPhase(); // no phase left: nothing changes
        Assert.Equal(2, skill.GetPhaseNumber());
    }

    [Fact]
    public void A_skill_finishes_after_its_lifetime_and_leaves_the_character()
    {
        // The run looks at two moments: at 0.45 s channelling has ended (frame 12 is 0.4 s) but
        // the skill is still ongoing, and at 0.7 s the lifetime of 0.6 s is over.
        var (character, factory) = Cast(TwoPhaseConfig(lifetime: 0.6f));
        var skill = factory.Last!;
        Assert.True(character.IsChanneling());

        Run(character, 0.45f);
        Assert.False(character.IsChanneling()); // channelling ended at frame 12
        Assert.Equal([Combo], character.GetOngoingSkillIds());

        Run(character, 0.25f);
        Assert.Empty(character.GetOngoingSkillIds());
        Assert.Equal(1, skill.Finished);
        Assert.All(skill.Projectiles, p => Assert.True(p.IsDestroyed)); // released when the skill ended
    }

    [Fact]
    public void An_interrupted_skill_stops_its_clock_fires_nothing_more_and_is_dropped()
    {
        var (character, factory) = Cast(TwoPhaseConfig());
        var skill = factory.Last!;
        // Only the event at frame 0 has fired by 0.2 s, so exactly one projectile exists for the
        // interruption to delete.
        Run(character, 0.2f);

        character.InterruptAllSkills();

        Assert.False(character.IsChanneling());
        Assert.Empty(character.GetOngoingSkillIds());
        Assert.True(skill.IsFinish() && skill.IsChannelingFinish() && skill.IsStateBindingFinish());
        Assert.Equal(1, skill.Projectiles.Single().Deleted);
        var elapsed = skill.GetElapsed();
        // A full second would carry a running clock past frame 15, so both the unchanged time and
        // the missing hit show that the skill has stopped.
        skill.Update(1f);
        Assert.Equal(elapsed, skill.GetElapsed());
        Assert.DoesNotContain(skill.Fired, f => f.Tag == "hit");
    }

    /// <summary>Fails to build every action's logic, as a missing argument deep inside would.</summary>
    private sealed class FailingElements : SkillLoopableElementFactory
    {
        public override ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e, SkillCastingSource source, object? args) =>
            throw new ArgumentNullException("parent", "parent is null");
    }

    [Fact]
    public void An_event_that_fails_is_logged_once_on_one_line_that_says_what_failed_and_the_skill_goes_on()
    {
        var config = new SkillFrameConfig
        {
            lifetimeInSeconds = 1f,
            eventCollection = [new EventCollection { events = [Frames.At(0, new SoundAction(), "fails"), Frames.At(6, new CastProjectileAction(), "after")] }],
        };
        using var log = Log.Capture();

        var (character, factory) = Frames.Cast(Combo, config, new FailingElements());
        Run(character, 0.5f);

        // The run goes well past frame 0, so a single error also shows that the failed event is
        // not tried again in later steps.
        var line = Assert.Single(log.Errors);
        Assert.Equal("Error trigger event of skill id 1_NormalAttack1_1, caused by ArgumentNullException: parent is null (Parameter 'parent')", line.Message);
        // The logged line joins the wrapper's message with the type and message of its cause; the
        // exception itself keeps the two apart, with the cause as InnerException.
        Assert.Equal("Error trigger event of skill id 1_NormalAttack1_1", line.Exception!.Message);
        Assert.IsType<ArgumentNullException>(line.Exception.InnerException);
        // Frame 6 is 0.2 s; rounding to one decimal hides the step of lateness.
        Assert.Equal([("after", 0.2f)], factory.Last!.Fired.Select(f => (f.Tag, MathF.Round(f.At, 1))));
    }

    [Fact]
    public void A_cast_needs_a_requirement_that_allows_it()
    {
        var factory = new FrameConfigSkillFactory();
        var config = TwoPhaseConfig();
        config.SerializeEventCollection();
        factory.Add(Combo, config);
        var character = new StandingCharacter(factory);

        // The two refusals have different exception types: a skill without a requirement is an
        // InvalidOperationException, while a requirement that says no gives a
        // SkillNotCastableException carrying the reason of the resource.
        var missing = Assert.Throws<InvalidOperationException>(() => character.Cast(Combo, SkillCastingSource.UserInput()));
        Assert.Equal("No skill casting requirement found for skill of id '1_NormalAttack1_1'", missing.Message);

        character.SetCastingRequirement(Combo, new CastingRequirement([new EmptyPool()], []));
        var refused = Assert.Throws<SkillNotCastableException>(() => character.Cast(Combo, SkillCastingSource.UserInput()));
        Assert.Equal("Skill of id '1_NormalAttack1_1' is not castable, reason: Not enough aether", refused.Message);
        Assert.Empty(character.GetOngoingSkillIds());
    }

    [Theory]
    [InlineData(100, 20)] // at most twenty takings
    [InlineData(3, 3)] // until the skill is no longer castable
    [InlineData(0, 0)]
    public void Draining_a_skill_takes_while_it_stays_castable_at_most_twenty_times(int held, int taken)
    {
        // The factory holds no config for Combo: draining works on the requirement alone and needs
        // no cast.
        var character = new StandingCharacter(new FrameConfigSkillFactory());
        var pool = new CountingPool(held);
        character.SetCastingRequirement(Combo, new CastingRequirement([pool], []));
        var heard = 0;
        character.ResourcesConsumed += (_, _) => heard++;

        character.DrainResources(Combo, [SkillResourceType.Aether]);

        // A pool of 100 is cut off at 20 takings. A pool of 3 stops being available after the
        // third, and an empty one is never touched.
        Assert.Equal(taken, pool.Taken);
        Assert.Equal(0, heard); // a drain raises nothing
    }

    [Fact]
    public void A_character_advances_the_cooldowns_its_requirements_hold_now_after_they_are_replaced()
    {
        var character = new StandingCharacter(new FrameConfigSkillFactory());
        var first = new CooldownResource(1f);
        var requirement = new CastingRequirement([first], []);
        character.SetCastingRequirement(Combo, requirement);
        // The cooldown starts with Consume, so half a second of frames leaves 0.5 of its 1 s.
        first.Consume();
        Run(character, 0.5f);
        Assert.Equal(0.5f, first.Remaining, 3);

        // The same requirement given new resources: the frame advances the new cooldown, no longer the old one.
        var second = new CooldownResource(1f);
        second.Consume();
        requirement.SetResources([second]);
        Run(character, 0.25f);
        // The replaced cooldown stays at 0.5 because nothing updates it any more, while the new
        // one goes from 1 to 0.75. A character that remembered the resources from
        // SetCastingRequirement would fail here.
        Assert.Equal(0.5f, first.Remaining, 3);
        Assert.Equal(0.75f, second.Remaining, 3);

        // A new requirement set for the skill replaces the old one in the frame.
        var third = new CooldownResource(1f);
        third.Consume();
        character.SetCastingRequirement(Combo, new CastingRequirement([third], []));
        Run(character, 0.25f);
        Assert.Equal(0.75f, second.Remaining, 3);
        Assert.Equal(0.75f, third.Remaining, 3);
    }

    [Fact]
    public void Advancing_a_cooldown_shortens_a_running_cooldown_and_a_running_recharge()
    {
        var cooldown = new CooldownResource(10f);
        cooldown.Consume();
        // Advancing by 4 leaves 6 of the 10 s. After 5.9 s there is still 0.1 s to go, and the
        // next 0.2 s finishes it.
        cooldown.AdvanceCooldown(4f);
        cooldown.Update(5.9f);
        Assert.False(cooldown.IsAvailable());
        cooldown.Update(0.2f);
        Assert.True(cooldown.IsAvailable());

        // A recharge runs from the step after the charge was spent.
        var recharging = new RechargingChargeResource(10f, 1);
        recharging.Consume();
        // This update starts the recharge; without it the advance below would have nothing to
        // shorten, as the idle case shows.
        recharging.Update(Step);
        Assert.False(recharging.IsAvailable());
        recharging.AdvanceCooldown(999f);
        recharging.Update(Step);
        Assert.True(recharging.IsAvailable());

        // With no recharge running there is nothing to advance: the spent charge still waits its full recharge.
        var idle = new RechargingChargeResource(10f, 1);
        idle.Consume();
        // No update has run since Consume, so the 999 s are lost rather than saved up for the
        // recharge that starts in the next step.
        idle.AdvanceCooldown(999f);
        idle.Update(Step);
        Assert.False(idle.IsAvailable());
    }

    [Fact]
    public void A_second_finish_request_for_one_skill_fails_once()
    {
        var (character, _) = Cast(TwoPhaseConfig());
        character.RequestFinishSkill(Combo);
        character.RequestFinishSkill(Combo);

        // Requests are carried out in the next Update. The first one finishes the skill, and the
        // second then finds it gone and throws, which is why the list of ongoing skills is empty
        // even though the update failed.
        var error = Assert.Throws<InvalidOperationException>(() => character.Update(Step));
        Assert.Equal("Skill id 1_NormalAttack1_1 is not ongoing", error.Message);
        Assert.Empty(character.GetOngoingSkillIds());
        character.Update(Step); // the failed request does not come back
    }

    /// <summary>One phase of the given timeline events.</summary>
    private static SkillFrameConfig OnePhase(float lifetime, params BaseEvent[] events) =>
        new() { lifetimeInSeconds = lifetime, eventCollection = [new EventCollection { events = [.. events] }] };

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0.75f)]
    public void An_event_delay_is_added_after_the_attack_speed_divides_its_time(float delay, float expected)
    {
        var (character, factory) = Cast(OnePhase(3f, Frames.At(30, new CastProjectileAction(), "late")), attackSpeed: 2f);
        var skill = factory.Last!;
        // The delay is set after the cast, which still works because the event has not fired yet.
        skill.SetEventDelay(skill.EventPhases[0][0], delay);

        Run(character, 1f);

        var fired = Assert.Single(skill.Fired);
        // Frame 30 is 1 s, or 0.5 s at double speed; a delay of 0.25 s then gives 0.75 s. Dividing
        // the delay as well would give 0.625 s, outside the range.
        Assert.InRange(fired.At, expected - 1e-4f, expected + Step + 1e-4f);
    }

    [Fact]
    public void An_event_raised_twice_in_its_phase_fires_twice_and_another_id_fires_nothing()
    {
        var skill = Frames.Listening((7, "ping"));
        // Events with an id wait to be raised instead of for a time, and firing does not use them
        // up within their phase.
        skill.TriggerEventFrames(7, null);
        skill.TriggerEventFrames(8, null);
        skill.TriggerEventFrames(7, null);
        Assert.Equal(["ping", "ping"], skill.Fired.Select(f => f.Tag));
    }

    [Fact]
    public void Fast_forwarding_drops_the_reached_timeline_events_unfired_and_never_moves_the_clocks_back()
    {
        var (character, factory) = Cast(OnePhase(5f, Frames.At(30, new CastProjectileAction(), "passed"), Frames.At(60, new CastProjectileAction(), "ahead")));
        var skill = factory.Last!;
        // At 0.2 s neither of the two events, due at 1 s and 2 s, has been reached.
        Run(character, 0.2f);

        // Backwards: the clock stays, yet an event already reached (added late, at 0.1 s) is dropped without firing.
        skill.AddEventToCurrentPhase(Frames.At(3, new CastProjectileAction(), "reached"));
        var before = skill.GetElapsed();
        // The target of 0.05 s lies before the added event at 0.1 s, so what counts as reached is
        // measured by the clock, which stands at 0.2 s.
        skill.FastForwardTo(0.05f);
        Assert.Equal(before, skill.GetElapsed());

        // Forwards: the clock jumps, the event it passes is dropped, the one beyond still fires at its time.
        skill.FastForwardTo(1.5f);
        Assert.Equal(1.5f, skill.GetElapsed());
        // Runs from 1.5 s to 2.1 s, just past the remaining event at 2 s.
        Run(character, 0.6f);

        var fired = Assert.Single(skill.Fired);
        Assert.Equal("ahead", fired.Tag);
        Assert.InRange(fired.At, 2f - 1e-4f, 2f + Step + 1e-4f);
    }

    [Fact]
    public void Events_due_in_one_step_fire_last_one_first()
    {
        var config = new SkillFrameConfig
        {
            lifetimeInSeconds = 1f,
            eventCollection = [new EventCollection { events = [Frames.At(3, new CastProjectileAction(), "a"), Frames.At(3, new CastProjectileAction(), "b")] }],
        };
        var (character, factory) = Cast(config);
        Run(character, 0.2f);
        // The list order a, b comes out as b, a. Events that share a frame and depend on each
        // other have to be listed with this in mind.
        Assert.Equal(["b", "a"], factory.Last!.Fired.Select(f => f.Tag));
    }

    [Fact]
    public void Events_are_added_phase_by_phase_and_an_index_past_the_end_adds_one_empty_phase()
    {
        var config = new SkillFrameConfig { lifetimeInSeconds = 5f, eventCollection = [] };
        var (character, factory) = Cast(config);
        var skill = factory.Last!;
        Assert.Equal("Event frame is null", Assert.Throws<ArgumentNullException>(() => skill.AddEventFrame(0, null)).Message);

        // Create builds the skill without starting it, so events can still be added from the first
        // phase on; OnCast then starts it and fires frame 0.
        var fresh = (RecordingSkill)factory.Create(character, Combo, SkillCastingSource.UserInput());
        fresh.AddEventFrame(0, Frames.At(0, new CastProjectileAction(), "first"));
        fresh.AddEventFrame(1, Frames.At(0, new CastProjectileAction(), "second", relative: true));
        // Two phases exist, so index 3 lies past the end. That adds a third phase, but the event
        // is put nowhere and never fires.
        fresh.AddEventFrame(3, Frames.At(0, new CastProjectileAction(), "lost"));
        fresh.OnCast(character);
        Assert.Equal(["first"], fresh.Fired.Select(f => f.Tag));
        fresh.SwitchToNextPhase();
        fresh.Update(Step);
        Assert.Equal(["first", "second"], fresh.Fired.Select(f => f.Tag));
        fresh.SwitchToNextPhase(); // the empty third phase
        fresh.Update(Step);
        fresh.SwitchToNextPhase(); // nothing left
        Assert.Equal(3, fresh.GetPhaseNumber());
        Assert.DoesNotContain(fresh.Fired, f => f.Tag == "lost");
    }

    [Fact]
    public void A_requirement_without_resources_or_conditions_always_casts()
    {
        var none = CastingRequirement.None();
        Assert.True(none.CanCast());
        // Nothing has failed, so there is no resource or condition to name a reason.
        Assert.Equal("Unknown", none.GetFailureReason());
        Assert.Equal("Cooldown param is null", Assert.Throws<ArgumentNullException>(() => new CastingRequirement(null!, [])).Message);
        Assert.Equal("Conditions param is null", Assert.Throws<ArgumentNullException>(() => new CastingRequirement([], null!)).Message);
    }

    /// <summary>
    /// Holds a fixed number of takings and never refills, so Taken shows how often a drain consumed
    /// it.
    /// </summary>
    private sealed class CountingPool(int held) : SkillResource
    {
        public int Taken { get; private set; }
        public override SkillResourceType GetKind() => SkillResourceType.Aether;
        public override bool IsAvailable() => Taken < held;
        public override void Consume() => Taken++;
        public override void Update(float deltaTime) { }
        public override string GetUnavailableReason() => "Not enough aether";
    }

    /// <summary>
    /// Is never available, so a requirement that holds it refuses the cast with the reason given
    /// here.
    /// </summary>
    private sealed class EmptyPool : SkillResource
    {
        public override SkillResourceType GetKind() => SkillResourceType.Aether;
        public override bool IsAvailable() => false;
        public override void Consume() { }
        public override void Update(float deltaTime) { }
        public override string GetUnavailableReason() => "Not enough aether";
    }
}

public sealed class SkillFrameAllocationTests
{
    [Fact]
    public void A_character_running_a_skill_allocates_nothing_in_steady_frames()
    {
        // The lifetime of 100 s outlasts the 610 frames played here, about 10 s, so the end of the
        // skill cannot fall into the measured part.
        var (character, factory) = Frames.CastLongSkill(new SkillId("1_Skill1_1"), lifetime: 100f);
        // One element on the character and one on the skill make both update loops do work in each
        // frame.
        character.AddLoopableElement(new Ticker());
        factory.Last!.AddLogic(new Ticker());
        // Warm-up frames take the allocations that happen only once, such as those of first calls,
        // out of the measurement.
        for (var i = 0; i < 10; i++)
        {
            character.Update(1f / 60f);
            character.LateUpdate(1f / 60f);
        }

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            character.Update(1f / 60f);
            character.LateUpdate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Never reports itself finished, so it stays in its loop for the whole run, and it allocates
    /// nothing of its own that would spoil the count.
    /// </summary>
    private sealed class Ticker : ILoopableElement
    {
        private float time;
        public void Update(float deltaTime) => time += deltaTime;
        public void LateUpdate(float deltaTime) { }
        public void Interrupt() { }
        public bool IsFinished() => false;
    }

    [Fact]
    public void A_character_asked_every_frame_whether_it_may_jump_logs_the_answer_once_until_it_changes()
    {
        using var log = Kelvaron.Engine.Log.Capture();
        var character = new StandingCharacter(new FrameConfigSkillFactory());
        // All three calls give the same answer, so only the first may write a line; a line for
        // each frame would fail the Single check below.
        for (int frame = 0; frame < 3; frame++) Assert.True(character.IsJumpable());
        Assert.Single(log.Messages, m => m == "Character jumpPreventionModifiers.Count < 1: True");
    }
}
