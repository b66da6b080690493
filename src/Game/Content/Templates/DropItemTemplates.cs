/*
 * Builds in code the objects shown for a dropped item, each registered under an asset path by its
 * Template attribute. The path's method passes a name and a rarity to Lying, Flying or PickedUp,
 * one for each stage of the drop. Those take their tint from EquipmentUtilities.RarityColor, so a
 * rarity differs from another only in colour. Lying and Flying start from Gem, which makes its
 * mesh through Part, while PickedUp is particles alone. No state is shared: a call builds a new
 * object tree and returns its root.
 */
using KV.Feature.E;

namespace KV.Content.Templates;

/// <summary>
/// What a dropped item looks like, by rarity: a turning gem with a glow while it falls and lies, a smaller gem with a
/// trail of sparks while it flies to the hero, and a burst where it is picked up. The holder that carries the item
/// has no body of its own: nothing can hit it, and only its item is seen.
/// </summary>
public static class DropItemTemplates
{
    /// <summary>
    /// Public so that other code can ask for the holder by the same constant that registers it.
    /// </summary>
    public const string HolderModelPath = "Characters/Group_100/1/100_1";

    /// <summary>
    /// The child called Renderer is an empty object despite its name: no mesh, particle system or
    /// collider is added to either object.
    /// </summary>
    [Template(HolderModelPath)] private static GameObject Holder()
    {
        var root = new GameObject("100_1");
        new GameObject("Renderer").Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// A rarity takes three entries, drop, track and impact, and in each the object's name repeats
    /// the last segment of the path. A new rarity needs all three.
    /// </summary>
    [Template("Effect/DropItem/dropCommon")] private static GameObject DropCommon() => Lying("dropCommon", Rarity.Common);
    [Template("Effect/DropItem/trackCommon")] private static GameObject TrackCommon() => Flying("trackCommon", Rarity.Common);
    [Template("Effect/DropItem/impactCommon")] private static GameObject ImpactCommon() => PickedUp("impactCommon", Rarity.Common);
    [Template("Effect/DropItem/dropMagic")] private static GameObject DropMagic() => Lying("dropMagic", Rarity.Magic);
    [Template("Effect/DropItem/trackMagic")] private static GameObject TrackMagic() => Flying("trackMagic", Rarity.Magic);
    [Template("Effect/DropItem/impactMagic")] private static GameObject ImpactMagic() => PickedUp("impactMagic", Rarity.Magic);
    [Template("Effect/DropItem/dropEpic")] private static GameObject DropEpic() => Lying("dropEpic", Rarity.Epic);
    [Template("Effect/DropItem/trackEpic")] private static GameObject TrackEpic() => Flying("trackEpic", Rarity.Epic);
    [Template("Effect/DropItem/impactEpic")] private static GameObject ImpactEpic() => PickedUp("impactEpic", Rarity.Epic);
    [Template("Effect/DropItem/dropLegendary")] private static GameObject DropLegendary() => Lying("dropLegendary", Rarity.Legendary);
    [Template("Effect/DropItem/trackLegendary")] private static GameObject TrackLegendary() => Flying("trackLegendary", Rarity.Legendary);
    [Template("Effect/DropItem/impactLegendary")] private static GameObject ImpactLegendary() => PickedUp("impactLegendary", Rarity.Legendary);
    [Template("Effect/DropItem/dropMythic")] private static GameObject DropMythic() => Lying("dropMythic", Rarity.Mythic);
    [Template("Effect/DropItem/trackMythic")] private static GameObject TrackMythic() => Flying("trackMythic", Rarity.Mythic);
    [Template("Effect/DropItem/impactMythic")] private static GameObject ImpactMythic() => PickedUp("impactMythic", Rarity.Mythic);
    [Template("Effect/DropItem/dropUltimate")] private static GameObject DropUltimate() => Lying("dropUltimate", Rarity.Ultimate);
    [Template("Effect/DropItem/trackUltimate")] private static GameObject TrackUltimate() => Flying("trackUltimate", Rarity.Ultimate);
    [Template("Effect/DropItem/impactUltimate")] private static GameObject ImpactUltimate() => PickedUp("impactUltimate", Rarity.Ultimate);
    [Template("Effect/DropItem/dropUltimate2")] private static GameObject DropUltimate2() => Lying("dropUltimate2", Rarity.Ultimate2);
    [Template("Effect/DropItem/trackUltimate2")] private static GameObject TrackUltimate2() => Flying("trackUltimate2", Rarity.Ultimate2);
    [Template("Effect/DropItem/impactUltimate2")] private static GameObject ImpactUltimate2() => PickedUp("impactUltimate2", Rarity.Ultimate2);

    private static GameObject Lying(string name, Rarity rarity)
    {
        var color = EquipmentUtilities.RarityColor(rarity);
        var root = Gem(name, color, 0.42f);
        // The glow hangs on the root beside the gem's body, so the body's tilt and scale do not
        // reach it. Its 0.35 alpha ends up on the material, while the rarity's colour goes into
        // the painted picture.
        var glow = Part(root, "Glow", PrimitiveMesh.Sphere, new Vector3(0.9f), new Color(color.R, color.G, color.B, 0.35f));
        glow.LocalPosition = Vector3.Zero;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = 0.8f;
        // This is the whole drawn square, soft margin included: EffectTemplates.ShapeMargin is not
        // applied here, so the glint itself looks nearer 0.08 / 1.6 = 0.05.
        ps.Main.StartSize = 0.08f;
        ps.Main.StartSpeed = 0.8f;
        ps.Main.StartColor = color;
        // With a lifetime of 0.8 s, ten sparks a second keep about eight alive at once.
        ps.Emission.RateOverTime = 10f;
        root.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Glint);
        return root;
    }

