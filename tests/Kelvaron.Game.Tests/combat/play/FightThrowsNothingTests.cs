using System.Runtime.ExceptionServices;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// A normal fight throws nothing: no exception is thrown and caught on the way from the dungeon selector's boot
/// through the fight to its end, so nothing is handled by catching what a test before use would have avoided.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightThrowsNothingTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    public void A_fight_the_hero_plays_by_itself_throws_no_exception_from_boot_to_its_end(int node, int seed)
    {
        var thrown = new List<string>();
        int frameThread = Environment.CurrentManagedThreadId;
        void Record(object? sender, FirstChanceExceptionEventArgs e)
        {
            // The game's frames run on this thread; other threads belong to the test host.
            if (Environment.CurrentManagedThreadId != frameThread) return;
            lock (thrown) thrown.Add($"{e.Exception.GetType().Name}: {e.Exception.Message} (from {e.Exception.TargetSite?.DeclaringType?.FullName}.{e.Exception.TargetSite?.Name})");
        }

        AppDomain.CurrentDomain.FirstChanceException += Record;
        try
        {
            DungeonSelectorLaunch.RequestFight(new DungeonId(1, node, Difficulty.Normal), heroLevel: 1);
            using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
            KV.Combat.Setup.RunSeed.Set(seed);
            game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
            Assert.True(game.Arrived("Dungeon"));
            Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 5), "the fight never ended");
            game.Step(60); // the end's screens open
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }

        Assert.Empty(thrown);
    }
}
