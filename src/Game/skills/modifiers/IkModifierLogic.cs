using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Core.Gameplay;

namespace KV.Skills.Modifiers;

/// <summary>
/// For the length of a skill move, bends the caster's aim chain (its weapon arm) towards the nearest living enemy,
/// in four timed stages: the aim (the chain turns to its own line, then towards the enemy), the startup (the tip
/// moves from half a unit along the aim to the aim point), the active hold and the recovery (back to the chain's own
/// place, then the chain returns to its clips). It only moves the chain's target and switches the chain on and off.
/// </summary>
public sealed class IkModifierLogic : BaseModifierLogic
{
    private readonly IkModifierConfig config;
    private readonly MapColliderBoundaries? mapCollider;
    private readonly SkillCharacter casterCharacter;
    private readonly SkillCharacter target;
    private readonly IkChain ik;
    private readonly Transform endBone;
    private readonly Transform previousBone;
    private readonly float aimEnd, startupEnd, activeEnd;
    private readonly float aimLogicDuration, aimInterpolationDuration, startupDuration, activeDuration, recoveryDuration;
    private float elapsed;
    private bool aimStarted, startupStarted, activeStarted, recoveryStarted;
    private float aimTimer, startupTimer, activeTimer, recoveryTimer;
    private Vector3 aimPoint, ikTarget, planePoint, snappedPoint, boneDirection;

