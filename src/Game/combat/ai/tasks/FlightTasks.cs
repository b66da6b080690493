/*
 * Moves a character along a smooth curve in small displacements, either to a random point near its
 * target or backward. On enter, a flight task picks an end offset, scales the unit curve in _path
 * by it and builds a PathFollower, which the shared base ticks on each update and drops on exit.
 * The follower looks up points on a SampledCurvePath by distance travelled. If enter finds no
 * self, motor, needed target or candidate point, the follower stays null and Execute returns
 * Failure.
 */
using KV.Movement;

namespace KV.AI;

/// <summary>A circle that excludes flight points.</summary>
public sealed class CircleArea
{
    public Vector2 center;
    public float radius;

    public CircleArea() { }

    public CircleArea(Vector2 center, float radius)
    {
        this.center = center;
        this.radius = radius;
    }

    /// <summary>
    /// The border counts as inside, so a point exactly radius away is excluded too.
    /// </summary>
    public bool Contains(Vector2 point) => Vector2.Distance(point, center) <= radius;
}

/// <summary>An x band that excludes flight points.</summary>
public readonly record struct ExcludedXRange(float Min, float Max)
{
    public bool Contains(float x) => Min <= x && x <= Max;
}

/// <summary>The candidate points of a flight: a grid around the target point, filtered by height, distance and exclusions.</summary>
public sealed class FlyPointSampler
{
    public FlyPointSampler(Vector2 from, Vector2 center, float radius, float maxDistance, int pointPerX, int pointPerY, float minY, float maxY,
        IReadOnlyList<CircleArea> exclusions, ExcludedXRange? excludedX, bool ignoreOpposite)
    {
        if (pointPerX <= 0 || pointPerY <= 0) return;
        // The limits count grid steps, not units: radius 7 with 4 points per unit gives i from -28
        // to 28 in steps of 0.25. Truncating toward zero keeps the grid symmetric, so 7.5 runs
        // from -7 to 7.
        var limitX = radius * pointPerX;
        var limitY = radius * pointPerY;
        for (var i = (int)MathF.Truncate(-limitX); i <= limitX; i++)
        {
            for (var j = (int)MathF.Truncate(-limitY); j <= limitY; j++)
            {
                var p = center + new Vector2(i / (float)pointPerX, j / (float)pointPerY);
                // Heights are compared as world Y, not relative to the center, so a very high or
                // low target can leave no points.
                if (p.Y < minY || p.Y > maxY) continue;
                if (excludedX is { } band && band.Contains(p.X)) continue;
                // Drops points farther from the start in x than the center is, on either side.
                // With from.X 0 and center.X 4, x from -4 to 4 stays; with equal x, only the
                // column at the start's own x is left.
                if (ignoreOpposite && MathF.Abs(p.X - from.X) > MathF.Abs(center.X - from.X)) continue;
                var excluded = false;
                foreach (var area in exclusions)
                {
                    if (area.Contains(p))
                    {
                        excluded = true;
                        break;
                    }
                }
                if (excluded || Vector2.Distance(p, from) > maxDistance || Vector2.Distance(p, center) > radius) continue;
                Candidates.Add(p);
            }
        }
    }

    public List<Vector2> Candidates { get; } = new();
}

/// <summary>
/// A smooth open curve through points (centripetal-free uniform Catmull-Rom, end points doubled), sampled evenly
/// every 0.3 units so that a point at a distance along it is a lookup.
/// </summary>
public sealed class SampledCurvePath
{
    public const float Spacing = 0.3f;

    /// <summary>
    /// Parallel to _distances, where entry i is the length walked along the curve up to sample i.
    /// Both hold at least one entry, which PointAtDistance relies on.
    /// </summary>
    private readonly List<Vector2> _samples = new();
    private readonly List<float> _distances = new();

    public SampledCurvePath(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0)
        {
            _samples.Add(Vector2.Zero);
            _distances.Add(0f);
            return;
        }
        // A fine walk along the curve, then kept at even spacing.
        var fine = new List<Vector2>();
        // Each segment runs from p1 to p2, shaped by the neighbours p0 and p3; clamping the index
        // doubles the end points. A single point skips the loop and gives a curve of length 0.
        for (var s = 0; s < points.Count - 1; s++)
        {
            var p0 = points[Math.Max(s - 1, 0)];
            var p1 = points[s];
            var p2 = points[s + 1];
            var p3 = points[Math.Min(s + 2, points.Count - 1)];
            for (var k = 0; k < 16; k++) fine.Add(CatmullRom(p0, p1, p2, p3, k / 16f));
        }
        // k stops at 15/16, so a segment leaves its end to the next segment's start; the last one
        // has no successor.
        fine.Add(points[^1]);

