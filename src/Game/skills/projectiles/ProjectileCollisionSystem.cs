/*
 * Finds what each projectile touches in a frame and turns those contacts into hits, blocks,
 * parries and endings. Begin opens the pass and advances sleep timers, Process moves one
 * projectile and tests its hit box, and End makes projectile contacts mutual, ages the projectiles
 * and finishes the dead ones. For each test the system queries the physics through a filter, and
 * the collector sorts the colliders into characters, projectiles, obstacles and scenery. The
 * damage ticker then selects who is struck now. The collector and the scratch lists are shared by
 * all projectiles, so their content belongs to the test in progress.
 */
using KV.Core.Gameplay;
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using EngineCollider = Kelvaron.Engine.Collider;
using HitZoneWeight = KV.C.MS.HitZoneWeight;

namespace KV.Combat.Skills.Projectiles;

/// <summary>Sorts the colliders of one overlap test into characters (with their hit zones), projectiles and obstacles.</summary>
public sealed class ProjectileContactCollector
{
    // Fixed by the layer table; read once, on whichever thread first needs them.
    private static readonly int hardBlockLayer = LayerUtils.ToEngineLayer(CollisionLayer.HardBlock);
    private static readonly int gateLayer = LayerUtils.ToEngineLayer(CollisionLayer.Gate);
    private static readonly int interactiveEnvironmentLayer = LayerUtils.ToEngineLayer(CollisionLayer.InteractiveEnvironment);

    private readonly List<SkillCharacter> characters = new();
    /// <summary>
    /// The zone kept for each character, keyed by reference so that two characters which compare
    /// equal stay apart.
    /// </summary>
    private readonly Dictionary<SkillCharacter, HitZone> hitZones = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> obstacles = new();
    private readonly List<Projectile> projectiles = new();
    private readonly List<GameObject> interactiveObjects = new();
    /// <summary>
    /// Default zone entries ready for reuse. AddCreature takes from here and notes each loan in
    /// lentZones, and Clear brings them back, which spares an allocation per struck collider.
    /// </summary>
    private readonly Stack<HitZoneWeight> spareZones = new();
    private readonly List<HitZoneWeight> lentZones = new();

    public IReadOnlyList<SkillCharacter> Characters => characters;
    public IReadOnlyList<GameObject> Obstacles => obstacles;
    public List<GameObject> ObstacleList => obstacles;
    public IReadOnlyList<Projectile> Projectiles => projectiles;
    public IReadOnlyList<GameObject> InteractiveObjects => interactiveObjects;

    /// <summary>
    /// Must run before each new test, or contacts of the previous projectile would leak into it. It
    /// also returns the lent zone entries to the pool, so a zone obtained from ZoneOf must not be
    /// held beyond this call: the next test may fill the same object for another character.
    /// </summary>
    public void Clear()
    {
        characters.Clear();
        hitZones.Clear();
        obstacles.Clear();
        projectiles.Clear();
        interactiveObjects.Clear();
        foreach (var zone in lentZones) spareZones.Push(zone);
        lentZones.Clear();
    }

    public HitZone? ZoneOf(SkillCharacter character) => hitZones.GetValueOrDefault(character);

    /// <summary>
    /// What a collider belongs to, found once per collider and looked at again when the entity behind it changes or
    /// gains components: queries see the same colliders frame after frame. Kept on the collider itself.
    /// </summary>
    private sealed class Owner
    {
        public KV.C.E.Reference reference = null!;
        public Entity? entity;
        /// <summary>
        /// Starts at -1, which no real count equals, so the first look at an entity with components
        /// does the lookups.
        /// </summary>
        public int componentCount = -1;
        public EntityType? type;
        public Projectile? projectile;
        public KV.Combat.Damage.HealthComponent? health;
        public SkillComponent? skill;
        public int objectComponentCount = -1;
        public KV.C.MS.Weight? weight;

