using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>
/// The shipped game booted with one configuration file damaged: a table the game needs, a hero's or a monster's
/// skill file among them, stops the start-up with a screen that names the file (and a non-zero exit), before
/// anything is played.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class DamagedConfigurationBootTests : IDisposable
{
    private readonly Func<EngineHost, ConfigManager> _previousFactory = StartServicesCmd.CreateConfigManager;

    public void Dispose() => StartServicesCmd.CreateConfigManager = _previousFactory;

    public static TheoryData<string, string, string?, int> Damages => new()
    {
        // file, damage, the screen's message (null: the title comes), the exit code of the run
        { "DungeonConfig", "half", "The configuration file 'Config/General/DungeonConfig.json' is damaged. Reinstall the game to repair it.", StartupFault.ExitCode },
        { "GameConfigConstant", "maxPassiveSlot", "The configuration file 'Config/General/GameConfigConstant.json' is damaged. Reinstall the game to repair it.", StartupFault.ExitCode },
        { "HeroConfig", "half", "The configuration file 'Config/General/HeroConfig.json' is damaged. Reinstall the game to repair it.", StartupFault.ExitCode },
        { "TowerConfig", "missing", "The configuration file 'Config/General/TowerConfig.json' is missing. Reinstall the game to repair it.", StartupFault.ExitCode },
        // Tables that read well but fail the configuration checks stop the start-up the same way, with their own code.
        { "TowerConfig", "empty", "The game's configuration did not pass its check: The tower shop has no item sheet for floor 1 (ValidateTowerConfigLogic). Reinstall the game to repair it.", StartupFault.FailedCheckExitCode },
        { "TowerConfig", "noMaxTime", "The game's configuration did not pass its check: Tower floor 200_1_Normal: maxTime 0 must be above minTime 20 (ValidateTowerConfigLogic). Reinstall the game to repair it.", StartupFault.FailedCheckExitCode },
        { "CharacterSelectionConfig", "empty", "The game's configuration did not pass its check: Not found character info in CharacterSelectionConfig Vodire (CharacterSelectionConfigValidator). Reinstall the game to repair it.", StartupFault.FailedCheckExitCode },
        // A character that cannot be built fails every fight it is in.
        { "2_SkillConfig", "half", "The configuration file 'Config/General/2_SkillConfig.json' is damaged. Reinstall the game to repair it.", StartupFault.ExitCode },
        { "101_SkillConfig", "half", "The configuration file 'Config/General/101_SkillConfig.json' is damaged. Reinstall the game to repair it.", StartupFault.ExitCode },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_logged_and_stops_the_start_up_only_when_the_game_needs_it(string file, string damage, string? message, int exitCode)
    {
        StartServicesCmd.CreateConfigManager = host => new ConfigManager(new DamagingLoader(new ResourceTextLoader(host.Resources), file, damage));
        // A fault belongs to the thread that booted: an earlier case's would read as this boot's until its start-up runs.
        StartupFault.Reset();
        using var game = GameDriver.Boot();

        if (message is null)
        {
            Assert.True(game.UntilTitleReady());
            Assert.Null(StartupFault.Message);
            Assert.Null(game.Object("StartupFaultView"));
            Assert.Contains(game.Log.Errors, e => e.Message == $"ConfigManager: error while processing config of name '{file}'");
            Assert.True(game.Get<ConfigManager>().IsReady);
        }
        else
        {
            Assert.True(game.Until(() => StartupFault.Message is not null, 600));
            game.Step(5);
            var view = game.Object("StartupFaultView");
            Assert.NotNull(view);
            Assert.Equal(StartupFault.Title, view!.Transform.Find("Title")?.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()?.Text);
            Assert.Equal(message, view.Transform.Find("Message")?.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()?.Text);
            // Checks run beside the title: a failed one stops the game there, and a tap past the title's wait plays nothing.
            Assert.Contains(game.ActiveScene, new[] { EntryScenes.EntryScene, StartServicesCmd.TitleScene });
            game.Step(90);
            game.Tap();
            game.Step(60);
            Assert.Contains(game.ActiveScene, new[] { EntryScenes.EntryScene, StartServicesCmd.TitleScene });
            Assert.DoesNotContain(game.Log.Entries, e => e.Message == "New account created");
            if (file.EndsWith("_SkillConfig", StringComparison.Ordinal)) Assert.Contains(game.Log.Errors, e => e.Message == $"ConfigManager: error while processing config of name '{file}'");
            else if (damage is "half" or "maxPassiveSlot") Assert.Contains(game.Log.Errors, e => e.Message == $"Error processing config file of name '{file} {file}'");
            // The message says it all: no stack trace follows it.
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
        }
        Assert.Equal(exitCode, StartupFault.Code);
    }

    /// <summary>The shipped files, one of them damaged on its way in.</summary>
    private sealed class DamagingLoader(IConfigTextLoader shipped, string file, string damage) : IConfigTextLoader
    {
        public IPromise<string> Load(string path, ResourceGroup group, LoadMode mode)
        {
            if (path != ConfigManager.ResourceFolder + file) return shipped.Load(path, group, mode);
            if (damage == "missing") return Promise.Rejected<string>(new InvalidOperationException($"Resource with path '{path}' does not exist"));
            return shipped.Load(path, group, mode).Then(text => damage switch
            {
                "half" => text[..(text.Length / 2)],
                "maxPassiveSlot" => text.Replace("\"maxPassiveSlot\": 3", "\"maxPassiveSlot\": \"three\"", StringComparison.Ordinal),
                "empty" => "{}",
                "noMaxTime" => string.Join('\n', text.Split('\n').Where(l => !l.Contains("\"maxTime\"", StringComparison.Ordinal))),
                _ => throw new ArgumentException(damage),
            });
        }
    }
}
