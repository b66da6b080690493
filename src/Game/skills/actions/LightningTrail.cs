/*
 * Draws lightning between two skeleton joints for a skill effect. SpawnLightningPrefabLogic finds
 * the joints, instantiates the template, fills in the trail's settings and then calls Init, which
 * places the joints and builds a Spline for each. From then on the trail runs itself: LateUpdate
 * calls Step, and a Spline's step produces, expires, pulls and ends points in that order, editing
 * the bolt's Path in place. The effect logic merely counts time; destroying its object lets
 * OnDestroy clear the joints and points that can live outside the trail.
 */
using KV.Combat.Skills.Events.Actions;

namespace KV.Skills;

/// <summary>
/// Living bolts side by side between two joints of a caster's skeleton: each bolt grows by dropping a new point at its
/// own joint at a fixed interval, its oldest points expire or are pulled along towards the next one, and once it has
/// produced for its time it shrinks and goes. The joints are spread evenly from a little way along the start to the end.
/// </summary>
public sealed class LightningTrail : Behaviour
{
    public LightningSpline? lightningSpline;
    public float interval = 0.033f;
    public float ttl = 1f;
    public bool independentMode;
    public float nodeProducingDuration = 5f;
    public float nodeStandStillDuration = 1f;
    public float lerpSpeed = 3f;
    public Transform? start;
    public Transform? end;
    public float distanceOffsetFromStart;
    public int density;
    public readonly List<Spline> splines = new();
    public readonly List<GameObject> lightningJoints = new();

    private bool initialised;

    protected override void Awake()
    {
        if (independentMode) Init();
    }

    /// <summary>Evenly spread values: the centre alone for one, else from centre − length/2 to centre + length/2, both ends included.</summary>
    public static float[] UniformDistribution(float center, float length, int count)
    {
        if (count <= 0) return [];
        // One value needs its own case, since the formula below would divide by count − 1 = 0. For
        // center 2, length 4 and count 3 the loop gives 0, 2 and 4.
        if (count == 1) return [center];
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = center - length / 2f + i * length / (count - 1);
        return values;
    }

    /// <summary>Places the joints and makes one bolt per joint.</summary>
    public void Init()
    {
        // Without both joints this returns before initialised is set, so an early call from Awake
        // does not block a later one.
        if (initialised || start is null || end is null) return;
        initialised = true;
        if (lightningSpline is not null)
            foreach (var point in lightningSpline.Path) point.LocalPosition = Vector3.Zero;
        var between = end.Position - start.Position;
        // Normalising a zero vector would give NaN, so coinciding joints get no direction and the
        // offset has no effect.
        var dir = between.LengthSquared() > 0f ? Vector3.Normalize(between) : Vector3.Zero;
        var first = start.Position + dir * distanceOffsetFromStart;
        var span = end.Position - first;
        // Half the span as centre and the full span as length give offsets from 0 to the span, so
        // joint 0 sits at first and the last at end. A density of 1 gives the midpoint, 0 or less
        // no joints.
        var xs = UniformDistribution(span.X / 2f, span.X, density);
        var ys = UniformDistribution(span.Y / 2f, span.Y, density);
        var zs = UniformDistribution(span.Z / 2f, span.Z, density);
        // Read before the detach at the end of Init. Normally the joints hang under the trail's
        // parent and follow the skeleton; in independent mode they are children of the trail.
        var jointParent = independentMode ? Transform : Transform.Parent;
        for (var i = 0; i < density; i++)
        {
            var joint = new GameObject("LightningJoint" + i);
            joint.Transform.SetParent(jointParent, false);
            joint.Transform.Position = first + new Vector3(xs[i], ys[i], zs[i]);
            lightningJoints.Add(joint);
            // Joint 0 uses the template bolt itself and later joints get copies. With no template
            // the joints are still made, but no bolts.
            var bolt = i == 0 || lightningSpline is null ? lightningSpline : CopyOf(lightningSpline);
            if (bolt is null) continue;
            bolt.Transform.SetParent(Transform, true);
            splines.Add(new Spline(this, bolt, joint.Transform));
        }
        Transform.SetParent(null, true);
    }

