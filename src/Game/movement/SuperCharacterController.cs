using System.Runtime.CompilerServices;
using KV.Core.Gameplay;
using KV.Core.Mathematics;
using Weight = KV.C.MS.Weight;
using CollisionConfig = KV.Combat.Collider;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Movement;

/// <summary>A collider of the character moved to the temporary layer for a moment, with the layer it had.</summary>
public readonly record struct IgnoredCollider(EngineCollider collider, int layer);

/// <summary>
/// The kinematic collision controller of a fight character. It owns no physics body: <see cref="Move"/> translates
/// the character by a displacement, shortens the horizontal part so the character stops at walls, keeps it between
/// the stage's floor and ceiling, pushes its collision spheres out of every blocker they overlap and probes the
/// ground below the feet. Characters move in the x/y plane; z stays constant.
/// </summary>
public sealed class SuperCharacterController
{
    public const float Tolerance = 0.05f;
    public const float TinyTolerance = 0.01f;
    public const int MaxPushbackIterations = 2;
    public const string TemporaryLayer = LayerUtils.TemporaryLayer;
    public const float GroundedDistance = 0.06f;

    private const int MaxOverlaps = 16;

    public static readonly string[] walkableLayersOfCreatureEntity = ["HardBlock", "SoftBlock", "Gate"];
    public static readonly string[] walkableLayersOfPetCreatureEntity = ["HardBlock", "SoftBlock"];

    private static readonly ConditionalWeakTable<EngineHost, CollisionType> DefaultTypes = new();

    private readonly Transform transform;
    private readonly List<EngineCollider> ignoredColliders = new();
    private readonly List<IgnoredCollider> ignoredColliderStack = new();
    private readonly CollisionConfig? colliderConfigData;
    private readonly MapColliderBoundaries? mapCollider;
    private readonly EngineCollider[] _overlaps = new EngineCollider[MaxOverlaps];
    private Dictionary<GameLayer, string[]>? walkableLayersByEntityLayer;
    private Dictionary<GameLayer, int>? walkableByEntityLayer;
    private bool isUpdateGround;
    private CollisionType _defaultType = null!;

    public SuperCharacterController(GameObject owner, CollisionConfig? config, Weight? weight, MapColliderBoundaries? boundaries)
    {
        firstCollisionData = new List<CollisionData>(32);
        transform = owner.Transform;
        feet = new CharacterSphere(Vector2.Zero, true, false);
        body = new CharacterSphere(Vector2.Zero, false, false);
        head = new CharacterSphere(Vector2.Zero, false, true);
        colliderConfigData = config;
        mapCollider = boundaries;
        if (config is null) return;

        LayerUtils.DefineEngineLayers();
        TemporaryLayerIndex = Layers.NameToLayer(TemporaryLayer);
        if (config.ownCollider1 is { } own1) IgnoreCollider(own1);
        if (config.ownCollider2 is { } own2) IgnoreCollider(own2);
        if (weight is not null)
        {
            foreach (WeightEntry zone in weight.Entries())
            {
                if (zone.collider is { } c && !ignoredColliders.Contains(c)) IgnoreCollider(c);
            }
        }
        if (config.feet is { } f) feet = f;
        else Log.Error("[SuperCharacterController] Feet not found on controller");
        if (config.body is { } b) body = b;
        if (config.head is { } h) head = h;
        else Log.Error("[SuperCharacterController] Head not found on controller");
        _defaultType = DefaultCollisionType;
        UpdateLayer(walkableLayersOfCreatureEntity, LayerUtils.FromEngineLayer(owner.Layer));
    }

