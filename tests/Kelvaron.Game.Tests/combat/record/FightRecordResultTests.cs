/*
 * Builds results for several dungeon modes and checks their rewards, levels, gold and stars, then
 * the line written when a fight ends. The constructor loads the dungeon tables and waits for them,
 * so a test starts with the configuration in memory. Each test gets its record from Fought, which
 * sets the player's level and the fight clock, then changes rewards, gold or level on the record
 * where needed before it asks for a result.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.Record;

/// <summary>The results the fight record builds from the shipped dungeon table, and the fight's end line.</summary>
public sealed class FightRecordResultTests : IDisposable
{
    private readonly CoreTestHost _test = new();
    private readonly ConfigManager _config;

    public FightRecordResultTests()
    {
        _config = new ConfigManager(_test.Host);
        // The load is asynchronous and advances while the host is stepped. Pending ends on failure
        // as well as on success, so the state is checked again afterwards.
        var ready = _config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
        Assert.Equal(PromiseState.Resolved, ready.State);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Makes the record of a fight that lasted the given seconds. The fight has no hero and no
    /// damage system, so no damage is recorded and the stars turn on the time alone.
    /// </summary>
    private DungeonDataManager Fought(float seconds, DungeonId? dungeon = null)
    {
        var player = new MainCharacterData(1, 1, 0, _config);
        player.SetLevel(3.5f);
        var record = DungeonDataManager.Create(player, FightKind.Dungeon, dungeon ?? new DungeonId(1, 1, Difficulty.Normal), _config);
        var clock = new FightClockSystem();
        clock.Advance(seconds);
        record.AttachDungeonLogic(new RecordedFight(null, null, clock));
        return record;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(120, 2)]
    public void An_adventure_result_ends_with_the_gold_of_the_fight_when_there_is_any(int gold, int rows)
    {
        // 84.7 s is reported as 84: the battle time is cut, not rounded.
        var record = Fought(84.7f);
        record.AddReward(new KV.Feature.E.ExpRewardLogic(30));
        // Gold is held apart from the reward list, and the result appends it as the last row only
        // when it is above 0. So 120 gives an experience row and a gold row, while 0 leaves the
        // experience row alone.
        record.goldGained = gold;
        record.levelAfter = 4.1f;

        var result = record.BuildAdventureResult(record.mainCharacterData, _config);

        Assert.Equal(rows, result.rewards.Count);
        if (gold > 0) Assert.Equal(gold, Assert.IsType<KV.Feature.E.GoldRewardLogic>(result.rewards[^1]).Quantity());
        Assert.Equal((DungeonMode.Adventure, 84, gold, 3.5f, 4.1f), (result.mode, result.battleTime, result.gold, result.levelBefore, result.levelAfter));
        // 1-1 Normal: 120 s and 30 % of the health; an unhurt clear in 84 s earns all three.
        Assert.Equal(3, result.starCount);
    }

    [Fact]
    public void Other_modes_keep_the_level_before_and_pay_no_gold()
    {
        var record = Fought(130f);
        record.levelAfter = 5f;
        record.goldGained = 90;
        record.AddReward(new KV.Feature.E.GoldRewardLogic(7));
        record.AddFirstTimeRewards([new KV.Feature.E.DiamondRewardLogic(1)]);

        var altar = record.BuildAltarResult();
        var secret = record.BuildSecretMissionResult();

        // The record's level of 5 and its 90 gold are both left out here. The altar's one reward
        // is the 7 gold added as an ordinary reward; the secret mission drops that and shows the
        // first-time diamond instead.
        Assert.Equal((3.5f, 3.5f, 0), (altar.levelBefore, altar.levelAfter, altar.gold));
        Assert.Single(altar.rewards);
        Assert.Empty(secret.rewards);
        Assert.Single(secret.firstTimeRewards);
        // 130 s is past the 120 s limit.
        Assert.Equal(2, altar.starCount);
    }

    [Fact]
    public void A_mode_whose_table_holds_no_entry_for_the_dungeon_fails_with_the_missing_entry()
    {
        // Creating and attaching the record works for an unknown dungeon; the exception comes only
        // when a result is built.
        var record = Fought(10f, new DungeonId(200, 99, Difficulty.Normal));
        var error = Assert.Throws<KeyNotFoundException>(() => record.BuildTowerResult());
        Assert.Contains("200_99_Normal", error.Message);
        Assert.Throws<KeyNotFoundException>(() => Fought(10f, new DungeonId(1, 99, Difficulty.Normal)).BuildAdventureResult(new MainCharacterData(), _config));
    }

    [Fact]
    public void A_fight_writes_one_end_line_with_its_node_result_time_and_stars()
    {
        using var log = Log.Capture();
        var won = Fought(84.5f);
        var line = FightEndLog.Write(won, won: true);
        // A second call for the same record adds no line to the log, even with the opposite
        // outcome.
        FightEndLog.Write(won, won: false);

        Assert.Equal("Fight end: 1_1_Normal Completed time 84.500 s stars 3", line);
        Assert.Single(log.Entries, e => e.Message.StartsWith(FightEndLog.Prefix, StringComparison.Ordinal));

        // A failed fight is written with 0 stars, although only 12 s passed and no damage was
        // recorded.
        var lost = Fought(12f, new DungeonId(1, 2, Difficulty.Hard));
        Assert.Equal("Fight end: 1_2_Hard Failed time 12.000 s stars 0", FightEndLog.Write(lost, won: false));
        // Three calls were made for two records, and the count goes by fights.
        Assert.Equal(2, FightEndLog.EndedCount);
    }
}
