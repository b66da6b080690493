/*
 * Turns timed waves of projectiles into timeline events. AddEventFrame holds projectile events and
 * the tagged startup effect back as templates, OnCast resets the wave state and picks the first
 * pattern, and OnUpdate counts down and schedules one template copy per projectile.
 * SpawnProjectile files each copy's place, velocity and launch delay in dictionaries keyed by the
 * copy itself. When the timeline later fires that copy, LaunchProjectiles and
 * OnLoopableElementProduction look it up and apply what was filed, so templates must be added
 * before a wave is due.
 */
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;

namespace KV.Combat.Skills.Logics;

/// <summary>How an emitter picks the pattern of its next wave (or row, or pack).</summary>
public enum SpawnerPickingMode
{
    /// <summary>
    /// Draws from the whole of spawnInfos each time, so one pattern can come twice running;
    /// spawnerList is not consulted.
    /// </summary>
    Random = 0,
    /// <summary>
    /// Draws from spawnerList without putting back and refills it once empty: with "1,2" both
    /// patterns come before either repeats.
    /// </summary>
    RandomInList = 1,
    /// <summary>
    /// Walks spawnerList in its written order and starts over at the end.
    /// </summary>
    Sequential = 2,
}

/// <summary>
/// The values are signs that InitVelocities multiplies into its angles, so they must stay 1 and -1.
/// </summary>
public enum SpreadSpawnMode
{
    Clockwise = 1,
    CounterClockwise = -1,
}

public enum SpreadLaunchMode
{
    /// <summary>
    /// Earlier projectiles wait for the later ones, so the whole fan leaves at one moment.
    /// </summary>
    Together = 0,
    /// <summary>
    /// Each projectile waits only delayLaunch after its own spawn.
    /// </summary>
    Independent = 1,
}

/// <summary>One fan pattern: which projectile event to copy, how many, where around the caster and how they fly.</summary>
public sealed class SpreadSpawnInfo
{
    /// <summary>
    /// Counts from 1, in the order in which AddEventFrame received the projectile events.
    /// </summary>
    public int projectileIndex = 1;
    public int projectileCount;
    public Vector2 spawnCenter;
    public float spawnRadius;
    /// <summary>
    /// Degrees between the first and the last projectile of the fan, not between neighbours.
    /// </summary>
    public float spawnAngle;
    public float initialAngle;
    public SpreadSpawnMode spawnMode = SpreadSpawnMode.Clockwise;
    public float spawnInterval;
    public SpreadLaunchMode launchMode = SpreadLaunchMode.Together;
    public float delayLaunch;
    public float projectileSpeed;
}

/// <summary>The settings of a spread emitter: when its waves come, how many, and the fan patterns they pick from.</summary>
public sealed class SpreadEmitterConfig
{
    /// <summary>
    /// Seconds before the first wave; OnCast divides them by the skill's time scale.
    /// </summary>
    public float starupTime;
    public int waveCount;
    public float waveInterval;
    public float delaySpawnProjectile;
    public List<SpreadSpawnInfo> spawnInfos = new();
    public SpawnerPickingMode spawnerPickingMode = SpawnerPickingMode.Random;
    public string? spawnerList;
    public float initialAngleAmplitude;
    /// <summary>
    /// How many evenly spaced angles the random turn can take; 0 or 1 leaves the fan unturned.
    /// </summary>
    public int initialAngleDensity;

    public static SpreadEmitterConfig ParseFromJson(string? text) =>
        string.IsNullOrWhiteSpace(text) ? new SpreadEmitterConfig() : new JsonImport(text).ToObject<SpreadEmitterConfig>() ?? new SpreadEmitterConfig();

