using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kelvaron.Protocol.Accounts;
using KV.Core;
using KV.Core.Prefs;

namespace KV.Feature.ST;

/// <summary>
/// The game's own server run inside this process when no address is set: a start function the program provides
/// for its host, called once at boot with the database path "server/kelvaron-server.db" in the data folder; the
/// server listens on a free loopback port. Whoever provides it stops it (<see cref="Stop"/>, or the program at its end).
/// </summary>
public static class LocalGameServer
{
    public const string DatabaseFile = "kelvaron-server.db";

    private sealed class Entry
    {
        public Func<string, (Uri Address, IDisposable Stop)>? Start;
        public (Uri Address, IDisposable Stop)? Running;
    }

    private static readonly ConditionalWeakTable<EngineHost, Entry> Entries = new();

    /// <summary>Gives the host the means to start a local server (the desktop program and the tests that play it).</summary>
    public static void Provide(EngineHost host, Func<string, (Uri Address, IDisposable Stop)> start) => Entries.GetOrCreateValue(host).Start = start;

    /// <summary>The address of the host's running local server ("http://127.0.0.1:port"), or null.</summary>
    public static string? Address(EngineHost? host) =>
        host is not null && Entries.TryGetValue(host, out var entry) && entry.Running is { } running ? running.Address.GetLeftPart(UriPartial.Authority) : null;

    /// <summary>Starts the host's local server once, when it was given one; true when one runs afterwards.</summary>
    public static bool TryStart(EngineHost host)
    {
        if (!Entries.TryGetValue(host, out var entry) || entry.Start is null) return false;
        if (entry.Running is not null) return true;
        if (!host.DataFolderWritable)
        {
            // Its database could not be written: the game plays on its local profile.
            Log.Warning("The game's own server is not started: the data folder cannot be written");
            return false;
        }
        var path = Path.Combine(host.DataDirectory, "server", DatabaseFile);
        try
        {
            entry.Running = entry.Start(path);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.Net.Sockets.SocketException or System.Data.Common.DbException)
        {
            Log.Warning("The game's own server could not start: " + e.Message);
            return false;
        }
        Log.Info("The game's own server runs at " + Address(host) + " over " + path);
        return true;
    }

    public static void Stop(EngineHost host)
    {
        if (!Entries.TryGetValue(host, out var entry) || entry.Running is not { } running) return;
        entry.Running = null;
        running.Stop.Dispose();
    }
}

/// <summary>
/// Where the game's server is: "KELVARON_SERVER", else the setting "settings.serverAddress", else the shipped
/// configuration, else the game's own server in this process; null when none of them gives an http(s) address.
/// </summary>
public static class ServerAddress
{
    /// <summary>The address set outside the game's own server (variable, setting, shipped configuration), or null.</summary>
    public static string? Configured()
    {
        var address = Environment.GetEnvironmentVariable(Tower.Cloud.EnvironmentConfig.AddressVariable);
        if (string.IsNullOrWhiteSpace(address)) address = EngineHost.Current?.Preferences.GetString(Tower.Cloud.EnvironmentConfig.AddressSetting, string.Empty);
        if (string.IsNullOrWhiteSpace(address)) address = Tower.Cloud.EnvironmentConfig.ShippedAddress();
        return Normal(address);
    }

    public static string? Current() => Configured() ?? LocalGameServer.Address(EngineHost.Current);

    private static string? Normal(string? address) =>
        !string.IsNullOrWhiteSpace(address) && Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;
}

/// <summary>
/// The signed-in user on the game's server. At boot the game signs in: with the token kept in the setting
/// "settings.serverToken" when it has one for that server ("settings.serverTokenFor"); else it asks for the device's earlier profile id as its user, with
/// the device's id (so a cloud save kept under that id, whose characters this device made, stays the player's), and a new user when that id belongs to someone. The signed-in id
/// becomes the device's profile id; the token goes with every request to that server and never into the log.
/// The recovery key a sign-in hands out is kept beside the token ("settings.serverRecoveryKey", for the same server)
/// and goes only with a sign-in without a token to that server: it gives the device its user back once the token
/// no longer signs in (it expired). It never goes into the log either.
/// </summary>
public sealed class ServerSession
{
    public const string TokenKey = "settings.serverToken";

    /// <summary>The kept recovery key, for the server <see cref="TokenServerKey"/> names.</summary>
    public const string RecoveryKeyKey = "settings.serverRecoveryKey";

