/*
 * Checks when a scripted CastSkillAction makes its caster cast, for each kind of trigger. Action
 * builds one from cookies and binds it to the environment, and to a run where the trigger follows
 * waves; binding a caster then lets its clock run. Casts are collected in _casts through the
 * caster's SkillCast event, so a test reads both whether and how often the skill was cast. The
 * remaining tests cover casters that cannot cast and actions driven by StageActionsComponent.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Dungeon.Run;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class ScriptedCastTests
{
    private static readonly SkillId Roar = new("101_Skill1_1");

    private readonly RunTestKit _kit = new();
    private readonly List<SkillId> _casts = new();

    /// <summary>
    /// Makes an entity whose character knows Roar and may cast it without any requirement, so that
    /// the trigger's timing alone decides the outcome.
    /// </summary>
    private Entity Caster()
    {
        var factory = new FrameConfigSkillFactory();
        factory.Add(Roar, new KV.Combat.Skills.SkillFrameConfig { lifetimeInSeconds = 1f });
        var character = new StandingCharacter(factory);
        character.SetCastingRequirement(Roar, CastingRequirement.None());
        character.SkillCast += (_, e) => _casts.Add(e.skillId);
        var entity = _kit.Spawner.World.CreateEntity();
        // Registered under the type SkillCharacter, not StandingCharacter, so that a lookup by the
        // base type finds it.
        entity.AddComponent<SkillCharacter>(character);
        return entity;
    }

    /// <summary>
    /// The defaults leave out what a trigger does not use. The run is bound last and is needed just
    /// by the wave trigger's test.
    /// </summary>
    private CastSkillAction Action(string trigger, float delay = 0, int eventId = -1, int wave = 1, float distance = 0, DungeonRun? run = null)
    {
        var action = new CastSkillAction();
        action.SetCookies(["Wave", trigger, RunTestKit.C(delay), Roar.Text, RunTestKit.C(eventId), RunTestKit.C(wave), RunTestKit.C(distance)]);
        action.Bind(_kit.Environment);
        if (run is not null) action.Bind(run);
        return action;
    }

    [Fact]
    public void A_timed_cast_happens_once_its_delay_has_passed_since_the_caster_was_bound()
    {
        var action = Action("Time", delay: 3);
        action.Update(10); // no caster yet: its clock does not run
        action.Bind(Caster());
        action.Update(2.9f);
        Assert.Empty(_casts);
        // 2.9 and 0.1 seconds make up the delay of 3; the 10 seconds before binding must not have
        // counted.
        action.Update(0.1f);
        Assert.Equal([Roar], _casts);
        Assert.True(action.IsFinished);
        // A finished action stays finished, so further time brings no second cast.
        action.Update(5);
        Assert.Single(_casts);
    }

    [Fact]
    public void An_event_cast_counts_its_delay_only_while_the_event_is_fired()
    {
        var action = Action("ByEvent", delay: 1, eventId: 5);
        action.Bind(Caster());
        // These 3 seconds exceed the delay of 1 but pass before the event, so they must not count;
        // the two halves after it do.
        action.Update(3);
        _kit.Environment.FireEvent(5);
        action.Update(0.5f);
        Assert.Empty(_casts);
        action.Update(0.5f);
        Assert.Single(_casts);
    }

    [Fact]
    public void A_distance_cast_waits_for_the_hero_then_its_delay()
    {
        var caster = Caster();
        var action = Action("Distance", delay: 0.5f, distance: 4);
        action.Bind(caster);
        var trigger = (DistanceCastTrigger)action.Trigger;
        // The time is twice the delay, which shows that the distance condition is what holds the
        // cast back.
        action.Update(1);
        Assert.False(trigger.Reached); // a caster without a placed movement component is never in reach
        Assert.Empty(_casts);
    }

    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 3, 0)] // wave 1 never qualifies
    public void A_wave_cast_happens_when_the_wave_after_its_own_starts(int waveNumber, int waves, int casts)
    {
        var kit = _kit;
        var stage = new Stage(kit.Environment);
        // Waves are numbered from 1, so with three waves, wave 2 leads to a cast when wave 3
        // starts; with two there is no later wave to set it off.
        for (var i = 0; i < waves; i++) stage.AddWave(kit.Wave(i + 1));
        var run = kit.Run(stage);
        var action = Action("OnWaveFinish", wave: waveNumber, run: run);
        action.Bind(Caster());
        run.Initialize();
        run.Start();
        RunTestKit.Step(run, 3 * waves); // empty waves finish at once and the next starts on the same boundary
        Assert.Equal(casts, _casts.Count);
    }

    [Fact]
    public void An_unknown_trigger_kind_casts_on_the_first_update_after_binding()
    {
        var action = Action("Whenever");
        Assert.IsType<ImmediateCastTrigger>(action.Trigger);
        action.Bind(Caster());
        // Zero elapsed time is enough, as this trigger waits for nothing.
        action.Update(0);
        Assert.Single(_casts);
    }

    [Fact]
    public void Only_the_first_caster_counts_and_a_caster_without_a_character_is_logged()
    {
        var action = Action("Time");
        var bare = _kit.Spawner.World.CreateEntity();
        action.Bind(bare);
        // Ignored because a target is already bound; were it to replace the first one, Roar would
        // be cast.
        action.Bind(Caster());
        using var log = Kelvaron.Engine.Log.Capture();
        action.Update(0.1f);
        Assert.Same(bare, action.Target);
        Assert.Empty(_casts);
        // The action finishes even though nothing was cast, so the failure is not retried on each
        // update.
        Assert.True(action.IsFinished);
        Assert.True(log.Contains("has no character to cast it"));
    }

    [Fact]
    public void A_caster_that_fell_before_its_moment_casts_nothing_and_is_no_fault()
    {
        var action = Action("Time", delay: 1);
        var caster = Caster();
        var health = caster.AddComponent(new KV.Combat.Damage.HealthComponent(Kelvaron.Game.Tests.Combat.Damage.Fighters.Sheet((KV.Combat.Stats.StatType.Hp, 100))));
        action.Bind(caster);
        // The caster must be bound while alive and fall before the delay of 1 second is over; the
        // action checks this when its moment comes.
        health.SetHp(0);
        using var log = Kelvaron.Engine.Log.Capture();
        action.Update(1.5f);
        Assert.Empty(_casts);
        Assert.True(action.IsFinished);
        // A dead caster gets its own message, apart from the one for an entity that has no
        // character.
        Assert.False(log.Contains("has no character to cast it"));
        Assert.True(log.Contains("its caster fell before it"));
    }

    [Fact]
    public void Dungeon_scoped_actions_run_through_the_runs_component_while_it_is_started()
    {
        var action = Action("Time", delay: 1);
        action.Bind(Caster());
        var component = new StageActionsComponent([action]);
        // Five seconds would be well past the delay, but the component passes no time on before
        // Start; the single second afterwards is what triggers the cast.
        component.Update(5);
        Assert.Empty(_casts);
        component.Start();
        component.Update(1);
        Assert.Single(_casts);
    }
}
