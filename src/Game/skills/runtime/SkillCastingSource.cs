using System.Numerics;

namespace KV.Skills;

public enum SkillCastingSourceType
{
    UserInput = 0,
    KilledByEnemy = 1,
    EnemyDeath = 2,
    AI = 3,
    EntityCreation = 4,
    DiePrepare = 5,
    Finish = 6,
    Resurrection = 7,
    Suicide = 8,
    System = 9,
}

/// <summary>Why a cast happens; travels with the cast into the skill and its logics. Immutable.</summary>
public sealed class SkillCastingSource
{
    private readonly SkillCastingSourceType type;
    private readonly object[]? args;

    public SkillCastingSource(SkillCastingSourceType type) => this.type = type;

    public SkillCastingSource(SkillCastingSourceType type, object[]? args)
    {
        this.type = type;
        this.args = args;
    }

    public static SkillCastingSource UserInput() => new(SkillCastingSourceType.UserInput);
    public static SkillCastingSource EnemyDeath() => new(SkillCastingSourceType.EnemyDeath);
    public static SkillCastingSource AI() => new(SkillCastingSourceType.AI);
    public static SkillCastingSource EntityCreation() => new(SkillCastingSourceType.EntityCreation);
    public static SkillCastingSource DiePrepare() => new(SkillCastingSourceType.DiePrepare);
    public static SkillCastingSource Finish() => new(SkillCastingSourceType.Finish);
    public static SkillCastingSource Resurrection() => new(SkillCastingSourceType.Resurrection);
    public static SkillCastingSource Suicide() => new(SkillCastingSourceType.Suicide);
    public static SkillCastingSource System() => new(SkillCastingSourceType.System);

    /// <summary>A death by an enemy's hit: the direction of the blow, then the hit's source positions and hit points, as given.</summary>
    public static SkillCastingSource KilledByEnemy(Direction direction, List<Vector2> sourcePositions, List<Vector2> hitPoints) =>
        new(SkillCastingSourceType.KilledByEnemy, [direction, sourcePositions, hitPoints]);

    public SkillCastingSourceType GetSourceType() => type;

    public object[]? GetArgs() => args;
}
