using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.ST;

namespace Kelvaron.Game.Tests.Features.Settings;

public sealed class SignInServiceTests
{
    private static T Settled<T>(IPromise<T> promise)
    {
        var value = default(T);
        var settled = false;
        promise.Then(v => { value = v; settled = true; });
        Assert.True(settled, "the answer came at once");
        return value!;
    }

    public static TheoryData<string> Forms => new() { "social", "id token", "anonymous" };

    private static IPromise<(bool Ok, string UserId, string Message, CloudErrorCode Code)> SignIn(SignInService service, string form) => form switch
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
        Assert.False(result.Ok);
        Assert.Equal(string.Empty, result.UserId);
        Assert.Equal(CloudErrorCode.UNKNOWN_FA, result.Code);
        Assert.NotEmpty(result.Message);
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
        Assert.Equal((false, string.Empty, CloudErrorCode.UNKNOWN_FA), (result.Ok, result.UserId, result.Code));
    }

    [Fact]
    public void Before_its_start_nobody_is_signed_in()
    {
        var service = new SignInService(new Kelvaron.Mvcs.InjectionBinder());
        var signedIn = (bool?)null;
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
        Assert.Equal(stored, host.Preferences.GetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, string.Empty));
    }
}

public sealed class GoogleServiceTests
{
    [Fact]
    public void Without_a_game_services_client_the_login_answers_201_without_a_token_and_reads_as_json()
    {
        var service = new GoogleService(new Kelvaron.Mvcs.InjectionBinder());
        service.Start();
        GoogleLoginResult? result = null;
        service.Login().Done(r => result = r, e => Assert.Fail(e.Message));
        Assert.NotNull(result);
        Assert.Equal((false, null, "Unsuccessfully authenticated", CloudErrorCode.UNKNOWN_G), (result!.succeeded, result.idToken, result.errorText, result.resultCode));
        Assert.Equal("{\"idToken\":null,\"succeeded\":false,\"errorText\":\"Unsuccessfully authenticated\",\"resultCode\":201}", result.ToString());
        Assert.Equal(CloudErrorCode.NONE, new GoogleLoginResult().resultCode);
    }
}

public sealed class SocialLoginServiceTests
{
    private sealed class Sdk(bool available, bool loggedIn) : KV.Platform.ISocialSdk
    {
        public bool IsAvailable => available;
        public bool IsLoggedIn => loggedIn;
        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) { }
    }

    [Theory]
    [InlineData(false, false, false, CloudErrorCode.SERVICE_NOT_INITIALIZED_F)]
    [InlineData(true, false, false, CloudErrorCode.UNKNOWN_F)]
    [InlineData(true, true, true, CloudErrorCode.UNKNOWN_F)]
    public void A_login_never_fails_and_gives_no_token_on_the_desktop(bool available, bool loggedInSdk, bool loggedIn, CloudErrorCode code)
    {
        var service = new SocialLoginService(new Kelvaron.Mvcs.InjectionBinder(), new Sdk(available, loggedInSdk));
        service.Start();
        bool? isLoggedIn = null;
        SocialLoginResult? result = null;
        service.IsLoggedIn().Then(v => isLoggedIn = v);
        service.Login().Done(r => result = r, e => Assert.Fail(e.Message));
        Assert.Equal(loggedIn, isLoggedIn);
        Assert.NotNull(result);
        Assert.False(result!.success);
        Assert.Null(result.AccessToken);
        Assert.Equal(code, result.code);
    }
}

/// <summary>The sign-in of the real game, booted without a server: the device's local profile is the user.</summary>
[Collection(GameDriver.Collection)]
public sealed class SignInPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_boot_the_local_profile_is_signed_in_and_its_id_is_the_user_id()
    {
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
