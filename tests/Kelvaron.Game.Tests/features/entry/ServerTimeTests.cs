/*
 * Runs the country and time-zone lookup end to end against an HTTP server inside the test process.
 * The constructor writes that server's address into the preferences, binds the game's signals and
 * starts the context; Lookup then dispatches the signal and steps the host until the callback
 * reports success or failure. Each test shapes the server's answers beforehand and afterwards
 * reads the clock, the global data, the character, the captured log and the list of requests. That
 * list is filled on the server's own task, so it is read under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.ES;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>A small HTTP server on 127.0.0.1 that answers the country and time-zone lookups.</summary>
public sealed class LookupServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Tells Serve that a failing wait is the shutdown and not an error, so it has to be cancelled
    /// before the listener is closed.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    public LookupServer()
    {
        // HttpListener needs a definite port in its prefix, so a socket opened on port 0 lets the
        // system pick a free one. The probe is stopped first, because the listener could not bind
        // a port that is still held.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Read anew for each request, as CountryBody is, so a test sets it before calling Lookup.
    /// </summary>
    public string TimeStatus { get; set; } = "OK";
    /// <summary>
    /// The spaces around the country are deliberate input: the success test expects plain
    /// "Testland" from this default.
    /// </summary>
    public string CountryBody { get; set; } = "{\"country\":\" Testland \",\"countryCode\":\"TL\",\"timezone\":\"Test/Zone\"}";
    /// <summary>
    /// Serve adds to this list while the test thread may be reading it; both sides lock the list
    /// itself.
    /// </summary>
    public List<string> Requests { get; } = new();

    /// <summary>
    /// Answers one request at a time until Dispose closes the listener, which makes the pending
    /// wait throw and ends the loop.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            var url = context.Request.Url!;
            // PathAndQuery keeps percent escapes, so a test can see that the slash of a zone name
            // was sent as %2F.
            lock (Requests) Requests.Add(url.PathAndQuery);
            // The path is matched without its query. An unknown path still gets a valid but empty
            // JSON object, not an HTTP error.
            var body = url.AbsolutePath switch
            {
                "/json" => CountryBody,
                "/v2.1/get-time-zone" => $"{{\"status\":\"{TimeStatus}\",\"gmtOffset\":3600,\"timestamp\":1700000000}}",
                _ => "{}",
            };
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(bytes);
            // Closing completes the response; without it the client would go on waiting for the
            // end of the body.
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Cancel comes first, so that whatever exception the closing listener raises in Serve
        // meets the filter that returns quietly.
        _stop.Cancel();
        _listener.Close();
    }
}

public sealed class ServerTimeTests : IDisposable
{
    /// <summary>
    /// A distinctive text, so that finding it in a request or in a log line can only mean the key
    /// went there.
    /// </summary>
    private const string ApiKey = "secret-key-123";
    private readonly EntryHost _host = new();
    private readonly LookupServer _server = new();
    private readonly MVCSContext _context = new();
    private readonly GlobalData _global;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own server, request
    /// list and context. The preferences are written before any lookup is dispatched.
    /// </summary>
    public ServerTimeTests()
    {
        var prefs = _host.Host.Preferences;
        prefs.SetString(EntrySettings.CountryLookupUrlKey, _server.BaseUrl);
        prefs.SetString(EntrySettings.TimeZoneLookupUrlKey, _server.BaseUrl);
        prefs.SetString(EntrySettings.TimeZoneApiKeyKey, ApiKey);
        var loop = new GameLoop("GameLoop", 60);
        loop.Start();
        // Kept in a field and bound as a value, so the tests read the very object the lookup
        // writes its result to.
        _global = new GlobalData(_context);
        var binder = _context.InjectionBinder;
        binder.Bind<GameLoop>().ToValue(loop).ToName(InjectionName.GameLoop).CrossContext();
        binder.Bind<GlobalData>().ToValue(_global).CrossContext();
        new GameBindingTable().MapAll(binder, _context.CommandBinder, _context.MediationBinder);
        _context.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Returns the callback's answer, or null when none came within twenty seconds of real time.
    /// Assert.True and Assert.False both fail on null, so a timeout cannot pass for a refused
    /// lookup.
    /// </summary>
    private bool? Lookup()
    {
        bool? result = null;
        _context.InjectionBinder.GetInstance<LookupCountrySignal>().Dispatch(ok => result = ok);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The sleep gives the HTTP exchange real time, and the step moves the host on so that the
        // answer can be handled on this thread. Either one alone would leave the lookup waiting.
        while (result is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _host.Step(0.1f);
        }
        return result;
    }

    [Fact]
    public void ASuccessfulLookupSetsTheClockTheCountryAndTheCharacter()
    {
        // Bound before the lookup, so the test holds the character that receives the country.
        var character = new MainCharacterData();
        _context.InjectionBinder.Bind<MainCharacterData>().ToValue(character).CrossContext();
        using var log = Log.Capture();
        Assert.True(Lookup());
        Assert.True(_global.TimeSynced);
        Assert.Equal("Testland", _global.CountryInfo.Country);
        Assert.Equal("Test/Zone", character.Country.TimeZone);
        Assert.True(character.Country.HasFound);
        // The server always answers 1700000000; the ten seconds above it allow for the clock
        // running on between the answer and this check.
        Assert.InRange(EntryClock.NowSeconds, 1_700_000_000, 1_700_000_010);
        Assert.Equal(3600, EntryClock.GmtOffset);
        Assert.True(log.Contains("Get country info: Testland TL Test/Zone"));
        Assert.True(log.Contains("Get Time: 3600 1700000000"));
        // The key has to travel in the request's query, as checked below, but may not show up in
        // the log.
        Assert.DoesNotContain(log.Messages, m => m.Contains(ApiKey));
        lock (_server.Requests)
        {
            Assert.Contains("/json?fields=country,countryCode,timezone", _server.Requests);
            Assert.Contains(_server.Requests, r => r.StartsWith("/v2.1/get-time-zone?key=" + ApiKey + "&format=json&by=zone&zone=Test%2FZone", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AStatusOtherThanOkFailsAfterFiveAttemptsAndKeepsTheDeviceClock()
    {
        // Only the time answer goes bad. The country answer stays valid, so the lookup gets as far
        // as the time service and its repeated attempts can be counted.
        _server.TimeStatus = "FAILED";
        using var log = Log.Capture();
        Assert.False(Lookup());
        Assert.False(_global.TimeSynced);
        Assert.False(EntryClock.HasServerTime);
        lock (_server.Requests) Assert.Equal(5, _server.Requests.Count(r => r.StartsWith("/v2.1/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row spoils one field and leaves the other two valid, so the refusal can be put down to
    /// that field. The doubled backslashes leave JSON escapes in the body, which become real
    /// control or direction characters only once the JSON is parsed.
    /// </summary>
    [Theory]
    [InlineData("\\u001b[2JLand", "TL", "Test/Zone")]
    [InlineData("Test\\u202Eland", "TL", "Test/Zone")]
    [InlineData("Testland", "T\\u0000", "Test/Zone")]
    [InlineData("Testland", "TLAND", "Test/Zone")]
    [InlineData("Testland", "TL", "../../prefs")]
    [InlineData("Testland", "TL", "Test/Zone\\u0000")]
    public void A_country_answer_out_of_its_shape_is_refused_and_reaches_neither_the_log_nor_the_character(string country, string code, string zone)
    {
        _server.CountryBody = "{\"country\":\"" + country + "\",\"countryCode\":\"" + code + "\",\"timezone\":\"" + zone + "\"}";
        var character = new MainCharacterData();
        _context.InjectionBinder.Bind<MainCharacterData>().ToValue(character).CrossContext();
        using var log = Log.Capture();
        Assert.False(Lookup());
        Assert.False(character.Country.HasFound);
        Assert.False(_global.TimeSynced);
        Assert.Contains(log.Messages, m => m.StartsWith("CountryLookup: unreadable answer", StringComparison.Ordinal));
        // The answer is logged as it came, escaped; nothing read from it reaches another line.
        Assert.Contains(log.Messages, m => m.StartsWith("CountryLookup answer: {", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Any(c => c is '\u0000' or '\u001b' or '\u202E'));
        // The path text may appear in the line that echoes the raw answer and in no other, which
        // shows that the refused zone was not used in a later message.
        Assert.DoesNotContain(log.Messages, m => !m.StartsWith("CountryLookup answer: ", StringComparison.Ordinal) && m.Contains("../", StringComparison.Ordinal));
        // A refused country ends the lookup before the time service is asked, since there is no
        // zone to ask about.
        lock (_server.Requests) Assert.DoesNotContain(_server.Requests, r => r.StartsWith("/v2.1/", StringComparison.Ordinal));
    }

    [Fact]
    public void Spaces_around_the_three_country_fields_are_trimmed_and_the_answer_is_logged()
    {
        _server.CountryBody = "{\"country\":\" Testland \",\"countryCode\":\" TL \",\"timezone\":\" Test/Zone \"}";
        var character = new MainCharacterData();
        _context.InjectionBinder.Bind<MainCharacterData>().ToValue(character).CrossContext();
        using var log = Log.Capture();
        Assert.True(Lookup());
        Assert.Equal(("Testland", "TL", "Test/Zone"), (character.Country.Country, character.Country.Code, character.Country.TimeZone));
        Assert.True(log.Contains("Get country info: Testland TL Test/Zone"));
        // The echoed answer still has its spaces: trimming applies to the fields read from it, not
        // to the logged text.
        Assert.True(log.Contains("CountryLookup answer: " + _server.CountryBody));
        lock (_server.Requests) Assert.Contains(_server.Requests, r => r.Contains("zone=Test%2FZone", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\u001b[2Jb", "a\\u001b[2Jb")]
    [InlineData("x\u202Ey", "x\\u202ey")]
    [InlineData("two\nlines", "two\\u000alines")]
    public void A_logged_answer_shows_its_control_and_format_characters_as_escapes(string text, string shown) =>
        Assert.Equal(shown, CountryLookup.Printable(text));

    /// <summary>
    /// Code and zone are valid here, so the 65 letters of the name alone cause the refusal.
    /// </summary>
    [Fact]
    public void A_country_name_longer_than_it_is_kept_is_refused()
    {
        _server.CountryBody = "{\"country\":\"" + new string('a', 65) + "\",\"countryCode\":\"TL\",\"timezone\":\"Test/Zone\"}";
        Assert.False(Lookup());
    }

    [Fact]
    public void Without_a_time_service_or_a_game_server_the_time_lookup_fails_and_says_why_once_a_run()
    {
        _host.Host.Preferences.DeleteKey(EntrySettings.CountryLookupUrlKey);
        _host.Host.Preferences.DeleteKey(EntrySettings.TimeZoneLookupUrlKey);
        using var log = Log.Capture();
        // Both runs have to fail, yet the reason may be logged once only; the Assert.Single below
        // would fail on a second copy.
        for (var i = 0; i < 2; i++) Assert.False(Lookup());
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("CountryLookup:", StringComparison.Ordinal));
        Assert.Single(log.Messages, m => m == "TimeZoneLookup: the service address is not configured");
        Assert.False(_global.TimeSynced);
    }

    [Fact]
    public void Without_service_addresses_the_country_is_the_machines_and_the_game_server_answers_the_time()
    {
        _host.Host.Preferences.DeleteKey(EntrySettings.CountryLookupUrlKey);
        _host.Host.Preferences.DeleteKey(EntrySettings.TimeZoneLookupUrlKey);
        // A fresh folder per run keeps the server's database apart from that of any other run.
        var folder = Path.Combine(Path.GetTempPath(), "kv-time-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var gameServer = Kelvaron.Server.RunningServer.Start(Path.Combine(folder, "server.db"));
        try
        {
            _host.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, gameServer.Address.ToString());
            var character = new MainCharacterData();
            _context.InjectionBinder.Bind<MainCharacterData>().ToValue(character).CrossContext();
            using var log = Log.Capture();

            Assert.True(Lookup());

            // The expectation is computed from the machine's own region and zone, so the test does
            // not depend on where it runs.
            var machine = CountryLookup.FromMachine(System.Globalization.RegionInfo.CurrentRegion, TimeZoneInfo.Local)!;
            Assert.Equal(machine.Code, _global.CountryInfo.Code);
            Assert.True(Kelvaron.Protocol.Time.TimeRoutes.IsZoneName(machine.TimeZone));
            Assert.Equal(machine.TimeZone, character.Country.TimeZone);
            Assert.True(_global.TimeSynced);
            var zone = TimeZoneInfo.FindSystemTimeZoneById(machine.TimeZone!);
            // The offset is taken for the present moment, so daylight saving is included, as in a
            // zone at UTC+1 that gives 7200 in summer.
            Assert.Equal((int)zone.GetUtcOffset(DateTimeOffset.UtcNow).TotalSeconds, EntryClock.GmtOffset);
            Assert.DoesNotContain(log.Messages, m => m.EndsWith("the service address is not configured", StringComparison.Ordinal));
            Assert.Contains(log.Messages, m => m.StartsWith("Get Time: ", StringComparison.Ordinal));
        }
        finally
        {
            // The server is stopped before its folder is deleted, because its database lies there.
            // A file still held only leaves the folder behind and does not fail the test.
            gameServer.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
