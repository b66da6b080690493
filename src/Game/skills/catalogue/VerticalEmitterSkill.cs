/*
 * Spawns waves of projectile rows around a skill's caster and keeps their visual effects in step.
 * The skill parses packs, rows and waves from its configuration and creates one spawner per wave;
 * AddEventFrame must have captured the projectile and effect templates before a row can produce
 * anything. OnUpdate steps the spawners, and a due row is laid out and handed back to the skill,
 * projectile by projectile, as timed copies of those templates. Positions, launch delays and
 * effect pairings wait in dictionaries keyed by the copied event, and the launch and production
 * callbacks apply them when that copy fires. Destroying a melee projectile ends its companion
 * effect and schedules the break effect.
 */
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

public enum RowSpawnMode
{
    Instant = 0,
    LeftToRight = 1,
    RightToLeft = 2,
    CenterToSide = 3,
    SideToCenter = 4,
}

/// <summary>A pack: projectiles side by side at a fixed gap.</summary>
public sealed class Pack
{
    public int projectileCount;
    public float gapBetweenProjectile;

    /// <summary>
    /// Distance between the first and last projectile centres: 3 projectiles with a gap of 2 span
    /// 4, and a single projectile spans 0.
    /// </summary>
    public float Width => gapBetweenProjectile * (projectileCount - 1);
}

/// <summary>A row: packs side by side, appearing in an order across the row.</summary>
public sealed class Row
{
    public int packCount;
    public float gapBetweenPack;
    public RowSpawnMode spawnMode = RowSpawnMode.Instant;
    /// <summary>
    /// Time over which the row's projectiles appear, in the unit of the update's delta time.
    /// Instant rows ignore it.
    /// </summary>
    public float spawnDuration;
    public SpawnerPickingMode packPickingMode = SpawnerPickingMode.Random;
    /// <summary>
    /// Read only when packPickingMode is RandomInList or Sequential. Sequential walks it by the
    /// pack's place in the row, so each row starts again at the first number.
    /// </summary>
    public string? packList;
}

/// <summary>A wave: rows placed at random near the caster, one per interval after a startup delay.</summary>
public sealed class Wave
{
    public float startupTime;
    /// <summary>
    /// Offset added to the caster's position at the moment each row spawns, so later rows follow a
    /// caster that moves.
    /// </summary>
    public Vector2 center;
    public Vector2 size;
    public int randomStep = 1;
    public int rowCount;
    public float interval;
    public SpawnerPickingMode rowPickingMode = SpawnerPickingMode.Random;
    /// <summary>
    /// Read only when rowPickingMode is RandomInList or Sequential. Sequential walks it by the
    /// number of rows the wave has already spawned.
    /// </summary>
    public string? rowList;
    /// <summary>
    /// Postpones the projectile and its companion effect but not the startup effect, which
    /// therefore shows this much earlier.
    /// </summary>
    public float delaySpawnProjectile;
    /// <summary>
    /// Holds a launched projectile before its flight begins. It is ignored for melee projectiles.
    /// </summary>
    public float delayLaunchProjectile;
    public bool isShowGizmos;
    /// <summary>
    /// Index from 0 into the startup templates, in the order they were added to the skill. An index
    /// outside that list means no startup effect.
    /// </summary>
    public int startupFrameIndex;
}

/// <summary>
/// Waves refer to rows, and rows to packs, by position in these lists, so reordering a list changes
/// what the stored number lists select.
/// </summary>
public sealed class VerticalEmitterConfig
{
    public List<Pack> packs = new();
    public List<Row> rows = new();
    public List<Wave> waves = new();

    public static VerticalEmitterConfig ParseFromJson(string? text) => CatalogueSettings.Parse<VerticalEmitterConfig>(text);

    /// <summary>Comma-separated numbers counted from 1, as indices; pieces that are not numbers are skipped.</summary>
    public static List<int> ParseList(string? text)
    {
        var list = new List<int>();
        // Null or blank text gives an empty list, for which Pick answers -1. "2, x, 5" gives 1 and
        // 4. Range is not checked here; SpawnRow discards indices that fit no entry.
        foreach (var piece in (text ?? "").Split(','))
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) list.Add(n - 1);
        return list;
    }

    /// <summary>The packs a row may pick from, as indices.</summary>
    public static List<int> GetPackList(Row row) => ParseList(row.packList);

    /// <summary>The rows a wave may pick from, as indices.</summary>
    public static List<int> GetRowList(Wave wave) => ParseList(wave.rowList);
}

