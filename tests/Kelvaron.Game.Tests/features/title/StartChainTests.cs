using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Title;

/// <summary>The real boot, title and start chains, headless, over one data folder across two runs.</summary>
[Collection("boot")]
public sealed class StartChainTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-start-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Run : IDisposable
    {
        private readonly ManualClock _clock = new();

        public Run(string dir)
        {
            Directory.CreateDirectory(dir);
            Host = new EngineHost(new EngineHostOptions { DataDirectory = dir, Clock = _clock });
            EntryClock.Reset();
            SceneCatalog.RegisterAll(Host.Scenes, false, typeof(SceneLoader).Assembly);
            EntryScenes.Install(Host);
            Host.Scenes.LoadScene(EntryScenes.EntryScene);
        }

        public EngineHost Host { get; }
        public string Active => Host.Scenes.ActiveScene?.Name ?? string.Empty;
        public IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;

        public void Step()
        {
            _clock.Advance(1f / 60f);
            Host.Step(1f / 60f);
        }

        public bool Until(Func<bool> condition, int frames = 1200)
        {
            for (int i = 0; i < frames && !condition(); i++) Step();
            return condition();
        }

        public void Tap()
        {
            Host.Input.SetPointerButton(0, true);
            Step();
            Host.Input.SetPointerButton(0, false);
            Step();
        }

        public bool Arrived(string scene) =>
            Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

        public void Dispose()
        {
            EntryClock.Reset();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_new_player_goes_to_the_selection_then_the_first_dungeon_and_returns_to_the_main_scene()
    {
        using (var run = new Run(_dir))
        {
            using var log = Log.Capture();
            Assert.True(run.Until(() => run.Active == "Title"));
            run.Tap(); // before the gate: ignored
            Assert.Equal("Title", run.Active);
            Assert.True(run.Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
            run.Tap();
            Assert.True(run.Arrived("CharacterSelection"));
            var account = run.Cross.GetInstance<UserData>();
            Assert.Equal(1, account.MetricData.MetricCount(FirstTapCmd.FirstTapEvent));
            Assert.Equal(AppVersion.Current, account.LastVersionPlayed);

            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.CreateHero(run.Host, SelectableHero.Vodire);
            Assert.True(run.Arrived("Dungeon"));
            Assert.False(account.FirstTimeEnterGame);
            Assert.Equal(1, run.Cross.GetInstance<MainCharacterData>().GroupId);
            Assert.Contains(log.Entries, e => e.Message == "Play with character 1");
            run.Cross.GetInstance<SaveAndLoadController>().Save(SaveLevel.Force);
        }

        using (var run = new Run(_dir))
        {
            Assert.True(run.Until(() => run.Active == "Title"));
            run.Until(() => false, 70);
            run.Tap();
            Assert.True(run.Arrived("Main"));
            var account = run.Cross.GetInstance<UserData>();
            Assert.Equal(1, account.MetricData.MetricCount(FirstTapCmd.FirstTapEvent)); // never sent twice
            var loop = run.Cross.GetInstance<GameLoop>(InjectionName.GameLoop);
            Assert.Single(loop.Updatables.OfType<NewDayWatcher>());
            Assert.Single(loop.Updatables.OfType<PlayTimeTicker>());
        }
    }

    [Fact]
    public void Clearing_dungeons_levels_the_hero_and_the_main_scene_shows_the_level_up_while_analytics_go_to_the_file()
    {
        using var run = new Run(_dir);
        using var log = Log.Capture();
        Assert.True(run.Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        run.Tap();
        Assert.True(run.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.CreateHero(run.Host, SelectableHero.Vodire);
        var hero = run.Cross.GetInstance<MainCharacterData>();

        // 1-1 pays 80 experience; the hero's second level costs 180: the third clear levels it.
        for (var clear = 1; clear <= 3; clear++)
        {
            Assert.True(run.Arrived("Dungeon"));
            run.Tap();
            Assert.True(run.Arrived("Main"));
            if (clear < 3)
            {
                Assert.Equal(1, (int)hero.Level);
                var adventure = run.Host.FindObjectOfType<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject;
                Kelvaron.Widgets.UIEventListener.Get(adventure).OnClick!(adventure);
            }
        }
        Assert.Equal(2, (int)hero.Level);
        Assert.True(run.Until(() => run.Host.FindObjectOfType<KV.Feature.LU.Popup>() is { IsActiveAndEnabled: true }, 120));
        Assert.False(run.Cross.GetInstance<GlobalData>().PendingLevelUp.IsPending);

        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics", KV.Platform.JsonLinesAnalytics.FileName));
        Assert.Single(lines, l => l.Contains("\"event\":\"PlayerProgress_TapTapToPlayFirstTime\"", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("\"event\":\"PlayerProgress_LevelUp\"", StringComparison.Ordinal) && l.Contains("{\"key\":\"level\",\"value\":2}", StringComparison.Ordinal));
    }
}
