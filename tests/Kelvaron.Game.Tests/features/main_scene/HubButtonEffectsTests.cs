/*
 * Wins a new player's first fight, returns to the hub and checks that the looping button effects
 * run, then opens and closes the equipment screen and checks them again. The effect objects are
 * collected once and kept, so the second check needs the same objects to be active and playing
 * again.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The hub's adventure, challenge and card shop buttons draw the eye with effects that loop while it is shown.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubButtonEffectsTests
{
    [Fact]
    public void The_three_main_buttons_play_their_effects_on_the_hub_and_again_after_a_screen_above_closes()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(10);
        var hub = game.Find<MainPopup>()!;
        var effects = hub.Effects.Append(game.Find<MainHubView>()!.AdventureEffect).ToList();
        // MainPopup supplies two effects and MainHubView's adventure effect is appended last,
        // which leaves the popup's own first effect at index 0.
        Assert.Equal(3, effects.Count);
        Assert.All(effects, e => Assert.True(e is { ActiveInHierarchy: true } && e.GetComponent<ParticleSystem>()!.IsPlaying));
        // The button is looked up by the feature's place in MainPopup.Features, so featureButtons
        // must keep the same order as that array.
        Assert.Equal(hub.featureButtons[Array.IndexOf(MainPopup.Features, KV.Flow.FeatureId.ChallengeMap)]!.GameObject, effects[0]!.Transform.Parent!.GameObject);

        game.Click(game.Object("btn_equipment")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.E.EquipmentPopup));
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is MainPopup));
        game.Step(5);
        Assert.All(effects, e => Assert.True(e!.ActiveInHierarchy && e.GetComponent<ParticleSystem>()!.IsPlaying));
    }
}
