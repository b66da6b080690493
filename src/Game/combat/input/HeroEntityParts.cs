using KV.Combat.Hero;
using KV.Combat.Stats;

namespace KV.Combat.Input;

/// <summary>
/// What the fight's controls read of a character entity: its input buffer, skill character, stats and aether. Each
/// answers none when the entity or the part is missing, so a control step without them does nothing.
/// </summary>
public static class HeroEntityParts
{
    public static HeroController? Controller(Entity? entity) =>
        entity is null || entity.IsRemoved || entity.IsBeingDeleted ? null : entity.GetComponent<HeroController>();

    /// <summary>The <c>userInput</c> of the entity's hero controller, when it is a buffer.</summary>
    public static HeroInputBuffer? Buffer(Entity? entity) => Controller(entity)?.userInput as HeroInputBuffer;

    public static SkillCharacter? Character(Entity? entity) =>
        entity is null || entity.IsRemoved ? null : entity.GetComponent<SkillComponent>()?.CharacterOrNull();

    public static CharacterStats? Stats(Entity? entity) => entity?.GetComponent<CharacterStats>();

    public static AetherComponent? Aether(Entity? entity) => entity?.GetComponent<AetherComponent>();

    /// <summary>Whether the character fights by itself (its AI runs), so the player's controls leave it alone.</summary>
    public static bool PlaysByItself(Entity? entity) => entity?.GetComponent<KV.AI.AiAgent>() is { IsRunning: true };

    /// <summary>Whether the entity is a live character of the fight (it has its skill character).</summary>
    public static bool HasBody(Entity? entity) => Character(entity) is not null && !entity!.IsBeingDeleted;

    /// <summary>The value of a stat, or none when the entity does not carry it.</summary>
    public static float? StatValue(Entity? entity, StatType type)
    {
        if (Stats(entity) is not { } stats || !stats.TryGetStat(type, out var stat)) return null;
        return stat.Kind switch
        {
            StatValueKind.Float => stat.FloatValue,
            StatValueKind.Int => stat.IntValue,
            StatValueKind.Bool => stat.BoolValue ? 1f : 0f,
            _ => null,
        };
    }
}
