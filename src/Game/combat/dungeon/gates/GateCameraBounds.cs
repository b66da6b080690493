using KV.Combat.Dungeon.Run;

namespace KV.Combat.Dungeon.Gates;

/// <summary>What the camera bounds read of the running dungeon: its gates in order and where the hero stands.</summary>
public interface IGateStage
{
    int GateCount { get; }
    bool HasGate(int index);

    /// <summary>The scene object of gate <paramref name="index"/> (0-based).</summary>
    GameObject? Gate(int index);

    /// <summary>The hero's x in world units; null while there is no hero.</summary>
    float? HeroX { get; }
}

/// <summary>
/// Keeps the camera on the hero's side of the dungeon's gates: it may not show past the next closed gate, and once
/// the hero has passed an opened gate it may not go back. Moves the left and right limits of the camera's numeric
/// boundaries when a gate opens; the limits slide at <see cref="LimitSpeed"/> rather than jump.
/// </summary>
public sealed class GateCameraBounds
{
    /// <summary>How fast a limit slides, in world units per second.</summary>
    public const float LimitSpeed = 15f;

    private readonly IGateStage stage;
    private readonly List<GateOpening> openings = new();
    private DungeonRun? run;

    public GateCameraBounds(Camera camera, CameraRig2DNumericBoundaries boundaries, IGateStage stage)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Boundaries = boundaries ?? throw new ArgumentNullException(nameof(boundaries));
        this.stage = stage ?? throw new ArgumentNullException(nameof(stage));
        LevelRightLimit = boundaries.RightBoundary;

        var depth = -camera.Transform.Position.Z;
        var low = camera.ViewportToWorldPoint(new Vector3(0, 0, depth));
        var high = camera.ViewportToWorldPoint(new Vector3(1, 1, depth));
        ViewRect = new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
        HalfWidth = ViewRect.Width * 0.5f;
        if (stage.HasGate(0) && stage.Gate(0) is { } first) LimitAtGate(first);
    }

    // At a closed gate the view stops at the gate's line (and its right offset): nothing past it shows.
    private void LimitAtGate(GameObject gate)
    {
        Boundaries.RightBoundary = gate.Transform.Position.X + OffsetsOf(gate).Right;
        Boundaries.RightOverscan = 0f;
    }

    /// <summary>The bounds of a fight, moved by every gate event of its <paramref name="run"/>.</summary>
    public GateCameraBounds(Camera camera, CameraRig2DNumericBoundaries boundaries, IGateStage stage, DungeonRun run)
        : this(camera, boundaries, stage) => Follow(run);

    public CameraRig2DNumericBoundaries Boundaries { get; }

    /// <summary>The level's own right limit, as the camera asset had it.</summary>
    public float LevelRightLimit { get; }

    /// <summary>The camera's view in world units at the stage's depth.</summary>
    public Rect ViewRect { get; }

    public float HalfWidth { get; }

    /// <summary>Gate openings still moving a limit.</summary>
    public int PendingCount => openings.Count;

    /// <summary>A gate event of the dungeon (gate number counted from 1); whether it opened or closed is not looked at.</summary>
    public void OnGateEvent(int gateNumber)
    {
        var gate = stage.Gate(gateNumber - 1);
        if (gate is null)
        {
            Log.Warning($"Gate {gateNumber} has no scene object: the camera limits stay");
            return;
        }
        var offsets = OffsetsOf(gate);
        var delay = gate.GetComponent<CameraInStageInfo>()?.delay ?? 0f;
        var opening = new GateOpening(gateNumber, gate.Transform.Position.X, offsets.Left, delay);
        openings.Add(opening);
        // A gate without a delay reacts at once.
        if (delay <= 0) Advance(opening, 0f);
        if (opening.Done) openings.Remove(opening);
    }

    /// <summary>Reacts to every gate event of <paramref name="run"/> from now on.</summary>
    public void Follow(DungeonRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        this.run = run;
        run.GateChanged += (gateNumber, _) => OnGateEvent(gateNumber);
    }

    /// <summary>One late-update frame of every gate opening in progress.</summary>
    public void LateTick(float deltaSeconds)
    {
        for (int i = 0; i < openings.Count; i++)
        {
            var opening = openings[i];
            Advance(opening, deltaSeconds);
            if (!opening.Done) continue;
            openings.RemoveAt(i);
            i--;
        }
    }

    private void Advance(GateOpening o, float dt)
    {
        if (o.Phase == OpeningPhase.Delay)
        {
            o.Delay -= dt;
            if (o.Delay > 0) return;
            if (stage.HeroX is not { } heroX) return;
            o.RightTarget = heroX + HalfWidth;
            o.Phase = o.RightTarget > Boundaries.RightBoundary ? OpeningPhase.MoveRight : OpeningPhase.OpenWay;
            // The slide starts with the next frame's time.
            if (o.Phase == OpeningPhase.MoveRight) return;
        }
        if (o.Phase == OpeningPhase.MoveRight)
        {
            var right = Boundaries.RightBoundary + LimitSpeed * dt;
            if (right < o.RightTarget)
            {
                Boundaries.RightBoundary = right;
                return;
            }
            Boundaries.RightBoundary = o.RightTarget;
            o.Phase = OpeningPhase.OpenWay;
        }
        if (o.Phase == OpeningPhase.OpenWay)
        {
            OpenWay(o.GateNumber);
            o.Phase = OpeningPhase.CloseBack;
            return;
        }
        if (o.Phase == OpeningPhase.CloseBack) CloseBack(o, dt);
    }

    // The way ahead reaches the next gate, or the level's end after the last one.
    private void OpenWay(int gateNumber)
    {
        if (gateNumber >= stage.GateCount || stage.Gate(gateNumber) is not { } next)
        {
            Boundaries.RightBoundary = LevelRightLimit;
            Boundaries.RightOverscan = 0f;
        }
        else LimitAtGate(next);
    }

    // Once the hero stands past the opened gate's line, the left limit slides up to it and stays. In a run the hero
    // has passed the gate only when the run has closed it behind him: until then he may still walk back through it,
    // and a view shut behind him would lose him.
    private void CloseBack(GateOpening o, float dt)
    {
        var t = o.GateX + o.LeftOffset;
        if (stage.HeroX is not { } heroX || heroX < t) return;
        if (run is not null && o.GateNumber - 1 < run.Gates.Count && !run.Gates[o.GateNumber - 1].IsSealed) return;
        var left = Boundaries.LeftBoundary;
        if (left < t - HalfWidth) left = t - HalfWidth;
        left += LimitSpeed * dt;
        if (left >= t)
        {
            left = t;
            o.Phase = OpeningPhase.Done;
        }
        // Never backwards.
        if (left > Boundaries.LeftBoundary) Boundaries.LeftBoundary = left;
    }

    /// <summary>A gate's camera offsets; a gate without <see cref="GateBoundaryConfig"/> has offsets 0.</summary>
    public static (float Left, float Right) OffsetsOf(GameObject gate) =>
        gate.GetComponent<GateBoundaryConfig>() is { } config ? (config.LeftOffset, config.RightOffset) : (0f, 0f);

    private enum OpeningPhase
    {
        Delay,
        MoveRight,
        OpenWay,
        CloseBack,
        Done,
    }

    private sealed class GateOpening(int gateNumber, float gateX, float leftOffset, float delay)
    {
        public readonly int GateNumber = gateNumber;
        public readonly float GateX = gateX;
        public readonly float LeftOffset = leftOffset;
        public float Delay = delay;
        public float RightTarget;
        public OpeningPhase Phase = OpeningPhase.Delay;
        public bool Done => Phase == OpeningPhase.Done;
    }
}

