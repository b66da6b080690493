/*
 * Keeps the state of one launched projectile and decides when its life is over. The constructor
 * turns each configured lifetime into a LifetimeLogic, and SetTicker later hands the entity's
 * damage ticker to those logics, since contact-based lifetimes have nothing to read until then.
 * Update then ages the projectile and asks the logics in list order; the first to answer yes is
 * recorded as the ended lifetime, and whoever drives the projectile reads that result and calls
 * Delete. The small components at the end hold per-entity data that sits beside it: evaded skills,
 * a target lock, a parent-skill phase and a reflected mark.
 */
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Projectiles;

public enum BlockDirection
{
    Front = 0,
    Back = 1,
    Any = 2,
}

public enum BlockSource
{
    Stats = 0,
    PlainValue = 1,
}

/// <summary>
/// The collision test drops a pair of projectiles when both are CollisionDetection. A detector and
/// a damage dealer can still touch each other.
/// </summary>
public enum UsageGoal
{
    DamageDealing = 0,
    CollisionDetection = 1,
}

/// <summary>
/// Everything a skill launches that can touch something (a bullet, an arrow, a melee swing's hit box): the central
/// component of a projectile entity. It ages every frame and ends when the first of its lifetimes ends.
/// </summary>
public class Projectile
{
    private readonly Entity? entity;
    private readonly SkillCharacter parentCharacter;
    private readonly Skill parentSkill;
    private readonly TimeScaleComponent? parentEntityTimeScaleComponent;
    private readonly List<CP.Lifetime> lifetimes;
    private readonly BlockDirection blockDirection;
    private readonly bool blockable;
    private readonly UsageGoal usageGoal;
    private float elapsed;
    private bool isDeleted;
    /// <summary>
    /// Once true, Update still adds to elapsed but tests no lifetime, so the ended lifetime stays
    /// as it was. It can be set within the assembly without an endedLifetime, and readers must
    /// therefore accept a null EndedLifetime on a finished projectile.
    /// </summary>
    internal bool isLifetimeOver;
    private readonly List<LifetimeLogic> lifetimeLogics = new();
    /// <summary>
    /// Limit of the frame or duration lifetime added last; it stays 0 when the projectile has
    /// neither. It is not the earliest limit: adding a limit of 2 and then one of 5 leaves 5 here,
    /// though the logic with 2 ends the projectile first.
    /// </summary>
    private float lifetimeSeconds;
    internal CP.Lifetime? endedLifetime;
    private readonly SkillId? skillId;
    /// <summary>
    /// Taken from an AtkAndHp lifetime and 0 without one; a second such lifetime overwrites the
    /// first.
    /// </summary>
    private int atk;
    private readonly ShieldBlock shieldBlock;
    /// <summary>
    /// Null from construction until SetTicker. AddTickerLogic and OnLifetimeEnded both check for
    /// this.
    /// </summary>
    private DamageTicker? ticker;

    public Projectile(Entity? entity, SkillCharacter parentCharacter, Skill parentSkill, TimeScaleComponent? timeScale, List<CP.Lifetime> lifetimes,
        BlockDirection blockDirection, BlockSource blockSource, int blockCount, bool blockable, UsageGoal usageGoal)
    {
        this.entity = entity;
        this.parentCharacter = parentCharacter ?? throw new NullReferenceException("parentCharacter is null");
        this.parentSkill = parentSkill ?? throw new NullReferenceException("parentSkill is null");
        parentEntityTimeScaleComponent = timeScale;
        this.lifetimes = lifetimes ?? throw new NullReferenceException("lifetimes is null");
        this.blockDirection = blockDirection;
        this.blockable = blockable;
        this.usageGoal = usageGoal;
        parentCharacter.TryGetSkillId(parentSkill, out skillId);
        // The source picks where the block count comes from: PlainValue uses the blockCount
        // argument, while Stats ignores it and gives the character to the shield instead.
        shieldBlock = blockSource switch
        {
            BlockSource.PlainValue => new PlainShieldBlock(blockDirection, blockCount),
            BlockSource.Stats => new StatShieldBlock(blockDirection, parentCharacter),
            _ => throw new ArgumentException("Missing logic to create ShieldBlock from Source: " + (int)blockSource),
        };
        // The ticker is still null here, so these logics receive it later, through the loop in
        // SetTicker.
        foreach (var lifetime in lifetimes) AddLifetime(lifetime);
    }

