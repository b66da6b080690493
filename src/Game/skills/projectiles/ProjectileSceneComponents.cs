/*
 * Gives a projectile its presence in the scene: the wait before it wakes, an engine object to show
 * it, its position and facing, the collider of its hit boxes and the effects of its death.
 * ProjectileView makes its root object in the constructor, so ProjectileHitBoxComponent can add a
 * collider to it straight away, while the visual arrives later. ProjectilePositionComponent keeps
 * the position itself and copies it to the view, and ProjectileDestroyVfxComponent reads it back
 * to place an effect. The view must therefore be built first, then the hit boxes, then the
 * position, then the destroy effects.
 */
using KV.Core.Gameplay;
using KV.Combat.World;
using KV.Core.Resources;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Combat.Skills.Projectiles;

/// <summary>Holds a projectile back for its sleep time before it collides and ages.</summary>
public sealed class ProjectileSleepComponent(int sleepFrames)
{
    public float sleepSeconds = FrameTime.Default.ToSeconds(sleepFrames);
    /// <summary>
    /// Grows only while the projectile sleeps; with no sleep time it stays at zero.
    /// </summary>
    public float sleepElapsed;
    public bool isAwake;

    /// <summary>The sleep system's step: awake at once without a sleep time, else once the counted time passes it.</summary>
    public void Update(float deltaTime)
    {
        if (sleepSeconds <= 0f)
        {
            isAwake = true;
            return;
        }
        if (isAwake) return;
        sleepElapsed += deltaTime;
        // Reaching the sleep time exactly is not enough. With 0.5 seconds of sleep and steps of
        // 0.25, the projectile still sleeps at 0.5 and wakes at 0.75.
        if (sleepSeconds >= sleepElapsed) return;
        isAwake = true;
        KindsMet.Path("sleeping projectiles");
    }
}

/// <summary>The engine object that shows a projectile: an empty root at once, its visual loaded under it.</summary>
public sealed class ProjectileView : EntityView
{
    private readonly Projectile projectile;
    private readonly Promise ready = new();
    private GameObject? root;
    private readonly Transform? rootTransform;
    /// <summary>
    /// Known only once the visual has loaded; until then TurnTowards takes its last branch.
    /// </summary>
    private bool faceWithScale;
    private bool activated;

    public ProjectileView(Entity? entity, string visualPath, Projectile projectile)
    {
        this.projectile = projectile;
        root = new GameObject("Projectile");
        root.AddComponent(new KV.C.E.Reference { Entity = entity });
        root.Layer = LayerUtils.ToEngineLayer(GameLayer.ProjectileEntity);
        // Stays hidden until the first Update, which leaves room to put the root in its place
        // before it is seen.
        root.SetActive(false);
        rootTransform = root.Transform;
        // Ready means that the root exists, not that the visual has loaded. Waiting components can
        // go on at once, and an empty path gives a working projectile with nothing drawn.
        ready.Resolve();
        if (string.IsNullOrEmpty(visualPath)) return;
        ResourceLoaderPromise2.Load<Template>(visualPath, ResourceScope.Dungeon, LoadMode.Async).Then(template =>
        {
            // The load may finish after the projectile has died; without this check a visual would
            // be made for a root that is gone.
            if (projectile.IsDeleted || root is null || root.IsDestroyed) return;
            // Keeps the part after the last slash, so "Effect/Common/MeleeProjectile" gives
            // "MeleeProjectile". Without a slash, LastIndexOf returns -1 and the whole path is
            // kept.
            root.Name = template.Path[(template.Path.LastIndexOf('/') + 1)..];
            var instance = template.Instantiate(rootTransform);
            instance.Name = "Renderer";
            instance.SetLayerRecursively(LayerUtils.ToEngineLayer(GameLayer.ProjectileEntity));
            // The template's own offset, turn and scale are dropped, so the visual sits exactly on
            // the root and only the root has to be moved.
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
            instance.Transform.LocalScale = Vector3.One;
            faceWithScale = instance.GetComponent<ScaleXAndRotate>() is not null;
        }, Log.Exception);
    }

    public override IPromise LoadingPromise => ready;
    public IPromise ReadyPromise => ready;
    /// <summary>
    /// Null after Destroy, and also when the engine has destroyed the root by itself. Methods here
    /// test this before they touch rootTransform, which keeps its reference after the root is gone.
    /// </summary>
    public override GameObject? SceneObject => root is { IsDestroyed: false } ? root : null;
    public bool Activated => activated;

    public override void Activate() { }

