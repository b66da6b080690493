using Kelvaron.Engine;
using KV.Config;
using KV.ES;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A headless run whose start-up stops on a damaged configuration table, or on tables that fail the configuration
/// checks, ends at once with that outcome's code.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedConfigurationExitTests
{
    [Theory]
    [InlineData("DungeonConfig", false, StartupFault.ExitCode)]
    [InlineData("2_SkillConfig", false, StartupFault.ExitCode)]
    [InlineData("100_SkillConfig", false, StartupFault.ExitCode)]
    [InlineData("TowerConfig", true, StartupFault.FailedCheckExitCode)]
    [InlineData("CharacterSelectionConfig", true, StartupFault.FailedCheckExitCode)]
    public void The_headless_run_ends_with_the_start_up_faults_code(string file, bool emptied, int code)
    {
        using var dir = new TempDir();
        var previous = StartServicesCmd.CreateConfigManager;
        StartServicesCmd.CreateConfigManager = host => new ConfigManager(new DamagedFile(new ResourceTextLoader(host.Resources), file, emptied));
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir.Path, Clock = new ManualClock() });
            SceneCatalog.RegisterAll(host.Scenes, false, Program.SceneAssemblies());
            EntryScenes.Install(host);
            host.Scenes.LoadScene(EntryScenes.EntryScene);

            Assert.Equal(code, HeadlessRunner.Run(host, new DesktopOptions { Headless = true, Frames = 300, DataDirectory = dir.Path, NoAudio = true }));
            Assert.True(code == 0 ? host.Time.FrameCount == 300 : host.Time.FrameCount < 300);
        }
        finally
        {
            StartServicesCmd.CreateConfigManager = previous;
        }
    }

    /// <summary>The shipped files with one cut in half (unreadable) or emptied to "{}" (readable, but failing its check).</summary>
    private sealed class DamagedFile(IConfigTextLoader shipped, string file, bool emptied) : IConfigTextLoader
    {
        public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
            path == ConfigManager.ResourceFolder + file ? shipped.Load(path, group, mode).Then(t => emptied ? "{}" : t[..(t.Length / 2)]) : shipped.Load(path, group, mode);
    }
}
