/*
 * Holds the stored settings that modifiers share, with the records they are built from: effects,
 * lifetimes, attachment requirements and database entries. Kinds are kept as enum names or numbers
 * and become enum values in the Show methods, so a wrong name fails when it is asked for. The
 * virtual prefab and material methods pass the call on to the entries of vfx, and a subclass with
 * further effects adds them to the base result. A duration is found among the lifetimes by kind
 * number and then cast to the matching class, so number and class must agree.
 */
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Skills.Modifiers;

/// <summary>
/// What every modifier configuration shares: its kind, the chance and delay of application, the effects
/// shown while it lasts, an icon, the lifetimes that end it and the requirements for it to attach.
/// </summary>
public abstract class BaseModifierConfig
{
    public const string NO_ICON = "_NoIcon";

    /// <summary>
    /// Holds the enum member's name, not its number, so renaming a ModifierType member breaks
    /// configurations saved under the old name.
    /// </summary>
    public string modifierType;
    public float successRate = 1f;
    public int delayToApplyInFrames;
    public List<ModifierVfx> vfx = new();
    public string ico = NO_ICON;
    public List<LifetimeConfig> lifetimes = new();
    [GeneralConfigList(GeneralConfigType.SpecificModifier)] public List<SpecificModifier> specificModifier = new();
    [GeneralConfigList(GeneralConfigType.SpecificCharacterSpaceState)] public List<SpecificCharacterSpaceState> specificCharacterSpaceState = new();

    protected BaseModifierConfig(ModifierType type) => modifierType = type.ToString();

    /// <summary>
    /// Turns the marker into an empty string, so a caller has one value to test for when there is
    /// no icon.
    /// </summary>
    public virtual string ShowIcon() => ico == NO_ICON ? "" : ico;

    /// <summary>
    /// Covers disabled entries too, in list order with repeats kept; use ListEnabledVfx where the
    /// enable flag matters.
    /// </summary>
    public virtual List<string> ListAllPrefabPaths() => vfx.SelectMany(v => v.vfx.ListAllPrefabPaths()).ToList();

    public virtual bool OnFileNameChanged(string oldPath, string newPath) => false;

    public virtual void TemporarilyStorePrefab(string path, Template prefab)
    {
        // Each entry is handed the path and prefab, enabled or not; no path is compared here.
        foreach (var entry in vfx) entry.vfx.TemporarilyStorePrefab(path, prefab);
    }

    public virtual Template? ShowStoredPrefab() => null;

    public virtual List<(string Path, Template? Prefab)> ShowPathsAndStoredPrefabs() =>
        vfx.SelectMany(v => v.vfx.ShowPathsAndStoredPrefabs()).ToList();

    public virtual List<string> ListAllMaterialPaths() => vfx.SelectMany(v => v.vfx.ListAllMaterialPaths()).ToList();

    public virtual void TemporarilyStoreMaterial(string path, Material material)
    {
        foreach (var entry in vfx) entry.vfx.TemporarilyStoreMaterial(path, material);
    }

    /// <summary>
    /// Parses the text on each call, and a name outside the enumeration fails here.
    /// </summary>
    public ModifierType ShowModifierType() => ConfigParsing.ParseStrict<ModifierType>(modifierType);

    /// <summary>
    /// The list is new but its entries are the configuration's own, so changing an entry changes
    /// the configuration.
    /// </summary>
    public List<ModifierVfx> ListEnabledVfx() => vfx.Where(v => v.enable).ToList();

    /// <summary>
    /// Looks at the stored number only, not at the class of the lifetime.
    /// </summary>
    public bool IsDependentOnParentSkill() => lifetimes.Any(l => l.type == (int)LifetimeKind.ParentSkill);

    public DurationInSecondsLifetimeConfig? FindDurationInSecondsLifetimeConfig() => Find<DurationInSecondsLifetimeConfig>(LifetimeKind.Duration);

    public DurationInFramesLifetimeConfig? FindDurationInFramesLifetimeConfig() => Find<DurationInFramesLifetimeConfig>(LifetimeKind.DurationInFrames);

