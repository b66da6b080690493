/*
 * Runs a parry from its settings to its counter-attack. AddEventFrame picks out the manual event
 * whose cookie is "block", OnUpdate triggers it once when its time has come, and LaunchProjectiles
 * gives that launch its blocking arguments and remembers the shield. A strike on that shield
 * arrives in OnMyProjectileBeHitByEnemyProjectile, which spends a block, records the attacker and,
 * on the first block, raises events and switches phase. OnProjectileHitTargets later checks the
 * counter's hits against the same list of attackers, so the shield has to be launched and struck
 * before a counter can hit anyone.
 */
using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Skills.Modifiers;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of a parry: when the shield rises, how many blocks it holds, from which side, its events and the tag of its counter.</summary>
public sealed class ParryInfo
{
    /// <summary>
    /// Counted in frames; the skill's constructor turns it into seconds once, through
    /// FrameTime.Default.
    /// </summary>
    public int frame;
    public int blockCount;
    public string blockDirection = nameof(BlockDirection.Front);
    public int eventId = -1;
    public int eventIdGuardBreak = -1;
    public bool jump;
    public bool dash;
    /// <summary>
    /// Left empty, no projectile counts as a counter, because LaunchProjectiles asks for a
    /// non-empty event tag before it compares.
    /// </summary>
    public string targetTag = "";

    /// <summary>
    /// The match is case-sensitive: "Front" parses, "front" throws. The text is parsed when the
    /// shield is launched, so a wrong name shows up there and not while the settings are read.
    /// </summary>
    public BlockDirection ShowBlockDirection() => Enum.Parse<BlockDirection>(blockDirection, ignoreCase: false);

    public static ParryInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ParryInfo>(text);
}

/// <summary>
/// A parry: at its frame a shield rises in front of the caster; the first enemy strike it blocks puts the shield's
/// nullified-hit modifiers on the attacker, raises the parry events (and the guard-break events when no block is
/// left) and starts the next phase, whose counter-attack hits only the characters that were parried.
/// </summary>
public sealed class ParryKvSkill : DefaultKvSkill
{
    public const string BlockCookie = "block";

    private readonly ParryInfo info;
    private readonly Kelvaron.Ecs.Entity? casterEntity;
    private BaseEvent? blockEvent;
    private readonly float blockAt;
    private bool blockFired;
    private Projectile? blockProjectile;
    private bool parried;
    private readonly TimeWindow interruptWindow = new(0f, 99f);
    private readonly List<Projectile> counterProjectiles = new();
    private readonly List<SkillCharacter> parriedCharacters = new();

