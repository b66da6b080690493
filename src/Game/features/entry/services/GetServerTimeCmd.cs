using System.Collections;
using System.Text.Json;

namespace KV.ES;

/// <summary>The offset and local time of a time zone, as the time-zone service reports them.</summary>
public readonly record struct TimeZoneResult(int GmtOffset, int Timestamp);

/// <summary>
/// One web lookup with up to 5 attempts, 0.5 s apart, run on a scheduler. The request runs off the main
/// thread; its completion is polled each frame, so the answer is handled on the main thread.
/// </summary>
public abstract class WebLookup<T>
{
    public const int Attempts = 5;
    public const float AttemptGap = 0.5f;

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Runs the attempts on <paramref name="scheduler"/>; the callback gets (true, result) or (false, default).</summary>
    public void Run(Behaviour scheduler, Action<bool, T?> callback) => scheduler.StartRoutine(Attempt(callback));

    /// <summary>The request address; null when the service is not configured (every attempt then fails at once).</summary>
    protected abstract Uri? Address();

    /// <summary>The answer this machine gives itself when no service is set; false when it has none.</summary>
    protected virtual bool TryLocalAnswer(out T result)
    {
        result = default!;
        return false;
    }

    /// <summary>The result read from the answer; throws when the answer does not fit.</summary>
    protected abstract T Parse(JsonElement answer);

    private IEnumerator Attempt(Action<bool, T?> callback)
    {
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var address = Address();
            if (address is null && TryLocalAnswer(out var local))
            {
                callback(true, local);
                yield break;
            }
            if (address is not null)
            {
                // Sent like every request of the game: to its own server signed in, the answer back on the main thread.
                KV.Core.HttpTextRequest.Outcome? outcome = null;
                KV.Core.HttpTextRequest.Get(address.AbsoluteUri, RequestTimeout, o => outcome = o);
                while (outcome is null) yield return null;
                if (TryParse(outcome.Body, out var result))
                {
                    callback(true, result);
                    yield break;
                }
                // The address carries the access key: only the failure's kind is written.
                if (!outcome.Ok) Log.Warning($"{GetType().Name}: attempt {attempt} failed: {outcome.Error}");
            }
            else if (attempt == 1 && FirstWarningOfRun())
            {
                // The lookup is retried all run long while the time is unknown: once is enough to say why it fails.
                Log.Warning($"{GetType().Name}: the service address is not configured");
            }
            if (attempt < Attempts) yield return new WaitForSecondsRealtime(AttemptGap);
        }
        callback(false, default);
    }

    // The lookups that have said their address is missing, per running game (hosts of parallel tests apart).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, HashSet<Type>> Warned = new();

    private bool FirstWarningOfRun()
    {
        if (EngineHost.Current is not { } host) return true;
        var warned = Warned.GetOrCreateValue(host);
        lock (warned) return warned.Add(GetType());
    }

    private bool TryParse(string text, out T result)
    {
        if (text.Length == 0)
        {
            result = default!;
            return false;
        }
        Log.Info($"{GetType().Name} answer: {Printable(text)}");
        try
        {
            using var document = JsonDocument.Parse(text);
            result = Parse(document.RootElement);
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{GetType().Name}: unreadable answer: {e.Message}");
            result = default!;
            return false;
        }
    }

    /// <summary>
    /// An answer as the log shows it: at most 1,000 characters, each control or format character written as its
    /// \uXXXX escape, so a service's text cannot move the terminal's cursor or turn the line around.
    /// </summary>
    public static string Printable(string text)
    {
        const int Most = 1000;
        var b = new System.Text.StringBuilder(Math.Min(text.Length, Most) + 16);
        foreach (var c in text.Length > Most ? text.AsSpan(0, Most) : text.AsSpan())
        {
            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
                b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        if (text.Length > Most) b.Append("…");
        return b.ToString();
    }

    protected static Uri? Build(string baseAddress, string path, string query)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        return Uri.TryCreate(baseAddress.TrimEnd('/') + path + "?" + query, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
    }
}

/// <summary>Asks the geolocation service for the player's country and time zone.</summary>
public sealed class CountryLookup : WebLookup<CountryInfo>
{
    private readonly EntrySettings _settings;

    public CountryLookup(EntrySettings settings) => _settings = settings;

    protected override Uri? Address() => Build(_settings.CountryLookupUrl, "/json", "fields=country,countryCode,timezone");

    /// <summary>With no geolocation service set, the machine's own region and time zone.</summary>
    protected override bool TryLocalAnswer(out CountryInfo result)
    {
        result = FromMachine(RegionInfo.CurrentRegion, TimeZoneInfo.Local)!;
        return result is not null;
    }

