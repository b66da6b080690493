using System.Text.Json;

namespace KV.Feature.ST;

/// <summary>What a sign-in ended with: the code (1 on success), the cloud user id (empty on every failure), the provider.</summary>
public sealed class SignInResult(CloudErrorCode resultCode, string userId, LoginType loginType)
{
    public CloudErrorCode resultCode { get; } = resultCode;
    public string userId { get; } = userId;
    public LoginType loginType { get; } = loginType;

    public override string ToString() =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["resultCode"] = (int)resultCode, ["userId"] = userId, ["loginType"] = (int)loginType });
}

/// <summary>What the game-services login gives: the id token on success, else the failure's text and code.</summary>
public sealed class GoogleLoginResult
{
    public string? idToken { get; set; }
    public bool succeeded { get; set; }
    public string errorText { get; set; } = string.Empty;
    public CloudErrorCode resultCode { get; set; } = CloudErrorCode.NONE;

    public override string ToString() =>
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["idToken"] = idToken, ["succeeded"] = succeeded, ["errorText"] = errorText, ["resultCode"] = (int)resultCode });
}

/// <summary>One sign-in provider. <see cref="SignIn"/> calls back exactly once, on the main thread, and never throws.</summary>
public interface ISignInService
{
    void SignIn(Action<SignInResult> callback);

    void SignOut();

    LoginType LoginType();
}

/// <summary>
/// The game-services sign-in that yields an id token for the cloud sign-in. The desktop has no game-services
/// client, so its start-up makes it unavailable and the Google provider answers 202.
/// </summary>
public sealed class GoogleService : IStartupService
{
    private IPromise<bool>? initializedPromise;

    public GoogleService(IInjectionBinder binder)
    {
        binder.Bind<GoogleService>().ToValue(this).CrossContext();
    }

    public float tokenTimeout { get; } = 10f;

    public IPromise Start() => Initialize();

    public IPromise StartOffline() => InitializeDisabled();

    /// <summary>
    /// Sets the game-services client up for e-mail, server code and id token. This platform has no such client,
    /// so the set-up never comes up and the start-up's answer is false.
    /// </summary>
    public IPromise Initialize()
    {
        var pending = new Promise<bool>();
        initializedPromise = pending;
        Log.Info("Google sign-in: no game-services client on this platform");
        pending.Resolve(false);
        return Promise.Resolved();
    }

    /// <summary>A start-up with the service turned off: its answer is false at once.</summary>
    public IPromise InitializeDisabled()
    {
        initializedPromise = Promise.Resolved(false);
        return Promise.Resolved();
    }

    /// <summary>The start-up's answer; before any start-up there is none, and asking then throws (a provider turns that into 201).</summary>
    public IPromise<bool> Initialized() => initializedPromise ?? throw new InvalidOperationException("GoogleService was not started");

    /// <summary>Authenticates the local player; with no game-services client on this platform it never succeeds.</summary>
    public IPromise<GoogleLoginResult> Login()
    {
        Log.Info("GoogleService:Login()");
        Log.Info("GoogleService:Login() failed");
        return Promise.Resolved(new GoogleLoginResult { errorText = "Unsuccessfully authenticated", resultCode = CloudErrorCode.UNKNOWN_G });
    }
}

/// <summary>Shared steps of the two token providers: wait for the cloud sign-in, then for the provider's own token.</summary>
public abstract class TokenSignInService(IInjectionBinder binder) : ISignInService
{
    protected IInjectionBinder Binder { get; } = binder;

    public abstract LoginType LoginType();

    /// <summary>The provider's token, or the failure's text and code.</summary>
    protected abstract IPromise<(bool Ok, string Token, string Message, CloudErrorCode Code)> ProviderToken();

    protected abstract CloudErrorCode UnknownCode { get; }

    /// <summary>The cloud sign-in with the provider's token: a social network's access token by default.</summary>
    protected virtual IPromise<SignInService.SignInResult> SignInWithToken(SignInService auth, string token) =>
        auth.SignInWithSocialToken(token);

    public void SignIn(Action<SignInResult> callback)
    {
        try
        {
            if (!Binder.TryGetInstance<SignInService>(out var auth))
            {
                Deliver(callback, new SignInResult(CloudErrorCode.AUTH_NOT_INITIALIZED, string.Empty, LoginType()));
                return;
            }
            auth.Ready.Then(ready =>
            {
                if (!ready)
                {
                    Deliver(callback, new SignInResult(CloudErrorCode.AUTH_NOT_INITIALIZED, string.Empty, LoginType()));
                    return;
                }
                ProviderToken().Then(token =>
                {
                    var signedIn = token.Ok
                        ? SignInWithToken(auth, token.Token)
                        : Promise.Resolved(new SignInService.SignInResult(message: token.Message, code: token.Code));
                    signedIn.Then(result =>
                    {
                        if (!result.success && result.message.Length > 0) Log.Error(LoginType() + " sign-in: " + result.message);
                        Deliver(callback, result.success
                            ? new SignInResult(CloudErrorCode.NONE, result.UserId, LoginType())
                            : new SignInResult(result.code, string.Empty, LoginType()));
                    }, e => Failed(callback, e));
                }, e => Failed(callback, e));
            }, e => Failed(callback, e));
        }
        catch (Exception e)
        {
            Failed(callback, e);
        }
    }

    private void Failed(Action<SignInResult> callback, Exception e)
    {
        Log.Exception(e);
        Deliver(callback, new SignInResult(UnknownCode, string.Empty, LoginType()));
    }

