/*
 * Walks the developer gallery from its first cast to its last and round again in a booted game.
 * Each press of the right arrow makes the driver move on and cast, and the driver's State text
 * then names the class the cast was made with. All steps share one running scene, so the order of
 * the list must match the order of the gallery.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Dev.SkillCatalogueGallery;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The catalogue gallery: the arrow keys step through its casts, and each is cast as its class.</summary>
[Collection(GameDriver.Collection)]
public sealed class SkillCatalogueGalleryTests
{
    [Fact]
    public void The_right_arrow_steps_through_every_family_and_each_is_cast_as_its_class()
    {
        using var game = GameDriver.Boot(startScene: SkillCatalogueGalleryScene.Name, developer: true);
        SkillCatalogueGalleryDriver? driver = null;
        // The driver appears only after the scene has started, and its State is meaningless while
        // it still says loading.
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<SkillCatalogueGalleryDriver>()) is { State: not "loading" }));
        Assert.Equal("cast as JumpAttackKvSkill", driver!.State);

        game.Press(Key.RightArrow);
        Assert.Equal("cast as SpreadEmitterSkill", driver.State);
        // Lets the emitter's cast run out before the next step begins.
        Assert.True(game.Until(() => driver.CasterOf(103)!.GetOngoingSkillIds().Count == 0, 120));

        game.Press(Key.RightArrow);
        Assert.Equal("cast as HealingKvSkill", driver.State);
        var health = driver.HealerHealth!;
        // Taken after the cast has started, so the wait below needs a real gain in health.
        var hurt = health.Hp;
        Assert.True(game.Until(() => health.Hp > hurt, 60), "the healer did not heal");

        foreach (var (family, type) in new[]
                 {
                     ("event passive", "EventBasedKvSkill"), ("stat passive", "PowerScaleChangeStatsModifierSkill"), ("parry", "ParryKvSkill"),
                     ("close-range trait", "DominanceKvSkill"), ("spawn hop", "ZOffsetSpawnSkill"), ("renderer look", "RendererCustomizationSkill"),
                     ("charge", "ChargeKvSkill"), ("heal on hit", "HealWhenHitEnemySkill"),
                     ("vertical emitter", "VerticalEmitterSkill"), ("team-mate teleport", "TeleportAroundTeamMateKvSkill"),
                     ("phase windows", "SyncMultipleWindowsWithPhaseSkill"), ("combo chaining", "ComboChainingSkill"),
                     ("ground-hit bomb", "SpawnProjectileUponObstacleCollisionSkill"), ("reanimation", "ReanimateSkill"),
                 })
        {
            game.Press(Key.RightArrow);
            Assert.Equal(family, SkillCatalogueGalleryDriver.Steps[driver.Current].Family);
            Assert.Equal("cast as " + type, driver.State);
            game.Step(30);
        }

        // Three steps were checked one by one and fourteen in the loop, so this press leaves the
        // last of seventeen and wraps to the first.
        game.Press(Key.RightArrow);
        Assert.Equal(0, driver.Current);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
