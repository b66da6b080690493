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

    /// <summary>Taps the challenges' tab of <paramref name="mission"/> and waits for its information to show it.</summary>
    public static SecretMissionInfoView ChooseMission(GameDriver game, SecretMissionContainer page, DungeonId mission)
    {
        var tab = page.categoryViews.SelectMany(v => v.tabController!.Tabs).Single(t => t.value.dungeonId!.Text == mission.Text);
        game.Click(tab.background!);
        var info = Shown<SecretMissionInfoView>(game)!;
        Assert.True(game.Until(() => info.dungeonId?.Text == mission.Text, 30), "the tab did not choose its mission");
        return info;
    }

    /// <summary>Starts the chosen mission and taps its introduction away once the fight is up.</summary>
    public static void Start(GameDriver game, SecretMissionInfoView info)
    {
        game.Click(info.btn_start!);
        Assert.True(game.Arrived("Dungeon"));
        Assert.True(game.Until(() => Shown<SecretMissionIntroPopup>(game) is not null, 300));
        game.Click(Shown<SecretMissionIntroPopup>(game)!.btn_close!);
        Assert.True(game.Until(() => Shown<SecretMissionIntroPopup>(game) is null));
    }

    /// <summary>Waits for the mission's win with its buttons up, tapping away the notices that come before it.</summary>
    public static void AwaitWin(GameDriver game) =>
        Assert.True(game.Until(() =>
        {
            Kelvaron.Game.Tests.Combat.End.WinScreen.CloseNotices(game.Host);
            return Shown<SecretMissionWinPopup>(game) is { ButtonsShown: true };
        }, 900), "the training was not won; on top: " + game.TopmostPopup);
}