        /// <summary>The hit-zone weights on the owner object, ranked by their order and looked up again when that object's components change.</summary>
        public HitZoneWeight[]? Zones()
        {
            var go = reference.GameObject;
            var count = go.Components.Count;
            if (count != objectComponentCount)
            {
                objectComponentCount = count;
                weight = go.GetComponent<KV.C.MS.Weight>();
            }
            return weight?.Entries();
        }
    }

    /// <summary>
    /// Returns the record stored in the collider's UserData, or builds one from the nearest
    /// Reference at or above its object; null when there is none. The component lookups are
    /// repeated if the entity is another one or its component count has changed. While the
    /// reference has no entity the shortcut can't apply, so each call checks again and an entity
    /// that arrives later is noticed.
    /// </summary>
    private static Owner? OwnerOf(EngineCollider collider)
    {
        if (collider.UserData is not Owner known || known.reference.IsDestroyed)
        {
            var found = collider.GameObject.GetComponentInParent<KV.C.E.Reference>(true);
            if (found is null) return null;
            collider.UserData = known = new Owner { reference = found };
        }
        var entity = known.reference.Entity;
        if (ReferenceEquals(entity, known.entity) && entity is not null && entity.ComponentCount == known.componentCount) return known;
        known.entity = entity;
        known.componentCount = entity?.ComponentCount ?? -1;
        known.type = entity?.GetComponent<EntityTypeComponent>()?.Type;
        // Projectile, health and skill are filled in just for the matching entity type, so the
        // other fields are cleared when an entity changes its kind.
        known.projectile = known.type == EntityType.Projectile ? entity!.GetComponent<Projectile>() : null;
        known.health = known.type == EntityType.Creature ? entity!.GetComponent<KV.Combat.Damage.HealthComponent>() : null;
        known.skill = known.type == EntityType.Creature ? entity!.GetComponent<SkillComponent>() : null;
        return known;
    }

    /// <summary>
    /// False for a collider whose projectile the test of a projectile of <paramref name="group"/> would drop: a
    /// projectile of the same group, one already deleted, or a second detector when the tester only detects.
    /// Everything else is left to <see cref="Add(EngineCollider)"/>.
    /// </summary>
    public bool MayTouch(EngineCollider collider, string group, bool detectorOnly)
    {
        var layer = collider.GameObject.Layer;
        // Obstacles and cuttable scenery are recognised by layer alone, before any owner lookup,
        // in the same way as in Add.
        if (layer == hardBlockLayer || layer == gateLayer || layer == interactiveEnvironmentLayer) return true;
        var owner = OwnerOf(collider);
        if (owner is not { type: EntityType.Projectile }) return true;
        var entity = owner.entity!;
        if (entity.IsBeingDeleted || entity.IsRemoved) return false;
        var q = owner.projectile;
        if (q is null || q.IsDeleted) return false;
        // A projectile without an entity has no group to compare, so it passes this check and goes
        // on to the detector rule.
        if (q.Entity is { } owned && KV.AI.CombatQuery.SameSide(owned.Group, group)) return false;
        return !(detectorOnly && q.UsageGoal == UsageGoal.CollisionDetection);
    }

    public void Add(EngineCollider[] colliders, int count)
    {
        for (var i = 0; i < count; i++) Add(colliders[i]);
    }

    /// <summary>
    /// Layer comes first, then the owner's type. A collider with no owner, with an entity that is
    /// going away or with any other entity type is dropped silently. Obstacles, scenery and
    /// projectiles are listed once per collider, so one object with two colliders appears twice;
    /// characters are listed once.
    /// </summary>
    public void Add(EngineCollider collider)
    {
        var go = collider.GameObject;
        var layer = go.Layer;
        if (layer == hardBlockLayer || layer == gateLayer)
        {
            obstacles.Add(go);
            return;
        }
        if (layer == interactiveEnvironmentLayer)
        {
            interactiveObjects.Add(go);
            return;
        }
        var owner = OwnerOf(collider);
        var entity = owner?.entity;
        if (entity is null || entity.IsBeingDeleted || entity.IsRemoved) return;
        switch (owner!.type)
        {
            case EntityType.Projectile:
                if (owner.projectile is { IsDeleted: false } projectile) projectiles.Add(projectile);
                return;
            case EntityType.Creature:
                AddCreature(entity, owner, collider);
                return;
        }
    }