    /// <summary>The listed pattern numbers (counted from 1) as indices; pieces that are not numbers are skipped.</summary>
    public List<int> ParsedSpawnerList()
    {
        var indices = new List<int>();
        foreach (var piece in (spawnerList ?? "").Split(','))
        {
            // "3, 1, x" gives 2, 0. Only the format is checked here: a number must lie between 1
            // and the count of spawnInfos, since GetWave indexes with the result directly.
            if (int.TryParse(piece.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                indices.Add(n - 1);
        }
        return indices;
    }
}

/// <summary>
/// Fires waves of fans: each wave copies a cast-projectile event once per projectile of its pattern, spawns the
/// copies on an arc around a centre near the caster and, after a launch delay, flies each one straight along its
/// direction of the fan. A startup effect marked for it is shown at every spawn point.
/// </summary>
public sealed class SpreadEmitterSkill : DefaultKvSkill
{
    public const string StartupTag = "VfxNotAutoSpawn.VfxType.Startup";

    private readonly SpreadEmitterConfig info;
    /// <summary>
    /// Templates only: they are not passed to the base, and what gets scheduled is a copy of them.
    /// </summary>
    private readonly List<BaseEvent> damageEventFrame = new();
    private BaseEvent? vfxStartupEventFrame;
    private float intervalWave;
    private int waveCount;
    private SpreadSpawnInfo? currentSpawnInfo;
    private int currentSpawnerIndex;
    private List<int> originalSpawnerList = new();
    private List<int> spawnerList = new();
    private readonly float scaleTime;
    private float randomInitialAngle;
    private List<Vector2> velocities = new();
    /// <summary>
    /// This map and the three below compare keys by reference, because many copies share one
    /// template's tag and action and must still be told apart.
    /// </summary>
    private readonly Dictionary<BaseEvent, Vector4> mappingVfxPositions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, float> mappingProjectileDelay = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, Vector2> projectilePosByBaseEvent = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, Vector2> projectileVelocityByBaseEvent = new(ReferenceEqualityComparer.Instance);

    public SpreadEmitterSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, SpreadEmitterConfig.ParseFromJson);
        scaleTime = dependencies.SkillConfig.scaleTime;
    }