    public Entity? Entity => entity;
    public SkillCharacter ParentCharacter => parentCharacter;
    public Skill ParentSkill => parentSkill;
    public float Elapsed => elapsed;
    public TimeScaleComponent? ParentEntityTimeScaleComponent => parentEntityTimeScaleComponent;
    public bool IsLifetimeOver => isLifetimeOver;
    public bool IsDeleted => isDeleted;
    public float LifetimeSeconds => lifetimeSeconds;
    public CP.Lifetime? EndedLifetime => endedLifetime;
    public SkillId? SkillId => skillId;
    public int Atk => atk;
    public ShieldBlock ShieldBlock => shieldBlock;
    public bool Blockable => blockable;
    public UsageGoal UsageGoal => usageGoal;
    public BlockDirection BlockDirection => blockDirection;
    public IReadOnlyList<CP.Lifetime> Lifetimes => lifetimes;
    public IReadOnlyList<LifetimeLogic> LifetimeLogics => lifetimeLogics;

    /// <summary>Ages the projectile and tests its lifetimes in order; the first that ends ends the projectile.</summary>
    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (isLifetimeOver) return;
        // List order decides ties: if two lifetimes would end in the same frame, the earlier one
        // becomes endedLifetime and the later one is not even updated. The end handling branches
        // on that lifetime's type, so reordering the configuration can change what the skill is
        // told.
        for (var i = 0; i < lifetimeLogics.Count; i++)
        {
            var logic = lifetimeLogics[i];
            logic.Update(elapsed, deltaTime);
            if (!logic.IsOver()) continue;
            isLifetimeOver = true;
            endedLifetime = logic.Lifetime();
            OnLifetimeEnded(logic);
            return;
        }
    }

    /// <summary>
    /// Creates the logic that matches the config's type and appends it, so it is tested after the
    /// ones already present. It may be called after SetTicker too, because AddTickerLogic passes on
    /// a ticker that is already known. The config is not added to Lifetimes.
    /// </summary>
    public void AddLifetime(CP.Lifetime config)
    {
        switch (config.ShowLifetimeType())
        {
            case CP.LifetimeType.Frame:
                var frame = new FrameLifetimeLogic((CP.FrameLifetime)config);
                lifetimeLogics.Add(frame);
                lifetimeSeconds = frame.Limit;
                break;
            case CP.LifetimeType.Duration:
                var duration = new DurationLifetimeLogic((CP.DurationLifetime)config);
                lifetimeLogics.Add(duration);
                lifetimeSeconds = duration.Limit;
                break;
            case CP.LifetimeType.HitCount:
                AddTickerLogic(new HitCountLifetimeLogic((CP.HitCountLifetime)config));
                break;
            case CP.LifetimeType.Contact:
                AddTickerLogic(new ContactLifetimeLogic((CP.ContactLifetime)config));
                break;
            case CP.LifetimeType.ObstacleContact:
                AddTickerLogic(new ObstacleContactLifetimeLogic((CP.ObstacleContactLifetime)config));
                break;
            case CP.LifetimeType.ProjectileContact:
                AddTickerLogic(new ProjectileContactLifetimeLogic((CP.ProjectileContactLifetime)config));
                break;
            case CP.LifetimeType.AtkAndHp:
                var atkAndHp = (CP.AtkAndHpLifetime)config;
                atk = atkAndHp.atk;
                AddTickerLogic(new AtkAndHpLifetimeLogic(atkAndHp));
                break;
            case CP.LifetimeType.CasterContact:
                AddTickerLogic(new CasterContactLifetimeLogic((CP.CasterContactLifetime)config, parentCharacter));
                break;
            // Accepted without a logic, so Update can't end the projectile on account of this
            // lifetime; without this case the type would fall into the exception below.
            case CP.LifetimeType.ParentSkillPhase:
                break;
            default:
                throw new ArgumentException("Cannot create lifetime logic of type " + (int)config.ShowLifetimeType());
        }
    }

    /// <summary>Hands the entity's damage ticker to the lifetimes that read it (the template does so once the entity is complete).</summary>
    public void SetTicker(DamageTicker damageTicker)
    {
        ticker = damageTicker;
        foreach (var logic in lifetimeLogics) logic.SetTicker(damageTicker);
    }

    /// <summary>
    /// Marks the projectile deleted and deletes its entity. Its view goes with it: a projectile its skill drops
    /// before its life is over would otherwise leave its visual standing in the scene.
    /// </summary>
    public virtual void Delete()
    {
        // Set before the entity check so that a projectile without an entity is marked as well.
        // The collision collector reads this flag and leaves deleted projectiles out of its
        // contacts.
        isDeleted = true;
        if (entity is null) return;
        entity.GetComponent<EntitySceneObject>()?.Destroy();
        if (!entity.IsRemoved) entity.Delete();
    }

    /// <summary>
    /// Runs once, from Update, after endedLifetime is set. It acts on a projectile-contact lifetime
    /// with evade switched on: each touched projectile whose owner has an entity and whose skill id
    /// is known is recorded on this projectile's owner. An owner without the component records
    /// nothing.
    /// </summary>
    protected virtual void OnLifetimeEnded(LifetimeLogic logic)
    {
        if (logic.Lifetime() is not CP.ProjectileContactLifetime { evade: true } || ticker is null) return;
        var evaded = parentCharacter is DefaultSkillCharacter owner ? owner.Entity?.GetComponent<SuccessfullyEvadedSkillsComponent>() : null;
        if (evaded is null) return;
        foreach (var other in ticker.TouchedProjectiles)
        {
            var otherOwner = other.ParentCharacter as DefaultSkillCharacter;
            if (otherOwner?.Entity is { } otherEntity && other.SkillId is { } id) evaded.Add(otherEntity, id);
        }
    }

    private void AddTickerLogic(LifetimeLogic logic)
    {
        lifetimeLogics.Add(logic);
        if (ticker is not null) logic.SetTicker(ticker);
    }
}

