namespace KV.Core.Prefs;

/// <summary>
/// The texts that enter the check digest of every stored value. Set before the store is first used and
/// never changed afterwards: a store read with other values treats every earlier entry as altered.
/// </summary>
public sealed record GamePrefsSettings
{
    public const int CheckKeyCount = 11;
    public const int TextLength = 20;

    public static GamePrefsSettings Default { get; } = new();

    [ThreadStatic] private static GamePrefsSettings? _current;

    /// <summary>The settings of the calling thread (the main thread in the game); the defaults until set.</summary>
    public static GamePrefsSettings Current
    {
        get => _current ?? Default;
        set => _current = Validate(value);
    }

    public string CHECK_SALT { get; init; } = "m0xVQzJXtw3XVBOsrT5m";

    public IReadOnlyList<string> CHECK_KEYS { get; init; } =
    [
        "H3Da-WvTr-mFLH-BMUAP",
        "TT0a-ZN0d-nruq-Xa71P",
        "2tD8-vkQX-RYO1-NiJ7b",
        "rD03-q2YB-V097-shZXG",
        "qa6t-cVy4-DHkm-LrDzq",
        "9qSt-xuUs-Nh6A-V1iB8",
        "PP1X-Xxhu-0bsC-jxJ67",
        "5EvQ-30xy-QAnu-dQn9n",
        "IFP2-8UWc-dYDE-SOKf5",
        "nsaL-LSnD-v40j-599Dt",
        "czwz-yVrs-zEYX-4aG8s",
    ];

    private static GamePrefsSettings Validate(GamePrefsSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrEmpty(settings.CHECK_SALT)) throw new ArgumentException("The check salt must not be empty.");
        if (settings.CHECK_KEYS is null || settings.CHECK_KEYS.Count != CheckKeyCount || settings.CHECK_KEYS.Any(string.IsNullOrEmpty))
        {
            throw new ArgumentException($"Exactly {CheckKeyCount} non-empty check keys are needed.");
        }
        return settings;
    }
}
