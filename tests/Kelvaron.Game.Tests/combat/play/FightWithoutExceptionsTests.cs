using System.Runtime.ExceptionServices;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// A real fight, with the hero fighting by itself through the first dungeon: no exception is thrown along the way,
/// caught or not. Lookups that may miss (an animation-less model, an unreachable time service) answer without one.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightWithoutExceptionsTests
{
    [Fact]
    public void A_fight_the_hero_plays_by_itself_throws_no_exception()
    {
        var thrown = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Record(object? sender, FirstChanceExceptionEventArgs e)
        {
            // Tests of other collections run alongside: only what this test's own frames throw counts (the handler's
            // own frame carries the test's name too, so the marker is the test method's frame itself).
            if (Environment.CurrentManagedThreadId != thread) return;
            var stack = Environment.StackTrace;
            if (!stack.Contains("FightWithoutExceptionsTests." + nameof(A_fight_the_hero_plays_by_itself_throws_no_exception) + "(", StringComparison.Ordinal)) return;
            lock (thrown) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message + "\n" + stack);
        }

        using var game = GameDriver.Boot();
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        KV.Combat.Setup.RunSeed.Set(11);
        AppDomain.CurrentDomain.FirstChanceException += Record;
        try
        {
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
            Assert.True(game.Arrived("Dungeon"));
            var logic = game.Find<DungeonLogic>()!;
            Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
            // A pickup model holds no clips: its drop must cost no exception either, whether or not a kill drops one.
            var pickup = logic.Spawner!.Spawn(new KV.Config.CharacterConfigId(KV.Combat.Commands.EquipmentDropCmd.PickupCharacter.Text), 1,
                logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.Position.X + 2f, 0, 0, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(),
                Direction.Right, [1], TeamGroups.B);
            game.Step(1800); // the hero walks in and fights the first waves
            Assert.Equal(Kelvaron.Engine.PromiseState.Resolved, pickup.State);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }

        Assert.True(thrown.Count == 0, $"{thrown.Count} thrown:\n" + string.Join("\n----\n", thrown.Distinct().Take(6)));
    }
}
