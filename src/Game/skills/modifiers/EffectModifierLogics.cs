using Kelvaron.Ecs;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;

namespace KV.Skills.Modifiers;

/// <summary>Shakes the target's body sideways for the vibration's time; ends once the vibration is over.</summary>
public sealed class VibrateModifier : BaseModifierLogic
{
    private readonly VibrateModifierInfo vibrate;
    private VibrationMotion? vibration;
    private DurationLifetime? durationLifetime;

    public VibrateModifier(VibrateModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
        : base(info, caster, targetEntity, target, environment)
    {
        vibrate = info;
        VibrationDuration = info.GetVibrationDuration();
        foreach (var l in GetLifetimes())
            if (l is DurationLifetime d) durationLifetime = d;
    }

    public float VibrationDuration { get; }

    public override ModifierKind Type() => ModifierKind.Vibrate;

    public override object[] GetArguments() => [];

    protected override void Begin(SkillCharacter character)
    {
        if (TargetEntity?.GetComponent<CharacterMovement>() is not { } movement) return;
        vibration = new VibrationMotion(vibrate.XAmplitude, VibrationDuration, vibrate.GetFrequency(), vibrate.ShouldDecay, vibrate.DecayConstant);
        movement.AddMotion(vibration);
    }

    protected override void Tick(float deltaTime)
    {
        if (vibration is { IsDone: true }) durationLifetime?.End();
    }

    protected override void End(SkillCharacter character) => Stop();

    public override void OnCharacterNotice(SkillCharacter character) => Stop();

    private void Stop()
    {
        vibration?.Abort();
        vibration = null;
    }
}

/// <summary>Lowers the target's knockback and knockdown weights by whole weight steps while it lasts.</summary>
public sealed class WeakArmorModifier(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private (Stat Stat, StatModifier Handle)[] lowered = [];

    public override ModifierKind Type() => ModifierKind.WeakArmor;

    protected override void Begin(SkillCharacter character)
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
