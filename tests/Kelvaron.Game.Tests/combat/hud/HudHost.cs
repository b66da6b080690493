using Kelvaron.Engine;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>An engine of its own for a HUD test, with a data folder, stepped by hand.</summary>
internal sealed class HudHost : IDisposable
{
    public HudHost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
    }

    public EngineHost Host { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    public void Dispose() => Host.Dispose();
}
