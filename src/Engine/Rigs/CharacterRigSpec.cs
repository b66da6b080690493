namespace Kelvaron.Engine;

/// <summary>The skeleton family of a rig: which bones it has and which clip set drives them.</summary>
public enum RigBody
{
    /// <summary>Two legs, two arms, a head: heroes and goblin-like monsters.</summary>
    Humanoid,
    /// <summary>Four legs, a long body, a head in front and a tail.</summary>
    Beast,
    /// <summary>A bouncing blob with eyes.</summary>
    Slime,
    /// <summary>A hovering body with two wings.</summary>
    Flyer,
}

public enum RigTeam
{
    Hero,
    Monster,
    Boss,
}

public enum RigWeapon
{
    None,
    Sword,
    GreatSword,
    Spear,
    Axe,
    Staff,
    Dagger,
    Claws,
    /// <summary>A pair of daggers: one on the weapon bone, the other on "Weapon_L" in the off hand.</summary>
    Daggers,
    /// <summary>A bow held upright, its string towards the holder.</summary>
    Bow,
    /// <summary>A spear with three prongs.</summary>
    Trident,
    /// <summary>A pole with a lit lantern hanging from its head.</summary>
    Lantern,
}

/// <summary>What a figure wears over its skeleton: the part of its outline that tells its kind at a glance.</summary>
public enum RigOutfit
{
    None,
    /// <summary>Square pauldrons and a breastplate: broad shoulders.</summary>
    Plate,
    /// <summary>A robe that flares from the chest to the ground, hiding the legs: a bell.</summary>
    Robe,
    /// <summary>A pointed hood over the head and a cloak's hem at the back.</summary>
    Hood,
    /// <summary>Bare bones: ribs across a thin chest, a skull's jaw.</summary>
    Bones,
    /// <summary>Boulder shoulders and a hunched back over a small head.</summary>
    Brute,
    /// <summary>A short flared skirt at the hips.</summary>
    Skirt,
    /// <summary>A long scarf trailing from the neck.</summary>
    Scarf,
    /// <summary>Thorns on the shoulders and back, a spitting snout.</summary>
    Thorns,
    /// <summary>A straw sack on a stake with a crossbar: a training dummy.</summary>
    Straw,
    /// <summary>A flyer without wings or legs: a glowing orb with a trailing tail.</summary>
    Wisp,
    /// <summary>A slime's skeleton under a standing stone with a rune.</summary>
    Stone,
    /// <summary>A slime's skeleton under a carved pillar of stacked blocks.</summary>
    Totem,
}

/// <summary>A figure's topping: what rises from its head or back and sets one variety of a kind apart from another.</summary>
public enum RigCrest
{
    None,
    Plume,
    Ponytail,
    Leaf,
    Icicles,
    Flame,
    Crystal,
    Spark,
    Moss,
    Broken,
    Capstone,
    Crown,
    Fins,
    Spines,
    Seal,
    Roots,
    Bristles,
    Halo,
    PointedHat,
    Feathers,
    Spikes,
}

/// <summary>
/// What a character model looks like: its skeleton, size, colours, weapon and extras. The model is named
/// "{Group}_{Index}"; where it is registered is up to whoever owns the models.
/// </summary>
public sealed record CharacterRigSpec
{
    public required int Group { get; init; }
    public required int Index { get; init; }
    public string DisplayName { get; init; } = "";
    public RigBody Body { get; init; } = RigBody.Humanoid;
    public RigTeam Team { get; init; } = RigTeam.Monster;
    public RigWeapon Weapon { get; init; } = RigWeapon.Sword;

    /// <summary>Overall size; 1 is a hero's height (about 1.8 units for a humanoid).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Body build: 1 average, above 1 heavier.</summary>
    public float Bulk { get; init; } = 1f;

    public Color Primary { get; init; } = new(0.8f, 0.3f, 0.2f);
    public Color Secondary { get; init; } = new(0.3f, 0.25f, 0.2f);
    public Color Skin { get; init; } = new(0.95f, 0.78f, 0.62f);
    /// <summary>Trim, horns, glow: bosses carry it strongest.</summary>
    public Color Accent { get; init; } = new(1f, 0.8f, 0.2f);
    public Color Eyes { get; init; } = new(0.1f, 0.1f, 0.12f);

    public bool Helmet { get; init; }
    public bool Horns { get; init; }
    public bool Cape { get; init; }
    public bool Hair { get; init; } = true;

    public RigOutfit Outfit { get; init; }
    public RigCrest Crest { get; init; }

    /// <summary>A shield on the off hand.</summary>
    public bool Shield { get; init; }

    /// <summary>The head's size against the body's: 1 a hero's, above 1 a big-headed imp.</summary>
    public float HeadSize { get; init; } = 1f;
}