    private static GameObject Flying(string name, Rarity rarity)
    {
        var color = EquipmentUtilities.RarityColor(rarity);
        var root = Gem(name, color, 0.32f);
        var trail = root.AddComponent<TrailRenderer>();
        // The trail's length follows from the flight speed: at 8 units a second, 0.25 s leaves 2
        // units behind the gem.
        trail.Time = 0.25f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0f;
        trail.StartColor = color;
        // Only the alpha drops to zero; keeping the same RGB lets the tail fade without shifting
        // towards another colour.
        trail.EndColor = new Color(color.R, color.G, color.B, 0f);
        return root;
    }

    private static GameObject PickedUp(string name, Rarity rarity)
    {
        var color = EquipmentUtilities.RarityColor(rarity);
        var root = new GameObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.3f;
        // Sparks outlive the 0.3 s duration, so the object has to stay until 0.45 s for the burst
        // to finish fading from view. At speed 5 they travel about 2.25 units.
        ps.Main.StartLifetime = 0.45f;
        ps.Main.StartSize = 0.14f;
        ps.Main.StartSpeed = 5f;
        ps.Main.StartColor = color;
        // Continuous emission is off, which leaves the single burst of 18 at time zero as the only
        // source of sparks.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 18));
        root.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Glint);
        return root;
    }

    /// <summary>A gem: a box turned on its corner, lit in the rarity's colour.</summary>
    private static GameObject Gem(string name, Color color, float size)
    {
        var root = new GameObject(name);
        var body = Part(root, "Body", PrimitiveMesh.Box, new Vector3(size), color, additive: false);
        // The right-hand rotation applies first: the box tips 0.5 rad (about 29 degrees) around X,
        // then turns 45 degrees around Z to stand on its corner. It is set on the body, leaving
        // the root's own rotation free.
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        return root;
    }

    /// <summary>
    /// Adds one mesh child under the root and returns its transform, so the caller can still place
    /// or rotate it.
    /// </summary>
    private static Transform Part(GameObject root, string name, PrimitiveMesh mesh, Vector3 size, Color color, bool additive = true)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A glowing part gets an additive material with an orb picture; a solid one gets a lit
        // material that carries the colour directly.
        renderer.SharedMaterial = additive ? EffectLook.Glowing(EffectShape.Orb, color) : new Material("Lit") { Color = color };
        return part.Transform;
    }
}