    /// <exception cref="InvalidOperationException">No living enemy to aim at, or a caster without an aim chain.</exception>
    public IkModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter holder,
        IEnvironment? environment) : base(info, caster, targetEntity, holder, environment)
    {
        config = (IkModifierConfig)info.GetConfig();
        mapCollider = environment?.MapColliders();
        casterCharacter = caster.CharacterOfOrNull() ?? holder;
        var clock = FrameTime.Default;
        aimEnd = clock.ToSeconds(config.aimDuration);
        startupEnd = aimEnd + clock.ToSeconds(config.startupDuration);
        activeEnd = startupEnd + clock.ToSeconds(config.activeDuration);
        aimLogicDuration = clock.ToSeconds(config.aimLogicDuration);
        aimInterpolationDuration = clock.ToSeconds(config.aimInterpolationDuration);
        startupDuration = clock.ToSeconds(config.startupDuration);
        activeDuration = clock.ToSeconds(config.activeDuration);
        recoveryDuration = clock.ToSeconds(config.recoveryDuration);
        var (enemy, chain, reason) = Aim(casterCharacter, environment);
        if (reason is not null) throw new InvalidOperationException(reason);
        target = enemy!;
        ik = chain!;
        endBone = ik.EndBone!;
        previousBone = ik.PreviousBone ?? endBone;
    }

    /// <summary>
    /// Why no aim can be made for the caster (no living enemy, no aim chain or one without bones), or null when it
    /// can; a creation that asks first makes no logic it would have to give up.
    /// </summary>
    public static string? WhyNoAim(Entity? caster, SkillCharacter holder, IEnvironment? environment) =>
        Aim(caster.CharacterOfOrNull() ?? holder, environment).Reason;

    /// <summary>The nearest living enemy and the caster's aim chain, or the reason one of them is missing.</summary>
    private static (SkillCharacter? Enemy, IkChain? Chain, string? Reason) Aim(SkillCharacter caster, IEnvironment? environment)
    {
        var enemies = environment?.FindNearbyCharacters(caster, Vector3.Zero, 999f,
            [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeAllies]) ?? [];
        if (enemies.Count == 0) return (null, null, "No living enemy for " + caster + " to aim at");
        if (caster.SceneObject()?.GetComponentInChildren<IkChain>(true) is not { } chain) return (enemies[0], null, caster + " has no aim chain");
        if (chain.EndBone is null) return (enemies[0], chain, caster + "'s aim chain has no bones");
        return (enemies[0], chain, null);
    }

    public override ModifierKind Type() => ModifierKind.IkAnimation;

    public override bool IsBuff() => true;

    /// <summary>The character aimed at.</summary>
    public SkillCharacter AimTarget => target;

    public Vector3 AimPoint => aimPoint;

    /// <summary>The chain's target last computed.</summary>
    public Vector3 IkTarget => ikTarget;

    public bool StartupStarted => startupStarted;
    public bool ActiveStarted => activeStarted;
    public bool RecoveryStarted => recoveryStarted;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) =>
        [new DurationLifetime(((IkModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)info).GetConfig()).ShowTotalDurationInSeconds())];

    protected override void OnApply(SkillCharacter character) { }

    private Vector3 Snap(Vector3 point) => mapCollider is null ? point : mapCollider.SnapToGround(point);

    /// <summary>Where the line through <paramref name="p"/> along <paramref name="d"/> meets the plane z = 0; a line along the plane keeps its point.</summary>
    public static Vector3 PlaneIntersection(Vector3 p, Vector3 d) => MathF.Abs(d.Z) < 1e-6f ? p with { Z = 0f } : p + d * (-p.Z / d.Z);

    protected override void Tick(float deltaTime)
    {
        var first = elapsed <= 0f;
        elapsed += deltaTime;
        if (elapsed < aimLogicDuration && !first)
        {
            aimPoint = Snap(target.Position()) + config.offset;
            var away = aimPoint.X - snappedPoint.X;
            if (MathF.Abs(away) > config.startupMaxDistance) aimPoint.X = snappedPoint.X + MathF.Sign(away) * config.startupMaxDistance;
        }
        if (config.startupEnable && elapsed >= aimEnd) Startup(deltaTime);
        if (elapsed >= startupEnd) activeStarted = true;
        if (activeStarted && activeTimer < activeDuration) activeTimer += deltaTime;
    }

    private void Startup(float deltaTime)
    {
        if (!startupStarted)
        {
            startupStarted = true;
            var v = aimPoint - endBone.Position;
            var dir = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitX;
            if (config.clampAngle) dir = Clamped(dir, v.Length());
            ikTarget = endBone.Position + dir * 0.5f;
            ik.Target = ikTarget;
            return;
        }
        if (startupTimer >= startupDuration) return;
        startupTimer += deltaTime;
        ik.Target = Vector3.Lerp(ikTarget, aimPoint, startupDuration > 0f ? MathF.Min(1f, startupTimer / startupDuration) : 1f);
    }

    /// <summary>The aim turned back into the sector between the configured angles, on the caster's facing side.</summary>
    private Vector3 Clamped(Vector3 dir, float reach)
    {
        var turned = ClampDirection(dir, casterCharacter.FacingDirection(), config.from, config.to);
        if (turned != dir) aimPoint = endBone.Position + turned * reach;
        return turned;
    }

    /// <summary>
    /// <paramref name="dir"/> when it lies within half the sector's width of the sector's centre (the direction
    /// half-way between <paramref name="from"/> and <paramref name="to"/>, mirrored for a caster facing left);
    /// otherwise the centre turned by that half about the backward axis (the forward one when facing left).
    /// </summary>
    public static Vector3 ClampDirection(Vector3 dir, Direction facing, float from, float to)
    {
        var half = (to - from) * 0.5f;
        var centreAngle = (to - half) * MathF.PI / 180f;
        var left = facing == Direction.Left;
        var centre = new Vector3(MathF.Cos(centreAngle) * (left ? -1f : 1f), MathF.Sin(centreAngle), 0f);
        var limit = MathF.Abs(half);
        var between = MathF.Acos(Math.Clamp(Vector3.Dot(centre, dir), -1f, 1f)) * 180f / MathF.PI;
        if (between <= limit) return dir;
        var axis = left ? Vector3.UnitZ : -Vector3.UnitZ;
        return Vector3.Transform(centre, Quaternion.CreateFromAxisAngle(axis, limit * MathF.PI / 180f));
    }

    public override void LateUpdate(float deltaTime)
    {
        base.LateUpdate(deltaTime);
        if (!IsApplied || IsFinished()) return;
        Aim(deltaTime);
        if (elapsed >= activeEnd) Recover(deltaTime);
    }

    private void Aim(float deltaTime)
    {
        if (!aimStarted)
        {
            aimStarted = true;
            ik.Enabled = true;
            var axis = endBone.GameObject.GetComponent<IkRotationLimit>()?.Axis ?? Vector3.UnitX;
            boneDirection = Vector3.Transform(Vector3.Normalize(axis), endBone.Rotation);
            planePoint = PlaneIntersection(endBone.Position, boneDirection);
            snappedPoint = Snap(planePoint);
            ikTarget = planePoint;
            ik.Target = ikTarget;
            return;
        }
        if (aimTimer >= aimInterpolationDuration) return;
        aimTimer += deltaTime;
        var along = endBone.Position - previousBone.Position;
        boneDirection = along.LengthSquared() > 0f ? Vector3.Normalize(along) : Vector3.UnitX;
        planePoint = PlaneIntersection(previousBone.Position, boneDirection);
        snappedPoint = Snap(planePoint);
        var goal = Snap(target.Position()) + config.offset;
        var t = aimInterpolationDuration > 0f ? MathF.Min(1f, aimTimer / aimInterpolationDuration) : 1f;
        var x = float.Lerp(planePoint.X, config.clampAngle ? planePoint.X : goal.X, t);
        var towards = new Vector3(x, planePoint.Y, planePoint.Z) - previousBone.Position;
        var reach = Vector3.Distance(previousBone.Position, endBone.Position) + 1f;
        ikTarget = previousBone.Position + (towards.LengthSquared() > 0f ? Vector3.Normalize(towards) : boneDirection) * reach;
        ik.Target = ikTarget;
    }

    private void Recover(float deltaTime)
    {
        if (!recoveryStarted)
        {
            recoveryStarted = true;
            if (!config.startupEnable) aimPoint = ikTarget;
            return;
        }
        if (recoveryTimer >= recoveryDuration) return;
        recoveryTimer += deltaTime;
        if (!config.startupEnable) aimPoint = ikTarget;
        var fraction = recoveryDuration > 0f ? MathF.Min(1f, recoveryTimer / recoveryDuration) : 1f;
        ik.Target = Vector3.Lerp(aimPoint, endBone.Position, fraction);
        if (fraction >= 1f) ik.Enabled = false;
    }

    /// <summary>Replaced, removed or at its end: the chain goes back to its clips at once.</summary>
    protected override void End(SkillCharacter character)
    {
        if (!ik.IsDestroyed) ik.Enabled = false;
    }
}
