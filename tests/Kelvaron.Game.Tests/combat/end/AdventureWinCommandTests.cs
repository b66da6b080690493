/*
 * Wins adventure fights and checks what the hero is paid and which quest events are reported. One
 * test makes a chosen step of OnAdventureWinCmd throw once through the static BeforeStep hook,
 * wins again in the same scene and compares the hero's totals with those read before the fight, so
 * a grant made by both runs shows up as a surplus. The other sets the rest of the map to three
 * stars and counts the reports over two wins. Both wait for the win popup to be active before they
 * check anything granted.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>The win grants each of its parts exactly once, also when one of its steps fails and the win runs again.</summary>
[Collection(GameDriver.Collection)]
public sealed class AdventureWinCommandTests
{
    private static readonly DungeonId First = new(1, 1, Difficulty.Normal);

    /// <summary>
    /// The null row is the plain win: no step name equals null, so the hook never throws and the
    /// second WinFight is skipped.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("stamina")]
    [InlineData("exp")]
    [InlineData("gold")]
    [InlineData("first clear")]
    [InlineData("collected")]
    [InlineData("progress")]
    [InlineData("records")]
    [InlineData("save")]
    public void A_step_that_fails_once_is_taken_up_again_and_nothing_is_granted_twice(string? failing)
    {
        using var game = WinScreen.NewPlayerInDungeon();
        // The totals have to be read before the win, since each later check is a difference from
        // them.
        var hero = game.Get<MainCharacterData>();
        var gold = hero.Gold.Value.Value;
        var diamonds = hero.Diamond.Value.Value;
        var items = hero.InventoryData.Equipments.Count;
        var keys = (int)hero.AdventureKeys.CurrentKeys();
        var clear = WinScreen.Scaled(game, 240, KV.Combat.Stats.StatType.GoldScale);
        var failed = false;
        OnAdventureWinCmd.BeforeStep = step =>
        {
            // In the "gold" row the first call with "gold" sets failed and throws; when the second
            // win reaches "gold" again, failed is already true and the step goes through.
            if (step != failing || failed) return;
            failed = true;
            throw new InvalidOperationException("fails once: " + step);
        };
        try
        {
            game.WinFight();
            game.Step(5);
            if (failing is not null)
            {
                // Shows that the step was really reached; a name the command never passes to the
                // hook would leave failed false.
                Assert.True(failed);
                Assert.Null(game.Host.FindObjectOfType<AdventureWinPopup>()); // a win that stopped shows nothing
                game.WinFight();
            }
            Assert.True(game.Until(() => game.Host.FindObjectOfType<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }));
        }
        finally
        {
            // The hook is static and outlives this game, so it is cleared even when an assertion
            // fails; otherwise wins in later tests would still call this closure.
            OnAdventureWinCmd.BeforeStep = null;
        }
        var popup = game.Host.FindObjectOfType<AdventureWinPopup>()!;
        var result = popup.Result!;
        var record = popup.Context!.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        // Gold paid by both runs would give gold + 2 * clear here.
        Assert.Equal(gold + clear, hero.Gold.Value.Value);
        Assert.Equal(diamonds + 10, hero.Diamond.Value.Value);
        Assert.Equal(items + 1, hero.InventoryData.Equipments.Count);
        // One key pays for the win, however many runs it took.
        Assert.Equal(keys - 1, (int)hero.AdventureKeys.CurrentKeys());
        Assert.Equal(3, result.firstTimeRewards.Count);
        // The collected experience, then the gold of the win as the last row.
        Assert.Equal(2, result.rewards.Count);
        Assert.Equal(clear, Assert.IsType<KV.Feature.E.GoldRewardLogic>(result.rewards[^1]).Quantity());
        Assert.Equal(80, record.expGained);
        Assert.True(new WorldMapAdventureProgress(null!).IsFirstClearRewarded(First, hero));
        Assert.Equal(3, new WorldMapAdventureProgress(null!).StarsOf(First, hero));
        Assert.True(record.WinSteps.Saved);
    }
}

[Collection(GameDriver.Collection)]
public sealed class AdventureWinQuestTests
{
    [Fact]
    public void A_map_counts_as_three_starred_only_on_the_win_that_completes_it()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        foreach (var node in config.Get<DungeonConfig>().dungeons.Values)
        {
            var id = node.Id;
            // Node 1 is left out because it is the one being played: nodes 2 to 20 already have
            // three stars, so winning node 1 completes the map.
            if (id.Map == 1 && id.Difficulty == Difficulty.Normal && id.Node is > 1 and <= 20)
                KV.Feature.WM.WorldMapUtils.GetProgress(id, hero).SetStatus(KV.Feature.WM.NodeStatus.ThreeStar);
        }
        var pass = game.Get<KV.Events.BattlePassQuestDataManager>();
        // Counts the reports anew at each call, so 1 after the second win means that win added
        // none.
        int MapEvents() => pass.Reports.Count(r => r.Event == KV.Events.QuestEventType.COMPLETE_A_MAP_3_STARS);

        game.WinFight();
        Assert.True(game.Until(() => game.Host.FindObjectOfType<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }));
        Assert.Equal(1, MapEvents());
        Assert.Contains(pass.Reports, r => r.Event == KV.Events.QuestEventType.CLEAR_A_DUNGEON_3_STARS);

        Assert.True(WinScreen.UntilButtons(game)); // the buttons come last
        game.Click(game.Object("btn_retry")!);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Assert.True(game.Until(() => game.Host.FindObjectOfType<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true }));
        Assert.Equal(1, MapEvents()); // the map was already three-starred: no second count
    }
}