    /// <summary>The first step shows the root; later steps do nothing.</summary>
    public void Update()
    {
        if (activated || SceneObject is null) return;
        activated = true;
        root!.SetActive(true);
    }

    public void SetPosition(Vector3 position)
    {
        if (projectile.IsDeleted)
        {
            Log.Error("Entity is destroyed, cannot set position");
            return;
        }
        // An unchanged position leaves the transform alone, so its collider is not filed again.
        if (SceneObject is not null && rootTransform!.LocalPosition != position) rootTransform.LocalPosition = position;
    }

    /// <summary>
    /// Shifts only the transform. The position held by ProjectilePositionComponent does not change,
    /// so the next position it sends replaces this shift.
    /// </summary>
    public void Translate(Vector3 delta)
    {
        if (projectile.IsDeleted)
        {
            Log.Error("Entity is destroyed, cannot translate");
            return;
        }
        if (SceneObject is not null) rootTransform!.Position += delta;
    }

    public void TurnTowards(Vector2 d)
    {
        // A zero direction keeps the present rotation, as it cannot be normalized.
        if (SceneObject is null || d == Vector2.Zero) return;
        var to = Vector3.Normalize(new Vector3(d, 0));
        if (faceWithScale && d.X >= 0)
        {
            rootTransform!.Rotation = Rotations.FromTo(Vector3.UnitX, to);
        }
        else if (faceWithScale)
        {
            // Mirrors first, then tilts from the left axis, so the picture is not turned upside
            // down. For (-1, 0) the tilt is nothing; for (-1, 1) it is 45 degrees instead of a 135
            // degree roll. Abs keeps a second call from undoing the mirroring.
            var s = rootTransform!.LocalScale;
            rootTransform.LocalScale = new Vector3(-MathF.Abs(s.X), s.Y, s.Z);
            rootTransform.Rotation = Rotations.FromTo(-Vector3.UnitX, to);
        }
        else
        {
            // The right factor acts first: it turns the x axis onto -z, and the left factor takes
            // -z to the direction. For (-1, 0) these are two quarter turns about y, so the visual
            // points left with its top still up; a direct turn from x could have rolled it over.
            rootTransform!.Rotation = Rotations.FromTo(-Vector3.UnitZ, to) * Rotations.FromTo(Vector3.UnitX, -Vector3.UnitZ);
        }
    }

    public void SetRotation(Quaternion rotation)
    {
        if (SceneObject is not null) rootTransform!.Rotation = rotation;
    }

    public Quaternion Rotation() => SceneObject is not null ? rootTransform!.Rotation : Quaternion.Identity;

    /// <summary>Releases lingering children (they outlive the projectile by their own delay), then destroys the root.</summary>
    public override void Destroy()
    {
        if (SceneObject is null) return;
        try
        {
            foreach (var lingering in root!.GetComponentsInChildren<DelayDestroy>(true))
            {
                // Must come before the root is destroyed, which would take its children along.
                // Passing true keeps the child's place in the world.
                lingering.Transform.SetParent(null, true);
                EngineObject.Destroy(lingering.GameObject, lingering.delay);
            }
        }
        catch (Exception e)
        {
            // A failure with the lingering children is logged only, so the root is still destroyed
            // below.
            Log.Exception(e);
        }
        EngineObject.Destroy(root);
        // Makes a second Destroy return early and stops a visual that is still loading from being
        // added.
        root = null;
    }
}

/// <summary>Marks a visual that turns by mirroring its x scale rather than rolling over.</summary>
public sealed class ScaleXAndRotate : Component;

/// <summary>A child of a projectile's visual that stays where it is for a while after the projectile dies (a trail).</summary>
public sealed class DelayDestroy : Component
{
    public float delay = 0.5f;
}

/// <summary>The projectile's authoritative position and facing; every move goes through it to the view.</summary>
public sealed class ProjectilePositionComponent : LoadingComponent
{
    private readonly ProjectileView view;
    private readonly ProjectileHitBoxComponent hitBoxes;
    private readonly Projectile projectile;
    /// <summary>
    /// Kept apart from the transform, so it can still be read after the view is destroyed.
    /// </summary>
    private Vector3 position;
    private readonly Promise ready = new();
    private Vector2 facing = new(1, 0);

    public ProjectilePositionComponent(ProjectileView view, ProjectileHitBoxComponent hitBoxes, Projectile projectile, Vector2 start)
    {
        this.view = view;
        this.hitBoxes = hitBoxes;
        this.projectile = projectile;
        position = new Vector3(start, 0);
        view.ReadyPromise.Then(() =>
        {
            view.SetPosition(position);
            ready.Resolve();
        }, e => ready.Reject(e));
    }

