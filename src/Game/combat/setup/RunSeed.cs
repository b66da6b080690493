using KV.Core.Resources;

namespace KV.Combat.Setup;

/// <summary>
/// The seed of a run given on the command line ("--seed N"): every fight of the run starts the shared random source
/// from it, so two runs of a node with the same seed draw the same numbers. Unset, fights draw on from wherever
/// the shared source stands.
/// </summary>
public static class RunSeed
{
    private sealed class Slot
    {
        public int? Seed;
    }

    public static int? Value => PerHost<Slot>.Get().Seed;

    public static void Set(int? seed) => PerHost<Slot>.Get().Seed = seed;

    /// <summary>Starts the shared random source from the run's seed, when one is set.</summary>
    public static void ApplyToFight()
    {
        if (Value is { } seed) GameRandom.InitState(seed);
    }
}
