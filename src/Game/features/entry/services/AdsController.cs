/*
 * Offers rewarded video ads to the game and brings each outcome back to the caller as a success
 * flag and a message. AdsController keeps the providers, picks one for each Show and passes its
 * answer through Report, which queues it on the main-thread dispatcher when there is a live one.
 * RewardedVideoAdProvider adapts the SDK: Show stores the callback, and the SDK's Rewarded or
 * ShowFailed event later takes it out and calls it. Start must run before Show, because it
 * subscribes to those events.
 */
using Kelvaron.Engine.Threading;
using KV.Platform;

namespace KV.ES;

/// <summary>A source of rewarded video ads.</summary>
public interface IVideoAdProvider
{
    bool IsReady();
    void Load();
    void Show(Action<bool, string> callback);
}

/// <summary>The rewarded video-ad service: picks a provider, shows an ad and reports the outcome on the main thread.</summary>
public sealed class AdsController : IStartupService
{
    public const string NotReadyMessage = "Video ads is not ready";
    public const string UnknownMessage = "Unknown";

    private readonly List<IVideoAdProvider> _providers = new();
    /// <summary>
    /// Runs parallel to _providers: Start pairs the two lists by index, so a provider must be added
    /// to both at the same position.
    /// </summary>
    private readonly List<IStartupService> _startable = new();
    private readonly List<IPromise> _startPromises = new();
    /// <summary>
    /// Null when no engine host exists at construction; outcomes then run directly on the thread
    /// that reports them.
    /// </summary>
    private readonly KV.Core.Prefs.MainThreadDispatch? _dispatcher;

    public AdsController(IInjectionBinder binder, IRewardedVideoSdk sdk, string applicationKey)
    {
        // Made on the main thread; the ad service answers on its own.
        _dispatcher = EngineHost.Current is null ? null : KV.Core.Prefs.MainThreadDispatch.Instance();
        binder.Bind<AdsController>().ToValue(this).CrossContext();
        var provider = new RewardedVideoAdProvider(sdk, applicationKey);
        _providers.Add(provider);
        _startable.Add(provider);
    }

    public IReadOnlyList<IVideoAdProvider> Providers => _providers;

    /// <summary>
    /// Returns an already resolved promise, so the game's start does not wait for the ads. A
    /// provider loads once its own start resolves; a failed start is only logged.
    /// </summary>
    public IPromise Start()
    {
        _startPromises.Clear();
        for (var i = 0; i < _startable.Count; i++)
        {
            var provider = _providers[i];
            var promise = _startable[i].Start();
            _startPromises.Add(promise);
            promise.Done(provider.Load, e => Log.Exception(e));
        }
        return Promise.Resolved();
    }

    public IPromise StartOffline() => Promise.All(_startable.Select(s => s.StartOffline()));

    public bool IsReady() => _providers.Any(p => p.IsReady());

    public void Load()
    {
        foreach (var provider in _providers) provider.Load();
    }

    public void Show(Action<bool, string> callback)
    {
        try
        {
            IVideoAdProvider? chosen = null;
            foreach (var provider in _providers)
            {
                // There is no break, so with several ready providers the last one in the list
                // wins.
                if (provider.IsReady()) chosen = provider;
            }
            // With none ready, the first provider is still asked, so its own error reaches the
            // caller; NotReadyMessage is reported only when the list is empty.
            if (chosen is null && _providers.Count > 0) chosen = _providers[0];
            if (chosen is null)
            {
                Report(callback, false, NotReadyMessage);
                return;
            }
            chosen.Show((ok, message) => Report(callback, ok, message));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Report(callback, false, UnknownMessage);
        }
    }

    private void Report(Action<bool, string> callback, bool ok, string message)
    {
        void Invoke()
        {
            // Caught here because an inline call would otherwise throw into the catch in Show,
            // which would call the same callback a second time.
            try
            {
                callback(ok, message);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        try
        {
            if (_dispatcher is { IsDestroyed: false } dispatcher) dispatcher.Enqueue(Invoke);
            else Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Drives the rewarded-video ad service.</summary>
public sealed class RewardedVideoAdProvider : IVideoAdProvider, IStartupService
{
    private readonly IRewardedVideoSdk _sdk;
    private readonly string _applicationKey;
    /// <summary>
    /// Guards _pending, since the SDK may raise its events on a different thread from the one
    /// calling Show.
    /// </summary>
    private readonly object _gate = new();
    private Action<bool, string>? _pending;
    private bool _started;

    public RewardedVideoAdProvider(IRewardedVideoSdk sdk, string applicationKey)
    {
        _sdk = sdk;
        _applicationKey = applicationKey;
    }

    public IPromise Start()
    {
        // A repeated start must not subscribe again, or each pause and outcome would be handled
        // twice.
        if (_started) return Promise.Resolved();
        _started = true;
        // The ad service hears the game go to the background and come back through the application-event listener.
        if (KV.Core.Prefs.AppEventListener.Instance is { IsDestroyed: false } listener)
        {
            listener.AddPauseListener(() => _sdk.SetPaused(true));
            listener.AddResumeListener(() => _sdk.SetPaused(false));
        }
        else if (EngineHost.Current is { } host)
        {
            host.Application.Paused += paused => _sdk.SetPaused(paused);
        }
        _sdk.Initialise(_applicationKey);
        _sdk.ValidateIntegration();
        _sdk.Rewarded += _ => InvokePending(true, string.Empty);
        _sdk.ShowFailed += (code, description) => InvokePending(false, $"Error code: {code} error desc: {description}");
        return Promise.Resolved();
    }

    public IPromise StartOffline() => Promise.Resolved();

    public bool IsReady() => _sdk.IsRewardedVideoAvailable();

    public void Load() { }

    public void Show(Action<bool, string> callback)
    {
        // Stored before the SDK is called, so an outcome raised during that call already finds it.
        lock (_gate) _pending = callback;
        _sdk.ShowRewardedVideo();
    }

    // The callback is taken out as it is used, so one ad grants once even when the service reports twice.
    private void InvokePending(bool ok, string message)
    {
        Action<bool, string>? callback;
        lock (_gate)
        {
            callback = _pending;
            _pending = null;
        }
        // Nothing is waiting: the outcome was already delivered or no ad was asked for.
        if (callback is null) return;
        try
        {
            callback(ok, message);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
