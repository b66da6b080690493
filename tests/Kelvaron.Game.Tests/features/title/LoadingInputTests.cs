using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>Clicks and keys made while a loading bar shows reach nothing, and a refused load changes nothing.</summary>
[Collection(GameDriver.Collection)]
public sealed class LoadingInputTests
{
    // Where the two hero cards and the middle of the window are at 1280×720.
    private static readonly Vector2[] Targets = { new(460, 350), new(820, 350), new(640, 360) };

    /// <summary>Clicks every few frames at each target while the load runs; false if the load never ends.</summary>
    private static void ClickThroughTheBar(GameDriver game)
    {
        Assert.True(game.Until(() => game.Loading, 10), "no load started");
        int i = 0;
        while (game.Loading && i < 600)
        {
            Assert.True(game.InputSwallowed || !game.Loading, "input reaches the screens while the bar shows");
            game.ClickAt(Targets[i++ % Targets.Length]);
            if (game.Loading) game.Press(Key.Escape); // a key only while the bar still shows
        }
        Assert.False(game.Loading, "the load never ended");
    }

    /// <summary>The character selection screen once it is built behind the loading bar, the load still running.</summary>
    private static KV.Feature.CS.Popup BehindTheBar(GameDriver game)
    {
        Assert.True(game.Until(() => game.Find<KV.Feature.CS.Popup>() is { Registered: true } || !game.Loading));
        Assert.True(game.Loading, "the load ended before the screen behind the bar could be reached");
        return game.Find<KV.Feature.CS.Popup>()!;
    }

    [Fact]
    public void Clicks_during_every_bar_of_a_new_players_road_change_nothing_and_each_screen_then_works()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        ClickThroughTheBar(game);
        Assert.True(game.Arrived("CharacterSelection"));
        var account = game.Get<UserData>();
        Assert.Empty(account.Characters); // no hero the player never saw
        Assert.True(account.FirstTimeEnterGame);

        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vezivi);
        ClickThroughTheBar(game);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(2, game.Get<MainCharacterData>().GroupId);
        Assert.Single(account.Characters);
        Assert.False(account.FirstTimeEnterGame);

        game.WinFight(); // the fight still answers
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(game.Host, c => game.Until(c)));
        ClickThroughTheBar(game);
        Assert.True(game.Arrived("Main"));
        var gold = game.Get<MainCharacterData>().Gold.Value.Value;

        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(game); // and the main scene enters the dungeon again
        ClickThroughTheBar(game);
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal(gold, game.Get<MainCharacterData>().Gold.Value.Value); // no clear paid by a click on the bar
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == SceneLoader.BusyMessage);
    }

    [Fact]
    public void Clicks_during_the_bar_of_a_returning_player_change_nothing()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));

        using var again = game.Reboot();
        Assert.True(again.UntilTitleReady());
        again.Tap();
        ClickThroughTheBar(again);
        Assert.True(again.Arrived("Main"));
        Assert.Equal(1, again.Get<MainCharacterData>().GroupId);
    }

    [Fact]
    public void A_pick_while_another_load_runs_is_refused_before_anything_changes_and_the_cards_still_work()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        var screen = BehindTheBar(game);
        var account = game.Get<UserData>();

        screen.OnCreateClicked();
        screen.OnPlayClicked();
        screen.OnTryClicked();
        Assert.Null(game.Find<KV.Feature.CDM.Popup>());
        Assert.Empty(account.Characters);
        Assert.True(account.FirstTimeEnterGame);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == SceneLoader.BusyMessage);

        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        Assert.False(account.FirstTimeEnterGame);
    }

    [Fact]
    public void The_first_play_flag_stays_when_the_first_dungeon_is_refused()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        var screen = BehindTheBar(game);
        var account = game.Get<UserData>();
        account.AddCharacter(new MainCharacterData(1, 1, EntryClock.NowSeconds, null));

        screen.Context!.InjectionBinder.GetInstance<PlayGameWithCharacterSignal>().Dispatch(HeroType.Vodire);
        Assert.True(account.FirstTimeEnterGame);
        Assert.True(game.Arrived("CharacterSelection"));
        Assert.True(account.FirstTimeEnterGame); // the first dungeon is still to come
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == SceneLoader.BusyMessage);
    }
}
