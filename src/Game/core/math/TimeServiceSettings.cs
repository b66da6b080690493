namespace KV.Core.Mathematics;

/// <summary>
/// Where the public time service is reached; only its path and reply format are fixed by the game. No address is
/// built in: the base address is the setting "settings.timeServiceUrl" ("https://host[:port]"), and without it no
/// request is made and the local clock serves.
/// </summary>
public sealed record TimeServiceSettings
{
    public const string EpochMinutesPath = "/time/minutes-since-unix-epoch.php";

    /// <summary>The preference that holds the service's base address.</summary>
    public const string UrlKey = "settings.timeServiceUrl";

    /// <summary>No address: the service is not configured.</summary>
    public static TimeServiceSettings Default { get; } = new();

    [ThreadStatic] private static TimeServiceSettings? _current;

    /// <summary>
    /// The settings of the calling thread (the main thread in the game): those set here, else the address in the
    /// current host's preferences, else none.
    /// </summary>
    public static TimeServiceSettings Current
    {
        get => _current ?? FromUrl(Kelvaron.Engine.EngineHost.Current?.Preferences.GetString(UrlKey, string.Empty));
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets settings set on this thread, so the preferences serve again.</summary>
    public static void ResetCurrent() => _current = null;

    /// <summary>The settings of a base address "scheme://host[:port]"; none for an empty text.</summary>
    public static TimeServiceSettings FromUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return Default;
        var at = url.IndexOf("://", StringComparison.Ordinal);
        return at < 0
            ? new TimeServiceSettings { Scheme = "", Host = url }
            : new TimeServiceSettings { Scheme = url[..at], Host = url[(at + 3)..].TrimEnd('/') };
    }

    /// <summary>Whether an address is set at all.</summary>
    public bool IsConfigured => !string.IsNullOrWhiteSpace(Host);

    /// <summary>"https" in the game; tests may use "http" against a local server.</summary>
    public string Scheme { get; init; } = "https";

    /// <summary>Host name, optionally with ":port".</summary>
    public string Host { get; init; } = string.Empty;

    /// <summary>The address of the minutes-since-epoch reply, or null when the scheme or host is not usable.</summary>
    public Uri? EpochMinutesUri()
    {
        if (Scheme is not ("https" or "http")) return null;
        if (string.IsNullOrWhiteSpace(Host) || Host.IndexOfAny(['/', '?', '#', '@', '\\', ' ']) >= 0) return null;
        return Uri.TryCreate(Scheme + "://" + Host + EpochMinutesPath, UriKind.Absolute, out var uri) ? uri : null;
    }
}