/// <summary>The skills a character evaded this pass (its projectile died on theirs); emptied each pass.</summary>
public sealed class SuccessfullyEvadedSkillsComponent : KV.Combat.Systems.IFrameList
{
    private readonly KV.Combat.Systems.FrameList<(Entity Character, SkillId Skill)> evaded = new();

    public IReadOnlyList<(Entity Character, SkillId Skill)> Evaded => evaded;

    /// <summary>
    /// Passed straight through to the inner list, so that list holds the waker and this component
    /// keeps no copy of its own.
    /// </summary>
    public Waker Waker { get => evaded.Waker; set => evaded.Waker = value; }
    public bool HasEntries => evaded.Count > 0;

    public void Add(Entity character, SkillId skill) => evaded.Add((character, skill));

    public void Clear() => evaded.Clear();
}

/// <summary>The locked target of a projectile that aims (a locked-target launch direction, a target-position trajectory).</summary>
public sealed class ProjectileTargetLockComponent
{
    public ProjectileTargetLockComponent(int lockDurationFrames, int lockEventId, bool clampY)
    {
        // The duration arrives in frames and is stored in seconds, so it compares with lockElapsed
        // only if that is counted in seconds too.
        lockDuration = FrameTime.Default.ToSeconds(lockDurationFrames);
        this.lockEventId = lockEventId;
        this.clampY = clampY;
    }

    public float lockDuration;
    public int lockEventId;
    public bool clampY;
    public System.Numerics.Vector2 lockedPosition;
    public bool isLocked;
    public float lockElapsed;
    public bool justLocked;
}

/// <summary>Ends a projectile when its parent skill changes phase.</summary>
public sealed class ParentSkillPhaseLifetimeComponent
{
    public CP.ParentSkillPhaseLifetime? lifetime;
    public int phase;
}

/// <summary>Marks a projectile sent back by a reflecting skill, so it is not reflected twice.</summary>
public sealed class ReflectedProjectileComponent;
