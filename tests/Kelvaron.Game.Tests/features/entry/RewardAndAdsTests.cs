/*
 * Checks reward granting and rewarded video ads on a stepped engine host. A grant is dispatched as
 * a signal through the game's own bindings, changes the character, asks for a lazy save and, if
 * wanted, goes through the reward window before its close callback. The ad tests call Show and
 * then step the host, because results arrive from the SDK's events and are handed over on the main
 * thread.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.ES;
using KV.Platform;

namespace Kelvaron.Game.Tests.Entry;

public sealed class RewardGrantTests : IDisposable
{
    private readonly EntryHost _host = new();
    private readonly SaveAndLoadController _store;
    private readonly MVCSContext _context = new();
    private readonly MainCharacterData _character = new();

    public RewardGrantTests()
    {
        _store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var account = new UserData();
        account.AddCharacter(_character);
        _store.SetTarget(account);
        var cross = _context.InjectionBinder;
        // The store and the character are bound across contexts before MapAll and Start, so the
        // game's bindings resolve to these test objects.
        cross.Bind<SaveAndLoadController>().ToValue(_store).CrossContext();
        cross.Bind<MainCharacterData>().ToValue(_character).CrossContext();
        new GameBindingTable().MapAll(cross, _context.CommandBinder, _context.MediationBinder);
        _context.Start();
    }

    public void Dispose() => _host.Dispose();

    private void Grant(AddRewardParameter parameter) =>
        _context.InjectionBinder.GetInstance<AddRewardFromItemInfoSignal>().Dispatch(parameter);

    [Fact]
    public void AGrantedRewardReachesThePlayerDataAndAsksForALazySave()
    {
        var order = new List<string>();
        // With showing switched off there is no window to wait for, so the close callback runs
        // during the grant itself, ahead of the added list.
        var parameter = new AddRewardParameter(new TestGoldReward(100), () => order.Add("closed"), false, RewardSource.DailyLogin)
            .AddOnAdded(list => order.Add("added " + list.Count));
        Grant(parameter);
        Assert.Equal(100, _character.Gold.Value.Value);
        Assert.Equal(100, (int)_character.Gold.GetAdded(RewardSource.DailyLogin));
        // The countdown stands at its full delay: the save has been asked for but not yet written.
        Assert.Equal(SaveAndLoadController.LazySaveDelay, _store.LazyCountdown);
        Assert.Equal(new[] { "closed", "added 1" }, order);
    }

    [Fact]
    public void ShownRewardsAreMergedHiddenOnesGrantedButNotReported()
    {
        List<AbsRewardLogic>? shown = null;
        Action? done = null;
        // This listener takes the place of the reward window. It keeps the callback, so the test
        // decides when the window closes.
        _context.InjectionBinder.GetInstance<ShowRewardInfoQueueSignal>().AddListener((list, callback) => { shown = list; done = callback; });
        var hidden = new TestHiddenReward();
        // 100 + 200 + 300 makes 600 gold. The zero reward returns null when added and drops out,
        // and the hidden one is granted without appearing in either list.
        var rewards = new List<AbsRewardLogic> { new TestGoldReward(100), new TestGoldReward(200), hidden, new TestGoldReward(300), new TestGoldReward(0) };
        List<AbsRewardLogic>? added = null;
        var closed = false;
        Grant(new AddRewardParameter(rewards, () => closed = true, true, RewardSource.AdventureWin).AddOnAdded(l => added = l));

        Assert.True(hidden.Granted);
        Assert.Equal(600, _character.Gold.Value.Value);
        // The window gets one merged cell, while the added list keeps the three gold rewards
        // apart. Merging raises a reward's own amount, so granting the three one by one after it
        // would give more than 600.
        var cell = Assert.Single(shown!);
        Assert.Equal(600, cell.Quantity());
        Assert.Equal(3, added!.Count);
        // The close callback must wait for the window: it runs only once the kept callback is
        // invoked.
        Assert.False(closed);
        done!();
        Assert.True(closed);
    }
}

public sealed class VideoAdTests : IDisposable
{
    private readonly EntryHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An ad SDK driven by the test: it notes the set-up and pause calls, and an ad ends only when
    /// a Raise method is called.
    /// </summary>
    private sealed class ScriptedSdk : IRewardedVideoSdk
    {
        public event Action<string>? Rewarded;
        public event Action<int, string>? ShowFailed;
        public bool Available { get; set; } = true;
        public List<bool> PausedCalls { get; } = new();
        public List<string> Calls { get; } = new();
        public void Initialise(string applicationKey) => Calls.Add("initialise " + applicationKey);
        public void ValidateIntegration() => Calls.Add("validate");
        public void SetPaused(bool paused) => PausedCalls.Add(paused);
        public bool IsRewardedVideoAvailable() => Available;
        public void ShowRewardedVideo() { }
        public void RaiseRewarded() => Rewarded?.Invoke("p");
        public void RaiseFailed(int code, string text) => ShowFailed?.Invoke(code, text);
    }

    [Fact]
    public void TheServiceIsSetUpAndCheckedOnceAndOneAdGrantsOnceWithTheCallbackOnTheMainThread()
    {
        var sdk = new ScriptedSdk();
        var ads = new AdsController(new InjectionBinder(), sdk, "appkey");
        ads.Start();
        // The second start must do nothing, or the set-up calls would appear twice in the list
        // below.
        ads.Start();
        Assert.Equal(["initialise appkey", "validate"], sdk.Calls); // once, the check right after the set-up
        var results = new List<(bool, string)>();
        ads.Show((ok, message) => results.Add((ok, message)));
        sdk.RaiseRewarded();
        // The second report arrives before the frame step, so the controller has to drop it
        // itself; otherwise results would hold two grants.
        sdk.RaiseRewarded(); // the service reports twice
        Assert.Empty(results); // not yet: it waits for the main thread
        _host.Step();
        Assert.Equal(new[] { (true, "") }, results);

        ads.Show((ok, message) => results.Add((ok, message)));
        // A failure takes the same route through the main thread, with the code and text combined
        // into the message.
        sdk.RaiseFailed(509, "D");
        _host.Step();
        Assert.Equal((false, "Error code: 509 error desc: D"), results[^1]);

        // With no event listener component in the scene, pause and resume reach the SDK straight
        // from the application, without a step.
        _host.Host.Application.RaisePause(true);
        _host.Host.Application.RaisePause(false);
        Assert.Equal(new[] { true, false }, sdk.PausedCalls);
    }

    [Fact]
    public void With_the_application_event_listener_the_ad_service_joins_its_pause_and_resume_lists()
    {
        var listener = new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        _host.Step();
        // The counts are taken after a frame and before Start, so the difference shows just what
        // the ad service adds.
        int pauses = listener.PauseListenerCount, resumes = listener.ResumeListenerCount;
        var sdk = new ScriptedSdk();
        new AdsController(new InjectionBinder(), sdk, "appkey").Start();

        Assert.Equal(pauses + 1, listener.PauseListenerCount);
        Assert.Equal(resumes + 1, listener.ResumeListenerCount);
        _host.Host.Application.RaisePause(true);
        _host.Step();
        _host.Host.Application.RaisePause(false);
        _host.Step();
        // One entry for each change shows that the service does not also listen to the application
        // directly, which would report each pause twice.
        Assert.Equal(new[] { true, false }, sdk.PausedCalls);
    }

    [Fact]
    public void TheOfflineAdCompletesAfterItsWait()
    {
        using var log = Log.Capture();
        var ads = new AdsController(new InjectionBinder(), new OfflineRewardedVideoSdk(0.05f), "");
        // The offline service is not ready until Start has set it up.
        Assert.False(ads.IsReady());
        ads.Start();
        Assert.True(ads.IsReady());
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Video ads integration: the offline service is ready", StringComparison.Ordinal));
        (bool Ok, string Message)? result = null;
        ads.Show((ok, message) => result = (ok, message));
        // The offline ad's end comes on a pool thread: with every boot of the suite running beside it, the pool can
        // take seconds to get to it, so the wait is the wall clock's, as the driver's answers are.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (result is null && DateTime.UtcNow < deadline)
        {
            // The short sleep gives the pool thread real time to finish, and the step then
            // delivers the result, which would never arrive without it.
            Thread.Sleep(10);
            _host.Step();
        }
        Assert.Equal((true, ""), result);
    }
}
