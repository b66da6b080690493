/*
 * Turns the motions running on each character into one move per frame. ProcessEntity keeps a fixed
 * order: Mix aborts motions that clash, the survivors are advanced and their contributions summed,
 * the character moves once, and only then do motions react to the result and leave the list.
 * Clashes are settled by MixingTable, whose rows reach Mix through each motion's MixingRules. List
 * order carries meaning: the earlier motion holds the rule for those after it. The scratch lists
 * are shared by all characters and emptied within each call.
 */
using KV.Combat;

namespace KV.Movement;

/// <summary>
/// Moves every fight character once a frame: decides which of its concurrent motions survive (the mixing), adds up
/// what the survivors contribute, moves the character by the sum, starts a fall when an idle character stands on
/// nothing, and removes finished motions, raising the dash-ended and landed events. One instance per world moves the
/// characters: a second one registered in the same world stays idle, so no character is moved twice in a frame.
/// </summary>
public sealed class MovementRequestSystem : TimedEntitySystem
{
    /// <summary>The update layer at which the fight registers the system.</summary>
    public const int FightLayer = 7;

    private static readonly Aspect MovementAspect = Aspect.All(typeof(CharacterMovement), typeof(CharacterViewComponent));

    /// <summary>Per earlier motion type: the later types for which a policy is defined, in order. A type not listed: nothing happens.</summary>
    public static readonly IReadOnlyDictionary<MovementRequestType, MixingRule[]> MixingTable = BuildTable();

    private readonly List<Vector2> _velocities = new();
    private readonly List<Vector2> _displacements = new();
    private readonly List<Motion> _removals = new();

    public MovementRequestSystem() : base(MovementAspect) { }

    /// <summary>The system of a world, registered on first call (update loop, <see cref="FightLayer"/>) and shared afterwards.</summary>
    public static MovementRequestSystem RegisterIn(EntityWorld world)
    {
        var existing = world.SystemManager.GetSystem<MovementRequestSystem>();
        return existing ?? world.SystemManager.SetSystem(new MovementRequestSystem(), GameLoopType.Update, FightLayer);
    }

    protected override void Initialize()
    {
        var first = World.SystemManager.GetSystem<MovementRequestSystem>();
        // RegisterIn hands back an existing system, so this catches an instance registered some
        // other way; a system that finds itself here stays enabled.
        if (first is not null && first != this)
        {
            IsEnabled = false;
            Log.Warning("A second MovementRequestSystem in one world stays idle: the first already moves its characters");
        }
    }

    /// <summary>Moves the character by its own time: slowed or sped with its time scale, not at all while its time is paused.</summary>
    protected override void Process(Entity entity, float scaledDeltaSeconds) => ProcessEntity(entity, scaledDeltaSeconds);

    /// <summary>One character's frame: mix, advance, move once by the sum, settle and remove finished motions.</summary>
    public void ProcessEntity(Entity entity, float dt)
    {
        var m = entity.GetComponent<CharacterMovement>();
        if (m is null || m.IsPaused || m.Controller is null) return;
        var motions = m.Motions;
        Mix(motions);
        for (int i = 0; i < motions.Count; i++)
        {
            var motion = motions[i];
            if (motion.IsDone) continue;
            // Update must precede the two reads: JumpMotion, for one, picks its phase from the
            // elapsed time that Update has just advanced.
            motion.Update(dt);
            _velocities.Add(motion.Velocity(m, dt));
            _displacements.Add(motion.Displacement(m, dt));
        }
        var velocity = Vector2.Zero;
        foreach (var v in _velocities) velocity += v;
        _velocities.Clear();
        var displacement = Vector2.Zero;
        foreach (var d in _displacements) displacement += d;
        _displacements.Clear();
        // Velocity is per second, displacement per frame: 3 units per second over 0.02 s plus 0.1
        // units makes a step of 0.16.
        var delta = velocity * dt + displacement;

        bool still = Vector2.DistanceSquared(delta, Vector2.Zero) < 1e-10f;
        if (still && motions.Count == 0)
        {
            // No move refreshes the contacts while the character idles, so probe before asking. A
            // fall added here joins the sum from the next frame on, as this frame's delta is
            // already fixed.
            m.ProbeGround();
            if (!m.IsGrounded && m.IsFallable) m.AddMotion(m.IdleFall());
        }
        if (!still) m.Move(new Vector3(delta.X, delta.Y, 0));
        m.Update();

        bool landed = false;
        MotionType lastFinished = default;
        for (int i = 0; i < motions.Count; i++)
        {
            var motion = motions[i];
            // Runs after the move because a jump finishes here only if the moved character is
            // grounded. Motions that Mix aborted get this call too.
            motion.LateUpdate();
            if (!motion.IsDone) continue;
            lastFinished = motion.Type;
            // Collected now and removed after the loop: removing here would shift the list and
            // skip the next motion.
            _removals.Add(motion);
            if (motion.Type == MotionType.Dash && m.HasDashEndedListeners)
                m.RaiseDashEnded(this, motion.IsAborted ? MotionEndReason.Abort : MotionEndReason.EndOfLifeCycle);
            // The abort test covers all four types, as the "or" pattern ends before &&. A moving
            // jump cut short by a dash is removed without counting as a landing.
            if (motion.Type is MotionType.StationaryJump or MotionType.MovingJump or MotionType.Fall or MotionType.Blast && !motion.IsAborted)
                landed = true;
        }
        if (landed && m.HasLandedListeners) m.RaiseLanded(this, lastFinished);
        foreach (var done in _removals)
        {
            motions.Remove(done);
            if (done is RunMotion run) run.Recycle();
        }
        _removals.Clear();
        // The velocity comes from the requested step, not from the distance the move covered: 0.16
        // units in 0.02 s gives 8 units per second. With dt 0 the previous value stays.
        if (dt > 0) m.SetVelocity(delta / dt);
    }

