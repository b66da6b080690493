/*
 * Fixes the numbers that class characters by role, hit weight, facing and template, and converts a
 * selectable hero to its group id and back. The two conversions are separate switches that must
 * stay inverse, so a new hero needs an arm in both.
 */
namespace KV.Config;

public enum CharacterRole
{
    Undefined = 0,
    Environment = 1,
    Hero = 2,
    Mob = 3,
    Boss = 4,
    Elite = 5,
}

public enum HudDisplayMode
{
    None = 0,
    TextDamage = 1,
    All = 2,
}

/// <summary>How heavy a hit must be to move a character; the numbers are compared against hit levels.</summary>
public enum ImpactWeight
{
    Light = 100,
    Light_2 = 120,
    Light_3 = 130,
    Light_5 = 150,
    Medium = 200,
    Medium_2 = 220,
    Medium_3 = 230,
    Medium_5 = 250,
    Heavy = 300,
    Super = 400,
    Ultimate = 500,
}

/// <summary>How a character shows which way it faces.</summary>
public enum FacingMode
{
    ScaleX = 0,
    Rotation = 1,
    None = 2,
}

public enum EntityTemplate
{
    Hero = 0,
    Monster = 1,
    Boss = 2,
    Projectile = 3,
    Pet = 4,
}

public enum HeroType
{
    Vodire = 0,
    Vezivi = 1,
    Ilsara = 2,
}

public static class SelectableHeroes
{
    /// <summary>
    /// The id is one above the enum's number (Vodire, 0, gives 1), so a plain cast would be off by
    /// one.
    /// </summary>
    public static int GroupIdOf(HeroType hero) => hero switch
    {
        HeroType.Vodire => 1,
        HeroType.Vezivi => 2,
        HeroType.Ilsara => 3,
        _ => throw new InvalidOperationException("Not found groupId for " + hero),
    };

    /// <summary>
    /// Ids run from 1 to 3; 0 throws.
    /// </summary>
    public static HeroType HeroOfGroup(int groupId) => groupId switch
    {
        1 => HeroType.Vodire,
        2 => HeroType.Vezivi,
        3 => HeroType.Ilsara,
        _ => throw new InvalidOperationException("Not found character for " + groupId),
    };
}
