using KV.Combat.Skills.Modifiers;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Movement;

namespace KV.Skills.Modifiers;

/// <summary>
/// Shakes the target's model (its direct child "Renderer") sideways on a routine of 0.02 s steps; the body stays
/// where it is. The modifier ends at its first update after the vibration is over.
/// </summary>
public sealed class VibrateModifierLogic : BaseModifierLogic
{
    /// <summary>The step of the shaking routine, in seconds of game time.</summary>
    public const float StepSeconds = 0.02f;

    private readonly VibrateModifierInfo vibrate;
    private Vibrator? vibration;
    private Kelvaron.Engine.Routine? routine;
    private DurationLifetime? durationLifetime;

    public VibrateModifierLogic(VibrateModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        vibrate = info;
        VibrationDuration = info.GetVibrationDuration();
        foreach (var l in GetLifetimes())
            if (l is DurationLifetime d) durationLifetime = d;
    }

    public float VibrationDuration { get; }

    /// <summary>Whether a vibration was started and has not been stopped.</summary>
    public bool IsVibrating => vibration is not null;

    public override ModifierKind Type() => ModifierKind.Vibrate;

    public override object[] SourceInfos() => [];

    protected override void OnApply(SkillCharacter character)
    {
        // A target without a model child has nothing to shake: the modifier then only runs out its time.
        if (character.SceneObject()?.Transform.Find("Renderer") is not { } renderer) return;
        KindsMet.Path("renderer vibrations");
        vibration = new Vibrator(new LocalPositionVibrationTarget(renderer), vibrate.XAmplitude, VibrationDuration, vibrate.GetFrequency(),
            vibrate.ShouldDecay, vibrate.DecayConstant);
        routine = KV.Core.Resources.CoreRoutines.Start(VibrationRoutine(vibration));
    }

    private static System.Collections.IEnumerator VibrationRoutine(Vibrator shaking)
    {
        var step = new Kelvaron.Engine.WaitForSeconds(StepSeconds);
        while (true)
        {
            yield return step;
            shaking.Update(StepSeconds);
            if (shaking.IsCompleted) yield break;
        }
    }

    protected override void Tick(float deltaTime)
    {
        if (vibration is { IsCompleted: true }) durationLifetime?.End();
    }

    protected override void End(SkillCharacter character) => Stop();

    public override void OnCharacterNotice(SkillCharacter character) => Stop();

    private void Stop()
    {
        vibration?.Stop();
        vibration = null;
        routine?.Stop();
        routine = null;
    }
}

/// <summary>Lowers the target's knockback and knockdown weights by whole weight steps while it lasts.</summary>
public sealed class WeakArmorModifier(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private (Stat Stat, StatModifier Handle)[] lowered = [];

    public override ModifierKind Type() => ModifierKind.WeakArmor;

    protected override void OnApply(SkillCharacter character)
    {
        if (TargetEntity?.GetComponent<CharacterStats>() is not { } stats) return;
        var step = WeightLevels.ScaledSteps(((WeakArmorModifierConfig)info.GetConfig()).weightIncrement);
        lowered = [.. Lower(stats, StatType.KnockbackWeight, step), .. Lower(stats, StatType.KnockdownWeight, step)];
    }

    private static IEnumerable<(Stat, StatModifier)> Lower(CharacterStats stats, StatType type, int amount)
    {
        if (stats.TryGetStat(type, out var stat)) yield return (stat, stat.AddModifier(StatOperator.Addition, -amount));
    }

    protected override void End(SkillCharacter character)
    {
        foreach (var (stat, handle) in lowered) stat.RemoveModifier(handle);
        lowered = [];
    }
}

/// <summary>
/// Pushes or pulls the target horizontally for the configured time: toward or away from the caster, along or against
/// the caster's facing, or into a point beside the caster that it follows (a black hole).
/// </summary>
public sealed class WindModifier : BaseModifierLogic
{
    private readonly WindModifierConfig config;
    private DirectionMoveMotion? push;

    public WindModifier(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        config = info.GetConfig() as WindModifierConfig
                 ?? throw new ArgumentException("A wind modifier needs a wind configuration, not " + info.GetConfig().GetType().Name, nameof(info));
        Duration = config.ShowDurationInSeconds();
    }

    public float Duration { get; }
    public WindModifierConfig.MovementBehavior Behavior => config.ShowMovementBehavior();

