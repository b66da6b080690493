using KV.Combat.Skills.Events;
using KV.Skills.Modifiers;
using KV.Skills;

namespace KV.Combat.Skills.Logics;

/// <summary>A heal: the healing modifiers its events make heal at the skill's level power scale.</summary>
public sealed class HealingKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is not ModifierHolderLogic { Modifier: { } modifier } || modifier.Type() != ModifierKind.Healing) return;
        var healing = modifier as HealingModifier
                      ?? throw new InvalidCastException($"A healing modifier of the skill is a {modifier.GetType().Name}, not a heal");
        // The target's healing-up scale is applied by the heal itself.
        healing.PowerScale = GetBaseValueOfPowerScale();
    }
}
