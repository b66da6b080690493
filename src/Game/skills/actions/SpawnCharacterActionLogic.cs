/*
 * Summons a configured number of characters over time, with two separate tracks for the characters
 * and their spawn effects. The constructor works out the first place and starts any track that has
 * no delay; Update then advances both, adding at most one character and one effect per call. The
 * tracks share a list of places by index, so the nth effect appears where the nth character does,
 * whichever comes first. When the last character has been requested a closing timer runs, after
 * which the remaining effects are destroyed. An interrupt stops both tracks and destroys the
 * effects at once.
 */
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Spawns;
using KV.Combat.World;

namespace KV.Skills;

/// <summary>
/// Summons characters one after another around the caster or its nearest enemy, each with an optional spawn effect
/// at its place, and ends three seconds after the last one. The characters join the caster's group, or their own
/// configured team; they live on after the logic.
/// </summary>
public sealed class SpawnCharacterActionLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];
    private const float FinishDelay = 3f;

    private readonly SpawnCharacterAction config;
    private readonly EntitySpawner entitySpawner;
    private readonly SkillCharacter caster;
    private readonly BuildParameters? parameterBoard;
    private readonly IEnvironment? environment;
    private readonly SkillId skillId;
    private readonly string casterGroup;
    private readonly string configuredGroup;
    private readonly float spawnDelay;
    private readonly float vfxDelay;
    private readonly List<Vector3> positions = new();
    private readonly List<GameObject> spawnedEffects = new();
    private int spawnCountDone;
    private int vfxCountDone;
    private float spawnDelayTimer;
    private float spawnIntervalTimer;
    private float vfxDelayTimer;
    private float vfxIntervalTimer;
    private float finishTimer;
    private bool done;
    private bool interrupted;

    public SpawnCharacterActionLogic(SpawnCharacterAction config, EntitySpawner entitySpawner, SkillCharacter caster, BuildParameters? parameterBoard,
        IEnvironment? environment, SkillId skillId, HeroAndMonsterConfig characters)
    {
        this.config = config;
        this.entitySpawner = entitySpawner;
        this.caster = caster;
        this.parameterBoard = parameterBoard;
        this.environment = environment;
        this.skillId = skillId;
        // Read once here, so a later change of the caster's group does not affect summons still to
        // come; the facing, in contrast, is read at each summon.
        casterGroup = (caster as DefaultSkillCharacter)?.Entity?.Group ?? caster.Group();
        spawnDelay = FrameTime.Default.ToSeconds(config.delay);
        vfxDelay = FrameTime.Default.ToSeconds(config.vfxDelay);
        var id = new CharacterId(config.groupId, config.subId);
        // Checked before anything is summoned, so an unknown character id fails here and not
        // halfway through the series.
        if (!characters.TryGetConstantStat(id, out var stats)) throw new KeyNotFoundException("Cannot find stats of character id " + id.Text);
        configuredGroup = stats.team;
        // With nothing to summon no place is worked out; Update then goes straight to the closing
        // timer.
        if (config.spawnCount < 1) return;
        // The first place is fixed now even if its summon is delayed, so it does not follow a
        // caster who moves in the meantime.
        positions.Add(NextPosition());
        if (spawnDelay <= 0f) Spawn(positions[0]);
        if (vfxDelay <= 0f) SpawnEffect(positions[0]);
    }

    public IReadOnlyList<Vector3> Positions => positions;
    public int SpawnCount => spawnCountDone;

    /// <summary>Summons one character at the place.</summary>
    public void Spawn(Vector3 at)
    {
        // Counted before the request is made, so a failed spawn, which is just logged, still uses
        // up one of the summons and cannot keep the logic from ending. Calls from outside count as
        // well.
        spawnCountDone++;
        var levels = config.ShowSpawnSkillLevels();
        var source = new SkillSpawnSource(skillId, (caster as DefaultSkillCharacter)?.Entity?.UniqueId ?? 0);
        entitySpawner.Spawn(new CharacterId(config.groupId, config.subId), 1, at.X, at.Y, at.Z, source, caster.FacingDirection(), levels,
                config.useParentGroup ? casterGroup : configuredGroup)
            .Then(_ => { }, error => Log.Exception(error));
    }

    private void SpawnEffect(Vector3 at)
    {
        // Counted even without a prefab, so the effect track still runs through its places.
        vfxCountDone++;
        if (config.ShowVfxPrefab() is not { } template) return;
        var effect = template.Instantiate();
        effect.Transform.Position = at;
        spawnedEffects.Add(effect);
    }

    /// <summary>The place of the next summon: beside the caster or its nearest enemy, inside the stage, on the ground when asked.</summary>
    private Vector3 NextPosition()
    {
        var origin = caster.Position();
        var pivot = new Vector2(origin.X, origin.Y);
        if (config.targetPivot && environment?.FindNearbyCharacters(caster, Vector3.Zero, 99f, LivingEnemies) is { Count: > 0 } found)
            pivot = new Vector2(found[0].Position().X, found[0].Position().Y);
        var facing = caster.FacingDirection();
        var a = pivot + Facing.Mirror(config.relativeSpawnPosition, facing);
        // The same offset mirrored for the opposite facing. With faraway set, the place farther
        // from the caster wins: for a caster at x 0 with a at 3 and b at 7, b is taken. A tie
        // keeps a.
        var b = pivot + Facing.Mirror(config.relativeSpawnPosition, facing == Direction.Right ? Direction.Left : Direction.Right);
        var self = new Vector2(origin.X, origin.Y);
        var candidate = config.faraway && Vector2.Distance(b, self) > Vector2.Distance(a, self) ? b : a;
        // A position on the board replaces the computed one for every summon, but is still held
        // inside the stage and put on the ground below.
        if (parameterBoard is not null && parameterBoard.Has(BuildKey.Position)) candidate = parameterBoard.Get<Vector2>(BuildKey.Position);
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
        // Left if needed: Left 10 and Right 8 give x 10.
        if ((environment as DefaultEnvironment)?.MostLeftAndMostRightOfCurrentStage is { } stage)
            candidate.X = Math.Clamp(candidate.X, stage.Left, MathF.Max(stage.Left, stage.Right));
        var at = new Vector3(candidate, 0f);
        if (config.ground && environment?.MapColliders() is { } map && map.TryGroundAt(at, out var y)) at.Y = y;
        return at;
    }

    public void Update(float deltaTime)
    {
        if (done || interrupted)
        {
            DestroyEffects();
            return;
        }
        spawnDelayTimer += deltaTime;
        if (spawnDelayTimer >= spawnDelay)
        {
            // Starts counting once the delay has passed, so a delayed first summon also waits for
            // the interval. With a delay of 0.5, an interval of 1 and steps of 0.25, it comes at
            // 1.25.
            spawnIntervalTimer += deltaTime;
            if (spawnIntervalTimer >= config.spawnInterval && spawnCountDone < config.spawnCount)
            {
                // Time past the interval is dropped, not carried over: an interval of 0.25 with
                // steps of 0.1 summons every 0.3.
                spawnIntervalTimer = 0f;
                Spawn(PositionAt(spawnCountDone));
            }
        }
        vfxDelayTimer += deltaTime;
        if (vfxDelayTimer >= vfxDelay)
        {
            vfxIntervalTimer += deltaTime;
            if (vfxIntervalTimer >= config.spawnInterval && vfxCountDone < config.spawnCount)
            {
                vfxIntervalTimer = 0f;
                SpawnEffect(PositionAt(vfxCountDone));
            }
        }
        // The end depends on the summons alone; effects still due when the closing timer runs out
        // are not shown.
        if (spawnCountDone < config.spawnCount) return;
        finishTimer += deltaTime;
        if (finishTimer < FinishDelay) return;
        done = true;
        DestroyEffects();
    }

    /// <summary>The summons and their effects share their places: whichever comes first works the place out.</summary>
    private Vector3 PositionAt(int index)
    {
        if (index < positions.Count) return positions[index];
        var next = NextPosition();
        positions.Add(next);
        return next;
    }

    private void DestroyEffects()
    {
        foreach (var effect in spawnedEffects)
            if (EngineObject.IsAlive(effect)) EngineObject.Destroy(effect);
        spawnedEffects.Clear();
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        interrupted = true;
        DestroyEffects();
    }

    public bool IsFinished() => done || interrupted;
}
