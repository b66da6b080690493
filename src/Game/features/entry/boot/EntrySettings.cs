namespace KV.ES;

/// <summary>
/// Settings of the start-up services, read from the preference store with built-in defaults. Keys and
/// addresses of outside services are settings, never code; an empty address means "not configured".
/// </summary>
public sealed record EntrySettings
{
    public const string SaveFilePasswordKey = "settings.saveFilePassword";
    public const string CountryLookupUrlKey = "settings.countryLookupUrl";
    public const string TimeZoneLookupUrlKey = "settings.timeZoneLookupUrl";
    public const string TimeZoneApiKeyKey = "settings.timeZoneApiKey";
    public const string AttributionDevKeyKey = "settings.attributionDevKey";
    public const string AdsAppKeyKey = "settings.adsAppKey";
    public const string OfflineAdSecondsKey = "settings.offlineAdSeconds";

    /// <summary>The application identifier, which is the default password of the save encoding.</summary>
    public const string ApplicationIdentifier = "com.kelvaron.game";

    public string SaveFilePassword { get; init; } = ApplicationIdentifier;

    /// <summary>Base address of the IP geolocation service ("http://host:port"); the path "/json" is added.</summary>
    public string CountryLookupUrl { get; init; } = string.Empty;

    /// <summary>Base address of the time-zone service; the path "/v2.1/get-time-zone" is added.</summary>
    public string TimeZoneLookupUrl { get; init; } = string.Empty;

    public string TimeZoneApiKey { get; init; } = string.Empty;

    public string AttributionDevKey { get; init; } = string.Empty;

    public string AdsAppKey { get; init; } = string.Empty;

    /// <summary>How long the offline video ad shows before it completes.</summary>
    public float OfflineAdSeconds { get; init; } = 2f;

    public static EntrySettings FromPreferences(Preferences prefs) => new()
    {
        SaveFilePassword = NonEmpty(prefs.GetString(SaveFilePasswordKey, ApplicationIdentifier), ApplicationIdentifier),
        CountryLookupUrl = prefs.GetString(CountryLookupUrlKey, string.Empty),
        TimeZoneLookupUrl = prefs.GetString(TimeZoneLookupUrlKey, string.Empty),
        TimeZoneApiKey = prefs.GetString(TimeZoneApiKeyKey, string.Empty),
        AttributionDevKey = prefs.GetString(AttributionDevKeyKey, string.Empty),
        AdsAppKey = prefs.GetString(AdsAppKeyKey, string.Empty),
        OfflineAdSeconds = prefs.GetFloat(OfflineAdSecondsKey, 2f),
    };

    /// <summary>The settings of the current engine host (the defaults without one).</summary>
    public static EntrySettings Current => EngineHost.Current is { } host ? FromPreferences(host.Preferences) : new EntrySettings();

    private static string NonEmpty(string value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
}
