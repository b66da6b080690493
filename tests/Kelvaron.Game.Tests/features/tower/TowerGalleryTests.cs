using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Popups;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The developer scene of the tower's screens: each button opens its screen over the tower popup.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerGalleryTests
{
    [Fact]
    public void Each_button_of_the_tower_gallery_opens_its_screen_and_escape_closes_it()
    {
        using var game = GameDriver.Boot(startScene: KV.Dev.TowerGallery.TowerGalleryScene.SceneName, developer: true);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerPopup>(game) is not null, 600), TowerSteps.Problems(game));
        TowerSteps.DismissNotices(game);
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
            var button = game.Host.FindObjectsOfType<Kelvaron.Widgets.UILabel>().First(l => l.Text == caption).Transform.Parent!.GameObject;
            game.Click(button);
            Assert.True(game.Until(() => screen() is not null, 120), caption + " opened nothing; " + TowerSteps.Problems(game));
            if (caption == "Win")
            {
                screen()!.Close();
                continue;
            }
            game.Step(5);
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
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null);
    }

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
                Assert.Same(entries[i], row.Shown);
                Assert.Equal(TowerUtils.GetRankName(entries[i].Rank), row.lb_rank!.Text);
                Assert.EndsWith("+", row.lb_score!.Text, StringComparison.Ordinal);
                Assert.Equal(entries[i].Rank.EqualTo(current), row.wg_current!.ActiveSelf);
                Assert.Equal(Math.Min(entries[i].Rewards.Count, TowerSeasonalRewardRowView.MAX_REWARDS), row.itemViews.Count(v => v.GameObject.ActiveSelf));
            }
        }

        // The list opens on the player's own tier, the player's rank marked.
        Assert.True(current.Tier >= TowerTier.Bronze);
        Check(popup.seasonal!, current.Tier);
        Assert.Contains(popup.seasonal!.rows, r => r.IsCurrent);
        game.Click(popup.seasonal.tabs[Array.IndexOf(TowerTierRewardList.TabOrder, TowerTier.Bronze)]);
        game.Step(2);
        Check(popup.seasonal, TowerTier.Bronze);
        game.Click(popup.btn_daily!);
        game.Step(2);
        Check(popup.daily!, current.Tier);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => TowerSteps.Shown<TowerRewardPopup>(game) is null, 120));
    }
}