    public ParryKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, ParryInfo.ParseFromJson);
        casterEntity = (dependencies.Caster as DefaultSkillCharacter)?.Entity;
        blockAt = FrameTime.Default.ToSeconds(info.frame);
    }

    public bool Parried => parried;
    public Projectile? BlockProjectile => blockProjectile;
    public IReadOnlyList<SkillCharacter> ParriedCharacters => parriedCharacters;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        // A null event yields no trigger type and leaves here as well, after the base has received
        // it.
        if (e?.Trigger().ShowTriggerType() != TriggerType.Manual) return;
        var manual = e.Trigger() as ManualTrigger ?? throw new InvalidCastException($"A manual trigger of the parry is a {e.Trigger().GetType().Name}");
        if (manual.cookie == BlockCookie) blockEvent = e;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The test is "at or after", so a long update that jumps past the exact moment still
        // raises the shield. While no block event is known the flag stays unset, and an event
        // added later can still fire.
        if (blockFired || Elapsed < blockAt || blockEvent is null) return;
        blockFired = true;
        TriggerEvent(blockEvent, null);
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var bag = new BuildParameters();
        if (ReferenceEquals(e, blockEvent))
        {
            bag.Set(BuildKey.Projectile_BlockDirection, info.ShowBlockDirection())
                .Set(BuildKey.Projectile_BlockSource, BlockSource.PlainValue)
                .Set(BuildKey.Projectile_BlockCount, info.blockCount);
        }
        // Set before the base launch so the arguments are in place when it runs; an event other
        // than the block gets an empty bag.
        SetLaunchArguments(e, bag);
        var launched = base.LaunchProjectiles(e);
        if (ReferenceEquals(e, blockEvent))
        {
            if (launched.Count == 0) throw new InvalidOperationException("The parry's block event launched no shield");
            blockProjectile = launched[0];
        }
        if (e.tag.Length > 0 && e.tag == info.targetTag) counterProjectiles.AddRange(launched);
        return launched;
    }

    public override ProjectileImpactResult OnMyProjectileBeHitByEnemyProjectile(Projectile mine, Projectile theirs)
    {
        base.OnMyProjectileBeHitByEnemyProjectile(mine, theirs);
        // Before the shield is launched blockProjectile is null, so no projectile of the caster
        // passes for it.
        if (!ReferenceEquals(mine, blockProjectile)) return ProjectileImpactResult.Unchanged;
        var shield = mine.ShieldBlock as PlainShieldBlock
                     ?? throw new InvalidCastException($"The parry's shield block is a {mine.ShieldBlock.GetType().Name}, not a plain one");
        // Front compares flights by their dot product: a shield facing (1, 0) against a strike
        // flying (-1, 0) gives -1 and blocks. A strike from behind gives 1 and one at a right
        // angle gives 0, and neither is blocked.
        var blocked = shield.Direction() switch
        {
            BlockDirection.Any => true,
            BlockDirection.Front => Vector2.Dot(FlightOf(mine), FlightOf(theirs)) < 0f,
            var other => throw new InvalidOperationException("Unsupported block direction of " + other),
        };
        // A refusal comes before anything is changed, so it costs no block and records no
        // attacker.
        if (!blocked || !theirs.Blockable || shield.Count() < 1) return ProjectileImpactResult.Unchanged;
        shield.Consume(1);
        var enemy = theirs.ParentCharacter;
        if ((enemy as DefaultSkillCharacter)?.Entity is { } enemyEntity && theirs.SkillId is { } theirSkill)
            casterEntity?.GetComponent<KV.Combat.Skills.Modifiers.SuccessfullyParriedSkillsComponent>()?.parriedSkills.Add((enemyEntity.Id, theirSkill));
        if (!parriedCharacters.Contains(enemy)) parriedCharacters.Add(enemy);
        // Later strikes still spend a block and record their attacker, but the modifiers, events
        // and phase switch below belong to the first one.
        if (parried) return ProjectileImpactResult.EnemyProjectileIsParried;
        parried = true;
        var action = blockEvent!.Action() as CP ?? throw new InvalidCastException("The parry's block event casts no projectile");
        NullifyAttacker(action, enemy, mine);
        TriggerEventFrames(info.eventId, null);
        // With blockCount 1 the first strike brings the count to 0 and both events are raised;
        // with 2 it leaves 1 and this one is not.
        if (shield.Count() < 1) TriggerEventFrames(info.eventIdGuardBreak, null);
        SwitchToNextPhase();
        return ProjectileImpactResult.EnemyProjectileIsParried;
    }

    /// <summary>The way a projectile flies; a hit box that stands still faces the way its caster faces.</summary>
    private static Vector2 FlightOf(Projectile projectile)
    {
        var flight = projectile.Entity?.GetComponent<ProjectileTrajectoryComponent>()?.Logic?.Direction() ?? Vector2.Zero;
        // The squared length is tested, so a flight shorter than about 0.001 counts as standing
        // still.
        return flight.LengthSquared() > 1e-6f ? flight : Facing.UnitVector(projectile.ParentCharacter.FacingDirection());
    }

    private void NullifyAttacker(CP action, SkillCharacter enemy, Projectile shield)
    {
        if ((enemy as DefaultSkillCharacter)?.Entity is not { } target || casterEntity is null) return;
        var at = shield.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        // A world without a damage system still gets its modifiers, from a creation made on the
        // spot.
        var creation = target.World.SystemManager.GetSystem<DamageSystem>()?.Creation ?? new ModifierCreationOnHit(environment);
        foreach (var config in action.ShowEnabledModifiersByOnHitPhase(CP.OnHitPhase.Nullified))
        {
            var modifier = creation.CreateModifier(ModifierInfoFactory.Create(config, this), casterEntity, target, at, at, this, GetSkillId(), 0f);
            if (modifier is not null) enemy.AddModifier(modifier);
        }
    }

    /// <summary>
    /// Hits do not advance the phase; the first blocked strike does, through SwitchToNextPhase.
    /// </summary>
    public override bool IsProjectileTriggerNextPhase(Projectile projectile) => false;

    public override void OnProjectileHitTargets(Projectile projectile, List<SkillCharacter> targets, List<float> factors, List<Vector2> hitPoints)
    {
        // The three lists run in parallel by index, so an entry is kept or dropped in all of them
        // together. With targets A, B, C and only B parried, the base receives B with its own
        // factor and point. New lists are filled, which leaves the caller's as they were.
        if (counterProjectiles.Contains(projectile))
        {
            var keptTargets = new List<SkillCharacter>();
            var keptFactors = new List<float>();
            var keptPoints = new List<Vector2>();
            for (var i = 0; i < targets.Count; i++)
            {
                if (!parriedCharacters.Contains(targets[i])) continue;
                keptTargets.Add(targets[i]);
                keptFactors.Add(factors[i]);
                keptPoints.Add(hitPoints[i]);
            }
            targets = keptTargets;
            factors = keptFactors;
            hitPoints = keptPoints;
        }
        base.OnProjectileHitTargets(projectile, targets, factors, hitPoints);
    }

    public override bool IsInterruptibleByDashInput(out TimeWindow? window)
    {
        // The window is handed out even when the answer is false; the setting alone decides the
        // result.
        window = interruptWindow;
        return info.dash;
    }

    public override bool IsInterruptibleByJumpInput(out TimeWindow? window)
    {
        window = interruptWindow;
        return info.jump;
    }
}
