/*
 * Boots the game into a requested fight, waits until a hit makes an overhead HUD visible, and
 * checks that the HUDs showing at that moment have scale 1 and alpha 1.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Config;
using KV.ES;
using KV.Combat.World;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>In the real fight the overhead HUDs keep their full size and opacity: only a far crowd shrinks and fades them.</summary>
[Collection(GameDriver.Collection)]
public sealed class OverheadHudSizeTests
{
    [Fact]
    public void The_fights_overhead_huds_are_drawn_at_full_size_and_opacity()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 5);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        Assert.True(game.Until(() => game.Host.FindObjectsOfType<HUDLayout>().Any(h => h.isVisible), 60 * 30), "no overhead HUD showed a hit");

        // The wait above ended on a visible HUD and no step follows it, so this list is not empty
        // and the loop does check something.
        var shown = game.Host.FindObjectsOfType<HUDLayout>().Where(h => h.isVisible).ToList();
        foreach (var hud in shown)
        {
            var follow = hud.GetComponent<Follow>()!;
            // The scale and fade settings must be above zero, so that a full size and opacity
            // cannot pass merely because both were left at zero.
            Assert.True(follow.scaleDistance > 0);
            Assert.Equal(1f, follow.Transform.LocalScale.X, 3);
            Assert.True(follow.fadeDepth > 0);
            Assert.Equal(1f, follow.fadeWidget!.Alpha, 3);
        }
    }
}
