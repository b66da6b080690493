using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Combat.Damage;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The first fight's skill button once its cooldown is over but the skill waits for aether.</summary>
[Collection(GameDriver.Collection)]
public sealed class SkillButtonCooldownPlayTests
{
    [Fact]
    public void A_skill_whose_cooldown_is_over_but_lacks_aether_shows_no_seconds_left_on_its_button()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var button = game.Host.FindObjectsOfType<BtnSkillView>().First(b => b.Bound && !b.IsEmpty && b.AetherCost >= 1 && b.GameObject.ActiveInHierarchy);
        var skill = button.Skill!;
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var aether = hero.GetComponent<AetherComponent>()!;
        aether.Gain(1000);
        Assert.True(game.Until(() => character.IsCastable(skill), 600), "the skill never became castable");
        // The first moments of the fight may still hold the keys: press until the skill goes off.
        var casts = 0;
        character.SkillCast += (_, e) => { if (e.skillId.Equals(skill)) casts++; };
        Assert.True(game.Until(() =>
        {
            if (game.Host.Time.FrameCount % 20 == 0) game.Press(Key.U);
            return casts > 0;
        }, 900), "the key never cast the skill");
        Assert.True(game.Until(() => button.cooldownLabel!.Text.Length > 0, 120), "the cast started no cooldown on the button");

        // The cast's cooldown runs out while the aether stays below the skill's cost.
        var cooldown = character.GetCastingRequirement(skill)!.Resources.OfType<CooldownResource>().Single();
        Assert.True(game.Until(() =>
        {
            aether.TrySpend(aether.GetCurrent());
            return cooldown.IsAvailable();
        }, 60 * 60), "the cooldown never ended");
        aether.TrySpend(aether.GetCurrent());
        game.Step(3);
        Assert.True(button.cooldownOverlay!.ActiveSelf, "a skill short of aether shows no overlay");
        Assert.Equal(string.Empty, button.cooldownLabel!.Text);
    }
}
