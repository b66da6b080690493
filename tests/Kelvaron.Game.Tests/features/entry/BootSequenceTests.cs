/*
 * Boots the entry scene on a bare engine host and follows it to the title. The constructor puts a
 * held configuration loader behind the static factory and registers both scenes, so a test decides
 * when the tables arrive by calling Release. Tests then step the host and read the captured log,
 * the active scene and the cross-context bindings. Others drive StartupChecks directly, one check
 * a step, or swap the device clock to test the week's seconds. The factory, the fault and the
 * clock are static, so they are reset or put back around the tests.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters here
/// because they replace static state that a boot reads.
/// </summary>
[Collection("boot")]
public sealed class BootSequenceTests : IDisposable
{
    private readonly EntryHost _host = new();
    private readonly HeldConfigLoader _loader;
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the factory as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<EngineHost, ConfigManager> _previousFactory = StartServicesCmd.CreateConfigManager;

    public BootSequenceTests()
    {
        // A start-up fault belongs to the thread that booted: an earlier test on this thread may have left one, which
        // would read as this boot's until its start-up command runs.
        StartupFault.Reset();
        // The shipped tables, held until a test lets them through.
        _loader = new HeldConfigLoader(new ResourceTextLoader(_host.Host.Resources));
        // Must be in place before a test loads the entry scene, since the start-up makes its
        // ConfigManager through this factory.
        StartServicesCmd.CreateConfigManager = _ => new ConfigManager(_loader);
        _host.Host.Scenes.Register(EntryScenes.EntryScene, EntryScenes.Build);
        _host.Host.Scenes.Register(StartServicesCmd.TitleScene, EntryScenes.BuildTitle);
        _host.Host.Preferences.SetFloat(EntrySettings.OfflineAdSecondsKey, 0.01f);
    }

    public void Dispose()
    {
        // Undoes the constructor's replacement and also that of a test which set a second factory
        // of its own.
        StartServicesCmd.CreateConfigManager = _previousFactory;
        _host.Dispose();
    }

    private string ActiveScene => _host.Host.Scenes.ActiveScene?.Name ?? "";

    /// <summary>
    /// Looked up on each use, so it follows the context registry that is current at that moment.
    /// </summary>
    private IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;

    [Fact]
    public void TheBootRunsOnceInOrderAndLoadsTitleOnlyAfterConfigurationAndServices()
    {
        using var log = Log.Capture();
        EntryScenes.Install(_host.Host);
        _host.Host.Scenes.LoadScene(EntryScenes.EntryScene);
        // Thirty steps with the tables still held show that the boot really waits for them and
        // creates no save store meanwhile.
        for (var i = 0; i < 30; i++) _host.Step();
        Assert.Equal(EntryScenes.EntryScene, ActiveScene); // the configuration has not arrived
        Assert.False(Cross.HasBinding<SaveAndLoadController>());

        _loader.Release();
        Assert.True(_host.StepUntil(() => ActiveScene == StartServicesCmd.TitleScene, 10));

        var lines = log.Messages.Where(m => m.StartsWith("Start-up:", StringComparison.Ordinal) || m == "Title scene loaded").ToList();
        var order = new[]
        {
            "Start-up: entry context launched",
            "Start-up: cloud dependency service started",
            "Start-up: push messaging service started",
            "Start-up: configuration loaded",
            "Start-up: game loop started",
            "Start-up: display configuration ready",
            "Start-up: save store ready",
            "Start-up: loading scene Title",
            "Title scene loaded",
        };
        // Each expected line is turned into the index of its first match in the log. Other
        // start-up lines may stand between them: 0, 1, 3 passes, while 0, 3, 1 differs from its
        // sorted copy and fails.
        var positions = order.Select(o => lines.FindIndex(l => l.StartsWith(o, StringComparison.Ordinal))).ToList();
        // Checked before the order, because a missing first line would give -1, 0, 1, which is
        // sorted and would pass.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.OrderBy(p => p), positions);

        // The cross-context services are in place and the save store runs on the game loop.
        var store = Cross.GetInstance<SaveAndLoadController>();
        var loop = Cross.GetInstance<GameLoop>(InjectionName.GameLoop);
        Assert.Contains(store, loop.Updatables);
        // The service locator and the cross-context binder must hand out the same store, or two
        // parts of the game could save different state.
        Assert.Same(store, Service.Get<SaveAndLoadController>());
        Assert.NotNull(Cross.GetInstance<ConfigManager>());
        Assert.NotNull(Cross.GetInstance<MetricsTracker>());
        Assert.NotNull(Cross.GetInstance<AdsController>());
        var global = Cross.GetInstance<GlobalData>();
        Assert.IsType<EntryContext>(global.Contexts[0]);
        // The entry context binds the one popup manager; the running-time counter moves with the loop's steps.
        var entryBinder = Cross.GetInstance<EntryContext>().InjectionBinder;
        Assert.Same(entryBinder.GetInstance<KV.Core.Popups.PopupManager>(), Cross.GetInstance<KV.Core.Popups.PopupManager>());
        var running = Cross.GetInstance<RunningTimeCounter>();
        Assert.Contains(running, loop.Updatables);
        // Taken before one more step, so the comparison shows that the loop's steps move the
        // counter.
        var counted = running.Seconds;
        _host.Step();
        Assert.True(running.Seconds > counted);
        Assert.True(Tower.Cloud.EnvironmentConfig.IsLoaded(_host.Host));
        Assert.Equal(60, _host.Host.Time.TargetFrameRate);
        Assert.Equal(_host.Host.Time.FixedDeltaTime, loop.Step); // one fixed step for the engine and the game loop
        Assert.True(EngineObject.IsAlive(loop.Timing!.GameObject)); // survived the scene load

        // Dispatching the start signal again runs nothing: the sequence is bound once.
        var entry = Cross.GetInstance<EntryContext>();
        // Compared with a second count after the dispatch, so a sequence that ran again would show
        // as one more line.
        var before = log.Messages.Count(m => m.StartsWith("Start-up: configuration loaded", StringComparison.Ordinal));
        entry.InjectionBinder.GetInstance<StartSignal>().Dispatch();
        _host.Step();
        Assert.Equal(before, log.Messages.Count(m => m.StartsWith("Start-up: configuration loaded", StringComparison.Ordinal)));
        // A second run of the start-up would also have left a second Timing object behind.
        Assert.Single(_host.Host.FindObjectsOfType<Timing>());
    }

    [Fact]
    public void TheConfigurationChecksRunOnceTheConfigurationLoadsAndLogWhatTheyFind()
    {
        using var log = Log.Capture();
        var empty = new HeldConfigLoader();
        // Replaces the constructor's held loader for this test; Dispose still restores the factory
        // saved before either.
        StartServicesCmd.CreateConfigManager = _ => new ConfigManager(empty);
        empty.Release(); // every table empty: no highest nodes, no key rows
        _host.Host.Scenes.LoadScene(EntryScenes.EntryScene);
        // The checks run beside the title, one a frame.
        Assert.True(_host.StepUntil(() => StartupFault.Message is not null, 60));
        Assert.Contains(log.Errors, e => e.Message.StartsWith("Configuration check failed: ValidateGameConfigConstant:", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message == "Configuration check failed: ValidateKeyConfigLogic:Not found key config for Adventure");
        // Every check runs and says what it found; then the start-up stops, short of play.
        Assert.Single(log.Messages, m => m.StartsWith("Configuration check failed: AltarOfDarknessConfigValidator", StringComparison.Ordinal) || m == "Configuration check passed: AltarOfDarknessConfigValidator");
        Assert.Equal(StartupFault.FailedCheckExitCode, StartupFault.Code);
        // One more step gives the start-up the chance to move on; it must still stand at the entry
        // scene or the title.
        _host.Step();
        Assert.Contains(ActiveScene, new[] { EntryScenes.EntryScene, StartServicesCmd.TitleScene });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayWaitsForTheChecksThatRunBesideTheTitleOneAFrame(bool oneFails)
    {
        using var log = Log.Capture();
        var ran = new List<string>();
        // Begin only queues the checks: none has run when it returns, so the result is not settled
        // yet.
        StartupChecks.Begin(
        [
            ("first", () => ran.Add("first")),
            ("second", () => { ran.Add("second"); if (oneFails) throw new InvalidOperationException("nothing to sell"); }),
            ("third", () => ran.Add("third")),
        ]);
        Assert.False(StartupChecks.Settled(out _));
        bool? answer = null;
        StartupChecks.WhenSettled(passed => answer = passed);
        _host.Step();
        Assert.Equal(["first"], ran);
        _host.Step();
        _host.Step();
        // The third check runs even when the second threw, so one start reports every failing
        // check and not just the first.
        Assert.Equal(["first", "second", "third"], ran);
        // Three checks need four steps: one for each check, then one more in which the result
        // settles and the waiting callback is called.
        Assert.Null(answer);
        _host.Step();
        Assert.Equal(!oneFails, answer);
        Assert.True(StartupChecks.Settled(out var settled));
        Assert.Equal(!oneFails, settled);
        // The code 0 of the passing case relies on the constructor's StartupFault.Reset, since a
        // code left on this thread would be read here.
        Assert.Equal(oneFails ? StartupFault.FailedCheckExitCode : 0, StartupFault.Code);
        if (oneFails) Assert.Contains(log.Errors, e => e.Message == "Configuration check failed: second:nothing to sell");
        // Asked once they are over, the answer comes at once.
        bool? later = null;
        StartupChecks.WhenSettled(passed => later = passed);
        Assert.Equal(!oneFails, later);
    }

    [Fact]
    public void WithoutTimeServicesTheServerTimeReportsFalseAndTheBootDoesNotWait()
    {
        using var log = Log.Capture();
        _loader.Release();
        _host.Host.Scenes.LoadScene(EntryScenes.EntryScene);
        // The title is reached before the failed time request is logged, which is what shows that
        // the boot does not wait for it.
        Assert.True(_host.StepUntil(() => ActiveScene == StartServicesCmd.TitleScene, 10));
        Assert.DoesNotContain(log.Errors, e => e.Message.StartsWith("Get time", StringComparison.Ordinal));
        Assert.True(_host.StepUntil(() => log.Errors.Any(e => e.Message == "Get time False"), 600));
    }

    [Fact]
    public void TheRandomSeedIsTheSameForTwoBootsAtTheSameMomentOfTheWeek()
    {
        var monday = new DateTime(2026, 3, 2, 10, 0, 5, DateTimeKind.Local);
        KV.Core.Mathematics.TimeUtils.DeviceClock = new FixedClock(monday);
        try
        {
            // The week starts on Monday at midnight, so ten hours and five seconds give 36005.
            Assert.Equal(10 * 3600 + 5, EntryClock.SecondsSinceWeekStart());
            KV.Core.Mathematics.TimeUtils.DeviceClock = new FixedClock(monday.AddDays(6));
            // Six days later is Sunday, the last day of that week: 518400 + 36005 = 554405. A week
            // starting on Sunday would give 36005 again.
            Assert.Equal(6 * 86400 + 10 * 3600 + 5, EntryClock.SecondsSinceWeekStart());
        }
        finally
        {
            // The clock is static, so it goes back to the system's even when an assertion fails.
            KV.Core.Mathematics.TimeUtils.DeviceClock = KV.Core.Mathematics.SystemDeviceClock.Instance;
        }
    }

    /// <summary>
    /// Stands still at the moment given. UtcNow is converted from it, which is why the tests pass a
    /// time of kind Local; AddDays keeps that kind.
    /// </summary>
    private sealed class FixedClock(DateTime now) : KV.Core.Mathematics.IDeviceClock
    {
        public DateTime LocalNow => now;
        public DateTime UtcNow => now.ToUniversalTime();
    }
}
