/*
 * Builds the extra shapes that tell one figure from another, working from the outfit, crest,
 * weapon and shield named in the kit's spec. The Dress methods and Wing add to joints handed to
 * them, while BuildStone, BuildTotem and BuildWisp also create the main body mesh. Nothing is
 * returned or stored here: results go through the Kit onto the joints, so those joints must exist
 * before a call. Offsets are local to a joint, with x forward, y up and z sideways; negative z is
 * the right side, which faces the camera. Colours come mostly from the kit's palette, shaded by
 * Tone.
 */
using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>
/// What a figure wears and carries beyond its plain limbs: its outfit, its crest and the weapons that are more than a
/// blade. Every piece sits on a joint through <see cref="Kit.Piece"/>, so it moves with the skeleton's clips and
/// costs no bone of its own; each gives its kind a line of outline the others lack.
/// </summary>
public static partial class CharacterRigBuilder
{
    /// <summary>
    /// Fixed colours, used where a material should look the same whatever palette the kit carries:
    /// the straw figure's poles, and the tusks and wing claws.
    /// </summary>
    private static readonly Color Wood = new(0.45f, 0.3f, 0.18f);
    private static readonly Color Ivory = new(0.95f, 0.93f, 0.86f);

    /// <summary>
    /// Scales brightness and leaves alpha alone. Factors above 1 brighten, and the result is not
    /// clamped: a channel of 0.5 at 1.25 gives 0.625, but 0.9 gives 1.125. Pieces in the same
    /// palette colour are told apart by their factor.
    /// </summary>
    private static Color Tone(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    // ------------------------------------------------------------------ humanoid

    private static void DressHumanoid(Kit k, Transform hips, Transform chest, Transform head, float r)
    {
        // Outfit, crest and shield are handled one after another and independently, so a figure
        // can have all three. A value without a case in its switch adds nothing.
        var s = k.Spec;
        // Bulk widens pieces in x and z but mostly leaves heights alone, so a heavy figure grows
        // broader and not taller, and its clothes keep meeting the body.
        float bulk = s.Bulk;
        // The head joint sits at the neck end, 0.2 below the middle of the head. Head pieces start
        // from this point and are sized by r, the head's radius, so they follow a bigger or
        // smaller head.
        var headCentre = new Vector3(0, 0.2f, 0);
        switch (s.Outfit)
        {
            case RigOutfit.Plate:
                // One pass per shoulder. Multiplying by z mirrors both the offset and the tilt, so
                // the two plates slope down and outwards alike.
                foreach (var z in new[] { -1f, 1f })
                {
                    // The far shoulder (z > 0) gets the darker tone, 0.9 against 1.25, which keeps
                    // the two sides distinct when the figure is seen from the side.
                    k.Piece(chest, PrimitiveMesh.Box, new Vector3(0, 0.25f, z * 0.25f * bulk), new Vector3(0.3f * bulk, 0.1f, 0.2f * bulk), Tone(k.Primary, z > 0 ? 0.9f : 1.25f), rotationX: z * 22f);
                    // The trim sits lower, further out and steeper than the plate (38 degrees
                    // against 22), so it shows as a rim beneath it.
                    k.Piece(chest, PrimitiveMesh.Box, new Vector3(0, 0.17f, z * 0.3f * bulk), new Vector3(0.26f * bulk, 0.05f, 0.16f * bulk), Tone(k.Accent, z > 0 ? 0.7f : 0.95f), rotationX: z * 38f);
                }
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0.04f, 0.06f, 0), new Vector3(0.36f * bulk, 0.42f, 0.32f * bulk), Tone(k.Primary, 1.2f));
                k.Piece(hips, PrimitiveMesh.Box, new Vector3(0.01f, -0.14f, 0), new Vector3(0.34f * bulk, 0.16f, 0.3f * bulk), Tone(k.Primary, 1.05f));
                break;
            case RigOutfit.Robe:
                // A bell from the chest to the ankles, its hem and collar in the accent.
                k.Piece(hips, PrimitiveMesh.Cone, new Vector3(0, -0.17f, 0), new Vector3(0.8f * bulk, 1.46f, 0.72f * bulk), Tone(k.Primary, 0.92f));
                // The hem has the cone's own width and must stay at its base: the cone's centre at
                // -0.17 less half its height, 0.73, ends at -0.90, and the band covers about
                // -0.825 to -0.895. Move or resize both together.
                k.Piece(hips, PrimitiveMesh.Cylinder, new Vector3(0, -0.86f, 0), new Vector3(0.8f * bulk, 0.07f, 0.72f * bulk), k.Accent);
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.44f * bulk, 0.09f, 0.4f * bulk), k.Accent);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.13f * bulk, -0.1f, 0), new Vector3(0.04f, 0.5f, 0.08f), Tone(k.Accent, 0.85f));
                break;
            case RigOutfit.Hood:
                // The hood is a sphere of radius 1.15r pushed back by 0.07, so it covers the crown
                // and the back yet leaves the face out. That works while 0.15r is below 0.07, so
                // for r under about 0.46.
                k.Piece(head, PrimitiveMesh.Sphere, headCentre + new Vector3(-0.07f, 0.04f, 0), new Vector3(r * 2.3f, r * 2.3f, r * 2.3f), Tone(k.Secondary, 1.1f));
                // A positive rotationZ leans an upright piece backwards, towards negative x, so 50
                // degrees makes the hood's peak droop behind the head.
                k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(-0.2f, 0.22f, 0), new Vector3(r * 1.1f, r * 1.9f, r * 1.1f), Tone(k.Secondary, 1.1f), rotationZ: 50f);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.2f * bulk, -0.3f, 0), new Vector3(0.05f, 0.95f, 0.42f * bulk), Tone(k.Secondary, 0.9f), rotationZ: -8f);
                // Turned by 180 degrees, the cone points down and gives the cloak a tapering end.
                // It overlaps the cloak's lower edge, which lies near -0.77.
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.26f * bulk, -0.78f, 0), new Vector3(0.2f, 0.2f, 0.42f * bulk), Tone(k.Secondary, 0.9f), rotationZ: 180f);
                break;
            case RigOutfit.Bones:
                // Three ribs, 0.12 apart, at heights 0.14, 0.02 and -0.10.
                for (int i = 0; i < 3; i++)
                    k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.08f, 0.14f - i * 0.12f, 0), new Vector3(0.12f, 0.035f, 0.36f * bulk), k.Skin);
                k.Piece(hips, PrimitiveMesh.Cylinder, new Vector3(0, 0.17f, 0), new Vector3(0.08f, 0.24f, 0.08f), k.Skin);
                k.Piece(head, PrimitiveMesh.Box, headCentre + new Vector3(r * 0.55f, -r * 0.8f, 0), new Vector3(r * 0.9f, r * 0.35f, r * 1.1f), Tone(k.Skin, 0.85f));
                // A single dark ellipsoid, 1.5r wide across z, passes through the skull and comes
                // out on both sides, so one piece serves for both eye sockets.
                k.Piece(head, PrimitiveMesh.Sphere, headCentre + new Vector3(r * 0.7f, r * 0.15f, 0), new Vector3(r * 0.5f, r * 0.6f, r * 1.5f), new Color(0.08f, 0.08f, 0.1f));
                break;
            case RigOutfit.Brute:
                foreach (var z in new[] { -1f, 1f })
                {
                    k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0, 0.24f, z * 0.27f * bulk), new Vector3(0.3f * bulk), Tone(k.Skin, z > 0 ? 0.7f : 0.95f));
                    // The arm must already hang under the chest with exactly these joint names.
                    // The "!" only silences the compiler, so a renamed or absent joint gives a
                    // null that is passed on to the next call.
                    var hand = chest.Find(z < 0 ? "Shoulder_R/Elbow_R/Hand_R" : "Shoulder_L/Elbow_L/Hand_L")!;
                    k.Piece(hand, PrimitiveMesh.Sphere, new Vector3(0, -0.02f, 0), new Vector3(0.2f), Tone(k.Skin, z > 0 ? 0.7f : 0.95f));
                }
                // A hump set behind the spine line, which pushes the silhouette's highest point
                // behind the head.
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(-0.14f, 0.26f, 0), new Vector3(0.4f * bulk, 0.38f, 0.46f * bulk), Tone(k.Primary, 0.88f));
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.16f, 0.36f, 0), new Vector3(0.14f, 0.12f, 0.3f * bulk), Tone(k.Skin, 0.8f), rotationZ: 35f);
                break;
            case RigOutfit.Skirt:
                k.Piece(hips, PrimitiveMesh.Cone, new Vector3(0, -0.08f, 0), new Vector3(0.64f * bulk, 0.68f, 0.58f * bulk), k.Secondary);
                // Keeps to the skirt's lower edge: -0.08 less half of 0.68 is -0.42, and this band
                // ends at -0.425.
                k.Piece(hips, PrimitiveMesh.Cylinder, new Vector3(0, -0.4f, 0), new Vector3(0.64f * bulk, 0.05f, 0.58f * bulk), k.Accent);
                break;
            case RigOutfit.Scarf:
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.27f, 0.1f, 0.27f), k.Accent);
                // The front end of this strip starts near the collar, at about (-0.08, 0.32), and
                // the tilt drops the rear end to about (-0.60, 0.12). The second strip is shorter,
                // steeper and darker, so the two read as separate tails.
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.34f, 0.22f, 0.02f), new Vector3(0.56f, 0.07f, 0.13f), k.Accent, rotationZ: 22f);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.3f, 0.12f, 0.05f), new Vector3(0.44f, 0.06f, 0.11f), Tone(k.Accent, 0.85f), rotationZ: 34f);
                break;
            case RigOutfit.Thorns:
                foreach (var z in new[] { -1f, 1f })
                    k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0, 0.3f, z * 0.2f), new Vector3(0.09f, 0.26f, 0.09f), k.Accent, rotationX: z * -35f);
                // Three thorns down the back at heights 0.16, 0.01 and -0.14, tipped 70 degrees so
                // they point backwards more than up.
                for (int i = 0; i < 3; i++)
                    k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.17f, 0.16f - i * 0.15f, 0), new Vector3(0.09f, 0.24f, 0.09f), k.Accent, rotationZ: 70f);
                // A snout laid almost flat along x. It is 1.1r long and centred at 1.05r, so it
                // ends near 1.6r, where the dark disc below is placed; changing its length means
                // moving the disc too.
                k.Piece(head, PrimitiveMesh.Cylinder, headCentre + new Vector3(r * 1.05f, -r * 0.2f, 0), new Vector3(r * 0.6f, r * 1.1f, r * 0.6f), k.Skin, rotationZ: -80f);
                k.Piece(head, PrimitiveMesh.Cylinder, headCentre + new Vector3(r * 1.6f, -r * 0.3f, 0), new Vector3(r * 0.45f, 0.02f, r * 0.45f), new Color(0.1f, 0.06f, 0.06f), rotationZ: -80f, surface: MeshSurface.Unlit);
                break;
            case RigOutfit.Straw:
                k.Piece(hips, PrimitiveMesh.Cylinder, new Vector3(0, -0.5f, 0), new Vector3(0.09f, 0.9f, 0.09f), Wood);
                // Turning the cylinder 90 degrees about x lays it along z, which makes it the
                // crossbar through the shoulders.
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.08f, 0.78f, 0.08f), Wood, rotationX: 90f);
                // Two strips on the same spot, turned 45 degrees each way, cross into an X just
                // inside the head's front surface, at 0.98r.
                foreach (var a in new[] { -45f, 45f })
                    k.Piece(head, PrimitiveMesh.Box, headCentre + new Vector3(r * 0.98f, 0, 0), new Vector3(0.03f, r * 0.9f, 0.035f), new Color(0.25f, 0.15f, 0.08f), rotationX: a);
                for (int i = 0; i < 3; i++)
                    k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(-0.04f + i * 0.04f, r * 0.95f, -0.05f + i * 0.05f), new Vector3(0.06f, 0.16f, 0.06f), new Color(0.85f, 0.72f, 0.36f), rotationZ: -20f + i * 20f);
                break;
        }

        switch (s.Crest)
        {
            case RigCrest.Plume:
                k.Piece(head, PrimitiveMesh.Capsule, headCentre + new Vector3(-0.08f, r + 0.14f, 0), new Vector3(0.08f, 0.34f, 0.05f), k.Accent, rotationZ: 35f);
                break;
            case RigCrest.Ponytail:
                // The negative angle swings the lower end backwards, so the hair hangs away from
                // the neck; the sphere after it is the tie at the back of the head.
                k.Piece(head, PrimitiveMesh.Capsule, headCentre + new Vector3(-r - 0.06f, -0.06f, 0), new Vector3(0.11f, 0.46f, 0.1f), k.Secondary, rotationZ: -28f);
                k.Piece(head, PrimitiveMesh.Sphere, headCentre + new Vector3(-r * 0.9f, r * 0.5f, 0), new Vector3(0.09f), k.Accent);
                break;
            case RigCrest.Crown:
                k.Piece(head, PrimitiveMesh.Cylinder, headCentre + new Vector3(-0.01f, r * 0.95f, 0), new Vector3(r * 1.8f, 0.06f, r * 1.8f), k.Accent);
                for (int i = 0; i < 5; i++)
                {
                    // Five points spaced 72 degrees apart. Their circle has radius 0.8r, inside
                    // the band's 0.9r, so each point rises from the band and not from beside it.
                    float a = MathF.Tau * i / 5f;
                    k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(MathF.Cos(a) * r * 0.8f, r * 1.12f, MathF.Sin(a) * r * 0.8f), new Vector3(0.06f, 0.16f, 0.06f), k.Accent);
                }
                break;
            case RigCrest.Fins:
                k.Piece(head, PrimitiveMesh.Box, headCentre + new Vector3(-0.05f, r + 0.07f, 0), new Vector3(0.3f, 0.16f, 0.025f), k.Accent, rotationZ: 18f);
                foreach (var z in new[] { -1f, 1f })
                    k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(-0.02f, 0, z * r * 1.05f), new Vector3(0.05f, 0.24f, 0.14f), k.Accent, rotationZ: 60f, rotationX: z * -30f);
                break;
            case RigCrest.PointedHat:
                k.Piece(head, PrimitiveMesh.Cylinder, headCentre + new Vector3(0, r * 0.78f, 0), new Vector3(r * 3.2f, 0.03f, r * 3.2f), Tone(k.Primary, 0.8f));
                // Half the cone's height is 0.31 and its centre is 0.3 above the brim, so its base
                // sinks 0.01 into the brim and leaves no gap.
                k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(-0.05f, r * 0.78f + 0.3f, 0), new Vector3(r * 1.9f, 0.62f, r * 1.9f), Tone(k.Primary, 0.8f), rotationZ: 14f);
                break;
            case RigCrest.Feathers:
                // All three feathers share one centre and differ only in angle: 25, 50 and 75
                // degrees. That makes the fan, and the middle one takes the accent colour.
                for (int i = 0; i < 3; i++)
                    k.Piece(head, PrimitiveMesh.Capsule, headCentre + new Vector3(-r * 0.9f, r * 0.5f, 0), new Vector3(0.06f, 0.4f, 0.04f), i == 1 ? k.Accent : k.Secondary, rotationZ: 25f + i * 25f);
                break;
            case RigCrest.Halo:
                // Turned about x, the flat cylinder stands up as a disc with its face to the side.
                // At z 0.12 it lies beyond the head from the camera, so the head is seen against
                // it, and being unlit it keeps its full colour.
                k.Piece(head, PrimitiveMesh.Cylinder, headCentre + new Vector3(-0.14f, 0.1f, 0.12f), new Vector3(0.58f, 0.025f, 0.58f), k.Accent, rotationX: 90f, rotationY: -20f, surface: MeshSurface.Unlit);
                break;
            case RigCrest.Spines:
                // The spines shrink down the back, from 0.42 to 0.34 to 0.26 long; a smaller one
                // on the hips carries the row on.
                for (int i = 0; i < 3; i++)
                    k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.2f, 0.26f - i * 0.15f, 0), new Vector3(0.1f, 0.42f - i * 0.08f, 0.1f), k.Accent, rotationZ: 58f, surface: MeshSurface.Unlit);
                k.Piece(hips, PrimitiveMesh.Cone, new Vector3(-0.16f, 0, 0), new Vector3(0.07f, 0.2f, 0.07f), k.Accent, rotationZ: 70f, surface: MeshSurface.Unlit);
                break;
            case RigCrest.Seal:
                // Sealed: a stone yoke over the shoulders, a collar with its chain hanging down the front, bound arms.
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.02f, 0.3f, 0), new Vector3(0.3f, 0.14f, 0.8f), Tone(k.Secondary, 1.4f), rotationZ: 8f);
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0.02f, 0.38f, 0), new Vector3(0.3f, 0.1f, 0.3f), k.Accent, surface: MeshSurface.Unlit);
                // Links are 0.12 tall and 0.13 apart, leaving a gap of 0.01. Their widths
                // alternate between 0.08 and 0.03, like chain links seen face on and edge on.
                for (int l = 0; l < 4; l++)
                    k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.2f, 0.28f - l * 0.13f, 0), new Vector3(0.04f, 0.12f, l % 2 == 0 ? 0.08f : 0.03f), Tone(k.Secondary, 1.6f));
                foreach (var z in new[] { -1f, 1f })
                {
                    k.Piece(chest, PrimitiveMesh.Box, new Vector3(0, 0.2f, z * 0.25f), new Vector3(0.22f, 0.18f, 0.14f), Tone(k.Secondary, 1.3f));
                    // The cuff is attached to the elbow joint, not the chest, so it follows the
                    // forearm. As with the hands, the arm path must exist already.
                    var elbow = chest.Find(z < 0 ? "Shoulder_R/Elbow_R" : "Shoulder_L/Elbow_L")!;
                    k.Piece(elbow, PrimitiveMesh.Cylinder, new Vector3(0, -0.14f, 0), new Vector3(0.16f, 0.07f, 0.16f), k.Accent, surface: MeshSurface.Unlit);
                }
                // Turned 90 degrees about z, this disc faces forward on the breast, over the
                // chain.
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0.17f, 0.05f, 0), new Vector3(0.24f, 0.03f, 0.24f), k.Accent, rotationZ: 90f, surface: MeshSurface.Unlit);
                break;
            case RigCrest.Roots:
                // Roots hang point down around 180 degrees. For i from 0 to 3 the extra angle is
                // -18, -6, 6 and 18, which splays the tips away from the middle, while height and
                // side alternate so that they do not line up.
                for (int i = 0; i < 4; i++)
                    k.Piece(hips, PrimitiveMesh.Cone, new Vector3(-0.12f + i * 0.08f, -0.55f - (i % 2) * 0.1f, (i % 2 == 0 ? -1 : 1) * 0.14f), new Vector3(0.07f, 0.5f, 0.07f), new Color(0.36f, 0.26f, 0.16f), rotationZ: 180f + (i - 1.5f) * 12f);
                break;
            case RigCrest.Spikes:
                foreach (var z in new[] { -1f, 1f })
                    k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0, 0.36f, z * 0.22f * bulk), new Vector3(0.08f, 0.26f, 0.08f), k.Accent, rotationX: z * -25f);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.18f, 0.3f, 0), new Vector3(0.08f, 0.26f, 0.08f), k.Accent, rotationZ: 45f);
                break;
            case RigCrest.Flame:
                // The middle flame is 0.1 taller and raised by 0.05, half of that, so the three
                // bases stay level and only the tip stands higher.
                for (int i = 0; i < 3; i++)
                    k.Piece(head, PrimitiveMesh.Cone, headCentre + new Vector3(-0.06f + i * 0.05f, r + 0.08f + (i == 1 ? 0.05f : 0), (i - 1) * 0.06f), new Vector3(0.1f, 0.26f + (i == 1 ? 0.1f : 0), 0.1f), k.Accent, rotationZ: 15f, surface: MeshSurface.Unlit);
                break;
        }

        if (s.Shield)
        {
            // The shield goes on the left hand, the side away from the camera. It relies on the
            // same arm path as the outfits.
            var hand = chest.Find("Shoulder_L/Elbow_L/Hand_L")!;
            k.Piece(hand, PrimitiveMesh.Box, new Vector3(0.07f, 0.04f, 0), new Vector3(0.06f, 0.58f, 0.42f), Tone(k.Primary, 1.1f));
            // Each layer reaches a little further forward than the last: board to 0.10, strip to
            // 0.105, boss to 0.18. Equal depths would make the surfaces flicker against each
            // other. The strip is also taller than the board, so it shows at both ends.
            k.Piece(hand, PrimitiveMesh.Box, new Vector3(0.08f, 0.04f, 0), new Vector3(0.05f, 0.62f, 0.1f), k.Accent);
            k.Piece(hand, PrimitiveMesh.Sphere, new Vector3(0.12f, 0.04f, 0), new Vector3(0.12f), k.Accent);
        }
    }

    /// <summary>The weapons that are more than a blade on a grip: a bow, a trident, a lantern pole.</summary>
    private static void DressWeapon(Transform bone, Kit k, Color metal, Color wood)
    {
        // The weapon's length runs along the bone's x axis. Each case makes one mesh named
        // "weapon" and hangs the rest on the bone as pieces; other weapon kinds get nothing from
        // this method. The wood used here is the caller's parameter, not the Wood field.
        switch (k.Spec.Weapon)
        {
            case RigWeapon.Bow:
                // Held upright like a blade: the grip in the hand, the limbs along the weapon's length bending their
                // tips towards the holder, the string between the tips.
                k.Mesh(bone, "weapon", PrimitiveMesh.Box, new Vector3(0, 0, 0), new Vector3(0.16f, 0.06f, 0.05f), wood);
                // The limb's outer end must meet the string: from x 0.3, half of 0.56 at this
                // angle reaches about (0.575, 0.085), and the string lies at y 0.09 with ends at
                // 0.58. The other limb mirrors it, since -79 and -101 are equally far from -90.
                k.Piece(bone, PrimitiveMesh.Capsule, new Vector3(0.3f, 0.03f, 0), new Vector3(0.05f, 0.56f, 0.04f), wood, rotationZ: -79f);
                k.Piece(bone, PrimitiveMesh.Capsule, new Vector3(-0.3f, 0.03f, 0), new Vector3(0.05f, 0.56f, 0.04f), wood, rotationZ: -101f);
                k.Piece(bone, PrimitiveMesh.Box, new Vector3(0, 0.09f, 0), new Vector3(1.16f, 0.012f, 0.012f), new Color(0.9f, 0.88f, 0.8f));
                k.Piece(bone, PrimitiveMesh.Sphere, new Vector3(0.58f, 0.09f, 0), new Vector3(0.05f), k.Accent);
                k.Piece(bone, PrimitiveMesh.Sphere, new Vector3(-0.58f, 0.09f, 0), new Vector3(0.05f), k.Accent);
                return;
            case RigWeapon.Trident:
                k.Mesh(bone, "weapon", PrimitiveMesh.Cylinder, new Vector3(0.3f, 0, 0), new Vector3(0.045f, 1.5f, 0.045f), wood, rotationZ: -90);
                // The shaft is centred at 0.3 and 1.5 long, so it ends at 1.05, inside this
                // crossbar.
                k.Piece(bone, PrimitiveMesh.Box, new Vector3(1.04f, 0, 0), new Vector3(0.05f, 0.3f, 0.04f), metal);
                // The middle prong is 0.1 longer and moved on by 0.05, so all three start at 1.05;
                // it ends at 1.45 and the outer two at 1.35. Comparing y with 0 is exact here, as
                // the values are literals.
                foreach (var y in new[] { -0.13f, 0f, 0.13f })
                    k.Piece(bone, PrimitiveMesh.Cone, new Vector3(1.2f + (y == 0 ? 0.05f : 0f), y, 0), new Vector3(0.06f, 0.3f + (y == 0 ? 0.1f : 0f), 0.04f), metal, rotationZ: -90f);
                return;
            case RigWeapon.Lantern:
                // A crook at the pole's head, the lantern hanging from it in front.
                k.Mesh(bone, "weapon", PrimitiveMesh.Cylinder, new Vector3(0.35f, 0, 0), new Vector3(0.05f, 1.4f, 0.05f), wood, rotationZ: -90);
                k.Piece(bone, PrimitiveMesh.Box, new Vector3(1.06f, -0.08f, 0), new Vector3(0.03f, 0.18f, 0.03f), metal);
                k.Piece(bone, PrimitiveMesh.Box, new Vector3(0.92f, -0.17f, 0), new Vector3(0.2f, 0.16f, 0.16f), Tone(k.Secondary, 0.8f));
                // The glow is 0.18 across in y and z against the housing's 0.16, so it bulges
                // through the sides and can be seen. Along x it is shorter than the housing and
                // stays inside it.
                k.Piece(bone, PrimitiveMesh.Sphere, new Vector3(0.92f, -0.17f, 0), new Vector3(0.15f, 0.18f, 0.18f), k.Accent, surface: MeshSurface.Unlit);
                k.Piece(bone, PrimitiveMesh.Cone, new Vector3(1.04f, -0.17f, 0), new Vector3(0.2f, 0.08f, 0.2f), metal, rotationZ: -90f);
                return;
        }
    }

    // ------------------------------------------------------------------ beast, slime, flyer

    private static void DressBeast(Kit k, Transform spine, Transform head)
    {
        // Only the bristled crest adds anything to a beast, tusks included.
        if (k.Spec.Crest != RigCrest.Bristles) return;
        float bulk = k.Spec.Bulk;
        // Odd bristles are 0.06 taller and set 0.03 higher, which gives a ragged ridge while the
        // bases stay roughly level along the back. The height follows bulk, so the row stays on a
        // thicker body.
        for (int i = 0; i < 5; i++)
            k.Piece(spine, PrimitiveMesh.Cone, new Vector3(-0.36f + i * 0.17f, 0.2f * bulk + (i % 2) * 0.03f, 0), new Vector3(0.08f, 0.24f + (i % 2) * 0.06f, 0.08f), Tone(k.Secondary, 0.85f), rotationZ: 28f);
        foreach (var z in new[] { -1f, 1f })
            k.Piece(head, PrimitiveMesh.Cone, new Vector3(0.3f, -0.06f, z * 0.08f), new Vector3(0.05f, 0.18f, 0.05f), Ivory, rotationZ: -35f);
    }

    private static void DressSlime(Kit k, Transform chest)
    {
        // Crests other than these two leave the slime's body bare.
        switch (k.Spec.Crest)
        {
            case RigCrest.Leaf:
                k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(-0.02f, 0.45f, 0), new Vector3(0.035f, 0.16f, 0.035f), new Color(0.22f, 0.4f, 0.16f));
                // The two leaves are flattened spheres tilted opposite ways, so their outer ends
                // rise in a V from the stalk.
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0.08f, 0.55f, 0), new Vector3(0.24f, 0.05f, 0.11f), new Color(0.38f, 0.72f, 0.26f), rotationZ: 25f);
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(-0.1f, 0.53f, 0), new Vector3(0.2f, 0.05f, 0.1f), new Color(0.32f, 0.64f, 0.22f), rotationZ: -30f);
                break;
            case RigCrest.Icicles:
                var ice = new Color(0.86f, 0.95f, 1f);
                // The side icicles lean outwards from the upright middle one, and the last lies
                // lower down the back at 60 degrees.
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.18f, 0.4f, 0), new Vector3(0.11f, 0.22f, 0.11f), ice, rotationZ: 20f);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0, 0.46f, 0), new Vector3(0.13f, 0.32f, 0.13f), ice);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0.17f, 0.41f, 0), new Vector3(0.1f, 0.2f, 0.1f), ice, rotationZ: -20f);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.38f, 0.18f, 0), new Vector3(0.1f, 0.22f, 0.1f), ice, rotationZ: 60f);
                break;
        }
    }

    /// <summary>A rounded standing stone with a lit rune on the face towards the camera, topped by its crest.</summary>
    private static void BuildStone(Kit k, Transform chest)
    {
        var stone = k.Primary;
        // This is the only mesh of the stone asked to cast a shadow. Its depth of 0.38 and its top
        // at about 0.575 fix where the rune and the crests below can sit.
        k.Mesh(chest, "body", PrimitiveMesh.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.55f, 0.95f, 0.38f), stone, shadow: true, rotationZ: 4f);
        var rune = k.Spec.Eyes;
        // The body's surface is at z -0.19 and the strokes span -0.185 to -0.205, so they are
        // rooted in the stone and stand 0.015 proud. A shallower offset would bury them.
        k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.01f, 0.16f, -0.195f), new Vector3(0.04f, 0.4f, 0.02f), rune, surface: MeshSurface.Unlit);
        k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.06f, 0.26f, -0.195f), new Vector3(0.035f, 0.2f, 0.02f), rune, rotationZ: -40f, surface: MeshSurface.Unlit);
        k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.04f, 0.06f, -0.195f), new Vector3(0.035f, 0.2f, 0.02f), rune, rotationZ: 40f, surface: MeshSurface.Unlit);
        switch (k.Spec.Crest)
        {
            case RigCrest.Moss:
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(-0.02f, 0.58f, 0), new Vector3(0.66f, 0.16f, 0.44f), new Color(0.3f, 0.5f, 0.22f));
                for (int i = 0; i < 3; i++)
                    k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.16f + i * 0.15f, 0.7f, 0.02f), new Vector3(0.07f, 0.18f, 0.07f), new Color(0.36f, 0.6f, 0.26f), rotationZ: -15f + i * 15f);
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0.24f, 0.3f, -0.02f), new Vector3(0.12f, 0.5f, 0.4f), new Color(0.28f, 0.46f, 0.2f));
                break;
            case RigCrest.Broken:
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.12f, 0.66f, 0), new Vector3(0.46f, 0.26f, 0.34f), Tone(stone, 0.9f), rotationZ: -22f);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.36f, -0.3f, -0.1f), new Vector3(0.18f, 0.14f, 0.16f), Tone(stone, 0.8f), rotationZ: 30f);
                break;
            case RigCrest.Capstone:
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0, 0.63f, 0), new Vector3(0.86f, 0.13f, 0.46f), Tone(stone, 1.08f));
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0, 0.74f, 0), new Vector3(0.14f), k.Spec.Eyes, surface: MeshSurface.Unlit);
                break;
            // Catches every crest without a case above, so an unadorned stone still gets a rounded
            // top, as wide and deep as the body and in its colour.
            default:
                k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0.01f, 0.57f, 0), new Vector3(0.55f, 0.3f, 0.38f), stone);
                break;
        }
    }

    /// <summary>A carved pillar: a round foot, a round drum, a horned block of a head with lit eyes.</summary>
    private static void BuildTotem(Kit k, Transform chest)
    {
        // The drum spans heights -0.11 to 0.31. The foot reaches up to -0.09 and so overlaps it,
        // while the head block starts at 0.32.
        k.Mesh(chest, "body", PrimitiveMesh.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.42f, 0.44f), k.Primary, shadow: true);
        k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0, -0.24f, 0), new Vector3(0.7f, 0.3f, 0.62f), Tone(k.Secondary, 1.2f));
        k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.02f, 0.5f, 0), new Vector3(0.62f, 0.36f, 0.52f), Tone(k.Primary, 1.2f));
        // This ring covers heights 0.285 to 0.335 and so hides the 0.01 gap between drum and head.
        // It is wider than both, so it shows all round.
        k.Piece(chest, PrimitiveMesh.Cylinder, new Vector3(0.02f, 0.31f, 0), new Vector3(0.72f, 0.05f, 0.6f), k.Accent);
        foreach (var z in new[] { -1f, 1f })
        {
            k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0, 0.76f, z * 0.22f), new Vector3(0.1f, 0.3f, 0.1f), k.Accent, rotationX: z * -30f);
            k.Piece(chest, PrimitiveMesh.Sphere, new Vector3(0.2f, 0.54f, z * 0.12f - 0.12f), new Vector3(0.1f, 0.07f, 0.09f), k.Spec.Eyes, surface: MeshSurface.Unlit);
            k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.02f, 0.12f, z * 0.3f), new Vector3(0.2f, 0.1f, 0.12f), k.Accent, rotationX: z * 20f);
        }
    }

    /// <summary>A bat's wing past its first panel: the outer panel swept back, a claw at the wrist.</summary>
    private static void Wing(Kit k, Transform shoulder, float z, float shade)
    {
        // A figure in the wisp outfit has no wings, so the outer panel and claw are left out.
        if (k.Spec.Outfit == RigOutfit.Wisp) return;
        // The sign of z places and turns the panel for its side, so one method serves both wings.
        // The shade comes from the caller and is applied to panel and claw alike.
        k.Piece(shoulder, PrimitiveMesh.Box, new Vector3(-0.22f, 0.03f, z * 0.8f), new Vector3(0.42f, 0.025f, 0.38f), Tone(k.Secondary, shade), rotationY: z * 24f);
        k.Piece(shoulder, PrimitiveMesh.Cone, new Vector3(0.16f, 0.1f, z * 0.72f), new Vector3(0.05f, 0.12f, 0.05f), Tone(Ivory, shade), rotationZ: -30f);
    }

    private static void DressFlyer(Kit k, Transform hips, Transform chest)
    {
        // Other crests add nothing to a flyer here.
        if (k.Spec.Crest != RigCrest.Spines) return;
        // A spined tail ending in a spade.
        k.Piece(hips, PrimitiveMesh.Capsule, new Vector3(-0.24f, -0.14f, 0), new Vector3(0.06f, 0.44f, 0.06f), k.Primary, rotationZ: 55f);
        k.Piece(hips, PrimitiveMesh.Cone, new Vector3(-0.44f, -0.28f, 0), new Vector3(0.16f, 0.16f, 0.05f), k.Spec.Eyes, rotationZ: 125f);
        k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.18f, 0.12f, 0), new Vector3(0.07f, 0.16f, 0.07f), k.Secondary, rotationZ: 60f);
    }

    /// <summary>A wisp: a glowing orb in a see-through shell, a tail of fire, frost or storm behind it, no wings or legs.</summary>
    private static void BuildWisp(Kit k, Transform hips, Transform chest)
    {
        // The orb is unlit so that it looks like a light source, and it casts the wisp's shadow.
        // The shell shares its centre but is 0.6 wide against 0.36, and at alpha 0.35 it leaves
        // the orb visible inside.
        k.Mesh(chest, "body", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.36f), k.Primary, shadow: true, shader: "Unlit");
        k.Mesh(chest, "glow", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.6f), k.Primary, shader: "Transparent", alpha: 0.35f);
        // The head is a bare joint, created first because the eyes and the weapon joint are its
        // children.
        var head = Child(chest, "Head_M", new Vector3(0.2f, 0.2f, 0));
        // Pairs each name suffix with its side, matching the arm paths used for humanoids: "_R" is
        // negative z and "_L" positive.
        foreach (var (side, z) in new[] { ("_R", -1f), ("_L", 1f) })
        {
            // Relative to the chest the eyes lie at (0.14, 0.02) and 0.07 to each side, about 0.16
            // from the centre of an orb of radius 0.18, so they break through its surface. Moving
            // the head joint moves them too.
            k.Mesh(head, "eye" + side, PrimitiveMesh.Sphere, new Vector3(-0.06f, -0.18f, z * 0.07f), new Vector3(0.07f, 0.09f, 0.06f), k.Spec.Eyes, shader: "Unlit");
            // Shoulders, hips, knees and feet are joints with nothing drawn on them here, which is
            // how the wisp keeps a skeleton without showing limbs. Code that looks up joints by
            // name or path depends on these names and nesting.
            Child(chest, "Shoulder" + side, new Vector3(-0.02f, 0.1f, z * 0.16f));
            var hip = Child(hips, "Hip" + side, new Vector3(-0.04f, -0.18f, z * 0.09f));
            var knee = Child(hip, "Knee" + side, new Vector3(0, -0.16f, 0));
            Child(knee, "Foot" + side, new Vector3(0, -0.04f, 0));
        }
        Child(head, "Weapon_M", new Vector3(0.15f, -0.06f, 0));
        var tail = Tone(k.Secondary, 1.2f);
        // The crest picks the element's shapes; the tail after the switch is added for every wisp,
        // whatever its crest.
        switch (k.Spec.Crest)
        {
            case RigCrest.Flame:
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.06f, 0.3f, 0), new Vector3(0.3f, 0.44f, 0.3f), k.Primary, rotationZ: 20f, surface: MeshSurface.Unlit);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.2f, 0.22f, 0), new Vector3(0.18f, 0.3f, 0.18f), tail, rotationZ: 45f, surface: MeshSurface.Unlit);
                k.Piece(chest, PrimitiveMesh.Cone, new Vector3(0.1f, 0.26f, 0), new Vector3(0.14f, 0.24f, 0.14f), tail, rotationZ: -15f, surface: MeshSurface.Unlit);
                break;
            case RigCrest.Crystal:
                // The crystals take no unlit surface, unlike the flame and spark pieces, so they
                // do not share those pieces' flat glow.
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0, 0.32f, 0), new Vector3(0.16f, 0.16f, 0.16f), k.Spec.Eyes, rotationZ: 45f, rotationX: 35f);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.3f, -0.02f, 0), new Vector3(0.13f, 0.13f, 0.13f), tail, rotationZ: 45f);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.02f, -0.32f, 0), new Vector3(0.12f, 0.12f, 0.12f), tail, rotationZ: 45f, rotationX: 35f);
                break;
            case RigCrest.Spark:
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.25f, 0.1f, 0), new Vector3(0.28f, 0.05f, 0.05f), k.Spec.Eyes, rotationZ: 40f, surface: MeshSurface.Unlit);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(-0.36f, -0.04f, 0), new Vector3(0.24f, 0.05f, 0.05f), k.Spec.Eyes, rotationZ: -40f, surface: MeshSurface.Unlit);
                k.Piece(chest, PrimitiveMesh.Box, new Vector3(0.26f, 0.18f, 0), new Vector3(0.22f, 0.05f, 0.05f), k.Spec.Eyes, rotationZ: -50f, surface: MeshSurface.Unlit);
                break;
        }
        // The tail streams behind and below, thinning.
        k.Piece(chest, PrimitiveMesh.Cone, new Vector3(-0.32f, -0.1f, 0), new Vector3(0.26f, 0.5f, 0.22f), tail, rotationZ: 115f, surface: MeshSurface.Unlit);
    }
}
