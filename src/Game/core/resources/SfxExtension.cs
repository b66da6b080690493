using KV.Feature.SFX;
using KV.Feature.UT;

namespace KV.Core.Resources;

/// <summary>The short ways to play a sound effect and to give an object its own sound.</summary>
public static class SfxExtension
{
    /// <summary>Play through the scene's sound controller; nothing happens in a scene without one.</summary>
    public static void Play(this SoundId sfx, bool loop = false, bool unique = false, Action<string, object?, object?>? onPlayed = null) =>
        SoundController.Instance?.PlaySound(sfx, loop, unique, onPlayed);

    /// <summary>Give <paramref name="go"/> a <see cref="ManualSound"/> (adding one when missing) holding <paramref name="sfx"/>.</summary>
    public static void AddSound(this GameObject go, SoundId sfx)
    {
        var sound = go.GetComponent<ManualSound>() ?? go.AddComponent<ManualSound>();
        sound.SetSound(sfx);
    }
}

/// <summary>
/// The configuration assets the game loads once at start (HUD, effect and sound configuration), filed in the
/// group that outlives fights and loaded at once.
/// </summary>
public static class ConfigLoader
{
    private sealed class State
    {
        public bool Loaded;
        public EffectCfg? Effect;
        public SoundCfg? Sound;
        public HUDCfg? Hud;
    }

    public static EffectCfg? EffectConfig => Loaded().Effect;
    public static SoundCfg? SoundConfig => Loaded().Sound;
    public static HUDCfg? HudConfig => Loaded().Hud;

    private static State Loaded()
    {
        var s = PerHost<State>.Get();
        if (s.Loaded) return s;
        s.Loaded = true;
        var group = KV.Config.ResourceGroup.OutOfDungeon;
        var mode = KV.Config.LoadMode.Instantly;
        ResourceLoaderPromise2.Load<HUDCfg>(ConfigPaths.HUD_CONFIG_PATH, group, mode).Done(c => s.Hud = c);
        ResourceLoaderPromise2.Load<EffectCfg>(ConfigPaths.EFFECT_CONFIG_PATH, group, mode).Done(c => s.Effect = c);
        ResourceLoaderPromise2.Load<SoundCfg>(ConfigPaths.SOUND_CONFIG_PATH, group, mode).Done(c => s.Sound = c);
        return s;
    }

    /// <summary>The effect's template: none for <see cref="EffectType.None"/> or an effect without a configured template.</summary>
    public static Template? EffectTemplate(EffectType effectType) =>
        effectType == EffectType.None ? null : AssetLoader.GetTemplate(EffectConfig?.PathOf(effectType));
}
