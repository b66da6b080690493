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
        public RandomSource? Draws;
    }

    public static int? Value => PerHost<Slot>.Get().Seed;

    /// <summary>Whether the run as a whole repeats under its seed (<see cref="StartRun"/>), beyond its fights.</summary>
    public static bool RunIsSeeded => PerHost<Slot>.Get().Draws is not null;

    public static void Set(int? seed) => PerHost<Slot>.Get().Seed = seed;

    /// <summary>
    /// Starts a run under <paramref name="seed"/> (null: an unseeded run): its fights start from it, the shared
    /// random source starts from it at once, and the draws that take no seed of their own (a new hero's starting
    /// gear) or start the shared source again from the wall clock after a seeded draw take theirs, one after
    /// another, from a sequence of the run's own that the seed starts.
    /// </summary>
    public static void StartRun(int? seed)
    {
        var slot = PerHost<Slot>.Get();
        slot.Seed = seed;
        slot.Draws = seed is { } value ? new RandomSource(value) : null;
        if (seed is { } start) GameRandom.InitState(start);
    }

    /// <summary>Starts the shared random source from the run's seed, when one is set.</summary>
    public static void ApplyToFight()
    {
        if (Value is { } seed) GameRandom.InitState(seed);
    }

    /// <summary>
    /// The seed the shared source starts from once a seeded draw is done: <paramref name="unseeded"/> (a reading of
    /// the wall clock), or in a seeded run the next of the run's own seeds.
    /// </summary>
    public static int Or(int unseeded) => PerHost<Slot>.Get().Draws is { } draws ? (int)draws.NextUInt() : unseeded;

    /// <summary>Before a draw that takes no seed of its own: in a seeded run the shared source starts from the run's next seed.</summary>
    public static void ApplyToDraw()
    {
        if (PerHost<Slot>.Get().Draws is { } draws) GameRandom.InitState((int)draws.NextUInt());
    }
}
