/*
 * Builds a posable character out of primitive shapes. Build lays down the root, the "Renderer"
 * object and a turned joint tree, then hands a fresh Kit to the builder for the spec's body. That
 * builder hangs bare joints with Child and visible shapes with Kit.Mesh, which records each shape
 * as a numbered bone plus a mesh part; Kit.Piece adds shapes that share one bone per joint.
 * Afterwards Build gives the renderer the bones, takes the mesh from a cache keyed by spec, and
 * starts the "Idle" clip. A cached mesh knows its bones only by number, so equal specs must create
 * their shapes in the same order.
 */
using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// Builds character models from primitives. A model is a root object named "{group}_{index}" with one direct
/// child "Renderer" that holds the visuals and the <see cref="Animation"/>; below it a fixed skeleton per
/// <see cref="RigBody"/> ("All_joint" → "Hips" → "Spine" → "Chest_M" → "Head_M", "Shoulder_L/R" →
/// "Elbow_L/R" → "Hand_L/R", "Hip_L/R" → "Knee_L/R" → "Foot_L/R", "Weapon_M" → "weapon", and "Weapon_L" in the off hand
/// for a pair of daggers), with mesh objects
/// named "body", "head" and "weapon". Characters face +x; the "_R" side is the one towards the camera.
/// The mesh objects are the bones of one <see cref="SkinnedMeshRenderer"/> on "Renderer": the whole figure draws
/// in one call (two with see-through parts), and every model built from one spec shares that mesh.
/// </summary>
public static partial class CharacterRigBuilder
{
    /// <summary>
    /// Concurrent so that builds on several threads can share it. Under a race GetOrAdd may run its
    /// factory twice, but it hands both callers the one mesh that was stored.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<CharacterRigSpec, SkinnedMesh> Meshes = new();

    /// <summary>Turn of the skeleton towards the camera, so a side-on view shows a three-quarter figure.</summary>
    public const float ViewYaw = 28f;

    /// <summary>
    /// Makes new objects, bones and a new material on each call, so tinting, fading or hiding parts
    /// of one figure leaves its siblings alone; only the mesh is shared between them.
    /// </summary>
    public static GameObject Build(CharacterRigSpec spec)
    {
        var root = new GameObject($"{spec.Group}_{spec.Index}");
        var renderer = Child(root.Transform, "Renderer", Vector3.Zero);
        // A boss left at scale 1 grows to 1.6; a boss with any other scale keeps exactly that, so
        // 1.2 stays 1.2 and is not multiplied up to 1.92.
        float scale = spec.Scale * (spec.Team == RigTeam.Boss && spec.Scale == 1f ? 1.6f : 1f);
        renderer.LocalScale = new Vector3(scale);
        var joints = Child(renderer, "All_joint", Vector3.Zero);
        // The turn sits on this joint and not on "Renderer" or the root, so those two keep an
        // unturned local rotation for whoever places or flips the figure.
        joints.LocalRotation = EulerMath.FromEuler(0, ViewYaw, 0);
        var kit = new Kit(spec);
        // A body without a case of its own falls through to the humanoid. Builders must depend on
        // the spec alone: anything random or taken from outside could give two figures of one spec
        // different bone orders under the same mesh.
        switch (spec.Body)
        {
            case RigBody.Beast: BuildBeast(joints, kit); break;
            case RigBody.Slime: BuildSlime(joints, kit); break;
            case RigBody.Flyer: BuildFlyer(joints, kit); break;
            default: BuildHumanoid(joints, kit); break;
        }
        var skin = renderer.GameObject.AddComponent<SkinnedMeshRenderer>();
        // The array keeps the order in which the kit made the objects, because each mesh part
        // names its bone by that index. Assigning it also clears the renderer's hidden flags and
        // part materials, so it has to come before any of those are set.
        skin.Bones = kit.Bones.ToArray();
        // The factory runs when the cache has no mesh for the spec, and the mesh then carries the
        // name of the figure that was built first. It must run after the body builder, when all
        // parts are recorded, and before a clip moves the joints, since MakeMesh sorts by where
        // the bones stand.
        skin.SharedMesh = Meshes.GetOrAdd(spec, _ => kit.MakeMesh(root.Name));
        skin.CastsBlobShadow = true;
        skin.SharedMaterial = new Material("Lit") { Name = root.Name }; // tints and fades the whole figure
        var anim = renderer.GameObject.AddComponent<Animation>();
        // Automatic play stays off while clips are being added and is restored once the default
        // clip is set. The clip set of every body has to contain one named "Idle", because both
        // the default clip and the explicit start below ask for it by that name.
        anim.PlayAutomatically = false;
        foreach (var clip in RigClips.For(spec.Body)) anim.AddClip(clip, clip.Name);
        anim.Clip = anim.GetClip("Idle");
        anim.PlayAutomatically = true;
        anim.Play("Idle");
        return root;
    }

    // ------------------------------------------------------------------ humanoid

