/*
 * Drives two skills and a movement element by hand, without a running game loop, and checks the
 * numbers they produce. Spawn puts characters on the stage, and Make wraps an extras object in the
 * configuration and dependencies that a skill's constructor takes. The tests then call the hooks
 * themselves: OnPreDamageCalculation for the trait, OnCast followed by Update for the self-kill,
 * and Update alone for the rush. Time advances in steps of 1/30 second, so durations can be
 * counted in updates.
 */
using System.Numerics;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Traits, the timed self-kill and the rush mover on a gallery stage, where their numbers are plain.</summary>
public sealed class CatalogueTraitAndDeathTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order they are written, so the host exists before the stage is
    /// built; keep that order. xUnit creates a new instance of the class for each test case, which
    /// gives each one its own host and stage.
    /// </summary>
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Spawn(string name, string group, float x) =>
        stage.Spawn(new CharacterConstantStat { groupId = 101, subId = 1, name = name }, group, new Vector3(x, 0f, 0f), [], null);

    private T Make<T>(DefaultSkillCharacter caster, object extras, Func<DefaultKvSkill.Dependencies, T> make) where T : Skill
    {
        // The 60 second lifetime is far longer than the roughly two seconds the tests step, so a
        // skill's own lifetime does not end it midway.
        var frames = new SkillFrameConfig { lifetimeInSeconds = 60f, extrasObject = extras };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("101_Passive1_1"), null, null);
        return make(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World, new SkillLoopableElementFactory(stage.Environment),
            stage.Spawner));
    }

    [Theory]
    [InlineData(600, true)]
    [InlineData(500, false)]
    public void The_punisher_raises_the_attack_scale_only_against_a_target_above_its_threshold(int targetHp, bool raised)
    {
        var caster = Spawn("Punisher", "A", 0f);
        var target = Spawn("Target", "B", 1f);
        target.Entity!.GetComponent<HealthComponent>()!.SetHp(targetHp);
        var trait = Make(caster, new PunisherInfo { healthThreshold = 0.5f }, d => new PunisherKvSkill(d));
        var scale = caster.Entity!.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(KV.Combat.Stats.StatType.BuffAtkScale);
        // The starting scale is read instead of assumed, so the test measures just the change:
        // PowerScale is added for 600 hit points, and nothing for 500, where the comparison with
        // the threshold is strict.
        var before = scale.FloatValue;
        trait.OnPreDamageCalculation(caster, target, new DamageSourceChain(new SkillDamageSource(null, new SkillId("101_NormalAttack1_1"), null)));
        Assert.Equal(raised ? before + trait.PowerScale : before, scale.FloatValue, 3);
    }

    [Fact]
    public void A_timed_self_kill_queues_the_whole_health_hit_once_its_time_has_passed()
    {
        var caster = Spawn("Timer", "B", 0f);
        var skill = Make(caster, new TimerSuicideInfo { time = 2f }, d => new TimerSuicideKvSkill(d));
        skill.OnCast(caster);
        var health = caster.Entity!.GetComponent<HealthComponent>()!;
        // 59 updates of 1/30 second add up to about 1.97 seconds, just short of the 2 second
        // limit. The two that follow reach 2.0 and 2.03, so float rounding at the limit does not
        // matter, and Assert.Single shows that the extra update queues no second hit.
        for (var i = 0; i < 59; i++) skill.Update(1f / 30f);
        Assert.Empty(health.PendingDamage);
        skill.Update(1f / 30f);
        skill.Update(1f / 30f);
        var hit = Assert.Single(health.PendingDamage);
        Assert.True(hit.isHpPercent);
        Assert.Equal(1f, hit.damageScale);
    }

    [Fact]
    public void A_rush_runs_straight_to_its_point_then_flies_its_arc_and_ends_at_the_arcs_end()
    {
        var caster = Spawn("Rusher", "B", 0f);
        var movement = caster.Movement!;
        var start = new Vector2(movement.Position.X, movement.Position.Y);
        var rush = new RushElement(movement, start + new Vector2(6f, 0f), 12f, 0f, 2f, 0.5f, 1f);
        // Six units at 12 per second take 0.5 seconds, which is 15 updates. After 14 the run is
        // still going; the next two carry it past the point and start the arc.
        for (var i = 0; i < 14; i++) rush.Update(1f / 30f);
        Assert.False(rush.ArcStarted);
        rush.Update(1f / 30f);
        rush.Update(1f / 30f);
        Assert.True(rush.ArcStarted);
        var arc = rush.ArcPoints!;
        Assert.Equal(arc[1] + new Vector2(0f, 2f), arc[2]);
        // The cap of 20 updates makes an arc that never ends fail the assertion below instead of
        // hanging the run.
        for (var i = 0; i < 20 && !rush.IsFinished(); i++) rush.Update(1f / 30f);
        Assert.True(rush.IsFinished());
    }

    [Fact]
    public void An_interrupted_rush_stops_where_it_is_and_never_finishes()
    {
        var movement = Spawn("Rusher", "B", 0f).Movement!;
        var start = new Vector2(movement.Position.X, movement.Position.Y);
        var rush = new RushElement(movement, start + new Vector2(6f, 0f), 12f, 0f, 2f, 0.5f, 1f);
        rush.Update(1f / 30f);
        rush.Interrupt();
        var at = movement.Position;
        // Sixty updates are two seconds, well past the 16 that start the arc in the test above, so
        // a rush that carried on would have moved and finished by now.
        for (var i = 0; i < 60; i++) rush.Update(1f / 30f);
        Assert.Equal(at, movement.Position);
        Assert.False(rush.IsFinished());
    }
}
