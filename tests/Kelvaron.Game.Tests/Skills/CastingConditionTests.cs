/*
 * Checks which state condition a skill carries, as chosen by its id, and under which modifier on
 * the character it lets the skill be cast. A stub modifier of a given kind is put on a bare
 * character, then SkillComponent.Conditions supplies the condition to query.
 */
using Kelvaron.Game.Tests.Combat.Damage;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The state conditions that recovery and crowd-control-break skills carry.</summary>
public sealed class CastingConditionTests
{
    /// <summary>
    /// Holds a fixed kind and age: updates change nothing and it never finishes, so the outcome
    /// depends on those two values alone.
    /// </summary>
    private sealed class Held(ModifierKind kind, float age) : Modifier
    {
        public override ModifierKind Type() => kind;
        public override void Update(float deltaTime) { }
        public override bool IsStandaloneEffect() => false;
        public override bool IsFinished() => false;
        public override float GetElapsed() => age;
    }

    public static TheoryData<string, ModifierKind?, float, bool> Cases => new()
    {
        { "1_PassiveRecovery1_1", null, 0f, false },             // nothing holds the character
        { "1_PassiveRecovery1_1", ModifierKind.Blast, 0f, true }, // thrown, even while the blast is still in its delay
        { "1_PassiveRecovery1_1", ModifierKind.Stun, 5f, false },  // stunned is not thrown
        { "1_PassiveRecovery2_1", ModifierKind.Stun, 0f, true },   // the second recovery breaks what it can break
        { "1_PassiveRecovery2_1", ModifierKind.Blast, 0f, false },
        { "1_CcBreak1_1", ModifierKind.CcBreakByInput, 0f, true },
        { "1_CcBreak1_1", ModifierKind.Stun, 0f, false },
    };

    /// <summary>
    /// A null kind leaves the character without modifiers, which must refuse the cast rather than
    /// allow it. The modifier goes straight into the character's list, bypassing the usual way of
    /// adding one. Only the start of the reason is compared, as the list of states that follows
    /// depends on the skill.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_state_condition_holds_only_under_the_modifiers_it_names(string skill, ModifierKind? held, float age, bool castable)
    {
        var character = new FighterCharacter();
        if (held is { } kind) character.GetModifiers().Add(new Held(kind, age));
        var id = new SkillId(skill);
        var conditions = SkillComponent.Conditions(id, character);

        var condition = Assert.Single(conditions);
        Assert.Equal(castable, condition.IsSatisfied());
        if (!castable) Assert.StartsWith("There isn't any state found in list ", condition.Reason());
    }

    [Fact]
    public void Other_skills_carry_no_state_condition()
    {
        Assert.Empty(SkillComponent.Conditions(new SkillId("1_Skill1_1"), new FighterCharacter()));
        Assert.Empty(SkillComponent.Conditions(new SkillId("1_NormalAttack1_1"), new FighterCharacter()));
    }
}