    public IPromise LoadingPromise => ready;
    public IPromise ReadyPromise => ready;

    public Vector2 Position
    {
        get => new(position.X, position.Y);
        set
        {
            // Sets the depth back to zero, unlike Translate, which keeps it, and SetPosition3,
            // which sets it.
            position = new Vector3(value, 0);
            view.SetPosition(position);
        }
    }

    public Vector3 Position3() => position;

    public void SetPosition3(Vector3 value)
    {
        position = value;
        view.SetPosition(position);
    }

    public void Translate(Vector2 d)
    {
        position += new Vector3(d, 0);
        view.SetPosition(position);
    }

    public Vector2 Facing => facing;

    public void SetFacing(Vector2 d)
    {
        // Stored as given, neither normalized nor checked for zero; code that needs a unit vector
        // must handle both, as PushOutOfBox does.
        facing = d;
        view.TurnTowards(d);
    }

    public Quaternion Rotation() => view.Rotation();

    /// <summary>Puts a round projectile against the outline of a box it ran into, behind its facing by its radius.</summary>
    public void PushOutOfBox(BoxCollider box)
    {
        if (hitBoxes.CurrentHitBox(projectile.Elapsed) is not CP.CircleShape circle) return;
        var p = KV.Movement.ColliderSurface2D.NearestSurfacePoint(box, Position);
        var back = facing == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(facing);
        // With the nearest outline point at (5, 0), facing (1, 0) and radius 0.5, the centre goes
        // to (4.5, 0), so the circle just touches the box. With a zero facing the centre lands on
        // the outline point itself.
        Position = p - back * circle.radius;
    }
}

/// <summary>The effects that play where a projectile dies, one per lifetime that names one.</summary>
public sealed class ProjectileDestroyVfxComponent : LoadingComponent
{
    private readonly Projectile projectile;
    private readonly ProjectilePositionComponent position;
    private readonly ProjectileTrajectoryComponent trajectory;
    private readonly Promise ready = new();
    /// <summary>
    /// Keyed by instance, so two lifetimes with equal settings keep separate entries. Play must get
    /// the very object that was in the constructor's list.
    /// </summary>
    private readonly Dictionary<CP.Lifetime, Template> effects = new(ReferenceEqualityComparer.Instance);

    public ProjectileDestroyVfxComponent(List<CP.Lifetime> lifetimes, Projectile projectile, ProjectilePositionComponent position,
        ProjectileTrajectoryComponent trajectory)
    {
        this.projectile = projectile;
        this.position = position;
        this.trajectory = trajectory;
        var loads = new List<IPromise>();
        var found = new List<(CP.Lifetime, Template)>();
        foreach (var lifetime in lifetimes)
        {
            if (string.IsNullOrEmpty(lifetime.destroyVfx.prefabPath)) continue;
            var owner = lifetime;
            loads.Add(ResourceLoaderPromise2.Load<Template>(lifetime.destroyVfx.prefabPath, ResourceScope.Dungeon, LoadMode.Async)
                .Then(t => found.Add((owner, t))));
        }
        if (loads.Count == 0)
        {
            ready.Resolve();
            return;
        }
        Promise.All(loads).Then(() =>
        {
            // Filled only when the loads have all succeeded. If one fails, the map stays empty and
            // no effect plays, but ready is still resolved so that a missing effect does not hold
            // up the projectile.
            foreach (var (lifetime, template) in found) effects[lifetime] = template;
            ready.Resolve();
        }, e =>
        {
            Log.Error($"Skill {projectile.SkillId} error");
            Log.Exception(e);
            ready.Resolve();
        });
    }

    public IPromise LoadingPromise => ready;

    public void Play(CP.Lifetime? lifetime)
    {
        if (lifetime is null || !effects.TryGetValue(lifetime, out var template)) return;
        var instance = template.Instantiate();
        instance.Transform.Position = new Vector3(position.Position, 0);
        instance.SetActive(true);
        if (trajectory.Direction().X < 0) instance.GetComponent<KV.Core.Effects.ParticleRotationController>()?.FaceOwner(true);
        // The instance is not a child of the projectile's root, so it outlives it and needs its
        // own time to live.
        EngineObject.Destroy(instance, lifetime.destroyVfx.timeToLive);
    }
}