    /// <summary>The push started on the target, once applied.</summary>
    public DirectionMoveMotion? Push => push;

    public override ModifierKind Type() => ModifierKind.Wind;

    public override object[] SourceInfos() => [];

    private CharacterMovement? TargetMovement => TargetEntity?.GetComponent<CharacterMovement>();
    private CharacterMovement? CasterMovement => Caster?.GetComponent<CharacterMovement>();

    protected override void OnApply(SkillCharacter character)
    {
        var target = TargetMovement;
        var caster = CasterMovement;
        if (target is null || caster is null) return;
        var behavior = config.ShowMovementBehavior();
        var anchor = Anchor(caster, behavior);
        var d = anchor - new Vector2(target.Position.X, target.Position.Y);
        var direction = DirectionOf(behavior, d.X, caster.Facing);
        push = behavior == WindModifierConfig.MovementBehavior.BlackHoleTowardCaster
            ? new DirectionMoveMotion(direction.X, direction.Y, config.speed, Duration, config.acceleration, anchor.X, anchor.Y)
            : new DirectionMoveMotion(direction.X, direction.Y, config.speed, Duration, config.acceleration);
        target.AddMotion(push);
    }

    protected override void Tick(float deltaTime)
    {
        if (push is null || config.ShowMovementBehavior() != WindModifierConfig.MovementBehavior.BlackHoleTowardCaster) return;
        var target = TargetMovement;
        var caster = CasterMovement;
        if (target is null || caster is null) return;
        var anchor = Anchor(caster, WindModifierConfig.MovementBehavior.BlackHoleTowardCaster);
        push.Direction = new Vector2(anchor.X - target.Position.X < 0f ? -1f : 1f, 0f);
    }

    protected override void End(SkillCharacter character)
    {
        push?.Abort();
        push = null;
    }

    /// <summary>The caster's position; for a black hole, plus the offset mirrored by the caster's facing.</summary>
    private Vector2 Anchor(CharacterMovement caster, WindModifierConfig.MovementBehavior behavior)
    {
        var anchor = new Vector2(caster.Position.X, caster.Position.Y);
        if (behavior != WindModifierConfig.MovementBehavior.BlackHoleTowardCaster) return anchor;
        var x = caster.Facing == Direction.Right ? config.offset.X : -config.offset.X;
        return anchor + new Vector2(x, config.offset.Y);
    }

    /// <summary>The push direction for a behaviour, from the caster-minus-target x and the caster's facing.</summary>
    public static Vector2 DirectionOf(WindModifierConfig.MovementBehavior behavior, float dx, Direction casterFacing)
    {
        var toward = new Vector2(dx < 0f ? -1f : 1f, 0f);
        return behavior switch
        {
            WindModifierConfig.MovementBehavior.TowardCaster or WindModifierConfig.MovementBehavior.BlackHoleTowardCaster => toward,
            WindModifierConfig.MovementBehavior.AwayFromCaster => -toward,
            WindModifierConfig.MovementBehavior.FollowCasterFacing => DirectionUtil.DirectionToVector(casterFacing),
            WindModifierConfig.MovementBehavior.OppositeCasterFacing => DirectionUtil.DirectionToVector(casterFacing == Direction.Left ? Direction.Right : Direction.Left),
            _ => throw new InvalidOperationException("Missing logic to calculate movement direction of " + behavior),
        };
    }
}

/// <summary>
/// Extra hit points that absorb damage: the maximum grows by the shield at once and the shield fills in the late step;
/// the shield ends early once the damage taken reaches it, and at its end the unspent part is taken back.
/// </summary>
public sealed class HpShieldModifierLogic : BaseModifierLogic
{
    private readonly HpShieldModifierConfig config;
    private HealthComponent? targetHealth;
    private KV.Combat.Damage.DamageSystem? damageSystem;
    private bool ended;

