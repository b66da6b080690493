/*
 * Presses NEXT on win screens and checks which dungeon is being fought afterwards. Fought reads
 * that from the dungeon record, and the tests compare its text, such as 1_2_Normal. Two tests go
 * from 1-1 to 1-2, one for the dungeon entered and one for the key and the daily quest; the third
 * shows that an altar fight stays where it is.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>NEXT on a win screen: the dungeon that follows the one won is entered; the altar's fight has no next here.</summary>
[Collection(GameDriver.Collection)]
public sealed class NextDungeonPlayTests
{
    private static DungeonId Fought(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<DungeonDataManager>().Dungeon;

    [Fact]
    public void Next_after_the_first_win_enters_the_node_that_follows_it()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        Assert.Equal("1_1_Normal", Fought(game).Text);
        game.WinFight();
        // The wait also asks for a next dungeon, because the popup can be on top before
        // NextDungeon has one to give.
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.AdventureWinPopup popup && popup.NextDungeon() is not null, 1800));
        game.Find<KV.Combat.End.AdventureWinPopup>()!.OnNextClicked();
        // The scene being left is called Dungeon as well, so the start of a load is what shows
        // that NEXT did something.
        Assert.True(game.Until(() => game.Loading, 120), "NEXT started no load");
        Assert.True(game.Arrived("Dungeon"));
        Assert.Equal("1_2_Normal", Fought(game).Text);
        // The record and the injected DungeonId are separate sources and must agree on the new
        // node.
        Assert.Equal("1_2_Normal", game.Get<DungeonId>().Text);
    }

    [Fact]
    public void A_node_entered_by_next_takes_its_key_at_its_win_and_the_key_quest_counts_it()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        var daily = game.Get<KV.Events.DailyQuestLogic>().Logic!;
        var quest = daily.FindDefinition(1004)!;
        // Progress and keys are read after the first win, so whatever that fight cost or counted
        // stays out of the differences below.
        var spent = daily.GetProgress(quest);
        var keys = (int)game.Get<MainCharacterData>().AdventureKeys.CurrentKeys();
        game.Click(game.Find<KV.Combat.End.AdventureWinPopup>()!.btnNext!);
        Assert.True(game.Arrived("Dungeon"), "NEXT did not enter the next node");
        Assert.Equal("1_2_Normal", Fought(game).Text);
        // The key is taken at the win, as for a node entered from its panel.
        Assert.Equal(keys, (int)game.Get<MainCharacterData>().AdventureKeys.CurrentKeys());
        game.WinFight();
        Assert.True(WinScreen.UntilButtons(game, 1800));
        // One key less and one more on the quest, both only after the second win: entering the
        // node had left the keys as they were.
        Assert.Equal(keys - 1, (int)game.Get<MainCharacterData>().AdventureKeys.CurrentKeys());
        Assert.Equal(spent + 1, daily.GetProgress(quest));
    }

    [Fact]
    public void Next_after_an_altar_test_fight_says_there_is_none_and_the_fight_stays()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(301, 1, Difficulty.Normal), heroLevel: 20);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Assert.True(game.Until(() => game.Find<global::AltarOfDarkness.AltarOfDarknessWinPopup>() is { ButtonsShown: true, GameObject.ActiveInHierarchy: true }, 1800), "no altar win screen");
        var popup = game.Find<global::AltarOfDarkness.AltarOfDarknessWinPopup>()!;
        popup.OnNextClicked();
        // A load wrongly started by the press gets time to show itself before the checks that
        // nothing moved.
        game.Step(120);
        Assert.Contains("Cannot found logic to next dungeon in mode AltarOfDarkness", game.Log.Messages);
        Assert.False(game.Loading);
        Assert.Equal("Dungeon", game.ActiveScene);
        Assert.Equal("301_1_Normal", Fought(game).Text);
        Assert.True(popup.GameObject.ActiveInHierarchy);
    }
}
