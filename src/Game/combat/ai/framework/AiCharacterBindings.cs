using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.World;
using KV.Movement;

namespace KV.AI;

/// <summary>
/// The skills of a fight character, as trees read and cast them: its skill component's loadout and skill character.
/// The equipped skills are the slotted ones a tree casts by number (active skills, pet summons, consumables and
/// weapons); the moves, dashes and attacks share those numbers and are only among all the skills.
/// </summary>
public sealed class AiSkillSource : IAiSkillSource
{
    private readonly SkillComponent skills;
    private readonly List<SkillId> all = new();
    private readonly List<SkillId> equipped = new();
    private readonly List<int> numbers = new();
    private IReadOnlyList<EquippedSkillEntry>? seen;

    public AiSkillSource(SkillComponent skills) => this.skills = skills ?? throw new ArgumentNullException(nameof(skills));

    public IReadOnlyList<SkillId> EquippedSkills
    {
        get
        {
            Refresh();
            return equipped;
        }
    }

    public IReadOnlyList<SkillId> AllSkills
    {
        get
        {
            Refresh();
            return all;
        }
    }

    /// <summary>Whether a skill of <paramref name="category"/> sits in one of the character's numbered skill slots.</summary>
    public static bool IsSlotted(SkillCategory category) =>
        category is SkillCategory.Skill or SkillCategory.PetSummon or SkillCategory.ConsumableItem or SkillCategory.Weapon;

    public IReadOnlyList<int> SkillNumbers
    {
        get
        {
            Refresh();
            return numbers;
        }
    }

    /// <summary>Casts for the tree with the system as source; a refused cast answers false.</summary>
    public bool Cast(SkillId skillId)
    {
        if (skills.CharacterOrNull() is not { } character) return false;
        try
        {
            character.Cast(skillId, SkillCastingSource.AI());
            return true;
        }
        catch (SkillNotCastableException)
        {
            return false;
        }
    }

    public bool CanCast(SkillId skillId) =>
        skills.CharacterOrNull() is { } character && character.GetCastingRequirement(skillId) is { } requirement && requirement.CanCast();

    public void InterruptChanneling() => skills.CharacterOrNull()?.InterruptChanneling();

    private void Refresh()
    {
        var loadout = skills.Loadout;
        if (ReferenceEquals(seen, loadout)) return;
        seen = loadout;
        all.Clear();
        equipped.Clear();
        numbers.Clear();
        foreach (var entry in loadout)
        {
            var id = entry.ShowSkillId();
            all.Add(id);
            if (!IsSlotted(id.Category)) continue;
            equipped.Add(id);
            numbers.Add(id.Index);
        }
    }
}

/// <summary>The hit points of a fight character as trees read them.</summary>
public sealed class AiHealth(HealthComponent health) : IAiHealth
{
    public HealthComponent Health { get; } = health ?? throw new ArgumentNullException(nameof(health));
    public float HitPoints => Health.Hp;
    public float MaxHitPoints => Health.MaxHp;
}

/// <summary>
/// The fight's skill casts and hits as trees listen to them: every creature's casts once its skills are ready, and
/// every damage the fight's damage system lands. The fight sets <see cref="StageCleared"/> as its stages end.
/// </summary>
public sealed class AiCombatEvents : IAiCombatEvents
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PromiseWorld, AiCombatEvents> PerWorld = new();
    private readonly HashSet<Entity> listened = new();

    /// <summary>The fight events of a world, made once per world and shared by all its trees.</summary>
    public static AiCombatEvents Of(PromiseWorld world) =>
        PerWorld.GetValue(world, static w => new AiCombatEvents(w, w.World.SystemManager.GetSystem<DamageSystem>()));

    public AiCombatEvents(PromiseWorld world, DamageSystem? damage)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.EntityReady += (_, args) => Listen(args.Entity);
        if (damage is not null) damage.DamageTaken += (_, e) => HitTaken?.Invoke(e.target);
    }

    public event Action<Entity, SkillId>? SkillCast;
    public event Action<Entity>? HitTaken;

    public bool StageCleared { get; set; }

    /// <summary>Hears the entity's casts from the moment its skill character exists.</summary>
    public void Listen(Entity entity)
    {
        if (entity.GetComponent<SkillComponent>() is not { } skills || !listened.Add(entity)) return;
        skills.GetCreationPromise().Then(() =>
        {
            if (skills.CharacterOrNull() is { } character) character.SkillCast += (_, e) => SkillCast?.Invoke(entity, e.skillId);
        }, static _ => { });
    }
}

/// <summary>Gives a character entity the seams through which trees read and drive it, from the components it has.</summary>
public static class AiCharacterBindings
{
    public static void AttachTo(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.GetComponent<IAiHealth>() is null && entity.GetComponent<HealthComponent>() is { } health) entity.AddComponent(new AiHealth(health));
        if (entity.GetComponent<IAiSkillSource>() is null && entity.GetComponent<SkillComponent>() is { } skills) entity.AddComponent(new AiSkillSource(skills));
        if (entity.GetComponent<HeroController>() is not { } controller) return;
        if (entity.GetComponent<IAiCharacterInput>() is null && controller.Input is HeroInputBuffer buffer) entity.AddComponent(new AiCharacterInput(buffer));
        if (entity.GetComponent<IAiCharacterState>() is null && entity.GetComponent<CharacterMovement>() is { } movement)
        {
            controller.Ready.Then(() =>
            {
                if (controller.HeroStateMachine is { } machine && entity.GetComponent<IAiCharacterState>() is null)
                    entity.AddComponent(new AiHeroState(machine, movement, entity.GetComponent<SkillComponent>()?.CharacterOrNull()));
            }, e => Log.Error("AI: the character's state machine failed: " + e.Message));
        }
    }
}
