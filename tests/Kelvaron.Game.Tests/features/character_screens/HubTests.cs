using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>The hub after the first fight: its resources bar follows the hero, and Escape asks whether to quit.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private MainPopup ReachHub()
    {
        using (var log = Log.Capture()) Assert.True(_game.Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(_game.Until(() => _game.Find<KV.Feature.CS.Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        CharacterSelectionSteps.CreateHero(_game.Host, SelectableHero.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(_game.Host, c => _game.Until(c)));
        Assert.True(_game.Arrived("Main"));
        Assert.True(_game.Until(() => _game.Find<MainPopup>() is { } p && p.GameObject.ActiveInHierarchy, 120));
        _game.Step();
        return _game.Find<MainPopup>()!;
    }

    [Fact]
    public void The_resources_bar_shows_the_heros_stocks_and_follows_a_reward()
    {
        var hub = ReachHub();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var bar = hub.resources!;
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
        Assert.Equal(((int)hero.Diamond.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Diamond));
        Assert.True(bar.pills[1]!.ActiveInHierarchy); // stamina

        hero.AddGold(1000, RewardSource.AdventureWin);
        for (var i = 0; i < ResourcesView.RefreshFrames; i++) _game.Step();
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
    }

    [Fact]
    public void Escape_on_the_hub_asks_to_quit_cancel_keeps_playing_and_ok_quits()
    {
        ReachHub();
        _game.Press(Key.Escape);
        var confirm = _game.Find<TwoButtonPopup>();
        Assert.NotNull(confirm);
        Assert.True(confirm.GameObject.ActiveInHierarchy);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CLOSE_APP_CONFIRM_TEXT"), confirm.Shown!.Text);

        _game.Press(Key.Escape); // the question itself takes the back key: it closes, nothing else opens
        Assert.False(confirm.GameObject.ActiveInHierarchy);
        Assert.False(_game.Host.IsQuitRequested);
        Assert.Equal("Main", _game.ActiveScene);

        _game.Press(Key.Escape);
        Assert.True(confirm.GameObject.ActiveInHierarchy);
        confirm.OnConfirmClicked();
        Assert.True(_game.Host.IsQuitRequested);
    }

    [Fact]
    public void The_hub_writes_the_players_name_as_text_even_when_it_looks_like_markup()
    {
        ReachHub();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        hero.SetDisplayName("[FF0000]Red");
        var view = _game.Find<MainHubView>()!;
        view.Refresh();
        Assert.StartsWith(Kelvaron.Widgets.TextMarkup.Escape("[FF0000]Red") + "  ·  ", view.lb_hero!.Text);
        Assert.NotEqual("[FF0000]Red", Kelvaron.Widgets.TextMarkup.Escape("[FF0000]Red"));
    }

    [Fact]
    public void The_adventure_button_opens_the_world_map_at_the_current_node()
    {
        ReachHub();
        _game.Click(_game.Find<MainHubView>()!.btn_adventure!);
        Assert.True(_game.Until(() => _game.Find<KV.Feature.WM.WMPopup>() is { GameObject.ActiveInHierarchy: true } m && m.regionView!.Placed.Count > 0));
        Assert.Equal("Main", _game.ActiveScene);
        // The first tap is counted once per character.
        Assert.Equal(1, _game.Cross.GetInstance<MainCharacterData>().MetricData.MetricCount(KV.Feature.CM.OpenAdventureCmd.FirstTimeKey));
    }
}