    private void AddCreature(Entity entity, Owner owner, EngineCollider collider)
    {
        // A creature without a health component is not treated as dead and can still be struck.
        if (owner.health is { IsAlive: false }) return;
        if (KV.Combat.Damage.FightEntities.IsOutOfSight(entity)) return;
        var character = owner.skill?.CharacterOrNull();
        if (character is null) return;
        if (!Listed(character)) characters.Add(character);
        // Each struck collider in turn: a listed one is kept when it outranks what is kept, an unlisted one makes
        // the character keep a default entry, whatever it kept before.
        hitZones.TryGetValue(character, out var kept);
        if (KV.C.MS.Weight.KeepListed(owner.Zones(), kept, collider) is { } listed)
        {
            hitZones[character] = listed;
            return;
        }
        var plain = spareZones.Count > 0 ? spareZones.Pop() : new HitZoneWeight();
        // Noted even if a later collider replaces this entry in hitZones. A character struck on
        // three unlisted colliders borrows three entries and keeps the last, and all three return
        // to the pool on Clear.
        lentZones.Add(plain);
        hitZones[character] = KV.C.MS.Weight.Default(plain, collider);
    }

    private bool Listed(SkillCharacter character)
    {
        for (var i = 0; i < characters.Count; i++)
        {
            if (ReferenceEquals(characters[i], character)) return true;
        }
        return false;
    }

    /// <summary>A vanish or invisible stat that is not a yes-or-no stat fails with its kind ("Float mode").</summary>
}

/// <summary>
/// Once a frame, moves every awake projectile one step, asks the physics which colliders its current hit box
/// overlaps, runs the contacts through its damage ticker and reports hits, blocks and obstacle touches to the
/// launching skill; at the end of the pass ages the projectiles and ends those whose lifetime is over.
/// </summary>
public sealed class ProjectileCollisionSystem : EntityProcessingSystem
{
    private readonly int layerMask;
    private readonly PromiseWorld? promiseWorld;
    private readonly ProjectileContactCollector collector = new();
    private readonly List<SkillCharacter> sameGroupContacts = new();
    private readonly List<SkillCharacter> otherGroupContacts = new();
    private readonly List<Projectile> touchedProjectiles = new();
    private readonly List<Projectile> interacting = new();
    private readonly List<SkillCharacter> targets = new();
    /// <summary>
    /// Holds the one blocking character handed to the ticker; noProjectiles is the matching empty
    /// argument and must stay empty.
    /// </summary>
    private readonly List<SkillCharacter> blocker = new(1);
    private readonly List<Projectile> noProjectiles = new(0);
    private readonly List<Entity> hitEntities = new();
    /// <summary>
    /// Number of the current pass, raised in Begin and given to each ticker's Update, so that all
    /// tickers tested in one pass receive the same value.
    /// </summary>
    private long pass;
    private readonly List<Entity> ending = new();
    private readonly List<SkillCharacter> contactScratch = new();
    /// <summary>
    /// Query buffers that double when full and stay at the larger size. Entries beyond the returned
    /// count are left over from earlier queries and must not be read.
    /// </summary>
    private EngineCollider[] found = new EngineCollider[64];
    private EngineCollider[] sliceFound = new EngineCollider[64];

    public ProjectileCollisionSystem(PromiseWorld? promiseWorld) : base(Aspect.All(typeof(Projectile)))
    {
        this.promiseWorld = promiseWorld;
        layerMask = Layers.GetMask(nameof(GameLayer.CreatureEntity), nameof(GameLayer.SoftBlock), nameof(GameLayer.HardBlock), nameof(GameLayer.Gate),
            nameof(GameLayer.ProjectileEntity), nameof(GameLayer.InteractiveEnvironment));
    }

