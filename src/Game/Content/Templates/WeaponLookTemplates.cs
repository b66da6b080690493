using System.Collections.Concurrent;
using KV.Core;

namespace KV.Content.Templates;

/// <summary>
/// The weapon looks the heroes wear outside fights, at "Equipment/Group_{g}/Weapon_Default" and "Weapon_{design}":
/// a "weapon_mesh" surface on the look's own "Weapon_M" joint (the transplant moves it onto the model's joint of that
/// name): pommel, grip, guard and a pointed blade (or a shaft and a leaf head), the finer designs with a gem and
/// swept guard, a glow of soft motes (a main effect) and, for the finest, glints off the edge (an extra effect), both
/// particle systems hung on that joint.
/// </summary>
public static class WeaponLookTemplates
{
    public const string SurfaceName = "weapon_mesh";
    public const string JointName = "Weapon_M";

    private static readonly ConcurrentDictionary<string, SkinnedMesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>What a hero fights with: the first a greatsword, the second a pair of daggers, the third a spear.</summary>
    private enum Kind { Sword, Daggers, Spear }

    private sealed record Design(Kind Kind, float Length, float Width, Color Blade, Color Accent, bool Glow, bool Spark);

    private static readonly Color Steel = new(0.82f, 0.85f, 0.9f), Wood = new(0.45f, 0.3f, 0.18f), Grip = new(0.25f, 0.18f, 0.14f);

    /// <summary>The off hand's joint, which holds the second dagger.</summary>
    public const string OffHandName = "Hand_L";

    private static Design Of(int group, int design) => (group, design) switch
    {
        (1, 1) => new(Kind.Sword, 0.8f, 0.1f, Steel, new Color(0.6f, 0.45f, 0.25f), false, false),
        (1, 2) => new(Kind.Sword, 0.95f, 0.12f, new Color(0.74f, 0.82f, 0.94f), new Color(0.3f, 0.45f, 0.9f), false, false),
        (1, 3) => new(Kind.Sword, 1.05f, 0.14f, new Color(0.96f, 0.82f, 0.5f), new Color(1f, 0.55f, 0.15f), true, false),
        (1, 4) => new(Kind.Sword, 1.15f, 0.16f, new Color(0.8f, 0.72f, 0.95f), new Color(0.85f, 0.4f, 1f), true, true),
        (1, _) => new(Kind.Sword, 0.72f, 0.09f, Steel, new Color(1f, 0.78f, 0.25f), false, false),
        (2, 1) => new(Kind.Daggers, 0.34f, 0.08f, Steel, new Color(0.62f, 0.5f, 0.36f), false, false),
        (2, 2) => new(Kind.Daggers, 0.38f, 0.085f, new Color(0.62f, 0.8f, 0.78f), new Color(0.26f, 0.46f, 0.44f), false, false),
        (2, 3) => new(Kind.Daggers, 0.42f, 0.09f, new Color(0.75f, 0.8f, 0.95f), new Color(1f, 0.88f, 0.26f), true, false),
        (2, 4) => new(Kind.Daggers, 0.46f, 0.1f, new Color(0.72f, 0.68f, 0.92f), new Color(0.62f, 0.4f, 0.96f), true, true),
        (2, _) => new(Kind.Daggers, 0.32f, 0.075f, Steel, new Color(0.95f, 0.9f, 0.75f), false, false),
        (_, 1) => new(Kind.Spear, 1.5f, 0.1f, Steel, new Color(0.56f, 0.26f, 0.34f), false, false),
        (_, 2) => new(Kind.Spear, 1.6f, 0.11f, new Color(0.78f, 0.7f, 0.74f), new Color(0.9f, 0.28f, 0.42f), false, false),
        (_, 3) => new(Kind.Spear, 1.7f, 0.13f, new Color(0.95f, 0.75f, 0.35f), new Color(0.86f, 0.36f, 0.56f), true, false),
        (_, 4) => new(Kind.Spear, 1.8f, 0.14f, new Color(1f, 0.86f, 0.6f), new Color(1f, 0.62f, 0.3f), true, true),
        _ => new(Kind.Spear, 1.5f, 0.1f, Steel, new Color(0.98f, 0.82f, 0.4f), false, false),
    };

