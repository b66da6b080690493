/*
 * Fills the strip behind a stage's fighters with scenery, choosing every shape, colour and
 * position by arithmetic on a running index, with no random source. Dress walks the stage's length
 * and makes one empty object per slot, Build picks a recipe from the set and the index, and the
 * recipe adds its pieces through Part, the one place where meshes and materials are attached.
 * Recipes work in the prop's own space, where y = 0 is the ground and a smaller z is nearer the
 * fighters. The only state they share is a handful of read-only colours.
 */
namespace KV.Content.Templates;

/// <summary>Which dressing a stage's ground gets.</summary>
internal enum PropSet { Forest, Ruins, Sunken, Arena, Tower, Altar, Ember }

/// <summary>
/// The prop painter: dresses a stage's ground behind the fighting line with props of its own kind, built from lit,
/// textured primitives (trees of several shapes, rocks, broken columns, braziers with their flames, banners, chains
/// between posts, obelisks). Props are scenery only: no collider, nothing the fight reads. Deterministic from the
/// stage's kind and length, so every fight on a map stands among the same props.
/// </summary>
internal static class StageProps
{
    /// <summary>How far apart props stand along the stage, and the depth band behind the fighters they stand in.</summary>
    public const float Spacing = 5.5f, BackMin = 1.45f, BackMax = 1.9f;

    /// <summary>
    /// Hangs the props under one "Props" child of the terrain, so they move with it, and hands back
    /// the same terrain object so the call can be chained. The accent reaches only the recipes that
    /// take it, banners and obelisks. Calling it twice on one terrain adds a second "Props" child,
    /// as nothing here looks for an earlier one.
    /// </summary>
    public static GameObject Dress(GameObject terrain, PropSet set, float length, Color accent)
    {
        var props = new GameObject("Props");
        props.Transform.SetParent(terrain.Transform, false);
        int i = 0;
        // Starts 3 units before the stage and runs to 3 past its end, so the view at either edge
        // is not bare. A length of 20 gives slots at -3, 2.5, 8, 13.5 and 19, five props; a length
        // of 0 still gives two.
        for (float x = -3f; x < length + 3f; x += Spacing, i++)
        {
            // Breaks up the even spacing without a random source. i * 29 % 7 steps through 0 to 6,
            // so the sideways shift runs from -0.9 to 0.9; neighbours are usually 5.8 apart, and
            // 3.7 where the cycle wraps from index 6 to 7. i * 11 % 3 goes 0, 2, 1, giving depths
            // 1.45, 1.9 and 1.675, so the result stays within BackMin and BackMax.
            var at = new Vector3(x + ((i * 29 % 7) - 3) * 0.3f, 0f, BackMin + (i * 11 % 3) * (BackMax - BackMin) / 2f);
            var prop = new GameObject(set + "Prop" + i);
            prop.Transform.SetParent(props.Transform, false);
            prop.Transform.LocalPosition = at;
            Build(prop, set, i, accent);
        }
        return terrain;
    }

