using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Combat.CC;
using KV.Combat.Skills.Logics;
using KV.Skills;
using KV.Config;
using KV.Skills.Modifiers;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex warden's traits that work on its own resources, in the tower's third floor against the level-30 hero
/// playing itself: the blows it takes feed its aether by its passive's power.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexWardenTraitTests(ITestOutputHelper output)
{
    [Fact]
    public void Each_blow_the_warden_takes_feeds_its_aether_four_times_its_passives_power()
    {
        // A tenth-level hero, so the warden lives through several blows: a first-level one falls to the warden's
        // rotation before its blows reach it.
        using var game = HexCovenFight.Start(out var logic, heroLevel: 10);
        var body = HexCovenFight.WardenIn(game, logic);
        var warden = body.CharacterOfOrNull()!;
        var aether = body.GetComponent<AetherComponent>();
        Assert.NotNull(aether);
        var feed = Assert.IsType<ScaleAetherOnDamagedModifierSkill>(warden.FindOngoingSkills(new SkillId("108_Passive8_1")).Single());
        var scale = feed.GetFinalValueOfPowerScale();
        Assert.Equal(1.5f, scale, 3);
        Assert.True(game.Until(() => warden.GetModifiers().OfType<AetherOnDamagedModifierLogic>().Any(), 60), "the warden's hex feed never came on");
        var health = body.GetComponent<HealthComponent>()!;
        int hp = health.Hp, max = health.MaxHp, before = aether!.GetCurrent(), hurts = 0;
        // On every frame it is hurt it gains whole blows' worth, 6 a blow; it gains nothing else.
        game.Until(() =>
        {
            var gained = aether.GetCurrent() - before;
            // A change of its maximum (a passive rewriting its health) is no blow.
            if (health.Hp < hp && health.MaxHp == max)
            {
                hurts++;
                output.WriteLine($"hurt {hp} -> {health.Hp} of {health.MaxHp}, aether {before} -> {aether.GetCurrent()}");
                if (aether.GetCurrent() < aether.GetMaximum())
                    Assert.True(gained >= 6 && gained % 6 == 0, $"the warden gained {gained} aether from its hurt, not whole blows of 4 x 1.5");
            }
            // A blow its shield takes whole still feeds it.
            else if (aether.GetCurrent() < aether.GetMaximum()) Assert.True(gained % 6 == 0, $"the warden gained {gained} aether unhurt");
            hp = health.Hp;
            max = health.MaxHp;
            before = aether.GetCurrent();
            return hurts >= 4 || !health.IsAlive;
        }, 60 * 90);
        Assert.True(hurts >= 2, $"the warden was hurt on {hurts} frames");
        Assert.Equal(scale, warden.GetModifiers().OfType<AetherOnDamagedModifierLogic>().Single().Scale, 3);
    }
}
