using Kelvaron.Engine;

namespace Kelvaron.Game.Tests.Core;

/// <summary>An engine host with its own temporary data folder and a manual real-time clock.</summary>
public sealed class CoreTestHost : IDisposable
{
    public CoreTestHost()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Clock = Clock });
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public string DataDirectory { get; }
    public Preferences Store => Host.Preferences;

    public void Step(float dt = 1f / 60f)
    {
        Clock.Advance(dt);
        Host.Step(dt);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Step(dt);
    }

    /// <summary>Steps frames until the condition holds; false when it never did within the budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>A behaviour to host routines on.</summary>
    public RoutineHost NewRoutineHost(string name = "routines") => new GameObject(name).AddComponent<RoutineHost>();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class RoutineHost : Behaviour
{
}
