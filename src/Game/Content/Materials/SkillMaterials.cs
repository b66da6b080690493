namespace KV.Content.Materials;

/// <summary>
/// The materials skill effects put on characters and weapons: stacked tints and glows, and the weapon looks the
/// weapon sets name. Registered as assets at their paths; each use takes its own copy.
/// </summary>
public static class SkillMaterials
{
    /// <summary>An icy see-through tint over a frozen or chilled body.</summary>
    public const string FrostOverlay = "Materials/Skill/FrostOverlay";

    /// <summary>An additive ember glow over a burning or empowered body.</summary>
    public const string EmberGlow = "Materials/Skill/EmberGlow";

    /// <summary>A glowing blade for the sword hero's fire skill.</summary>
    public const string EmberBlade = "Materials/Weapon/EmberBlade";

    public static void Install(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterAsset(FrostOverlay, () => Fading(new Material("Transparent") { Name = "FrostOverlay", Color = new Color(0.55f, 0.8f, 1f, 0.45f) }));
        resources.RegisterAsset(EmberGlow, () => Fading(new Material("Additive") { Name = "EmberGlow", Color = new Color(1f, 0.45f, 0.12f, 0.6f) }));
        resources.RegisterAsset(EmberBlade, () => Fading(new Material("Unlit") { Name = "EmberBlade", Color = new Color(1f, 0.55f, 0.2f) }));
    }

    /// <summary>With an "_Alpha" an effect's curve can fade it in and out.</summary>
    private static Material Fading(Material material)
    {
        material.SetFloat("_Alpha", 1f);
        return material;
    }
}