    /// <summary>The seconds lifetime wherever it stands, else the frames lifetime in seconds.</summary>
    public float ShowDurationInSeconds()
    {
        // Seconds win even when a frames lifetime stands earlier in the list. With frames alone,
        // 150 frames at 30 per second give 5 seconds.
        if (FindDurationInSecondsLifetimeConfig() is { } seconds) return seconds.duration;
        if (FindDurationInFramesLifetimeConfig() is { } frames) return FrameTime.Default.ToSeconds(frames.duration);
        // A modifier that ends only by other conditions, such as its parent skill, has no duration
        // and ends up here, so call this only where one is expected.
        throw new InvalidOperationException("Missing duration lifetime config");
    }

    private T? Find<T>(LifetimeKind type) where T : LifetimeConfig
    {
        // Takes the first lifetime of that number; later ones of the same kind are ignored. No
        // match gives null, while a match of the wrong class throws, so that bad data is not
        // mistaken for a missing lifetime.
        var found = lifetimes.FirstOrDefault(l => l.type == (int)type);
        return found switch
        {
            null => null,
            T typed => typed,
            _ => throw new InvalidCastException($"A lifetime of type {type} is a {found.GetType().Name}, not a {typeof(T).Name}."),
        };
    }
}

/// <summary>One visual effect of a modifier, starting at <see cref="frame"/> and living <see cref="ttl"/> seconds.</summary>
public sealed class ModifierVfx
{
    public bool enable = true;
    public int frame;
    public float ttl = 3f;
    public VfxAction.BaseVfx vfx = new VfxAction.SpawnPrefabVfx();
}

/// <summary>
/// These numbers form the upper half of an entry's uid, so renumbering a member changes the uid of
/// its entries.
/// </summary>
public enum EntryType
{
    Undefined = 0,
    SpecificModifier = 1,
    SpecificCharacterSpaceState = 2,
}

/// <summary>A small shared entry of the combat configuration database: its type and id (the uid packs both into 32 bits).</summary>
public abstract class BaseDbEntry
{
    protected BaseDbEntry(EntryType type) => this.type = (ushort)type;

    /// <summary>
    /// Left out of the JSON: the value comes from the constructor, so an entry's type follows from
    /// its class.
    /// </summary>
    [JsonIgnoreMember] public ushort type;
    public ushort id;

    public EntryType ShowEntryType() => (EntryType)type;
    public ushort ShowId() => id;
    /// <summary>
    /// The full name is needed because a plain Uid in this class means the int property below.
    /// </summary>
    public uint ShowUid() => KV.Combat.Skills.Uid.Compose(ShowEntryType(), id);
    public void SetId(ushort value) => id = value;

    /// <summary>
    /// Type in the upper 16 bits, id in the lower 16: type 2 with id 5 gives 2 * 65536 + 5 =
    /// 131077.
    /// </summary>
    public int Uid => (type << 16) | id;
}

/// <summary>An attachment requirement: the target must carry a modifier of this kind (stored as its number).</summary>
public sealed class SpecificModifier() : BaseGeneralConfig(GeneralConfigType.SpecificModifier)
{
    [JsonEnumAsNumber] public ModifierType modifierType = ModifierType.Freeze;

    public ModifierType ShowModifierType() => modifierType;
}

/// <summary>An attachment requirement on the target's character-space state.</summary>
public sealed class SpecificCharacterSpaceState() : BaseGeneralConfig(GeneralConfigType.SpecificCharacterSpaceState)
{
    public int state;

    /// <summary>
    /// A plain cast: a number without a member passes through as an unnamed value and does not
    /// throw.
    /// </summary>
    public StaggerModifierConfig.Requirement ShowState() => (StaggerModifierConfig.Requirement)state;
}

/// <summary>
/// Lifetimes store these numbers, so renumbering a member changes the meaning of saved data.
/// </summary>
public enum LifetimeKind
{
    Duration = 0,
    ParentSkill = 1,
    Unpredictable = 2,
    DurationInFrames = 3,
    SuccessfulHit = 4,
    SpecificSkillStateExit = 5,
    SpecificSkillFinish = 6,
    ParentSkillHitTarget = 7,
    ParentSkillStateExit = 8,
    SpecificModifierExisted = 9,
}

