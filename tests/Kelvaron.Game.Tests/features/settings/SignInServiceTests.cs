/*
 * Checks what the sign-in services answer on a machine that has no cloud sign-in. The first class
 * drives the user sign-in service by hand. A test makes an engine host where stored preferences
 * matter, builds the service with or without a dependency gate, calls it, and reads the promise it
 * gets back. The Google and social classes do the same for the login services whose tokens would
 * feed such a sign-in, the social one through a scripted SDK. The last class boots the whole game
 * and steps it until the service has settled.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.ST;

namespace Kelvaron.Game.Tests.Features.Settings;

public sealed class SignInServiceTests
{
    /// <summary>
    /// Reads a promise that must already be resolved. It relies on Then running its callback during
    /// the call for a settled promise, so a promise still pending leaves the flag false and fails
    /// the test instead of waiting.
    /// </summary>
    private static T Settled<T>(IPromise<T> promise)
    {
        var value = default(T);
        var settled = false;
        promise.Then(v => { value = v; settled = true; });
        Assert.True(settled, "the answer came at once");
        return value!;
    }

    /// <summary>
    /// These strings are the keys of the switch in SignIn. Text it does not know falls through to
    /// the anonymous sign-in, so a misspelt form would quietly test the wrong call.
    /// </summary>
    public static TheoryData<string> Forms => new() { "social", "id token", "anonymous" };

    private static IPromise<SignInService.SignInResult> SignIn(SignInService service, string form) => form switch
    {
        "social" => service.SignInWithSocialToken("access-token"),
        "id token" => service.SignInWithIdToken("id-token"),
        _ => service.SignInAnonymously(),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_unavailable_service_answers_every_sign_in_at_once_with_301_and_no_user(string form)
    {
        var service = new UnavailableSignInService(new Kelvaron.Mvcs.InjectionBinder());
        var result = Settled(SignIn(service, form));
        Assert.False(result.success);
        Assert.Equal(string.Empty, result.UserId);
        Assert.Equal(CloudErrorCode.UNKNOWN_FA, result.code);
        Assert.NotEmpty(result.message);
        // Ready is resolved with false, not left pending. Settled would fail on a pending promise,
        // so callers waiting on Ready are released here too.
        Assert.False(Settled(service.Ready));
        Assert.False(Settled(service.IsSignedIn()));
        Assert.Equal(string.Empty, Settled(service.GetUserId()));
    }

    [Theory]
    [InlineData("social")]
    [InlineData("id token")]
    public void The_desktop_has_no_token_sign_in(string form)
    {
        var result = Settled(SignIn(new SignInService(new Kelvaron.Mvcs.InjectionBinder()), form));
        Assert.Equal((false, string.Empty, CloudErrorCode.UNKNOWN_FA), (result.success, result.UserId, result.code));
        // The prefix shows which operation was tried. With nobody signed in a token goes to the
        // sign-in operation; the next test expects the link operation in the same place.
        Assert.StartsWith(SignInService.SignInWithCredentialOperation + " encountered an error: ", result.message);
    }

    /// <summary>
    /// A new directory name for each host keeps the user id stored by one test out of the next. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static EngineHost Host() =>
        new(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "signin-" + Guid.NewGuid().ToString("N")) });

    [Theory]
    [InlineData("social")]
    [InlineData("id token")]
    public void A_token_sign_in_while_a_user_is_signed_in_links_to_that_user_and_leaves_it_signed_in(string form)
    {
        using var host = Host();
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder());
        // The returned promise is dropped because CurrentUserId is read straight after, so the
        // anonymous sign-in has to finish inside this call.
        service.SignInAnonymously();
        var user = service.CurrentUserId;
        Assert.NotNull(user);
        var result = Settled(SignIn(service, form));
        Assert.Equal((false, CloudErrorCode.UNKNOWN_FA), (result.success, result.code));
        Assert.StartsWith(SignInService.LinkWithCredentialOperation + " encountered an error: ", result.message);
        // The link failed, and a failed link must not replace or clear the user who was there
        // before.
        Assert.Equal(user, service.CurrentUserId);
    }

    [Fact]
    public void The_tracked_user_follows_the_session_saying_each_change_once()
    {
        using var host = Host();
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder());
        // Capture starts after the constructor, so the empty check below covers just the first
        // state change.
        using var log = Log.Capture();
        service.OnAuthStateChanged(); // nobody signed in, nobody tracked
        Assert.Empty(log.Entries);

        // Writing the stored id directly changes the session without going through a sign-in
        // method. The service learns of it when OnAuthStateChanged compares the stored id with the
        // user it tracks.
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, "user-a");
        service.OnAuthStateChanged();
        service.OnAuthStateChanged(); // the same user again says nothing
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, "user-b");
        service.OnAuthStateChanged();
        // An empty id means nobody is signed in. The sign-out message still names user-b, so the
        // tracked user has to be read before it is cleared.
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, string.Empty);
        service.OnAuthStateChanged();

        // Four calls with the key set give three messages: the repeat of user-a is silent, and
        // moving from user-a to user-b logs the new sign-in without a sign-out for user-a.
        Assert.Equal(["Signed in user-a", "Signed in user-b", "Signed out user-b"], log.Messages);
        Assert.Null(service.CurrentUserId);
    }

    [Fact]
    public void With_the_platform_unavailable_the_service_is_never_ready_and_signs_nobody_in()
    {
        using var host = Host();
        // The function is the gate's answer about the platform. It takes effect at Check, not at
        // Start, which lets the test look at the service in between.
        var gate = new CloudDependencyService(() => false);
        gate.Start();
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder(), gate);
        var initialized = false;
        service.Initialize().Then(() => initialized = true);
        bool? ready = null;
        service.Ready.Then(v => ready = v);
        Assert.False(initialized); // the gate has not answered yet
        gate.Check();
        Assert.True(initialized);
        // The variable is nullable on purpose: Assert.False also fails on null, so this proves
        // that Ready was answered, and with false.
        Assert.False(ready);
        Assert.False(Settled(service.IsSignedIn()));
        Assert.Equal(string.Empty, Settled(service.GetUserId()));
        Assert.Equal(string.Empty, KV.Core.Prefs.GamePrefs.GetString(LocalProfile.UserIdKey, string.Empty)); // no profile was made
    }

    [Fact]
    public void An_available_platform_follows_the_session_until_the_application_quits()
    {
        using var host = Host();
        // The component has to exist before the service initialises, because its quit listeners
        // are counted below.
        var listener = new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        KV.Core.Prefs.GamePrefs.SetString(LocalProfile.UserIdKey, "user-a");
        var gate = new CloudDependencyService(() => true);
        gate.Start();
        // Counted after the gate has started, so the difference of one further down belongs to the
        // sign-in service alone.
        var quitListeners = listener.QuitListenerCount;
        using var log = Log.Capture();
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder(), gate);
        service.Initialize();
        gate.Check();
        // The stored user-a is picked up without any sign-in call: once the gate opens, the
        // service reads the session, and this is the first thing logged since capture began.
        Assert.Equal("Signed in user-a", log.Messages.First());
        Assert.Equal(quitListeners + 1, listener.QuitListenerCount);
        Assert.True(Settled(service.IsSignedIn()));
        Assert.Equal("user-a", Settled(service.GetUserId()));
        Assert.Contains("User signed in successfully: the local profile (user-a)", log.Messages);
    }

    [Fact]
    public void Before_its_start_nobody_is_signed_in()
    {
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder());
        var signedIn = (bool?)null;
        // Settled cannot be used here, since it would fail on the pending promise that this test
        // expects.
        service.IsSignedIn().Then(v => signedIn = v);
        Assert.Null(signedIn); // not ready yet: the answer waits for the start
    }

    [Theory]
    [InlineData("http://example.test:5000/path", "http://example.test:5000")]
    [InlineData("not an address", "")]
    [InlineData("ftp://example.test", "")]
    public void Only_an_http_address_becomes_the_server_setting(string given, string stored)
    {
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "signin-" + Guid.NewGuid().ToString("N")) });
        SignInService.UseDatabaseAddress(given);
        // The path is cut off, leaving scheme, host and port. For the two refused addresses the
        // read falls back to its empty default.
        Assert.Equal(stored, host.Preferences.GetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, string.Empty));
    }
}

/// <summary>
/// Covers the Google login when there is no client to ask: the failure arrives as a resolved result
/// with a code, not as a rejected promise, and its JSON form is fixed as well.
/// </summary>
public sealed class GoogleServiceTests
{
    [Fact]
    public void Without_a_game_services_client_the_login_answers_201_without_a_token_and_reads_as_json()
    {
        var service = new GoogleService(new Kelvaron.Mvcs.InjectionBinder());
        service.Start();
        GoogleLoginResult? result = null;
        // The second handler makes a rejection fail the test, so the unsuccessful login must come
        // through the first one.
        service.Login().Done(r => result = r, e => Assert.Fail(e.Message));
        Assert.NotNull(result);
        Assert.Equal((false, null, "Unsuccessfully authenticated", CloudErrorCode.UNKNOWN_G), (result!.succeeded, result.idToken, result.errorText, result.resultCode));
        // The exact text pins the field order, the null token being written out, and the code
        // being written as a number, not as its name.
        Assert.Equal("{\"idToken\":null,\"succeeded\":false,\"errorText\":\"Unsuccessfully authenticated\",\"resultCode\":201}", result.ToString());
        Assert.Equal(CloudErrorCode.NONE, new GoogleLoginResult().resultCode);
    }
}

/// <summary>
/// Runs the social login service against a scripted SDK, so that each ending of initialisation and
/// of the login dialogue can be produced on demand. The service must be initialised before the
/// SDK's pending callback can be run, and a login asked earlier waits for that callback.
/// </summary>
public sealed class SocialLoginServiceTests
{
    /// <summary>A social SDK that initialises or not, and whose login dialogue logs the given user in or ends with the given error text.</summary>
    private sealed class Sdk(bool initialises, bool loggedIn = false, string? loginError = null, bool loginLogsIn = false) : KV.Platform.ISocialSdk
    {
        private bool _initialised;
        private bool _loggedIn = loggedIn;
        /// <summary>
        /// Holds the end of the initialisation until a test invokes it. It is null until Initialize
        /// has been called.
        /// </summary>
        public Action? PendingInit;
        public int Activations, Dialogues;
        public List<string> Permissions = new();

        public bool IsAvailable => _initialised;
        public bool IsLoggedIn => _loggedIn;

        /// <summary>
        /// The callback runs even when initialisation fails, so the service has to look at
        /// IsAvailable to tell the two apart.
        /// </summary>
        public void Initialize(Action completed) => PendingInit = () =>
        {
            _initialised = initialises;
            completed();
        };

        public void ActivateApp() => Activations++;

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<string?> completed)
        {
            Dialogues++;
            Permissions.AddRange(permissions);
            // Set before the callback, because the service may ask for the login state and token
            // from inside it.
            _loggedIn = loginLogsIn;
            completed(loginError);
        }

        /// <summary>
        /// The token carries two permissions although the service asks for public_profile alone, so
        /// a test can tell granted permissions from requested ones.
        /// </summary>
        public KV.Platform.SocialAccessToken? CurrentAccessToken =>
            _loggedIn ? new KV.Platform.SocialAccessToken("secret-token", "social-7", ["public_profile", "email"]) : null;

        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) { }
    }

    /// <summary>
    /// Runs a full login. IsLoggedIn is asked before Login, so the returned flag describes the
    /// player before any dialogue was shown.
    /// </summary>
    private static (SocialLoginResult Result, bool LoggedIn) LogIn(Sdk sdk)
    {
        var service = new SocialLoginService(new Kelvaron.Mvcs.InjectionBinder(), sdk);
        service.Initialize();
        sdk.PendingInit!();
        bool? loggedIn = null;
        SocialLoginResult? result = null;
        service.IsLoggedIn().Then(v => loggedIn = v);
        service.Login().Done(r => result = r, e => Assert.Fail(e.Message));
        Assert.NotNull(result);
        return (result!, loggedIn!.Value);
    }

    /// <summary>
    /// A dialogue that ends without a login counts as cancelled when its error is null or empty;
    /// other text, such as "x", gives UNKNOWN_F with that text as the message. A null expected
    /// message means the message is not checked.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, false, false, CloudErrorCode.SERVICE_NOT_INITIALIZED_F, null)] // the SDK failed to initialise
    [InlineData(true, false, "", false, false, CloudErrorCode.USER_CANCELLED_F, "User cancelled login")]
    [InlineData(true, false, null, false, false, CloudErrorCode.USER_CANCELLED_F, "User cancelled login")]
    [InlineData(true, false, "x", false, false, CloudErrorCode.UNKNOWN_F, "x")]
    [InlineData(true, false, null, true, true, CloudErrorCode.NONE, null)] // the dialogue logged the player in
    public void A_login_answers_by_how_the_sdk_and_its_dialogue_ended(bool initialises, bool loggedInBefore, string? error, bool dialogueLogsIn,
        bool success, CloudErrorCode code, string? message)
    {
        var sdk = new Sdk(initialises, loggedInBefore, error, dialogueLogsIn);
        using var log = Log.Capture();
        var (result, _) = LogIn(sdk);
        Assert.Equal((success, code), (result.success, result.code));
        if (message is not null) Assert.Equal(message, result.message);
        Assert.Equal(success ? "secret-token" : null, result.AccessToken);
        Assert.Equal(success ? "social-7" : null, result.UserId);
        Assert.Equal(initialises ? 1 : 0, sdk.Activations);
        Assert.Equal(initialises ? ["public_profile"] : [], sdk.Permissions);
        // The access token is a credential and must not reach the log on any of these paths.
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret-token", StringComparison.Ordinal));
        if (code == CloudErrorCode.USER_CANCELLED_F) Assert.Contains("User cancelled login", log.Messages);
    }

    [Fact]
    public void A_player_already_logged_in_is_answered_from_the_stored_token_without_a_dialogue_and_its_permissions_are_logged()
    {
        var sdk = new Sdk(initialises: true, loggedIn: true);
        using var log = Log.Capture();
        var (result, loggedIn) = LogIn(sdk);
        Assert.True(loggedIn);
        Assert.Equal((true, "social-7", "secret-token", CloudErrorCode.NONE), (result.success, result.UserId, result.AccessToken, result.code));
        Assert.Equal(0, sdk.Dialogues);
        // The last three messages are the token's user id followed by its permissions in token
        // order.
        Assert.Equal(["social-7", "public_profile", "email"], log.Messages.TakeLast(3));
    }

    [Fact]
    public void A_login_asked_before_the_sdk_has_initialised_waits_for_it()
    {
        var sdk = new Sdk(initialises: false);
        var service = new SocialLoginService(new Kelvaron.Mvcs.InjectionBinder(), sdk);
        service.Initialize();
        SocialLoginResult? result = null;
        service.Login().Done(r => result = r, e => Assert.Fail(e.Message));
        // Still null: the login is held back, not refused, while the SDK has not reported. Running
        // the callback below then releases it with the failure code.
        Assert.Null(result);
        sdk.PendingInit!();
        Assert.Equal(CloudErrorCode.SERVICE_NOT_INITIALIZED_F, result!.code);
    }

    [Fact]
    public void The_desktop_sdk_never_initialises_so_the_service_is_never_ready()
    {
        var service = new SocialLoginService(new Kelvaron.Mvcs.InjectionBinder(), new KV.Platform.UnavailableSocialSdk());
        service.Start();
        bool? ready = null;
        service.Ready.Then(v => ready = v);
        Assert.False(ready);
    }
}

/// <summary>The sign-in of the real game, booted without a server: the device's local profile is the user.</summary>
[Collection(GameDriver.Collection)]
public sealed class SignInPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test boots its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_boot_the_local_profile_is_signed_in_and_its_id_is_the_user_id()
    {
        // The lookup comes first because the service may not be bound yet in the early steps.
        // Resolved means that Ready was answered; whether a user is signed in is checked
        // separately below.
        Assert.True(_game.Until(() => _game.Cross.TryGetInstance<SignInService>(out var s) && s.Ready.State == PromiseState.Resolved, 600));
        var service = _game.Cross.GetInstance<SignInService>();
        bool? signedIn = null;
        string? id = null;
        service.IsSignedIn().Then(v => signedIn = v);
        service.GetUserId().Then(v => id = v);
        Assert.True(signedIn);
        Assert.Equal(LocalProfile.UserId(), id);
        Assert.NotEmpty(id!);
    }
}