    /// <summary>The collision type of colliders that carry none, shared by the controllers of a host.</summary>
    public static CollisionType DefaultCollisionType
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (DefaultTypes.TryGetValue(host, out var type) && !type.IsDestroyed) return type;
            var go = new GameObject("DefaultSuperCollisionType");
            GameObject.DontDestroyOnLoad(go);
            type = go.AddComponent<CollisionType>();
            DefaultTypes.AddOrUpdate(host, type);
            return type;
        }
    }

    /// <summary>Layers whose colliders block this character.</summary>
    public int Walkable { get; private set; }

    public int TemporaryLayerIndex { get; }

    public GroundProbe currentGround { get; private set; } = null!;

    public ShapeSphere feet { get; }
    public ShapeSphere body { get; }
    public ShapeSphere head { get; }

    /// <summary>Contacts resolved by the latest pushback pass.</summary>
    public List<CollisionData> collisionData { get; } = new(32);

    /// <summary>Contacts reported by the latest <see cref="Move"/> (the same list every time).</summary>
    public List<CollisionData> firstCollisionData { get; }

    public Transform Transform => transform;

    public float radius => colliderConfigData?.radius ?? 0f;

    public float height => Vector2.Distance(head.offset, feet.offset) + 2f * radius;

    public Vector3 up => Vector3.UnitY;

    public Vector3 down => -transform.Up;

    public bool HasConfigCollision => colliderConfigData is not null;

    /// <summary>Move by a displacement; returns the contacts of this move.</summary>
    public List<CollisionData> Move(Vector3 delta)
    {
        firstCollisionData.Clear();
        delta.X = CheckAndValidateMaxX(delta.X);
        transform.Position += delta;
        CheckAndValidateMaxY(delta.Y);
        isUpdateGround = delta.Y != 0;
        if (colliderConfigData is not null)
        {
            RecursivePushback(0, MaxPushbackIterations);
            if (isUpdateGround) ProbeGround(2);
        }
        return firstCollisionData;
    }

    public void ProbeGround(int iterations)
    {
        if (colliderConfigData is null) return;
        PushIgnoredColliders();
        try
        {
            currentGround.ProbeGround(SpherePosition(feet), iterations);
        }
        finally
        {
            PopIgnoredColliders();
        }
    }

    public bool IsGrounded => colliderConfigData is not null && currentGround.IsGrounded(GroundedDistance, out _);

    public bool IsCeiling => colliderConfigData is not null &&
        Physics.Raycast(SpherePosition(head), up, out _, radius, Walkable);

    /// <summary>The world centre of a sphere: its offset mirrored in x when the character is turned away from the right.</summary>
    public Vector3 SpherePosition(CharacterSphere sphere) => KV.AI.CombatUtils.GetCharacterPoint(transform, sphere);

    public bool PointBelowHead(Vector3 point) => Math3dUtils.Angle(point - SpherePosition(head), up) > 89f;

    public bool PointAboveFeet(Vector3 point) => Math3dUtils.Angle(point - SpherePosition(feet), down) > 89f;

    public void IgnoreCollider(EngineCollider collider) => ignoredColliders.Add(collider);

    public bool RemoveIgnoredCollider(EngineCollider collider) => ignoredColliders.Remove(collider);

    public void ClearIgnoredColliders() => ignoredColliders.Clear();

    public void UpdateLayer(IReadOnlyList<string> names, GameLayer entityLayer)
    {
        if (walkableLayersByEntityLayer is null || walkableByEntityLayer is null)
        {
            walkableLayersByEntityLayer = new Dictionary<GameLayer, string[]> { [GameLayer.CreatureEntity] = names.ToArray() };
            walkableByEntityLayer = new Dictionary<GameLayer, int> { [GameLayer.CreatureEntity] = LayerUtils.MaskOf(names) };
        }
        if (!walkableByEntityLayer.TryGetValue(entityLayer, out int mask))
            throw new InvalidOperationException("Walkable layers config not found for entity of layer " + entityLayer);
        Walkable = mask;
        currentGround = new GroundProbe(Walkable, this);
    }

    /// <summary>A pet collides with hard and soft blocks but passes gates.</summary>
    public void UpdateLayerForPet(GameLayer entityLayer)
    {
        walkableLayersByEntityLayer = null;
        walkableByEntityLayer = null;
        UpdateLayer(walkableLayersOfPetCreatureEntity, entityLayer);
    }

    /// <summary>Shorten a horizontal move so that no sphere runs into a wall: the last sphere in list order that meets one decides.</summary>
    private float CheckAndValidateMaxX(float dx)
    {
        if (dx == 0 || colliderConfigData is null) return dx;
        var d = dx >= 0 ? Vector3.UnitX : -Vector3.UnitX;
        float s = dx >= 0 ? 1f : -1f;
        float length = MathF.Abs(dx) + 0.1f;
        float r = radius;
        var position = transform.Position;
        foreach (var sphere in colliderConfigData.spheres)
        {
            var origin = position + new Vector3(sphere.offset.X, sphere.offset.Y, 0);
            if (!Physics.Raycast(origin, d, out var hit, length, Walkable)) continue;
            dx = hit.Distance <= r ? 0f : s * (hit.Distance - r);
            firstCollisionData.Add(new CollisionData(sphere, hit.Collider!.GetComponent<CollisionType>(), hit.Collider.GameObject, hit.Point, hit.Normal));
        }
        return dx;
    }

    /// <summary>Keep the head below the stage's ceiling while rising and the feet above its floor while falling.</summary>
    private void CheckAndValidateMaxY(float dy)
    {
        if (dy == 0 || mapCollider is null || colliderConfigData is null) return;
        var position = transform.Position;
        float r = radius;
        if (dy > 0)
        {
            // A character under no ceiling box rises freely: taking its own height for the ceiling would pull it
            // down by its head's height on every rise. The head sphere's lowest point is held under the ceiling's
            // face; the pushback then takes the rest of the sphere out of the ceiling box.
            if (!mapCollider.TryCeilingAt(position, out float c)) return;
            float k = head.offset.Y - r;
            if (position.Y + k > c) transform.Position = position with { Y = c - k };
        }
        else
        {
            if (!mapCollider.TryGroundAt(position, out float f)) return;
            float k = feet.offset.Y - r;
            if (position.Y + k < f) transform.Position = position with { Y = f - k };
        }
    }

    /// <summary>Push every sphere out of the blockers it overlaps; again while anything moved, up to <paramref name="maxDepth"/>.</summary>
    public void RecursivePushback(int depth, int maxDepth)
    {
        var config = colliderConfigData;
        if (config is null) return;
        // No push may take the character out of the stage.
        var limits = StageLimits();
        bool contact;
        do
        {
            PushIgnoredColliders();
            contact = false;
            collisionData.Clear();
            try
            {
                foreach (var sphere in config.spheres)
                {
                    contact |= PushOut(sphere, collisionData, firstCollisionData, ignoreY: false, limits);
                }
            }
            finally
            {
                PopIgnoredColliders();
            }
        }
        while (depth++ < maxDepth && contact);
    }

    private bool PushOut(CharacterSphere sphere, List<CollisionData> pass, List<CollisionData> first, bool ignoreY, in PushLimits limits) =>
        Pushback.PushOut(transform, sphere, radius, Walkable, _overlaps, pass, first, ignoreY, _defaultType, limits);

    /// <summary>
    /// Where the stage holds this character at its x: the feet on the floor, the head under the ceiling (as the
    /// vertical clamps hold them) and every sphere inside the side walls' inner faces.
    /// </summary>
    private PushLimits StageLimits()
    {
        if (mapCollider is null) return PushLimits.None;
        var position = transform.Position;
        float r = radius;
        return new PushLimits(
            mapCollider.TryGroundAt(position, out float floor) ? floor - (feet.offset.Y - r) : float.NegativeInfinity,
            mapCollider.TryCeilingAt(position, out float ceiling) ? ceiling - (head.offset.Y - r) : float.PositiveInfinity,
            mapCollider.left?.GetComponent<BoxCollider>() is { Enabled: true } left ? left.Bounds.Max.X + r : float.NegativeInfinity,
            mapCollider.right?.GetComponent<BoxCollider>() is { Enabled: true } right ? right.Bounds.Min.X - r : float.PositiveInfinity);
    }

    private void PushIgnoredColliders() => Pushback.MoveAside(ignoredColliders, ignoredColliderStack, TemporaryLayerIndex, Walkable);

    private void PopIgnoredColliders() => Pushback.Restore(ignoredColliderStack);
}
