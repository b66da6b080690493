namespace KV.Combat.Skills.Modifiers;

/// <summary>What happens when a thrown character slams into a wall: a damage scale and the modifiers to apply.</summary>
public sealed class WallHitConfig
{
    public float damageScale = 1f;
    public List<BaseModifierConfig> modifiers = new();
}

/// <summary>
/// A data asset at "Config/Combat/Modifiers/{file}" holding one value as JSON lines in <c>config</c>;
/// <see cref="ParseConfig"/> reads them into the parsed value.
/// </summary>
public abstract class ModifierLinesContainer<T> where T : class, new()
{
    public const string Directory = "Config/Combat/Modifiers";
    public const string Extension = ".asset";

    public string[] config = [];
    private T? parsed;

    public T? Parsed => parsed;

    public void ParseConfig() => parsed = ReadLines(config);

    public static T ReadLines(IEnumerable<string> lines) => new JsonImport(lines).ToObject<T>();

    public static string[] WriteLines(T value) => new JsonExport(value, typeHinting: true).ToJsonLines();
}

public sealed class WallHitConfigContainer : ModifierLinesContainer<WallHitConfig>
{
    public const string FileName = "WallHit";
    public const string ResourcePath = Directory + "/" + FileName;
    public const string PathWithExtension = ResourcePath + Extension;
}

public sealed class ImmuneFallbackConfigContainer : ModifierLinesContainer<ModifierConfigList>
{
    public const string FileName = "ImmuneFallback";
    public const string ResourcePath = Directory + "/" + FileName;
    public const string PathWithExtension = ResourcePath + Extension;
}

/// <summary>The crowd-control break by input: its configuration as lines, and the vibrations it applies.</summary>
public sealed class CcBreakByInputModifierEventConfig
{
    public const string FileName = "CcBreakByInputEvents";
    public const string ResourcePath = ModifierLinesContainer<ModifierConfigList>.Directory + "/" + FileName;
    public const string PathWithExtension = ResourcePath + ModifierLinesContainer<ModifierConfigList>.Extension;

    public bool enable;
    public string[] ccBreak = [];
    public VibrationEventList successInputEvent = new();
    public List<VibrationEventsAtValue> gaugeEvents = new();
    private CcBreakByInputModifierConfig? parsed;

    public void ParseConfig() => parsed = new JsonImport(ccBreak).ToObject<CcBreakByInputModifierConfig>();

    public CcBreakByInputModifierConfig? ShowConfig() => parsed;
}

/// <summary>The skills a character parried this frame, as (attacker entity, skill id); emptied once a frame.</summary>
public sealed class SuccessfullyParriedSkillsComponent : KV.Combat.Systems.IFrameList
{
    /// <summary>Whose skills the character parried this frame (the attacker's entity id).</summary>
    public readonly KV.Combat.Systems.FrameList<(int Attacker, SkillId Skill)> parriedSkills = new();

    public Kelvaron.Ecs.Waker Waker { get => parriedSkills.Waker; set => parriedSkills.Waker = value; }
    public bool HasEntries => parriedSkills.Count > 0;
    public void Clear() => parriedSkills.Clear();
}
