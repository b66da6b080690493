using KV.Core.Resources;
using KV.Dev;

namespace KV.Combat.Spawns;

/// <summary>
/// Loads the shared configuration assets from "ScriptableObject/…" and keeps the loaded instances, so every later
/// caller gets the same one. Each loader hands back the resource loader's own promise; keeping the instance is a
/// continuation of it, so a caller reads the value from its own continuation.
/// </summary>
public static class ConfigAssetLoader
{
    public const string BaseFolder = "ScriptableObject";
    public static readonly string HudConfigPath = BaseFolder + "/HUDConfig";
    public static readonly string HackToolPath = BaseFolder + "/HackTool";
    public static readonly string EffectConfigPath = BaseFolder + "/EffectConfig";
    public static readonly string SoundConfigPath = BaseFolder + "/SoundConfig";
    public static readonly string EnvironmentConfigPath = BaseFolder + "/EnvironmentConfig";

    private sealed class Slots
    {
        public HUDCfg? Hud;
        public CheatTool? HackTool;
        public EffectCfg? Effect;
        public SoundCfg? Sound;
    }

    public static HUDCfg? HudConfig => PerHost<Slots>.Get().Hud;
    public static CheatTool? HackTool => PerHost<Slots>.Get().HackTool;
    public static EffectCfg? EffectConfig => PerHost<Slots>.Get().Effect;
    public static SoundCfg? SoundConfig => PerHost<Slots>.Get().Sound;

    public static IPromise<HUDCfg> LoadHudConfig() => Load<HUDCfg>(HudConfigPath, v => PerHost<Slots>.Get().Hud = v);
    public static IPromise<CheatTool> LoadHackTool() => Load<CheatTool>(HackToolPath, v => PerHost<Slots>.Get().HackTool = v);
    public static IPromise<EffectCfg> LoadEffectConfig() => Load<EffectCfg>(EffectConfigPath, v => PerHost<Slots>.Get().Effect = v);
    public static IPromise<SoundCfg> LoadSoundConfig() => Load<SoundCfg>(SoundConfigPath, v => PerHost<Slots>.Get().Sound = v);

    /// <summary>Teaches the resource store to read the cheat settings from their JSON file.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTextReader<CheatTool>((_, text) => JsonMapper.Default.Deserialize<CheatTool>(text));
    }

    private static IPromise<T> Load<T>(string path, Action<T> keep) where T : class
    {
        var promise = ResourceLoaderPromise2.Load<T>(path, ResourceGroup.OutOfDungeon, LoadMode.Instantly);
        promise.Then(keep, static _ => { });
        return promise;
    }
}
