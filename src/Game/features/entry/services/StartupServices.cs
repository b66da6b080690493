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

/// <summary>What a social login ended with: the social user id and access token on success, else the message and code.</summary>
public sealed class SocialLoginResult
{
    public string? UserId { get; set; }

    public string? AccessToken { get; init; }

    public bool success { get; init; }

    public string? message { get; init; }

    public KV.Feature.ST.CloudErrorCode code { get; init; } = KV.Feature.ST.CloudErrorCode.NONE;
}

/// <summary>
/// The social-login service over the social network's SDK: it initialises the SDK at start-up and logs the player in
/// with the read permission <see cref="ReadPermission"/>, answering the social user id and the access token. The
/// desktop's SDK never becomes initialised, so there the service is never ready and a login answers code 100.
/// </summary>
public sealed class SocialLoginService : IStartupService
{
    public const string ReadPermission = "public_profile";
    public const string CancelledMessage = "User cancelled login";

    private Promise<bool> _ready = new();

    public SocialLoginService(IInjectionBinder binder, ISocialSdk sdk)
    {
        Sdk = sdk;
        binder.Bind<SocialLoginService>().ToValue(this).CrossContext();
    }

    public ISocialSdk Sdk { get; }

    /// <summary>Whether the SDK came up initialised (answered once <see cref="Initialize"/> has ended).</summary>
    public IPromise<bool> Ready => _ready;

    /// <summary>The boot's start: runs <see cref="Initialize"/>.</summary>
    public IPromise Start() => Initialize();

    /// <summary>
    /// Initialises the SDK unless it already is, sends the app-activation event once it is, and answers the ready
    /// promise with whether it is.
    /// </summary>
    public IPromise Initialize()
    {
        var answered = new Promise();
        var ready = _ready.State == PromiseState.Pending ? _ready : _ready = new Promise<bool>();
        if (Sdk.IsAvailable)
        {
            Sdk.ActivateApp();
            answered.Resolve();
            ready.Resolve(true);
            return answered;
        }
        Sdk.Initialize(() =>
        {
            if (Sdk.IsAvailable) Sdk.ActivateApp();
            else Log.Info("Social login: not available on this platform");
            answered.Resolve();
            ready.Resolve(Sdk.IsAvailable);
        });
        return answered;
    }

    public IPromise StartOffline() => Promise.Resolved();

    /// <summary>Whether the service came up and a user is logged in to the social network.</summary>
    public IPromise<bool> IsLoggedIn() => Ready.Then(ready => ready && Sdk.IsAvailable && Sdk.IsLoggedIn);

    /// <summary>
    /// Logs the player in to the social network; never rejects. A user already logged in is answered at once from the
    /// stored token; a service whose SDK is not initialised answers code 100.
    /// </summary>
    public IPromise<SocialLoginResult> Login() => Ready.Then(ready =>
    {
        if (!ready || !Sdk.IsAvailable)
            return Promise.Resolved(new SocialLoginResult { message = "Fb is not initialized", code = KV.Feature.ST.CloudErrorCode.SERVICE_NOT_INITIALIZED_F });
        if (Sdk.IsLoggedIn) return Promise.Resolved(MakeLoginResult(null));
        var answer = new Promise<SocialLoginResult>();
        Sdk.LogInWithReadPermissions([ReadPermission], error => answer.Resolve(MakeLoginResult(error)));
        return (IPromise<SocialLoginResult>)answer;
    });

    /// <summary>
    /// The login's result: without a logged-in user, no error text means the player cancelled (102), else the error
    /// text with 101; with one, the token's user id and text. The token itself is never logged.
    /// </summary>
    private SocialLoginResult MakeLoginResult(string? errorText)
    {
        if (!Sdk.IsLoggedIn || Sdk.CurrentAccessToken is not { } token)
        {
            if (string.IsNullOrEmpty(errorText))
            {
                Log.Info(CancelledMessage);
                return new SocialLoginResult { message = CancelledMessage, code = KV.Feature.ST.CloudErrorCode.USER_CANCELLED_F };
            }
            return new SocialLoginResult { message = errorText, code = KV.Feature.ST.CloudErrorCode.UNKNOWN_F };
        }
        Log.Info(token.UserId);
        foreach (var permission in token.Permissions) Log.Info(permission);
        return new SocialLoginResult { success = true, UserId = token.UserId, AccessToken = token.TokenString };
    }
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
/// answered (at once without a server). The session reports each change of its user, and the service tracks it.
/// No platform provider takes a token to sign in or link with, so the social and id-token sign-ins answer 301, and
/// a sign-out leaves the device's profile in place (a logout removes the save on the device, not the profile).
/// </summary>
public class SignInService : IStartupService
{
    /// <summary>What a sign-in ended with; every outcome is one, so a sign-in never rejects.</summary>
    public sealed record SignInResult(string UserId = "", bool success = false, string message = "",
        KV.Feature.ST.CloudErrorCode code = KV.Feature.ST.CloudErrorCode.NONE);

