using KV.Combat.Skills;

namespace KV.Combat.Sfx;

public enum SfxCombatEventType { BeHit = 0, Immune = 1 }

public enum SfxPlayMode { Simultaneous = 0, StopAndPlay = 1 }

/// <summary>
/// A moment of the fight that makes a sound: which clips may play, and how often one identity may play. Data
/// written with the earlier keys ("typeName", "sounds", "playModeName") still reads.
/// </summary>
public abstract class SfxCombatEvent
{
    [JsonAlias("typeName")] public string eventName;
    [JsonAlias("sounds")] public List<SfxSound> audioClips = new();
    public float interval = 1f;
    [JsonAlias("playModeName")] public string method = nameof(SfxPlayMode.Simultaneous);

    protected SfxCombatEvent(SfxCombatEventType type) => eventName = type.ToString();

    public SfxCombatEventType GetEventType() => ConfigParsing.ParseStrict<SfxCombatEventType>(eventName);

    public SfxPlayMode GetPlayMode() => ConfigParsing.ParseStrict<SfxPlayMode>(method);

    /// <summary>One of the clips at random; none when there are none.</summary>
    public SfxSound? PickSound() => SfxPicks.Pick(audioClips);
}

[ClassAlias("KV.Combat.Sfx.SfxBeHitCombatEvent")]
public sealed class SfxBeHitCombatEvent() : SfxCombatEvent(SfxCombatEventType.BeHit)
{
    public List<SfxCharacterOverride> overrides = new();
}

[ClassAlias("KV.Combat.Sfx.SfxImmuneCombatEvent")]
public sealed class SfxImmuneCombatEvent() : SfxCombatEvent(SfxCombatEventType.Immune);

/// <summary>The fight's combat sound events, in order.</summary>
public sealed class SfxConfig
{
    public List<SfxCombatEvent> events = new();
}

/// <summary>The data asset at "Config/Combat/Sfx/Sfx": the combat sound configuration as JSON lines.</summary>
public sealed class SfxConfigContainer
{
    public const string Folder = "Config/Combat/Sfx";
    public const string Name = "Sfx";
    public const string Extension = ".asset";
    public const string ResourcePath = Folder + "/" + Name;

    public string[] configuration = [];

    public SfxConfig? Parsed { get; private set; }

    public void Parse() => Parsed = FromLines(configuration);

    public static SfxConfig FromLines(IEnumerable<string> lines) => new JsonImport(string.Concat(lines)).ToObject<SfxConfig>();

    public static string[] ToLines(SfxConfig config) => new JsonExport(config, typeHinting: true).ToJsonLines();
}

internal static class SfxPicks
{
    // Sounds draw from their own source, so a fight's seeded draws (damage, AI) do not depend on what was heard; the
    // process-wide source is safe for games that pick sounds side by side on their own threads.
    private static Random Sounds => Random.Shared;

    public static SfxSound? Pick(List<SfxSound> clips) => clips.Count == 0 ? null : clips[Sounds.Next(clips.Count)];
}