    /// <summary>
    /// Colours used by several recipes. A recipe that needs a lighter or darker shade goes through
    /// Tint, which returns a new colour and leaves these as they are.
    /// </summary>
    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f), StoneGrey = new(0.5f, 0.49f, 0.47f), Iron = new(0.34f, 0.35f, 0.38f);
    private static readonly Color Fire = new(1f, 0.55f, 0.15f), FireCore = new(1f, 0.88f, 0.4f), Violet = new(0.72f, 0.4f, 1f);

    /// <summary>
    /// Chooses the recipe by the index modulo the length of the set's cycle, so kinds repeat in a
    /// fixed order along the stage. When adding a kind, raise the modulus along with the case, or
    /// the new case is never reached; this also changes which prop stands at later slots on
    /// existing stages.
    /// </summary>
    private static void Build(GameObject p, PropSet set, int i, Color accent)
    {
        switch (set)
        {
            case PropSet.Forest:
                switch (i % 7)
                {
                    // Two cases of seven are pines, and the scale depends on i % 3, so they differ
                    // in height: index 0 gives 1, index 4 gives 1.15 and index 11 gives 1.3. The
                    // cycle of seven matches that of the sideways shift in Dress, so each forest
                    // case keeps its own shift.
                    case 0: case 4: Pine(p, 1f + (i % 3) * 0.15f); break;
                    case 1: Oak(p); break;
                    case 2: Rock(p, StoneGrey); break;
                    case 3: Birch(p); break;
                    case 5: Stump(p); break;
                    default: Bush(p); break;
                }
                break;
            case PropSet.Ruins:
                switch (i % 5)
                {
                    case 0: BrokenColumn(p, StoneGrey, 2.2f); break;
                    case 1: Rubble(p, StoneGrey); break;
                    case 2: Banner(p, accent); break;
                    case 3: FallenDrum(p, StoneGrey); break;
                    default: Brazier(p, Fire); break;
                }
                break;
            case PropSet.Sunken:
                switch (i % 5)
                {
                    case 0: BrokenColumn(p, new Color(0.46f, 0.5f, 0.5f), 1.8f); break;
                    case 1: Weed(p, new Color(0.24f, 0.5f, 0.42f)); break;
                    case 2: Pool(p); break;
                    case 3: Chains(p, Iron); break;
                    // Two recipes share one prop here, so the weeds grow among the stones at the
                    // same spot.
                    default: Rubble(p, new Color(0.44f, 0.48f, 0.48f)); Weed(p, new Color(0.28f, 0.56f, 0.46f)); break;
                }
                break;
            case PropSet.Arena:
                switch (i % 4)
                {
                    case 0: Brazier(p, Fire); break;
                    case 1: Banner(p, accent); break;
                    case 2: WeaponRack(p); break;
                    default: Banner(p, new Color(0.62f, 0.16f, 0.14f)); break;
                }
                break;
            case PropSet.Tower:
                switch (i % 4)
                {
                    case 0: Banner(p, accent); break;
                    case 1: Chains(p, Iron); break;
                    case 2: Brazier(p, Fire); break;
                    default: BrokenColumn(p, new Color(0.42f, 0.4f, 0.5f), 3f); break;
                }
                break;
            case PropSet.Altar:
                switch (i % 4)
                {
                    case 0: Brazier(p, Violet); break;
                    case 1: Obelisk(p, accent); break;
                    case 2: Chains(p, Iron); break;
                    default: Candles(p); break;
                }
                break;
            // Ember lands here, and so would a new set that has no case of its own.
            default:
                switch (i % 4)
                {
                    case 0: Crag(p); break;
                    case 1: DeadTree(p); break;
                    case 2: LavaCrack(p); break;
                    default: Brazier(p, Fire); break;
                }
                break;
        }
    }

    // ------------------------------------------------------------------ the props

    private static void Pine(GameObject p, float s)
    {
        // Centre and half height are both 0.7 * s, which puts the foot at 0 and the top at 1.4 *
        // s. The thickness is not scaled, so a taller pine looks slimmer.
        Part(p, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 0.7f * s, 0), new Vector3(0.26f, 0.7f * s, 0.26f), Bark, SurfaceTextures.Bark);
        var green = new Color(0.17f, 0.36f, 0.2f);
        // Stacks three cones that shrink and brighten upwards. At s = 1 they span 0.6 to 2.0, 1.38
        // to 2.62 and 2.16 to 3.24; the overlaps hide the joins, and the lowest covers the trunk's
        // top.
        for (int t = 0; t < 3; t++)
            Part(p, "Tier" + t, PrimitiveMesh.Cone, new Vector3(0, (1.3f + t * 0.7f) * s, 0), new Vector3((1.7f - t * 0.42f) * s, (0.7f - t * 0.08f) * s, (1.3f - t * 0.3f) * s),
                Tint(green, 1f + t * 0.12f), SurfaceTextures.Grass);
    }

    private static void Oak(GameObject p)
    {
        Part(p, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 0.85f, 0), new Vector3(0.4f, 0.85f, 0.4f), Bark, SurfaceTextures.Bark);
        Part(p, "Bough", PrimitiveMesh.Box, new Vector3(0.35f, 1.6f, 0), new Vector3(0.7f, 0.14f, 0.14f), Bark, SurfaceTextures.Bark, 35f);
        Part(p, "Crown", PrimitiveMesh.Sphere, new Vector3(0, 2.5f, 0), new Vector3(2.4f, 1.7f, 1.4f), new Color(0.24f, 0.42f, 0.2f), SurfaceTextures.Grass);
        Part(p, "Crown2", PrimitiveMesh.Sphere, new Vector3(0.9f, 2.1f, -0.1f), new Vector3(1.2f, 1f, 1f), new Color(0.28f, 0.48f, 0.22f), SurfaceTextures.Grass);
    }

    private static void Birch(GameObject p)
    {
        Part(p, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.18f, 1.5f, 0.18f), new Color(0.86f, 0.84f, 0.78f), SurfaceTextures.Bark);
        // The bands sit at z = -0.09, the radius of the 0.18 wide trunk, so half of each one's
        // thickness shows on the side facing the fighters. Further back they would vanish inside
        // the trunk.
        for (int b = 0; b < 3; b++)
            Part(p, "Band" + b, PrimitiveMesh.Box, new Vector3(0, 0.6f + b * 0.8f, -0.09f), new Vector3(0.12f, 0.05f, 0.02f), new Color(0.15f, 0.13f, 0.12f), null);
        Part(p, "Crown", PrimitiveMesh.Cone, new Vector3(0, 3f, 0), new Vector3(1.1f, 1.1f, 0.9f), new Color(0.42f, 0.58f, 0.24f), SurfaceTextures.Grass);
    }

    private static void Rock(GameObject p, Color stone)
    {
        // Rolled by 18 degrees, the box's lowest corner dips about 0.12 below the ground, so the
        // rock looks bedded in rather than balanced on an edge.
        Part(p, "Rock", PrimitiveMesh.Box, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.7f), stone, SurfaceTextures.Stone, 18f);
        Part(p, "Pebble", PrimitiveMesh.Box, new Vector3(0.6f, 0.18f, -0.1f), new Vector3(0.4f, 0.34f, 0.4f), Tint(stone, 0.85f), SurfaceTextures.Stone, -35f);
    }

    private static void Stump(GameObject p)
    {
        Part(p, "Stump", PrimitiveMesh.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.62f, 0.25f, 0.62f), Bark, SurfaceTextures.Bark);
        // A thin disc from 0.50 to 0.52, resting on the stump's top at 0.5. It is 0.08 narrower,
        // which leaves a ring of bark showing around the cut wood.
        Part(p, "Rings", PrimitiveMesh.Cylinder, new Vector3(0, 0.51f, 0), new Vector3(0.54f, 0.01f, 0.54f), new Color(0.7f, 0.55f, 0.36f), SurfaceTextures.Bark);
        Mushroom(p, new Vector3(0.45f, 0, -0.2f));
    }

    private static void Bush(GameObject p)
    {
        Part(p, "Bush", PrimitiveMesh.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.3f, 0.8f, 0.9f), new Color(0.22f, 0.4f, 0.2f), SurfaceTextures.Grass);
        Mushroom(p, new Vector3(0.75f, 0, -0.25f));
        Mushroom(p, new Vector3(-0.7f, 0, -0.2f));
    }

    /// <summary>
    /// The position is the mushroom's foot in the prop's space, so one prop can hold several. The
    /// cap starts at 0.17, a little under the stem's top at 0.2, to leave no gap. Part names repeat
    /// when it is called twice, so they do not identify a single part.
    /// </summary>
    private static void Mushroom(GameObject p, Vector3 at)
    {
        Part(p, "Stem", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.1f, 0), new Vector3(0.07f, 0.1f, 0.07f), new Color(0.9f, 0.86f, 0.76f), null);
        Part(p, "Cap", PrimitiveMesh.Cone, at + new Vector3(0, 0.25f, 0), new Vector3(0.26f, 0.08f, 0.26f), new Color(0.78f, 0.2f, 0.16f), null);
    }

    /// <summary>
    /// The height is that of the shaft alone, which stands on the 0.3 high plinth. For 2.2 the
    /// shaft runs from 0.3 to 2.5, and the tilted block centred at 2.52 covers its flat end so that
    /// it looks snapped off.
    /// </summary>
    private static void BrokenColumn(GameObject p, Color stone, float height)
    {
        Part(p, "Plinth", PrimitiveMesh.Box, new Vector3(0, 0.15f, 0), new Vector3(1f, 0.3f, 1f), Tint(stone, 0.9f), SurfaceTextures.Stone);
        Part(p, "Shaft", PrimitiveMesh.Cylinder, new Vector3(0, 0.3f + height / 2f, 0), new Vector3(0.7f, height / 2f, 0.7f), stone, SurfaceTextures.Stone);
        Part(p, "Break", PrimitiveMesh.Box, new Vector3(0.05f, 0.32f + height, 0), new Vector3(0.6f, 0.24f, 0.6f), stone, SurfaceTextures.Stone, 20f);
        Part(p, "Shard", PrimitiveMesh.Box, new Vector3(0.75f, 0.12f, -0.2f), new Vector3(0.34f, 0.24f, 0.3f), Tint(stone, 0.85f), SurfaceTextures.Stone, 30f);
    }

    private static void Rubble(GameObject p, Color stone)
    {
        // The three stones vary by index alone: widths 0.42, 0.48 and 0.54, rolls -25, 5 and 35.
        // The middle one is raised by 0.06 and brought 0.2 forward, so they read as a heap and not
        // a row.
        for (int r = 0; r < 3; r++)
            Part(p, "Rubble" + r, PrimitiveMesh.Box, new Vector3(-0.5f + r * 0.5f, 0.14f + (r % 2) * 0.06f, (r % 2) * -0.2f), new Vector3(0.42f + r * 0.06f, 0.3f, 0.4f),
                Tint(stone, 0.85f + r * 0.07f), SurfaceTextures.Stone, -25f + r * 30f);
    }

    private static void FallenDrum(GameObject p, Color stone)
    {
        // A roll of 90 degrees lays the cylinder along x, so its length is now 1.1 across, and its
        // height above the ground is set by its radius: 0.35, the same as the centre's y.
        Part(p, "Drum", PrimitiveMesh.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.55f, 0.7f), stone, SurfaceTextures.Stone, 90f);
        Part(p, "Chip", PrimitiveMesh.Box, new Vector3(0.8f, 0.12f, -0.1f), new Vector3(0.3f, 0.24f, 0.3f), Tint(stone, 0.85f), SurfaceTextures.Stone, 40f);
    }

    /// <summary>A brazier on three legs, its bowl holding a flame of two tongues in <paramref name="flame"/>.</summary>
    private static void Brazier(GameObject p, Color flame)
    {
        Part(p, "Stem", PrimitiveMesh.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.12f, 0.5f, 0.12f), Iron, SurfaceTextures.Metal);
        Part(p, "Foot", PrimitiveMesh.Cone, new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.12f, 0.6f), Iron, SurfaceTextures.Metal);
        // Turned by 180 degrees, the cone opens upwards. It spans 0.95 to 1.35, so its point sinks
        // 0.05 into the stem and its wide edge meets the rim.
        Part(p, "Bowl", PrimitiveMesh.Cone, new Vector3(0, 1.15f, 0), new Vector3(0.8f, 0.2f, 0.8f), Iron, SurfaceTextures.Metal, 180f);
        Part(p, "Rim", PrimitiveMesh.Cylinder, new Vector3(0, 1.35f, 0), new Vector3(0.82f, 0.03f, 0.82f), Tint(Iron, 1.3f), SurfaceTextures.Metal);
        // The flame: tongues of three heights leaning apart, darker at the sides, a bright core in front.
        var ember = new Color(flame.R * 0.8f, flame.G * 0.45f, flame.B * 0.6f);
        // The flame pieces are unlit, so they keep their full colour whatever light falls on the
        // stage. This cone starts at 1.36, level with the rim. The side tongues use the ember
        // shade, which cuts green hardest: orange (1, 0.55, 0.15) becomes about (0.8, 0.25, 0.09).
        Part(p, "Flame", PrimitiveMesh.Cone, new Vector3(0, 1.72f, 0), new Vector3(0.5f, 0.36f, 0.46f), flame, null, unlit: true);
        Part(p, "TongueL", PrimitiveMesh.Cone, new Vector3(-0.2f, 1.6f, 0.02f), new Vector3(0.3f, 0.26f, 0.28f), ember, null, 18f, unlit: true);
        Part(p, "TongueR", PrimitiveMesh.Cone, new Vector3(0.19f, 1.58f, 0.02f), new Vector3(0.28f, 0.22f, 0.26f), ember, null, -22f, unlit: true);
        // Pulled 0.12 towards the viewer so the larger flame does not hide it. The blend goes 70
        // percent of the way to FireCore, so even a violet flame has a pale, warm heart, near
        // (0.92, 0.74, 0.58).
        Part(p, "FlameCore", PrimitiveMesh.Cone, new Vector3(0.03f, 1.58f, -0.12f), new Vector3(0.26f, 0.2f, 0.22f), Color.Lerp(flame, FireCore, 0.7f), null, -6f, unlit: true);
        Part(p, "Spark", PrimitiveMesh.Box, new Vector3(0.1f, 2.25f, -0.05f), new Vector3(0.05f, 0.05f, 0.05f), FireCore, null, 45f, unlit: true);
        Part(p, "Spark2", PrimitiveMesh.Box, new Vector3(-0.14f, 2.08f, -0.05f), new Vector3(0.04f, 0.04f, 0.04f), flame, null, 45f, unlit: true);
    }

    /// <summary>A cloth banner hanging from a crossbar on its pole, pointed at its foot, a sigil on its face.</summary>
    private static void Banner(GameObject p, Color cloth)
    {
        Part(p, "Pole", PrimitiveMesh.Cylinder, new Vector3(0, 1.7f, 0), new Vector3(0.1f, 1.7f, 0.1f), Bark, SurfaceTextures.Bark);
        Part(p, "Finial", PrimitiveMesh.Cone, new Vector3(0, 3.55f, 0), new Vector3(0.16f, 0.15f, 0.16f), new Color(0.9f, 0.75f, 0.35f), SurfaceTextures.Metal);
        // Laid on its side, the bar reaches from x = -0.05 to 0.95, so the banner hangs to the
        // right of its pole. The cloth, tail and sigil share its centre of 0.45 and must move with
        // it.
        Part(p, "Bar", PrimitiveMesh.Cylinder, new Vector3(0.45f, 3.2f, 0), new Vector3(0.06f, 0.5f, 0.06f), Bark, SurfaceTextures.Bark, 90f);
        Part(p, "Cloth", PrimitiveMesh.Box, new Vector3(0.45f, 2.45f, 0), new Vector3(0.8f, 1.5f, 0.04f), cloth, SurfaceTextures.Cloth);
        // A cone flattened to the cloth's thickness and turned point down. Its wide edge at 1.72
        // overlaps the cloth's lower edge at 1.7, which hides the seam.
        Part(p, "Tail", PrimitiveMesh.Cone, new Vector3(0.45f, 1.5f, 0), new Vector3(0.8f, 0.22f, 0.04f), cloth, SurfaceTextures.Cloth, 180f);
        // Its back touches the cloth's front face at z = -0.02, so it lies on the cloth without
        // sharing a surface with it, which would flicker.
        Part(p, "Sigil", PrimitiveMesh.Box, new Vector3(0.45f, 2.55f, -0.03f), new Vector3(0.3f, 0.3f, 0.02f), Tint(cloth, 1.6f), SurfaceTextures.Cloth, 45f);
    }

    /// <summary>Two posts with a chain sagging between their tops.</summary>
    private static void Chains(GameObject p, Color metal)
    {
        foreach (var x in new[] { -1.1f, 1.1f })
        {
            Part(p, "Post", PrimitiveMesh.Box, new Vector3(x, 1.1f, 0), new Vector3(0.26f, 2.2f, 0.26f), StoneGrey, SurfaceTextures.Stone);
            Part(p, "Cap", PrimitiveMesh.Box, new Vector3(x, 2.26f, 0), new Vector3(0.36f, 0.12f, 0.36f), Tint(StoneGrey, 1.1f), SurfaceTextures.Stone);
        }
        // Must stay at 2 or more, since the step below divides by one less than this.
        const int Links = 9;
        for (int l = 0; l < Links; l++)
        {
            float t = l / (float)(Links - 1);
            // A parabola stands in for the hanging chain: the bracket is 0 at both ends and 1 in
            // the middle. Link 0 is at (-1, 2.05), link 2 at (-0.5, 1.525) and link 4 at (0,
            // 1.35). The end links are centred inside the posts, whose inner faces are at 0.97, so
            // the chain looks fastened.
            float x = -1f + 2f * t, y = 2.05f - 0.7f * (1f - (2f * t - 1f) * (2f * t - 1f));
            // Alternating depths of 0.04 and 0.09 suggest links turned against each other. The
            // roll runs from -30 to 30 degrees, so links slope down towards the middle from both
            // sides.
            Part(p, "Link" + l, PrimitiveMesh.Box, new Vector3(x, y, 0), new Vector3(0.22f, 0.09f, l % 2 == 0 ? 0.04f : 0.09f), metal, SurfaceTextures.Metal,
                (t - 0.5f) * 60f);
        }
    }

    private static void WeaponRack(GameObject p)
    {
        foreach (var x in new[] { -0.7f, 0.7f })
            Part(p, "Post", PrimitiveMesh.Box, new Vector3(x, 0.7f, 0), new Vector3(0.14f, 1.4f, 0.14f), Bark, SurfaceTextures.Bark);
        Part(p, "Bar", PrimitiveMesh.Box, new Vector3(0, 1.25f, 0), new Vector3(1.6f, 0.1f, 0.12f), Bark, SurfaceTextures.Bark);
        for (int s = 0; s < 3; s++)
        {
            // Set at z = 0.08, behind the bar's centre line, so the bar crosses in front of the
            // spears and they seem to lean on it.
            Part(p, "Spear" + s, PrimitiveMesh.Cylinder, new Vector3(-0.4f + s * 0.4f, 0.95f, 0.08f), new Vector3(0.05f, 0.95f, 0.05f), Bark, SurfaceTextures.Bark, 8f);
            Part(p, "Head" + s, PrimitiveMesh.Cone, new Vector3(-0.43f + s * 0.4f, 2f, 0.08f), new Vector3(0.1f, 0.12f, 0.05f), new Color(0.8f, 0.82f, 0.86f), SurfaceTextures.Metal, 8f);
        }
        Part(p, "Shield", PrimitiveMesh.Cylinder, new Vector3(0.9f, 0.45f, -0.15f), new Vector3(0.8f, 0.04f, 0.8f), new Color(0.55f, 0.2f, 0.16f), SurfaceTextures.Metal, 75f);
    }

    private static void Obelisk(GameObject p, Color glow)
    {
        // Base, spire and tip meet exactly at 0.3 and 2.7, so a change to one height means moving
        // all that stands above it. The runes lie on the spire's front face at z = -0.25.
        Part(p, "Base", PrimitiveMesh.Box, new Vector3(0, 0.15f, 0), new Vector3(1f, 0.3f, 0.8f), new Color(0.3f, 0.26f, 0.36f), SurfaceTextures.Stone);
        Part(p, "Spire", PrimitiveMesh.Box, new Vector3(0, 1.5f, 0), new Vector3(0.55f, 2.4f, 0.5f), new Color(0.34f, 0.28f, 0.42f), SurfaceTextures.Stone);
        Part(p, "Tip", PrimitiveMesh.Cone, new Vector3(0, 2.95f, 0), new Vector3(0.62f, 0.25f, 0.56f), new Color(0.34f, 0.28f, 0.42f), SurfaceTextures.Stone);
        for (int r = 0; r < 3; r++)
            Part(p, "Rune" + r, PrimitiveMesh.Box, new Vector3(0, 0.9f + r * 0.55f, -0.26f), new Vector3(0.2f, 0.2f, 0.02f), glow, null, 45f, unlit: true);
    }

    private static void Candles(GameObject p)
    {
        for (int c = 0; c < 4; c++)
        {
            // The remainder goes 0, 3, 2, 1, so the candles are 0.3, 0.66, 0.54 and 0.42 tall,
            // uneven without a random source. Half of h is both centre and half height, which
            // keeps each foot at 0.
            float h = 0.3f + (c * 3 % 4) * 0.12f;
            var x = -0.6f + c * 0.4f;
            Part(p, "Candle" + c, PrimitiveMesh.Cylinder, new Vector3(x, h / 2f, (c % 2) * -0.15f), new Vector3(0.12f, h / 2f, 0.12f), new Color(0.88f, 0.84f, 0.74f), null);
            Part(p, "Wick" + c, PrimitiveMesh.Cone, new Vector3(x, h + 0.08f, (c % 2) * -0.15f), new Vector3(0.08f, 0.08f, 0.08f), Violet, null, unlit: true);
        }
        // Its top is at 0.02, so the candles' feet are sunk slightly into it and show no gap.
        Part(p, "Slab", PrimitiveMesh.Box, new Vector3(0, -0.02f, 0), new Vector3(1.7f, 0.08f, 0.6f), new Color(0.3f, 0.26f, 0.34f), SurfaceTextures.Stone);
    }

    private static void Crag(GameObject p)
    {
        var rock = new Color(0.3f, 0.22f, 0.2f);
        Part(p, "Crag", PrimitiveMesh.Cone, new Vector3(0, 0.9f, 0), new Vector3(1.3f, 0.9f, 1f), rock, SurfaceTextures.Stone, 8f);
        Part(p, "Shard", PrimitiveMesh.Box, new Vector3(0.75f, 0.3f, -0.1f), new Vector3(0.5f, 0.6f, 0.5f), Tint(rock, 0.85f), SurfaceTextures.Stone, 30f);
        // Placed at z = -0.5, the cone's radius at its foot, so the strip stays in front of the
        // sloping rock instead of being buried in it.
        Part(p, "Glow", PrimitiveMesh.Box, new Vector3(-0.1f, 0.5f, -0.5f), new Vector3(0.06f, 0.7f, 0.02f), Fire, null, -12f, unlit: true);
    }

    private static void DeadTree(GameObject p)
    {
        var charred = new Color(0.18f, 0.14f, 0.13f);
        Part(p, "Trunk", PrimitiveMesh.Cone, new Vector3(0, 1.3f, 0), new Vector3(0.4f, 1.3f, 0.4f), charred, SurfaceTextures.Bark);
        // Opposite roll signs on the two branches make both rise outwards from the trunk; their
        // inner ends lie inside it, near x = 0.
        Part(p, "Branch", PrimitiveMesh.Box, new Vector3(0.35f, 1.6f, 0), new Vector3(0.8f, 0.08f, 0.08f), charred, SurfaceTextures.Bark, 40f);
        Part(p, "Branch2", PrimitiveMesh.Box, new Vector3(-0.3f, 1.1f, 0), new Vector3(0.6f, 0.07f, 0.07f), charred, SurfaceTextures.Bark, -30f);
    }

    private static void LavaCrack(GameObject p)
    {
        // The cracks are turned by yaw, which keeps them flat on the ground; a roll would lift one
        // end. They lie between 0 and 0.02 high, and the middle one takes the brighter colour.
        for (int c = 0; c < 3; c++)
            Part(p, "Crack" + c, PrimitiveMesh.Box, new Vector3(-0.8f + c * 0.75f, 0.01f, -0.3f + (c % 2) * 0.3f), new Vector3(0.9f, 0.02f, 0.1f), c == 1 ? FireCore : Fire, null, 0f, unlit: true, yaw: -30f + c * 35f);
        Rock(p, new Color(0.26f, 0.2f, 0.18f));
    }

    private static void Weed(GameObject p, Color green)
    {
        // The middle clump is 1.2 tall against 0.9, and its centre rises from 0.45 to 0.6, half
        // the height each time. Change both together to keep the feet on the ground.
        for (int w = 0; w < 3; w++)
            Part(p, "Weed" + w, PrimitiveMesh.Blades, new Vector3(-0.4f + w * 0.4f, 0.45f + (w % 2) * 0.15f, 0), new Vector3(0.6f, 0.9f + (w % 2) * 0.3f, 0.4f), Tint(green, 0.9f + w * 0.1f), null);
    }

    private static void Pool(GameObject p)
    {
        Part(p, "Pool", PrimitiveMesh.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(2f, 0.01f, 0.7f), new Color(0.3f, 0.5f, 0.56f), SurfaceTextures.Water(0));
        Part(p, "Lip", PrimitiveMesh.Box, new Vector3(1.05f, 0.08f, 0), new Vector3(0.3f, 0.16f, 0.4f), new Color(0.44f, 0.48f, 0.48f), SurfaceTextures.Stone, 20f);
    }

    // ------------------------------------------------------------------ parts

    private static Color Tint(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    /// <summary>
    /// One lit part of a prop; round parts' <paramref name="size"/> is their diameter across and their half height
    /// (as the primitives are two units tall). <paramref name="roll"/> turns it about the view's axis, <paramref name="yaw"/> about the vertical.
    /// </summary>
    private static void Part(GameObject prop, string name, PrimitiveMesh mesh, Vector3 centre, Vector3 size, Color color, string? surface,
        float roll = 0f, bool unlit = false, float yaw = 0f)
    {
        // Parented with false, so the centre, size and rotation set next are read in the prop's
        // space and follow it wherever Dress has put it.
        var go = new GameObject(name);
        go.Transform.SetParent(prop.Transform, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        // With no turn the rotation keeps its default, as for the middle link of a chain, whose
        // roll works out at exactly 0.
        if (roll != 0f || yaw != 0f) go.Transform.LocalRotation = EulerMath.FromEuler(0, yaw, roll);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material for each part, so colouring one never recolours another, even though they
        // share meshes.
        renderer.SharedMaterial = new Material(unlit ? "Unlit" : "Lit") { Name = name, Color = color };
        // Parts given no surface, such as flames and runes, show their plain colour.
        if (surface is not null) renderer.SharedMaterial.SetTexture(SurfaceTextures.TextureProperty, surface);
    }
}
