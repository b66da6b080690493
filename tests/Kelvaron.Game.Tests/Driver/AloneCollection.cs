namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// The classes that measure the whole process (the allocations of a frame) or read the process-wide log run on
/// their own, after the side-by-side collections, so another test's work never lands in what they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
