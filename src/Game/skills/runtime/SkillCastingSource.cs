/*
 * Tags a cast with its cause, as a type plus optional arguments. Callers normally go through the
 * static factory methods: causes without arguments return one shared instance each, while a kill
 * by an enemy builds a new object around its own data. Readers take the type first, since it tells
 * them whether arguments exist and how they are laid out.
 */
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
    /// <summary>
    /// Null for a source built from its type alone. For KilledByEnemy it holds three entries by
    /// position: 0 the direction, 1 the source positions, 2 the hit points.
    /// </summary>
    private readonly object[]? args;

    public SkillCastingSource(SkillCastingSourceType type) => this.type = type;

    /// <summary>
    /// Keeps the given array itself, without copying it or checking that it fits the type.
    /// </summary>
    public SkillCastingSource(SkillCastingSourceType type, object[]? args)
    {
        this.type = type;
        this.args = args;
    }

    // The sources without arguments are immutable, so one of each serves every cast.
    private static readonly SkillCastingSource UserInputSource = new(SkillCastingSourceType.UserInput);
    private static readonly SkillCastingSource EnemyDeathSource = new(SkillCastingSourceType.EnemyDeath);
    private static readonly SkillCastingSource AISource = new(SkillCastingSourceType.AI);
    private static readonly SkillCastingSource EntityCreationSource = new(SkillCastingSourceType.EntityCreation);
    private static readonly SkillCastingSource DiePrepareSource = new(SkillCastingSourceType.DiePrepare);
    private static readonly SkillCastingSource FinishSource = new(SkillCastingSourceType.Finish);
    private static readonly SkillCastingSource ResurrectionSource = new(SkillCastingSourceType.Resurrection);
    private static readonly SkillCastingSource SuicideSource = new(SkillCastingSourceType.Suicide);
    private static readonly SkillCastingSource SystemSource = new(SkillCastingSourceType.System);

    public static SkillCastingSource UserInput() => UserInputSource;
    public static SkillCastingSource EnemyDeath() => EnemyDeathSource;
    public static SkillCastingSource AI() => AISource;
    public static SkillCastingSource EntityCreation() => EntityCreationSource;
    public static SkillCastingSource DiePrepare() => DiePrepareSource;
    public static SkillCastingSource Finish() => FinishSource;
    public static SkillCastingSource Resurrection() => ResurrectionSource;
    public static SkillCastingSource Suicide() => SuicideSource;
    /// <summary>
    /// In expressions within this class, the bare name System means this method, so reaching the
    /// namespace there needs global::System.
    /// </summary>
    public static SkillCastingSource System() => SystemSource;

    /// <summary>A death by an enemy's hit: the direction of the blow, then the hit's source positions and hit points, as given.</summary>
    public static SkillCastingSource KilledByEnemy(Direction direction, List<Vector2> sourcePositions, List<Vector2> hitPoints) =>
        new(SkillCastingSourceType.KilledByEnemy, [direction, sourcePositions, hitPoints]);

    public SkillCastingSourceType GetSourceType() => type;

    /// <summary>
    /// Hands out the stored array, not a copy, so a write to it shows up for every later reader of
    /// this source.
    /// </summary>
    public object[]? GetArgs() => args;
}
