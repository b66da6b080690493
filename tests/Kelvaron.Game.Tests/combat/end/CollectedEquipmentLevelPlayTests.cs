/*
 * Drops a helm during a fight in 1_1, wins, and checks that the piece is granted at a level within
 * the range DungeonRewardConfig gives for that node. The drop goes through the scene's
 * EquipmentDropSignal into the rewards of DungeonDataManager, and the same reward object is then
 * watched until its EquipmentCollectData is filled.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Commands;
using KV.Combat.Record;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>Equipment a monster dropped in an adventure fight arrives at a level of the node's drop range.</summary>
[Collection(GameDriver.Collection)]
public sealed class CollectedEquipmentLevelPlayTests
{
    [Fact]
    public void A_piece_dropped_in_the_first_fight_is_granted_at_a_level_of_the_nodes_range_and_the_win_writes_its_line()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var range = config.Get<DungeonRewardConfig>().GetObtainableRewardLevel(new DungeonId(1, 1, Difficulty.Normal))!;
        // With a lower bound above zero, a level left at 0 cannot pass the range check below.
        Assert.True(range.minLevel > 0);
        // A fixed seed, set before the piece is generated, makes the random draws repeatable.
        GameRandom.InitState(3);
        var definition = new EquipmentGenerator().Generate(EquipmentSlot.Helm, Rarity.Magic, EquipmentGrade.One, 1, EquipmentUtilities.CharacterOf(hero), config);
        binder.GetInstance<EquipmentDropSignal>().Dispatch(new EquipmentDropRequest(new EquipmentRewardLogic(definition), 0f, 0f, "B"));
        var record = binder.GetInstance<DungeonDataManager>();
        var dropped = Assert.IsType<EquipmentRewardLogic>(Assert.Single(record.rewards));

        game.WinFight();
        Assert.True(game.Until(() => dropped.EquipmentCollectData is not null, 600), "the dropped piece was not granted");
        Assert.InRange(dropped.EquipmentCollectData!.Level, range.minLevel, range.maxLevel);
        // The win line is itself logged at Error level, so the check for faults looks at Exception
        // entries alone.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message == KV.Combat.End.OnAdventureWinCmd.WinLogLine);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
