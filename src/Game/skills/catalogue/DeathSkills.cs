using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Stats;
using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of an ordinary death: when the body is thrown away from its killer, and whether it sinks into the ground.</summary>
public sealed class DieInfo
{
    public int activeFrame;
    public bool dashAway = true;
    public bool sink;
    public int sinkFrame;
    public float sinkDur = 3f;
    public float sinkAmount;

    /// <summary>The sinking's progress over its normalised time; linear unless the settings give another.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public AnimationCurve sinkCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public static DieInfo ParseFromJson(string? text) => CatalogueSettings.Parse<DieInfo>(text);
}

/// <summary>
/// Takes a dead character out of the fight once its death has played: after the death's duration every modifier
/// comes off, its held inputs are let go, and unless the death was interrupted its body is hidden and its entity is
/// handed to the removal system. It lives on the character, so it runs on after the death skill itself ends.
/// </summary>
public sealed class DeathRemoval(DefaultSkillCharacter caster, Skill death, float duration, Action? beforeRemoval = null) : ILoopableElement
{
    private float elapsed;
    private bool done;

    public bool Destroyed { get; private set; }

    public void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        if (elapsed < duration) return;
        done = true;
        beforeRemoval?.Invoke();
        caster.RemoveAllModifiers();
        caster.Entity?.GetComponent<KV.Combat.World.FighterInput>()?.Buffer.ResetHeldInputs();
        if (death.IsInterrupted()) return;
        DestroyEntity();
    }

    /// <summary>Hides the body and lets go of the entity's own removal lock; once only.</summary>
    public void DestroyEntity()
    {
        if (Destroyed) return;
        Destroyed = true;
        caster.TurnVisibility(false);
        caster.Entity?.GetComponent<RemovalLockComponent>()?.ReleaseOwn();
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => done;
}

/// <summary>
/// The latest a dead character's body may stay when its death skill was to take it away: should the skill not run
/// (not cast, or cast and interrupted), the entity's own removal lock is let go after this many seconds so that the
/// stage can still be cleared.
/// </summary>
public sealed class DeathRemovalDeadline(DefaultSkillCharacter character, float seconds)
    : WaitThenTrigger(seconds, () => Release(character), interruptible: false)
{
    public const float DefaultSeconds = 5f;

    private static void Release(DefaultSkillCharacter character)
    {
        if (character.Entity?.GetComponent<RemovalLockComponent>()?.ReleaseOwn() == true)
            Log.Warning("The death of " + character.CharacterId().Text + " did not take its body away; it is removed now");
    }
}

/// <summary>Which death skills take the dead character's body away by themselves.</summary>
public static class DeathSkillClasses
{
    /// <summary>By the class a frame configuration names, before any cast.</summary>
    public static bool Removes(string? skillClassName) => skillClassName is nameof(DieKvSkill) or nameof(ExplosiveDieKvSkill) or nameof(KillAllAlliesExplosiveDieSkill)
        or nameof(KillAllSlavesDieSkill) or nameof(KillAllSlavesExplosiveDieSkill);

    /// <summary>By the skill a death cast.</summary>
    public static bool Removes(Skill? cast) => cast is DieKvSkill or ExplosiveDieKvSkill;

    /// <summary>Starts the removal of a dying fighter on it, once; other characters have nothing to remove.</summary>
    internal static DeathRemoval? StartRemoval(SkillCharacter character, Skill death, float duration, DeathRemoval? started, Action? beforeRemoval = null)
    {
        if (started is not null || character is not DefaultSkillCharacter fighter) return started;
        var removal = new DeathRemoval(fighter, death, duration, beforeRemoval);
        fighter.AddLoopableElement(removal);
        return removal;
    }
}

/// <summary>
/// The ordinary death: the death animation and effects play as the skill's events, the body may be thrown away from
/// the nearest enemy and sink into the ground, then <see cref="DeathRemoval"/> takes it out of the fight. A character
/// that dies knocked down, blasted, launched or in a ragdoll keeps that pose: no death clip and no casting animation.
/// </summary>
public class DieKvSkill : DefaultKvSkill
{
    public static readonly ModifierKind[] ModifierTypes = [ModifierKind.Blast, ModifierKind.Knockdown, ModifierKind.Launcher, ModifierKind.Ragdoll];

    private readonly DieInfo info;
    private readonly float duration;
    private readonly float dashAt;
    private readonly float sinkAt;
    private readonly Transform? renderer;
    private BaseEvent? dashEvent;
    private bool dashPerformed;
    private float sinkTime;
    private Vector3 rendererStart;

