/*
 * Holds four skills that act on what projectiles do: one drops a bomb when another skill's
 * projectile touches the ground, one sends reflections when its shield is struck down, one spares
 * a group from its hits, and one launches steered particles and later damages its caster. They
 * read their settings in their constructors and work through overrides of DefaultKvSkill. Where
 * events matter, AddEventFrame captures them first, and the cast, update, destroy and launch
 * callbacks use them afterwards. The particle skill hands each particle to a BloodParticleLogic,
 * which moves it and whose finished state the skill polls.
 */
using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

public sealed class SpawnProjectileUponObstacleCollisionInfo
{
    public float duration = 13f;
    /// <summary>
    /// Serves twice: AddEventFrame compares trigger ids with it to find the bomb's event, and Bomb
    /// raises the event frames under it.
    /// </summary>
    public int eId = -1;
    /// <summary>
    /// Taken in the weapon bone's own space when the bone is found, otherwise as a world direction.
    /// Only its direction counts, since Bomb normalizes it.
    /// </summary>
    public Vector3 axis = new(0f, 0f, 1f);
    public float length = 1f;

    public static SpawnProjectileUponObstacleCollisionInfo ParseFromJson(string? text) => CatalogueSettings.Parse<SpawnProjectileUponObstacleCollisionInfo>(text);
}

/// <summary>
/// Carries no settings; the reflection skill still parses it on construction and discards the
/// result.
/// </summary>
public sealed class ProjectileReflectionInfo
{
    public static ProjectileReflectionInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ProjectileReflectionInfo>(text);
}

public sealed class ProjectileCollisionIgnorationInfo
{
    public string group = "";

    public static ProjectileCollisionIgnorationInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ProjectileCollisionIgnorationInfo>(text);
}

/// <summary>
/// Angles are in degrees. The count sets both how many times the blood event is triggered and how
/// far apart the particles start on the ring.
/// </summary>
public sealed class BloodParticleConfig
{
    public int startAngleRandomness = 10;
    public int count = 3;
    public int angleRandomness = 10;
    public float maxSpeed = 10f;
    public float mass = 2f;
    public float maxSteeringForce = 1f;
    public float initialSpeed = 5f;
    public float initialSpeedRandomness = 1f;

    public static BloodParticleConfig ParseFromJson(string? text) => CatalogueSettings.Parse<BloodParticleConfig>(text);
}

/// <summary>
/// While it watches, every projectile of the caster's other skills that touches the ground obstacle ("bottom") makes
/// it launch its bomb from the point ahead of the caster's weapon bone.
/// </summary>
public sealed class SpawnProjectileUponObstacleCollisionSkill : DefaultKvSkill
{
    public const string bottomObstacleName = "bottom";

    private readonly SpawnProjectileUponObstacleCollisionInfo info;
    private readonly KV.Config.SkillId skillId;
    private BaseEvent? bombProjectile;
    /// <summary>
    /// Compared by reference, so two running casts of the same skill are two entries.
    /// </summary>
    private readonly HashSet<Skill> otherOngoingSkills = new(ReferenceEqualityComparer.Instance);
    private Transform? weapon;
    private bool subscribed;

    public SpawnProjectileUponObstacleCollisionSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, SpawnProjectileUponObstacleCollisionInfo.ParseFromJson);
        skillId = dependencies.Config.ShowSkillId();
    }

    /// <summary>
    /// Goes up with each call of Bomb, even if no bomb event was captured.
    /// </summary>
    public int Bombs { get; private set; }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e?.Trigger().ShowTriggerType() != TriggerType.Event) return;
        var trigger = e.Trigger() as EventBasedTrigger ?? throw new InvalidCastException($"An event trigger of the skill is a {e.Trigger().GetType().Name}");
        // The id alone is not enough: the event must also cast a projectile, since its launch
        // position is set in Bomb. If several events match, the last one added is kept.
        if (trigger.id == info.eId && e.Action() is CP) bombProjectile = e;
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // A repeated cast must not add the handler a second time; OnFinish clears the flag.
        if (!subscribed)
        {
            subscribed = true;
            character.SkillCast += OnPostSkillCast;
        }
        weapon = FindDescendant(character.SceneObject()?.Transform, "Weapon_M");
    }

    /// <summary>
    /// Looks through the direct children before going deeper, so a near match wins over one buried
    /// in an earlier branch. The root's own name is not tested, and null comes back when nothing
    /// matches.
    /// </summary>
    private static Transform? FindDescendant(Transform? root, string name)
    {
        if (root is null) return null;
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == name) return root.GetChild(i);
        for (var i = 0; i < root.ChildCount; i++)
            if (FindDescendant(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    private void OnPostSkillCast(object? sender, SkillCastEventArgs args)
    {
        // Casts with this skill's own id are left out, otherwise its own bombs would be watched
        // and could set off further bombs.
        if (args.skillId.Equals(skillId)) return;
        foreach (var skill in caster.FindOngoingSkills(args.skillId)) otherOngoingSkills.Add(skill);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The watch ends as soon as Elapsed reaches the duration; with the default, an update at
        // 13 no longer scans.
        if (Elapsed >= info.duration) return;
        // Skills to drop are noted here and removed after the loop, so the set is not changed
        // while it is being walked.
        Skill? finished = null, triggering = null;
        foreach (var other in otherOngoingSkills)
        {
            foreach (var projectile in other.GetLaunchedProjectiles())
            {
                // Touched obstacles are read from the projectile's DamageTicker, so a deleted
                // projectile, or one without an entity or ticker, is passed over.
                if (projectile.IsDeleted || projectile.Entity?.GetComponent<DamageTicker>() is not { } ticker) continue;
                foreach (var obstacle in ticker.TouchedObstacles)
                {
                    if (!IsBottom(obstacle)) continue;
                    Bomb();
                    triggering = other;
                }
            }
            if (other.IsFinish()) finished = other;
        }
        if (finished is not null) otherOngoingSkills.Remove(finished);
        if (triggering is not null) otherOngoingSkills.Remove(triggering);
    }

    /// <summary>The ground: the "bottom" object itself or a collider box under it (the map's floor is a box below it).</summary>
    private static bool IsBottom(GameObject obstacle)
    {
        // Climbs from the obstacle to the top of its hierarchy, so a box two levels below "bottom"
        // counts too.
        for (var t = obstacle.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Name == bottomObstacleName) return true;
        return false;
    }

    private void Bomb()
    {
        var from = weapon?.Position ?? caster.Position();
        // Normalizing a zero vector would give NaN, so a zero axis stays zero and the bomb starts
        // at the bone itself.
        var direction = info.axis.LengthSquared() > 0f ? Vector3.Normalize(info.axis) : Vector3.Zero;
        // TransformNormal applies the bone's rotation and scale but not its translation, which is
        // already in the starting point. With length 1 and a bone scaled by 2, the point lies 2
        // units away.
        var along = weapon is null ? direction : Vector3.TransformNormal(direction, weapon.LocalToWorldMatrix);
        var point = from + along * info.length;
        // The position has to be set before the event frames are raised, as the launch follows
        // from them. Depth is dropped, because projectiles are placed in two dimensions.
        if (bombProjectile is not null) SetLaunchArguments(bombProjectile, new BuildParameters().Set(BuildKey.Position, new Vector2(point.X, point.Y)));
        TriggerEventFrames(info.eId, null);
        Bombs++;
    }

    public override void OnFinish(SkillCharacter character)
    {
        base.OnFinish(character);
        // Nothing more to undo if no cast subscribed; clearing the flag lets a later cast
        // subscribe again.
        if (!subscribed) return;
        subscribed = false;
        caster.SkillCast -= OnPostSkillCast;
    }
}

/// <summary>
/// A shield that, struck down by enemy projectiles, starts its next phase: its reflections fly back from where the
/// shield stood, on the side of the attacker whose projectile struck it. A reflection is never reflected again.
/// </summary>
public sealed class ProjectileReflectionSkill : DefaultKvSkill
{
    public const string ReflectionTag = "reflection";

    private readonly List<BaseEvent> reflectionProjectiles = new();
    private BaseEvent? impactAction;
    /// <summary>
    /// Stored when the shield is destroyed and read by LaunchProjectiles, which moves impacts and
    /// reflections here.
    /// </summary>
    private Vector2 startPositionOfReflectionProjectile;
    private SkillCharacter? pivotCharacterOfReflectionProjectile;

    public ProjectileReflectionSkill(Dependencies dependencies) : base(dependencies) =>
        _ = CatalogueSettings.Of(dependencies.SkillConfig, ProjectileReflectionInfo.ParseFromJson);

    public bool Reflected { get; private set; }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        // The tag selects the events and the action sorts them: a single impact, where the last
        // one added is kept, and any number of projectile casts.
        if (e is null || e.tag != ReflectionTag) return;
        if (e.Action() is ImpactAction) impactAction = e;
        else if (e.Action() is CP) reflectionProjectiles.Add(e);
    }

    public override bool IsProjectileTriggerNextPhase(Projectile projectile) => false;

    public override void OnProjectileDestroy(Projectile projectile)
    {
        base.OnProjectileDestroy(projectile);
        // A shield that ends for another reason, or with no recorded lifetime, brings no
        // reflection.
        if (projectile.EndedLifetime?.ShowLifetimeType() != CP.LifetimeType.AtkAndHp) return;
        var touched = projectile.Entity?.GetComponent<DamageTicker>()?.TouchedProjectiles ?? [];
        // One marked projectile among those touched is enough to stop. Without this, two such
        // shields could send the same strike back and forth.
        if (touched.Any(p => p.Entity?.GetComponent<ReflectedProjectileComponent>() is not null)) return;
        Reflected = true;
        SwitchToNextPhase();
        startPositionOfReflectionProjectile = projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        // The first projectile touched names the attacker; if none was touched, the earlier value
        // stays.
        if (touched.Count > 0) pivotCharacterOfReflectionProjectile = touched[0].ParentCharacter;
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var reflection = reflectionProjectiles.Contains(e);
        // The pivot is passed on before the base launch and only when an attacker is known;
        // otherwise the event launches without that argument.
        if ((reflection || ReferenceEquals(e, impactAction)) && pivotCharacterOfReflectionProjectile is { } pivot)
            SetLaunchArguments(e, new BuildParameters().Set(BuildKey.Projectile_PivotCharacter, pivot));
        var launched = base.LaunchProjectiles(e);
        if (!reflection && !ReferenceEquals(e, impactAction)) return launched;
        foreach (var projectile in launched)
        {
            if (projectile.Entity is not { } entity) continue;
            if (entity.GetComponent<ProjectilePositionComponent>() is { } position) position.Position = startPositionOfReflectionProjectile;
            // An impact is only moved to the shield's place. A reflection is also marked, which is
            // what OnProjectileDestroy looks for, and takes the group of the attacker's entity.
            if (!reflection) continue;
            entity.AddComponent(new ReflectedProjectileComponent());
            KV.Skills.KindsMet.Path("reflected projectiles");
            if ((pivotCharacterOfReflectionProjectile as DefaultSkillCharacter)?.Entity is { } pivotEntity) entity.Group = pivotEntity.Group;
        }
        return launched;
    }
}

