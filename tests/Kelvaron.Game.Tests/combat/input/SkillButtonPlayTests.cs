using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Hero;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The skill buttons in play: the cooldown sweep after a cast, charges, aether, and a refused cast showing its reason.</summary>
[Collection(GameDriver.Collection)]
public sealed class SkillButtonPlayTests
{
    /// <summary>
    /// Both modes must give the same plain wording, so developer mode may not put a more technical
    /// reason on the button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cast_sweeps_the_cooldown_and_a_press_during_it_is_refused_with_the_reason(bool developer)
    {
        using var f = new FightInputGalleryFixture(developer);
        var button = f.View.ActiveSlotButtons[0];
        Assert.Null(button.RefusalReason());

        f.Game.Press(Key.U);
        // The press is only a request; the cast has begun once the hero's state machine reports
        // the skill state.
        Assert.True(f.Game.Until(() => f.Driver.Heroes.Selected!.Machine!.CurrentStateName() == HeroStateNames.SKILL, 30));
        f.Game.Step(30);
        Assert.True(button.cooldownOverlay!.ActiveSelf, "the overlay shows while the skill cools down");
        // Whole seconds from 1 to 5 are accepted, since the exact figure depends on how many
        // frames the cast took to start.
        Assert.Matches(@"^\[b\][1-5]$", button.cooldownLabel!.Text);
        var fill = button.cooldownFill!.FillAmount;
        f.Game.Step(60);
        Assert.True(button.cooldownFill.FillAmount > fill, "the sweep fills as the cooldown runs");

        f.Game.Press(Key.U);
        Assert.True(button.RefusalShown);
        // The engine's reason reaches the player in plain words, on one line.
        Assert.Equal("Still cooling down", button.LastRefusal);
        Assert.Equal("Still cooling down", button.refusalLabel!.Text);
        Assert.Equal(Kelvaron.Widgets.UILabelOverflow.ResizeFreely, button.refusalLabel.Overflow);

        // Another 300 frames outlast the cooldown, after which the overlay, the shown refusal and
        // the reason must all be gone.
        f.Game.Step(60 * 5);
        Assert.False(button.cooldownOverlay.ActiveSelf);
        Assert.False(button.RefusalShown);
        Assert.Null(button.RefusalReason());
    }

    [Fact]
    public void The_aether_skill_is_blocked_until_the_pool_holds_its_cost()
    {
        using var f = new FightInputGalleryFixture();
        var button = f.View.ActiveSlotButtons[2];
        f.Game.Step(2);
        Assert.True(button.aetherHolder!.ActiveSelf);
        // A pool of 100 pays for two casts of 40: a gauge of two segments.
        Assert.Equal("cd_2", button.Aether!.fill!.SpriteName);
        Assert.True(button.cooldownOverlay!.ActiveSelf, "no aether yet: the button is shaded");
        f.Game.Press(Key.O);
        Assert.Equal("Not enough aether", button.LastRefusal);
        // The refused request runs out before the pool fills.
        f.Game.Step(30);
        // The pool is still empty, so the gain below supplies exactly one cast's cost and the
        // button's change can come only from that.
        Assert.Equal(0, f.Hero.GetComponent<AetherComponent>()!.GetCurrent());

        f.Hero.GetComponent<AetherComponent>()!.Gain(FightInputGalleryDriverCost);
        f.Game.Step(2);
        Assert.False(button.cooldownOverlay.ActiveSelf);
        Assert.False(button.NotReady);
    }

    /// <summary>
    /// Taken from the gallery's own constant, so the test keeps granting exactly the cost if that
    /// value changes.
    /// </summary>
    private const int FightInputGalleryDriverCost = KV.Dev.FightInputGallery.FightInputGalleryDriver.AetherCost;

    [Fact]
    public void Charges_count_down_and_the_last_one_keeps_the_button_ready()
    {
        using var f = new FightInputGalleryFixture();
        var button = f.View.ActiveSlotButtons[1];
        f.Game.Step(2);
        Assert.True(button.Charges!.GameObject.ActiveSelf);
        Assert.Equal("2", button.Charges.countLabel!.Text);

        f.Game.Press(Key.I);
        // The count drops when the cast spends the charge, not at the key press, hence the wait.
        Assert.True(f.Game.Until(() => button.Charges.countLabel.Text == "1", 30));
        // One charge left while the other recovers: no overlay, still ready.
        f.Game.Step(2);
        Assert.False(button.cooldownOverlay!.ActiveSelf);
        Assert.False(button.NotReady);
        Assert.Null(button.RefusalReason());
    }

    [Fact]
    public void An_empty_slot_plays_the_cooldown_sound_on_press_and_release_and_a_press_during_a_cooldown_still_clicks()
    {
        using var f = new FightInputGalleryFixture();
        var empty = f.View.UniversalSlotButtons[0];
        Assert.True(empty.IsEmpty);
        var sounds = new List<KV.Core.Resources.SoundId>();
        empty.SoundPlayed += sounds.Add;
        empty.OnPress(true);
        empty.OnPress(false);
        // An empty slot answers both the press and the release with the sound, hence two entries.
        Assert.Equal([KV.Core.Resources.SoundId.ClickSkillOnCooldown, KV.Core.Resources.SoundId.ClickSkillOnCooldown], sounds);

        var button = f.View.ActiveSlotButtons[0];
        f.Game.Press(Key.U);
        f.Game.Step(30);
        var clicks = 0;
        button.AddClickAction(() => clicks++);
        // The list is shared with the empty slot, so it is emptied first; the handler is attached
        // only after the cast, which keeps the cast's own sounds out.
        sounds.Clear();
        button.SoundPlayed += sounds.Add;
        button.OnPress(true);
        button.OnPress(false);
        // A filled slot on cooldown still runs its click action once, but unlike the empty slot it
        // plays the sound once for the whole press and release.
        Assert.Equal(1, clicks);
        Assert.Equal([KV.Core.Resources.SoundId.ClickSkillOnCooldown], sounds);
    }
}
