/*
 * Casts the skill once with its key, then attaches a recast modifier by hand while the cooldown
 * runs and presses the same key again. The character's SkillCast event feeds a list that tells the
 * second cast from the first. The order matters: aether is filled before each cast, and the
 * cooldown is confirmed before the modifier goes on.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A recast modifier in the real first fight lets the player cast the hero's first active skill again on its cooldown.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroRecastPlayTests
{
    private static readonly SkillId Skill = new("1_Skill2_1");

    [Fact]
    public void With_a_recast_window_open_the_skill_key_casts_the_skill_again_during_its_cooldown_once()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Skill, out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        // Both casts cost aether, which the hits of a fight would fill.
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle && character.IsCastable(Skill), 300));
        var casts = new List<SkillId>();
        // Subscribed before the first key press, so the list holds both casts and a count of 2
        // means the recast happened.
        character.SkillCast += (_, e) => casts.Add(e.skillId);
        game.Press(Key.U);
        Assert.True(game.Until(() => casts.Contains(Skill), 30), "the first slot's key cast nothing");
        var skill = Skill;
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle, 600));
        // The skill has to be refused here, or the second cast would prove nothing about the
        // modifier.
        Assert.False(character.GetCastingRequirement(skill)!.CanCast());

        // One recast within a lifetime of 30 seconds. The key press and checks below take at most
        // 31 frames, about half a second, so the modifier goes because it was used and not because
        // it ran out.
        var config = new RecastModifierConfig { from = 0, to = 900, max = 1, cooldown = 0, lifetimes = [new DurationInSecondsLifetimeConfig { duration = 30 }] };
        var at = new Vector2(character.Position().X, character.Position().Y);
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var recast = damage.Creation.CreateModifier(ModifierInfoFactory.Create(config, null), hero, hero, at, at, null, skill, 1f);
        Assert.IsType<RecastModifierLogic>(recast);
        character.AddModifier(recast!);
        // The first cast cost aether, so the bar is filled again to keep a lack of it from
        // refusing the second.
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(character.GetCastingRequirement(skill)!.CanCast());

        game.Press(Key.U);
        Assert.True(game.Until(() => casts.Count(id => id.Equals(skill)) == 2, 30), "the recast did not cast the skill again");
        game.Step();
        Assert.DoesNotContain(recast, character.GetModifiers());
        // The single recast is spent and the window gone: the skill waits for its cooldown again.
        Assert.False(character.GetCastingRequirement(skill)!.Resources.OfType<CooldownResource>().Single().IsAvailable());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
