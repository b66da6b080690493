using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

/// <summary>The launch angles of a series, each dealt once in random order.</summary>
public sealed class AnglePool
{
    private readonly LaunchAngleRange range;
    private readonly List<float> angles = new();

    /// <summary>Fills the pool with <c>from + (to − from) / density × i</c> for i below the density; <c>to</c> itself is never dealt.</summary>
    public AnglePool(LaunchAngleRange range)
    {
        this.range = range;
        for (var i = 0; i < range.density; i++) angles.Add(range.from + (range.to - range.from) / range.density * i);
    }

    public IReadOnlyList<float> Angles => angles;

    /// <summary>Removes and returns one angle drawn at random.</summary>
    public float Take()
    {
        if (angles.Count == 0) throw new InvalidOperationException("Pool is empty");
        var at = GameRandom.Range(0, angles.Count);
        var angle = angles[at];
        angles.RemoveAt(at);
        return angle;
    }
}

/// <summary>
/// Turns an emitter skill's manual projectile event into a timed series: on construction it schedules one copy per
/// shot, each aimed at an angle from the pool; while the skill runs it keeps its own clock and can place each launched
/// projectile along the configured path from the caster.
/// </summary>
public sealed class EmitterLogic : LoopableElement
{
    private readonly EmitterKvSkill skill;
    private readonly SkillFrameConfig frameConfig;
    private readonly EmitterConfig config;
    private readonly SkillCharacter caster;
    private readonly AnglePool anglePool;
    private readonly HashSet<BaseEvent> scheduledEvents = new(ReferenceEqualityComparer.Instance);
    private readonly List<BaseEvent> series = new();
    private float elapsed;

    public EmitterLogic(EmitterKvSkill skill, SkillFrameConfig frameConfig, EmitterConfig config, Direction facing, Vector3 casterPosition, SkillCharacter caster)
    {
        this.skill = skill;
        this.frameConfig = frameConfig;
        this.config = config;
        this.caster = caster;
        anglePool = new AnglePool(config.launchAngle);
        Schedule();
    }

    public float Elapsed => elapsed;

    /// <summary>The copies scheduled, in the order they were made.</summary>
    public IReadOnlyList<BaseEvent> Series => series;

    public bool IsScheduled(BaseEvent e) => scheduledEvents.Contains(e);

    public void Update(float deltaTime) => elapsed += deltaTime;

    public void LateUpdate(float deltaTime) { }

    public void Interrupt() { }

    public bool IsFinished() => false;

    /// <summary>Puts the projectiles of one of this series' shots along the path, when the path is followed.</summary>
    public void PlaceLaunchedProjectiles(BaseEvent e, List<Projectile> projectiles)
    {
        if (!scheduledEvents.Contains(e) || !config.pathFollow) return;
        var progress = config.travel.Evaluate((elapsed - config.waitTime) / (config.interval * config.count));
        var reach = progress * config.length;
        foreach (var projectile in projectiles)
        {
            var facing = caster.FacingDirection();
            var right = facing == Direction.Right;
            var axis = right ? Vector3.UnitZ : -Vector3.UnitZ;
            var turn = Quaternion.CreateFromAxisAngle(axis, config.angle * MathF.PI / 180f);
            var direction = Vector3.Transform(right ? Vector3.UnitX : -Vector3.UnitX, turn);
            var start = caster.Position() + new Vector3(Facing.Mirror(config.relativeSpawnPos, facing), 0f);
            var at = start + direction * reach;
            if (projectile.Entity?.GetComponent<ProjectilePositionComponent>() is { } position) position.Position = new Vector2(at.X, at.Y);
        }
    }

    private void Schedule()
    {
        var template = FindTemplate() ?? throw new InvalidOperationException("Cannot find projectile frame");
        var pairs = ((CP)template.Action()).ShowPathsAndStoredPrefabs();
        var baseCopy = DeepCopy(template);
        baseCopy.trigger = new TimelineTrigger();
        _ = (CP.RangerProjectile)((CP)baseCopy.Action()).ShowProjectile();
        var sum = 0f;
        for (var i = 0; i < config.count; i++)
        {
            var gap = i == 0 ? 0f : config.interval + GameRandom.Range(-config.intervalRandomness, config.intervalRandomness);
            sum += gap;
            var frame = FrameTime.Default.ToFrames(sum + config.waitTime);
            var copy = DeepCopy(baseCopy);
            scheduledEvents.Add(copy);
            series.Add(copy);
            ((TimelineTrigger)copy.Trigger()).frame = frame;
            foreach (var (path, prefab) in pairs)
            {
                if (prefab is not null) copy.Action().TemporarilyStorePrefab(path, prefab);
            }
            var ranger = (CP.RangerProjectile)((CP)copy.Action()).ShowProjectile();
            ((CP.AngleDirectionRepresentation)ranger.trajectoryConfig.direction).angle = anglePool.Take();
            if (config.waitTime != 0f) skill.AddPendingEvent(copy);
            else skill.AddEventFrame(0, copy);
        }
        if (config.sequentially) DealFramesInAngleOrder();
    }

    /// <summary>The first manual cast-projectile or impact event, walking the phases and their events in order.</summary>
    private BaseEvent? FindTemplate()
    {
        foreach (var phase in frameConfig.eventCollection ?? frameConfig.ParseEventCollection())
        {
            foreach (var e in phase.events)
            {
                if (e.Trigger().ShowTriggerType() != TriggerType.Manual) continue;
                if (e.Action().ShowActionType() is ActionType.CastProjectile or ActionType.Impact) return e;
            }
        }
        return null;
    }

    /// <summary>The same firing times dealt again, the smallest angle firing first.</summary>
    private void DealFramesInAngleOrder()
    {
        var byAngle = series.OrderBy(AngleOf).ToList();
        var frames = series.Select(e => ((TimelineTrigger)e.Trigger()).frame).OrderBy(f => f).ToList();
        for (var k = 0; k < byAngle.Count; k++) ((TimelineTrigger)byAngle[k].Trigger()).frame = frames[k];
    }

    private static float AngleOf(BaseEvent e) =>
        ((CP.AngleDirectionRepresentation)((CP.RangerProjectile)((CP)e.Action()).ShowProjectile()).trajectoryConfig.direction).angle;

    /// <summary>A copy sharing nothing with the event: written as typed JSON and read back.</summary>
    public static BaseEvent DeepCopy(BaseEvent e) => new JsonImport(new JsonExport(e, typeHinting: true).ToJson()).ToObject<BaseEvent>();
}
