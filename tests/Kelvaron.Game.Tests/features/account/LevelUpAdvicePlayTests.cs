using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.ES;
using KV.Feature.LU;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>The real game on shipped data: the level-up popup says where more power is to be had.</summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpAdvicePlayTests
{
    [Fact]
    public void The_second_wins_level_up_points_to_the_won_gem_that_fits_an_empty_mastery_slot()
    {
        using var game = GameDriver.Boot();
        var hero = HubSteps.NewPlayerOnHub(game);
        var config = game.Get<ConfigManager>();
        WinScreen.CloseArrivalNotices(game);
        var level = (int)hero.Level;

        // The second node's first win brings gems and a level.
        game.Click(HubSteps.OpenNodeInfo(game, 2).startButton!);
        Assert.True(game.Arrived("Dungeon", 2400));
        game.WinFight();
        Assert.True(game.Until(() =>
        {
            if (game.Host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock) unlock.ExecuteBack();
            return game.Host.FindObjectOfType<Popup>() is { GameObject.ActiveInHierarchy: true };
        }, 1200), "the second win showed no level-up");
        Assert.True(hero.Level > level);
        var popup = game.Host.FindObjectOfType<Popup>()!;

        Assert.True(KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(hero, config), "the win left no gem for an empty slot");
        Assert.Equal(LevelUpAdvice.GemForEmptySlot, popup.Advice);
        Assert.Equal("More power for free: a gem you own fits an empty Mastery slot.", popup.lbAdvice!.Text);
        Assert.True(popup.lbAdvice.GameObject.ActiveInHierarchy);
        // The line stands inside the popup's frame, between the rewards and the OK button.
        var frame = popup.GameObject.Transform.Find("Background")!.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        var line = popup.lbAdvice.WorldCorners;
        Assert.True(line[0].X >= frame[0].X && line[2].X <= frame[2].X && line[0].Y >= frame[0].Y && line[2].Y <= frame[2].Y, "the advice leaves the popup's frame");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception);
    }
}