    public DieKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, DieInfo.ParseFromJson);
        duration = dependencies.Config.Duration;
        dashAt = FrameTime.Default.ToSeconds(info.activeFrame);
        sinkAt = FrameTime.Default.ToSeconds(info.sinkFrame);
        renderer = dependencies.Caster.SceneObject()?.Transform.Find("Renderer");
    }

    public DieInfo Info => info;
    public DeathRemoval? Removal { get; private set; }

    public bool IsModifierOngoing()
    {
        foreach (var modifier in caster.GetModifiers())
        {
            if (Array.IndexOf(ModifierTypes, modifier.Type()) >= 0 && !modifier.IsFinished()) return true;
        }
        return false;
    }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        if (e?.Action() is AnimationAction { name: AnimationStateNames.Die } && IsModifierOngoing()) return;
        if (e is not null && e.Trigger().ShowTriggerType() == TriggerType.Manual && e.Action().ShowActionType() == ActionType.Dash) dashEvent = e;
        base.AddEventFrame(phaseIndex, e);
    }

    public override bool ShouldPlayCastingAnimation() => !IsModifierOngoing();

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        StartRemoval(character);
        if (dashAt != 0f) return;
        dashPerformed = true;
        PerformDash();
    }

    /// <summary>Starts the removal on the character; a character that is not a fighter of the world has nothing to remove.</summary>
    protected void StartRemoval(SkillCharacter character) =>
        Removal = DeathSkillClasses.StartRemoval(character, this, duration, Removal, info.sink ? RestoreRenderer : null);

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!dashPerformed && Elapsed >= dashAt)
        {
            dashPerformed = true;
            PerformDash();
        }
        if (!info.sink || Elapsed < sinkAt || sinkTime >= info.sinkDur || renderer is null) return;
        if (sinkTime == 0f) rendererStart = renderer.LocalPosition;
        sinkTime += deltaTime;
        var k = info.sinkCurve.Evaluate(info.sinkDur > 0f ? sinkTime / info.sinkDur : 1f);
        renderer.LocalPosition = rendererStart + new Vector3(0f, -1f, 0f) * info.sinkAmount * k;
    }

    /// <summary>Throws the body away from the nearest living enemy: backwards when it stands in front.</summary>
    private void PerformDash()
    {
        if (dashEvent is null) return;
        var around = environment.FindNearbyCharacters(caster, Vector3.Zero, 99f,
            [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe]);
        if (around.Count == 0) return;
        var v = around[0].Position() - caster.Position();
        var f = caster.FacingDirection() == Direction.Left ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        var dash = (DashAction)dashEvent.Action();
        dash.distance = v.X * f.X + v.Y * f.Y > 0f ? -MathF.Abs(dash.distance) : MathF.Abs(dash.distance);
        TriggerEvent(dashEvent, null);
    }

    public override void OnPreFinish(SkillCharacter character)
    {
        base.OnPreFinish(character);
        if (info.sink) RestoreRenderer();
    }

    private void RestoreRenderer()
    {
        if (renderer is not null && sinkTime > 0f) renderer.LocalPosition = rendererStart;
    }
}

/// <summary>The explosive death: the character can no longer be resurrected; its body goes after the death's duration.</summary>
public class ExplosiveDieKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly float duration = dependencies.Config.Duration;

    public DeathRemoval? Removal { get; private set; }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        if ((character as DefaultSkillCharacter)?.Entity?.GetComponent<CharacterStats>() is { } stats &&
            stats.TryGetStat(StatType.ResurrectionCharge, out var charge))
        {
            charge.AddModifier(StatOperator.Addition, -KV.Combat.Damage.StatRead.Value(charge));
        }
        Removal = DeathSkillClasses.StartRemoval(character, this, duration, Removal);
    }
}

/// <summary>The whole-health explosive hit a dying leader deals to the allies it takes along, shown on no fighter's HUD.</summary>
internal static class KillingDamage
{
    public static void Queue(Skill skill, SkillCharacter victim, CastProjectileAction.DeathBehavior behavior)
    {
        if (victim is not DefaultSkillCharacter { Entity: { } entity }) return;
        var at = new Vector2(victim.Position().X, victim.Position().Y);
        var chain = new DamageSourceChain(new SkillDamageSource(skill, skill.GetSkillId(), null));
        var record = new DamageInfo(chain, 1f, true, 1f, 1f, victim.Id(), at, at, entity.GetComponent<CharacterStats>(), false,
            behavior, true, false).SetShowOnHud(false);
        entity.GetComponent<KV.Combat.Damage.HealthComponent>()?.AddDamage(record);
    }

    /// <summary>The living allies around <paramref name="caster"/>, itself left out.</summary>
    public static IReadOnlyList<SkillCharacter> LivingAllies(IEnvironment environment, SkillCharacter caster) =>
        environment.FindNearbyCharacters(caster, Vector3.Zero, 999f, [CharacterFilter.ExcludeDead, CharacterFilter.ExcludeEnemies, CharacterFilter.ExcludeMe]);

    /// <summary>Whether <paramref name="ally"/> was summoned by a skill of <paramref name="caster"/>.</summary>
    public static bool IsSlaveOf(SkillCharacter ally, SkillCharacter caster)
    {
        var parameters = (ally as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.World.BuildParametersComponent>()?.Parameters;
        var casterId = (caster as DefaultSkillCharacter)?.Entity?.UniqueId;
        return parameters is not null && casterId is not null
               && parameters.TryGet<object>(KV.Combat.World.BuildKey.SpawnSource, out var source)
               && source is KV.Combat.Dungeon.Run.SkillSpawnSource spawned && spawned.CasterId == (long)casterId;
    }
}

/// <summary>An explosive death that takes every living ally along.</summary>
public sealed class KillAllAlliesExplosiveDieSkill(DefaultKvSkill.Dependencies dependencies) : ExplosiveDieKvSkill(dependencies)
{
    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        foreach (var ally in KillingDamage.LivingAllies(environment, caster)) KillingDamage.Queue(this, ally, CastProjectileAction.DeathBehavior.Explosive);
    }
}