    public SpreadEmitterConfig Info => info;
    public int WavesFired => waveCount;
    public IReadOnlyList<Vector2> Velocities => velocities;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        switch (e?.Action().ShowActionType())
        {
            // Once a startup effect is held, the guard fails and later effects go to the base
            // through the default case, as does a null event.
            case ActionType.Vfx when vfxStartupEventFrame is null:
                if (e.tag == StartupTag) vfxStartupEventFrame = e;
                return;
            case ActionType.CastProjectile:
                damageEventFrame.Add(e);
                return;
            default:
                base.AddEventFrame(phaseIndex, e);
                return;
        }
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // A startup of 1 s at time scale 2 waits 0.5 s; a scale of zero or less leaves the time
        // undivided.
        intervalWave = scaleTime > 0f ? info.starupTime / scaleTime : info.starupTime;
        waveCount = 0;
        currentSpawnerIndex = 0;
        originalSpawnerList = GetSpawnerPool();
        // A separate copy, because RandomInList removes entries from it and refills it from the
        // original.
        spawnerList = new List<int>(originalSpawnerList);
        // Drawn once per cast, so all its waves share the same turn. It must precede GetWave,
        // which reads it through InitVelocities.
        randomInitialAngle = RandomAmplitude(0f, info.initialAngleAmplitude, info.initialAngleDensity);
        GetWave();
    }

    public List<int> GetSpawnerPool() =>
        info.spawnerPickingMode == SpawnerPickingMode.Random ? Enumerable.Range(0, info.spawnInfos.Count).ToList() : info.ParsedSpawnerList();

    public void GetWave()
    {
        // Cleared first, so that an early return leaves no pattern; OnUpdate then asks once more
        // and, if there is still none, counts the wave without spawning.
        currentSpawnInfo = null;
        if (info.spawnInfos.Count == 0) return;
        switch (info.spawnerPickingMode)
        {
            case SpawnerPickingMode.RandomInList:
                if (spawnerList.Count == 0) spawnerList = new List<int>(originalSpawnerList);
                if (spawnerList.Count == 0) return;
                var at = GameRandom.Range(0, spawnerList.Count);
                currentSpawnInfo = info.spawnInfos[spawnerList[at]];
                spawnerList.RemoveAt(at);
                break;
            case SpawnerPickingMode.Sequential:
                if (spawnerList.Count == 0) return;
                currentSpawnInfo = info.spawnInfos[spawnerList[currentSpawnerIndex]];
                currentSpawnerIndex = (currentSpawnerIndex + 1) % spawnerList.Count;
                break;
            default:
                currentSpawnInfo = info.spawnInfos[GameRandom.Range(0, info.spawnInfos.Count)];
                break;
        }
        InitVelocities();
    }

    /// <summary>The fan's directions: a single projectile goes straight up; more spread evenly over the pattern's angle.</summary>
    public void InitVelocities()
    {
        velocities = new List<Vector2>();
        if (currentSpawnInfo is not { } pattern) return;
        // A lone projectile ignores the pattern's angles, and returning here also keeps the step
        // below from dividing by zero.
        if (pattern.projectileCount == 1)
        {
            velocities.Add(Vector2.UnitY);
            return;
        }
        var mode = (int)pattern.spawnMode;
        // The fan is centred on its middle direction. With 90 degrees, three projectiles and
        // Clockwise, it starts at +45 (up and to the left) and steps by -45, giving 45, 0 and -45.
        var start = Turn(Vector2.UnitY, pattern.initialAngle + randomInitialAngle + pattern.spawnAngle * mode * 0.5f);
        var step = pattern.spawnAngle * -mode / (pattern.projectileCount - 1);
        for (var i = 0; i < pattern.projectileCount; i++) velocities.Add(Vector2.Normalize(Turn(start, step * i)));
    }

    /// <summary>Turns a vector by degrees about the axis out of the screen (positive turns up towards the left).</summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>One of <paramref name="density"/> evenly spaced values across the amplitude around the centre, picked at random.</summary>
    public static float RandomAmplitude(float centre, float amplitude, int density)
    {
        if (density <= 0) return centre;
        // A single value has no spacing; the formula below would divide by zero.
        if (density == 1) return centre;
        var i = GameRandom.Range(0, density);
        // Amplitude 40 with density 5 around 0 gives one of -20, -10, 0, 10 and 20.
        return centre - amplitude / 2f + amplitude / (density - 1) * i;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        intervalWave -= deltaTime;
        // At most one wave fires per update, however large deltaTime is, and the interval then
        // starts afresh without carrying over the overshoot.
        if (waveCount >= info.waveCount || intervalWave > 0f) return;
        if (currentSpawnInfo is null) GetWave();
        if (currentSpawnInfo is { } pattern)
        {
            // The whole fan is scheduled in this one update; the gaps between its projectiles come
            // from the times given to the copies.
            for (var i = 0; i < pattern.projectileCount; i++) SpawnProjectile(i);
        }
        waveCount++;
        // Returning before GetWave leaves the last wave's pattern and Velocities in place.
        if (waveCount >= info.waveCount) return;
        intervalWave = info.waveInterval;
        GetWave();
    }

    private void SpawnProjectile(int i)
    {
        var pattern = currentSpawnInfo!;
        if (pattern.projectileIndex < 1 || pattern.projectileIndex > damageEventFrame.Count)
        {
            Log.Error($"A spread emitter's pattern names projectile {pattern.projectileIndex}; the skill has {damageEventFrame.Count}");
            return;
        }
        var elapsed = Elapsed;
        var casterAt = caster.Position();
        var direction = velocities[i];
        // The place is fixed now, from the caster's current position, and does not follow the
        // caster if it moves before the copy fires.
        var spawnAt = new Vector2(casterAt.X, casterAt.Y) + pattern.spawnCenter + direction * pattern.spawnRadius;
        var copy = Schedule(damageEventFrame[pattern.projectileIndex - 1], elapsed + pattern.spawnInterval * i + info.delaySpawnProjectile);
        projectilePosByBaseEvent[copy] = spawnAt;
        projectileVelocityByBaseEvent[copy] = direction * pattern.projectileSpeed;
        // With Together, an interval of 0.1 and five projectiles, the first waits 0.4 s longer and
        // the last 0 s, which cancels their staggered spawn times.
        var delay = pattern.delayLaunch + (pattern.launchMode == SpreadLaunchMode.Together ? pattern.spawnInterval * (pattern.projectileCount - 1 - i) : 0f);
        mappingProjectileDelay[copy] = delay;
        // The effect's time leaves out delaySpawnProjectile, so it announces the projectile by
        // that much.
        SpawnVfx(spawnAt, direction, vfxStartupEventFrame, elapsed + pattern.spawnInterval * i);
    }

    private void SpawnVfx(Vector2 position, Vector2 direction, BaseEvent? template, float time)
    {
        if (template is null) return;
        var copy = Schedule(template, time);
        // X and Y carry the place, Z and W the direction; OnLoopableElementProduction unpacks them
        // in that order.
        mappingVfxPositions[copy] = new Vector4(position, direction.X, direction.Y);
    }

    /// <summary>A new timeline event sharing the template's action, fired by the timeline once the skill reaches its time.</summary>
    private BaseEvent Schedule(BaseEvent template, float time)
    {
        var copy = new BaseEvent { tag = template.tag, action = template.Action(), trigger = new TimelineTrigger { frame = FrameTime.Default.ToFrames(time) } };
        AddEventToCurrentPhase(copy);
        return copy;
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        // Removing the entry makes the placement happen once per copy; events that were not
        // scheduled by SpawnVfx stop here.
        if (!mappingVfxPositions.Remove(e, out var placed)) return;
        // An effect without a spawned transform is left as it is, while an element that is no
        // effect at all is an error.
        if (logic is not VfxActionLogic { EffectLogic: SpawnPrefabLogic { SpawnedTransform: { } spawned } })
        {
            if (logic is not VfxActionLogic) throw new InvalidCastException("A startup effect of a spread emitter made no effect element");
            return;
        }
        spawned.Position = new Vector3(placed.X, placed.Y, 0f);
        // Zero rotation means pointing right, so a direction straight up turns the effect by 90
        // degrees.
        spawned.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(placed.W, placed.Z));
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        // The base has already built the projectiles; those of events without an entry keep its
        // position and flight.
        if (mappingProjectileDelay.TryGetValue(e, out var delay))
        {
            var velocity = projectileVelocityByBaseEvent.GetValueOrDefault(e);
            foreach (var projectile in launched) SetTrajectory(projectile, delay, velocity);
        }
        if (projectilePosByBaseEvent.TryGetValue(e, out var at))
        {
            foreach (var projectile in launched)
            {
                if (projectile.Entity?.GetComponent<ProjectilePositionComponent>() is { } position) position.Position = at;
            }
        }
        return launched;
    }

    /// <summary>Replaces the projectile's flight by a straight one at <paramref name="velocity"/> that starts after <paramref name="delay"/>.</summary>
    public void SetTrajectory(Projectile projectile, float delay, Vector2 velocity)
    {
        if (projectile.Entity?.GetComponent<ProjectileTrajectoryComponent>() is not { } trajectory
            || projectile.Entity.GetComponent<ProjectilePositionComponent>() is not { } position) return;
        // The flight is swapped only once the trajectory reports ready, so it may happen after
        // this method returns; a failure goes to the log.
        trajectory.ReadyPromise.Then(() => trajectory.Logic = new DelayedLinearTrajectory(position, delay, velocity), Log.Exception);
    }
}
