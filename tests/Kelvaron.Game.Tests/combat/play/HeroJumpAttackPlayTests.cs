/*
 * Jumps with K, attacks in the air with J, and compares the jump-attack charge count before the
 * jump, at the cast, after it and after landing. A SkillCast handler gathers the casts, so it must
 * be attached before any key is pressed.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: an air attack takes one of the hero's jump-attack charges, and a landing gives them back.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroJumpAttackPlayTests
{
    [Fact]
    public void An_air_attack_takes_one_jump_attack_charge_and_a_landing_gives_it_back()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var movement = hero.GetComponent<CharacterMovement>()!;
        var charges = (HeroCharges)hero.GetComponent<HeroController>()!.Charges!;
        var character = hero.GetComponent<SkillComponent>()!.Character();
        Assert.True(charges.HasJumpAttackCharge());

        var full = charges.JumpAttackCharges;
        var jumpAttacks = new List<Skill>();
        var leftAtCast = new List<int>();
        // The count is copied inside the event, which shows that the charge is already gone when
        // the cast is announced; reading it later could not tell that.
        character.SkillCast += (_, e) =>
        {
            if (e.skill is not JumpAttackKvSkill) return;
            jumpAttacks.Add(e.skill);
            leftAtCast.Add(charges.JumpAttackCharges);
        };
        Assert.True(game.Until(() => movement.IsGrounded, 300));
        // A press may not lift the hero, so it is repeated up to ten times, and stops once the
        // hero is airborne.
        for (var i = 0; i < 10 && movement.IsGrounded; i++)
        {
            game.Press(Key.K);
            game.Until(() => !movement.IsGrounded, 20);
        }
        Assert.False(movement.IsGrounded, "the jump key did not lift the hero");
        game.Step(6);
        // Stops at the first jump attack or on touching ground, so a full count of 2, for example,
        // would read 1 afterwards.
        for (var i = 0; i < 10 && jumpAttacks.Count == 0 && !movement.IsGrounded; i++)
        {
            game.Press(Key.J);
            game.Step(4);
        }
        Assert.Single(jumpAttacks);
        Assert.Equal(full - 1, leftAtCast[0]);
        Assert.Equal(full - 1, charges.JumpAttackCharges);

        Assert.True(game.Until(() => movement.IsGrounded, 300), "the hero never came down");
        game.Step(2);
        Assert.Equal(full, charges.JumpAttackCharges);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