    /// <summary>The entities of every character hit during the pass in progress, in report order.</summary>
    public IReadOnlyList<Entity> HitEntities => hitEntities;

    /// <summary>The parts of a projectile entity that the pass reads every frame; looked up again when the entity's components change.</summary>
    private sealed class Parts
    {
        public int componentCount = -1;
        public Projectile projectile = null!;
        public ProjectileSleepComponent? sleep;
        public EntitySceneObject? view;
        public ProjectileTrajectoryComponent? trajectory;
        public ProjectileHitBoxComponent? hitBoxes;
        public ProjectilePositionComponent? position;
        public DamageTicker? ticker;
    }

    private readonly Dictionary<Entity, Parts> parts = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Returns the cached components of an entity and looks them up again when its component count
    /// has changed. Sleep is optional, but Process and Test use the view, trajectory, hit boxes,
    /// position and ticker without a null check, so a projectile entity needs them all.
    /// </summary>
    private Parts PartsOf(Entity entity)
    {
        if (!parts.TryGetValue(entity, out var known)) parts[entity] = known = new Parts();
        if (known.componentCount == entity.ComponentCount) return known;
        known.componentCount = entity.ComponentCount;
        known.projectile = entity.GetComponent<Projectile>()!;
        known.sleep = entity.GetComponent<ProjectileSleepComponent>();
        known.view = entity.GetComponent<EntitySceneObject>();
        known.trajectory = entity.GetComponent<ProjectileTrajectoryComponent>();
        known.hitBoxes = entity.GetComponent<ProjectileHitBoxComponent>();
        known.position = entity.GetComponent<ProjectilePositionComponent>();
        known.ticker = entity.GetComponent<DamageTicker>();
        return known;
    }

    /// <summary>
    /// Drops the cached parts, which would otherwise keep the removed entity and its components
    /// alive.
    /// </summary>
    protected override void OnRemoved(Entity entity) => parts.Remove(entity);

    public override void Begin()
    {
        pass++;
        hitEntities.Clear();
        // The sleep system's step: a projectile wakes before it first collides.
        var entities = ActiveEntities;
        // Sleep timers run on the unscaled frame time and also while the caster's time is paused,
        // unlike movement and ageing.
        for (var i = 0; i < entities.Count; i++) PartsOf(entities[i]).sleep?.Update(World.Delta);
    }

    public override void Process(Entity entity)
    {
        var part = PartsOf(entity);
        var projectile = part.projectile;
        var scale = projectile.ParentEntityTimeScaleComponent;
        if (scale is { IsPaused: true }) return;
        if (part.sleep is { isAwake: false }) return;
        // Movement and ticker run on the caster's time: at scale 0.5 and a frame of 0.02 seconds
        // this is 0.01. Without a time scale component the factor is 1.
        var st = (scale?.Scale ?? 1f) * World.Delta;
        var view = (ProjectileView)part.view!;
        view.Update();
        // Movement and hit box updates come before the test, so contacts are measured where the
        // projectile now is. Ageing waits for End, so the hit box is chosen by the age before this
        // frame: a new projectile is first tested at age 0.
        part.trajectory!.Update(st);
        part.hitBoxes!.Update();
        Test(entity, part, st);
    }

