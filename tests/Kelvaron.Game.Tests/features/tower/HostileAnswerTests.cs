/*
 * Starts two local servers and points the game at the first, whose sign-in and season answers are
 * chosen by the _case string that a test sets before booting. The second server only counts the
 * requests that reach it, which shows whether a redirect was followed. A refused case opens the
 * tower twice, then compares notices, save, settings and log; the renewal case follows one 401
 * through a new sign-in to an open tower. xUnit makes a new instance for each test case, so
 * servers and counters start afresh.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Protocol.Accounts;
using KV.Feature.ST;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tower;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>
/// A player opens the tower against a server that answers with hostile data: an endless body, a huge token, user
/// ids of control characters and path parts, numbers of the wrong type or out of range, a redirect to another port,
/// a token it no longer takes. The game never crashes, reads no answer past its bound, keeps nothing of what it
/// refused (in the settings, the save or the log), and the player reads why the tower did not open. What an endless
/// answer costs in memory is measured alone (<see cref="EndlessAnswerMemoryTests"/>).
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HostileAnswerTests : IAsyncLifetime
{
    /// <summary>
    /// Both tokens have the length the game accepts, so a case that sends a bad user id or recovery
    /// key is refused for that field and not for its token.
    /// </summary>
    private static readonly string TokenA = new('a', SignInShapes.TokenLength);
    private static readonly string TokenB = new('b', SignInShapes.TokenLength);

    private const string NoAnswer = "The tower server did not answer (1000)";
    private const string Unreachable = "The tower could not be reached.";

    private StandInServer? _server;
    private StandInServer? _elsewhere;
    /// <summary>
    /// Request handlers read this while the game runs, so a test sets it before the boot, which
    /// already signs in.
    /// </summary>
    private string _case = "good";
    private int _signIns;
    private int _seasonCalls;
    private int _elsewhereCalls;

    /// <summary>
    /// The second server is started first because Redirect needs its address as soon as the main
    /// one answers.
    /// </summary>
    public async Task InitializeAsync()
    {
        // Any path gets a well-formed sign-in answer here, so a game that followed the redirect
        // would find a usable token and not an error that hides the mistake.
        _elsewhere = await StandInServer.StartAsync(app => app.MapFallback(() =>
        {
            Interlocked.Increment(ref _elsewhereCalls);
            return Results.Text("""{"userId":"uelsewhere","token":"%%"}""".Replace("%%", TokenB), "application/json");
        }));
        _server = await StandInServer.StartAsync(app =>
        {
            app.MapPost("/auth/signIn", (HttpContext context) => SignIn(context));
            app.MapGet("/us-central1/tower-getSeasonInfoAndCharacterProgress", (HttpContext context) => Season(context));
            // These three routes answer alike in each case, leaving sign-in and season as the only
            // answers that vary.
            app.MapGet("/us-central1/tower-checkIfClaimable", () => Json("""{"error":-1,"result":{"claimable":false,"messageCode":109}}"""));
            app.MapGet("/us-central1/tower-getLeaderboard", () => Json("""{"error":-1,"result":[]}"""));
            app.MapGet("/us-central1/tower-getRanking", () => Json("""{"error":-1,"result":0}"""));
        });
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        if (_elsewhere is not null) await _elsewhere.DisposeAsync();
    }

    private static IResult Json(string text) => Results.Text(text, "application/json");

    private async Task SignIn(HttpContext context)
    {
        // Counted before the case is chosen, so refused sign-ins count too; the default branch
        // uses the number to pick its token.
        var count = Interlocked.Increment(ref _signIns);
        switch (_case)
        {
            case "sign-in endless":
                await StandInServer.Endless(context, """{"userId":"u1","token":""");
                return;
            case "sign-in huge token":
                // Ten mebibytes of token in JSON that does end, unlike the endless case: the size
                // alone has to be refused.
                await Json("""{"userId":"u1","token":""" + "\"" + new string('t', 10 * 1024 * 1024) + "\"}").ExecuteAsync(context);
                return;
            case "sign-in redirect":
                Redirect(context, "/auth/signIn");
                return;
            // The rest of the case name is the user id itself: "user id ../../prefs" answers with
            // "../../prefs" and a valid token.
            case var id when id.StartsWith("user id ", StringComparison.Ordinal):
                await Results.Json(new SignInAnswer(id["user id ".Length..], TokenA)).ExecuteAsync(context);
                return;
            case var key when key.StartsWith("recovery key ", StringComparison.Ordinal):
                await Results.Json(new SignInAnswer("u1", TokenA, key["recovery key ".Length..])).ExecuteAsync(context);
                return;
            default:
                // A second sign-in renews the token, as a server does once the first one ran out.
                await Results.Json(new SignInAnswer("ufriendly", count == 1 ? TokenA : TokenB)).ExecuteAsync(context);
                return;
        }
    }

    private async Task Season(HttpContext context)
    {
        var count = Interlocked.Increment(ref _seasonCalls);
        var bearer = context.Request.Headers.Authorization.ToString();
        // The one Authorization value this call takes, or null for any bearer token. "none"
        // matches no bearer header, so it always gives a 401. In "token renewed" call 1 is refused
        // whatever it carries, and from call 2 on only TokenB passes, which the game gets by
        // signing in again.
        var accepted = _case switch
        {
            "token renewed" => count > 1 ? "Bearer " + TokenB : "none",
            "token refused twice" => "none",
            _ => null,
        };
        if (accepted is not null ? bearer != accepted : !bearer.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // Start, end and error go into the JSON as raw text, so a caller can send 1e308 as a
        // number or "\"-1\"" as a string where a number belongs. The end time also serves as the
        // next season's start.
        string Answer(string start, string end, string error = "-1") =>
            $$$"""{"error":{{{error}}},"result":{"seasonStartTime":{{{start}}},"seasonEndTime":{{{end}}},"nextSeasonStartTime":{{{end}}},"seasonId":3,"seasonCount":3,"isTransitioning":false,"characterProgress":{"join":true},"prevSeasonId":2}}""";
        // A season that began a day ago and ends in ten days, so it is running whenever the test
        // runs.
        var good = Answer((now - 86_400_000).ToString(invariant), (now + 10 * 86_400_000L).ToString(invariant));
        switch (_case)
        {
            case "season error as text":
                await Json(Answer((now - 86_400_000).ToString(invariant), (now + 86_400_000).ToString(invariant), "\"-1\"")).ExecuteAsync(context);
                return;
            case "season time 1e308":
                await Json(Answer("1e308", (now + 86_400_000).ToString(invariant))).ExecuteAsync(context);
                return;
            case "season end past the calendar":
                await Json(Answer((now - 86_400_000).ToString(invariant), "9000000000000000000")).ExecuteAsync(context);
                return;
            case "season endless":
                // Dropping the last two characters removes both closing braces, so the valid start
                // never becomes a complete document however much follows.
                await StandInServer.Endless(context, good[..^2]);
                return;
            case "season redirect":
                Redirect(context, context.Request.Path + context.Request.QueryString);
                return;
            default:
                await Json(good).ExecuteAsync(context);
                return;
        }
    }

    private void Redirect(HttpContext context, string path)
    {
        // A 307 keeps the method and body, so a client that followed it would repeat its sign-in
        // POST at the other port.
        context.Response.StatusCode = StatusCodes.Status307TemporaryRedirect;
        context.Response.Headers.Location = _elsewhere!.Address + path;
    }

    /// <summary>
    /// Each row is a case name and the notice it must lead to. Season answers that arrive whole but
    /// hold unusable values give Unreachable; refused sign-ins, endless or redirected answers and a
    /// token refused twice give NoAnswer.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "sign-in endless", NoAnswer },
        { "sign-in huge token", NoAnswer },
        { "sign-in redirect", NoAnswer },
        { "user id u\u0000nul", NoAnswer },
        { "user id \u001b[2J", NoAnswer },
        { "user id \u202Eevil", NoAnswer },
        { "user id ../../prefs", NoAnswer },
        { "recovery key ../../prefs_0000000000000000000000000000000", NoAnswer },
        { "recovery key \u202Eevil", NoAnswer },
        { "season error as text", Unreachable },
        { "season time 1e308", Unreachable },
        { "season end past the calendar", Unreachable },
        { "season endless", NoAnswer },
        { "season redirect", NoAnswer },
        { "token refused twice", NoAnswer },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_hostile_answer_keeps_the_tower_closed_tells_the_player_each_time_and_keeps_nothing_of_it(string hostile, string notice)
    {
        _case = hostile;
        using var game = TowerSteps.NewPlayerOnHub(_server!.Address);
        var hero = game.Get<KV.ES.MainCharacterData>();
        var save = Path.Combine(game.DataDirectory, "production1", "playerInfo.data");
        // Listening starts before the tower is opened, so the first notice cannot be missed.
        var notices = Notices(game);
        var logFrom = game.Log.Entries.Count;

        TowerSteps.OpenTower(game);
        Assert.True(game.UntilAnswered(() => notices.Count > 0), "the player was told nothing; log: " + TowerSteps.Problems(game));
        Assert.Equal(notice, notices[0]);
        Assert.True(game.Until(() => Shows(game, notice)), "not shown; on top: " + game.TopmostPopup?.GetType().Name + "; labels: " + string.Join(" | ", game.Labels()));
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));
        // Taken after the first refusal and compared after the second, so the repeated attempt
        // must leave the save file byte for byte the same.
        var saved = File.ReadAllBytes(save);
        var seasonCalls = _seasonCalls;

        // The button still asks: a refused answer left nothing behind that keeps the tower from trying again.
        game.Step(240);
        game.Click(TowerSteps.Shown<KV.Feature.CM.CmPopup>(game)!.towerButton!);
        Assert.True(game.UntilAnswered(() => notices.Count > 1), "the second tap told nothing; log: " + TowerSteps.Problems(game));
        Assert.Equal(notice, notices[1]);
        // Holds for the sign-in cases too: the season route must be asked again even when no valid
        // token was obtained.
        Assert.True(_seasonCalls > seasonCalls, "the second tap asked nothing");
        Assert.Null(TowerSteps.Shown<TowerPopup>(game));

        // This stand-in server knows no time route: the boot's own line about the time lookup may come late.
        Assert.DoesNotContain(game.Log.Entries.Skip(logFrom), e => GameDriver.IsFault(e) && e.Message != "Get time False");
        Assert.Equal(saved, File.ReadAllBytes(save));
        Assert.False(game.Get<TowerSeasonManager>().LoadedSeasonInfo);
        // 3 is the seasonId in each season answer, so a join taken from a refused answer would
        // show here.
        Assert.False(hero.TowerModeData.IsJoinedCurrentSeason(TowerUtils.FormatSeasonId(3)));
        AssertKeptNothing(game);
        Assert.Equal(0, _elsewhereCalls);
        if (hostile.EndsWith("endless", StringComparison.Ordinal) || hostile == "sign-in huge token")
            Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("bytes; the request gives up", StringComparison.Ordinal));
        // The second tap makes exactly two season calls: one refused, one repeated after a new
        // sign-in and refused again. A higher count would mean the game keeps retrying.
        if (hostile == "token refused twice") Assert.Equal(2, _seasonCalls - seasonCalls);
    }

    [Fact]
    public void A_token_the_server_no_longer_takes_is_renewed_by_a_sign_in_the_player_does_not_see()
    {
        _case = "token renewed";
        using var game = TowerSteps.NewPlayerOnHub(_server!.Address);
        // The boot's sign-in must be over before signIns is read; otherwise it could be counted as
        // the renewal.
        Assert.True(game.UntilAnswered(() => ServerSession.For(game.Host).SignedIn), "no sign-in; log: " + TowerSteps.Problems(game));
        var notices = Notices(game);
        var signIns = _signIns;
        var logFrom = game.Log.Entries.Count;

        TowerSteps.OpenTower(game);
        TowerSteps.TowerShown(game);
        Assert.Equal(signIns + 1, _signIns);
        // Call 1 gets the 401 and call 2 carries TokenB, so the tower opens without a further
        // request.
        Assert.Equal(2, _seasonCalls);
        Assert.DoesNotContain(notices, n => n == NoAnswer || n == Unreachable);
        Assert.DoesNotContain(game.Log.Entries.Skip(logFrom), GameDriver.IsFault);
        game.Host.Preferences.Save();
        Assert.Equal(TokenB, game.Host.Preferences.GetString(ServerSession.TokenKey));
        Assert.Equal("ufriendly", game.Host.Preferences.GetString(LocalProfile.UserIdKey));
    }

    /// <summary>Whether a notice on screen reads <paramref name="text"/>.</summary>
    private static bool Shows(GameDriver game, string text) =>
        game.Host.FindObjectsOfType<KV.Feature.TT.TooltipP>().Any(t => t.GameObject.ActiveInHierarchy && t.Text == text);

    /// <summary>
    /// Returns a live list: the listener goes on adding each notice's text in order, so callers can
    /// wait for its count to grow.
    /// </summary>
    private static List<string> Notices(GameDriver game)
    {
        var notices = new List<string>();
        Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext!.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => notices.Add(p.Text));
        return notices;
    }

    /// <summary>The settings hold only a token and a user id of the server's shape, and no log line carries what was refused.</summary>
    private static void AssertKeptNothing(GameDriver game)
    {
        // Written out first, because the check below reads prefs.json from disk.
        game.Host.Preferences.Save();
        var token = game.Host.Preferences.GetString(ServerSession.TokenKey);
        Assert.True(token.Length == 0 || SignInShapes.IsToken(token), "a token of " + token.Length + " characters is kept");
        var key = game.Host.Preferences.GetString(ServerSession.RecoveryKeyKey);
        Assert.True(key.Length == 0 || SignInShapes.IsRecoveryKey(key), "a recovery key of " + key.Length + " characters is kept");
        var id = game.Host.Preferences.GetString(LocalProfile.UserIdKey);
        Assert.True(id.Length == 0 || SignInShapes.IsUserId(id), "a user id of " + id.Length + " characters is kept");
        var prefs = File.ReadAllText(Path.Combine(game.DataDirectory, "prefs.json"));
        Assert.True(prefs.Length < 64 * 1024, "prefs.json holds " + prefs.Length + " characters");
        foreach (var refused in new[] { "\u0000", "\\u0000", "\u001b", "\\u001B", "\u202E", "\\u202E", "../" })
            Assert.DoesNotContain(refused, prefs, StringComparison.OrdinalIgnoreCase);
        // Goes through the whole log from the boot on, as the first hostile sign-in answer can
        // come before the tower is opened.
        foreach (var line in game.Log.Entries.Select(e => e.Message))
        {
            Assert.DoesNotContain(line, c => c is '\u0000' or '\u001b' or '\u202E');
            Assert.DoesNotContain("../", line, StringComparison.Ordinal);
            // The length limit catches a huge token or endless body copied into a message, which
            // the character checks would let through.
            Assert.True(line.Length < 4096, "a log line of " + line.Length + " characters");
        }
    }
}
