/*
 * Resolves sideways overlaps for one character by running the shared Pushback routine over the
 * configured spheres. The constructor collects the character's own colliders and fixes the layer
 * mask; Resolve then clears the reported contact and starts a bounded series of passes. Each pass
 * hides the own colliders, pushes the transform sphere by sphere and puts the layers back. Without
 * a configuration the mask stays 0 and Resolve returns an empty list.
 */
using KV.Core.Gameplay;
using CollisionConfig = KV.Combat.Collider;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Movement;

/// <summary>
/// Keeps a snappable character out of other characters' blocking colliders and hard blocks: once per frame, after
/// the frame's movement, its spheres are pushed out of every overlapping collider on "EntityBlock" and "HardBlock",
/// sideways only. It never moves the character vertically, probes no ground and knows no stage boundaries.
/// </summary>
public sealed class SnapPushbackController
{
    public const int MaxPushbackIterations = 2;

    public static readonly string[] snappableLayers = ["EntityBlock", "HardBlock"];

    private readonly Transform transform;
    private readonly CollisionConfig? config;
    private readonly List<EngineCollider> ignoredColliders = new();
    private readonly List<IgnoredCollider> ignoredColliderStack = new();
    private readonly EngineCollider[] _overlaps = new EngineCollider[16];
    /// <summary>
    /// Holds the latest pass only: when a second pass finds the character free, this is empty while
    /// _first still keeps the contact of the first pass.
    /// </summary>
    private readonly List<CollisionData> _pass = new();
    private readonly List<CollisionData> _first = new();
    private Dictionary<GameLayer, string[]>? layersByEntityLayer;
    private Dictionary<GameLayer, int>? maskByEntityLayer;
    private CollisionType _defaultType = null!;

    public SnapPushbackController(GameObject owner, CollisionConfig? configuration)
    {
        transform = owner.Transform;
        config = configuration;
        if (config is null) return;
        LayerUtils.DefineEngineLayers();
        TemporaryLayerIndex = Layers.NameToLayer(LayerUtils.TemporaryLayer);
        if (config.ownCollider1 is { } own1) ignoredColliders.Add(own1);
        if (config.ownCollider2 is { } own2) ignoredColliders.Add(own2);
        if (config.feet is null) Log.Error("[SuperCharacterController] Feet not found on controller");
        if (config.head is null) Log.Error("[SuperCharacterController] Head not found on controller");
        _defaultType = SuperCharacterController.DefaultCollisionType;
        // Throws unless the owner's layer maps to GameLayer.CreatureEntity, the one key
        // UpdateLayer registers.
        UpdateLayer(snappableLayers, LayerUtils.FromEngineLayer(owner.Layer));
    }

    public int Mask { get; private set; }
    public int TemporaryLayerIndex { get; }
    public float radius => config?.radius ?? 0f;
    public IReadOnlyList<CollisionData> collisionData => _pass;

    public void IgnoreCollider(EngineCollider collider) => ignoredColliders.Add(collider);

    /// <summary>Push the character out sideways; returns the first contact of this call (the same list every time).</summary>
    public List<CollisionData> Resolve()
    {
        _first.Clear();
        if (config is not null) RecursivePushback(0, MaxPushbackIterations);
        return _first;
    }

    /// <summary>
    /// The depth is tested after each pass, so 0 and 2 allow up to three passes: the tests 0 &lt; 2
    /// and 1 &lt; 2 repeat, 2 &lt; 2 stops. A pass without contact ends it sooner.
    /// </summary>
    public void RecursivePushback(int depth, int maxDepth)
    {
        if (config is null) return;
        bool contact;
        do
        {
            Pushback.MoveAside(ignoredColliders, ignoredColliderStack, TemporaryLayerIndex, Mask);
            contact = false;
            _pass.Clear();
            try
            {
                // Each push moves the transform at once, so later spheres are tested from the new
                // position. A contact counts even if dropping y leaves no movement.
                foreach (var sphere in config.spheres)
                    contact |= Pushback.PushOut(transform, sphere, radius, Mask, _overlaps, _pass, _first, horizontalOnly: true, _defaultType, PushLimits.None);
            }
            finally
            {
                // Runs even if a push throws; otherwise the own colliders would stay on the
                // temporary layer.
                Pushback.Restore(ignoredColliderStack);
            }
        }
        while (depth++ < maxDepth && contact);
    }

    public void UpdateLayer(IReadOnlyList<string> names, GameLayer entityLayer)
    {
        // Only the first call reads the names; later calls reuse the stored mask, whatever names
        // they pass.
        if (layersByEntityLayer is null || maskByEntityLayer is null)
        {
            layersByEntityLayer = new Dictionary<GameLayer, string[]> { [GameLayer.CreatureEntity] = names.ToArray() };
            maskByEntityLayer = new Dictionary<GameLayer, int> { [GameLayer.CreatureEntity] = LayerUtils.MaskOf(names) };
        }
        if (!maskByEntityLayer.TryGetValue(entityLayer, out int mask))
            throw new InvalidOperationException("Snappable layers config not found for entity of layer " + entityLayer);
        Mask = mask;
    }
}
