using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Flow;

namespace Kelvaron.Game.Tests.Features.FeatureUnlock;

/// <summary>
/// The real game, headless: clearing the stage that unlocks the challenges announces them once with the unlock
/// popup, and the hub's button, locked until then, opens them.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FeatureUnlockRoadTests
{
    private static IInjectionBinder Top(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder;

    private static KV.Feature.FU.Popup? ShownUnlock(GameDriver game) =>
        game.Find<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } popup ? popup : null;

    /// <summary>Starts the second stage from the hub's world map, as a player does.</summary>
    private static void StartSecondStage(GameDriver game)
    {
        game.Click(game.Object("btn_adventure")!);
        var map = Top(game).GetInstance<KV.Feature.WM.WMPopup>();
        Assert.True(game.UntilAnswered(() => map.GameObject.ActiveSelf && map.regionView!.Placed.ContainsKey(2)));
        game.Click(map.regionView!.Placed[2].GameObject);
        var info = Top(game).GetInstance<KV.Feature.WM.AdventureInfo>();
        Assert.True(game.Until(() => info.GameObject.ActiveSelf && info.Dungeon is not null));
        game.Click(info.startButton!);
        Assert.True(game.Arrived("Dungeon"));
    }

    [Fact]
    public void The_challenges_are_announced_once_when_their_stage_is_cleared_and_their_button_then_opens_them()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        WinScreen.BackToHub(game);
        game.Step(30);
        Assert.Null(ShownUnlock(game)); // still locked after the first stage
        var hero = game.Get<MainCharacterData>();
        Assert.False(FeatureUnlockRules.IsFeatureUnlocked(FeatureId.ChallengeMap, hero, game.Get<ConfigManager>()));

        StartSecondStage(game);
        game.WinFight();
        KV.Feature.FU.Popup? popup = null;
        // The win screen shows the notices the win brought: the level-up first, the skills it unlocked, then the
        // feature's announcement.
        Assert.True(game.Until(() =>
        {
            if (game.Find<KV.Feature.LU.Popup>() is { GameObject.ActiveInHierarchy: true } levelUp) levelUp.Close();
            if ((popup = ShownUnlock(game)) is { } shown && !shown.lbDesc!.Text.Contains("Challenges", StringComparison.Ordinal))
            {
                Assert.DoesNotContain("_NAME", shown.lbDesc.Text, StringComparison.Ordinal);
                game.Click(shown.btnOk!);
                popup = null;
            }
            return popup is not null;
        }));
        Assert.NotNull(game.Find<KV.Combat.End.AdventureWinPopup>());
        Assert.Equal("NEW", popup!.lbTitle!.Text);
        Assert.Contains("Challenges", popup.lbDesc!.Text, StringComparison.Ordinal);
        Assert.Equal("icon_challengeMap", popup.spIcon!.SpriteName);
        Assert.Equal(KV.Flow.FeatureUnlockParams.DefaultIconHeight, popup.spIcon.Height);
        Assert.True(hero.UnlockedFeatures.Contains(FeatureId.ChallengeMap));
        game.Click(popup.btnOk!);
        Assert.True(game.Until(() => ShownUnlock(game) is null));
        WinScreen.BackToMap(game);
        while (game.TopmostPopup is KV.Feature.WM.WMPopup or KV.Feature.WM.AdventureInfo)
        {
            game.Press(Key.Escape);
            game.Step(10);
        }

        // The hub does not announce it again.
        Tower.TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
        game.Step(60);
        Assert.Null(ShownUnlock(game));
        game.Click(game.Object("btn_ChallengeMap")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.CM.CmPopup));
        Assert.Null(ShownUnlock(game));

        // The announcement is saved with the character: a restart does not bring it back.
        game.Get<SaveAndLoadController>().Save(SaveLevel.Force);
        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        Assert.True(again.Arrived("Main"));
        again.Step(60);
        Assert.Null(ShownUnlock(again));
        Assert.True(again.Get<MainCharacterData>().UnlockedFeatures.Contains(FeatureId.ChallengeMap));
    }
}
