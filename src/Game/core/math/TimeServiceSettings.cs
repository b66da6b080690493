namespace KV.Core.Mathematics;

/// <summary>Where the public time service is reached; only its path and reply format are fixed by the game.</summary>
public sealed record TimeServiceSettings
{
    public const string EpochMinutesPath = "/time/minutes-since-unix-epoch.php";

    public static TimeServiceSettings Default { get; } = new();

    [ThreadStatic] private static TimeServiceSettings? _current;

    /// <summary>The settings of the calling thread (the main thread in the game); the defaults until set.</summary>
    public static TimeServiceSettings Current
    {
        get => _current ?? Default;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"https" in the game; tests may use "http" against a local server.</summary>
    public string Scheme { get; init; } = "https";

    /// <summary>Host name, optionally with ":port".</summary>
    public string Host { get; init; } = "time.kelvaron.example";

    /// <summary>The address of the minutes-since-epoch reply, or null when the scheme or host is not usable.</summary>
    public Uri? EpochMinutesUri()
    {
        if (Scheme is not ("https" or "http")) return null;
        if (string.IsNullOrWhiteSpace(Host) || Host.IndexOfAny(['/', '?', '#', '@', '\\', ' ']) >= 0) return null;
        return Uri.TryCreate(Scheme + "://" + Host + EpochMinutesPath, UriKind.Absolute, out var uri) ? uri : null;
    }
}
