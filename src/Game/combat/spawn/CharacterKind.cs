namespace KV.Combat;

/// <summary>The kind of a fight character as its basic stats give it; <see cref="Elite"/> and <see cref="Boss"/> count as boss-like.</summary>
public enum CharacterKind
{
    Undefined = 0,
    Environment = 1,
    Hero = 2,
    Mob = 3,
    Boss = 4,
    Elite = 5,
}
