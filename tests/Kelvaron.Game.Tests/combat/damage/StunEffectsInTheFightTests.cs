using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>
/// The shipped stun of the stone-thrower (monster 103) on the hero of the real 1-1 fight: a startup flash that plays
/// through by itself, and stars over the head that fade as the stun runs down.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class StunEffectsInTheFightTests
{
    /// <summary>A fresh copy of the stun the shipped skill lands (read anew so its effect list is its own).</summary>
    private static StunModifierConfig ShippedStun() => KV.Dev.ModifierGallery.ModifierGalleryDriver.ShippedStun()!;

    private static StunModifierLogic? HeroStun(Kelvaron.Ecs.Entity hero) =>
        hero.CharacterOfOrNull()?.GetModifiers().OfType<StunModifierLogic>().FirstOrDefault();

    private static string? NameOf(IVfxLogic effect) => (effect as SpawnPrefabLogic)?.SpawnedTransform?.GameObject.Name;

    [Fact]
    public void A_stun_flashes_once_at_its_onset_and_its_stars_fade_out_as_it_runs_down()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!;
        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic);
        var config = ShippedStun();
        var seconds = config.ShowDurationInSeconds();

        CrowdControlInTheFightTests.Hit(logic, monster, hero, config);
        var stun = HeroStun(hero);
        Assert.NotNull(stun);
        // The flash runs apart from the stun's own effects; the stars are an ordinary effect with a dissolving material.
        Assert.Equal(["stunBurst"], stun!.RunningStartupEffects.Select(NameOf));
        Assert.Contains("stunStars", stun.RunningEffects.Select(NameOf));
        var stars = stun.DissolveMaterial;
        Assert.NotNull(stars);
        var burst = ((SpawnPrefabLogic)stun.RunningStartupEffects[0]).SpawnedTransform!;

        game.Step((int)(seconds / 2 / GameDriver.FrameSeconds));
        Assert.InRange(stars!.GetFloat(StunModifierLogic.DissolveProperty), 0.35f, 0.65f);
        Assert.InRange(stars.EffectiveColor.A, 0.3f, 0.65f);
        Assert.True(burst.IsDestroyed, "the onset flash outlived its own time");

        Assert.True(game.Until(() => HeroStun(hero) is null, 120));
        Assert.InRange(stars.GetFloat(StunModifierLogic.DissolveProperty), 0.9f, 1.0001f);
        game.Step();
        Assert.All(stun.RunningEffects, e => Assert.True(e.IsFinish()));
        Assert.Null(game.Object("stunStars"));
    }

    [Fact]
    public void A_stun_landing_on_a_stunned_hero_plays_no_second_flash_and_the_first_plays_through()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!;
        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic);

        CrowdControlInTheFightTests.Hit(logic, monster, hero, ShippedStun());
        var first = HeroStun(hero)!;
        var flash = first.RunningStartupEffects.Single();
        game.Step(3);
        CrowdControlInTheFightTests.Hit(logic, monster, hero, ShippedStun());
        var second = HeroStun(hero)!;

        Assert.NotSame(first, second);
        Assert.Empty(second.RunningStartupEffects);
        Assert.Contains("stunStars", second.RunningEffects.Select(NameOf));
        // The displaced stun's flash keeps playing until its own time is up, and is the only one on the stage.
        Assert.False(flash.IsFinish());
        Assert.Single(game.Host.FindObjectsOfType<ParticleSystem>(), p => p.GameObject.Name == "stunBurst" && p.GameObject.ActiveInHierarchy);
        Assert.True(game.Until(() => first.RunningStartupEffects.Count == 0, 60));
        Assert.True(flash.IsFinish());
    }

    [Fact]
    public void A_stun_landing_on_a_knocked_down_hero_shakes_it_showing_its_stars_and_takes_them_when_the_shake_ends()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!;
        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic);
        CrowdControlInTheFightTests.Hit(logic, monster, hero, new KnockdownModifierConfig
        {
            weightLevel = nameof(WeightLevel.Ultimate), height = 1, timeToPeak = 0.1f, timeToGround = 0.1f, timeToLie = 2f, lieToIdleDuration = 0.4f,
        });
        var knockdown = hero.CharacterOfOrNull()!.GetModifiers().OfType<KnockdownModifierLogic>().Single();
        Assert.True(game.Until(() => knockdown.Phase == KnockdownPhase.Lying, 120));

        // On a lying hero the stun only shakes it (the shipped interaction), as a sub modifier that never begins.
        CrowdControlInTheFightTests.Hit(logic, monster, hero, ShippedStun());
        var stun = HeroStun(hero);
        Assert.NotNull(stun);
        Assert.Equal(ModifierRole.Sub, stun!.GetRole());
        game.Step();
        Assert.Contains("stunStars", stun.RunningEffects.Select(NameOf));

        Assert.True(game.Until(() => HeroStun(hero) is null, 60));
        Assert.Same(knockdown, hero.CharacterOfOrNull()!.GetMainModifier());
        Assert.All(stun.RunningEffects, e => Assert.True(e.IsFinish()));
    }

    [Fact]
    public void A_startup_effect_due_after_the_first_has_ended_still_plays_through_and_goes()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!;
        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic);
        var config = ShippedStun();
        var onset = config.vfx.First(v => v.vfx is VfxAction.SpawnPrefabVfx { vfxPath: "Effect/Common/stunBurst" });
        // A second flash 0.8 s in, after the first (0.4 s) is over.
        config.vfx.Add(new ModifierVfx { frame = 24, ttl = 0.2f, vfx = onset.vfx });

        CrowdControlInTheFightTests.Hit(logic, monster, hero, config);
        var stun = HeroStun(hero)!;
        Assert.True(game.Until(() => stun.RunningStartupEffects.Count == 0, 40));
        Assert.True(game.Until(() => stun.RunningStartupEffects.Count == 1, 40));
        var late = stun.RunningStartupEffects[0];
        Assert.True(game.Until(() => late.IsFinish(), 30), "the late flash was never stepped");
        Assert.Empty(stun.RunningStartupEffects);
    }
}
