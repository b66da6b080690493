using Kelvaron.Engine;
using KV.Core.Resources;

namespace KV.Feature.SFX;

/// <summary>
/// The scene's sound controller, in the least form the popup framework needs: it looks the clip up in the sound
/// configuration and remembers what it was asked to play. Music, the source pool and playback come with the sound feature.
/// </summary>
public sealed class SoundController : Behaviour
{
    [ThreadStatic] private static SoundController? _instance;

    public static SoundController? Instance => EngineObject.IsAlive(_instance) ? _instance : null;

    /// <summary>Sounds asked for, oldest first (diagnostics and tests).</summary>
    public List<SfxType> Played { get; } = new();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void PlaySound(SfxType sfx, bool loop = false, bool unique = false, Action<string, object?, object?>? onPlayed = null)
    {
        if (sfx == SfxType.None) return;
        Played.Add(sfx);
        var path = ConfigLoader.SoundConfig?.SfxPath(sfx) ?? string.Empty;
        onPlayed?.Invoke(path, null, null);
    }
}