    [Template("Equipment/Group_1/Weapon_Default")] private static GameObject Default1() => Build(1, 0, "Weapon_Default");
    [Template("Equipment/Group_1/Weapon_1")] private static GameObject Sword1() => Build(1, 1, "Weapon_1");
    [Template("Equipment/Group_1/Weapon_2")] private static GameObject Sword2() => Build(1, 2, "Weapon_2");
    [Template("Equipment/Group_1/Weapon_3")] private static GameObject Sword3() => Build(1, 3, "Weapon_3");
    [Template("Equipment/Group_1/Weapon_4")] private static GameObject Sword4() => Build(1, 4, "Weapon_4");
    [Template("Equipment/Group_2/Weapon_Default")] private static GameObject Default2() => Build(2, 0, "Weapon_Default");
    [Template("Equipment/Group_2/Weapon_1")] private static GameObject Daggers1() => Build(2, 1, "Weapon_1");
    [Template("Equipment/Group_2/Weapon_2")] private static GameObject Daggers2() => Build(2, 2, "Weapon_2");
    [Template("Equipment/Group_2/Weapon_3")] private static GameObject Daggers3() => Build(2, 3, "Weapon_3");
    [Template("Equipment/Group_2/Weapon_4")] private static GameObject Daggers4() => Build(2, 4, "Weapon_4");
    [Template("Equipment/Group_3/Weapon_Default")] private static GameObject Default3() => Build(3, 0, "Weapon_Default");
    [Template("Equipment/Group_3/Weapon_1")] private static GameObject Spear1() => Build(3, 1, "Weapon_1");
    [Template("Equipment/Group_3/Weapon_2")] private static GameObject Spear2() => Build(3, 2, "Weapon_2");
    [Template("Equipment/Group_3/Weapon_3")] private static GameObject Spear3() => Build(3, 3, "Weapon_3");
    [Template("Equipment/Group_3/Weapon_4")] private static GameObject Spear4() => Build(3, 4, "Weapon_4");

    // ---- the weapon shown on its own in the shop ----

    public const string ClipFolder = "Effect/UI_Kelvaron/Animation/";

    /// <summary>The material a drawn weapon wears while it fades from dark to lit (its colour is the brightness).</summary>
    public const string CardMaterial = "Materials/UI/shop_card_weapon";

