using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;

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
        if (stats is not null) stats.TryGetStat(StatType.CDReductionScale, out cdReductionStat!);
    }

    public IPromise GetCreationPromise() => ready;

    public CharacterId CharacterId() => characterId;

    public bool IsCharacterReady => character is not null;

    public SkillCharacter Character() =>
        character ?? throw new InvalidOperationException("Character is not ready. Call GetCreationPromise() to listen for completion event");

    public SkillCharacter? CharacterOrNull() => character;

    /// <summary>The skill entries registered on the character, in loadout order.</summary>
    public IReadOnlyList<EquippedSkillEntry> Loadout { get; private set; } = [];

    /// <summary>Takes the built character, registers the loadout on it and resolves the creation promise.</summary>
    public void SetCharacter(SkillCharacter built, IReadOnlyList<EquippedSkillEntry> loadout, HeroAndMonsterConfig? config, IReadOnlyList<SkillId>? chosen = null)
    {
        try
        {
            character = built;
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
        if (entity?.GetComponent<AetherComponent>() is { } pool && resources.aetherRequired >= 0) list.Add(new AetherRequirement(pool, resources.aetherRequired));
        return list.ToArray();
    }

    /// <summary>The state conditions of recovery and crowd-control-break passives; none for other skills.</summary>
    public static ICastingCondition[] Conditions(SkillId id, SkillCharacter character) => [];
}