/// <summary>An ordinary death that takes along the creatures the character summoned.</summary>
public sealed class KillAllSlavesDieSkill(DefaultKvSkill.Dependencies dependencies) : DieKvSkill(dependencies)
{
    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        foreach (var ally in KillingDamage.LivingAllies(environment, caster))
            if (KillingDamage.IsSlaveOf(ally, caster)) KillingDamage.Queue(this, ally, CastProjectileAction.DeathBehavior.Explosive);
    }
}

/// <summary>An explosive death that takes along the creatures the character summoned.</summary>
public sealed class KillAllSlavesExplosiveDieSkill(DefaultKvSkill.Dependencies dependencies) : ExplosiveDieKvSkill(dependencies)
{
    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        foreach (var ally in KillingDamage.LivingAllies(environment, caster))
            if (KillingDamage.IsSlaveOf(ally, caster)) KillingDamage.Queue(this, ally, CastProjectileAction.DeathBehavior.Explosive);
    }
}

public sealed class TimerSuicideInfo
{
    public float time;

    public static TimerSuicideInfo ParseFromJson(string? text) => CatalogueSettings.Parse<TimerSuicideInfo>(text);
}

/// <summary>A creature that kills itself, with a plain death, after its time scaled by the skill's power scale.</summary>
public sealed class TimerSuicideKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly TimerSuicideInfo info = CatalogueSettings.Of(dependencies.SkillConfig, TimerSuicideInfo.ParseFromJson);
    private bool done;
    private float killAt;

    public bool Done => done;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        killAt = info.time * GetFinalValueOfPowerScale();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (done || Elapsed < killAt) return;
        done = true;
        KillingDamage.Queue(this, caster, CastProjectileAction.DeathBehavior.Neutral);
    }
}

public sealed class SuicideInfo
{
    public float moveSpeed;
    public float deltaAngle;
    public float extraDistance;
    public float upwardFlightDistance;
    public float upwardFlightDuration;
    public int lockTargetAt;

    public static SuicideInfo ParseFromJson(string? text) => CatalogueSettings.Parse<SuicideInfo>(text);
}

/// <summary>
/// A creature that picks the nearest enemy, rushes at where it stood and flies a short arc beyond; its events (the
/// blast it launches, the damage it deals itself) do the rest. With no enemy to pick it does not rush.
/// </summary>
public sealed class SuicideKvSkill : DefaultKvSkill
{
    private readonly SuicideInfo info;
    private readonly float lockAt;
    private bool rushStarted;
    private float rushAt = float.MaxValue;
    private SkillCharacter? target;
    private bool targetLocked;
    private Vector2 targetPosition;

    public SuicideKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, SuicideInfo.ParseFromJson);
        lockAt = FrameTime.Default.ToSeconds(info.lockTargetAt);
    }

    public RushElement? Rush { get; private set; }
    public Projectile? LastProjectile { get; private set; }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e is null || e.Action().ShowActionType() != ActionType.CastProjectile || e.Trigger().ShowTriggerType() != TriggerType.Frame) return;
        var timeline = e.Trigger() as TimelineTrigger ?? throw new InvalidCastException("A frame trigger of the suicide is not a timeline trigger");
        rushAt = timeline.TimeInSeconds();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!targetLocked && Elapsed >= lockAt)
        {
            targetLocked = true;
            target = LockTarget();
            if (target is not null) targetPosition = new Vector2(target.Position().X, target.Position().Y);
        }
        if (rushStarted || Elapsed < rushAt) return;
        rushStarted = true;
        if (target is not null) RushTowardTarget(target, targetPosition);
    }

    /// <summary>The first enemy the search around the caster finds; none when there is no enemy.</summary>
    private SkillCharacter? LockTarget()
    {
        var found = environment.FindNearbyCharacters(caster, Vector3.Zero, 999f, [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeMe]);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Rushes at the point where the target stood, aimed at its body, then flies the final arc.</summary>
    private void RushTowardTarget(SkillCharacter locked, Vector2 position)
    {
        if ((caster as DefaultSkillCharacter)?.Movement is not { } movement) return;
        var torso = locked.TorsoPosition() - locked.Position();
        var body = new Vector2(torso.X, torso.Y);
        Rush = new RushElement(movement, position + body, info.moveSpeed, info.deltaAngle, info.upwardFlightDistance, info.upwardFlightDuration,
            info.extraDistance);
        caster.AddLoopableElement(Rush);
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        LastProjectile = launched.Count > 0 ? launched[0] : null;
        return launched;
    }
}
