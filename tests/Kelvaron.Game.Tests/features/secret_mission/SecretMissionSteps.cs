using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Feature.BU;
using KV.Feature.MS;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>The player's way to the secret missions: a new hero (the first one unless told) who won 1-1 reaches the hub and opens the bulletin's challenges.</summary>
public static class SecretMissionSteps
{
    public static T? Shown<T>(GameDriver game) where T : Behaviour => game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    public static void ReachHub(GameDriver game, HeroType hero = HeroType.Vodire)
    {
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, hero);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        Assert.True(game.Until(() => Shown<MainPopup>(game) is not null, 120));
        game.Step(5);
    }

    public static SecretMissionContainer OpenChallenges(GameDriver game)
    {
        game.Click(game.Object("btn_Bulletin")!);
        Assert.True(game.Until(() => Shown<BulletinPopup>(game) is not null));
        game.Step(2);
        game.Click(game.Object("btn_tab_Challenge")!);
        Assert.True(game.Until(() => Shown<SecretMissionInfoView>(game) is { dungeonId: not null }));
        return Shown<SecretMissionContainer>(game)!;
    }
}
