using KV.Combat.Skills.Events;
using KV.Combat.Skills.Projectiles;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of a skill that aims the caster's chain at the target its projectile locks.</summary>
public sealed class UseProjectileLockedTargetAsIkTargetInfo
{
    public int beginFrame;
    public int startupDuration;
    public int activeDuration;
    public int recoveryDuration;
    public float startupWeight;
    public float activeWeight = 1f;
    public float recoveryWeight;
    public AnimationCurve startupWeightCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve recoveryWeightCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float angleFrom;
    public float angleTo;

    public static UseProjectileLockedTargetAsIkTargetInfo ParseFromJson(string? text) => CatalogueSettings.Parse<UseProjectileLockedTargetAsIkTargetInfo>(text);
}

/// <summary>How many times a skill has taken the caster's aim chain over: the chain belongs to the skill holding the latest count.</summary>
public sealed class IkTokenComponent
{
    public uint counter;
}

/// <summary>
/// Aims the caster's chain (its weapon arm) at the place its first projectile locked onto: from its begin frame the
/// chain's target sits five units from where the projectile started, towards the locked place but never outside the
/// configured angles; the chain's weight rises through the startup, holds through the active phase and falls through
/// the recovery, after which the chain goes back to its clips. A later cast of such a skill on the same caster takes
/// the chain over.
/// </summary>
public sealed class UseProjectileLockedTargetAsIkTargetSkill : DefaultKvSkill
{
    public enum Phase { Startup = 0, Active = 1, Recovery = 2, End = 3 }

    private readonly UseProjectileLockedTargetAsIkTargetInfo info;
    private readonly IkTokenComponent tokenComponent;
    private readonly float startupDuration, activeDuration, recoveryDuration, beginAt;
    private Projectile? projectile;
    private Vector3 projectileStartPosition;
    private GameObject? ikTarget;
    private IkChain? fabrik;
    private float phaseElapsed;
    private uint token;

    public UseProjectileLockedTargetAsIkTargetSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, UseProjectileLockedTargetAsIkTargetInfo.ParseFromJson);
        var clock = FrameTime.Default;
        startupDuration = clock.ToSeconds(info.startupDuration);
        activeDuration = clock.ToSeconds(info.activeDuration);
        recoveryDuration = clock.ToSeconds(info.recoveryDuration);
        beginAt = clock.ToSeconds(info.beginFrame);
        var entity = (dependencies.Caster as DefaultSkillCharacter)?.Entity;
        var existing = entity?.GetComponent<IkTokenComponent>();
        if (existing is null)
        {
            existing = new IkTokenComponent();
            entity?.AddComponent(existing);
        }
        tokenComponent = existing;
    }

    public Phase CurrentPhase { get; private set; } = Phase.Startup;

    /// <summary>The object the chain reaches for, once placed.</summary>
    public Transform? IkTargetTransform => ikTarget?.Transform;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        fabrik = character.SceneObject()?.GetComponentInChildren<IkChain>(true);
        if (fabrik is null) return;
        fabrik.Enabled = true;
        token = ++tokenComponent.counter;
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        if (projectile is not null) return launched;
        if (launched.Count == 0) throw new ArgumentOutOfRangeException(nameof(e), "The aiming skill's first launch made no projectile");
        projectile = launched[0];
        var at = projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        projectileStartPosition = new Vector3(at, 0f);
        return launched;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (fabrik is null || projectile is null || GetElapsed() < beginAt || token != tokenComponent.counter) return;
        if (ikTarget is null) PlaceTarget();
        switch (CurrentPhase)
        {
            case Phase.Startup:
                phaseElapsed += deltaTime;
                fabrik.TargetTransform = ikTarget!.Transform;
                fabrik.PositionWeight = info.startupWeight + (info.activeWeight - info.startupWeight) * info.startupWeightCurve.Evaluate(Fraction(startupDuration));
                Advance(startupDuration);
                break;
            case Phase.Active:
                phaseElapsed += deltaTime;
                fabrik.PositionWeight = info.activeWeight;
                Advance(activeDuration);
                break;
            case Phase.Recovery:
                phaseElapsed += deltaTime;
                fabrik.PositionWeight = info.activeWeight + (info.recoveryWeight - info.activeWeight) * info.recoveryWeightCurve.Evaluate(Fraction(recoveryDuration));
                Advance(recoveryDuration);
                break;
        }
    }

    private float Fraction(float duration) => duration > 0f ? MathF.Min(1f, phaseElapsed / duration) : 1f;

    private void Advance(float duration)
    {
        if (phaseElapsed < duration) return;
        phaseElapsed = 0f;
        CurrentPhase++;
        if (CurrentPhase == Phase.End && fabrik is not null) fabrik.Enabled = false;
    }

    /// <summary>Five units from the projectile's start, towards the locked place, turned back into the sector between the two angles.</summary>
    private void PlaceTarget()
    {
        var locked = projectile!.Entity?.GetComponent<ProjectileTargetLockComponent>()?.lockedPosition ?? new Vector2(projectileStartPosition.X, projectileStartPosition.Y);
        ikTarget = new GameObject("IkTarget");
        ikTarget.Transform.Position = projectileStartPosition + AimDirection(new Vector3(locked, 0f) - projectileStartPosition, caster.FacingDirection(),
            info.angleFrom, info.angleTo) * 5f;
    }

    /// <summary>The direction to aim along: <paramref name="towards"/> on the screen plane, or the nearer boundary of the sector when it lies outside.</summary>
    public static Vector3 AimDirection(Vector3 towards, Direction facing, float angleFrom, float angleTo)
    {
        var v = new Vector3(towards.X, towards.Y, 0f);
        v = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitX;
        var left = facing == Direction.Left;
        var side = left ? -Vector3.UnitX : Vector3.UnitX;
        var axis = left ? -Vector3.UnitZ : Vector3.UnitZ;
        var a = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(axis, angleFrom * MathF.PI / 180f));
        var b = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(axis, angleTo * MathF.PI / 180f));
        var sum = a + b;
        if (Vector3.Dot(v, sum) >= Vector3.Dot(a, sum) / a.Length()) return v;
        return Vector3.Normalize(Vector3.Dot(v, a) > Vector3.Dot(v, b) ? a : b);
    }

    public override void OnFinish(SkillCharacter character)
    {
        base.OnFinish(character);
        if (ikTarget is not null) EngineObject.Destroy(ikTarget);
        ikTarget = null;
        if (fabrik is not null && token == tokenComponent.counter)
        {
            fabrik.TargetTransform = null;
            fabrik.Enabled = false;
        }
    }
}