    public const string SignInWithCredentialOperation = "SignInWithCredentialAsync";
    public const string LinkWithCredentialOperation = "LinkWithCredentialAsync";
    public const string SignInAnonymouslyOperation = "SignInAnonymouslyAsync";

    private Promise<bool> _ready = new();

    private readonly IInjectionBinder _binder;
    private readonly PlatformReadiness? _gate;
    private KV.Feature.ST.ServerSession? _session;

    public SignInService(IInjectionBinder binder)
    {
        _binder = binder;
        binder.Bind<SignInService>().ToValue(this).CrossContext();
    }

    /// <summary>A sign-in that sets itself up only once the cloud platform's dependencies are known to be available.</summary>
    public SignInService(IInjectionBinder binder, PlatformReadiness gate) : this(binder) => _gate = gate;

    /// <summary>True once the platform was available and the sign-in set up; false when the platform was not available.</summary>
    public virtual IPromise<bool> Ready => _ready;

    /// <summary>The tracked signed-in user's id, or null while nobody is.</summary>
    public string? CurrentUserId { get; private set; }

    /// <summary>The sign-in providers linked to the current user (the local profile has none).</summary>
    public IReadOnlyList<string> CurrentUserProviders { get; } = [];

    /// <summary>The boot's start: runs <see cref="Initialize"/>.</summary>
    public virtual IPromise Start() => Initialize();

    /// <summary>
    /// Waits for the platform's readiness (none to wait for without a gate); when available, follows the session's
    /// changes of user (until the application quits) and signs in. The answer comes once the readiness is known;
    /// <see cref="Ready"/> once the sign-in has answered.
    /// </summary>
    public virtual IPromise Initialize()
    {
        var answered = new Promise();
        var ready = _ready.State == PromiseState.Pending ? _ready : _ready = new Promise<bool>();
        var readiness = _gate?.Readiness ?? Promise.Resolved(true);
        readiness.Then(available =>
        {
            if (available && EngineHost.Current is { } host) Follow(KV.Feature.ST.ServerSession.For(host));
            answered.Resolve();
            if (!available)
            {
                ready.Resolve(false);
                return;
            }
            // Only a later answer (the server's) tells the screens that the login changed; the local profile is there at once.
            var started = false;
            SignInAnonymously().Then(result =>
            {
                Log.Info(result.message);
                ready.Resolve(true);
                if (started && _binder.TryGetInstance<KV.Scenes.LoginStateChangedSignal>(out var changed)) changed.Dispatch();
            });
            started = true;
        }).Catch(e =>
        {
            if (answered.State == PromiseState.Pending) answered.Reject(e);
            else Log.Exception(e);
        });
        return answered;
    }

    private void Follow(KV.Feature.ST.ServerSession session)
    {
        if (_session is not null) _session.AuthStateChanged -= OnAuthStateChanged;
        _session = session;
        session.AuthStateChanged += OnAuthStateChanged;
        OnAuthStateChanged();
        KV.Core.Prefs.AppEventListener.Instance?.AddQuitListener(() => session.AuthStateChanged -= OnAuthStateChanged);
    }

    public IPromise StartOffline() => Promise.Resolved();

    /// <summary>
    /// The session's user against the tracked one: nothing when they are the same; "Signed out" with the tracked id
    /// when the session has none now, else "Signed in" with the new one. The tracked user becomes the session's.
    /// </summary>
    public void OnAuthStateChanged()
    {
        var current = EngineHost.Current is null ? string.Empty : KV.Core.Prefs.GamePrefs.GetString(KV.Feature.ST.LocalProfile.UserIdKey, string.Empty);
        if (current == (CurrentUserId ?? string.Empty)) return;
        if (current.Length == 0) Log.Info("Signed out " + CurrentUserId);
        else Log.Info("Signed in " + current);
        CurrentUserId = current.Length == 0 ? null : current;
    }

    /// <summary>Whether the service is ready and a user is signed in.</summary>
    public virtual IPromise<bool> IsSignedIn() => Ready.Then(ready => ready && !string.IsNullOrEmpty(CurrentUserId));

    /// <summary>The signed-in user's id; empty while nobody is signed in.</summary>
    public virtual IPromise<string> GetUserId() => IsSignedIn().Then(signedIn => signedIn ? CurrentUserId! : string.Empty);

