using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Config;
using KV.Combat.CC;
using KV.Feature.DS;
using KV.Skills;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex warden spends the aether its hex gathers from the blows it takes: once it holds the nova's cost it bursts,
/// the burst takes the cost out of its pool and hurts and pushes back the hero it catches.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexNovaPlayTests(ITestOutputHelper output)
{
    private static readonly SkillId Nova = new("108_Skill5_1");

    /// <summary>
    /// Boss mode's first stage, where the burst catches the hero, and the tower's third floor (on seed 2: on seed 1, since
    /// the imps' sparks sting the hero, the warden falls with its hex fed before it bursts).
    /// </summary>
    [Theory]
    [InlineData(100, 1, true, 1)]
    [InlineData(200, 3, false, 2)]
    public void The_warden_bursts_its_hex_only_once_its_aether_holds_the_cost_and_the_burst_spends_it(int map, int node, bool catchesHero, int seed)
    {
        using var game = GloamFight.Start(new DungeonId(map, node, Difficulty.Normal), seed);
        var logic = game.Find<DungeonLogic>()!;
        Entity? found = null;
        Assert.True(game.Until(() => (found = HexCovenFight.Living(logic, 108)) is not null, 60 * 60), "no warden came into the fight");
        var body = found!;
        var warden = body.CharacterOfOrNull()!;
        var aether = body.GetComponent<AetherComponent>()!;
        var cost = Assert.Single(warden.GetCastingRequirement(Nova)!.Resources.OfType<AetherRequirement>()).Cost;
        Assert.Equal(12, cost);
        // Its summon costs nothing: only the nova's aether and the blink's charges apply.
        Assert.Empty(warden.GetCastingRequirement(new SkillId("108_Skill3_1"))?.Resources ?? []);
        var spent = new List<int>();
        aether.AddSpentListener(spent.Add);
        var casts = new List<int>();
        var frame = 0;
        warden.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(Nova)) casts.Add(frame);
        };
        var received = logic.Hero!.GetComponent<ReceivedDamageLog>()!;
        var castable = new List<(int Frame, int Aether, bool Castable)>();
        var met = game.Until(() =>
        {
            frame++;
            // Every frame: the warden may spend its pool within half a second of filling it.
            castable.Add((frame, aether.GetCurrent(), warden.IsCastable(Nova)));
            return spent.Count > 0 && (!catchesHero || received.Entries.Any(e => e.SkillId.Equals(Nova)))
                   || body.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 240);
        output.WriteLine($"casts at frames {string.Join(", ", casts)}; spent {string.Join(", ", spent)}; by half-second {string.Join(" ", castable.Where(c => c.Frame % 30 == 0).Select(c => $"{c.Aether}{(c.Castable ? "+" : "")}"))}; castable on {castable.Count(c => c.Castable)} frames");
        Assert.True(met, "the fight went on without the warden's nova");
        Assert.NotEmpty(casts);
        // It was castable only with the cost in its pool, and its cast took the cost.
        Assert.DoesNotContain(castable, c => c.Castable && c.Aether < cost);
        Assert.Contains(castable, c => c.Castable);
        Assert.Equal(cost, spent[0]);
        if (catchesHero) Assert.Contains(received.Entries, e => e.SkillId.Equals(Nova));
        Assert.Contains("aether spends", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