    public override void End()
    {
        var entities = ActiveEntities;
        // Contacts between projectiles are mutual: a projectile touched by another touches it too.
        for (var b = 0; b < entities.Count; b++)
        {
            var partsOfB = PartsOf(entities[b]);
            var tb = partsOfB.ticker!;
            var touched = tb.TouchedProjectiles;
            if (touched.Count == 0) continue;
            var pb = partsOfB.projectile;
            for (var i = 0; i < touched.Count; i++)
            {
                if (touched[i].Entity?.GetComponent<DamageTicker>() is { } ta && !ReferenceEquals(ta, tb)) ta.AddTouchedProjectile(pb);
            }
        }
        ending.Clear();
        for (var i = 0; i < entities.Count; i++)
        {
            var entity = entities[i];
            if (entity.IsBeingDeleted) continue;
            var part = PartsOf(entity);
            var projectile = part.projectile;
            var scale = projectile.ParentEntityTimeScaleComponent;
            if (scale is { IsPaused: true }) continue;
            if (part.sleep is { isAwake: false }) continue;
            projectile.Update(World.Delta * (scale?.Scale ?? 1f));
            var ticker = part.ticker!;
            if (!projectile.IsLifetimeOver)
            {
                // Contacts are reported here while the projectile lives on. One that ends in this
                // frame skips this and gets the same report from EndLife, but only if a Contact
                // lifetime ended it.
                if (ticker.HitTargets.Count > 0) NotifyContacts(projectile, ticker);
                continue;
            }
            ending.Add(entity);
        }
        // Endings wait until the loop is over, so skill callbacks and deletions do not run while
        // ActiveEntities is being indexed.
        foreach (var entity in ending) EndLife(entity);
    }

    /// <summary>
    /// Tells the skill why the projectile ended, then that it is destroyed, and finally removes it.
    /// The ended lifetime may be null, in which case the specific report is left out. The removal
    /// sits in a finally block, so an exception in a skill callback can't leave the view or the
    /// entity behind, though the exception still travels on.
    /// </summary>
    private void EndLife(Entity entity)
    {
        var projectile = entity.GetComponent<Projectile>()!;
        var ticker = entity.GetComponent<DamageTicker>()!;
        var ended = projectile.EndedLifetime;
        try
        {
            switch (ended?.ShowLifetimeType())
            {
                case CP.LifetimeType.Contact:
                    NotifyContacts(projectile, ticker);
                    break;
                case CP.LifetimeType.ObstacleContact:
                    // The skill gets a copy of the list, not the ticker's own. The push-out comes
                    // after the obstacle report and before the destroy report, so the skill's
                    // destroy handler runs with the projectile already moved out of the box. Only
                    // the first obstacle is considered, and only if it has a BoxCollider.
                    var obstacles = new List<GameObject>(ticker.TouchedObstacles);
                    projectile.ParentSkill.OnProjectileHitObstacles(projectile, obstacles);
                    if (obstacles.Count > 0 && obstacles[0].GetComponent<BoxCollider>() is { } box) entity.GetComponent<ProjectilePositionComponent>()!.PushOutOfBox(box);
                    break;
            }
            projectile.ParentSkill.OnProjectileDestroy(projectile);
        }
        finally
        {
            ((ProjectileView)entity.GetComponent<EntitySceneObject>()!).Destroy();
            entity.GetComponent<ProjectileDestroyVfxComponent>()?.Play(ended);
            projectile.Delete();
        }
    }

    /// <summary>Tells the launching character's skills what the projectile touched; the list is valid during the call only.</summary>
    private void NotifyContacts(Projectile projectile, DamageTicker ticker)
    {
        contactScratch.Clear();
        for (var i = 0; i < ticker.HitTargets.Count; i++) contactScratch.Add(ticker.HitTargets[i]);
        projectile.ParentCharacter.NotifyProjectileContactTargets(projectile.ParentSkill, projectile, contactScratch);
    }

