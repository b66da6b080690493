using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The oracle's mirror ward in the first hero's trial: its rite wakes the dawn lantern on the hero's side, the
/// lantern's bolts wear the mirror down until it ends by its attack-and-health life, and its shards start where it
/// stood, marked as reflections, on the side of the shot that broke it, and strike the court.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GloamMirrorPlayTests(ITestOutputHelper output)
{
    private static readonly SkillId Ward = new("121_Skill4_1");

    private static IEnumerable<Projectile> ProjectilesOf(DungeonLogic logic, string group) =>
        logic.World.FindEntitiesByGroup(group, EntityType.Projectile).Select(p => p.GetComponent<Projectile>()).OfType<Projectile>();

    [Fact]
    public void Bolts_of_the_lantern_wear_the_mirror_down_and_its_shards_fly_from_where_it_stood_into_the_court()
    {
        using var game = GloamFight.Start(new DungeonId(401, 101, Difficulty.Normal), heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Entity? body = null;
        Assert.True(game.Until(() => (body = HexCovenFight.Living(logic, 121)) is not null, 60 * 120), "no oracle came into the trial");
        // From here the hero holds still, so its own blows do not end the oracle before its rite has played out.
        HexCovenFight.HoldStill(logic);
        var oracle = body!.CharacterOfOrNull()!;
        ProjectileReflectionSkill? ward = null;
        Assert.True(game.Until(() => (ward = oracle.FindOngoingSkills(Ward).OfType<ProjectileReflectionSkill>().FirstOrDefault()) is not null, 60 * 10),
            "the oracle never raised its mirror");
        Projectile? mirror = null;
        Assert.True(game.Until(() => (mirror = ProjectilesOf(logic, TeamGroups.B).FirstOrDefault(p => ReferenceEquals(p.ParentSkill, ward))) is not null, 60),
            "the rite raised no mirror");
        // The rite woke the lantern on the hero's side, in its own configured team.
        var lantern = logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).SingleOrDefault(e => e.CharacterOfOrNull()?.CharacterId().GroupId == 122);
        Assert.NotNull(lantern);

        var stood = Vector2.Zero;
        var mirrorTicker = mirror!.Entity!.GetComponent<DamageTicker>()!;
        var struckBy = new HashSet<Projectile>();
        Assert.True(game.Until(() =>
        {
            // The projectiles it touched in a frame stay on its ticker after that frame, its last one included.
            foreach (var p in mirrorTicker.TouchedProjectiles) struckBy.Add(p);
            if (mirror.IsDeleted) return true;
            stood = mirror.Entity!.GetComponent<ProjectilePositionComponent>()!.Position;
            return false;
        }, 60 * 12), "the mirror never ended");
        output.WriteLine($"mirror ended by {mirror.EndedLifetime?.lifetimeType} at {stood}; struck by {string.Join(", ", struckBy.Select(p => p.SkillId?.Text))}");
        // It ended by its attack-and-health life, worn down by the lantern's bolts, and the ward went on to its next phase.
        Assert.Equal(CastProjectileAction.LifetimeType.AtkAndHp, mirror.EndedLifetime!.ShowLifetimeType());
        Assert.NotEmpty(struckBy);
        Assert.All(struckBy, p => Assert.Equal("122_NormalAttack1_1", p.SkillId?.Text));
        Assert.True(struckBy.Sum(p => p.Atk) >= 3, "the bolts that struck the mirror could not wear down its three");
        Assert.True(ward!.Reflected);
        Assert.Equal(2, ward.GetPhaseNumber());

        // Its shards: launched by the ward, marked as reflections, on the side of the shot that broke it, starting
        // where the mirror stood.
        List<Projectile> shards = [];
        Assert.True(game.Until(() => (shards = ProjectilesOf(logic, TeamGroups.A)
            .Where(p => p.Entity!.GetComponent<ReflectedProjectileComponent>() is not null).ToList()).Count > 0, 30), "the mirror threw no shards");
        Assert.Equal(3, shards.Count);
        foreach (var shard in shards)
        {
            Assert.Same(ward, shard.ParentSkill);
            Assert.Same(oracle, shard.ParentCharacter);
            Assert.Equal(lantern!.Group, shard.Entity!.Group);
            var at = shard.Entity.GetComponent<ProjectilePositionComponent>()!.Position;
            Assert.True(Vector2.Distance(at, stood) <= 15f * shard.Elapsed + 0.1f, $"a shard at {at} after {shard.Elapsed} s did not start where the mirror stood, {stood}");
        }
        // They fly on the way the bolts came and strike the court, the mirror's own side.
        var tickers = shards.Select(s => s.Entity!.GetComponent<DamageTicker>()!).ToList();
        SkillCharacter? struck = null;
        Assert.True(game.Until(() => (struck = tickers.SelectMany(t => t.HitTargets).FirstOrDefault()) is not null, 60 * 2), "no shard struck anyone");
        output.WriteLine($"a shard struck {struck!.CharacterId().Text}");
        Assert.Equal(TeamGroups.B, ((DefaultSkillCharacter)struck).Entity!.Group);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