    private static void BuildHumanoid(Transform joints, Kit k)
    {
        var s = k.Spec;
        float bulk = s.Bulk;
        // The hip height is read from RigClips, which also supplies the clips, so the standing
        // pose and the constant cannot drift apart. All other joints are offsets from their
        // parent, so this one number lifts the whole body.
        var hips = Child(joints, "Hips", new Vector3(0, RigClips.HumanoidHipHeight, 0));
        k.Mesh(hips, "pelvis", PrimitiveMesh.Box, new Vector3(0, -0.02f, 0), new Vector3(0.32f * bulk, 0.2f, 0.26f * bulk), k.Secondary, shadow: true);
        var spine = Child(hips, "Spine", new Vector3(0, 0.1f, 0));
        var chest = Child(spine, "Chest_M", new Vector3(0, 0.28f, 0));
        // Bare bones show a thin chest under their ribs.
        float torso = s.Outfit == RigOutfit.Bones ? 0.72f : 1f;
        var body = k.Mesh(chest, "body", PrimitiveMesh.Capsule, new Vector3(0, 0.02f, 0), new Vector3(0.36f * bulk * torso, 0.56f, 0.3f * bulk * torso), k.Primary);
        // The belt hangs on the body mesh and not on a joint, so its numbers are fractions of the
        // body's scale. At bulk 1 that scale is (0.36, 0.28, 0.3), the 0.56 height being halved
        // for a capsule: the belt comes out 1.04 × 0.36 = 0.37 wide and sits 0.36 × 0.28 = 0.10
        // below the body's centre.
        k.Mesh(body, "belt", PrimitiveMesh.Box, new Vector3(0, -0.36f, 0), new Vector3(1.04f, 0.12f, 1.04f), k.Accent with { A = 1 }, worldScaleParent: false);
        if (s.Cape) k.Mesh(chest, "cape", PrimitiveMesh.Box, new Vector3(-0.17f * bulk, -0.12f, 0), new Vector3(0.04f, 0.62f, 0.34f * bulk), k.Secondary * 0.85f);
        // Shoulder pads mark bosses of any build and anyone bulkier than 1.2. The left pad is
        // darker because it is on the side away from the camera.
        if (s.Team == RigTeam.Boss || bulk > 1.2f)
        {
            k.Mesh(chest, "pad_R", PrimitiveMesh.Sphere, new Vector3(0, 0.22f, -0.2f * bulk), new Vector3(0.2f), k.Accent);
            k.Mesh(chest, "pad_L", PrimitiveMesh.Sphere, new Vector3(0, 0.22f, 0.2f * bulk), new Vector3(0.2f), k.Accent * 0.8f);
        }

        var head = Child(chest, "Head_M", new Vector3(0.01f, 0.3f, 0));
        // Half the head's width, from which eyes, hair and helmet are sized so that they follow
        // HeadSize. At HeadSize 1 it is 0.19: the head is 0.38 wide and the helmet 2.15 × 0.19 =
        // 0.41, just enough to enclose it.
        float r = 0.19f * s.HeadSize;
        // The neck shows only under a small head; a full-sized head meets the chest over it.
        if (s.HeadSize < 1f) k.Mesh(head, "neck", PrimitiveMesh.Capsule, new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.12f, 0.1f), k.Skin);
        k.Mesh(head, "head", PrimitiveMesh.Sphere, new Vector3(0, 0.2f, 0), new Vector3(r * 2, r * 2.1f, r * 2), k.Skin);
        Eyes(head, k, new Vector3(0, 0.22f, 0), r);
        // A helmet takes the place of hair, and a hood suppresses hair too; horns are independent
        // of both and can appear with either.
        if (s.Helmet)
        {
            k.Mesh(head, "helmet", PrimitiveMesh.Sphere, new Vector3(-0.01f, 0.27f, 0), new Vector3(r * 2.15f, r * 1.6f, r * 2.15f), k.Primary * 0.9f);
            k.Mesh(head, "crest", PrimitiveMesh.Box, new Vector3(-0.02f, 0.42f, 0), new Vector3(0.26f, 0.05f, 0.04f), k.Accent);
        }
        else if (s.Hair && s.Outfit != RigOutfit.Hood)
        {
            k.Mesh(head, "hair", PrimitiveMesh.Sphere, new Vector3(-0.04f, 0.28f, 0), new Vector3(r * 2.05f, r * 1.5f, r * 2.08f), k.Secondary);
        }
        if (s.Horns) Horns(head, k, new Vector3(-0.02f, 0.36f, 0), 0.13f);

        Arm(chest, k, "_R", -1, bulk);
        Arm(chest, k, "_L", 1, bulk);
        Leg(hips, k, "_R", -1, bulk);
        Leg(hips, k, "_L", 1, bulk);