    public HpShieldModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        config = info.GetConfig() as HpShieldModifierConfig
                 ?? throw new ArgumentException("An HP shield needs an HP-shield configuration, not " + info.GetConfig().GetType().Name, nameof(info));
    }

    public int ShieldAmount { get; private set; }
    public int Absorbed { get; private set; }
    public bool Filled { get; private set; }

    /// <summary>The part of the shield not yet spent, as the HUD shows it.</summary>
    public int RemainingShield => Math.Max(0, ShieldAmount - Absorbed);

    public override ModifierKind Type() => ModifierKind.HpShield;

    /// <summary>A shield joins the character's effects; it never takes over its crowd-control state.</summary>
    public override bool IsBuff() => true;

    protected override void OnApply(SkillCharacter character)
    {
        targetHealth = TargetEntity?.GetComponent<HealthComponent>();
        if (targetHealth is null) return;
        damageSystem = TargetEntity!.World.SystemManager.GetSystem<KV.Combat.Damage.DamageSystem>();
        if (damageSystem is not null) damageSystem.DamageDealt += OnDamageDealt;
        ShieldAmount = (int)(config.percent * targetHealth.MaxHp);
        targetHealth.ChangeMaxHp(ShieldAmount);
    }

    public override void LateUpdate(float deltaTime)
    {
        base.LateUpdate(deltaTime);
        if (Filled || targetHealth is null || !IsApplied || IsFinished()) return;
        Filled = true;
        targetHealth.Heal(ShieldAmount, false);
    }

    private void OnDamageDealt(object? sender, KV.Combat.Damage.DamageEventArgs e)
    {
        if (!Filled || ended || !ReferenceEquals(e.target, TargetEntity)) return;
        Absorbed += (int)e.Damage;
        if (Absorbed >= ShieldAmount) Target.RemoveModifier(this);
    }

    protected override void End(SkillCharacter character)
    {
        if (ended || targetHealth is null) return;
        ended = true;
        if (damageSystem is not null) damageSystem.DamageDealt -= OnDamageDealt;
        // A shield that ended before it filled gave no hit points, so it takes none back.
        if (Filled) targetHealth.SetHp(Math.Max(0, targetHealth.Hp - RemainingShield));
        targetHealth.ChangeMaxHp(-ShieldAmount);
    }
}

/// <summary>
/// Heals its target: a fraction of its maximum health (or, when flat, the configured amount), times the modifier's
/// power scale and healing-up scale (a healing skill sets both; otherwise 1 and 0). It heals on its first step and then
/// each time its interval has passed, until its configured duration is over; a total is shared evenly by those heals.
/// Without an interval it heals once, the whole amount.
/// </summary>
public sealed class HealingModifierLogic : BaseModifierLogic
{
    private readonly HealingModifierConfig config;
    private readonly HealthComponent? health;
    private readonly float duration;
    private readonly float share;
    private float elapsed;
    private float sinceHeal;
    private bool started;

    public HealingModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        config = info.GetConfig() as HealingModifierConfig
                 ?? throw new ArgumentException("A healing modifier needs a healing configuration, not " + info.GetConfig().GetType().Name, nameof(info));
        duration = config.ShowDurationInSeconds();
        health = targetEntity?.GetComponent<HealthComponent>();
        // Without an interval the heal comes once, so it is the whole amount: a timer of no length would heal every
        // frame, and a total shared by its heals would be divided by nothing.
        share = config.isTotal && HasInterval ? config.percent / ((int)(duration / config.interval) + 1) : config.percent;
    }

    /// <summary>Scales every heal; 1 unless the casting skill sets it.</summary>
    public float PowerScale { get; set; } = 1f;

    /// <summary>Raises every heal by this share; the casting healing skill sets its caster's, otherwise 0.</summary>
    public float HealingUpScale { get; set; }

    /// <summary>Health points given so far.</summary>
    public int Healed { get; private set; }

    private bool HasInterval => config.interval > 0f;

    public override ModifierKind Type() => ModifierKind.Healing;

    public override object[] SourceInfos() => [];

    protected override void OnApply(SkillCharacter character) { }

    protected override void Tick(float deltaTime)
    {
        if (elapsed >= duration) return;
        // The first step heals whatever its length (a step of no time leaves the elapsed time at 0 and must not heal again).
        if (!started)
        {
            started = true;
            Heal();
        }
        if (!HasInterval) return;
        elapsed += deltaTime;
        sinceHeal += deltaTime;
        if (sinceHeal < config.interval) return;
        sinceHeal = 0f;
        Heal();
    }

    private void Heal()
    {
        if (health is null) return;
        var amount = share * PowerScale * (HealingUpScale + 1f);
        var points = config.flat ? (int)MathF.Ceiling(amount) : health.PointsOf(amount);
        if (points <= 0) return;
        health.Heal(points, true);
        Healed += points;
    }
}
