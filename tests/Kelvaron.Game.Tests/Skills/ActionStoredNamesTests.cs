/*
 * Checks two conventions of skill actions: the kind an action reports matches its class name, and
 * a name parsed from text is kept after the first read. The action classes are gathered by
 * reflection.
 */
using KV.Combat.Skills.Events.Actions;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Actions carry their kind from their making, and the few cached name parses keep what they read first.</summary>
public sealed class ActionStoredNamesTests
{
    /// <summary>
    /// Every concrete action in the assembly is picked up, so a new class joins the test unasked.
    /// Ordinal sorting keeps the case order stable.
    /// </summary>
    public static TheoryData<Type> ActionClasses()
    {
        var data = new TheoryData<Type>();
        foreach (var type in typeof(BaseAction).Assembly.GetTypes()
                     .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(BaseAction).IsAssignableFrom(t))
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
            data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(ActionClasses))]
    public void A_freshly_made_action_reports_the_kind_its_class_is_named_after(Type type)
    {
        // Each action therefore needs a public constructor without parameters.
        var action = (BaseAction)Activator.CreateInstance(type)!;
        // The last six letters are cut off, so DashAction must report Dash.
        Assert.Equal(type.Name[..^"Action".Length], action.ShowActionType().ToString());
    }

    [Fact]
    public void A_cached_parse_keeps_its_first_value_unless_that_value_is_the_unset_mark()
    {
        var condition = new CharacterStateCondition();
        // Reading the untouched condition already stores Default, which is why the later "Stun"
        // goes unnoticed.
        Assert.Equal(KV.Skills.SkillCharacter.CharacterState.Default, condition.ShowState());
        condition.state = "Stun";
        Assert.Equal(KV.Skills.SkillCharacter.CharacterState.Default, condition.ShowState());

        condition.name = "Undefined"; // value 0 is the unset mark: read again at every call
        Assert.Equal(ConditionName.Undefined, condition.ShowName());
        condition.name = "CharacterState";
        Assert.Equal(ConditionName.CharacterState, condition.ShowName());

        var dash = new DashAction { requirement = "Ground" };
        Assert.Equal(JumpAction.Requirement.Ground, dash.ShowRequirement());
        dash.requirement = "Air";
        Assert.Equal(JumpAction.Requirement.Ground, dash.ShowRequirement());
    }
}
