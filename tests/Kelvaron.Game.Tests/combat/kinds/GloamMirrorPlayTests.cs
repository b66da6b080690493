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
        Assert.True(game.Until(() => (mirror = ReflectionWatch.ProjectilesOf(logic, TeamGroups.B).FirstOrDefault(p => ReferenceEquals(p.ParentSkill, ward))) is not null, 60),
            "the rite raised no mirror");
        // The rite woke the lantern on the hero's side, in its own configured team.
        var lantern = logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).SingleOrDefault(e => e.CharacterOfOrNull()?.CharacterId().GroupId == 122);
        Assert.NotNull(lantern);

        var (stood, struckBy) = ReflectionWatch.UntilEnded(game, mirror!, 60 * 12);
        output.WriteLine($"mirror ended by {mirror!.EndedLifetime?.lifetimeType} at {stood}; struck by {string.Join(", ", struckBy.Select(p => p.SkillId?.Text))}");
        // It ended by its attack-and-health life, worn down by the lantern's bolts, and the ward went on to its next phase.
        Assert.All(struckBy, p => Assert.Equal("122_NormalAttack1_1", p.SkillId?.Text));
        ReflectionWatch.WornDown(ward!, mirror, struckBy, "122_NormalAttack1_1", 3);

        // Its shards: launched by the ward, marked as reflections, on the side of the shot that broke it, starting
        // where the mirror stood.
        var shards = ReflectionWatch.Shards(game, logic, ward!, oracle, lantern!.Group, stood, 15f, 3);
        // They fly on the way the bolts came and strike the court, the mirror's own side.
        var struck = ReflectionWatch.Struck(game, shards);
        output.WriteLine($"a shard struck {struck.CharacterId().Text}");
        Assert.Equal(TeamGroups.B, struck.Entity!.Group);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
