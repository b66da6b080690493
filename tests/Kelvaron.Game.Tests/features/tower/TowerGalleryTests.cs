/*
 * Drives the tower's screens from a developer scene whose buttons open them over the tower popup.
 * A test boots its own game into that scene, waits for the tower popup, dismisses the notices
 * lying over it and then opens a screen, by a click on a button found through its caption or, for
 * a floor's information, by dispatching the signal behind it. Popups come and go over several
 * steps, so a check first waits with a limit and then reads the widgets. Expected texts and counts
 * are mostly computed from the config and hero data of the same running game, so they follow
 * changes to the tables.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Popups;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The developer scene of the tower's screens: each button opens its screen over the tower popup.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerGalleryTests
{
    /// <summary>
    /// Runs ten captions in one game, so a pass has to leave the scene in a state where the next
    /// button can be clicked. Four endings exist: Win is closed by code, Season start by a tap,
    /// Profile by two Escapes, and the rest by one Escape.
    /// </summary>
    [Fact]
    public void Each_button_of_the_tower_gallery_opens_its_screen_and_escape_closes_it()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        // The screens are held as functions because none of the popups is open when the table is
        // built. The same function is asked again at each poll, so it serves both the wait for the
        // screen to open and the wait for it to close.
        var expected = new (string Button, Func<BasePopup?> Screen)[]
        {
            ("Floor info", () => TowerSteps.Shown<TowerFloorInfoPopup>(game)),
            ("Win", () => TowerSteps.Shown<TowerWinPopup>(game)),
            ("Leaderboard", () => TowerSteps.Shown<TowerLeaderboardPopup>(game)),
            ("Ranking", () => TowerSteps.Shown<TowerRankingPopup>(game)),
            ("Rewards", () => TowerSteps.Shown<TowerRewardPopup>(game)),
            ("Seasonal list", () => TowerSteps.Shown<TowerSeasonalRewardPopup>(game)),
            ("Season start", () => TowerSteps.Shown<TowerSeasonPopup>(game)),
            ("Rank up", () => TowerSteps.Shown<TowerRankUpPopup>(game)),
            ("Board notice", () => TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game)),
            ("Profile", () => TowerSteps.Shown<KV.Feature.PP.PlayerProfilePopup>(game)),
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var (caption, screen) = expected[i];
            // The caption sits on a label and the click belongs to the label's parent. First
            // throws when no label has the text, so a renamed caption fails here and not in the
            // wait below.
            var button = game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == caption).Transform.Parent!.GameObject;
            game.Click(button);
            Assert.True(game.Until(() => screen() is not null, 120), caption + " opened nothing; " + TowerSteps.Problems(game));
            if (caption == "Win")
            {
                // The win screen is closed directly and not with Escape, and the loop moves on
                // without waiting for the tower popup to come back.
                screen()!.Close();
                continue;
            }
            game.Step(5);
            if (caption == "Season start")
            {
                // The back key leaves the season's notice up: a tap anywhere closes it.
                game.Press(Key.Escape);
                // These steps give the key time to act. Without them the check below could pass
                // merely because a close had not happened yet.
                game.Step(5);
                Assert.NotNull(screen());
                var season = TowerSteps.Shown<TowerSeasonPopup>(game)!;
                Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SEASON_START"), season.lb_title!.Text);
                // Both effects are read, since a season popup that played its start and end bursts
                // together would still show the right title.
                Assert.True(season.fxSeasonStart!.ActiveSelf && !season.fxSeasonEnd!.ActiveSelf, "the season start's burst did not play alone");
                game.Click(season.btn_mask!);
                Assert.True(game.Until(() => screen() is null, 120), "a tap did not close the season's notice");
                Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 60), "the tower did not come back after " + caption);
                continue;
            }
            // Escape is the normal way out of the screens that reach this line. The wait is on the
            // screen itself first, then on the tower popup, so a message tells whether the close
            // or the return went wrong.
            game.Press(Key.Escape);
            Assert.True(game.Until(() => screen() is null, 120), caption + " stayed open on Escape");
            if (caption == "Profile")
            {
                // A profile goes back to the ranking it is opened from.
                Assert.True(game.Until(() => TowerSteps.Shown<TowerRankingPopup>(game) is not null, 60), "the ranking did not come back after the profile");
                game.Press(Key.Escape);
            }
            Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 60), "the tower did not come back after " + caption);
        }
        // The log covers the whole run, so an exception thrown while opening or closing any of the
        // ten screens fails the test even when the screen itself appeared.
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null);
    }

    /// <summary>
    /// Follows one notice through three states: open with its container hidden, container visible
    /// while the guard still runs, and closable once the guard is over. DelayClose is what is left
    /// of the guard, so the taps and checks have to keep this order; a step added near the top uses
    /// up guard time that later checks need.
    /// </summary>
    [Fact]
    public void The_leaderboard_notice_shows_after_half_a_second_with_its_effect_and_takes_no_tap_in_its_first_second()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        var button = game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == "Board notice").Transform.Parent!.GameObject;
        game.Click(button);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game) is not null, 120), TowerSteps.Problems(game));
        var join = TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game)!;
        // The popup already counts as shown while its container is inactive. This hidden state has
        // to be read before more steps run, or the container may have appeared.
        Assert.False(join.container!.ActiveSelf);
        Assert.NotNull(join.FxObject);
        Assert.False(join.FxObject!.ActiveSelf);
        // A tap while the guard runs leaves the notice up.
        Assert.True(join.DelayClose > 0);
        game.Click(join.btn_mask!);
        game.Step(2);
        // Comparing the instance is stricter than finding some notice: one that closed on the tap
        // and was opened again would fail here.
        Assert.Same(join, TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game));
        Assert.True(game.UntilAnswered(() => join.container.ActiveSelf), "the notice never appeared");
        // Proves the order and not the exact times: the content became visible while part of the
        // guard was still left.
        Assert.True(join.DelayClose > 0, "the notice appeared only after the guard");
        Assert.True(join.FxObject.ActiveSelf, "the notice's effect did not play");
        TowerSteps.CloseJoinNotice(game, join);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerJoinLeaderboardNotifyPopup>(game) is null, 60), "a tap after the guard did not close the notice");
    }

    /// <summary>
    /// Goes through the same states as the leaderboard notice, on the rank-up popup's own fields,
    /// and also checks the rank's text once the container is visible. The effect object has to
    /// exist from the start and be active when the rank appears.
    /// </summary>
    [Fact]
    public void A_rank_up_shows_its_rank_after_half_a_second_with_its_effect_and_takes_no_tap_in_its_first_second()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        var button = game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == "Rank up").Transform.Parent!.GameObject;
        game.Click(button);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerRankUpPopup>(game) is not null, 120), TowerSteps.Problems(game));
        var rankUp = TowerSteps.Shown<TowerRankUpPopup>(game)!;
        Assert.False(rankUp.container!.ActiveSelf);
        Assert.NotNull(rankUp.fxObject);
        // A tap while the guard runs leaves the popup up.
        Assert.True(rankUp.delayClose > 0);
        game.Click(rankUp.btn_mask!);
        game.Step(2);
        Assert.Same(rankUp, TowerSteps.Shown<TowerRankUpPopup>(game));
        Assert.True(game.UntilAnswered(() => rankUp.container.ActiveSelf), "the rank never appeared");
        Assert.True(rankUp.delayClose > 0, "the rank appeared only after the guard");
        Assert.True(rankUp.fxObject!.ActiveSelf, "the rank-up effect did not play");
        // The expected name comes from the popup's own parameter, so the check holds whichever
        // rank the scene passes in. A rank named X has to read "- X -".
        Assert.Equal("- " + TowerUtils.GetRankName(rankUp.Parameter!.TOWERRANK) + " -", rankUp.lb_rankName!.Text);
        // The result of this wait is not asserted. If the guard never ran out, the tap would be
        // ignored and the close check below would fail instead.
        game.UntilAnswered(() => rankUp.delayClose <= 0);
        game.Click(rankUp.btn_mask!);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerRankUpPopup>(game) is null, 60), "a tap after the guard did not close the rank-up");
    }

    /// <summary>Floor 3 was cleared in 70 s; floor 4 is only open.</summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_floors_information_counts_down_to_the_reset_and_shows_its_best_run_its_power_and_the_consumables(int floorNumber, bool cleared)
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        // The signal carries the floor's id, which lets the two cases of the theory open floor 3
        // and floor 4; a click on the gallery's button could not say which floor is wanted.
        var id = new KV.Config.DungeonId(200, floorNumber, KV.Config.Difficulty.Normal);
        TowerSteps.Shown<TowerPopup>(game)!.Context!.InjectionBinder.GetInstance<global::Tower.Signal.ShowTowerFloorInfoPopupSignal>().Dispatch(new global::Tower.Signal.ShowTowerFloorInfoParameter(id));
        TowerFloorInfoView? info = null;
        // The view is stored from inside the poll, so the last one looked at is kept for the
        // checks. Waiting for Dungeon as well matters because the popup can be up before its view
        // has been given a floor.
        Assert.True(game.Until(() => (info = TowerSteps.Shown<TowerFloorInfoPopup>(game)?.floorInfoView) is { Dungeon: not null }, 120), TowerSteps.Problems(game));
        game.Step(5);
        var config = game.Get<KV.Config.ConfigManager>();
        var hero = game.Get<KV.ES.MainCharacterData>();

        // ResetTime is a plain DateTime, read here as UTC by the zero offset. In Unix milliseconds
        // it has to equal the season's end, so the count-down runs to that moment.
        Assert.Equal(game.Get<TowerSeasonManager>().SeasonEndTime, new DateTimeOffset(info!.ResetTime, TimeSpan.Zero).ToUnixTimeMilliseconds());
        Assert.Equal(TowerUtils.GetResetDesc(info.ResetTime, "TOWER_RESET_DESC_FORMAT"), info.lb_reset!.Text);

        var limit = config.Get<KV.Config.TowerConfig>().GetFloor(id)!.maxTime;
        var score = TowerFormula.GetScore(id, hero, config);
        // The clock shows time left and not time used: with a limit of 180 seconds, the 70-second
        // run would show the clock for 110. A floor without a run shows two dashes.
        Assert.Equal(cleared ? TowerFloorInfoPopup.Clock(limit - 70) : "--", info.bestRecord!.lb_time!.Text);
        // Two cases end in dashes: a floor not cleared, and a cleared one whose score is 0.
        // Otherwise the score is grouped in the invariant culture, so 12345 reads 12,345 on any
        // machine.
        Assert.Equal(cleared && score > 0 ? score.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) : "--", info.bestRecord.lb_score!.Text);

        var node = config.Get<KV.Config.DungeonConfig>().FindNode(id)!;
        Assert.Equal(KV.Feature.E.RewardTexts.FormatAmount(node.power), info.powerView!.lbRequired!.Text);
        // ActiveInHierarchy is used so that a slot under a hidden parent does not count as shown.
        Assert.Equal(2, info.consumables!.slotViews.Count(v => v.GameObject.ActiveInHierarchy));
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null);
    }

    /// <summary>
    /// Checks three lists with one helper: the seasonal list on the player's own tier, the same
    /// list after a click on Bronze, and the daily list behind the second tab.
    /// </summary>
    [Fact]
    public void The_reward_lists_show_each_rank_of_a_tier_with_its_badge_score_and_reward_cells_and_mark_the_players_rank()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        game.Click(game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == "Rewards").Transform.Parent!.GameObject);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerRewardPopup>(game) is not null, 120), TowerSteps.Problems(game));
        var popup = TowerSteps.Shown<TowerRewardPopup>(game)!;
        var hero = game.Get<KV.ES.MainCharacterData>();
        var config = game.Get<KV.Config.ConfigManager>();
        var tower = config.Get<KV.Config.TowerConfig>();
        var current = TowerUtils.GetCurrentSeasonalRank(hero, config, KV.Config.Difficulty.Normal);

        // Picks the daily or seasonal table from the list's own flag and compares it row by row.
        // Row i holds entry i of the tier, and rows left over have to be hidden: with 3 entries
        // and 5 rows, rows 3 and 4 are inactive.
        void Check(TowerTierRewardList list, TowerTier tier)
        {
            var entries = list.daily ? tower.GetDailyRewardInfos(tier) : tower.GetSeasonRewardInfos(tier);
            Assert.Equal(tier, list.CurrentTier);
            for (var i = 0; i < list.rows.Length; i++)
            {
                var row = list.rows[i];
                if (i >= entries.Count)
                {
                    Assert.False(row.GameObject.ActiveSelf);
                    continue;
                }
                // Asserts the very object from the config, so the row has to hold the table's
                // entry and not an equal copy.
                Assert.Same(entries[i], row.Shown);
                Assert.Equal(TowerUtils.GetRankName(entries[i].Rank), row.lb_rank!.Text);
                Assert.EndsWith("+", row.lb_score!.Text, StringComparison.Ordinal);
                Assert.Equal(entries[i].Rank.EqualTo(current), row.wg_current!.ActiveSelf);
                // The cells are capped at MAX_REWARDS, so a longer reward list fills the cells
                // there are and its remaining entries get none.
                Assert.Equal(Math.Min(entries[i].Rewards.Count, TowerSeasonalRewardRowView.MAX_REWARDS), row.itemViews.Count(v => v.GameObject.ActiveSelf));
            }
        }

        // The list opens on the player's own tier, the player's rank marked.
        Assert.True(current.Tier >= TowerTier.Bronze);
        Check(popup.seasonal!, current.Tier);
        Assert.Contains(popup.seasonal!.rows, r => r.IsCurrent);
        // One tier tab a tier, Challenger down to Bronze; the player's own tier carries its marker, the shown one its frame.
        var tierTabs = popup.seasonal.tabController!.Tabs;
        Assert.Equal(TowerTierRewardList.TabOrder, tierTabs.Select(t => t.value));
        // The notify marker stands for the player's own tier and spActive for the tier shown. They
        // share a condition here because the list opens on the player's tier; after the click on
        // Bronze the frame follows the shown tab.
        Assert.All(tierTabs, t => Assert.Equal(t.value == current.Tier, t.notify!.ActiveSelf));
        Assert.All(tierTabs, t => Assert.Equal(t.value == current.Tier, t.spActive!.GameObject.ActiveSelf));
        game.Click(tierTabs.Single(t => t.value == TowerTier.Bronze).GameObject);
        game.Step(2);
        Check(popup.seasonal, TowerTier.Bronze);
        Assert.True(tierTabs.Single(t => t.value == TowerTier.Bronze).spActive!.GameObject.ActiveSelf);
        Assert.Equal([TowerRewardTab.Seasonal, TowerRewardTab.Daily], popup.tabController!.Tabs.Select(t => t.value));
        game.Click(popup.tabController.Tabs.Single(t => t.value == TowerRewardTab.Daily).GameObject);
        game.Step(2);
        Assert.Equal(TowerRewardTab.Daily, popup.CurrentTab);
        Assert.False(popup.seasonal.GameObject.ActiveSelf);
        // The daily list is expected on the player's own tier although the seasonal one was just
        // moved to Bronze, so the two lists do not share a chosen tier.
        Check(popup.daily!, current.Tier);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerRewardPopup>(game) is null, 120));
    }

    /// <summary>
    /// Plays a season, a leaderboard and a daily claim one after another in one game. Each round
    /// checks the effect of its own info container and the item bursts, then closes the popup,
    /// because the next claim may show the same popup again and must not inherit its effects.
    /// </summary>
    [Fact]
    public void A_claims_rank_presentation_plays_the_effect_of_its_tier_or_place_and_each_item_the_burst_of_its_rarity()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
        var hero = game.Get<KV.ES.MainCharacterData>();
        var config = game.Get<KV.Config.ConfigManager>();

        // Clicks the button and returns the popup once its items are out. At most five items are
        // awaited, so 7 rewards end the wait at 5 and 3 rewards at 3; at least one is required, so
        // a popup that has shown nothing yet does not pass.
        TowerClaimRewardPopup Claim(string caption)
        {
            game.Click(game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == caption).Transform.Parent!.GameObject);
            // Shown again, the popup starts with none of the last claim's items, so its rank comes first.
            if (TowerSteps.Shown<TowerClaimRewardPopup>(game) is { } again) Assert.Equal(0, again.ItemsShown);
            Assert.True(game.Until(() => TowerSteps.Shown<TowerClaimRewardPopup>(game) is { ItemsShown: > 0 } c && c.ItemsShown == Math.Min(c.Parameter!.ITEMS.Count, 5), 600), caption + ": " + TowerSteps.Problems(game));
            game.Step(30);
            return TowerSteps.Shown<TowerClaimRewardPopup>(game)!;
        }
        // A missing effect counts as off, so the checks below can pass over null entries.
        static bool On(GameObject? effect) => effect is { ActiveSelf: true };
        // Looks up the rarity of each shown item from its reward and requires exactly that burst
        // among 1 to 7: for rarity 3 the effect under key 3 is on and the other six are off.
        void ItemsBurst(TowerClaimRewardPopup popup)
        {
            for (var i = 0; i < popup.ItemsShown; i++)
            {
                var rarity = (int)popup.Parameter!.ITEMS[i].RewardVisualInfo(hero, config).Rarity();
                for (var r = 1; r <= 7; r++) Assert.Equal(r == rarity, On(popup.rewardContainer!.dictItemFx[i][(KV.Config.Rarity)r]));
            }
        }
        void Close(TowerClaimRewardPopup popup)
        {
            // A tap is ignored while DelayClose is above zero, so the guard has to run out before
            // the click.
            Assert.True(game.Until(() => popup.DelayClose <= 0, 600));
            game.Click(popup.btn_mask!);
            Assert.True(game.Until(() => TowerSteps.Shown<TowerClaimRewardPopup>(game) is null, 60));
            Assert.DoesNotContain(popup.seasonalInfoContainer!.fxRanks.Concat(popup.leaderboardInfoContainer!.fxRanks.Values), On); // closing hides the tier and place effects
        }

        var season = Claim("Season claim");
        var tier = (int)season.Parameter!.TOWERRANK!.Tier;
        Assert.True(On(season.seasonalInfoContainer!.fxPopup));
        // Tiers count from 1 and the effect array from 0, so tier 3 lights index 2 and the other
        // five stay dark.
        for (var t = 1; t <= 6; t++) Assert.Equal(t == tier, On(season.seasonalInfoContainer.fxRanks[t - 1]));
        Assert.False(On(season.dailyInfoContainer!.fxPopup));
        ItemsBurst(season);
        Close(season);

        var board = Claim("Board claim"); // place 2 falls in the band ending at 2
        Assert.True(On(board.leaderboardInfoContainer!.fxPopup));
        var bracket = TowerUtils.GetLeaderboardRankTo(2, config);
        Assert.Equal(TowerClaimLeaderboardInfoContainer.LeaderboardBrackets, board.leaderboardInfoContainer.fxRanks.Keys);
        // The effects are keyed by the last place of their band. With place 2 in the band that
        // ends at 2, the entry with key 2 is on and the others are off.
        foreach (var (end, effect) in board.leaderboardInfoContainer.fxRanks) Assert.Equal(end == bracket, On(effect));
        ItemsBurst(board);
        Close(board);

        var daily = Claim("Daily claim");
        Assert.True(On(daily.dailyInfoContainer!.fxPopup));
        // The season claim earlier in this run lit a tier effect, so this also shows that none was
        // carried over into the daily claim.
        Assert.DoesNotContain(daily.seasonalInfoContainer!.fxRanks, On);
        ItemsBurst(daily);
        Close(daily);
    }
}
