/*
 * Plays the real game up to the hub and checks what the player sees there: music, resources bar,
 * purchase and quit popups, name line and map. xUnit builds the class anew for every test case, so
 * each case boots its own game and disposes it afterwards. Most tests go through ReachHub, then
 * change the hero's data or press something, step frames, and compare the widgets with the hero's
 * live values instead of fixed amounts. Stepping matters, because the bar is redrawn on an
 * interval and not at the moment the data changes.
 */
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

    private MainPopup ReachHub() => HubSteps.Reach(_game);

    [Fact]
    public void Back_from_a_fight_the_hubs_music_rises_from_silence_over_half_a_second()
    {
        // Stops on the win screen, so that the change of music is watched from its beginning and
        // not after the hub has settled.
        HubSteps.NewPlayerWinsFirstFight(_game);
        var sound = KV.Feature.SFX.SoundController.Instance!;
        // If the hub's track were already playing here, the wait below would have no change to
        // observe.
        Assert.NotEqual(KV.Core.Resources.BgmType.Main, sound.CurrentMusicId);
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(_game.Host, c => _game.Until(c)));
        // The track rises once it starts (after the pause between two tracks, if any).
        float longest = 0f;
        // The condition does two jobs on every poll: it records the longest remaining fade, then
        // tests for the end. Demanding both a fade now at zero and a longest above zero rejects a
        // track that simply starts at full volume.
        Assert.True(_game.Until(() =>
        {
            if (sound.CurrentMusicId == KV.Core.Resources.BgmType.Main) longest = Math.Max(longest, sound.FadeInLeft);
            return _game.ActiveScene == "Main" && sound.CurrentMusicId == KV.Core.Resources.BgmType.Main
                   && sound.CurrentMusicSource is { IsPlaying: true } && sound.FadeInLeft == 0f && longest > 0f;
        }, 60 * 60), "the hub's music did not rise from silence");
        // Polling may first see the fade shortly after it began, so the lower limit leaves some
        // room, while the upper limit is the configured fade itself.
        Assert.InRange(longest, 0.4f, KV.Feature.NAV.MainSceneNavigateCmd.MusicFade);
    }

    [Fact]
    public void The_resources_bar_shows_the_heros_stocks_and_follows_a_reward()
    {
        var hub = ReachHub();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var bar = hub.resources!;
        // The cast drops any fraction before grouping, so 1234.9 would read 1,234. The invariant
        // culture keeps the separators independent of the machine.
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
        Assert.Equal(((int)hero.Diamond.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Diamond));
        Assert.True(bar.Entry(ResourceType.Stamina)!.Root.ActiveInHierarchy);

        hero.AddGold(1000, RewardSource.AdventureWin);
        // Steps through one whole refresh interval at sixty frames a second, plus one frame. An
        // interval of 0.5 s, for example, would take 31 steps.
        _game.Step((int)(ResourcesView.RefreshSeconds * 60) + 1);
        Assert.Equal(((int)hero.Gold.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), bar.TextOf(ResourceType.Gold));
        // The line of stocks under the name follows too, in the game's own words.
        var stocks = _game.Find<MainHubView>()!.lb_stocks!.Text;
        Assert.StartsWith(((int)hero.Gold.Value).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " " + KV.Core.Text.LocalizedTerms.Resolve("GOLD"), stocks);
        Assert.Contains(" " + KV.Core.Text.LocalizedTerms.Resolve("DIAMONDS") + " ", stocks);
        Assert.EndsWith(" " + KV.Core.Text.LocalizedTerms.Resolve("CARDS"), stocks);
    }

    [Fact]
    public void The_bar_shows_the_player_and_the_keys_and_a_plus_opens_the_purchase_that_escape_closes()
    {
        var hub = ReachHub();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var config = _game.Cross.GetInstance<ConfigManager>();
        var bar = hub.resources!;
        _game.Step();
        Assert.Equal(hero.DisplayName, bar.lb_name!.Text);
        Assert.Equal("lv" + (int)hero.Level, bar.lb_level!.Text);
        // At most two digits are allowed before the percent sign, so 100% would fail: a full bar
        // has to read MAX.
        Assert.Matches(@"^(\d{1,2}%|MAX)$", bar.lb_exp!.Text);
        Assert.Contains(KV.Core.Gameplay.PowerRating.RatePlayer(hero, config).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), bar.lb_power!.Text);
        // Compared as sets, so this fixes which entries are switched on but not their order.
        Assert.Equal(MainPopup.BarResources.ToHashSet(), ResourcesView.EntryOrder.Where(t => bar.Entry(t)!.Root.ActiveSelf).ToHashSet());

        // A full key counter shows its limit on both sides and no timer; one key spent shows when the next comes.
        var keys = hero.AdventureKeys;
        var stamina = bar.Entry(ResourceType.Stamina)!;
        // Filling the counter first gives both checks below a known start, whatever the first
        // fight did to the keys.
        keys.Refill();
        _game.Step((int)(ResourcesView.RefreshSeconds * 60) + 1);
        Assert.Equal(keys.MaxKey + "/" + keys.MaxKey, stamina.Count.Text);
        Assert.False(stamina.Timer!.GameObject.ActiveSelf);
        keys.Spend(1);
        _game.Step((int)(ResourcesView.RefreshSeconds * 60) + 1);
        // The subtraction is done before the text is joined: a limit of 30 gives 29/30.
        Assert.Equal(keys.MaxKey - 1 + "/" + keys.MaxKey, stamina.Count.Text);
        Assert.True(stamina.Timer.GameObject.ActiveSelf);
        Assert.Matches(@" \d{2}:\d{2}:\d{2}$", stamina.Timer.Text);

        // The plus opens the quantity purchase of adventure keys; the back key closes it and the hub stays.
        _game.Click(stamina.Plus!);
        var purchase = _game.Find<PurchaseCurrencyPopup>();
        Assert.True(purchase is { GameObject.ActiveInHierarchy: true }, "the purchase popup did not open");
        Assert.IsType<AdventureKeyPurchaseLogic>(purchase.Shown!.Logic);
        // Escape goes to the topmost popup, so this must hold before the key press below can show
        // that the purchase closes.
        Assert.Same(purchase, _game.TopmostPopup);
        _game.Press(Key.Escape);
        Assert.False(purchase.GameObject.ActiveInHierarchy);
        Assert.Equal("Main", _game.ActiveScene);
        // Passes both when the quit question was not created and when it exists but is hidden;
        // only a visible one fails.
        Assert.Null(_game.Find<TwoButtonPopup>() is { GameObject.ActiveInHierarchy: true } quit ? quit : null);

        // At the level cap the experience reads MAX with a full bar, also past it.
        var max = CharacterFactory.MaxLevel(KV.Feature.E.EquipmentUtilities.CharacterOf(hero), config);
        // A level can carry a fraction. With a cap of 50 the second round sets 50.7, which must
        // still show MAX and count as 50.
        foreach (var level in new[] { max, max + 0.7f })
        {
            hero.SetLevel(level);
            _game.Step((int)(ResourcesView.RefreshSeconds * 60) + 1);
            Assert.Equal(("MAX", 1f), (bar.lb_exp.Text, bar.expBar!.Value));
            Assert.Equal(max, CharacterFactory.CappedLevel(hero, config));
        }

        // With today's purchases used up, the plus says so instead.
        keys.AddPurchaseCount(config.KeyConfig.GetPurchaseInfo(KV.Config.KeyType.Adventure)!.maxPurchasePerDay);
        _game.Click(stamina.Plus!);
        Assert.False(purchase.GameObject.ActiveInHierarchy);
        var tooltip = _game.Find<KV.Feature.TT.TooltipP>();
        Assert.True(tooltip is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("REACH_MAX_KEY_CAN_PURCHASE_TO_DAY"), tooltip.Text);
    }

    /// <summary>
    /// 999 and 1000 stand on either side of the first separator, and the last value needs two.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void A_count_is_plain_below_a_thousand_and_grouped_from_it(int value, string text) =>
        Assert.Equal(text, ResourcesView.FormatNumber(value));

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

        // Asking a second time shows that cancelling left the hub able to raise the question
        // again.
        _game.Press(Key.Escape);
        Assert.True(confirm.GameObject.ActiveInHierarchy);
        confirm.OnConfirmClicked();
        // The quit is read as a request on the host; the same flag was still false after the
        // cancel, so only the confirmation can have set it.
        Assert.True(_game.Host.IsQuitRequested);
    }

    [Fact]
    public void The_hub_writes_the_players_name_as_text_even_when_it_looks_like_markup()
    {
        ReachHub();
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        hero.SetDisplayName("[FF0000]Red");
        var view = _game.Find<MainHubView>()!;
        // Redraws the line directly, so the check does not depend on when the hub would next pick
        // up the new name.
        view.Refresh();
        Assert.StartsWith(Kelvaron.Widgets.TextMarkup.Escape("[FF0000]Red") + "  ·  ", view.lb_hero!.Text);
        // Guards the check above: if Escape returned its input unchanged, a label holding raw
        // markup would pass as well.
        Assert.NotEqual("[FF0000]Red", Kelvaron.Widgets.TextMarkup.Escape("[FF0000]Red"));
    }

    [Fact]
    public void The_adventure_button_opens_the_world_map_at_the_current_node()
    {
        ReachHub();
        _game.Click(_game.Find<MainHubView>()!.btn_adventure!);
        // The popup can be visible before its nodes are placed, so both are awaited.
        Assert.True(_game.UntilAnswered(() => _game.Find<KV.Feature.WM.WMPopup>() is { GameObject.ActiveInHierarchy: true } m && m.regionView!.Placed.Count > 0));
        Assert.Equal("Main", _game.ActiveScene);
        // The first tap is counted once per character.
        Assert.Equal(1, _game.Cross.GetInstance<MainCharacterData>().MetricData.MetricCount(KV.Feature.CM.OpenAdventureCmd.FirstTimeKey));
    }
}