/// <summary>
/// Its projectiles never damage the characters of one entity group: a struck member of that group is dropped from the
/// hit, every other target of it is hit as usual. Only that group is spared, not the groups on its side.
/// </summary>
public sealed class ProjectileCollisionIgnoration(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly ProjectileCollisionIgnorationInfo info = CatalogueSettings.Of(dependencies.SkillConfig, ProjectileCollisionIgnorationInfo.ParseFromJson);

    /// <summary>
    /// Copies the hit into new parallel lists without the spared group. Targets A and B with only A
    /// in the group leave B with its own factor and point. A target with no entity is kept, and the
    /// group names must match exactly, case included.
    /// </summary>
    public override void OnProjectileHitTargets(Projectile projectile, List<SkillCharacter> targets, List<float> factors, List<Vector2> hitPoints)
    {
        var keptTargets = new List<SkillCharacter>(targets.Count);
        var keptFactors = new List<float>(targets.Count);
        var keptPoints = new List<Vector2>(targets.Count);
        for (var i = 0; i < targets.Count; i++)
        {
            if ((targets[i] as DefaultSkillCharacter)?.Entity is { } target && string.Equals(target.Group, info.group, StringComparison.Ordinal))
            {
                KV.Skills.KindsMet.Path("spared groups");
                continue;
            }
            keptTargets.Add(targets[i]);
            keptFactors.Add(factors[i]);
            keptPoints.Add(hitPoints[i]);
        }
        base.OnProjectileHitTargets(projectile, keptTargets, keptFactors, keptPoints);
    }
}

