using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>
/// The two-player fight lost by the hero's fall, against another character or the hero's own: the fall ends the
/// fight, and the lose screen names it as its cause.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TwoPlayerLosePlayTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_hero_felled_by_player_2_reads_you_died_on_the_lose_screen(int rivalGroup)
    {
        using var game = GameDriver.Boot(startScene: PvpCharacterSelectionScene.SceneName, developer: true);
        PvpCharacterSelectionUI? screen = null;
        Assert.True(game.Until(() => (screen = game.Find<PvpCharacterSelectionUI>()) is { ready: true }, 1200), "the two-player selection did not open: " + game.ActiveScene);
        screen!.state.Loadout(0).groupId = 1;
        screen.state.Loadout(1).groupId = rivalGroup;
        screen.state.Loadout(1).level = 40;
        screen.chapterList!.Set("1");
        screen.nodeList!.Set("1");
        game.Click(game.Object("btn_start")!);
        Assert.True(game.Arrived(KV.Core.Resources.SceneNames.PVP), "the two-player scene did not open: " + game.ActiveScene);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var health = logic.Hero!.GetComponent<HealthComponent>()!;

        // The hero walks up to player 2, who attacks it on the second player's keys until it falls.
        game.Hold(Key.D);
        var met = game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Any(e => e.IsEnabled), 60 * 30);
        game.Release(Key.D);
        Assert.True(met, "player 2 never came");
        game.Hold(Key.LeftArrow);
        game.Hold(Key.Keypad0);
        var fell = game.Until(() => health.IsDead, 60 * 120);
        game.Release(Key.Keypad0);
        game.Release(Key.LeftArrow);
        Assert.True(fell, "player 2 did not fell the hero");

        // The rise is offered first; the back key gives it up.
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.RPopup { GameObject.ActiveInHierarchy: true }, 60 * 30), "no rise offered");
        game.Press(Key.Escape);
        KV.Combat.End.DungeonLosePopup? lose = null;
        Assert.True(game.Until(() => (lose = game.Find<KV.Combat.End.DungeonLosePopup>()) is { GameObject.ActiveInHierarchy: true }, 60 * 30),
            "no lose screen: " + game.TopmostPopup?.GetType().FullName + " " + game.ActiveScene);
        Assert.Equal(KV.Core.Text.LocalizedTerms.YOU_DIED, lose!.lbCause!.Text);
    }
}