    /// <summary>
    /// One projectile's full contact test: query, sorting by group, ticker selection, blocks, hit
    /// report, parries. The lists are cleared before the enabled check, and a disabled ticker
    /// leaves without changing its recorded contacts.
    /// </summary>
    private void Test(Entity entity, Parts part, float st)
    {
        collector.Clear();
        sameGroupContacts.Clear();
        otherGroupContacts.Clear();
        touchedProjectiles.Clear();
        var p = part.projectile;
        var ticker = part.ticker!;
        if (!ticker.isEnabled) return;
        var hitBoxes = part.hitBoxes!;
        var position = part.position!;
        var shape = hitBoxes.CurrentHitBox(p.Elapsed);
        var pos = new Vector3(position.Position, 0);
        var rot = position.Rotation();
        var group = entity.Group;
        Query(shape, pos, rot, group, p.UsageGoal == UsageGoal.CollisionDetection);
        // Scenery that can be cut is cut by every hit shape that sweeps over it.
        var scenery = collector.InteractiveObjects;
        for (var i = 0; i < scenery.Count; i++)
            if (scenery[i].GetComponent<KV.Core.Effects.Mowing>() is { } mowing) mowing.Mow();

        var contacts = collector.Characters;
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            var cg = c.Group();
            // The ticker decides which groups count at all. What passes is split: the caster's own
            // group is recorded as touched, while the others are recorded as hit targets and are
            // the candidates for damage.
            if (!ticker.EvaluateCollisionGroup(cg)) continue;
            if (cg == group) sameGroupContacts.Add(c);
            else otherGroupContacts.Add(c);
        }
        ticker.SetTouchedCharacters(sameGroupContacts);
        ticker.SetHitTargets(otherGroupContacts);

        var others = collector.Projectiles;
        for (var i = 0; i < others.Count; i++)
        {
            var q = others[i];
            // The query filter has already applied this rule and the next one. The Contains check
            // below does further work: a projectile found through several colliders is entered
            // once.
            if (q.Entity is { } owned && KV.AI.CombatQuery.SameSide(owned.Group, group)) continue;
            if (p.UsageGoal == UsageGoal.CollisionDetection && q.UsageGoal == UsageGoal.CollisionDetection) continue;
            if (!touchedProjectiles.Contains(q)) touchedProjectiles.Add(q);
        }

        var g = ticker.Config.ShowDamageTickerGroup();
        var caster = FindEntity(p.ParentCharacter);
        KV.Combat.Systems.DamageTickerRegistryComponent? shared = null;
        DamageTickerLogic? sharedLogic = null;
        if (g != CP.DamageTickerGroup.None)
        {
            // Projectiles of one skill in one ticker group share the first one's rhythm.
            shared = caster?.GetComponent<KV.Combat.Systems.DamageTickerRegistryComponent>();
            if (shared is not null && shared.TryGetTicker(p.ParentSkill, g, out var first)) sharedLogic = first!.Logic;
            // The copy precedes Update and Select so that this frame's choice runs on the group's
            // state. With no caster entity, no registry or no registered ticker, the projectile
            // keeps its own rhythm.
            if (sharedLogic is not null) ticker.Logic.CopyStateFrom(sharedLogic);
        }

        ticker.Update(st, pass);
        var selection = ticker.Select(otherGroupContacts, touchedProjectiles);
        ticker.CheckExhausted();
        // Copied into own lists because blockers are taken out of targets below and Select is
        // called again while the loop over interacting is running.
        targets.Clear();
        targets.AddRange(selection.Characters);
        interacting.Clear();
        interacting.AddRange(selection.Projectiles);

        for (var i = 0; i < interacting.Count; i++)
        {
            var q = interacting[i];
            var qTicker = q.Entity?.GetComponent<DamageTicker>();
            // A block needs three things: the other projectile's ticker is enabled, this
            // projectile is blockable, and the other's shield has at least one block left.
            if (qTicker is not { isEnabled: true } || !p.Blockable || q.ShieldBlock.Count() < 1) continue;
            var v = part.trajectory!.Direction();
            var f = Facing.UnitVector(q.ParentCharacter.FacingDirection());
            // Compares flight with the blocker's facing. Against a character facing (1, 0), a
            // projectile flying (-1, 0) gives -1 and meets the front; one flying (1, 0) gives 1
            // and comes from behind. A flight at right angles gives 0, which only Any blocks.
            var dot = Vector2.Dot(v, f);
            var blocks = q.ShieldBlock.Direction() switch
            {
                BlockDirection.Front => dot < 0f,
                BlockDirection.Back => dot > 0f,
                BlockDirection.Any => true,
                _ => false,
            };
            if (!blocks) continue;
            blocker.Clear();
            blocker.Add(q.ParentCharacter);
            // The result is ignored: the call passes the blocker through this projectile's ticker,
            // and the next line then takes the character out of the hits to report.
            ticker.Select(blocker, noProjectiles);
            targets.Remove(q.ParentCharacter);
            q.ParentSkill.OnProjectileBlockedEnemyProjectile(q);
        }

