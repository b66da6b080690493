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

            var screen = run.Host.FindObjectOfType<DestinationScreen>()!;
            DestinationScenes.PickHero(screen, SelectableHero.Vodire);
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
}