/// <summary>
/// Blood that leaves the caster in a ring of particles, each steering toward the nearest enemy; five seconds after
/// the last has ended the caster dies.
/// </summary>
public sealed class BloodParticleKvSkill : DefaultKvSkill
{
    public const string BloodCookie = "blood";
    public const float DeathDelay = 5f;

    private readonly BloodParticleConfig bloodInfo;
    private BaseEvent? bloodEvent;
    private SkillCharacter? bloodTarget;
    /// <summary>
    /// Numbers the particles across the skill's whole life and is not reset by a new cast; it
    /// decides each one's place on the ring.
    /// </summary>
    private int particleIndex;
    private readonly List<BloodParticleLogic> particleLogics = new();
    private float deathDelayElapsed;
    private bool died;

    public BloodParticleKvSkill(Dependencies dependencies) : base(dependencies) =>
        bloodInfo = CatalogueSettings.Of(dependencies.SkillConfig, BloodParticleConfig.ParseFromJson);

    public IReadOnlyList<BloodParticleLogic> Particles => particleLogics;
    public bool Died => died;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e?.Trigger().ShowTriggerType() != TriggerType.Manual) return;
        var manual = e.Trigger() as ManualTrigger ?? throw new InvalidCastException($"A manual trigger of the skill is a {e.Trigger().GetType().Name}");
        if (manual.cookie == BloodCookie) bloodEvent = e;
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        if (bloodEvent is null) return;
        // Without a living enemy in range no particle is launched, and so the countdown to the
        // caster's death does not start.
        var found = environment.FindNearbyCharacters(caster, Vector3.Zero, 999f, [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeAllies]);
        if (found.Count == 0) return;
        // Must be set before the events are triggered, because LaunchProjectiles gives a particle
        // its steering only when a target is known.
        bloodTarget = found[0];
        for (var i = 0; i < bloodInfo.count; i++) TriggerEvent(bloodEvent, null);
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        if (!ReferenceEquals(e, bloodEvent) || bloodTarget is null) return launched;
        if (launched.Count == 0) throw new InvalidOperationException("The blood event launched no particle");
        // One trigger gives one steered particle: only the first projectile of a launch gets a
        // logic, so a count of 3 takes three triggers.
        var projectile = launched[0];
        var position = projectile.Entity?.GetComponent<ProjectilePositionComponent>();
        var logic = new BloodParticleLogic(bloodInfo, projectile, position, caster, bloodTarget, particleIndex);
        AddLogic(logic);
        particleLogics.Add(logic);
        particleIndex++;
        return launched;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The delay runs only once the full count has been launched and has ended. The separate
        // zero test matters because All is true for an empty list, so a count of 0 would otherwise
        // start the countdown at once.
        if (died || particleLogics.Count < bloodInfo.count || particleLogics.Count == 0 || !particleLogics.All(p => p.IsFinished())) return;
        // Time adds up over updates: at 0.1 seconds each, about fifty of them reach the
        // five-second delay.
        deathDelayElapsed += deltaTime;
        if (deathDelayElapsed < DeathDelay) return;
        // Once only: the particles are forgotten and the delay starts over should the skill ever launch more.
        died = true;
        deathDelayElapsed = 0f;
        particleLogics.Clear();
        // Died is already true here, so a caster without a health component counts as dead to
        // readers of that property but takes no damage.
        if ((caster as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>() is not { } health) return;
        KV.Skills.KindsMet.Path("blood ends");
        var chain = new DamageSourceChain(new SkillDamageSource(this, GetSkillId(), null));
        health.AddDamage(new DamageInfo(chain, 1f, true, 1f, 1f, caster.Id(), Vector2.Zero, Vector2.Zero, CasterHitsStats(), false, CP.DeathBehavior.Neutral, true, false));
    }

    private KV.Combat.Stats.CharacterStats? CasterHitsStats() => (caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Stats.CharacterStats>();
}