/// <summary>Rotations between directions.</summary>
public static class Rotations
{
    /// <summary>
    /// Gives the shortest turn from one direction to the other. Neither vector may be zero, since
    /// both are normalized first.
    /// </summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite directions have no single shortest turn, and the formula below would shrink
            // to almost nothing. Any perpendicular axis serves for the half turn: y crossed with
            // the start, or x when the start lies along y.
            var axis = Vector3.Cross(Vector3.UnitY, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        // Normalizing the cross product with 1 + dot halves the angle, as a quaternion needs. From
        // x to y this is (0, 0, 1, 1), normalized to about (0, 0, 0.707, 0.707), a quarter turn
        // about z.
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}

/// <summary>The hit boxes of a projectile over its life, and the physics collider of the first.</summary>
public sealed class ProjectileHitBoxComponent
{
    private readonly Projectile projectile;
    private List<CP.HitBoxShape> hitBoxes;
    private readonly BoxCollider? boxCollider;
    private readonly EngineCollider? collider;
    private bool isColliderEnabled;

    public ProjectileHitBoxComponent(ProjectileView view, Projectile projectile, List<CP.HitBoxShape> hitBoxes)
    {
        this.projectile = projectile;
        if (hitBoxes is null || hitBoxes.Count == 0) throw new NullReferenceException("hitBoxes is null");
        // CurrentHitBox relies on this order. Sorting into a new list leaves the skill's
        // configuration as it was.
        this.hitBoxes = hitBoxes.OrderBy(h => h.frame).ToList();
        var host = view.SceneObject;
        if (host is null) return;
        var first = this.hitBoxes[0];
        switch (first.ShowShapeType())
        {
            case CP.ShapeType.Box:
                var box = (CP.BoxShape)first;
                boxCollider = host.AddComponent<BoxCollider>();
                boxCollider.Size = new Vector3(box.size, 1);
                collider = boxCollider;
                break;
            case CP.ShapeType.Circle:
                var sphere = host.AddComponent<SphereCollider>();
                sphere.Radius = ((CP.CircleShape)first).radius;
                collider = sphere;
                break;
            case CP.ShapeType.Capsule:
                var capsuleShape = (CP.CapsuleShape)first;
                var capsule = host.AddComponent<CapsuleCollider>();
                capsule.Radius = capsuleShape.radius;
                capsule.Height = capsuleShape.height;
                capsule.Direction = 1;
                collider = capsule;
                break;
            case CP.ShapeType.Cone:
                var cone = (CP.ConeShape)first;
                boxCollider = host.AddComponent<BoxCollider>();
                boxCollider.Size = new Vector3(cone.height, cone.widthBottom, 1);
                // A cone collides as a box that starts at the root and reaches forward. Height 4
                // and bottom width 2 give a 4 by 2 box centred at x = 2, covering x from 0 to 4.
                boxCollider.Center = new Vector3(cone.height * 0.5f, 0, 0);
                collider = boxCollider;
                break;
            default:
                throw new ArgumentException("Cannot create projectile collider of shape " + first.shape);
        }
        // Off until the first Update, so the projectile touches nothing before that step.
        collider.Enabled = false;
    }

    public BoxCollider? BoxCollider => boxCollider;
    public IReadOnlyList<CP.HitBoxShape> HitBoxes => hitBoxes;

    /// <summary>The last hit box that has appeared by <paramref name="elapsed"/>; the first before any has.</summary>
    public CP.HitBoxShape CurrentHitBox(float elapsed)
    {
        // Searches from the latest back. With boxes appearing at 0 and 0.5 seconds, an age of 0.3
        // gives the first and 0.5 the second.
        for (var i = hitBoxes.Count - 1; i >= 0; i--)
        {
            if (hitBoxes[i].ShowAppearTimeInSeconds() <= elapsed) return hitBoxes[i];
        }
        return hitBoxes[0];
    }

    /// <summary>
    /// Takes the list without sorting or checking it, so it must be non-empty and in frame order.
    /// The collider keeps the kind chosen in the constructor.
    /// </summary>
    public void SetHitBoxes(List<CP.HitBoxShape> list) => hitBoxes = list;

    public void Update()
    {
        if (!isColliderEnabled)
        {
            if (collider is not null) collider.Enabled = true;
            isColliderEnabled = true;
        }
        // Only box shapes resize the collider as the projectile ages; with another current shape
        // it keeps its last size.
        if (CurrentHitBox(projectile.Elapsed) is not CP.BoxShape box || boxCollider is null) return;
        var size = new Vector3(box.size, 1);
        if (boxCollider.Size != size) boxCollider.Size = size;
    }
}