/// <summary>How a row's projectiles appear in time: measured from <c>origin</c> (x) over <c>span</c>, from the sides inward when <c>fromSides</c>.</summary>
public readonly record struct RowTiming(float origin, float span, bool fromSides);

/// <summary>
/// Lays out one wave's rows: after its startup and then once per interval a row of packs is placed at a random point
/// near the caster and each of its projectiles (with its startup and companion effects) is asked of the skill at the
/// time its row's spawn order gives it.
/// </summary>
public sealed class WaveSpawner(VerticalEmitterSkill skill, Wave? wave)
{
    /// <summary>
    /// Counts down to the next row. It starts at the startup time, so a startup of zero lets the
    /// first row spawn on the first step.
    /// </summary>
    private float rowTimer = wave?.startupTime ?? 0f;
    private int rowsSpawned;
    private float clock;

    public int RowsSpawned => rowsSpawned;

    public void Step(float dt)
    {
        if (wave is null) return;
        // The clock advances before the row check, so a row spawned in this step is timed from the
        // end of the step.
        clock += dt;
        rowTimer -= dt;
        // At most one row spawns per step, however large dt is, and none once rowCount is reached.
        if (rowsSpawned >= wave.rowCount || rowTimer > 0f) return;
        rowTimer = wave.interval;
        SpawnRow();
    }

    /// <summary>
    /// Answers an index, or -1 when there is nothing to pick from. The list comes as a function so
    /// its text is parsed only in the modes that use it. For Sequential, the list "2,3,1" holds 1,
    /// 2, 0, and sequence 4 takes position 4 % 3 = 1, giving index 2.
    /// </summary>
    private static int Pick(SpawnerPickingMode mode, Func<List<int>> list, int sequence, int count)
    {
        switch (mode)
        {
            case SpawnerPickingMode.RandomInList:
                var random = list();
                return random.Count == 0 ? -1 : random[GameRandom.Range(0, random.Count)];
            case SpawnerPickingMode.Sequential:
                var ordered = list();
                return ordered.Count == 0 ? -1 : ordered[sequence % ordered.Count];
            default:
                return count == 0 ? -1 : GameRandom.Range(0, count);
        }
    }

    private void SpawnRow()
    {
        var w = wave!;
        var info = skill.Info;
        var at = skill.GetCaster().Position();
        var x = SpreadEmitterSkill.RandomAmplitude(at.X + w.center.X, w.size.X, w.randomStep);
        var y = SpreadEmitterSkill.RandomAmplitude(w.center.Y + at.Y, w.size.Y, w.randomStep);
        var rowIndex = Pick(w.rowPickingMode, () => VerticalEmitterConfig.GetRowList(w), rowsSpawned, info.rows.Count);
        var row = rowIndex >= 0 && rowIndex < info.rows.Count ? info.rows[rowIndex] : null;
        // Counted after the pick, which needs the old count as its sequence, and before the null
        // check, so a pick that finds no row still uses up one of the wave's rows and a Sequential
        // list moves on.
        rowsSpawned++;
        if (row is null) return;

        // Each pack is stored with its centre measured from the row's left edge. Two packs of
        // width 4 with a gap of 1 get offsets 2 and 7 and a total width of 9.
        var packs = new List<(Pack Pack, float Offset)>();
        var width = 0f;
        for (var i = 0; i < row.packCount; i++)
        {
            var index = Pick(row.packPickingMode, () => VerticalEmitterConfig.GetPackList(row), i, info.packs.Count);
            if (index < 0 || index >= info.packs.Count) continue;
            var pack = info.packs[index];
            packs.Add((pack, width + pack.Width * 0.5f));
            width += pack.Width;
            if (i < row.packCount - 1) width += row.gapBetweenPack;
        }

        // The origin is where the order is measured from, and the span is the distance at which
        // the fraction reaches 1: the whole width from an edge, half of it from the centre.
        var (origin, span, fromSides) = row.spawnMode switch
        {
            RowSpawnMode.LeftToRight => new RowTiming(x - width * 0.5f, width, false),
            RowSpawnMode.RightToLeft => new RowTiming(x + width * 0.5f, width, false),
            RowSpawnMode.CenterToSide => new RowTiming(x, width * 0.5f, false),
            RowSpawnMode.SideToCenter => new RowTiming(x, width * 0.5f, true),
            _ => new RowTiming(x, 0f, false),
        };
        foreach (var (pack, offset) in packs)
        {
            // Subtracting half the total width centres the row on x: offsets 2 and 7 in a width of
            // 9 become x - 2.5 and x + 2.5.
            var cx = x + offset - width * 0.5f;
            for (var k = 0; k < pack.projectileCount; k++)
            {
                var px = cx - pack.gapBetweenProjectile * (pack.projectileCount - 1) * 0.5f + pack.gapBetweenProjectile * k;
                var t = clock;
                if (row.spawnMode != RowSpawnMode.Instant)
                {
                    // A row of no width appears all at once rather than dividing by nothing.
                    var f = span > 0f ? MathF.Abs(px - origin) / span : 0f;
                    // For a row of width 9 and duration 2, the leftmost projectile is 4.5 from the
                    // centre, so f is 1: CenterToSide shows it 2 after the clock, SideToCenter at
                    // once.
                    t = fromSides ? clock + row.spawnDuration * (1f - f) : clock + f * row.spawnDuration;
                }
                var projectile = skill.SpawnProjectile(new Vector2(px, y), t + w.delaySpawnProjectile, w.delayLaunchProjectile);
                var startup = w.startupFrameIndex >= 0 && w.startupFrameIndex < skill.StartupEvents.Count ? skill.StartupEvents[w.startupFrameIndex] : null;
                skill.SpawnVfx(new Vector3(px, y, 0f), startup, t);
                var companion = skill.SpawnVfx(new Vector3(px, y, 0f), skill.CompanionEvent, t + w.delaySpawnProjectile);
                // SpawnProjectile answers an event only for melee projectiles, so ranged ones
                // never get a pairing and their companion effect runs on its own.
                if (projectile is not null && companion is not null) skill.PairCompanion(companion, projectile);
            }
        }
    }
}

