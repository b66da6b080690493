using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using Xunit.Abstractions;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The grave host in the secret missions, fought by the level-30 hero playing itself: the grave lord's fall takes the
/// thralls it raised into the ground with it, and a thrall rises out of the ground it came in under.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GraveHostPlayTests(ITestOutputHelper output)
{
    private const int Lord = 160;
    private const int Thrall = 161;

    private static IEnumerable<Entity> LivingMonsters(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Where(m => m.IsEnabled && m.GetComponent<HealthComponent>() is { IsAlive: true });

    private static bool RaisedBy(Entity thrall, Entity lord) =>
        thrall.GetComponent<BuildParametersComponent>()?.Parameters is { } p
        && p.TryGet<object>(BuildKey.SpawnSource, out var source)
        && source is SkillSpawnSource spawned && spawned.CasterId == lord.UniqueId;

    /// <summary>How far below the ground line the thralls come in, in the missions' spawn lists and the lord's raising.</summary>
    private const float ThrallDepth = -0.45f;

    [Fact]
    public void A_grave_lords_fall_takes_the_thralls_it_raised_down_by_its_death_skill_and_spares_the_others()
    {
        using var game = HexCovenFight.Start(out var logic, new DungeonId(400, 10, Difficulty.Normal));
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var deaths = new Dictionary<Entity, DeathEventArgs>();
        damage.Killed += (_, args) => deaths.TryAdd(args.Victim, args);
        Entity? body = null;
        Assert.True(game.Until(() => (body = LivingOf(logic, Lord).FirstOrDefault()) is not null, 60 * 60), "no grave lord came into the fight");
        var lord = body!;
        // In this mission no blow wounds anyone; the hero holds still and the lord falls when its hold on the grave runs out.
        HexCovenFight.HoldStill(logic);
        Assert.True(game.Until(() => LivingOf(logic, Thrall).Count(t => RaisedBy(t, lord)) >= 2, 60 * 10), "the lord raised no thralls");
        List<Entity> raised = [], others = [];
        Assert.True(game.Until(() =>
        {
            if (!Alive(lord)) return true;
            raised = LivingOf(logic, Thrall).Where(t => RaisedBy(t, lord)).ToList();
            others = LivingMonsters(logic).Where(m => m != lord && !RaisedBy(m, lord)).ToList();
            return false;
        }, 60 * 30), "the grave lord never fell");
        output.WriteLine($"the lord fell with {raised.Count} raised thralls and {others.Count} other monsters standing");
        // The thralls standing the frame before it fell were alive, and so were the monsters the mission brought in.
        Assert.Equal(2, raised.Count);
        Assert.NotEmpty(others);
        var die = Assert.IsType<KillAllSlavesDieSkill>(lord.CharacterOfOrNull()!.FindOngoingSkills(new SkillId("160_Die1_0")).SingleOrDefault());
        Assert.True(game.Until(() => raised.All(t => !Alive(t)), 10), "a thrall the lord raised outlived it");
        foreach (var thrall in raised)
        {
            // Each went down by the lord's death skill, with the explosive death it gives.
            Assert.True(deaths.TryGetValue(thrall, out var death), "a raised thrall died without a death the damage system saw");
            Assert.Contains(death!.SkillSources ?? [], s => ReferenceEquals(s.value, die));
            Assert.Equal(KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Explosive, death.DeathBehavior);
        }
        game.Step(30);
        Assert.All(others, m => Assert.True(Alive(m), "a monster the lord did not raise fell with it"));
    }

    [Theory]
    [InlineData(11, "came in by the mission's spawn list")]
    [InlineData(10, "raised by the grave lord")]
    public void A_thrall_rises_out_of_the_ground_it_came_in_under_and_stands_on_the_ground_line(int node, string how)
    {
        using var game = HexCovenFight.Start(out var logic, new DungeonId(400, node, Difficulty.Normal));
        // The lord comes as the hero draws near, and raises its thralls as it sees the hero; the hero then holds still.
        if (node == 10) Assert.True(game.Until(() => LivingOf(logic, Lord).Any(), 60 * 60), "no grave lord came into the fight");
        HexCovenFight.HoldStill(logic);
        NegativeYOffsetSpawnSkill? rise = null;
        Entity? body = null;
        Assert.True(game.Until(() =>
        {
            foreach (var t in LivingOf(logic, Thrall))
                if (t.CharacterOfOrNull()!.FindOngoingSkills(new SkillId("161_Spawn1_1")).OfType<NegativeYOffsetSpawnSkill>().FirstOrDefault() is { Model: not null } s
                    && (node == 11 || LivingOf(logic, Lord).Any(l => RaisedBy(t, l))))
                {
                    (rise, body) = (s, t);
                    return true;
                }
            return false;
        }, 60 * 10), $"no thrall {how} rose");
        RiseFromBelow.AssertRises(game, output, how, rise!, body!, ThrallDepth);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("escaped level", StringComparison.Ordinal));
    }
}

/// <summary>What a monster that rises from below the ground line shows from its spawn skill's cast to its end.</summary>
internal static class RiseFromBelow
{
    public static void AssertRises(GameDriver game, ITestOutputHelper output, string how, NegativeYOffsetSpawnSkill rise, Entity body, float depth)
    {
        var character = body.CharacterOfOrNull()!;
        var model = rise.Model!;
        output.WriteLine($"{how}: depth {rise.Depth:0.###}, body y {character.Position().Y:0.###}, model y {model.LocalPosition.Y:0.###}");
        // It came in below the ground line; its body settled on the ground while its model was let down by that height.
        Assert.Equal(depth, rise.Depth, 3);
        Assert.Equal(0f, character.Position().Y, 2);
        Assert.True(model.LocalPosition.Y < rise.Depth * 0.8f, $"the model stands at {model.LocalPosition.Y}, not down by {rise.Depth}");
        // It climbs and never sinks back while its rise runs, and stands on the ground line once the rise is over.
        var last = model.LocalPosition.Y;
        var sank = 0f;
        Assert.True(game.Until(() =>
        {
            sank = MathF.Max(sank, last - model.LocalPosition.Y);
            last = model.LocalPosition.Y;
            return rise.IsFinish() || !Alive(body);
        }, 60 * 4), "the rise never ended");
        Assert.True(sank < 1e-4f, $"the model went down by {sank} while it rose");
        game.Step(2);
        output.WriteLine($"after: body y {character.Position().Y:0.###}, model y {model.LocalPosition.Y:0.###}, on ground {character.IsOnGround()}");
        Assert.Equal(0f, model.LocalPosition.Y, 3);
        Assert.Equal(0f, character.Position().Y, 2);
        Assert.True(character.IsOnGround(), "the monster is not standing on the ground");
    }
}
