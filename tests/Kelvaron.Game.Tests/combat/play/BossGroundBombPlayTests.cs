using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The chapter-1 boss's ground-hit passive: when a bolt of its rain meets the ground, a dark burst goes off at its blade.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossGroundBombPlayTests
{
    private static readonly SkillId Great = new("107_Skill3_1");
    private static readonly SkillId GroundBomb = new("107_Passive2_1");

    [Fact]
    public void A_rain_bolt_meeting_the_ground_sets_off_one_burst_at_the_blade_and_the_rest_of_the_rain_sets_off_none()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var boss = MonsterCast.Await(game, 107, Great);
        var caster = boss.CharacterOfOrNull()!;
        var watcher = Assert.IsType<SpawnProjectileUponObstacleCollisionSkill>(Assert.Single(caster.FindOngoingSkills(GroundBomb)));
        Assert.Equal(0, watcher.Bombs);

        // The passive keeps running beside whatever the boss is doing (interrupting everything would end it too).
        Assert.IsType<VerticalEmitterSkill>(caster.Cast(Great, SkillCastingSource.System()));
        Assert.True(game.Until(() => watcher.Bombs > 0, 150), "no bolt of the rain set off the burst when it met the ground");
        // The first bolt on the ground takes the rain off the watch: one burst per rain.
        var bomb = Assert.Single(watcher.GetLaunchedProjectiles());
        var at = bomb.Entity!.GetComponent<ProjectilePositionComponent>()!.Position;
        // It stands 0.6 along the blade's own up axis from the weapon joint.
        var joint = FindJoint(caster.SceneObject()!.Transform, "Weapon_M")!;
        var point = joint.Position + Vector3.TransformNormal(Vector3.UnitY, joint.LocalToWorldMatrix) * 0.6f;
        Assert.InRange(Vector2.Distance(at, new Vector2(point.X, point.Y)), 0f, 0.05f);
        game.Step(90);
        Assert.Equal(1, watcher.Bombs);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    private static Transform? FindJoint(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindJoint(child, name) is { } found) return found;
        }
        return null;
    }
}
