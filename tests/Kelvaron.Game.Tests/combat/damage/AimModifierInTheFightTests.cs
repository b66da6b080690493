/*
 * Checks the aim modifier in a running fight, and checks the sector rule for its direction as
 * plain arithmetic. Both fight tests boot with Fight, walk the hero to a monster with MeetMonster
 * and then apply Aim's config with Hit, naming the hero as attacker and victim alike, because the
 * modifier sits on whoever aims. The monster has to be met before the hit, since the modifier is
 * expected to hold it as its target. The sector theory needs no game and calls AimDirection
 * directly.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Modifiers;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;
using static Kelvaron.Game.Tests.Combat.Damage.StatusModifiersInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The hero's weapon arm aimed at a monster by the aim modifier, in the developer test fight of 1-1.</summary>
[Collection(GameDriver.Collection)]
public sealed class AimModifierInTheFightTests
{
    /// <summary>
    /// The stage lengths count frames at 30 a second: 6 of aiming, 9 of startup, 12 active and 3 of
    /// recovery make 30, which is the 1.0 s lifetime asserted in the first test.
    /// </summary>
    private static IkModifierConfig Aim() => new()
    {
        aimDuration = 6, aimLogicDuration = 6, aimInterpolationDuration = 6, startupDuration = 9, activeDuration = 12, recoveryDuration = 3,
        startupMaxDistance = 3f, offset = new Vector3(0, 1, 0),
    };

    [Fact]
    public void The_aim_runs_its_stages_on_time_bends_the_weapon_arm_towards_the_monster_and_hands_the_arm_back_at_its_end()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var monster = MeetMonster(game, logic);
        var chain = hero.CharacterOfOrNull()!.SceneObject()!.GetComponentInChildren<IkChain>(true)!;
        // The chain is off before the hit, so finding it on later can be put down to the modifier.
        Assert.False(chain.Enabled);

        Hit(logic, hero, hero, Aim());
        var aim = Assert.IsType<IkModifierLogic>(hero.CharacterOfOrNull()!.GetModifiers().Single(m => m.Type() == ModifierKind.IkAnimation));
        Assert.Same(monster.CharacterOfOrNull(), aim.AimTarget);
        Assert.Equal(1.0f, aim.GetLifetimes().OfType<DurationLifetime>().Single().Duration, 3);

        // 60 frames a second: the startup begins at 0.2 s, the active stage at 0.5 s, the recovery at 0.9 s.
        var startupAt = -1; var activeAt = -1; var recoveryAt = -1;
        var closest = float.MaxValue;
        var dbg = "";
        // The modifier lives 60 of these frames; the 10 spare ones let the checks after the loop
        // see it gone and the arm handed back.
        for (var frame = 1; frame <= 70; frame++)
        {
            game.Step();
            if (aim.StartupStarted && startupAt < 0) startupAt = frame;
            if (aim.ActiveStarted && activeAt < 0) activeAt = frame;
            if (aim.RecoveryStarted && recoveryAt < 0) recoveryAt = frame;
            if (aim.ActiveStarted && !aim.RecoveryStarted)
            {
                Assert.True(chain.Enabled);
                var tip = chain.EndBone!.Position;
                var hand = chain.PreviousBone!.Position;
                var towards = Vector3.Normalize(aim.AimPoint - hand);
                dbg = $"tip {tip} hand {hand} aim {aim.AimPoint} target {chain.CurrentTarget} w {chain.PositionWeight} bones {string.Join(";", chain.Bones.Select(b => b.Position))}";
                // Measures the angle at the hand between the weapon's tip and the aim point,
                // keeping the smallest one. The clamp matters: rounding can push the dot product
                // of two unit vectors just past 1, where Acos gives NaN, and Min would then carry
                // the NaN on.
                closest = MathF.Min(closest, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(tip - hand), towards), -1f, 1f)) * 180f / MathF.PI);
            }
        }
        // 6 config frames are 0.2 s, or 12 game frames; one frame of slack is allowed, here and
        // for the next two stages.
        Assert.InRange(startupAt, 12, 13);
        Assert.InRange(activeAt, 30, 31);
        Assert.InRange(recoveryAt, 54, 55);
        Assert.True(closest < 35f, $"the weapon pointed {closest:0} degrees away from the aim {dbg}");
        Assert.False(chain.Enabled);
        Assert.DoesNotContain(hero.CharacterOfOrNull()!.GetModifiers(), m => m.Type() == ModifierKind.IkAnimation);
        NoFaults(game);
    }

    [Fact]
    public void Taking_the_aim_off_during_the_active_stage_switches_the_chain_off_at_once()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        MeetMonster(game, logic);
        Hit(logic, hero, hero, Aim());
        var aim = hero.CharacterOfOrNull()!.GetModifiers().Single(m => m.Type() == ModifierKind.IkAnimation);
        // 35 frames are 0.58 s, between the start of the active stage at 0.5 s and the recovery at
        // 0.9 s.
        game.Step(35);
        var chain = hero.CharacterOfOrNull()!.SceneObject()!.GetComponentInChildren<IkChain>(true)!;
        Assert.True(chain.Enabled);

        hero.CharacterOfOrNull()!.RemoveModifier(aim);
        // No step is taken after the removal, so taking the modifier off must itself switch the
        // chain off.
        Assert.False(chain.Enabled);
        NoFaults(game);
    }

    [Theory]
    // A target straight below a right-facing caster with a sector from 0 to 90 degrees: aimed along the right edge.
    [InlineData(0f, -1f, Direction.Right, 0f, 90f, 1f, 0f)]
    [InlineData(0f, -1f, Direction.Left, 0f, 90f, -1f, 0f)]
    // Inside the sector the aim is the way to the target itself.
    [InlineData(1f, 1f, Direction.Right, 0f, 90f, 0.7071f, 0.7071f)]
    // Above a sector from -30 to 30: the upper edge.
    [InlineData(0f, 1f, Direction.Right, -30f, 30f, 0.866f, 0.5f)]
    public void The_locked_target_is_aimed_at_within_the_configured_sector(float x, float y, Direction facing, float from, float to, float ax, float ay)
    {
        // The expected values are the cosine and sine of the angle after it is held to the sector:
        // straight up is 90 degrees, held to 30 it gives 0.866 and 0.5. Facing left mirrors x, so
        // the edge at 0 degrees points to (-1, 0).
        var aim = UseProjectileLockedTargetAsIkTargetSkill.AimDirection(new Vector3(x, y, 0), facing, from, to);
        Assert.Equal(ax, aim.X, 3);
        Assert.Equal(ay, aim.Y, 3);
    }
}
