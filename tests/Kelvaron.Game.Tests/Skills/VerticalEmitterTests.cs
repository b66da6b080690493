/*
 * Drives a VerticalEmitterSkill by hand, without a render loop, and checks the projectiles it
 * schedules. Emitter builds the skill on a gallery stage from a fixed config and casts it; the
 * tests then advance it with Update and read ScheduledProjectiles, whose keys are the timed events
 * and whose values are the positions. Both tests depend on the wave's 0.2 s startup having passed.
 */
using System.Numerics;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The vertical emitter's rows: where their projectiles appear, when, and how many rows a wave lays.</summary>
public sealed class VerticalEmitterTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The caster stands at x = 10, so positions come out shifted by 10. With one pack, one row and
    /// sequential picking, mode and packGap are the only things that vary.
    /// </summary>
    private VerticalEmitterSkill Emitter(RowSpawnMode mode, float packGap)
    {
        var config = new VerticalEmitterConfig
        {
            packs = [new Pack { projectileCount = 3, gapBetweenProjectile = 1f }],
            rows = [new Row { packCount = 2, gapBetweenPack = packGap, spawnMode = mode, spawnDuration = 1f, packPickingMode = SpawnerPickingMode.Sequential, packList = "1" }],
            waves = [new Wave { startupTime = 0.2f, center = new Vector2(0f, 4f), rowCount = 2, interval = 0.5f, rowPickingMode = SpawnerPickingMode.Sequential, rowList = "1" }],
        };
        var frames = new SkillFrameConfig { lifetimeInSeconds = 5f, extrasObject = config };
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 102, subId = 1, name = "Archer" }, "B", new Vector3(10f, 0f, 0f), [], null);
        var defaults = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("102_Skill1_1"), null, null);
        var skill = new VerticalEmitterSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, defaults, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        // The cast event is attached before OnCast, so the skill already holds it when the cast
        // begins.
        skill.AddEventFrame(0, new BaseEvent { action = new CP { projectile = new CP.RangerProjectile() } });
        skill.OnCast(caster);
        return skill;
    }

    [Fact]
    public void A_row_lays_its_packs_side_by_side_centred_above_the_caster_and_a_wave_lays_its_rows_one_per_interval()
    {
        var skill = Emitter(RowSpawnMode.Instant, 2f);
        skill.Update(0.1f);
        Assert.Empty(skill.ScheduledProjectiles);
        // Time is now 0.25 s, past the 0.2 s startup but short of the next row's 0.5 s interval,
        // so one row shows.
        skill.Update(0.15f);
        var xs = skill.ScheduledProjectiles.Values.Select(p => p.X - 10f).OrderBy(x => x).ToList();
        // Three projectiles 1 apart make a pack 2 wide; two packs and a gap of 2 span 6, from -3
        // to 3.
        Assert.Equal([-3f, -2f, -1f, 1f, 2f, 3f], xs);
        Assert.All(skill.ScheduledProjectiles.Values, p => Assert.Equal(4f, p.Y));
        // Two more seconds leave room for more rows than the two allowed, so 12 = 2 rows x 2 packs
        // x 3 projectiles also proves the wave stops.
        for (var i = 0; i < 40; i++) skill.Update(0.05f);
        Assert.Equal(2, skill.Spawners[0].RowsSpawned);
        Assert.Equal(12, skill.ScheduledProjectiles.Count);
    }

    [Fact]
    public void A_row_of_no_width_appearing_in_order_comes_all_at_once_instead_of_dividing_by_nothing()
    {
        var skill = Emitter(RowSpawnMode.CenterToSide, 0f);
        // Swapped after the cast but before startup ends, so the row uses it: two packs of one
        // projectile with no gap, width 0.
        skill.Info.packs[0] = new Pack { projectileCount = 1 };
        skill.Update(0.25f);
        Assert.Equal(2, skill.ScheduledProjectiles.Count);
        var frames = skill.ScheduledProjectiles.Keys.Select(e => ((KV.Combat.Skills.Events.Triggers.TimelineTrigger)e.Trigger()).frame).ToList();
        Assert.All(frames, f => Assert.Equal(frames[0], f));
        // A frame computed from a zero width would not land in this range.
        Assert.InRange(frames[0], 0, 30);
    }
}
