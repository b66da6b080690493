/*
 * Checks the battle pass rules that need no clock: turning experience into a level, keeping season
 * records and claims, and reading and validating the reward table. The record tests work directly
 * on the player's data objects, while the table tests load a small JSON config through the shared
 * fixtures. Claims are stored per track and level inside a season's record, so they last as long
 * as that record is kept.
 */
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.BP;

namespace Kelvaron.Game.Tests.Features.BattlePass;

/// <summary>The battle pass rules on small tables: levels, season records, the level table and its check.</summary>
public sealed class BattlePassRulesTests
{
    /// <summary>
    /// The cases use 100 experience per level and a top level of 30. At the top the remainder is
    /// capped at one level's worth: 99999 leaves 96999 above 3000, which is reported as 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(99, 0, 99)]
    [InlineData(100, 1, 0)]
    [InlineData(3000, 30, 0)]     // exactly the top
    [InlineData(3050, 30, 50)]    // up to one level more keeps the remainder
    [InlineData(3100, 30, 100)]   // past it, a full bar
    [InlineData(99999, 30, 100)]
    public void The_level_is_whole_levels_of_experience_and_stops_at_the_top_with_a_full_bar(int total, int level, int inLevel) =>
        Assert.Equal((level, inLevel), BattlePassUtils.LevelProgress(total, 100, 30));

    [Fact]
    public void A_season_that_goes_off_and_on_again_keeps_its_record()
    {
        var data = new BattlePassCollectData();
        var season = data.GetOrAddSeason(5);
        season.AddExp(250, RewardSource.BattlePassMainQuest);
        season.SetClaimed(BattlePassTrackType.Normal, 2, 0);
        data.GetOrAddSeason(-1); // no event for a while
        // Same compares references, so the lookup must hand back the existing record and not an
        // equal copy. Seasons 5 and -1 together fill the two places, so nothing has been dropped
        // yet.
        Assert.Same(season, data.GetOrAddSeason(5));
        Assert.Equal(250, season.Exp);
        Assert.True(season.IsClaimed(BattlePassTrackType.Normal, 2, 0));
    }

    [Fact]
    public void At_most_two_records_are_kept_and_a_record_without_a_season_goes_first()
    {
        var data = new BattlePassCollectData();
        data.GetOrAddSeason(5);
        data.GetOrAddSeason(-1);
        // A third record forces one out. The -1 record goes although 5 is older; with no such
        // record left, adding 7 drops the oldest, 5.
        data.GetOrAddSeason(6);
        Assert.Equal([5, 6], data.Seasons.Select(s => s.SeasonId));
        data.GetOrAddSeason(7);
        Assert.Equal([6, 7], data.Seasons.Select(s => s.SeasonId));
        Assert.Equal(0, data.GetOrAddSeason(5).Exp); // gone: an old season comes back empty
    }

    [Fact]
    public void The_tracks_of_one_level_are_claimed_under_their_own_keys()
    {
        var season = new BattlePassSeasonData(1);
        season.SetClaimed(BattlePassTrackType.Premium, 7, 1);
        // Claiming the same reward twice must leave a single entry in the list, as the check on
        // the key below shows.
        season.SetClaimed(BattlePassTrackType.Premium, 7, 1);
        Assert.Equal("bp_0_7", BattlePassSeasonData.ClaimKey(BattlePassTrackType.Normal, 7));
        Assert.Equal([1], season.Claimed["bp_1_7"]);
        Assert.False(season.IsClaimed(BattlePassTrackType.Normal, 7, 1));
    }

    private static string Reward(string key, int level, string type = "Gold") =>
        $"\"{key}\": {{ \"level\": {level}, \"rewardType\": \"{type}\", \"rewardValue\": 10, \"rewardQuantity\": 1 }}";

    /// <summary>
    /// The normal and premium arguments are the insides of their JSON objects, so an empty string
    /// gives a track without rows.
    /// </summary>
    private static ConfigManager Table(int maxLevel, string normal, string premium)
    {
        var loader = ConfigFixtures.Complete();
        loader.Files["BattlePassConfig"] =
            $"{{ \"constant\": {{ \"1\": {{ \"expPerLevel\": 100, \"maxLevel\": {maxLevel}, \"purchaseLevelPrice\": 50, \"weeklyLvCap\": 5 }} }}, " +
            $"\"normalRewards\": {{ {normal} }}, \"premiumRewards\": {{ {premium} }} }}";
        return ConfigFixtures.LoadReady(loader);
    }

    [Fact]
    public void Rows_of_a_level_come_in_the_text_order_of_their_keys_and_levels_past_the_top_are_not_reachable()
    {
        // The Diamond row is written first but has the later key, 1_b, so getting Gold first
        // proves sorting by key and not by file order. Level 3 has a row, yet with a top of 2 its
        // list comes back empty, not null.
        var config = Table(2, Reward("1_b", 1, "Diamond") + "," + Reward("1_a", 1) + "," + Reward("2_a", 2) + "," + Reward("3_a", 3),
            Reward("1_a", 1) + "," + Reward("2_a", 2));
        var table = config.Get<BattlePassConfig>();
        Assert.Equal(["Gold", "Diamond"], table.GetLevel(1).NormalRewards.Select(r => r.rewardType));
        Assert.Empty(table.GetLevel(3).NormalRewards);
    }

    /// <summary>
    /// A level needs exactly one normal row and one or two premium rows. The normal count is
    /// checked first, so with 0 normal and 3 premium rows the message is about the normal one.
    /// </summary>
    [Theory]
    [InlineData("one normal, two premium", 1, 2, null)]
    [InlineData("two normal", 2, 1, "Level 1 reward count different 1 2")]
    [InlineData("no row", 0, 0, "Level 1 reward count different 1 0")]
    [InlineData("three premium", 1, 3, "Level 1 vip reward count require 1<=x <=2 3")]
    [InlineData("normal before premium", 0, 3, "Level 1 reward count different 1 0")]
    public void The_level_table_check_names_the_first_bad_level(string _, int normal, int premium, string? message)
    {
        var config = Table(1,
            string.Join(",", Enumerable.Range(0, normal).Select(i => Reward("1_" + i, 1))),
            string.Join(",", Enumerable.Range(0, premium).Select(i => Reward("1_" + i, 1))));
        // The check runs in the constructor. Record.Exception returns null when nothing is thrown,
        // so a null expected message stands for a valid table.
        var error = Record.Exception(() => new ValidateBattlePassConfigLogic(new MainCharacterData(), config));
        Assert.Equal(message, error?.Message);
    }
}