    /// <summary>The region's English name and two-letter code and the zone's name (its IANA name where the system has another kind).</summary>
    public static CountryInfo? FromMachine(RegionInfo region, TimeZoneInfo zone)
    {
        var zoneName = zone.HasIanaId ? zone.Id : TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana) ? iana : null;
        if (zoneName is null || !Kelvaron.Protocol.Time.TimeRoutes.IsZoneName(zoneName)) zoneName = "Etc/UTC";
        try
        {
            return new CountryInfo(
                Shaped(region.EnglishName, 64, c => !char.IsControl(c), "country"),
                Shaped(region.TwoLetterISORegionName, 3, char.IsAsciiLetter, "countryCode"),
                zoneName);
        }
        catch (FormatException e)
        {
            Log.Warning("CountryLookup: the machine's region cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The answer's three texts, each only in the shape it is kept and shown in (a name of at most 64 printable
    /// characters, a code of two or three letters, a zone name of letters, digits and "_+-/"): an answer of another
    /// shape is refused, so nothing else reaches the log, the save or the tower's upload.
    /// </summary>
    protected override CountryInfo Parse(JsonElement answer) => new(
        Shaped(answer.GetProperty("country").GetString(), 64, c => !char.IsControl(c) && CharUnicodeInfo.GetUnicodeCategory(c) is not
            (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate), "country"),
        Shaped(answer.GetProperty("countryCode").GetString(), 3, char.IsAsciiLetter, "countryCode"),
        Shaped(answer.GetProperty("timezone").GetString(), 64, c => char.IsAsciiLetterOrDigit(c) || c is '_' or '+' or '-' or '/', "timezone"));

    /// <summary>The text trimmed of the spaces around it, when it then has the expected shape.</summary>
    private static string Shaped(string? text, int max, Func<char, bool> allowed, string member) =>
        text?.Trim() is { Length: > 0 } trimmed && trimmed.Length <= max && trimmed.All(allowed)
            ? trimmed
            : throw new FormatException("\"" + member + "\" is not of the expected shape");
}

/// <summary>Asks the time-zone service for the offset and current local time of a zone.</summary>
public sealed class TimeZoneLookup : WebLookup<TimeZoneResult>
{
    private readonly EntrySettings _settings;
    private readonly string _zone;

    public TimeZoneLookup(EntrySettings settings, string zone)
    {
        _settings = settings;
        _zone = zone;
    }

    /// <summary>The time-zone service, or the game's own server when no service is set (none while the run keeps its own clock).</summary>
    protected override Uri? Address() => KV.Core.Mathematics.TimeUtils.DeviceClockKept ? null : Build(_settings.TimeZoneLookupUrl is { Length: > 0 } service ? service : KV.Feature.ST.ServerAddress.Current() ?? string.Empty,
        Kelvaron.Protocol.Time.TimeRoutes.TimeZone,
        "key=" + Uri.EscapeDataString(_settings.TimeZoneApiKey) + "&format=json&by=zone&zone=" + Uri.EscapeDataString(_zone));

    /// <summary>A run that keeps its own clock answers with it: its offset from UTC and its local time.</summary>
    protected override bool TryLocalAnswer(out TimeZoneResult result)
    {
        result = default;
        if (!KV.Core.Mathematics.TimeUtils.DeviceClockKept) return false;
        var clock = KV.Core.Mathematics.TimeUtils.DeviceClock;
        var local = clock.LocalNow;
        result = new TimeZoneResult((int)Math.Round((local - clock.UtcNow).TotalSeconds), (int)(local - KV.Core.Mathematics.TimeUtils.UnixEpoch).TotalSeconds);
        return true;
    }

    protected override TimeZoneResult Parse(JsonElement answer)
    {
        if (answer.GetProperty("status").GetString() != "OK") throw new InvalidOperationException("status is not OK");
        return new TimeZoneResult(answer.GetProperty("gmtOffset").GetInt32(), answer.GetProperty("timestamp").GetInt32());
    }
}

/// <summary>Gets the country and the server time, then takes the game's current time from the server.</summary>
public sealed class GetServerTimeCmd : Command
{
    [Inject] public Action<bool> Callback { get; set; } = null!;
    [Inject(InjectionName.GameLoop)] public GameLoop GameLoop { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public override void Execute()
    {
        var settings = EntrySettings.Current;
        var timing = GameLoop.Timing ?? throw new InvalidOperationException("The game loop is not started");
        var binder = InjectionBinder;
        new CountryLookup(settings).Run(timing, (ok, country) =>
        {
            if (!ok || country is null)
            {
                Callback(false);
                return;
            }
            Log.Info($"Get country info: {country.Country} {country.Code} {country.TimeZone}");
            new TimeZoneLookup(settings, country.TimeZone ?? string.Empty).Run(timing, (timeOk, time) =>
            {
                if (!timeOk)
                {
                    Callback(false);
                    return;
                }
                if (binder.TryGetInstance<MainCharacterData>(out var character)) character.SetCountryInfo(country);
                EntryClock.StoreServerTime(time.Timestamp);
                EntryClock.SetGmtOffset(time.GmtOffset);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Get Time: {0} {1} {2}",
                    time.GmtOffset, time.Timestamp, EntryClock.NowSeconds));
                GlobalData.MarkTimeSynced();
                GlobalData.CountryInfo = country;
                Callback(true);
            });
        });
    }
}
