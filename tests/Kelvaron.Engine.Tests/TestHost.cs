/*
 * Runs an engine host for tests on a unique temporary folder, with time moved by hand through Step
 * or Frames until Dispose shuts the host down and removes the folder.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests;

/// <summary>An engine host with its own temporary data folder and a manual real-time clock.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Clock = Clock });
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public string DataDirectory { get; }

    public void Step(float dt = 1f / 60f)
    {
        // The clock moves first, so the host's frame already sees the time that dt brings.
        Clock.Advance(dt);
        Host.Step(dt);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Step(dt);
    }

    public void Dispose()
    {
        // The host goes before the folder, so files it may hold open don't block the deletion.
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
