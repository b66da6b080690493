using KV.Combat;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Combat.World;

namespace KV.Skills;

/// <summary>
/// Gives a character entity its skill character and registers every equipped skill on it with its casting
/// requirements: combo and movement skills with none, active and passive skills with their cooldown (shortened by
/// the cooldown-reduction stat when chosen), charges, aether and state conditions.
/// </summary>
public sealed class SkillComponent
{
    private readonly Entity? entity;
    private readonly CharacterId characterId;
    private readonly Stat? cdReductionStat;
    private readonly Promise ready = new();
    private SkillCharacter? character;
    private CooldownResource? swapCooldown;

    public SkillComponent(Entity? entity, CharacterId characterId, CharacterStats? stats)
    {
        this.entity = entity;
        this.characterId = characterId;
        if (stats is null) return;
        cdReductionStat = RequireStat(stats, StatType.CDReductionScale);
        // The attack speed reaches the skills through their frames; a character must still carry it.
        RequireStat(stats, StatType.AtkSpeed);
    }

    private static Stat RequireStat(CharacterStats stats, StatType type) =>
        stats.TryGetStat(type, out var stat) ? stat : throw new InvalidOperationException("SkillComponent: cannot find stats of type " + type);

    public IPromise GetCreationPromise() => ready;

    public CharacterId CharacterId() => characterId;

    public bool IsCharacterReady => character is not null;

    public SkillCharacter Character() =>
        character ?? throw new InvalidOperationException("Character is not ready. Call GetCreationPromise() to listen for completion event");

    public SkillCharacter? CharacterOrNull() => character;

    /// <summary>The skill entries registered on the character, in loadout order.</summary>
    public IReadOnlyList<EquippedSkillEntry> Loadout { get; private set; } = [];

    private HeroAndMonsterConfig? skillTable;
    private readonly Dictionary<SkillId, SkillConfigEntry?> entries = new();

    /// <summary>The character's skill entry for a skill id (looked up once per skill); none for a skill it has no entry for.</summary>
    public SkillConfigEntry? EntryOf(SkillId id)
    {
        if (entries.TryGetValue(id, out var entry)) return entry;
        entry = skillTable is not null && skillTable.TryGetSkill(characterId.SubId, id, out var found) ? found : null;
        entries[id] = entry;
        return entry;
    }

    /// <summary>The aether a hit of the skill gives its caster, before the caster's gain scale.</summary>
    public int AetherPerHit(SkillId id) => EntryOf(id)?.aetherGenerated ?? 0;

    /// <summary>The damage type the skill's entry configures; physical for a skill without an entry.</summary>
    public SkillDamageType ConfiguredDamageType(SkillId id) => EntryOf(id)?.GetDamageType() ?? SkillDamageType.Physic;

    /// <summary>Takes the built character, registers the loadout on it and resolves the creation promise.</summary>
    public void SetCharacter(SkillCharacter built, IReadOnlyList<EquippedSkillEntry> loadout, HeroAndMonsterConfig? config, IReadOnlyList<SkillId>? chosen = null)
    {
        try
        {
            character = built;
            skillTable = config;
            Loadout = loadout;
            foreach (var entry in loadout)
            {
                var id = entry.ShowSkillId();
                if (IsFree(id.Category))
                {
                    built.SetCastingRequirement(id, CastingRequirement.None());
                    continue;
                }
                built.SetCastingRequirement(id, new CastingRequirement(Requirements(id, config, chosen ?? []), Conditions(id, built)));
            }
            ready.Resolve();
        }
        catch (Exception e)
        {
            ready.Reject(new ComponentLoadException("Error at SkillComponent", e));
        }
    }

    /// <summary>Combo and movement skills cost nothing.</summary>
    public static bool IsFree(SkillCategory category) => (int)category < 100;

    /// <summary>The resources of a skill from its configured costs, in the order cooldown, charges, aether; a negative value switches one off.</summary>
    public SkillResource[] Requirements(SkillId id, HeroAndMonsterConfig? config, IReadOnlyList<SkillId> chosen)
    {
        SkillResourceEntry? resources = null;
        if (config is null || !config.TryGetResource(id, out resources) || resources is null)
        {
            if (characterId.GroupId <= 100 && id.Category is SkillCategory.Skill or SkillCategory.ConsumableItem)
            {
                Log.Error("Missing SkillResources config for skill of id: " + id);
            }
            return [];
        }
        var cooldown = resources.cooldown;
        var charges = resources.chargeCount;
        // A consumable can be cast as often as the fight has uses of it left.
        if (id.Category == SkillCategory.ConsumableItem && KV.Feature.PO.PotionUtils.FightUsesLeft(id) is { } usesLeft) charges = usesLeft;
        var chargeCooldown = resources.chargeReloadTime;
        var reduction = cdReductionStat?.FloatValue ?? 0f;
        foreach (var c in chosen)
        {
            if (!c.Equals(id)) continue;
            cooldown *= 1f - reduction;
            chargeCooldown *= 1f - reduction;
        }
        var list = new List<SkillResource>(3);
        if (cooldown >= 0f)
        {
            if (id.Category is SkillCategory.Swap or SkillCategory.AirSwap) list.Add(swapCooldown ??= new CooldownResource(cooldown, 6f));
            else list.Add(new CooldownResource(cooldown));
        }
        if (charges >= 0) list.Add(chargeCooldown >= 0f ? new RechargingChargeResource(chargeCooldown, charges) : new ChargeResource(charges));
        if (entity?.GetComponent<AetherComponent>() is { } pool && resources.aetherRequired >= 0) list.Add(new AetherRequirement(pool, resources.aetherRequired) { NotesSpends = characterId.GroupId > 100 });
        return list.ToArray();
    }

    /// <summary>The crowd control a character breaks out of with its crowd-control-break key.</summary>
    public static readonly KV.Skills.Modifiers.ModifierKind[] BreakableKinds =
    [
        KV.Skills.Modifiers.ModifierKind.Stun, KV.Skills.Modifiers.ModifierKind.Freeze, KV.Skills.Modifiers.ModifierKind.Sleep,
        KV.Skills.Modifiers.ModifierKind.Shackle, KV.Skills.Modifiers.ModifierKind.Ragdoll,
    ];

    private static readonly KV.Skills.Modifiers.ModifierKind[] Thrown =
        [KV.Skills.Modifiers.ModifierKind.Launcher, KV.Skills.Modifiers.ModifierKind.Blast, KV.Skills.Modifiers.ModifierKind.Knockdown];

    private static readonly KV.Combat.Skills.Modifiers.MainModifierState[] AirOrGround =
        [KV.Combat.Skills.Modifiers.MainModifierState.Air, KV.Combat.Skills.Modifiers.MainModifierState.Ground];

    /// <summary>
    /// The state conditions of a skill: a recovery passive needs the character thrown (or, the second one, held by
    /// crowd control it can break), the crowd-control break needs its break-by-input modifier; other skills none.
    /// </summary>
    public static ICastingCondition[] Conditions(SkillId id, SkillCharacter character) => id.Category switch
    {
        SkillCategory.PassiveRecovery when id.Index == 2 => [new ModifierPresenceCondition(character, BreakableKinds, 0f, [])],
        SkillCategory.PassiveRecovery => [new ModifierPresenceCondition(character, Thrown, 0f, AirOrGround)],
        SkillCategory.CcBreak => [new ModifierPresenceCondition(character, [KV.Skills.Modifiers.ModifierKind.CcBreakByInput], 0f, [])],
        _ => [],
    };
}