    /// <summary>
    /// Carries over the line's look, subdivisions and jitter, but not the Path. A new bolt setting
    /// must be copied here too, or it reaches the first bolt alone.
    /// </summary>
    private static LightningSpline CopyOf(LightningSpline template)
    {
        var copy = new GameObject(template.GameObject.Name);
        var line = copy.AddComponent<LineRenderer>();
        var own = template.Line;
        line.StartWidth = own.StartWidth;
        line.EndWidth = own.EndWidth;
        line.WidthMultiplier = own.WidthMultiplier;
        line.StartColor = own.StartColor;
        line.EndColor = own.EndColor;
        line.Material = own.Material;
        var bolt = copy.AddComponent<LightningSpline>();
        bolt.Subdivisions = template.Subdivisions;
        bolt.Jitter = template.Jitter;
        return bolt;
    }

    protected override void LateUpdate()
    {
        var frame = EngineHost.RequireCurrent().Time.DeltaTime;
        Step(frame);
    }

    /// <summary>One late step of every bolt; once all are over, the joints go.</summary>
    public void Step(float deltaTime)
    {
        foreach (var spline in splines) spline.LateUpdate(deltaTime);
        // With no bolts this check passes at once and the joints go on the first step.
        foreach (var spline in splines)
            if (!spline.IsFinish) return;
        DestroyJoints();
    }

    private void DestroyJoints()
    {
        foreach (var joint in lightningJoints)
            if (!joint.IsDestroyed) EngineObject.Destroy(joint);
        // Clearing makes repeated calls harmless: Step comes here again on later steps, and
        // OnDestroy may follow.
        lightningJoints.Clear();
    }

    /// <summary>A trail removed before its bolts were over takes its joints (which hang under the start joint) and its loose points with it.</summary>
    protected override void OnDestroy()
    {
        DestroyJoints();
        foreach (var spline in splines) spline.DestroyPoints();
    }

    /// <summary>One bolt: its path of points, their remaining lives, and the pool of point objects it owns.</summary>
    public sealed class Spline
    {
        private readonly LightningTrail trail;
        public readonly LightningSpline lightningSpline;
        public readonly Transform parent;
        public float elapsed;
        public float intervalElapsed;
        /// <summary>
        /// One-based number of the path slot last written; Produce raises it, then caps it at the
        /// pool's size.
        /// </summary>
        public int count;
        /// <summary>
        /// Entry i is read as the life left of Path[i]; Expire and Drop therefore remove from both
        /// lists at the same index.
        /// </summary>
        public readonly List<float> remainingTtls = new();
        public readonly List<int> indexToRemove = new();
        /// <summary>
        /// Points the bolt owns, active or waiting for reuse: expired points stay here, points
        /// merged by Drop leave.
        /// </summary>
        public readonly List<Transform> nodePool = new();
        /// <summary>
        /// Oldest first, which Pull and Drop rely on.
        /// </summary>
        public readonly List<Transform> activeNodes = new();
        public readonly List<Transform> inactiveNodes = new();
        private bool isFinish;

        public Spline(LightningTrail trail, LightningSpline lightningSpline, Transform parent)
        {
            this.trail = trail;
            this.lightningSpline = lightningSpline;
            this.parent = parent;
        }

        public bool IsFinish => isFinish;

        private List<Transform> Path => lightningSpline.Path;

        public void LateUpdate(float deltaTime)
        {
            elapsed += deltaTime;
            intervalElapsed += deltaTime;
            // Producing comes first, so a new point already loses this step's time in Expire: a
            // ttl of 1 with a step of 0.02 leaves 0.98. End comes last because it counts the
            // active points the others leave.
            Produce();
            Expire(deltaTime);
            Pull(deltaTime);
            End();
        }