        // The lookup goes by the joint names that Arm composes from its side suffix, so both Arm
        // calls must come first and a renamed joint must be renamed here as well. The "!" only
        // quiets the compiler; it does not check the result.
        var hand = chest.Find("Shoulder_R/Elbow_R/Hand_R")!;
        var weaponBone = Child(hand, "Weapon_M", Vector3.Zero);
        // Tilts the whole weapon frame once. Weapon can then model everything along this bone's
        // own +x axis without knowing how the hand holds it.
        weaponBone.LocalRotation = EulerMath.FromEuler(0, 0, RigClips.WeaponBaseAngle);
        Weapon(weaponBone, k);
        if (s.Weapon == RigWeapon.Daggers)
        {
            // The second dagger: the off hand holds it at the weapon hand's angle, its parts named as the first's, so
            // whatever hides or recolours the weapon by name reaches both blades.
            var offHand = Child(chest.Find("Shoulder_L/Elbow_L/Hand_L")!, OffHandWeaponName, Vector3.Zero);
            offHand.LocalRotation = EulerMath.FromEuler(0, 0, RigClips.WeaponBaseAngle);
            Weapon(offHand, k);
        }
        DressHumanoid(k, hips, chest, head, r);
    }

    /// <summary>The off hand's weapon bone, which a pair of daggers puts its second blade on.</summary>
    public const string OffHandWeaponName = "Weapon_L";

    private static void Arm(Transform chest, Kit k, string side, int zSign, float bulk)
    {
        // Positive z is the side away from the camera; its limbs are darkened to 0.72 so that the
        // two arms read apart from the side.
        bool far = zSign > 0;
        var shade = far ? 0.72f : 1f;
        var shoulder = Child(chest, "Shoulder" + side, new Vector3(0, 0.2f, 0.22f * bulk * zSign));
        // Limb shapes are a little longer than the gap between joints, so no hole opens when the
        // joint bends. This one is 0.32 long around -0.14 and covers 0.02 to -0.30, while the
        // elbow sits at -0.29.
        k.Mesh(shoulder, "upperArm" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.14f, 0), new Vector3(0.12f * bulk, 0.32f, 0.12f * bulk), k.Primary * shade);
        var elbow = Child(shoulder, "Elbow" + side, new Vector3(0, -0.29f, 0));
        k.Mesh(elbow, "foreArm" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.13f, 0), new Vector3(0.1f * bulk, 0.3f, 0.1f * bulk), k.Skin * shade);
        var hand = Child(elbow, "Hand" + side, new Vector3(0, -0.28f, 0));
        k.Mesh(hand, "hand" + side, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.11f), k.Skin * shade);
    }

    private static void Leg(Transform hips, Kit k, string side, int zSign, float bulk)
    {
        bool far = zSign > 0;
        var shade = far ? 0.72f : 1f;
        // Offsets down the leg add up to 0.06 + 0.43 + 0.42 = 0.91 below "Hips", and the foot box
        // reaches 0.07 further. Changing any of them moves the soles off the ground unless the hip
        // height in RigClips changes by the same amount.
        var hip = Child(hips, "Hip" + side, new Vector3(0, -0.06f, 0.1f * bulk * zSign));
        // A robe hides the thighs: they are not drawn under it.
        if (k.Spec.Outfit != RigOutfit.Robe)
            k.Mesh(hip, "thigh" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.21f, 0), new Vector3(0.16f * bulk, 0.46f, 0.16f * bulk), k.Secondary * shade);
        // The knee hangs on the hip joint, not on the thigh mesh, so the skeleton stays whole when
        // a robe leaves the thigh out and the knee does not inherit the thigh's scale.
        var knee = Child(hip, "Knee" + side, new Vector3(0, -0.43f, 0));
        k.Mesh(knee, "shin" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.13f * bulk, 0.44f, 0.13f * bulk), k.Secondary * (shade * 0.9f));
        var foot = Child(knee, "Foot" + side, new Vector3(0, -0.42f, 0));
        k.Mesh(foot, "foot" + side, PrimitiveMesh.Box, new Vector3(0.05f, -0.03f, 0), new Vector3(0.24f, 0.08f, 0.13f * bulk), (k.Accent * (0.45f * shade)) with { A = 1 });
    }

    private static void Eyes(Transform head, Kit k, Vector3 centre, float r)
    {
        bool hero = k.Spec.Team == RigTeam.Hero;
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            // Places the eye on the front of the head in proportion to its radius: for r = 0.19
            // that is 0.152 forward, 0.023 up and 0.080 to the side. The eye's own size is fixed,
            // so a small head gets relatively large eyes.
            var pos = centre + new Vector3(r * 0.8f, r * 0.12f, z * r * 0.42f);
            if (hero)
            {
                k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, pos, new Vector3(0.085f, 0.095f, 0.085f), new Color(0.97f, 0.97f, 0.95f), shader: "Unlit");
                // Pushed 0.03 forward so that it shows: its front lies at 0.03 + 0.025 = 0.055,
                // past the eyeball's 0.0425. The tiny z shift moves both pupils towards the nose.
                k.Mesh(head, "pupil" + side, PrimitiveMesh.Sphere, pos + new Vector3(0.03f, 0, z * -0.004f), new Vector3(0.05f, 0.065f, 0.05f), k.Spec.Eyes, shader: "Unlit");
            }
            else
            {
                // Everyone but heroes gets one flat, glowing shape in the spec's eye colour,
                // without a white or a pupil.
                k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, pos, new Vector3(0.09f, 0.06f, 0.09f), k.Spec.Eyes, shader: "Unlit");
            }
        }
    }

    private static void Horns(Transform head, Kit k, Vector3 at, float size)
    {
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            // The joint carries the tilt and the mesh below it the size, so the horn leans about
            // its base and not about its middle. Spacing, height and thickness all scale with
            // size, which is how man, beast and flyer share this method.
            var horn = Child(head, "horn" + side, at + new Vector3(0, 0, z * size * 0.9f));
            horn.LocalRotation = EulerMath.FromEuler(z * -25f, 0, 30f);
            k.Mesh(horn, "hornBase" + side, PrimitiveMesh.Capsule, new Vector3(0, size * 0.6f, 0), new Vector3(size * 0.45f, size * 1.4f, size * 0.45f), k.Accent);
        }
    }

    private static void Weapon(Transform bone, Kit k)
    {
        // Everything here lies along the bone's +x axis with the hand near the origin. The main
        // blade or shaft is named "weapon", the name by which the renderer's SetPartsVisible and
        // SetPartMaterial find it.
        var s = k.Spec;
        var metal = new Color(0.82f, 0.85f, 0.9f);
        var wood = new Color(0.45f, 0.3f, 0.18f);
        var grip = new Color(0.25f, 0.18f, 0.14f);
        switch (s.Weapon)
        {
            case RigWeapon.None:
                return;
            case RigWeapon.Claws:
            {
                var w = k.Mesh(bone, "weapon", PrimitiveMesh.Box, new Vector3(0.12f, 0.03f, 0), new Vector3(0.2f, 0.025f, 0.02f), k.Accent);
                // A child of the first claw, so it is measured in that claw's scale: size one
                // means the same size, and -2.2 × 0.025 puts it 0.055 below.
                k.Mesh(w, "claw2", PrimitiveMesh.Box, new Vector3(0, -2.2f, 0), Vector3.One, k.Accent, worldScaleParent: false);
                return;
            }
            case RigWeapon.Spear:
            {
                // Cylinders stand along y, and the turn of -90 lays them along x. The shaft is 1.5
                // long around 0.3, so it runs from -0.45 to 1.05, and the head, which starts at
                // 0.99, overlaps its tip.
                var w = k.Mesh(bone, "weapon", PrimitiveMesh.Cylinder, new Vector3(0.3f, 0, 0), new Vector3(0.045f, 1.5f, 0.045f), wood, rotationZ: -90);
                k.Mesh(bone, "spearHead", PrimitiveMesh.Box, new Vector3(1.1f, 0, 0), new Vector3(0.22f, 0.09f, 0.03f), metal, rotationZ: 0);
                k.Mesh(bone, "spearTassel", PrimitiveMesh.Sphere, new Vector3(0.95f, -0.02f, 0), new Vector3(0.08f), k.Accent);
                _ = w;
                return;
            }
            case RigWeapon.Axe:
            {
                // The shaft spans -0.15 to 0.75. The head covers 0.60 to 0.76 and is raised 0.1,
                // so the blade juts out to one side of the shaft.
                k.Mesh(bone, "weapon", PrimitiveMesh.Cylinder, new Vector3(0.3f, 0, 0), new Vector3(0.05f, 0.9f, 0.05f), wood, rotationZ: -90);
                k.Mesh(bone, "axeHead", PrimitiveMesh.Box, new Vector3(0.68f, 0.1f, 0), new Vector3(0.16f, 0.3f, 0.04f), metal);
                return;
            }
            case RigWeapon.Staff:
            {
                // The shaft ends at 0.35 + 0.7 = 1.05. The orb's centre at 1.07 swallows that end,
                // and being unlit it keeps its full colour in shade.
                k.Mesh(bone, "weapon", PrimitiveMesh.Cylinder, new Vector3(0.35f, 0, 0), new Vector3(0.05f, 1.4f, 0.05f), wood, rotationZ: -90);
                k.Mesh(bone, "orb", PrimitiveMesh.Sphere, new Vector3(1.07f, 0, 0), new Vector3(0.18f), k.Accent, shader: "Unlit");
                return;
            }
            case RigWeapon.Bow:
            case RigWeapon.Trident:
            case RigWeapon.Lantern:
                DressWeapon(bone, k, metal, wood);
                return;
            default:
            {
                // Swords and daggers share this branch, as does any weapon without a case of its
                // own, which gets the 0.72 blade.
                float length = s.Weapon switch { RigWeapon.GreatSword => 1.1f, RigWeapon.Dagger or RigWeapon.Daggers => 0.34f, _ => 0.72f };
                float width = s.Weapon == RigWeapon.GreatSword ? 0.13f : 0.075f;
                k.Mesh(bone, "grip", PrimitiveMesh.Cylinder, new Vector3(0.02f, 0, 0), new Vector3(0.04f, 0.18f, 0.04f), grip, rotationZ: -90);
                k.Mesh(bone, "guard", PrimitiveMesh.Box, new Vector3(0.1f, 0, 0), new Vector3(0.04f, width * 2.4f, 0.06f), k.Accent);
                // Half the length is added to 0.12 so that the blade starts at the guard's front
                // face whatever its length: a great sword covers 0.12 to 1.22, a dagger 0.12 to
                // 0.46.
                k.Mesh(bone, "weapon", PrimitiveMesh.Box, new Vector3(0.12f + length / 2, 0, 0), new Vector3(length, width, 0.025f), metal);
                return;
            }
        }
    }

    // ------------------------------------------------------------------ beast

    private static void BuildBeast(Transform joints, Kit k)
    {
        float bulk = k.Spec.Bulk;
        // The hips sit 0.32 behind the origin and the spine goes 0.32 forward again, which centres
        // the trunk over the root and puts the chest 0.32 in front of it.
        var hips = Child(joints, "Hips", new Vector3(-0.32f, RigClips.BeastHipHeight, 0));
        k.Mesh(hips, "haunch", PrimitiveMesh.Sphere, new Vector3(0, 0.02f, 0), new Vector3(0.42f * bulk, 0.4f * bulk, 0.38f * bulk), k.Primary * 0.9f, shadow: true);
        var spine = Child(hips, "Spine", new Vector3(0.32f, 0.02f, 0));
        // The quarter turn lays the capsule along x, so its length of 0.95 runs from tail to head
        // and the first size number becomes the trunk's height.
        k.Mesh(spine, "body", PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(0.4f * bulk, 0.95f, 0.36f * bulk), k.Primary, rotationZ: 90);
        k.Mesh(spine, "mane", PrimitiveMesh.Capsule, new Vector3(0.1f, 0.13f * bulk, 0), new Vector3(0.14f, 0.6f, 0.3f * bulk), k.Secondary, rotationZ: 80);
        var chest = Child(spine, "Chest_M", new Vector3(0.32f, 0.03f, 0));
        k.Mesh(chest, "chest", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.44f * bulk, 0.44f * bulk, 0.4f * bulk), k.Primary);
        var head = Child(chest, "Head_M", new Vector3(0.22f, 0.2f, 0));
        k.Mesh(head, "head", PrimitiveMesh.Sphere, new Vector3(0.06f, 0.02f, 0), new Vector3(0.34f, 0.3f, 0.3f), k.Primary);
        k.Mesh(head, "snout", PrimitiveMesh.Box, new Vector3(0.24f, -0.04f, 0), new Vector3(0.22f, 0.13f, 0.16f), k.Secondary);
        k.Mesh(head, "nose", PrimitiveMesh.Sphere, new Vector3(0.35f, -0.01f, 0), new Vector3(0.06f), new Color(0.08f, 0.08f, 0.1f));
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            var ear = Child(head, "ear" + side, new Vector3(-0.02f, 0.16f, z * 0.08f));
            ear.LocalRotation = EulerMath.FromEuler(0, 0, 15);
            k.Mesh(ear, "earMesh" + side, PrimitiveMesh.Capsule, new Vector3(0, 0.06f, 0), new Vector3(0.07f, 0.16f, 0.05f), k.Secondary);
            k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, new Vector3(0.16f, 0.07f, z * 0.1f), new Vector3(0.07f, 0.05f, 0.07f), k.Spec.Eyes, shader: "Unlit");
        }
        if (k.Spec.Horns) Horns(head, k, new Vector3(0, 0.14f, 0), 0.12f);
        // The jaw stands in for a held weapon: it uses the joint and mesh names of the humanoid's,
        // so code that looks up "Weapon_M" or "weapon" works on a beast too. The spec's Weapon is
        // not consulted in this method.
        var jaw = Child(head, "Weapon_M", new Vector3(0.3f, -0.1f, 0));
        k.Mesh(jaw, "weapon", PrimitiveMesh.Box, new Vector3(-0.05f, 0, 0), new Vector3(0.18f, 0.04f, 0.12f), new Color(0.95f, 0.93f, 0.88f));
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            // The far pair of legs is darkened like a humanoid's far limbs. The front legs hang on
            // the chest and the hind legs on the hips, so each pair follows its own end of the
            // trunk.
            float shade = z > 0 ? 0.72f : 1f;
            var shoulder = Child(chest, "Shoulder" + side, new Vector3(0.04f, -0.08f, z * 0.14f * bulk));
            k.Mesh(shoulder, "foreLeg" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.12f, 0), new Vector3(0.12f * bulk, 0.28f, 0.12f), k.Primary * shade);
            var elbow = Child(shoulder, "Elbow" + side, new Vector3(0, -0.24f, 0));
            k.Mesh(elbow, "foreShin" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.11f, 0), new Vector3(0.09f, 0.26f, 0.09f), k.Secondary * shade);
            var hand = Child(elbow, "Hand" + side, new Vector3(0, -0.24f, 0));
            k.Mesh(hand, "paw" + side, PrimitiveMesh.Box, new Vector3(0.04f, 0, 0), new Vector3(0.14f, 0.06f, 0.1f), k.Secondary * (shade * 0.8f));

            var hip = Child(hips, "Hip" + side, new Vector3(-0.02f, -0.06f, z * 0.14f * bulk));
            k.Mesh(hip, "thigh" + side, PrimitiveMesh.Capsule, new Vector3(0.02f, -0.12f, 0), new Vector3(0.15f * bulk, 0.3f, 0.13f), k.Primary * (shade * 0.9f));
            var knee = Child(hip, "Knee" + side, new Vector3(0, -0.24f, 0));
            k.Mesh(knee, "hock" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.11f, 0), new Vector3(0.09f, 0.26f, 0.09f), k.Secondary * shade);
            var foot = Child(knee, "Foot" + side, new Vector3(0, -0.24f, 0));
            k.Mesh(foot, "hindPaw" + side, PrimitiveMesh.Box, new Vector3(0.04f, 0, 0), new Vector3(0.14f, 0.06f, 0.1f), k.Secondary * (shade * 0.8f));
        }
        var tail = Child(hips, "Tail", new Vector3(-0.2f, 0.1f, 0));
        // Angled on the joint, while the mesh starts at the joint and extends along its y axis, so
        // turning the joint swings the tail from its root.
        tail.LocalRotation = EulerMath.FromEuler(0, 0, RigClips.TailBaseAngle);
        k.Mesh(tail, "tailMesh", PrimitiveMesh.Capsule, new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.45f, 0.1f), k.Secondary);
        DressBeast(k, spine, head);
    }

    // ------------------------------------------------------------------ slime

    private static void BuildSlime(Transform joints, Kit k)
    {
        float bulk = k.Spec.Bulk;
        // Hips, spine and chest share one point. They are separate joints only to keep the common
        // skeleton's names and nesting.
        var hips = Child(joints, "Hips", new Vector3(0, RigClips.SlimeHipHeight, 0));
        var spine = Child(hips, "Spine", Vector3.Zero);
        var chest = Child(spine, "Chest_M", Vector3.Zero);
        if (k.Spec.Outfit is RigOutfit.Stone or RigOutfit.Totem)
        {
            // A standing stone or a carved pillar on the slime's skeleton: the same joints, no blob.
            if (k.Spec.Outfit == RigOutfit.Stone) BuildStone(k, chest); else BuildTotem(k, chest);
            // These joints repeat the blob's names and offsets. They have no mesh, so they draw
            // nothing and use no bone, but lookups by name still succeed. Returning here also
            // skips the crown and DressSlime.
            Child(chest, "Head_M", new Vector3(0.28f, 0.1f, 0));
            foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) }) Child(hips, "Foot" + side, new Vector3(0, -RigClips.SlimeHipHeight, z * 0.2f));
            Child(chest, "Weapon_M", new Vector3(0.4f, 0, 0));
            return;
        }
        // Both arguments are needed: the shader name moves the blob to the transparent parts, and
        // alpha sets how far the core shows through. Alpha alone would leave it among the lit
        // parts.
        k.Mesh(chest, "body", PrimitiveMesh.Sphere, new Vector3(0, 0, 0), new Vector3(0.95f * bulk, 0.8f, 0.85f * bulk), k.Primary, shadow: true, shader: "Transparent", alpha: 0.88f);
        k.Mesh(chest, "core", PrimitiveMesh.Sphere, new Vector3(-0.05f, -0.05f, 0), new Vector3(0.38f), k.Secondary);
        k.Mesh(chest, "shine", PrimitiveMesh.Sphere, new Vector3(0.12f, 0.24f, -0.22f), new Vector3(0.16f, 0.1f, 0.1f), new Color(1, 1, 1, 0.8f), shader: "Unlit");
        var head = Child(chest, "Head_M", new Vector3(0.28f, 0.1f, 0));
        k.Mesh(head, "head", PrimitiveMesh.Sphere, new Vector3(0.1f, -0.1f, 0), new Vector3(0.2f, 0.06f, 0.3f), new Color(0.1f, 0.08f, 0.12f));
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, new Vector3(0.08f, 0.06f, z * 0.15f), new Vector3(0.12f, 0.16f, 0.12f), new Color(0.98f, 0.98f, 1f), shader: "Unlit");
            k.Mesh(head, "pupil" + side, PrimitiveMesh.Sphere, new Vector3(0.13f, 0.06f, z * 0.15f), new Vector3(0.07f, 0.1f, 0.07f), k.Spec.Eyes, shader: "Unlit");
            // Cancels the hip height, which puts the feet at the figure's ground level although
            // the slime has no legs.
            Child(hips, "Foot" + side, new Vector3(0, -RigClips.SlimeHipHeight, z * 0.2f));
        }
        if (k.Spec.Team == RigTeam.Boss || k.Spec.Horns)
        {
            k.Mesh(chest, "crown", PrimitiveMesh.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.32f, 0.1f, 0.32f), k.Accent);
            // The three spikes stand at x -0.1, 0 and 0.1. Their feet at 0.46 sink just below the
            // crown's top at 0.47, so no gap shows.
            for (int i = 0; i < 3; i++)
                k.Mesh(chest, "spike" + i, PrimitiveMesh.Box, new Vector3(-0.1f + i * 0.1f, 0.52f, 0), new Vector3(0.05f, 0.12f, 0.05f), k.Accent);
        }
        Child(chest, "Weapon_M", new Vector3(0.4f, 0, 0));
        DressSlime(k, chest);
    }

    // ------------------------------------------------------------------ flyer

    private static void BuildFlyer(Transform joints, Kit k)
    {
        float bulk = k.Spec.Bulk;
        var hips = Child(joints, "Hips", new Vector3(0, RigClips.FlyerHipHeight, 0));
        var spine = Child(hips, "Spine", Vector3.Zero);
        var chest = Child(spine, "Chest_M", new Vector3(0.05f, 0.05f, 0));
        bool wisp = k.Spec.Outfit == RigOutfit.Wisp;
        // A wisp replaces the rest of this body, so BuildWisp gets the hips and chest and nothing
        // below runs for it: no wings, legs, horns or DressFlyer.
        if (wisp)
        {
            BuildWisp(k, hips, chest);
            return;
        }
        k.Mesh(chest, "body", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.42f * bulk, 0.48f * bulk, 0.38f * bulk), k.Primary, shadow: true);
        k.Mesh(chest, "belly", PrimitiveMesh.Sphere, new Vector3(0.07f, -0.05f, 0), new Vector3(0.3f, 0.34f, 0.3f), k.Secondary);
        var head = Child(chest, "Head_M", new Vector3(0.2f, 0.2f, 0));
        // HeadSize scales the head and the places of ears and eyes, but not the size of ears and
        // eyes, so these stay on the surface of a larger head without growing.
        float headSize = 0.3f * k.Spec.HeadSize;
        k.Mesh(head, "head", PrimitiveMesh.Sphere, new Vector3(0.02f, 0.02f, 0), new Vector3(headSize), k.Primary);
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            var ear = Child(head, "ear" + side, new Vector3(-0.03f, 0.14f, z * 0.08f) * k.Spec.HeadSize);
            ear.LocalRotation = EulerMath.FromEuler(0, 0, 10);
            k.Mesh(ear, "earMesh" + side, PrimitiveMesh.Cone, new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.24f, 0.06f), k.Primary * 0.85f);
            k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, new Vector3(0.12f, 0.04f, z * 0.07f) * k.Spec.HeadSize, new Vector3(0.08f, 0.07f, 0.07f), k.Spec.Eyes, shader: "Unlit");
            float shade = z > 0 ? 0.7f : 1f;
            // The shoulder is the wing's root. The wing's shapes all hang on it and reach outwards
            // along z, so one turn of this joint flaps the whole wing.
            var shoulder = Child(chest, "Shoulder" + side, new Vector3(-0.02f, 0.1f, z * 0.16f));
            k.Mesh(shoulder, "wing" + side, PrimitiveMesh.Box, new Vector3(-0.1f, 0.05f, z * 0.35f), new Vector3(0.5f, 0.03f, 0.65f), k.Secondary * shade);
            k.Mesh(shoulder, "wingBone" + side, PrimitiveMesh.Capsule, new Vector3(0.12f, 0.07f, z * 0.35f), new Vector3(0.05f, 0.7f, 0.05f), k.Primary * shade, rotationX: 90);
            Wing(k, shoulder, z, shade);
            var hip = Child(hips, "Hip" + side, new Vector3(-0.04f, -0.18f, z * 0.09f));
            k.Mesh(hip, "leg" + side, PrimitiveMesh.Capsule, new Vector3(0, -0.08f, 0), new Vector3(0.05f, 0.18f, 0.05f), k.Secondary * shade);
            var knee = Child(hip, "Knee" + side, new Vector3(0, -0.16f, 0));
            Child(knee, "Foot" + side, new Vector3(0, -0.04f, 0));
        }
        if (k.Spec.Horns) Horns(head, k, new Vector3(0, 0.12f, 0), 0.09f);
        // The fang takes the weapon's joint and mesh names, as the beast's jaw does, so lookups by
        // name work on flyers as well.
        var fang = Child(head, "Weapon_M", new Vector3(0.15f, -0.06f, 0));
        k.Mesh(fang, "weapon", PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.03f, 0.07f, 0.08f), new Color(0.96f, 0.95f, 0.9f));
        DressFlyer(k, hips, chest);
    }

    // ------------------------------------------------------------------ parts

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        // A bare joint is not entered in Kit.Bones: it moves whatever hangs below it, but draws
        // nothing and takes none of the 48 bones a mesh may have.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// Collects one figure while it is being built, and belongs to a single Build call. A part
    /// refers to its bone by position in Bones, so that list may only grow at the end; the parts
    /// themselves can be sorted freely.
    /// </summary>
    private sealed class Kit
    {
        private readonly Dictionary<(Color, string), Material> _materials = new();

        public Kit(CharacterRigSpec spec)
        {
            Spec = spec;
            Primary = spec.Primary;
            Secondary = spec.Secondary;
            Skin = spec.Skin;
            Accent = spec.Accent;
        }

        public CharacterRigSpec Spec { get; }
        public Color Primary { get; }
        public Color Secondary { get; }
        public Color Skin { get; }
        public Color Accent { get; }

        /// <summary>The mesh objects, in the order they were made: the bones of the skinned mesh.</summary>
        public List<Transform> Bones { get; } = new();

        /// <summary>
        /// Kept in the order of making, which decides between parts of equal depth when MakeMesh
        /// sorts them.
        /// </summary>
        private readonly List<SkinnedMeshPart> _parts = new();

        /// <summary>A mesh object; its transform carries the size (so bones stay unscaled for the clips).</summary>
        public Transform Mesh(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color,
            bool shadow = false, string shader = "Lit", float alpha = 1f, float rotationZ = 0, float rotationX = 0, bool worldScaleParent = true)
        {
            _ = worldScaleParent;
            // Taken from the size as passed in, before the parent's or the figure's scale. An
            // upper arm 0.12 thick gets medium detail, a trunk of 0.36 high detail.
            var detail = SkinnedMeshPart.DetailFor(mesh, size);
            // Capsules and cylinders are two units tall as meshes: sizes here are overall lengths.
            if (mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone) size.Y *= 0.5f;
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
            go.Transform.LocalScale = size;
            if (rotationZ != 0 || rotationX != 0) go.Transform.LocalRotation = EulerMath.FromEuler(rotationX, 0, rotationZ);
            // Shading factors can push a channel out of range, hence the clamp. Opacity comes from
            // the alpha argument alone; the A of the colour passed in is not used.
            var c = new Color(Math.Clamp(color.R, 0, 1), Math.Clamp(color.G, 0, 1), Math.Clamp(color.B, 0, 1), alpha);
            var surface = shader switch { "Unlit" => MeshSurface.Unlit, "Transparent" => MeshSurface.Transparent, _ => MeshSurface.Lit };
            // Bones.Count is read before the object is added, so it is the index the object is
            // about to get. Swapping these two lines would tie every part to the bone after its
            // own.
            _parts.Add(new SkinnedMeshPart(Bones.Count, mesh, detail, c, surface, shadow));
            Bones.Add(go.Transform);
            return go.Transform;
        }

        /// <summary>
        /// The bone index already made for each joint's dress, so that later pieces on the joint
        /// reuse it.
        /// </summary>
        private readonly Dictionary<Transform, int> _dressBones = new();

        /// <summary>
        /// A piece of dress on a joint: placed, turned and sized by its shape on one unscaled bone that all of that
        /// joint's pieces share, so a figure's outfit costs a bone a joint, not a bone a piece.
        /// </summary>
        public void Piece(Transform joint, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color,
            float rotationZ = 0, float rotationX = 0, float rotationY = 0, MeshSurface surface = MeshSurface.Lit, float alpha = 1f)
        {
            var detail = SkinnedMeshPart.DetailFor(mesh, size);
            if (mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone) size.Y *= 0.5f;
            // The first piece on a joint creates the shared bone and later ones only add parts to
            // it. Ten pieces on one chest therefore cost one of the 48 bones, though hiding or
            // recolouring by bone affects all ten together.
            if (!_dressBones.TryGetValue(joint, out var bone))
            {
                // A weapon's pieces answer to the weapon's name, so whatever hides or recolours the weapon by name
                // reaches its limbs, prongs and lantern too.
                bool weapon = joint.Name is "Weapon_M" or OffHandWeaponName;
                var go = new GameObject(weapon ? "weapon" : joint.Name + "_dress");
                go.Transform.SetParent(joint, false);
                bone = Bones.Count;
                Bones.Add(go.Transform);
                _dressBones[joint] = bone;
            }
            var turn = rotationZ != 0 || rotationX != 0 || rotationY != 0
                ? Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(rotationX, rotationY, rotationZ))
                : Matrix4x4.Identity;
            // Matrices apply from left to right: size, then turn, then move. A cylinder of length
            // 1 turned by -90 and moved 0.3 along x covers -0.2 to 0.8; moving it first would
            // swing it around the joint instead.
            var shape = Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(position);
            var c = new Color(Math.Clamp(color.R, 0, 1), Math.Clamp(color.G, 0, 1), Math.Clamp(color.B, 0, 1), alpha);
            _parts.Add(new SkinnedMeshPart(bone, mesh, detail, c, surface, false, shape));
        }

        /// <summary>The parts as one mesh, farthest from the camera first in the rest pose.</summary>
        public SkinnedMesh MakeMesh(string name)
        {
            // Larger z is farther from the camera. The positions include the view turn, and the
            // sort is stable, so pieces sharing a dress bone have equal depth and keep the order
            // in which they were added.
            var ordered = _parts.OrderByDescending(p => Bones[p.Bone].Position.Z).ToArray();
            // The constructor throws when the figure has more than 48 bones, so an outfit with too
            // many separate meshes fails while it is being built, not when it is drawn.
            return new SkinnedMesh(name, ordered, Bones.Count);
        }
    }
}
