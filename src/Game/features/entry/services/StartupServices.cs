using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Platform;

namespace KV.ES;

/// <summary>An outside service started at boot: normally, or without touching outside services.</summary>
public interface IStartupService
{
    IPromise Start();
    IPromise StartOffline();
}

/// <summary>
/// A back end that the push messages rely on: its readiness says whether its platform's dependencies are available.
/// Its start marks that the check is needed; the check runs later, on the title scene.
/// </summary>
public abstract class MessagingBackendService : IStartupService
{
    public abstract IPromise<bool> Readiness { get; }

    public abstract IPromise Start();

    public abstract IPromise StartOffline();

    /// <summary>Runs the dependency check once the start asked for it, or answers ready at once when it never started.</summary>
    public abstract void Check();
}

/// <summary>The messaging back end of a platform without one: never ready, and every step finishes at once.</summary>
public sealed class DisabledMessagingBackend : MessagingBackendService
{
    private static readonly IPromise<bool> NotReady = Promise.Resolved(false);

    public override IPromise<bool> Readiness => NotReady;

    public override IPromise Start() => Promise.Resolved();

    public override IPromise StartOffline() => Promise.Resolved();

    public override void Check() { }
}

/// <summary>Whether the cloud platform's dependencies are available; the check runs later, on the title scene.</summary>
public sealed class CloudDependencyService : MessagingBackendService
{
    private readonly Promise<bool> _readiness = new();
    private readonly Func<bool> _checkDependencies;

    /// <summary>The desktop has no cloud platform to fix up: its dependency check answers available.</summary>
    public CloudDependencyService() : this(() => true) { }

    public CloudDependencyService(Func<bool> checkDependencies) => _checkDependencies = checkDependencies;

    public bool StartRequested { get; private set; }

    public override IPromise<bool> Readiness => _readiness;

    public override IPromise Start()
    {
        StartRequested = true;
        return Promise.Resolved();
    }

    public override IPromise StartOffline() => Promise.Resolved();

    public override void Check()
    {
        if (_readiness.State != PromiseState.Pending) return;
        if (!StartRequested)
        {
            _readiness.Resolve(true);
            return;
        }
        bool available;
        try
        {
            available = _checkDependencies();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            available = false;
        }
        _readiness.Resolve(available);
    }
}

/// <summary>The social-login service. The desktop has no social service: it starts at once and reports not ready.</summary>
public sealed class SocialLoginService : IStartupService
{
    private readonly Promise<bool> _ready = new();

    public SocialLoginService(IInjectionBinder binder, ISocialSdk sdk)
    {
        Sdk = sdk;
        binder.Bind<SocialLoginService>().ToValue(this).CrossContext();
    }

    public ISocialSdk Sdk { get; }

    /// <summary>Whether the social service came up.</summary>
    public IPromise<bool> Ready => _ready;

    public IPromise Start()
    {
        _ready.Resolve(Sdk.IsAvailable);
        if (!Sdk.IsAvailable) Log.Info("Social login: not available on this platform");
        return Promise.Resolved();
    }

    public IPromise StartOffline() => Promise.Resolved();
}

/// <summary>Creates the analytics tracker and its sinks and binds it for every context.</summary>
public sealed class AnalyticsStartupService : IStartupService
{
    private readonly IInjectionBinder _binder;
    private readonly CloudDependencyService _cloud;
    private readonly SocialLoginService _social;
    private readonly IAnalyticsSdk _analytics;
    private readonly Promise _completed = new();
    private bool _readyScheduled;

    public AnalyticsStartupService(IInjectionBinder binder, CloudDependencyService cloud, SocialLoginService social, IAnalyticsSdk analytics)
    {
        _binder = binder;
        _cloud = cloud;
        _social = social;
        _analytics = analytics;
        binder.Bind<AnalyticsStartupService>().ToValue(this).CrossContext();
    }

    public bool StartRequested { get; private set; }
    public MetricsTracker? Tracker { get; private set; }
    public AnalyticsMetricSink? AnalyticsSink { get; private set; }

    /// <summary>Resolves when the tracker is bound.</summary>
    public IPromise Completed => _completed;

    public IPromise Start()
    {
        StartRequested = true;
        Tracker = new MetricsTracker();
        AnalyticsSink = new AnalyticsMetricSink(_analytics);
        Tracker.AddSink(AnalyticsSink);
        Tracker.AddSink(new SocialMetricSink(_social.Ready, _social.Sdk));
        BindTracker();
        var dispatcher = EngineHost.Current?.Dispatcher;
        _cloud.Readiness.Done(ok =>
        {
            if (!ok || _readyScheduled) return;
            _readyScheduled = true;
            var sink = AnalyticsSink;
            if (dispatcher is not null) dispatcher.Enqueue(sink.MarkReady);
            else sink.MarkReady();
        }, e => Log.Exception(e));
        _completed.Resolve();
        return _completed;
    }

    public IPromise StartOffline()
    {
        Tracker = new MetricsTracker();
        Tracker.AddSink(new LogMetricSink());
        BindTracker();
        _completed.Resolve();
        return _completed;
    }