        private void Produce()
        {
            if (elapsed >= trail.nodeProducingDuration || intervalElapsed < trail.interval) return;
            count++;
            // Subtracting instead of resetting keeps the surplus: with an interval of 0.033, a
            // step of 0.05 carries 0.017 over. At most one point is made per step.
            intervalElapsed -= trail.interval;
            if (parent.IsDestroyed) return;
            Transform node;
            // A path shorter than count needs another point, an expired one if available.
            // Otherwise the bolt takes over a point the path already holds and gathers the later
            // ones on the joint.
            if (Path.Count < count)
            {
                if (inactiveNodes.Count > 0)
                {
                    node = inactiveNodes[0];
                    inactiveNodes.RemoveAt(0);
                }
                else
                {
                    node = new GameObject("Node" + count).Transform;
                    nodePool.Add(node);
                }
                activeNodes.Add(node);
            }
            else
            {
                node = Path[count - 1];
                nodePool.Add(node);
                activeNodes.Add(node);
                for (var i = count; i < Path.Count; i++)
                {
                    Path[i].SetParent(parent, false);
                    Path[i].LocalPosition = Vector3.Zero;
                }
            }
            // Unparented so the point stays where it was dropped while the joint moves on.
            node.SetParent(null, true);
            node.Position = parent.Position;
            if (Path.Count < count) Path.Add(node);
            remainingTtls.Add(trail.ttl);
            // Reuse raises count without growing the pool. With 30 pooled points and one expired,
            // count goes to 31, the expired point returns as the path's 30th, and count drops back
            // to 30.
            if (count > nodePool.Count) count = nodePool.Count;
        }

        private void Expire(float deltaTime)
        {
            indexToRemove.Clear();
            for (var i = 0; i < remainingTtls.Count; i++)
            {
                remainingTtls[i] -= deltaTime;
                if (remainingTtls[i] <= 0f) indexToRemove.Add(i);
            }
            // The indices were collected in rising order; removing from the back keeps the smaller
            // ones valid.
            for (var k = indexToRemove.Count - 1; k >= 0; k--)
            {
                var i = indexToRemove[k];
                if (i < Path.Count)
                {
                    var node = Path[i];
                    activeNodes.Remove(node);
                    inactiveNodes.Add(node);
                    Path.RemoveAt(i);
                }
                remainingTtls.RemoveAt(i);
            }
        }

        private void Pull(float deltaTime)
        {
            if (elapsed < trail.nodeStandStillDuration || activeNodes.Count < 2) return;
            var oldest = activeNodes[0];
            var next = activeNodes[1];
            var towards = next.Position - oldest.Position;
            if (towards.LengthSquared() <= 0f)
            {
                Drop(oldest);
                return;
            }
            var d = Vector3.Normalize(towards);
            // Constant speed: a lerpSpeed of 3 over 0.02 seconds moves the point 0.06.
            oldest.Position += d * trail.lerpSpeed * deltaTime;
            var left = next.Position - oldest.Position;
            // A negative dot product means the point overshot: with a gap of 0.05 and a move of
            // 0.06 it lies 0.01 past the next one.
            if (left.LengthSquared() <= 0f || Vector3.Dot(left, d) < 0f) Drop(oldest);
        }

        /// <summary>A point pulled onto the next one leaves the bolt for good.</summary>
        private void Drop(Transform oldest)
        {
            // Pull passes activeNodes[0], so index 0 is the same point. Unlike an expired point,
            // it is destroyed and not kept for reuse.
            activeNodes.RemoveAt(0);
            nodePool.Remove(oldest);
            var at = Path.IndexOf(oldest);
            if (at >= 0)
            {
                Path.RemoveAt(at);
                if (at < remainingTtls.Count) remainingTtls.RemoveAt(at);
            }
            if (!oldest.IsDestroyed) EngineObject.Destroy(oldest.GameObject);
        }

        /// <summary>Every point object the bolt made or took.</summary>
        public void DestroyPoints()
        {
            foreach (var node in nodePool.Concat(inactiveNodes).Concat(activeNodes).Distinct().ToList())
                if (!node.IsDestroyed) EngineObject.Destroy(node.GameObject);
            nodePool.Clear();
            inactiveNodes.Clear();
            activeNodes.Clear();
        }

