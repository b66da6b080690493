using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>What a player does on the selection screen: picks a hero's tab, presses Play, or Create and confirms the proposed name.</summary>
public static class CharacterSelectionSteps
{
    /// <summary>The same steps by clicks through the driver, as a player makes them.</summary>
    public static void Pick(GameDriver game, HeroType hero)
    {
        Assert.True(game.Until(() => game.Find<KV.Feature.CS.Popup>() is { Registered: true } p && p.GameObject.ActiveInHierarchy && !game.Loading),
            "the selection screen is not open");
        var selection = game.Find<KV.Feature.CS.Popup>()!;
        game.Click(selection.tabs.First(t => t.Hero == hero).Tab);
        if (selection.btn_play!.GameObject.ActiveInHierarchy)
        {
            game.Click(selection.btn_play);
            return;
        }
        game.Click(selection.btn_create!);
        Assert.True(game.Until(() => game.Find<KV.Feature.CDM.Popup>() is { } n && n.GameObject.ActiveInHierarchy, 60), "the name entry did not open");
        game.Step();
        game.Click(game.Find<KV.Feature.CDM.Popup>()!.btn_confirm!);
    }

    /// <summary>A new player's first steps: the title's tap, a new hero of <paramref name="hero"/>, into the first fight.</summary>
    public static void NewHeroIntoFirstFight(GameDriver game, HeroType hero = HeroType.Vodire)
    {
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Pick(game, hero);
        Assert.True(game.Arrived("Dungeon"));
    }

    /// <summary>The steps by calls, for tests that boot the game without the driver.</summary>
    public static void CreateHero(EngineHost host, HeroType hero)
    {
        var selection = host.FindObjectOfType<KV.Feature.CS.Popup>() ?? throw new InvalidOperationException("The selection screen is not open");
        selection.OnSelect(hero);
        selection.OnCreateClicked();
        var name = host.FindObjectOfType<KV.Feature.CDM.Popup>() ?? throw new InvalidOperationException("The name entry did not open");
        name.Confirm();
    }
}