/// <summary>
/// Waves of rows of projectile packs: each wave's spawner places its rows near the caster; a ranged projectile waits
/// its launch delay where it appeared, a melee one carries a companion effect that a break effect replaces when it ends.
/// </summary>
public sealed class VerticalEmitterSkill : DefaultKvSkill
{
    public const string StartupTag = "VfxNotAutoSpawn.VfxType.Startup";
    public const string BreakTag = "VfxNotAutoSpawn.VfxType.Break";
    public const string CompanionTag = "VfxNotAutoSpawn";

    private readonly VerticalEmitterConfig info;
    private BaseEvent? damageEventFrame;
    private BaseEvent? vfxEventFrame;
    private readonly List<BaseEvent> vfxStartupEventFrame = new();
    private BaseEvent? vfxBreakEventFrame;
    private readonly WaveSpawner[] spawners;
    /// <summary>
    /// These lookups compare events by reference, because many copies of one template are pending
    /// together and each needs its own entry.
    /// </summary>
    private readonly Dictionary<BaseEvent, Vector3> mappingVfxPositions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, float> mappingProjectileDelayLaunch = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, BaseEvent> mappingVfxFrameToMeleeFrame = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled once a companion effect has actually been produced, keyed by the melee projectile's
    /// event, so the effect can be found when that projectile ends.
    /// </summary>
    private readonly Dictionary<BaseEvent, ILoopableElement> mappingMeleeFrameToVfxObjects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseEvent, Vector2> projectilePosByBaseEvent = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Projectile, BaseEvent> launchingEvent = new(ReferenceEqualityComparer.Instance);

