using System.Text;
using System.Text.Json;

namespace KV.Platform;

// The desktop forms of the outside services the game starts at boot. Each one answers at once, so the
// boot never waits on a service that cannot come.

/// <summary>An analytics service: events with an ordered list of typed parameters.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>Analytics written as JSON lines to a file in the user's data folder, and to the log.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    public JsonLinesAnalytics(string dataDirectory) => FilePath = Path.Combine(dataDirectory, "analytics", FileName);

    public string FilePath { get; }

    private bool _writeFailureReported;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O"));
            writer.WriteString("event", name);
            writer.WriteStartArray("parameters");
            foreach (var (key, value) in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (value)
                {
                    case long l: writer.WriteNumber("value", l); break;
                    case double d: writer.WriteNumber("value", d); break;
                    default: writer.WriteString("value", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written (read-only, full, a folder in the file's place) is said once;
            // the events still reach the log below.
            if (!_writeFailureReported) Log.Warning($"Analytics file {FilePath} cannot be written: {e.Message}");
            _writeFailureReported = true;
        }
        Log.Info("Analytics: " + line);
    }
}

/// <summary>The access token of a social login: its text, the social user id and the permissions granted.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions);

/// <summary>
/// A social network's SDK: its initialisation, app events and login. The desktop has none, so its SDK never becomes
/// initialised and nobody logs in.
/// </summary>
public interface ISocialSdk
{
    /// <summary>Whether the SDK is initialised.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether a user is logged in to the social network.</summary>
    bool IsLoggedIn => false;

    /// <summary>Starts the SDK's initialisation; <paramref name="completed"/> runs once it has ended, initialised or not.</summary>
    void Initialize(Action completed) => completed();

    /// <summary>Tells the social network that the game became active.</summary>
    void ActivateApp() { }

    /// <summary>Asks the player to log in with these read permissions; the callback gets the login's error text (none without one).</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<string?> completed) => completed(null);

    /// <summary>The logged-in user's access token; none while nobody is logged in.</summary>
    SocialAccessToken? CurrentAccessToken => null;

    void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters);
}

public sealed class UnavailableSocialSdk : ISocialSdk
{
    public bool IsAvailable => false;

    public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) { }
}

/// <summary>An install-attribution service.</summary>
public interface IAttributionSdk
{
    void Initialise(string developerKey);
    void SetDebug(bool on);
    void Start();
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>Attribution kept local: events go to the log only; the key is never written anywhere.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public bool Started { get; private set; }
    public List<(string Name, Dictionary<string, string> Values)> Sent { get; } = new();

    public void Initialise(string developerKey) => Log.Info("Attribution: local mode, nothing leaves this machine");
    public void SetDebug(bool on) { }
    public void Start() => Started = true;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        Sent.Add((name, new Dictionary<string, string>(values)));
        Log.Info($"Attribution event {name}: {string.Join(", ", values.Select(kv => kv.Key + "=" + kv.Value))}");
    }
}

/// <summary>A rewarded-video ad service. Its events may arrive on any thread.</summary>
public interface IRewardedVideoSdk
{
    event Action<string>? Rewarded;
    event Action<int, string>? ShowFailed;
    void Initialise(string applicationKey);
    /// <summary>The service's own check that it is wired in; it reports what it finds to the log.</summary>
    void ValidateIntegration();
    void SetPaused(bool paused);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
}

/// <summary>
/// Video ads in the offline mode: "showing" an ad waits a short while (logged, so the wait is visible) and
/// then reports the reward from a worker thread, as a real service would.
/// </summary>
public sealed class OfflineRewardedVideoSdk : IRewardedVideoSdk
{
    private readonly TimeSpan _wait;

    public OfflineRewardedVideoSdk(float waitSeconds) => _wait = TimeSpan.FromSeconds(Math.Max(0, waitSeconds));

    public event Action<string>? Rewarded;
    public event Action<int, string>? ShowFailed;

    public bool Paused { get; private set; }
    public bool Initialised { get; private set; }

    public void Initialise(string applicationKey) => Initialised = true;

    public void ValidateIntegration() =>
        Log.Info(Initialised ? "Video ads integration: the offline service is ready (no outside service on the desktop)"
            : "Video ads integration: the offline service is not initialised");

    public void SetPaused(bool paused) => Paused = paused;

    public bool IsRewardedVideoAvailable() => Initialised;

    public void ShowRewardedVideo()
    {
        if (!Initialised)
        {
            ShowFailed?.Invoke(509, "Offline video ads are not initialised");
            return;
        }
        Log.Info($"Offline video ad: playing for {_wait.TotalSeconds:0.#} s");
        _ = Task.Delay(_wait).ContinueWith(_ => Rewarded?.Invoke("offline"), TaskScheduler.Default);
    }

    /// <summary>Reports a show failure as the service would (tests).</summary>
    public void RaiseShowFailed(int code, string description) => ShowFailed?.Invoke(code, description);
}
