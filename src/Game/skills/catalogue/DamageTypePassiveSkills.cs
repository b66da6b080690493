using KV.Combat.Skills.Events;
using KV.Skills.Modifiers;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// Its tagged damage-type override lasts the longer the stronger the skill: the override's duration, configured and
/// current, is multiplied by the skill's power scale when the modifier is made.
/// </summary>
public sealed class PowerScaleChangeDamageTypeOverrideModifierSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly TaggedStatsInfo info = CatalogueSettings.Of(dependencies.SkillConfig, TaggedStatsInfo.ParseFromJson);

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is not ModifierActionResult { Modifier: { } modifier } || modifier.Type() != ModifierKind.DamageTypeOverride) return;
        if (string.IsNullOrEmpty(info.tag) || !string.Equals(info.tag, e.tag, StringComparison.Ordinal)) return;
        var typed = modifier as DamageTypeOverrideModifierLogic
                    ?? throw new InvalidCastException($"The tagged damage-type override of the skill is a {modifier.GetType().Name}");
        typed.ScaleDuration(GetFinalValueOfPowerScale());
    }
}
