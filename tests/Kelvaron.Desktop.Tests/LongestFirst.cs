using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("Kelvaron.Desktop.Tests.LongestFirst", "Kelvaron.Desktop.Tests")]

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// Starts the test classes that take longest first, so the run is not left waiting on one of them at its end while
/// the others are done: the road tour alone takes minutes. The rest keep xunit's own order.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] Long = [nameof(RoadTourWindowTests), nameof(RoadTourAgainWindowTests), nameof(FirstFightsWindowTests), nameof(NewPlayerWindowTests), nameof(TitleScreenshotTests)];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.UniqueID);

    private static int Rank(ITestCollection collection)
    {
        var i = Array.FindIndex(Long, name => collection.DisplayName.EndsWith("." + name, StringComparison.Ordinal));
        return i < 0 ? Long.Length : i;
    }
}