    /// <summary>The mixing pass: each unfinished motion's row decides what happens to every later motion.</summary>
    public static void Mix(List<Motion> motions)
    {
        // A lone motion has nothing to clash with, so a type without a row passes here but throws
        // below once it shares the list.
        if (motions.Count < 2) return;
        for (int i = 0; i < motions.Count; i++)
        {
            var current = motions[i];
            // Checked only on entry: a motion aborted partway through its inner loop still applies
            // its row to the remaining later motions.
            if (current.IsDone) continue;
            var rules = current.MixingRules ??
                throw new InvalidOperationException("MovementSystem_: mixing configuration not found for request of type " + current.Type);
            var companions = current.Companions;
            for (int j = i + 1; j < motions.Count; j++)
            {
                var later = motions[j];
                // Both exemptions look one way. IgnoresMixing shields a motion only as the later
                // one, so its own row can still abort it, and companions count only if listed on
                // the earlier motion.
                if (later.IgnoresMixing || Contains(companions, later)) continue;
                for (int k = 0; k < rules.Count; k++)
                {
                    var rule = rules[k];
                    if (rule.Type != later.Type) continue;
                    Apply(current, later, rule.Policy);
                    break;
                }
            }
        }
    }

    private static void Apply(Motion current, Motion later, RequestMixPolicy policy)
    {
        switch (policy)
        {
            case RequestMixPolicy.AbortCurrent:
                current.Abort();
                break;
            case RequestMixPolicy.AbortNew:
                later.Abort();
                current.OnMixed(later, RequestMixPolicy.AbortNew);
                break;
            case RequestMixPolicy.AbortCurrentIfDifferentDirectionOtherwiseAbortNew:
                // Unless both motions have a direction, neither is aborted. A dash with sign 1
                // followed by a run with sign -1 ends the dash; with equal signs the run is
                // dropped, without the OnMixed call that AbortNew makes.
                if (current is not DirectionalMotion a || later is not DirectionalMotion b) break;
                if (a.DirectionSign != b.DirectionSign) current.Abort();
                else later.Abort();
                break;
        }
    }

    private static bool Contains(IReadOnlyList<Motion> list, Motion motion)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], motion)) return true;
        }
        return false;
    }

    /// <summary>
    /// The key is the motion already running and the rule's type the one after it, so pairs are not
    /// symmetric: a dash ends a run, while a run started during a dash is decided by direction.
    /// Give each type a row, even an empty one, because Mix throws on a missing row. MotionBase
    /// sizes its array by the count of MotionType values and indexes it by their number, so a key's
    /// number must stay below that count.
    /// </summary>
    private static IReadOnlyDictionary<MotionType, MixingRule[]> BuildTable()
    {
        const RequestMixPolicy allowNew = RequestMixPolicy.AllowNew;
        const RequestMixPolicy abortCurrent = RequestMixPolicy.AbortCurrent;
        const RequestMixPolicy abortNew = RequestMixPolicy.AbortNew;
        const RequestMixPolicy byDirection = RequestMixPolicy.AbortCurrentIfDifferentDirectionOtherwiseAbortNew;
        static MixingRule R(MotionType t, RequestMixPolicy p) => new(t, p);
        return new Dictionary<MotionType, MixingRule[]>
        {
            [MotionType.Run] =
            [
                R(MotionType.Run, abortCurrent), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, allowNew),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.Blast, abortCurrent), R(MotionType.Move, abortCurrent),
                R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.Dash] =
            [
                R(MotionType.Run, byDirection), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, abortCurrent),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.ChangeMovingDirection, allowNew), R(MotionType.Blast, abortCurrent),
                R(MotionType.Move, abortNew), R(MotionType.Teleport, abortNew), R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.StationaryJump] =
            [
                R(MotionType.Run, allowNew), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, abortCurrent),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.Blast, abortCurrent), R(MotionType.Move, allowNew),
                R(MotionType.Teleport, abortCurrent), R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.MovingJump] =
            [
                R(MotionType.Run, abortNew), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, abortCurrent),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.Blast, abortCurrent), R(MotionType.Move, abortNew),
                R(MotionType.Teleport, abortCurrent), R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.Fall] =
            [
                R(MotionType.Run, allowNew), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, abortCurrent),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.Blast, abortCurrent), R(MotionType.Teleport, abortCurrent),
                R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.ChangeMovingDirection] = [R(MotionType.Blast, abortCurrent)],
            [MotionType.Blast] = [R(MotionType.Blast, abortCurrent)],
            [MotionType.Move] =
            [
                R(MotionType.Run, abortCurrent), R(MotionType.Dash, abortCurrent), R(MotionType.StationaryJump, allowNew),
                R(MotionType.MovingJump, abortCurrent), R(MotionType.Blast, abortCurrent), R(MotionType.DirectionMove, allowNew),
            ],
            [MotionType.Teleport] =
            [
                R(MotionType.Run, abortNew), R(MotionType.Dash, abortNew), R(MotionType.StationaryJump, abortNew),
                R(MotionType.MovingJump, abortNew), R(MotionType.ChangeMovingDirection, abortNew), R(MotionType.Blast, abortNew),
                R(MotionType.Move, abortNew), R(MotionType.Teleport, abortCurrent), R(MotionType.DirectionMove, abortNew),
            ],
            [MotionType.Vibration] = [],
            [MotionType.DirectionMove] = [],
        };
    }
}