    /// <summary>
    /// The anonymous sign-in: to the game's server when there is one (the game's own server is started first when
    /// no address is set), else as the device's local profile. Answers once; a server that does not sign the user
    /// in leaves the local profile signed in. The boot goes on meanwhile: a request to the server made before the
    /// answer waits for it (ServerSession.WhenReady).
    /// </summary>
    public virtual IPromise<SignInResult> SignInAnonymously()
    {
        var answer = new Promise<SignInResult>();
        var host = EngineHost.Current;
        if (host is not null && KV.Feature.ST.ServerAddress.Configured() is null) KV.Feature.ST.LocalGameServer.TryStart(host);
        var profile = KV.Feature.ST.LocalProfile.UserId();
        OnAuthStateChanged();
        if (host is null || KV.Feature.ST.ServerAddress.Current() is not { } server)
        {
            answer.Resolve(SignedIn("the local profile", profile));
            return answer;
        }
        KV.Feature.ST.ServerSession.For(host).SignIn(server, signedIn =>
            answer.Resolve(SignedIn(signedIn ? "the server's user" : "the local profile, the server did not sign it in", KV.Feature.ST.LocalProfile.UserId())));
        return answer;
    }

    private static SignInResult SignedIn(string name, string id) =>
        new(id, true, "User signed in successfully: " + name + " (" + id + ")");

    /// <summary>A sign-in with a social network's access token: linked to the signed-in user, else signed in with.</summary>
    public virtual IPromise<SignInResult> SignInWithSocialToken(string accessToken) => SignInWithCredential("social network");

    /// <summary>A sign-in with the device platform's account id token (and no access token), as the social one.</summary>
    public virtual IPromise<SignInResult> SignInWithIdToken(string idToken) => SignInWithCredential("device platform's account");

    private IPromise<SignInResult> SignInWithCredential(string provider)
    {
        var result = new Promise<SignInResult>();
        if (!string.IsNullOrEmpty(CurrentUserId))
        {
            LinkCredential(provider, result);
            return result;
        }
        result.Resolve(Faulted(SignInWithCredentialOperation, provider));
        return result;
    }

    /// <summary>
    /// Links the provider's credential to the signed-in user. No provider of this platform takes credentials, so the
    /// link ends faulted (301), the tracked user unchanged.
    /// </summary>
    protected void LinkCredential(string provider, Promise<SignInResult> result) => result.Resolve(Faulted(LinkWithCredentialOperation, provider));

    private static SignInResult Faulted(string operation, string provider) =>
        new(message: operation + " encountered an error: no " + provider + " credential is taken on this platform", code: KV.Feature.ST.CloudErrorCode.UNKNOWN_FA);

    public virtual void SignOut() => Log.Info("Sign-in: signed out; the device's local profile stays");

    /// <summary>
    /// Points the game at another server: an absolute http(s) address becomes the setting the server address is
    /// read from (the sign-in to it follows with the next request). Any other text is refused with a warning.
    /// </summary>
    public static void UseDatabaseAddress(string address)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            Log.Warning("Server address refused: not an http(s) address");
            return;
        }
        EngineHost.RequireCurrent().Preferences.SetString(Tower.Cloud.EnvironmentConfig.AddressSetting, uri.GetLeftPart(UriPartial.Authority));
    }
}

/// <summary>
/// The sign-in service that never signs in: it starts no server, is never ready, and answers every sign-in at once
/// with code 301.
/// </summary>
public sealed class UnavailableSignInService(IInjectionBinder binder) : SignInService(binder)
{
    public const string UnavailableMessage = "The unavailable sign-in service is in use";

    public override IPromise<bool> Ready => Promise.Resolved(false);

    public override IPromise Start()
    {
        Log.Info("Sign-in: unavailable");
        return Initialize();
    }

    public override IPromise Initialize() => Promise.Resolved();

    public override IPromise<bool> IsSignedIn() => Promise.Resolved(false);

    public override IPromise<string> GetUserId() => Promise.Resolved(string.Empty);

    public override IPromise<SignInResult> SignInWithSocialToken(string accessToken) =>
        Promise.Resolved(new SignInResult(message: UnavailableMessage, code: KV.Feature.ST.CloudErrorCode.UNKNOWN_FA));

    public override IPromise<SignInResult> SignInWithIdToken(string idToken) => SignInWithSocialToken(idToken);

    public override IPromise<SignInResult> SignInAnonymously() => SignInWithSocialToken(string.Empty);

    public override void SignOut() { }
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