/// <summary>One blood particle: it leaves on its angle of the ring and steers toward its target until its projectile ends.</summary>
public sealed class BloodParticleLogic : ILoopableElement
{
    private readonly BloodParticleConfig info;
    private readonly Projectile projectile;
    private readonly ProjectilePositionComponent? position;
    private readonly SkillCharacter target;
    private Vector2 velocity;
    /// <summary>
    /// The particle keeps its own position and writes it to the component after each step, so
    /// movement does not depend on the component being there.
    /// </summary>
    private Vector2 at;

    public BloodParticleLogic(BloodParticleConfig info, Projectile projectile, ProjectilePositionComponent? position, SkillCharacter caster, SkillCharacter target,
        int index)
    {
        this.info = info;
        this.projectile = projectile;
        this.position = position;
        this.target = target;
        // Ring places are whole degrees around zero: a count of 3 gives steps of 120, so indexes
        // 0, 1 and 2 start at -120, 0 and 120 before the two random offsets are added. The
        // division is between integers, so a count of 7 gives steps of 51. A count of 0 gives no
        // step and avoids dividing by zero.
        var angle = GameRandom.Range(-info.startAngleRandomness, info.startAngleRandomness) + GameRandom.Range(-info.angleRandomness, info.angleRandomness)
                    + (index - 1) * (info.count > 0 ? 360 / info.count : 0);
        var radians = angle * MathF.PI / 180f;
        // No randomness asked, no draw taken: a fixed spray leaves the fight's random sequence as it was.
        var jitter = info.initialSpeedRandomness != 0f ? GameRandom.Range(-info.initialSpeedRandomness, info.initialSpeedRandomness) : 0f;
        velocity = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (info.initialSpeed + jitter);
        // Particles start at the caster's torso, wherever the launch had placed the projectile.
        var torso = caster.TorsoPosition();
        at = new Vector2(torso.X, torso.Y);
        if (position is not null) position.Position = at;
    }

    public Vector2 Velocity => velocity;

    /// <summary>Where the particle is, and whom it seeks.</summary>
    public Vector2 Position => at;
    public SkillCharacter Target => target;

    public void Update(float deltaTime)
    {
        if (IsFinished()) return;
        var torso = target.TorsoPosition();
        var toward = new Vector2(torso.X, torso.Y) - at;
        // A particle exactly on its target has no direction to normalize, so it aims for zero
        // speed and begins to brake.
        var desired = toward.LengthSquared() > 0f ? Vector2.Normalize(toward) * info.maxSpeed : Vector2.Zero;
        // The wanted change of velocity is capped, then divided by the mass; a mass of zero or
        // less counts as 1. With the defaults, velocity (5, 0) and a target straight up want (-5,
        // 10), which is capped to about (-0.45, 0.89) and halved, giving a new velocity of about
        // (4.78, 0.45).
        var steering = Limit(desired - velocity, info.maxSteeringForce) / (info.mass > 0f ? info.mass : 1f);
        velocity = Limit(velocity + steering, info.maxSpeed);
        at += velocity * deltaTime;
        if (position is not null) position.Position = at;
    }

    /// <summary>
    /// Shortens a vector without turning it: (3, 4) limited to 2.5 becomes (1.5, 2). A negative
    /// limit leaves it unchanged.
    /// </summary>
    private static Vector2 Limit(Vector2 v, float length) => v.Length() > length && length >= 0f ? Vector2.Normalize(v) * length : v;

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    /// <summary>
    /// Either sign of the end is enough. It stops the steering here and lets the skill's OnUpdate
    /// begin its countdown.
    /// </summary>
    public bool IsFinished() => projectile.IsDeleted || projectile.IsLifetimeOver;
}
