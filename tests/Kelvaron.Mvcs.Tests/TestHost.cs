using Kelvaron.Engine;

namespace Kelvaron.Mvcs.Tests;

/// <summary>An engine host of its own per test: contexts live per host, so tests never see each other's.</summary>
internal static class TestHost
{
    public static EngineHost Create() => new(new EngineHostOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kelvaron-mvcs-tests", Guid.NewGuid().ToString("N")),
    });
}