        private void End()
        {
            // Waits until production is over and fewer than two points are active. Then the bolt
            // is hidden and one pooled point is destroyed per step, so a pool of 30 takes 30
            // steps.
            if (elapsed < trail.nodeProducingDuration || activeNodes.Count >= 2) return;
            lightningSpline.Enabled = false;
            if (nodePool.Count > 0)
            {
                var last = nodePool[^1];
                nodePool.RemoveAt(nodePool.Count - 1);
                Path.Remove(last);
                activeNodes.Remove(last);
                inactiveNodes.Remove(last);
                if (!last.IsDestroyed) EngineObject.Destroy(last.GameObject);
            }
            if (nodePool.Count == 0) isFinish = true;
        }
    }
}

/// <summary>
/// Stretches a lightning trail between two joints of the caster for an effect's time: the trail's template is made
/// on the start joint and takes its settings from the effect; at the effect's end the whole trail goes.
/// </summary>
public sealed class SpawnLightningPrefabLogic : IVfxLogic
{
    private readonly float timeToLive;
    private float elapsed;
    private bool isFinish;
    private bool isInterrupted;

    public SpawnLightningPrefabLogic(VfxAction.SpawnLightningPrefabVfx config, SkillCharacter caster, float timeToLive, IEnvironment? environment)
    {
        this.timeToLive = timeToLive;
        var root = caster.SceneObject()?.Transform ?? throw new InvalidOperationException("A lightning trail needs the caster's model");
        var start = Joint(root, config.startJoint) ?? throw new InvalidOperationException("No joint named '" + config.startJoint + "' for the lightning trail");
        var end = Joint(root, config.endJoint) ?? throw new InvalidOperationException("No joint named '" + config.endJoint + "' for the lightning trail");
        var template = config.ShowVfxPrefab() ?? EngineHost.Current?.Resources.GetTemplate(config.vfxPath)
            ?? throw new InvalidOperationException("No lightning trail template at '" + config.vfxPath + "'");
        LightningGo = environment?.InstantiateObject(template) ?? template.Instantiate();
        // Must precede Init, which hangs the joints under the trail's current parent.
        LightningGo.Transform.SetParent(start, false);
        Trail = LightningGo.GetComponent<LightningTrail>() ?? throw new InvalidOperationException("The template at '" + config.vfxPath + "' is no lightning trail");
        Trail.start = start;
        Trail.end = end;
        Trail.density = config.density;
        Trail.interval = config.nodeProducingInterval;
        Trail.ttl = config.nodeTtl;
        Trail.nodeProducingDuration = config.nodeProducingDuration;
        Trail.nodeStandStillDuration = config.nodeStandStillDuration;
        Trail.lerpSpeed = config.lerpSpeed;
        // Comes after the settings because Init builds just once and reads start, end and density.
        // The start offset and independent mode stay as the template has them.
        Trail.Init();
    }

    public GameObject LightningGo { get; }
    public LightningTrail Trail { get; }

    /// <summary>The direct child of that name, else the first match below in depth-first order.</summary>
    private static Transform? Joint(Transform root, string? name) =>
        string.IsNullOrEmpty(name) ? null : root.Find(name) ?? root.FindDescendant(name);

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        // Time is added before the test, so a timeToLive of 0 finishes on the first Update.
        isFinish = elapsed >= timeToLive;
    }

    public bool IsFinish() => isFinish || isInterrupted;
    /// <summary>
    /// Sets a flag that IsFinish reports; the trail stays until DestroyVfx.
    /// </summary>
    public void Interrupt() => isInterrupted = true;

    public void DestroyVfx()
    {
        // Init detached the trail from the start joint, so it has to be destroyed by itself.
        if (!LightningGo.IsDestroyed) EngineObject.Destroy(LightningGo);
    }

    /// <summary>
    /// Empty because the trail steps itself through its own LateUpdate.
    /// </summary>
    public void LateUpdate(float deltaTime) { }

    /// <summary>A trail's life is fixed when it starts.</summary>
    public void IncreaseTimeToLiveBy(float seconds) { }
}