    /// <summary>
    /// The clips that turn a weapon shown on its own, for each hero: "Weapon_Idle_char{n}" rocks it slowly about its
    /// length and lets it float, "Weapon_Card_char{n}" turns it round once every five seconds; and the card's fade
    /// material. Both clips drive the look's joint, so the look's root stays where the screen puts it.
    /// </summary>
    public static void RegisterShowcase(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var hero in new[] { 1, 2, 3 })
        {
            var n = hero.ToString(System.Globalization.CultureInfo.InvariantCulture);
            resources.RegisterAsset(ClipFolder + "Weapon_Idle_char" + n, () => IdleClip("Weapon_Idle_char" + n));
            resources.RegisterAsset(ClipFolder + "Weapon_Card_char" + n, () => CardClip("Weapon_Card_char" + n));
        }
        resources.RegisterAsset(CardMaterial, () => new Material("Lit") { Name = "shop_card_weapon", Color = Color.Black });
    }

    private const string JointPath = "All_joint/" + JointName;

    private static AnimationClip IdleClip(string name)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve(JointPath, AnimatedProperty.LocalEulerX, new AnimationCurve(new Keyframe(0, -35), new Keyframe(2, 35), new Keyframe(4, -35)));
        clip.SetCurve(JointPath, AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0.05f), new Keyframe(2, 0),
            new Keyframe(3, 0.05f), new Keyframe(4, 0)));
        return clip;
    }

    private static AnimationClip CardClip(string name)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        const float turn = 360f / 5f;
        clip.SetCurve(JointPath, AnimatedProperty.LocalEulerX, new AnimationCurve(new Keyframe(0, 0, turn, turn), new Keyframe(5, 360, turn, turn)));
        clip.SetCurve(JointPath, AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(2.5f, 0.04f), new Keyframe(5, 0)));
        return clip;
    }

    private static GameObject Build(int group, int design, string name)
    {
        var look = Of(group, design);
        var root = new GameObject(name);
        var joints = new GameObject("All_joint");
        joints.Transform.SetParent(root.Transform, false);
        var joint = new GameObject(JointName);
        joint.Transform.SetParent(joints.Transform, false);
        var surface = new GameObject(SurfaceName);
        surface.Transform.SetParent(root.Transform, false);
        var skin = surface.AddComponent<SkinnedMeshRenderer>();
        var daggers = look.Kind == Kind.Daggers;
        skin.SharedMesh = Meshes.GetOrAdd(group + "/" + name, _ => new SkinnedMesh(name, Parts(look), daggers ? 2 : 1));
        if (daggers)
        {
            // The second dagger rides the off hand, which the transplant finds on the model by name.
            var offHand = new GameObject(OffHandName);
            offHand.Transform.SetParent(joints.Transform, false);
            skin.Bones = [joint.Transform, offHand.Transform];
        }
        else skin.Bones = [joint.Transform];
        skin.SharedMaterial = new Material("Lit") { Name = name };

        var effects = root.AddComponent<EquipmentEffectConfig>();
        var reach = look.Kind == Kind.Spear ? 0.3f + look.Length / 2f + 0.08f : 0.12f + look.Length / 2f;
        var middle = new Vector3(look.Kind == Kind.Spear ? reach : 0.12f + look.Length / 2f, 0, 0);
        var along = look.Kind == Kind.Spear ? 0.22f : look.Length * 0.5f;
        if (look.Glow) effects.baseEffects.Add(Glow(joint, middle, along, look.Width, look.Accent));
        if (look.Spark) effects.extraEffects.Add(Sparks(joint, middle, along, look.Accent));
        return root;
    }

    /// <summary>Particles an effect of a look starts with, in the look's own units; the transplant scales them to the wearer.</summary>
    public const float GlowSize = 0.14f, SparkSize = 0.08f;

    /// <summary>
    /// The finer designs' aura: soft motes of the accent colour breathing off the blade's length and drifting up a
    /// little, fading as they go.
    /// </summary>
    private static GameObject Glow(GameObject joint, Vector3 at, float halfLength, float width, Color color)
    {
        var effect = Emitter(joint, "glow", at);
        var ps = effect.GetComponent<ParticleSystem>()!;
        ps.Main.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
        ps.Main.StartSize = new MinMaxCurve(GlowSize * 0.6f, GlowSize);
        ps.Main.StartSpeed = new MinMaxCurve(0.02f, 0.08f);
        ps.Main.GravityModifier = -0.02f;
        ps.Main.StartColor = color with { A = 0.8f };
        ps.Main.MaxParticles = 24;
        ps.Shape.ShapeType = ParticleSystemShapeType.Box;
        // Around the blade rather than inside it: wider than the blade and standing off both its faces.
        ps.Shape.Scale = new Vector3(halfLength * 2f, width * 3f, 0.3f);
        ps.Shape.Radius = halfLength;
        ps.Emission.RateOverTime = 16f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new AnimationCurve(new Keyframe(0, 0.4f), new Keyframe(0.3f, 1f), new Keyframe(1, 0.2f));
        effect.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Ember);
        return effect;
    }

    /// <summary>The legendary designs' extra: bright glints flicking off the blade's edge now and then.</summary>
    private static GameObject Sparks(GameObject joint, Vector3 at, float halfLength, Color color)
    {
        var effect = Emitter(joint, "spark", at);
        var ps = effect.GetComponent<ParticleSystem>()!;
        ps.Main.StartLifetime = new MinMaxCurve(0.25f, 0.5f);
        ps.Main.StartSize = new MinMaxCurve(SparkSize * 0.6f, SparkSize);
        ps.Main.StartSpeed = new MinMaxCurve(0.15f, 0.35f);
        ps.Main.StartColor = Color.Lerp(color, Color.White, 0.5f);
        ps.Main.MaxParticles = 16;
        ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
        ps.Shape.Radius = halfLength;
        ps.Emission.RateOverTime = 10f;
        var renderer = effect.AddComponent<ParticleSystemRenderer>().Shaped(ParticleImages.Glint);
        renderer.Material.Color = Color.White;
        return effect;
    }

    private static GameObject Emitter(GameObject joint, string name, Vector3 at)
    {
        var effect = new GameObject(name);
        effect.Transform.SetParent(joint.Transform, false);
        effect.Transform.LocalPosition = at;
        var ps = effect.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 2f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        ps.Main.UseUnscaledTime = true;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        return effect;
    }

    private static SkinnedMeshPart[] Parts(Design look) => look.Kind switch
    {
        Kind.Spear => Spear(look),
        Kind.Daggers => [.. Blade(look, 0, 0), .. Blade(look, 1, Kelvaron.Engine.RigClips.WeaponBaseAngle)],
        _ => Blade(look, 0, 0),
    };

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// A spear: a wooden shaft with a bound grip and a metal butt cap, a collar under a leaf-shaped head (a diamond
    /// with a darker ridge), and for the finer designs a tassel of the accent colour and a pair of side wings.
    /// </summary>
    private static SkinnedMeshPart[] Spear(Design look)
    {
        var top = 0.3f + look.Length / 2f;
        var head = 0.26f + look.Width;
        var parts = new List<SkinnedMeshPart>
        {
            Part(PrimitiveMesh.Cylinder, new Vector3(0.3f, 0, 0), new Vector3(0.045f, look.Length, 0.045f), Wood, -90),
            Part(PrimitiveMesh.Cylinder, new Vector3(0.3f - look.Length / 2f, 0, 0), new Vector3(0.06f, 0.06f, 0.06f), Shade(look.Blade, 0.7f), -90),
            Part(PrimitiveMesh.Cylinder, new Vector3(0.05f, 0, 0), new Vector3(0.055f, 0.26f, 0.055f), Grip, -90),
            Part(PrimitiveMesh.Cylinder, new Vector3(top - 0.02f, 0, 0), new Vector3(0.07f, 0.06f, 0.07f), look.Accent, -90),
            // The head: a diamond (a box turned on its edge, stretched along the shaft) with a ridge down its middle.
            Diamond(new Vector3(top + head / 2f + 0.02f, 0, 0), head, look.Width * 1.4f, 0.03f, look.Blade),
            Part(PrimitiveMesh.Box, new Vector3(top + head * 0.45f, 0, 0), new Vector3(head * 0.8f, 0.018f, 0.04f), Shade(look.Blade, 0.75f)),
            Part(PrimitiveMesh.Sphere, new Vector3(top - 0.06f, -0.02f, 0), new Vector3(0.08f), look.Accent),
        };
        if (look.Glow)
        {
            parts.Add(Part(PrimitiveMesh.Box, new Vector3(top + 0.03f, 0, 0), new Vector3(0.05f, look.Width * 2.6f, 0.025f), look.Accent));
            parts.Add(Part(PrimitiveMesh.Capsule, new Vector3(top - 0.14f, -0.07f, 0), new Vector3(0.04f, 0.16f, 0.04f), look.Accent, 15));
        }
        return [.. parts];
    }

    /// <summary>
    /// A short or long blade on one bone, turned by <paramref name="turn"/> degrees: pommel, wrapped grip, a guard
    /// with pointed ends, a blade with a darker fuller and a pointed tip. The finer designs set a gem in the guard
    /// and give the guard swept quillons.
    /// </summary>
    private static SkinnedMeshPart[] Blade(Design look, int bone, float turn)
    {
        var guard = look.Width * 2.6f + 0.06f;
        var length = look.Length;
        var body = length - look.Width;
        var parts = new List<SkinnedMeshPart>
        {
            Part(PrimitiveMesh.Sphere, new Vector3(-0.08f, 0, 0), new Vector3(0.065f), look.Accent, 0, bone, turn),
            Part(PrimitiveMesh.Cylinder, new Vector3(0.01f, 0, 0), new Vector3(0.045f, 0.17f, 0.045f), Grip, -90, bone, turn),
            Part(PrimitiveMesh.Cylinder, new Vector3(0.045f, 0, 0), new Vector3(0.05f, 0.025f, 0.05f), Shade(look.Accent, 0.8f), -90, bone, turn),
            Part(PrimitiveMesh.Box, new Vector3(0.1f, 0, 0), new Vector3(0.045f, guard, 0.06f), look.Accent, 0, bone, turn),
            // The guard's ends: small points (a sphere each would cost four times the triangles).
            Diamond(new Vector3(0.1f, guard / 2f, 0), 0.07f, 0.07f, 0.05f, look.Accent, bone, turn),
            Diamond(new Vector3(0.1f, -guard / 2f, 0), 0.07f, 0.07f, 0.05f, look.Accent, bone, turn),
            Part(PrimitiveMesh.Box, new Vector3(0.12f + body / 2f, 0, 0), new Vector3(body, look.Width, 0.03f), look.Blade, 0, bone, turn),
            Part(PrimitiveMesh.Box, new Vector3(0.14f + body * 0.42f, 0, 0), new Vector3(body * 0.78f, look.Width * 0.22f, 0.036f), Shade(look.Blade, 0.72f), 0, bone, turn),
            Diamond(new Vector3(0.12f + body, 0, 0), look.Width * 1.6f, look.Width, 0.03f, look.Blade, bone, turn),
        };
        if (look.Glow)
        {
            parts.Add(Part(PrimitiveMesh.Sphere, new Vector3(0.1f, 0, 0), new Vector3(0.055f, 0.055f, 0.075f), Color.Lerp(look.Accent, Color.White, 0.35f), 0, bone, turn));
            parts.Add(Part(PrimitiveMesh.Box, new Vector3(0.135f, guard * 0.42f, 0), new Vector3(0.08f, 0.03f, 0.04f), look.Accent, 35, bone, turn));
            parts.Add(Part(PrimitiveMesh.Box, new Vector3(0.135f, -guard * 0.42f, 0), new Vector3(0.08f, 0.03f, 0.04f), look.Accent, -35, bone, turn));
        }
        return [.. parts];
    }

    /// <summary>A point: a flat box turned 45° on the blade's face, squashed to <paramref name="length"/> by <paramref name="width"/>.</summary>
    private static SkinnedMeshPart Diamond(Vector3 at, float length, float width, float thickness, Color color, int bone = 0, float turn = 0)
    {
        var side = 1f / MathF.Sqrt(2f);
        var shape = Matrix4x4.CreateScale(side, side, thickness) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateScale(length, width, 1f)
                    * Matrix4x4.CreateTranslation(at) * Matrix4x4.CreateRotationZ(turn * MathF.PI / 180f);
        return new SkinnedMeshPart(bone, PrimitiveMesh.Box, MeshDetail.Low, color, MeshSurface.Lit, Shape: shape);
    }

    /// <summary>A primitive placed on the weapon joint; capsules and cylinders are two units tall, so sizes are overall lengths.</summary>
    private static SkinnedMeshPart Part(PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color, float rotationZ = 0, int bone = 0, float turn = 0)
    {
        var detail = SkinnedMeshPart.DetailFor(mesh, size);
        if (mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder) size.Y *= 0.5f;
        var shape = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(rotationZ * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at)
                    * Matrix4x4.CreateRotationZ(turn * MathF.PI / 180f);
        return new SkinnedMeshPart(bone, mesh, detail, color, MeshSurface.Lit, Shape: shape);
    }

    /// <summary>
    /// Readies a figure of the model catalogue to wear a weapon look: its own weapon parts are hidden and an empty
    /// weapon surface on its weapon joint waits for the look. False when the figure has no weapon joint.
    /// </summary>
    public static bool PrepareWeaponSurface(GameObject model) => PrepareWeaponSurface(model, out _);

    /// <summary>As <see cref="PrepareWeaponSurface(GameObject)"/>; <paramref name="hidden"/> names the figure's own parts it hid.</summary>
    public static bool PrepareWeaponSurface(GameObject model, out IReadOnlyCollection<string> hidden)
    {
        hidden = Array.Empty<string>();
        var joint = model.Transform.FindDescendant(JointName);
        var figure = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).FirstOrDefault(s => s.GameObject.Name != SurfaceName);
        if (model.Transform.FindDescendant(SurfaceName) is not null)
        {
            // Worn already (a figure used again): its own parts are hidden once more, a showing of all may have shown them.
            if (figure is not null && joint is not null) hidden = HideOwnWeapon(figure, joint);
            return true;
        }
        if (figure is null || joint is null) return false;
        hidden = HideOwnWeapon(figure, joint);
        var surface = new GameObject(SurfaceName) { Layer = figure.GameObject.Layer };
        surface.Transform.SetParent(figure.Transform, false);
        var skin = surface.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = [joint];
        skin.SharedMaterial = new Material("Lit") { Name = SurfaceName };
        return true;
    }

    private static HashSet<string> HideOwnWeapon(SkinnedMeshRenderer figure, Transform joint)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bone in figure.Bones)
            if (bone is not null && bone.IsChildOf(joint) && bone != joint) names.Add(bone.GameObject.Name);
        foreach (var name in names) figure.SetPartsVisible(name, false);
        return names;
    }
}
