using KV.Combat.Hero;

namespace KV.Combat.Input;

/// <summary>
/// A monster's input driver as other code commands it (the <c>userInput</c> of its controller, the same input
/// buffer a hero's controls fill): a skill cast by its id.
/// </summary>
public static class MonsterInput
{
    /// <summary>
    /// Asks the driver to cast <paramref name="id"/>: a missing id fails with "Null skill id"; a driver that takes
    /// commands records it as the requested skill and starts its next skill slot with it, any other ignores it.
    /// </summary>
    public static void CastSkill(HeroInputBuffer userInput, SkillId? id)
    {
        ArgumentNullException.ThrowIfNull(userInput);
        userInput.RequestSkill(id);
    }
}
