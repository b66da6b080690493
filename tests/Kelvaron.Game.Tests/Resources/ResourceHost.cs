/*
 * Gives each test an engine of its own over a fresh, uniquely named temporary folder, and removes
 * both on Dispose. Step advances it in frames of 1/60 s.
 */
using Kelvaron.Engine;
using KV.Content.Templates;

namespace Kelvaron.Game.Tests.ResourcesTests;

/// <summary>A headless engine with the game's templates and configuration readers installed.</summary>
public sealed class ResourceHost : IDisposable
{
    public ResourceHost()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory });
        GameTemplates.Install(Host);
    }

    public EngineHost Host { get; }
    public string DataDirectory { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(DataDirectory, true); } catch (IOException) { }
    }
}
