/*
 * Checks the quest rules without booting the game, on a small quest table written as JSON. World
 * loads that table and builds a service whose quest logics work on the same save data as the
 * returned player, so a test can report progress through the service and read or set claims
 * through the player. The tests cover earned points and chests, row order, the daily reset, and
 * the lists of quests attached to metric rows. Most expected ids and sums follow from the numbers
 * in World.
 */
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>The quest table's rows, their order on the screen and the points and chests of claimed daily quests.</summary>
public sealed class QuestRulesTests
{
    /// <summary>
    /// Builds one quest entry of the JSON table; doubled braces are literal ones in the
    /// interpolated string. Each quest also pays a Gold reward, which comes on top of its
    /// completion points.
    /// </summary>
    private static string Quest(int id, int group, string metric, int count, int points, bool enable = true) =>
        $"\"{id}\": {{ \"id\": {id}, \"group\": {group}, \"localizeKey\": \"q{id}\", \"metricId\": \"{metric}\", \"count\": {count}, \"completionPoint\": {points}, \"enable\": {(enable ? "true" : "false")}, \"rewardType1\": \"Gold\", \"rewardValue1\": 100, \"rewardQuantity1\": 1 }}";

    /// <summary>
    /// Each call makes a fresh config, player and service, so tests share no progress.
    /// </summary>
    private static (ConfigManager Config, MainCharacterData Player, QuestService Service) World()
    {
        var loader = ConfigFixtures.Complete();
        // The rows are chosen for the tests: daily quest 3 is disabled, main quests 11 and 12
        // share group 1 while 13 is alone in group 2, and the 20-point chest is written before the
        // 10-point one so that sorting shows.
        loader.Files["QuestConfig"] = "{ \"constant\": { \"1\": { \"dayResetWeeklyQuest\": \"Monday\" } }, " +
            "\"daily\": { " + Quest(1, 0, "CLEAR_A_DUNGEON", 1, 10) + ", " + Quest(2, 0, "KILL_A_MONSTER", 4, 10) + ", " + Quest(3, 0, "KILL_A_MONSTER", 1, 10, enable: false) + " }, " +
            "\"main\": { " + Quest(11, 1, "CLEAR_A_DUNGEON", 1, 0) + ", " + Quest(12, 1, "CLEAR_A_DUNGEON", 3, 0) + ", " + Quest(13, 2, "KILL_A_MONSTER", 9, 0) + " }, " +
            "\"dailyCompletionRewardInfos\": { \"b\": { \"require\": 20, \"rewardType\": \"Diamond\", \"rewardValue\": 5, \"rewardQuantity\": 1 }, " +
            "\"a\": { \"require\": 10, \"rewardType\": \"Gold\", \"rewardValue\": 50, \"rewardQuantity\": 1 } } }";
        var config = ConfigFixtures.LoadReady(loader);
        var player = new MainCharacterData();
        var table = config.Get<QuestConfig>();
        // Each logic gets the player's own table save, which ties the service's progress to the
        // player the tests inspect.
        QuestLogic Logic(QuestType type) => QuestLogic.ForQuestTable(table.GetEnabledQuests((int)type), player.QuestData.TableSave((int)type));
        var service = new QuestService(new MainQuestLogic(Logic(QuestType.MainQuest)), new DailyQuestLogic(Logic(QuestType.Daily)), new WeeklyQuestLogic(Logic(QuestType.Weekly)), player);
        return (config, player, service);
    }

    [Fact]
    public void Claimed_daily_quests_earn_their_points_and_a_milestone_with_enough_points_is_claimable_on_its_own()
    {
        var (config, player, service) = World();
        var entries = QuestUtils.GetEntries(QuestType.Daily, player, service, config);
        Assert.Equal([1, 2], entries.Select(e => e.Id)); // the disabled quest is not offered
        Assert.Equal([10, 20], config.Get<QuestConfig>().GetCompletionRewards((int)QuestType.Daily).Select(m => m.Require)); // fewest points first

        // Reported after the entries were fetched, yet entries[0] turns claimable below: an entry
        // reads progress live rather than keeping a copy.
        service.GetLogic(QuestType.Daily)!.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []);
        var done = entries[0];
        Assert.True(done.CanClaim());
        Assert.Equal(0, QuestUtils.GetEarnedPoints(player, service, QuestType.Daily, config)); // complete but unclaimed: no points yet
        // The points come first in the reward list, followed by the quest's Gold, hence two
        // rewards.
        Assert.IsType<DailyQuestCompletionPointRewardLogic>(done.GetRewards()[0]);
        Assert.Equal(2, done.GetRewards().Count);

