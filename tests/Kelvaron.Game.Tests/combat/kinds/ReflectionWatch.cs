using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// What the play tests of a reflecting ward watch: the shield until it is struck down, the shards it throws and
/// whom they strike.
/// </summary>
internal static class ReflectionWatch
{
    public static IEnumerable<Projectile> ProjectilesOf(DungeonLogic logic, string group) =>
        logic.World.FindEntitiesByGroup(group, EntityType.Projectile).Select(p => p.GetComponent<Projectile>()).OfType<Projectile>();

    /// <summary>Steps until the shield ends; gives where it last stood and every projectile that touched it.</summary>
    public static (Vector2 Stood, HashSet<Projectile> StruckBy) UntilEnded(GameDriver game, Projectile shield, int frames)
    {
        var stood = Vector2.Zero;
        var ticker = shield.Entity!.GetComponent<DamageTicker>()!;
        var struckBy = new HashSet<Projectile>();
        Assert.True(game.Until(() =>
        {
            // The projectiles it touched in a frame stay on its ticker after that frame, its last one included.
            foreach (var p in ticker.TouchedProjectiles) struckBy.Add(p);
            if (shield.IsDeleted) return true;
            stood = shield.Entity!.GetComponent<ProjectilePositionComponent>()!.Position;
            return false;
        }, frames), "the shield never ended");
        return (stood, struckBy);
    }

    /// <summary>
    /// The shield ended by its attack-and-health life, worn down by the bolts of one skill that bit into it (at
    /// least its hold), and the ward went on to its next phase.
    /// </summary>
    public static void WornDown(ProjectileReflectionSkill ward, Projectile shield, IEnumerable<Projectile> biting, string boltSkill, int hold)
    {
        Assert.Equal(CastProjectileAction.LifetimeType.AtkAndHp, shield.EndedLifetime!.ShowLifetimeType());
        var bolts = biting.ToList();
        Assert.NotEmpty(bolts);
        Assert.All(bolts, p => Assert.Equal(boltSkill, p.SkillId?.Text));
        Assert.True(bolts.Sum(p => p.Atk) >= hold, $"the bolts that struck the shield could not wear down its {hold}");
        Assert.True(ward.Reflected);
        Assert.Equal(2, ward.GetPhaseNumber());
    }

    /// <summary>
    /// Steps until the ward's shards fly: launched by the ward of its caster, marked as reflections, on the given
    /// side (that of the shot that broke the shield), starting where the shield stood.
    /// </summary>
    public static List<Projectile> Shards(GameDriver game, DungeonLogic logic, ProjectileReflectionSkill ward, SkillCharacter caster, string group,
        Vector2 stood, float speed, int count)
    {
        List<Projectile> shards = [];
        Assert.True(game.Until(() => (shards = ProjectilesOf(logic, group)
            .Where(p => p.Entity!.GetComponent<ReflectedProjectileComponent>() is not null).ToList()).Count > 0, 30), "the ward threw no shards");
        Assert.Equal(count, shards.Count);
        foreach (var shard in shards)
        {
            Assert.Same(ward, shard.ParentSkill);
            Assert.Same(caster, shard.ParentCharacter);
            Assert.Equal(group, shard.Entity!.Group);
            var at = shard.Entity.GetComponent<ProjectilePositionComponent>()!.Position;
            Assert.True(Vector2.Distance(at, stood) <= speed * shard.Elapsed + 0.1f, $"a shard at {at} after {shard.Elapsed} s did not start where the shield stood, {stood}");
        }
        return shards;
    }

    /// <summary>Steps until a shard strikes someone, and gives the first one struck.</summary>
    public static DefaultSkillCharacter Struck(GameDriver game, IEnumerable<Projectile> shards)
    {
        var tickers = shards.Select(s => s.Entity!.GetComponent<DamageTicker>()!).ToList();
        SkillCharacter? struck = null;
        Assert.True(game.Until(() => (struck = tickers.SelectMany(t => t.HitTargets).FirstOrDefault()) is not null, 60 * 2), "no shard struck anyone");
        return (DefaultSkillCharacter)struck!;
    }
}