    public VerticalEmitterSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, VerticalEmitterConfig.ParseFromJson);
        spawners = info.waves.Select(w => new WaveSpawner(this, w)).ToArray();
    }

    public VerticalEmitterConfig Info => info;
    public IReadOnlyList<WaveSpawner> Spawners => spawners;
    public IReadOnlyList<BaseEvent> StartupEvents => vfxStartupEventFrame;
    public BaseEvent? CompanionEvent => vfxEventFrame;
    public IReadOnlyDictionary<BaseEvent, Vector2> ScheduledProjectiles => projectilePosByBaseEvent;

    /// <summary>
    /// Effect and projectile events are kept as templates and not passed to the base, so they run
    /// only through the copies the spawners schedule. Startup templates accumulate, while a later
    /// break, companion or projectile event replaces the earlier one.
    /// </summary>
    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        switch (e?.Action().ShowActionType())
        {
            case ActionType.Vfx:
                if (e.tag == StartupTag) vfxStartupEventFrame.Add(e);
                else if (e.tag == BreakTag) vfxBreakEventFrame = e;
                else if (e.tag == CompanionTag) vfxEventFrame = e;
                return;
            case ActionType.CastProjectile:
                damageEventFrame = e;
                return;
            default:
                base.AddEventFrame(phaseIndex, e);
                return;
        }
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        foreach (var spawner in spawners) spawner.Step(deltaTime);
    }

    /// <summary>Schedules a copy of the projectile event at the position; a melee copy is answered so its effect can follow it.</summary>
    public BaseEvent? SpawnProjectile(Vector2 position, float time, float launchDelay)
    {
        if (damageEventFrame is null) return null;
        var action = damageEventFrame.Action() as CP ?? throw new InvalidCastException("The emitter's projectile event casts no projectile");
        // The position and delay are recorded only after the copy has joined the phase, so adding
        // it must not fire it immediately.
        var copy = Schedule(damageEventFrame, time);
        projectilePosByBaseEvent[copy] = position;
        if (action.ShowProjectile().ShowProjectileType() == CP.ProjectileType.Melee) return copy;
        mappingProjectileDelayLaunch[copy] = launchDelay;
        return null;
    }

    public BaseEvent? SpawnVfx(Vector3 position, BaseEvent? template, float time)
    {
        if (template is null) return null;
        var copy = Schedule(template, time);
        mappingVfxPositions[copy] = position;
        return copy;
    }

    public void PairCompanion(BaseEvent vfx, BaseEvent projectile) => mappingVfxFrameToMeleeFrame[vfx] = projectile;

    /// <summary>
    /// Makes a new event on each call, which gives the lookups a distinct key, and converts the
    /// time to a timeline frame.
    /// </summary>
    private BaseEvent Schedule(BaseEvent template, float time)
    {
        var copy = new BaseEvent { tag = template.tag, action = template.Action(), trigger = new TimelineTrigger { frame = FrameTime.Default.ToFrames(time) } };
        AddEventToCurrentPhase(copy);
        return copy;
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        // Removing the entry places the effect only once. The position is applied only if the
        // produced logic is a spawned prefab with a transform.
        if (mappingVfxPositions.Remove(e, out var placed) && logic is VfxActionLogic { EffectLogic: SpawnPrefabLogic { SpawnedTransform: { } spawned } })
            spawned.Position = placed;
        if (mappingVfxFrameToMeleeFrame.Remove(e, out var projectile) && logic is not null) mappingMeleeFrameToVfxObjects[projectile] = logic;
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        // Remembered for every launched projectile, because destruction reports only the
        // projectile and the companion effect is filed under its event.
        foreach (var projectile in launched) launchingEvent[projectile] = e;
        if (mappingProjectileDelayLaunch.Remove(e, out var delay) && delay > 0f)
        {
            foreach (var projectile in launched)
            {
                if (projectile.Entity?.GetComponent<ProjectileTrajectoryComponent>() is not { } trajectory
                    || projectile.Entity.GetComponent<ProjectilePositionComponent>() is not { } position) continue;
                // The flight logic is wrapped only once the trajectory reports ready, and the
                // wrapper receives the existing flight to continue with after the delay. A delay
                // of zero or less never gets here.
                trajectory.ReadyPromise.Then(() =>
                {
                    if (trajectory.Logic is { } flight) trajectory.Logic = new DelayedLaunchTrajectory(position, delay, flight);
                }, Log.Exception);
            }
        }
        // Overrides the position the base launch gave, for melee and ranged projectiles alike,
        // with the place the row layout chose.
        if (projectilePosByBaseEvent.TryGetValue(e, out var at))
        {
            foreach (var projectile in launched)
                if (projectile.Entity?.GetComponent<ProjectilePositionComponent>() is { } position) position.Position = at;
        }
        return launched;
    }

    public override void OnProjectileDestroy(Projectile projectile)
    {
        base.OnProjectileDestroy(projectile);
        if (!launchingEvent.Remove(projectile, out var e)) return;
        var at = projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        DespawnMeleeVfx(e, new Vector3(at, 0f));
    }

    /// <summary>The melee projectile's companion effect ends and its break effect takes its place.</summary>
    public void DespawnMeleeVfx(BaseEvent projectileEvent, Vector3 position)
    {
        // Removing the entry makes this happen once per event: if one event launched several
        // projectiles, the first destroyed ends the companion. Ranged projectiles have no entry
        // and stop here.
        if (!mappingMeleeFrameToVfxObjects.Remove(projectileEvent, out var companion)) return;
        companion.Interrupt();
        // Scheduled at the current elapsed time; without a break template nothing replaces the
        // companion.
        SpawnVfx(position, vfxBreakEventFrame, Elapsed);
    }
}
