using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.Combat.Skills;
using KV.Config;

namespace KV.Combat.Sfx;

public enum SfxCombatEventType { BeHit = 0, Immune = 1 }

public enum SfxPlayMode { Simultaneous = 0, StopAndPlay = 1 }

/// <summary>One sound a combat event may play, with its loudness and pitch.</summary>
public sealed class SfxSound
{
    public string soundName = "";
    public float volume = 1f;
    public float pitch = 1f;
}

/// <summary>A moment of the fight that makes a sound: which sounds may play, and how often one key may play.</summary>
public abstract class SfxCombatEvent
{
    public string typeName;
    public List<SfxSound> sounds = new();
    public float interval = 1f;
    public string playModeName = nameof(SfxPlayMode.Simultaneous);

    protected SfxCombatEvent(SfxCombatEventType type) => typeName = type.ToString();

    public SfxCombatEventType GetEventType() => ConfigParsing.ParseStrict<SfxCombatEventType>(typeName);

    public SfxPlayMode GetPlayMode() => ConfigParsing.ParseStrict<SfxPlayMode>(playModeName);

    /// <summary>One of the sounds at random; none when there are none.</summary>
    public SfxSound? PickSound() => SfxPicks.Pick(sounds);
}

/// <summary>The sounds one character makes when hit, in place of the event's own.</summary>
public sealed class SfxCharacterOverride
{
    public string characterId = "";
    public List<SfxSound> sounds = new();

    public SfxSound? PickSound() => SfxPicks.Pick(sounds);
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
    // Sounds draw from their own source, so a fight's seeded draws (damage, AI) do not depend on what was heard.
    private static readonly Random Sounds = new();

    public static SfxSound? Pick(List<SfxSound> sounds) => sounds.Count == 0 ? null : sounds[Sounds.Next(sounds.Count)];
}
