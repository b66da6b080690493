using KV.Combat.Input;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Skills.Modifiers;

namespace KV.Combat.Hud;

/// <summary>
/// Marks a skill as castable again at once while the hero carries that skill's recast modifier: the button shows
/// the recast effect, no cooldown and one charge.
/// </summary>
public sealed class SkillRecastCondition : SkillButtonBehaviour
{
    private readonly SkillCharacter? character;
    private readonly GameObject? effect;

    public SkillRecastCondition(SkillId skill, Entity? hero, GameObject? button) : this(skill, HeroEntityParts.Character(hero), button) { }

    public SkillRecastCondition(SkillId skill, SkillCharacter? character, GameObject? button) : base(skill, null, button)
    {
        Skill = skill ?? throw new ArgumentException("Null skill id");
        this.character = character;
        if (button is not null) effect = EffectType.SkillRecast.Instantiate(button, 3, true, true);
    }

    public SkillId Skill { get; }
    public GameObject? Effect => effect;

    public override bool IsActive()
    {
        if (character is null) return false;
        var modifiers = character.GetModifiers();
        for (var i = 0; i < modifiers.Count; i++)
        {
            var m = modifiers[i];
            if (m.Type() == ModifierKind.Recast && string.Equals(m.Describe(), Skill.Text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    protected override void HandleEnabled() => EffectPlay.Replay(effect);

    protected override void HandleDisabled() => effect?.SetActive(false);

    public override SkillCooldownInfo? CooldownOverride() => new(true, 0f, 0f);

    public override SkillChargeInfo? ChargeOverride() => new(1, 0f);
}

/// <summary>Replays an effect object from its start (off, then on again).</summary>
public static class EffectPlay
{
    public static void Replay(GameObject? effect)
    {
        if (effect is null || !EngineObject.IsAlive(effect)) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