        _samples.Add(fine[0]);
        _distances.Add(0f);
        var travelled = 0f;
        var sinceLast = 0f;
        for (var i = 1; i < fine.Count; i++)
        {
            var step = Vector2.Distance(fine[i - 1], fine[i]);
            travelled += step;
            sinceLast += step;
            // Keeps the first fine point at least Spacing past the last sample, so gaps can exceed
            // 0.3; the recorded distance is the one really walked. The final point is kept
            // whatever its gap, so the last sample lies at Length.
            if (sinceLast >= Spacing || i == fine.Count - 1)
            {
                _samples.Add(fine[i]);
                _distances.Add(travelled);
                sinceLast = 0f;
            }
        }
        Length = travelled;
    }

    public float Length { get; }

    /// <summary>The point the given distance along the curve; the last point past its end.</summary>
    public Vector2 PointAtDistance(float distance)
    {
        if (distance <= 0f) return _samples[0];
        for (var i = 1; i < _samples.Count; i++)
        {
            // The first sample at or beyond the distance closes the interval to blend over. With
            // distances 0, 0.32 and 0.65, a distance of 0.4 falls in the second interval at t =
            // 0.08 / 0.33, about 0.24.
            if (_distances[i] < distance) continue;
            var span = _distances[i] - _distances[i - 1];
            var t = span <= 0f ? 1f : (distance - _distances[i - 1]) / span;
            return Vector2.Lerp(_samples[i - 1], _samples[i], t);
        }
        return _samples[^1];
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>Moves a character along a curve of offsets from where it stood, by displacement, at a set speed.</summary>
public sealed class PathFollower
{
    private readonly CharacterMovement? _motor;
    private readonly KV.Combat.Animations.ICharacterAnimation? _animation;
    private readonly SampledCurvePath _path;
    private readonly float _speed;
    private float _travelled;
    /// <summary>
    /// The offset reached by the last tick. The motor gets only the difference to the new one, so
    /// the curve stays relative to the character.
    /// </summary>
    private Vector2 _last;

    public PathFollower(Entity entity, IReadOnlyList<Vector2> offsets, float speed, bool reversed, bool playAnimation)
    {
        _motor = CombatQuery.MotorOf(entity);
        _animation = entity.GetComponent<KV.Combat.Animations.AnimationHolder>()?.Player();
        _path = new SampledCurvePath(offsets);
        _speed = speed;
        Reversed = reversed;
        PlayAnimation = playAnimation;
        Restart();
    }

    public bool Reversed { get; }
    public bool PlayAnimation { get; }
    public bool Started { get; private set; }
    public float Elapsed { get; private set; }
    public float Length => _path.Length;

    public void Restart()
    {
        _travelled = 0f;
        _last = Vector2.Zero;
        Elapsed = 0f;
        Started = false;
    }

    public AiNodeStatus Tick(float dt)
    {
        Started = true;
        if (PlayAnimation) _animation?.PlayMove(Reversed);
        Elapsed += dt;
        // This may pass the end, where PointAtDistance returns the last point, so the final move
        // does not overshoot the curve. At speed 3 and dt 0.1 a tick covers 0.3 units; a path of
        // length 0 succeeds on its first tick.
        _travelled += _speed * dt;
        var p = _path.PointAtDistance(_travelled);
        _motor?.Move(new Vector3(p - _last, 0f));
        _last = p;
        return _travelled >= _path.Length ? AiNodeStatus.Success : AiNodeStatus.Running;
    }

    /// <summary>Ends the flight: the move animation stops (also when it was not played).</summary>
    public void Finish() => _animation?.StopMove();
}

/// <summary>The shared part of the flight tasks: the follower built on enter and ticked on update.</summary>
public abstract class FlightTask : CharacterTask
{
    public CurvePointList _path = new();

    protected PathFollower? follower;

    public override AiNodeStatus Execute(AiContext context, float dt) => follower?.Tick(dt) ?? AiNodeStatus.Failure;

    public override void OnExit(AiContext context)
    {
        follower?.Finish();
        follower = null;
    }
}

/// <summary>Curves to a random reachable point in a band of heights around the target.</summary>
[ClassAlias("FlyAroundTarget")]
[NodeMenu("Action/FlyAroundTarget")]
public sealed class FlyAroundTarget : FlightTask
{
    public float speed;
    public float radius = 7f;
    public int pointPerX = 4;
    public int pointPerY = 4;
    public float minY = 3f;
    public float maxY = 7f;
    public float maxDistanceMove = 8f;
    public float minDistanceMove = 1f;
    public float targetRadius = 3f;
    public float ignoreXAroundTarget = -1f;
    public bool ignoreOppositePosition = true;
    public RandomFloatRange offsetX = new(0f, 0.2f);
    public RandomFloatRange offsetY = new(0f, 0.2f);
    public bool playAnim;

    /// <summary>The point chosen on this entry; null without one.</summary>
    public Vector2? Destination { get; private set; }

    public override void OnEnter(AiContext context)
    {
        follower = null;
        Destination = null;
        var target = context.Target;
        if (target is null || self is null || Motor is not { } motor) return;
        // One roll shifts both the target point and the own point, so their spacing is unchanged.
        // The distance limits count from the shifted own point, while the flight starts at the
        // real one.
        var offset = new Vector2(offsetX.Roll(), offsetY.Roll());
        var targetPoint = CombatQuery.PositionOf(target) + offset;
        var own = new Vector2(motor.Position.X, motor.Position.Y);
        var monsterPoint = own + offset;
        var exclusions = new[] { new CircleArea(targetPoint, targetRadius), new CircleArea(monsterPoint, minDistanceMove) };
        ExcludedXRange? band = ignoreXAroundTarget > 0f
            ? new ExcludedXRange(targetPoint.X - ignoreXAroundTarget, targetPoint.X + ignoreXAroundTarget) : null;
        var sampler = new FlyPointSampler(monsterPoint, targetPoint, radius, maxDistanceMove, pointPerX, pointPerY, minY, maxY,
            exclusions, band, ignoreOppositePosition);
        // Right above its target a flyer keeps no point on its own side; it flies to any other rather than hover out of reach for good.
        if (sampler.Candidates.Count == 0 && ignoreOppositePosition)
            sampler = new FlyPointSampler(monsterPoint, targetPoint, radius, maxDistanceMove, pointPerX, pointPerY, minY, maxY, exclusions, band, false);
        if (sampler.Candidates.Count == 0) return;
        var chosen = sampler.Candidates[CombatQuery.RandomInt(0, sampler.Candidates.Count)];
        Destination = chosen;
        // True when the chosen point lies behind the current facing; equal x counts as behind for
        // both facings. The follower uses it only to play the move animation reversed.
        var reversed = motor.Facing == Direction.Right ? own.X >= chosen.X : own.X <= chosen.X;
        var d = chosen - own;
        var offsets = new List<Vector2>(_path.points.Count);
        foreach (var point in _path.points)
        {
            // Scales each axis on its own: with d = (4, 2) the default points become (0, 0), (1.2,
            // 1.4) and (4, 2). The curve ends at the chosen point only if its last point is (1,
            // 1).
            var unit = point.AsDirection;
            offsets.Add(new Vector2(d.X * unit.X, d.Y * unit.Y));
        }
        follower = new PathFollower(self, offsets, speed, reversed, playAnim);
    }
}

/// <summary>Curves away from the direction it faces (or from the target), keeping its face forward.</summary>
[ClassAlias("FlyBackward,")]
[NodeMenu("Action/FlyBackward")]
public sealed class FlyBackward : FlightTask
{
    public float speed = 3f;
    public RandomFloatRange distanceX = new(3f, 6f);
    public RandomFloatRange distanceY = new(3f, 6f);
    public bool moveBackwardTarget = true;

    public override void OnEnter(AiContext context)
    {
        follower = null;
        var dx = distanceX.Roll();
        var dy = distanceY.Roll();
        if (self is null || Motor is not { } motor) return;
        Direction forward;
        if (moveBackwardTarget)
        {
            if (context.Target is not { } target) return;
            forward = CombatQuery.DirectionTo(self, target);
        }
        else
        {
            forward = motor.Facing;
        }
        // Only x is mirrored, away from forward; y keeps its sign, so positive curve points climb.
        // With forward right, dx 4 and dy 5, the default curve ends at (-4, 5).
        var sign = forward == Direction.Right ? -1f : 1f;
        var offsets = new List<Vector2>(_path.points.Count);
        foreach (var point in _path.points)
        {
            var unit = point.AsDirection;
            offsets.Add(new Vector2(sign * unit.X * dx, unit.Y * dy));
        }
        // Turns the character toward the side it backs away from before the first tick. The
        // follower is told not to animate, so Tick plays no move animation.
        motor.Face(forward);
        follower = new PathFollower(self, offsets, speed, true, false);
    }
}