        done.MarkClaimed(new Kelvaron.Mvcs.InjectionBinder());
        Assert.False(done.CanClaim());
        Assert.Equal(10, QuestUtils.GetEarnedPoints(player, service, QuestType.Daily, config));
        // Quest 1 is worth 10 points, which meets the 10-point chest exactly and falls short of
        // the 20-point one.
        Assert.True(QuestUtils.IsMilestoneClaimable(QuestType.Daily, 10, player, service, config));
        Assert.False(QuestUtils.IsMilestoneClaimable(QuestType.Daily, 20, player, service, config));
        Assert.True(QuestUtils.HasClaimable(player, service, config)); // the chest alone lights the marker
        // With the 10-point chest taken, quest 1 claimed and quest 2 without a kill, nothing is
        // left to claim.
        player.QuestData.MilestonesClaimed((int)QuestType.Daily).Add(10);
        Assert.False(QuestUtils.HasClaimable(player, service, config));
    }

    [Fact]
    public void The_points_track_holds_a_chest_per_threshold_with_the_claimed_flags_of_its_moment_and_main_quests_have_none()
    {
        var (config, player, service) = World();
        service.GetLogic(QuestType.Daily)!.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []);
        QuestUtils.GetEntries(QuestType.Daily, player, service, config)[0].MarkClaimed(new Kelvaron.Mvcs.InjectionBinder());
        // Marked before the track data is built, because the claimed flags are those of the moment
        // of construction.
        player.QuestData.MilestonesClaimed((int)QuestType.Daily).Add(10);

        var daily = new QuestMileageData(QuestType.Daily, player, service, config);
        Assert.Equal(10, daily.CurrentPoints);
        Assert.Equal(20, daily.MaxPoints);
        Assert.Equal("icon_completionPoint_daily", daily.IconName);
        Assert.Equal([10, 20], daily.Milestones.Select(m => m.RequiredPoints));
        Assert.Equal([true, false], daily.Milestones.Select(m => m.Claimed));
        // The Gold reward belongs to the chest written second in the JSON, so rewards move with
        // their threshold when sorted.
        Assert.IsType<KV.Feature.E.GoldRewardLogic>(Assert.Single(daily.Milestones[0].Rewards));

        var main = new QuestMileageData(QuestType.MainQuest, player, service, config);
        Assert.Empty(main.Milestones);
        Assert.Equal(1, main.MaxPoints); // an empty track never divides by zero
        // The fixture has no weekly quests, and the track still gets its icon.
        Assert.Equal("icon_completionPoint_weekly", new QuestMileageData(QuestType.Weekly, player, service, config).IconName);
    }

    [Fact]
    public void Rows_sort_claimable_first_then_by_share_done_claimed_last_and_main_quests_show_one_open_row_per_group()
    {
        var (config, player, service) = World();
        var daily = service.GetLogic(QuestType.Daily)!;
        // Two kills of four put quest 2 at one half against quest 1's zero, so it leads.
        daily.ReportEvent(QuestMetric.KILL_A_MONSTER, 2, []);
        Assert.Equal([2, 1], QuestPopup.Sorted(QuestUtils.GetEntries(QuestType.Daily, player, service, config), QuestType.Daily).Select(e => e.Id));
        // Quest 1 is now complete, 1 of 1, and claimable, which beats the half-done quest 2.
        daily.ReportEvent(QuestMetric.CLEAR_A_DUNGEON, 1, []);
        Assert.Equal([1, 2], QuestPopup.Sorted(QuestUtils.GetEntries(QuestType.Daily, player, service, config), QuestType.Daily).Select(e => e.Id));
        // GetEntries returns table order, so index 0 is quest 1 wherever the sorted screen puts
        // it. Once claimed it drops below quest 2 despite being fully done.
        QuestUtils.GetEntries(QuestType.Daily, player, service, config)[0].MarkClaimed(new Kelvaron.Mvcs.InjectionBinder());
        Assert.Equal([2, 1], QuestPopup.Sorted(QuestUtils.GetEntries(QuestType.Daily, player, service, config), QuestType.Daily).Select(e => e.Id));

        var main = QuestUtils.GetEntries(QuestType.MainQuest, player, service, config);
        // Quest 12 stays hidden while 11, earlier in the same group, is unclaimed.
        Assert.Equal([11, 13], QuestPopup.Sorted(main, QuestType.MainQuest).Select(e => e.Id));
        main[0].MarkClaimed(new Kelvaron.Mvcs.InjectionBinder());
        // Claiming 11 lets 12 stand for group 1. Order() sorts the ids, so this checks which rows
        // show, not their sequence.
        Assert.Equal([12, 13], QuestPopup.Sorted(QuestUtils.GetEntries(QuestType.MainQuest, player, service, config), QuestType.MainQuest).Select(e => e.Id).Order());
    }

    [Fact]
    public void A_new_day_starts_the_daily_quests_and_chests_again_and_leaves_the_main_quests()
    {
        var (config, player, _) = World();
        var table = config.Get<QuestConfig>();
        // The logics are built here rather than taken from World's service, so the test can call
        // Reset on the daily one itself; they still share the player's save.
        var daily = new DailyQuestLogic(QuestLogic.ForQuestTable(table.GetEnabledQuests((int)QuestType.Daily), player.QuestData.TableSave((int)QuestType.Daily)));
        var main = new MainQuestLogic(QuestLogic.ForQuestTable(table.GetEnabledQuests((int)QuestType.MainQuest), player.QuestData.TableSave((int)QuestType.MainQuest)));
        foreach (var logic in new QuestProgressLogic[] { daily, main }) logic.ReportQuestEvent(QuestEventType.CLEAR_A_DUNGEON, 1);
        player.QuestData.TableSave((int)QuestType.Daily).questClaimed.Add(1);
        player.QuestData.MilestonesClaimed((int)QuestType.Daily).Add(10);

        // The player's saved daily data is reset first, then the logic working on it; the
        // assertions look at both.
        player.QuestData.ResetDaily();
        daily.Reset();

        Assert.Equal(0, daily.Logic!.GetProgress(daily.Logic.FindDefinition(1)!));
        Assert.Empty(player.QuestData.TableSave((int)QuestType.Daily).questClaimed);
        Assert.Empty(player.QuestData.MilestonesClaimed((int)QuestType.Daily));
        // Quest 11 counted the same clear as daily quest 1 and keeps it across the daily reset.
        Assert.Equal(1, main.Logic!.GetProgress(main.Logic.FindDefinition(11)!));
    }

    [Fact]
    public void Each_metric_row_lists_the_quests_counting_it_after_the_ids_of_its_own_row()
    {
        // Row 102 starts with its own id 77, then gains main quest 5 and daily quest 1, which both
        // count CLEAR_A_DUNGEON. Row 104 gains the disabled quest 2.
        var table = ConfigFixtures.Read<QuestConfig>("""
            { "constant": { "1": { "dayResetWeeklyQuest": "Monday" } },
              "main": { "5": { "id": 5, "metricId": "CLEAR_A_DUNGEON", "count": 1, "enable": true } },
              "daily": {
                "1": { "id": 1, "metricId": "CLEAR_A_DUNGEON", "count": 1, "enable": true },
                "2": { "id": 2, "metricId": "COMPLETE_A_MAP_3_STARS", "count": 1, "enable": false } },
              "metrics": { "a": { "id": 102, "propertyIds": [ 77 ] }, "b": { "id": 104 }, "c": { "id": 103 } } }
            """);
        // Main quests first, then daily and weekly; a disabled quest is listed too.
        Assert.Equal([77, 5, 1], table.Metrics.Single(m => m.id == 102).propertyIds);
        Assert.Equal([2], table.Metrics.Single(m => m.id == 104).propertyIds);
        // A metric no quest counts, with no ids of its own, still has an empty list rather than
        // null.
        Assert.Empty(table.Metrics.Single(m => m.id == 103).propertyIds);
    }
}
