/*
 * Checks that a set seed restarts the shared random numbers at each ApplyToFight, and that
 * clearing it lets them run on.
 */
using Kelvaron.Engine;
using KV.Combat.Setup;

namespace Kelvaron.Game.Tests.Combat.Setup;

public sealed class RunSeedTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose()
    {
        // The seed is static and would otherwise carry over into later tests.
        RunSeed.Set(null);
        _test.Dispose();
    }

    private static float[] Draws() => [GameRandom.Value, GameRandom.Value, GameRandom.Value];

    [Fact]
    public void With_a_seed_every_fight_draws_the_same_numbers_and_without_one_it_draws_on()
    {
        RunSeed.Set(1234);
        RunSeed.ApplyToFight();
        var first = Draws();
        RunSeed.ApplyToFight();
        Assert.Equal(first, Draws());

        RunSeed.Set(null);
        RunSeed.ApplyToFight();
        Assert.NotEqual(first, Draws());
    }
}