        if (targets.Count > 0)
        {
            // The rarer hit shapes are met only by a hit that lands, not by a shape that sweeps over nothing.
            if (shape.ShowShapeType() == CP.ShapeType.Capsule) KindsMet.Path("capsule hits");
            else if (shape.ShowShapeType() == CP.ShapeType.Cone) KindsMet.Path("cone hits");
            // The caster's record of whom its skills hit this frame.
            var records = caster?.GetComponent<KV.Combat.Systems.SkillHitRecordsComponent>()?.records;
            var weights = new List<float>(targets.Count);
            var hitPoints = new List<Vector2>(targets.Count);
            // Fresh lists for each report, in contrast to the reused targets list. The three run
            // in parallel: weight and hit point at index i belong to the target at index i.
            var reported = new List<SkillCharacter>(targets);
            foreach (var target in reported)
            {
                var zone = collector.ZoneOf(target);
                // A character with no kept zone counts with factor 1, and its position stands in
                // for the collider's centre.
                weights.Add(zone?.factor ?? 1f);
                var centre = zone?.collider?.Bounds.Center ?? target.Position();
                // The hit point lies three quarters of the way from the projectile to the struck
                // centre: from (0, 0) to a centre at (4, 8) it is (3, 6).
                hitPoints.Add(new Vector2(pos.X, pos.Y) + (new Vector2(centre.X, centre.Y) - new Vector2(pos.X, pos.Y)) * 3f / 4f);
                // Must stay after the weight and the hit point are added: a target without an
                // entity is left out of the hit records but is still reported to the skill, and
                // its lists must keep equal lengths.
                if (target.SceneObject()?.GetComponentInParent<KV.C.E.Reference>(true)?.Entity is not { } hit) continue;
                hitEntities.Add(hit);
                records?.Add((hit, p.ParentSkill.GetSkillId()));
            }
            p.ParentSkill.OnProjectileHitTargets(p, reported, weights, hitPoints);
            // The first projectile of the group to land a hit registers its ticker, and later ones
            // copy from it. One that strikes nobody does not register here.
            if (g != CP.DamageTickerGroup.None && sharedLogic is null) shared?.SetTicker(p.ParentSkill, g, ticker);
        }

        for (var i = 0; i < interacting.Count; i++)
        {
            var q = interacting[i];
            // Asked before the group check on the next line, so the other skill hears of the
            // impact even when no rhythm is shared. A parry counts like a hit for the group: the
            // ticker joins the registered state, or registers itself if there is none yet.
            var answer = q.ParentSkill.OnMyProjectileBeHitByEnemyProjectile(q, p) == ProjectileImpactResult.EnemyProjectileIsParried;
            if (g == CP.DamageTickerGroup.None || !answer || shared is null) continue;
            if (shared.TryGetTicker(p.ParentSkill, g, out var first)) ticker.Logic.CopyStateFrom(first!.Logic);
            else shared.SetTicker(p.ParentSkill, g, ticker);
        }

