/*
 * Two checks on effects: that a press on a fight button makes its particle system emit, tried in a
 * running fight, and that each listed effect type has a template, tried with only the resources
 * loaded. The button names and effect name prefixes pair up by row.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Resources;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The effects the fight's buttons play: a burst when pressed, a glint when a skill is ready, a glow for a recast.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightButtonEffectsTests
{
    [Theory]
    [InlineData("AttackButton", "NormalAttackClick")]
    [InlineData("DashButton", "ClickDash")]
    [InlineData("JumpButton", "ClickJump")]
    public void Pressing_a_fight_button_bursts_sparks_off_it(string button, string effect)
    {
        using var game = CrowdControlInTheFightTests.Fight(out _);
        var pressed = game.Object(button)!;
        // Inactive children are searched too, so the burst is found even if its object is off
        // before the press. Matching by prefix allows a longer object name, but exactly one system
        // under the button may match.
        var burst = pressed.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.GameObject.Name.StartsWith(effect, StringComparison.Ordinal));
        // A count of zero beforehand ties the particles found later to the click.
        Assert.Equal(0, burst.ParticleCount);

        game.Click(pressed);
        game.Step(3);

        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.True(burst.ParticleCount > 0, effect + " showed no sparks");
    }

    // A button effect without a template would be built as nothing, and the button would never show it.
    [Theory]
    [InlineData(EffectType.NormalAttackClick)]
    [InlineData(EffectType.ClickDash)]
    [InlineData(EffectType.ClickJump)]
    [InlineData(EffectType.ActiveSkillAvailable)]
    [InlineData(EffectType.ActiveSkillClick)]
    [InlineData(EffectType.RecoverySkillAvailable)]
    [InlineData(EffectType.RecoverySkillClick)]
    [InlineData(EffectType.RecoverySkillEnd)]
    [InlineData(EffectType.SkillRecast)]
    [InlineData(EffectType.EffectVictory)]
    [InlineData(EffectType.DungeonWinVictory)]
    [InlineData(EffectType.ComboCount_1)]
    [InlineData(EffectType.ComboCount_2)]
    [InlineData(EffectType.ComboCount_3)]
    [InlineData(EffectType.ComboCount_4)]
    [InlineData(EffectType.ComboCount_5)]
    [InlineData(EffectType.EffectLoading)]
    public void Every_effect_the_fight_plays_on_its_screen_has_a_template(EffectType effect)
    {
        // No fight is booted here: the template lookup needs only the resource host.
        using var r = new Kelvaron.Game.Tests.ResourcesTests.ResourceHost();
        Assert.NotNull(ConfigLoader.EffectTemplate(effect));
    }
}