/// <summary>A condition that ends a modifier; when it does, the parent skill raises its events of id <see cref="eId"/>.</summary>
public abstract class LifetimeConfig
{
    public int type;
    public int eId = -1;

    protected LifetimeConfig(LifetimeKind kind) => type = (int)kind;

    public int ShowType() => type;

    /// <summary>
    /// An empty list accepts every category; otherwise the category's number must be listed, so [2]
    /// accepts only the category numbered 2.
    /// </summary>
    protected static bool Interested(int[] categories, SkillCategory category) =>
        categories.Length == 0 || Array.IndexOf(categories, (int)category) >= 0;
}

/// <summary>
/// Typed values in stored JSON are resolved through the alias, so the string must stay the same if
/// the class is renamed or moved.
/// </summary>
[ClassAlias("KV.Combat.Skills.Modifiers.DurationInSecondsLifetimeConfig")]
public sealed class DurationInSecondsLifetimeConfig() : LifetimeConfig(LifetimeKind.Duration)
{
    public float duration = 5f;
}

[ClassAlias("KV.Combat.Skills.Modifiers.ParentSkillLifetimeConfig")]
public sealed class ParentSkillLifetimeConfig() : LifetimeConfig(LifetimeKind.ParentSkill);

[ClassAlias("KV.Combat.Skills.Modifiers.DurationInFramesLifetimeConfig")]
public sealed class DurationInFramesLifetimeConfig() : LifetimeConfig(LifetimeKind.DurationInFrames)
{
    /// <summary>
    /// Counted in frames: 150 at 30 per second is 5 seconds, the same as the default of the seconds
    /// lifetime.
    /// </summary>
    public float duration = 150f;
}

[ClassAlias("KV.Combat.Skills.Modifiers.SuccessfulHitLifetimeConfig")]
public sealed class SuccessfulHitLifetimeConfig() : LifetimeConfig(LifetimeKind.SuccessfulHit)
{
    public int count = 3;
    public int[] categories = [];

    /// <summary>
    /// An empty list comes back empty and is not expanded to all categories; the numbers are cast
    /// without a check.
    /// </summary>
    public SkillCategory[] ShowCategories() => categories.Select(c => (SkillCategory)c).ToArray();
}

[ClassAlias("KV.Combat.Skills.Modifiers.SpecificSkillStateExitLifetimeConfig")]
public sealed class SpecificSkillStateExitLifetimeConfig() : LifetimeConfig(LifetimeKind.SpecificSkillStateExit)
{
    public int[] categories = [];

    public bool IsInterested(SkillCategory category) => Interested(categories, category);
}

[ClassAlias("KV.Combat.Skills.Modifiers.SpecificSkillFinishLifetimeConfig")]
public sealed class SpecificSkillFinishLifetimeConfig() : LifetimeConfig(LifetimeKind.SpecificSkillFinish)
{
    public int[] categories = [];

    public bool IsInterested(SkillCategory category) => Interested(categories, category);
}

[ClassAlias("KV.Combat.Skills.Modifiers.ParentSkillHitTargetLifetimeConfig")]
public sealed class ParentSkillHitTargetLifetimeConfig() : LifetimeConfig(LifetimeKind.ParentSkillHitTarget);

[ClassAlias("KV.Combat.Skills.Modifiers.ParentSkillStateExitLifetimeConfig")]
public sealed class ParentSkillStateExitLifetimeConfig() : LifetimeConfig(LifetimeKind.ParentSkillStateExit);

[ClassAlias("KV.Combat.Skills.Modifiers.SpecificModifierExistedLifetimeConfig")]
public sealed class SpecificModifierExistedLifetimeConfig() : LifetimeConfig(LifetimeKind.SpecificModifierExisted)
{
    /// <summary>A <see cref="ModifierType"/> by number.</summary>
    public int modifierType = (int)ModifierType.Freeze;

    /// <summary>
    /// Returns the raw number, so cast it before comparing with a ModifierType.
    /// </summary>
    public int ShowModifierType() => modifierType;
}