    // Taken when the service is made, on the main thread: answers may come back on another.
    private readonly KV.Core.Prefs.MainThreadDispatch? _dispatcher = EngineHost.Current is null ? null : KV.Core.Prefs.MainThreadDispatch.Instance();

    /// <summary>Results always reach the caller on the main thread, in a later frame.</summary>
    private void Deliver(Action<SignInResult> callback, SignInResult result)
    {
        void Answer()
        {
            CloudServices.RememberLoginMethod(result);
            callback(result);
        }

        if (_dispatcher is { IsDestroyed: false } dispatcher) dispatcher.Enqueue(Answer);
        else Answer();
    }

    public void SignOut()
    {
        if (Binder.TryGetInstance<SignInService>(out var auth)) auth.SignOut();
    }
}

public sealed class GoogleSignInService(IInjectionBinder binder) : TokenSignInService(binder)
{
    public override LoginType LoginType() => ES.LoginType.Google;

    protected override CloudErrorCode UnknownCode => CloudErrorCode.UNKNOWN_G;

    protected override IPromise<SignInService.SignInResult> SignInWithToken(SignInService auth, string token) =>
        auth.SignInWithIdToken(token);

    protected override IPromise<(bool Ok, string Token, string Message, CloudErrorCode Code)> ProviderToken()
    {
        var google = Binder.GetInstance<GoogleService>();
        return google.Initialized()
            .Then(ready => ready
                ? google.Login()
                : Promise.Resolved(new GoogleLoginResult { errorText = "Google is unavailable", resultCode = CloudErrorCode.SERVICE_NOT_INITIALIZED_G }))
            .Then(login => (login.succeeded, login.idToken ?? string.Empty, login.errorText, login.resultCode));
    }
}

public sealed class FacebookSignInService(IInjectionBinder binder) : TokenSignInService(binder)
{
    public override LoginType LoginType() => ES.LoginType.Facebook;

    protected override CloudErrorCode UnknownCode => CloudErrorCode.UNKNOWN_F;

    protected override IPromise<(bool Ok, string Token, string Message, CloudErrorCode Code)> ProviderToken()
    {
        var social = Binder.GetInstance<SocialLoginService>();
        return social.Ready.Then(ready => ready
            ? social.Login().Then(login => (login.success && !string.IsNullOrEmpty(login.AccessToken), login.AccessToken ?? string.Empty, login.message ?? string.Empty, login.code))
            : Promise.Resolved<(bool Ok, string Token, string Message, CloudErrorCode Code)>((false, string.Empty, "Facebook is unavailable", CloudErrorCode.SERVICE_NOT_INITIALIZED_F)));
    }
}

/// <summary>The testing provider: the device's identifier is the user id, with no outside service.</summary>
public sealed class TestSignInService : ISignInService
{
    public void SignIn(Action<SignInResult> callback)
    {
        var result = new SignInResult(CloudErrorCode.NONE, CloudServices.DeviceId(), ES.LoginType.Test);
        CloudServices.RememberLoginMethod(result);
        callback(result);
    }

    public void SignOut() { }

    public LoginType LoginType() => ES.LoginType.Test;
}

/// <summary>The sign-in providers by type, and whether an account is linked with one.</summary>
public static class CloudServices
{
    /// <summary>A new service for one cloud load.</summary>
    public static ICloudLoadService CreateLoadService() => new CloudStorageLoadService();

    /// <summary>A new service for one cloud save.</summary>
    public static ICloudSaveService CreateSaveService() => new CloudStorageSaveService();

    public static ISignInService CreateSignInService(LoginType type, IInjectionBinder binder) => type switch
    {
        ES.LoginType.Test => new TestSignInService(),
        ES.LoginType.Facebook => new FacebookSignInService(binder),
        ES.LoginType.Google => new GoogleSignInService(binder),
        _ => throw new ArgumentException("Undefined " + type),
    };

    /// <summary>The cloud sign-in's identifier of a provider ("google.com", "facebook.com"); empty for the others.</summary>
    public static string ProviderId(LoginType type) => type switch
    {
        ES.LoginType.Google => "google.com",
        ES.LoginType.Facebook => "facebook.com",
        _ => string.Empty,
    };

    public static bool IsLinked(LoginType type, SignInService? auth, KV.ES.UserData? account)
    {
        if (account is { UserId.Length: > 0 } && account.HasLoginType(type)) return true;
        if (auth is null || string.IsNullOrEmpty(auth.CurrentUserId) || auth.CurrentUserProviders.Count == 0) return false;
        return auth.CurrentUserProviders.Contains(ProviderId(type));
    }

    public static string DeviceId() => KV.ES.CharacterFactory.DeviceId();

    /// <summary>After a successful sign-in the device keeps the method's name ("Google", "Facebook", "iTunes", "Test").</summary>
    public static void RememberLoginMethod(SignInResult result)
    {
        if (result.resultCode == CloudErrorCode.NONE) KV.Core.Prefs.GamePrefs.SetString(KV.Core.Prefs.GamePrefs.LAST_LOGIN_METHOD, result.loginType.ToString());
    }

    /// <summary>A failed link as the player reads it: the code's text, a space, then its number in parentheses.</summary>
    public static string LinkErrorText(CloudErrorCode code) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ({1})", KV.Core.Text.LocalizedTerms.Resolve(code.ToString()), (int)code);
}