    /// <summary>Which server the kept token is for: "local" for the game's own server (its port changes each run), else its address.</summary>
    public const string TokenServerKey = "settings.serverTokenFor";
    public const string LocalScope = "local";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly ConditionalWeakTable<EngineHost, ServerSession> Sessions = new();

    private string? _server;
    private string? _token;
    private bool _signingIn;
    private readonly List<Action<bool>> _waiting = new();

    public static ServerSession For(EngineHost host) => Sessions.GetOrCreateValue(host);

    public static ServerSession? Current => EngineHost.Current is { } host ? For(host) : null;

    /// <summary>The signed-in user's id, or null before a sign-in succeeded.</summary>
    public string? UserId { get; private set; }

    /// <summary>Raised on the main thread after each sign-in that succeeded; the device's profile is then the server's user.</summary>
    public event Action? AuthStateChanged;

    public bool SignedIn => UserId is not null;

    /// <summary>Puts the token on a request to the signed-in server; the token put on, or null when none was.</summary>
    public string? Authorize(HttpRequestMessage request)
    {
        var token = _token;
        if (token is null || _server is null || request.RequestUri is not { } uri) return null;
        if (!string.Equals(uri.GetLeftPart(UriPartial.Authority), _server, StringComparison.OrdinalIgnoreCase)) return null;
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.BearerScheme, token);
        return token;
    }

    /// <summary>
    /// After the server answered 401 to a request that carried <paramref name="refused"/>: signs in again (unless a
    /// sign-in since gave another token), then <paramref name="done"/> runs with whether the request may go again.
    /// The sign-in itself is never renewed this way. Main thread only.
    /// </summary>
    public void Renew(Uri uri, string refused, Action<bool> done)
    {
        var server = uri.GetLeftPart(UriPartial.Authority);
        if (uri.AbsolutePath == AccountRoutes.SignIn || !string.Equals(_server, server, StringComparison.OrdinalIgnoreCase))
        {
            done(false);
            return;
        }
        if (_token is not null && _token != refused)
        {
            done(true);
            return;
        }
        Log.Info("The server no longer takes the sign-in's token; signing in again");
        // Requests made meanwhile wait for this sign-in instead of carrying the refused token.
        _token = null;
        SignIn(server, done);
    }

    /// <summary>
    /// Runs <paramref name="send"/> once the session is signed in to the request's server, signing in first when
    /// the request goes to the game's server and no sign-in to it succeeded yet (an address set after the boot, a
    /// server that was not up then). Requests elsewhere, and the sign-in itself, go at once. Main thread only.
    /// </summary>
    public void WhenReady(Uri uri, Action send)
    {
        var target = uri.GetLeftPart(UriPartial.Authority);
        if (uri.AbsolutePath == AccountRoutes.SignIn || ServerAddress.Current() is not { } server
            || !string.Equals(target, server, StringComparison.OrdinalIgnoreCase)
            || (_token is not null && string.Equals(_server, server, StringComparison.OrdinalIgnoreCase)))
        {
            send();
            return;
        }
        SignIn(server, _ => send());
    }

    /// <summary>
    /// Signs in to the server; <paramref name="done"/> runs once on the main thread with the outcome. A sign-in
    /// asked for while one is under way waits for that one.
    /// </summary>
    public void SignIn(string server, Action<bool> done)
    {
        _waiting.Add(done);
        if (_signingIn) return;
        _signingIn = true;
        Begin(server, ok =>
        {
            _signingIn = false;
            var waiting = _waiting.ToList();
            _waiting.Clear();
            foreach (var next in waiting) next(ok);
        });
    }

    /// <summary>The kept token's scope for a server: the game's own server is one server whatever its port.</summary>
    private static string Scope(string server) =>
        string.Equals(LocalGameServer.Address(EngineHost.Current), server, StringComparison.OrdinalIgnoreCase) ? LocalScope : server;

    private void Begin(string server, Action<bool> done)
    {
        // A token goes only to the server that gave it, never to another address the game is pointed at.
        var token = Kept(server, TokenKey);
        if (SignInShapes.IsToken(token))
        {
            Ask(server, new SignInRequest(token: token), (status, answer) =>
            {
                if (answer is not null) Keep(server, answer, done);
                else if (status == 401) SignInWithoutToken(server, done);
                else Failed(status, done);
            });
            return;
        }
        SignInWithoutToken(server, done);
    }

    /// <summary>The setting kept for the server's sign-in (its token, its recovery key), or empty when it was kept for another.</summary>
    private static string Kept(string server, string key) =>
        GamePrefs.GetString(TokenServerKey, string.Empty) == Scope(server) ? GamePrefs.GetString(key, string.Empty) : string.Empty;

    private void SignInWithoutToken(string server, Action<bool> done)
    {
        var earlier = GamePrefs.GetString(LocalProfile.UserIdKey, string.Empty);
        if (!SignInShapes.IsUserId(earlier))
        {
            Ask(server, new SignInRequest(), (status, answer) => { if (answer is not null) Keep(server, answer, done); else Failed(status, done); });
            return;
        }
        var recovery = Kept(server, RecoveryKeyKey);
        var request = new SignInRequest(userId: earlier, deviceId: CloudServices.DeviceId(), recoveryKey: SignInShapes.IsRecoveryKey(recovery) ? recovery : null);
        Ask(server, request, (status, answer) =>
        {
            if (answer is not null) Keep(server, answer, done);
            else if (status is 409 or 400)
            {
                Log.Warning("Sign-in: the device's profile id belongs to another user on this server; a new user is made");
                Ask(server, new SignInRequest(), (again, fresh) => { if (fresh is not null) Keep(server, fresh, done); else Failed(again, done); });
            }
            else Failed(status, done);
        });
    }

    private void Keep(string server, SignInAnswer answer, Action<bool> done)
    {
        _server = server;
        _token = answer.token;
        UserId = answer.userId;
        GamePrefs.SetString(TokenKey, answer.token);
        // A sign-in answers a recovery key when it gives a new one; else the one kept for this server stays.
        if (answer.recoveryKey is not null) GamePrefs.SetString(RecoveryKeyKey, answer.recoveryKey);
        else if (GamePrefs.GetString(TokenServerKey, string.Empty) != Scope(server)) GamePrefs.SetString(RecoveryKeyKey, string.Empty);
        GamePrefs.SetString(TokenServerKey, Scope(server));
        var earlier = GamePrefs.GetString(LocalProfile.UserIdKey, string.Empty);
        if (earlier != answer.userId)
        {
            if (SignInShapes.IsUserId(earlier)) Log.Info("Sign-in: the device's profile " + earlier + " is now the server's user " + answer.userId);
            GamePrefs.SetString(LocalProfile.UserIdKey, answer.userId);
        }
        // Each sign-in answers a new token, and the old one stops signing in once the new one is used: kept at once.
        EngineHost.Current?.Preferences.Save();
        AuthStateChanged?.Invoke();
        done(true);
    }

    private static void Failed(int status, Action<bool> done)
    {
        Log.Warning("Sign-in to the game's server failed" + (status > 0 ? " (HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : string.Empty));
        done(false);
    }

    private static string Refusal(SignInAnswer? answer) =>
        answer is null ? "it is not a sign-in answer"
        : !SignInShapes.IsUserId(answer.userId) ? "its user id (" + Length(answer.userId) + ") is not of the expected shape"
        : !SignInShapes.IsToken(answer.token) ? "its token (" + Length(answer.token) + ") is not of the expected shape"
        : "its recovery key (" + Length(answer.recoveryKey) + ") is not of the expected shape";

    private static string Length(string? text) => (text?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";

    private static void Ask(string server, SignInRequest body, Action<int, SignInAnswer?> done)
    {
        // The body is written off the main thread (the first sign-in of a run would otherwise stop its frame to set
        // the writer up); the request goes from the main thread, as every request does.
        var dispatcher = KV.Core.Prefs.MainThreadDispatch.Instance();
        _ = Task.Run(() =>
        {
            var text = JsonSerializer.Serialize(body, AccountJson.Default.SignInRequest);
            dispatcher.Enqueue(() => Post(server, text, done));
        });
    }

    private static void Post(string server, string text, Action<int, SignInAnswer?> done)
    {
        HttpTextRequest.Post(server + AccountRoutes.SignIn, text, Timeout, outcome =>
        {
            if (!outcome.Ok)
            {
                done(outcome.Status, null);
                return;
            }
            SignInAnswer? answer;
            try
            {
                answer = JsonSerializer.Deserialize(outcome.Body, AccountJson.Default.SignInAnswer);
            }
            catch (JsonException)
            {
                answer = null;
            }
            if (answer is not null && SignInShapes.IsUserId(answer.userId) && SignInShapes.IsToken(answer.token)
                && (answer.recoveryKey is null || SignInShapes.IsRecoveryKey(answer.recoveryKey)))
            {
                done(outcome.Status, answer);
                return;
            }
            // What the server sent goes nowhere, not even into the log: only how long it was.
            Log.Warning("Sign-in: the server's answer is refused: " + Refusal(answer));
            done(0, null);
        }, SignInShapes.MaxAnswerBytes);
    }
}