/// <summary>Runs a fight's <see cref="GateCameraBounds"/> in the late update of the camera's object.</summary>
public sealed class GateCameraBoundsDriver : Behaviour
{
    public GateCameraBounds? Bounds { get; set; }

    protected override void LateUpdate()
    {
        if (Bounds is not null && EngineHost.Current is { } host) Bounds.LateTick(host.Time.DeltaTime);
    }
}

/// <summary>
/// Keeps the hero's nearest enemy clear of the controls on the right of the screen: when that enemy stands far
/// enough to the hero's right to be under them, the view leans right (up to a share of its width, easing in and
/// out), so that both stay in the open part of the screen. The leaning is the camera rig's overall offset.
/// </summary>
public sealed class ControlsClearFraming : Behaviour
{
    /// <summary>The share of the view's width on the right that the fight's controls cover (attack, DASH, skills, potions).</summary>
    public const float ControlsShare = 0.38f;

    /// <summary>Where the open part of the screen ends on the right (a share of the view's width).</summary>
    public const float OpenRight = 1f - ControlsShare;

    /// <summary>The most the view leans, as a share of its width (the hero keeps clear of the left controls).</summary>
    public const float MaxLean = 0.3f;

    /// <summary>How fast the lean follows, per second.</summary>
    public const float Ease = 3f;

    private readonly List<Kelvaron.Ecs.Entity> enemies = new();

    public KV.Combat.CC.DungeonLogic? Logic { get; set; }
    public CameraRig2D? Rig { get; set; }

    /// <summary>The lean now, in world units.</summary>
    public float Lean { get; private set; }

    protected override void Update()
    {
        if (Logic?.Hero is not { } hero || Rig is null || Logic.World?.World is not { } world) return;
        var width = Rig.ViewHalfSize(Rig.ZoomLevel).X * 2f;
        var wanted = 0f;
        // A fighter whose body is not in the scene yet (the first frames of a fight) has no place to lean by.
        if (hero.GetComponent<KV.Movement.CharacterMovement>() is { SceneObject: not null } own)
        {
            world.GetEntitiesByGroup(KV.Combat.World.TeamGroups.B, enemies);
            var nearest = float.MaxValue;
            foreach (var enemy in enemies)
            {
                if (enemy.GetComponent<KV.Combat.Damage.HealthComponent>() is not { IsAlive: true }) continue;
                if (enemy.GetComponent<KV.Movement.CharacterMovement>() is not { SceneObject: not null } movement) continue;
                var dx = movement.Position.X - own.Position.X;
                if (MathF.Abs(dx) < MathF.Abs(nearest)) nearest = dx;
            }
            enemies.Clear();
            // Seen from a view centred on the hero, the enemy sits at 0.5 + dx / width of the screen.
            if (nearest > 0f && nearest < width) wanted = Math.Clamp(nearest - (OpenRight - 0.5f) * width, 0f, MaxLean * width);
        }
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        Lean += (wanted - Lean) * MathF.Min(1f, dt * Ease);
        Rig.OverallOffset = new System.Numerics.Vector2(Lean, Rig.OverallOffset.Y);
    }
}