        ticker.SetTouchedObstacles(collector.ObstacleList);
        // Records the projectiles the ticker selected, not all that overlapped. End reads this
        // list to make contacts mutual, and evasion reads it when a lifetime ends.
        ticker.SetTouchedProjectiles(interacting);
    }

    /// <summary>
    /// Turns down, before the shapes are measured, the colliders of projectiles that the tester would drop after the
    /// query (same group, deleted, two detectors); what it lets through is sorted by the collector as before.
    /// </summary>
    private struct ContactFilter(ProjectileContactCollector collector, string group, bool detectorOnly) : IOverlapFilter
    {
        public readonly bool Accept(EngineCollider collider) => collector.MayTouch(collider, group, detectorOnly);
    }

    /// <summary>
    /// Runs the overlap test for the shape and hands the result to the collector. A count equal to
    /// the buffer length can't be told from a cut-off result, so 64 hits in a buffer of 64 lead to
    /// a second run with 128, while 63 are taken as complete.
    /// </summary>
    private void Query(CP.HitBoxShape shape, Vector3 pos, Quaternion rot, string group, bool detectorOnly)
    {
        var filter = new ContactFilter(collector, group, detectorOnly);
        int count;
        switch (shape.ShowShapeType())
        {
            case CP.ShapeType.Box:
                var box = (CP.BoxShape)shape;
                var half = new Vector3(box.size.X / 2f, box.size.Y / 2f, 0f);
                // A full buffer may have left colliders out: it doubles and the query runs again.
                while ((count = Physics.OverlapBoxNonAlloc(pos, half, found, rot, layerMask, ref filter)) == found.Length) Grow(ref found);
                collector.Add(found, count);
                break;
            case CP.ShapeType.Circle:
                var radius = ((CP.CircleShape)shape).radius;
                while ((count = Physics.OverlapSphereNonAlloc(pos, radius, found, layerMask, ref filter)) == found.Length) Grow(ref found);
                collector.Add(found, count);
                break;
            case CP.ShapeType.Capsule:
                var capsule = (CP.CapsuleShape)shape;
                // Distance from the middle to each end sphere's centre. A height of 4 and a radius
                // of 1 give 1, so the spheres sit at +1 and -1 and the capsule spans -2 to 2. The
                // rotation is not applied, so the capsule stays upright.
                var o = capsule.height * 0.5f - capsule.radius;
                while ((count = Physics.OverlapCapsuleNonAlloc(pos + new Vector3(0, o, 0), pos + new Vector3(0, -o, 0), capsule.radius, found, layerMask,
                           ref filter)) == found.Length) Grow(ref found);
                collector.Add(found, count);
                break;
            case CP.ShapeType.Cone:
                var cone = (CP.ConeShape)shape;
                var d = Vector3.Transform(Vector3.UnitX, rot);
                // The cone is approximated by n boxes laid along the projectile's rotated X axis,
                // each queried on its own.
                var slices = new KV.Core.Mathematics.ConeBoxes(cone.widthTop, cone.widthBottom, cone.height, cone.n, new Vector2(d.X, d.Y), new Vector2(pos.X, pos.Y));
                var seen = 0;
                for (var i = 0; i < cone.n; i++)
                {
                    var slice = slices.BoxAt(i);
                    var centre = new Vector3(slice.worldCenter, pos.Z);
                    int n;
                    while ((n = Physics.OverlapBoxNonAlloc(centre, new Vector3(slice.size / 2f, 0f), sliceFound, rot, layerMask, ref filter)) == sliceFound.Length)
                        Grow(ref sliceFound);
                    for (var j = 0; j < n; j++)
                    {
                        // Neighbouring boxes can return the same collider, and it is kept once.
                        // The search covers just the first seen entries, as the rest of the buffer
                        // is stale.
                        if (Array.IndexOf(found, sliceFound[j], 0, seen) >= 0) continue;
                        if (seen == found.Length) Grow(ref found);
                        found[seen++] = sliceFound[j];
                    }
                }
                collector.Add(found, seen);
                break;
            default:
                throw new ArgumentException("Cannot process collider of shape " + (int)shape.ShowShapeType());
        }
    }

    private static void Grow(ref EngineCollider[] buffer) => Array.Resize(ref buffer, buffer.Length * 2);

    /// <summary>
    /// A DefaultSkillCharacter knows its entity; any other character is looked up by id in the
    /// promise world. The result is null when there is no such world, and Test then works without
    /// shared tickers or hit records.
    /// </summary>
    private Entity? FindEntity(SkillCharacter character) =>
        character is DefaultSkillCharacter owner ? owner.Entity : promiseWorld?.World.GetEntity(character.Id());
}
