/*
 * Drives the altar's reanimation skill on a stage without visuals, from the homing curve alone up
 * to a whole cast. Two tests update an AltarHomingTrajectory by hand; the other two cast the skill
 * and watch its phase flags and the sealed creature's depth. Altar assembles the skill for both
 * routes, with the flight as event 0 and the phase switch as event 1. xUnit makes a new instance,
 * and so a new stage, per test case, so creatures spawned in one case are absent from the next.
 */
using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The altar's homing flight back to a sealed creature, and the reanimation that waits for it.</summary>
public sealed class AltarReanimateTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    // The skill steps as its caster would step it, then the stage moves its projectiles.
    private void Step(Skill skill)
    {
        skill.Update(1f / 30f);
        skill.LateUpdate(1f / 30f);
        stage.Step(1f / 30f);
    }

    /// <summary>
    /// The condition is read before each step and once more on return, so it must have no side
    /// effects. One that is already true costs no step, and one that turns true on the last allowed
    /// step still counts.
    /// </summary>
    private bool Until(Func<bool> condition, Skill skill, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) Step(skill);
        return condition();
    }

    /// <summary>
    /// Frame 9999 lies far beyond the few hundred frames a test steps, so the launch seen after
    /// four steps does not come from counting up to it. The 20 s lifetime outlasts the 314 frames
    /// (about 10.5 s) allowed for an arrival, so the projectile cannot expire first.
    /// </summary>
    private static BaseEvent Flight(int phaseFrame = 0) => new()
    {
        trigger = new KV.Combat.Skills.Events.Triggers.TimelineTrigger { frame = 9999 + phaseFrame },
        action = new CP
        {
            actionType = nameof(KV.Combat.Skills.Events.Actions.ActionType.Impact),
            projectile = new CP.RangerProjectile
            {
                lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 20f }],
                damageTickerConfig = new CP.NoneDamageTickerConfig(),
            },
        },
    };

    private AltarTranscendReanimateSkill Altar(AltarTranscendReanimateInfo info, DefaultSkillCharacter caster, BaseEvent? flight = null)
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 30f, extrasObject = info };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("104_Spawn1_1"), null, null);
        var skill = new AltarTranscendReanimateSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        skill.AddEventFrame(0, flight ?? Flight());
        skill.AddEventFrame(1, new BaseEvent { action = new KV.Combat.Skills.Events.Actions.SwitchPhaseAction() });
        return skill;
    }

    /// <summary>
    /// The creature is both caster and target. The launched projectile lends its position component
    /// to a trajectory built around it, and as the stage is not stepped, the caller's updates alone
    /// move it.
    /// </summary>
    private (AltarHomingTrajectory Trajectory, ProjectilePositionComponent Position) Homing(Vector3 target, Vector3 from)
    {
        var sealedOne = stage.Spawn(new CharacterConstantStat { groupId = 104, subId = 1, name = "Sealed" }, "B", target, [], null);
        var skill = Altar(new AltarTranscendReanimateInfo(), sealedOne);
        var projectile = Assert.Single(skill.LaunchProjectiles(Flight()));
        var position = projectile.Entity!.GetComponent<ProjectilePositionComponent>()!;
        return (new AltarHomingTrajectory(position, sealedOne, from, skill.TranscendInfo), position);
    }

    /// <summary>
    /// The start is in place before any update. From depth 3, 15 updates make 0.5 s and leave 1.5;
    /// 30 more run past the full second and must end on exactly 0, not below it.
    /// </summary>
    [Fact]
    public void The_flight_sinks_from_its_start_depth_to_the_play_plane_over_its_first_second()
    {
        var (trajectory, position) = Homing(new Vector3(8, 0, 0), new Vector3(0, 1, 3));
        Assert.Equal(new Vector3(0, 1, 3), position.Position3());
        for (var i = 0; i < 15; i++) trajectory.Update(1f / 30f);
        Assert.Equal(1.5f, position.Position3().Z, 3);
        for (var i = 0; i < 30; i++) trajectory.Update(1f / 30f);
        Assert.Equal(0f, position.Position3().Z);
    }

    [Theory]
    [InlineData(-6f, -1f)]
    [InlineData(6f, 1f)]
    public void The_flight_starts_up_and_towards_the_creature_at_the_minimum_speed(float targetX, float sideways)
    {
        var (trajectory, _) = Homing(new Vector3(targetX, 0, 0), Vector3.Zero);
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(sideways, 1)) * 10f, trajectory.Velocity) < 1e-4f, $"{trajectory.Velocity}");
        // 20 s of flight, long enough for the speed to climb from 10 and stop at its ceiling of
        // 30.
        for (var i = 0; i < 200; i++) trajectory.Update(0.1f);
        Assert.Equal(30f, trajectory.Speed);
    }

    [Fact]
    public void Without_an_altar_the_reanimation_starts_at_the_activation_time_and_counts_from_there()
    {
        var sealedOne = stage.Spawn(new CharacterConstantStat { groupId = 104, subId = 1, name = "Sealed" }, "B", new Vector3(0, 0, -2), [], null);
        var skill = Altar(new AltarTranscendReanimateInfo { gId = "105", activateAt = 15, translateAt = 0, translationDuration = 15 }, sealedOne);
        skill.OnCast(sealedOne);
        // Fifteen updates do not reach activateAt = 15; the sixteenth does. The depth is still -2
        // then, so the move counts from the activation: counted from the cast, its 15 frames would
        // already be over.
        for (var i = 0; i < 15; i++) skill.Update(1f / 30f);
        Assert.False(skill.IsPhase2Activated);
        skill.Update(1f / 30f);
        Assert.True(skill.IsPhase1Activated && skill.IsPhase2Activated);
        Assert.Equal(2, skill.GetPhaseNumber());
        Assert.Empty(skill.GetLaunchedProjectiles());
        Assert.Equal(-2f, sealedOne.Position().Z, 3);
        for (var i = 0; i < 20; i++) skill.Update(1f / 30f);
        Assert.Equal(0f, sealedOne.Position().Z);
    }

    [Fact]
    public void The_track_projectile_flies_from_the_altar_and_its_arrival_starts_the_reanimation()
    {
        var altar = stage.Spawn(new CharacterConstantStat { groupId = 105, subId = 1, name = "Altar" }, "B", new Vector3(6, 0, 0), [], null);
        var sealedOne = stage.Spawn(new CharacterConstantStat { groupId = 104, subId = 1, name = "Sealed" }, "B", new Vector3(0, 0, -2), [], null);
        var skill = Altar(new AltarTranscendReanimateInfo { gId = "105", activateAt = 3, translationDuration = 10 }, sealedOne);
        skill.OnCast(sealedOne);
        for (var i = 0; i < 4; i++) Step(skill);
        Assert.True(skill.IsPhase1Activated);
        Assert.False(skill.IsPhase2Activated);
        var flying = Assert.Single(skill.GetLaunchedProjectiles());
        Assert.Equal(altar.Position(), skill.SpawnProjectilePosition);
        // The homing logic need not be there on the launch frame, so the test polls for it and
        // tolerates a missing entity or component.
        Assert.True(Until(() => flying.Entity?.GetComponent<ProjectileTrajectoryComponent>()?.Logic is AltarHomingTrajectory, skill, 10));

        Assert.True(Until(() => skill.IsPhase2Activated, skill, 300), "the projectile never reached the sealed creature");
        Assert.True(Until(() => sealedOne.Position().Z == 0f, skill, 30));
    }
}