    private void BindTracker()
    {
        if (_binder.HasBinding<MetricsTracker>()) _binder.Unbind<MetricsTracker>();
        _binder.Bind<MetricsTracker>().ToValue(Tracker!).CrossContext();
    }
}

/// <summary>
/// The cloud sign-in. On the desktop its signed-in user is the device's profile: at start, when no server address
/// is set, the game's own server is started in this process (<see cref="KV.Feature.ST.LocalGameServer"/>); when
/// there is a server, the game signs in to it anonymously (<see cref="KV.Feature.ST.ServerSession"/>) and the
/// profile becomes the server's user. The start does not wait for the answer; Ready comes once the sign-in has
/// answered (at once without a server). No
/// platform provider gives a token to sign in with, so a token sign-in answers "failed" (301), and a sign-out leaves
/// the device's profile in place (a logout removes the save on the device, not the profile).
/// </summary>
public sealed class SignInService : IStartupService
{
    private readonly Promise<bool> _ready = new();

    private readonly IInjectionBinder _binder;

    public SignInService(IInjectionBinder binder)
    {
        _binder = binder;
        binder.Bind<SignInService>().ToValue(this).CrossContext();
    }

    public IPromise<bool> Ready => _ready;

    /// <summary>The signed-in user's id, or null before the start-up.</summary>
    public string? CurrentUserId { get; private set; }

    /// <summary>The sign-in providers linked to the current user (the local profile has none).</summary>
    public IReadOnlyList<string> CurrentUserProviders { get; } = [];

    public IPromise Start()
    {
        var host = EngineHost.Current;
        if (host is not null && KV.Feature.ST.ServerAddress.Configured() is null) KV.Feature.ST.LocalGameServer.TryStart(host);
        if (host is null || KV.Feature.ST.ServerAddress.Current() is not { } server)
        {
            CurrentUserId = KV.Feature.ST.LocalProfile.UserId();
            Log.Info("Sign-in: local profile");
            _ready.Resolve(true);
            return Promise.Resolved();
        }
        // The boot goes on meanwhile: a request to the server made before the answer waits for it (ServerSession.WhenReady).
        CurrentUserId = KV.Feature.ST.LocalProfile.UserId();
        KV.Feature.ST.ServerSession.For(host).SignIn(server, signedIn =>
        {
            CurrentUserId = KV.Feature.ST.LocalProfile.UserId();
            Log.Info(signedIn ? "Sign-in: the server's user" : "Sign-in: local profile (the server did not sign it in)");
            _ready.Resolve(true);
            if (_binder.TryGetInstance<KV.Scenes.LoginStateChangedSignal>(out var changed)) changed.Dispatch();
        });
        return Promise.Resolved();
    }

    public IPromise StartOffline() => Promise.Resolved();

    /// <summary>A provider's token sign-in: none reaches this platform, so it always fails.</summary>
    public IPromise<(bool Ok, string UserId, string Message, KV.Feature.ST.CloudErrorCode Code)> SignInWithToken(string provider, string token)
    {
        _ = token;
        return Promise.Resolved<(bool, string, string, KV.Feature.ST.CloudErrorCode)>(
            (false, string.Empty, "No " + provider + " sign-in on this platform", KV.Feature.ST.CloudErrorCode.UNKNOWN_FA));
    }

    public void SignOut() => Log.Info("Sign-in: signed out; the device's local profile stays");
}

/// <summary>
/// Push messages. The start does not wait for the back end: once it reports ready, the messages would arrive through
/// the platform's receiver; without a back end (the desktop's <see cref="DisabledMessagingBackend"/>) nothing is
/// started and nothing is asked of the player. Received messages change no game state.
/// </summary>
public sealed class MessagingService : IStartupService
{
    public const string Topic = "all";

    public MessagingService(MessagingBackendService backend) => Backend = backend;

    public MessagingBackendService Backend { get; }

    /// <summary>Whether the back end came up ready (false until it answers).</summary>
    public bool Receiving { get; private set; }

    public IPromise StartOffline() => Promise.Resolved();

    public IPromise Start()
    {
        Backend.Readiness.Done(ready =>
        {
            Receiving = ready;
            Log.Info(ready
                ? "Push messaging: ready for the topic \"" + Topic + "\""
                : "Push messaging: not available on this platform");
        }, e => Log.Warning("Push messaging: the back end failed: " + e.Message));
        return Promise.Resolved();
    }
}

/// <summary>The start-up group of the push messages: it holds the messaging service and starts it.</summary>
public sealed class MessagingServices : IStartupService
{
    private readonly List<IStartupService> _services = new();

    public MessagingServices(IInjectionBinder binder, MessagingBackendService backend)
    {
        binder.Bind<MessagingServices>().ToValue(this).CrossContext();
        Messaging = new MessagingService(backend);
        _services.Add(Messaging);
    }

    public MessagingService Messaging { get; }

    public IPromise StartOffline() => Promise.All(_services.Select(s => s.StartOffline()));

    public IPromise Start()
    {
        var started = _services.Select(s => s.Start()).ToList();
        foreach (var promise in started) promise.Done(static () => { }, static _ => { });
        return Promise.All(started);
    }
}
