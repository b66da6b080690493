/*
 * Builds a library of icon emblems as distance functions, using the shape and combining helpers of
 * Sd. The static fields are filled once, in the order they stand, when the class is first used;
 * they hold nested functions rather than pixels, and nothing is measured until a canvas calls them
 * with a point. Place scales a glyph about the centre, then turns it, then moves it, so the offset
 * is not affected by scale or angle. Some emblems come as several fields sharing one square
 * (chest, lid, bands, clasp): give the parts the same Place arguments and they stay lined up while
 * taking different paints.
 */
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

/// <summary>
/// Emblems drawn in their own square (about -0.9 … 0.9, centred), to be placed with <see cref="Place"/>: the signs an
/// icon is built from (sword, shield, flame, key, …).
/// </summary>
public static class IconGlyphs
{
    /// <summary>A glyph scaled by k, turned by deg and moved to (x, y).</summary>
    public static Sdf Place(Sdf glyph, float x, float y, float k, float deg = 0f) => Move(Rot(Scale(glyph, k), deg), x, y);

    /// <summary>
    /// The foot at -0.28 lies just inside the hilt's crossguard, whose top edge is at -0.34 + 0.065
    /// = -0.275, so blade and hilt join without a gap when painted as two layers.
    /// </summary>
    public static readonly Sdf SwordBlade = Poly(-0.11f, -0.28f, 0.11f, -0.28f, 0.11f, 0.62f, 0f, 0.88f, -0.11f, 0.62f);
    public static readonly Sdf SwordHilt = Union(Box(0f, -0.34f, 0.36f, 0.065f, 0.03f), Box(0f, -0.56f, 0.055f, 0.18f), Circle(0f, -0.78f, 0.1f));
    /// <summary>
    /// Must stay below the two fields it reads: static fields are set in textual order, so placed
    /// above them it would capture nulls and fail when first measured.
    /// </summary>
    public static readonly Sdf Sword = Union(SwordBlade, SwordHilt);

    public static readonly Sdf Dagger = Union(Poly(-0.12f, -0.15f, 0.12f, -0.15f, 0.1f, 0.45f, 0f, 0.8f, -0.1f, 0.45f),
        Box(0f, -0.2f, 0.27f, 0.06f, 0.03f), Box(0f, -0.42f, 0.06f, 0.18f), Circle(0f, -0.64f, 0.09f));

    /// <summary>A spear standing upright: a long shaft, a leaf head at the top, a butt cap at the foot.</summary>
    public static readonly Sdf SpearGlyph = Union(Box(0f, -0.1f, 0.07f, 0.8f), Poly(-0.2f, 0.56f, 0f, 0.98f, 0.2f, 0.56f, 0f, 0.48f),
        Box(0f, 0.5f, 0.13f, 0.05f), Box(0f, -0.9f, 0.09f, 0.06f));

    /// <summary>
    /// Grow moves the edge out by 0.05 and rounds the corners on the way, because points outside a
    /// polygon are measured to the nearest corner. The top edge ends up at 0.73, not 0.68.
    /// </summary>
    public static readonly Sdf Shield = Grow(Poly(-0.6f, 0.68f, 0.6f, 0.68f, 0.6f, 0.05f, 0f, -0.78f, -0.6f, 0.05f), 0.05f);

    /// <summary>
    /// The lobes overlap in the middle (0.33 is less than 0.4), but on the centre line they reach
    /// down only to about 0.02. The triangle starts at 0.08 to cover the notch below that.
    /// </summary>
    public static readonly Sdf Heart = Union(Circle(-0.33f, 0.25f, 0.4f), Circle(0.33f, 0.25f, 0.4f), Poly(-0.7f, 0.08f, 0.7f, 0.08f, 0f, -0.78f));

    /// <summary>
    /// The three tongues end in a half-width of 0, which makes them pointed; the circle gives the
    /// round foot they grow from.
    /// </summary>
    public static readonly Sdf Flame = Union(Circle(0f, -0.32f, 0.46f), Taper(0f, -0.2f, 0.06f, 0.88f, 0.42f, 0f),
        Taper(-0.26f, -0.25f, -0.5f, 0.42f, 0.22f, 0f), Taper(0.26f, -0.25f, 0.48f, 0.5f, 0.22f, 0f));

    /// <summary>
    /// The triangle's base corners lie on the circle (0.41 across and 0.21 up from its centre is
    /// about 0.46, the radius), and its sides leave there almost along the tangent, so no kink
    /// shows. Change the radius and the corners must move with it.
    /// </summary>
    public static readonly Sdf Drop = Union(Circle(0f, -0.28f, 0.46f), Poly(-0.41f, -0.07f, 0f, 0.84f, 0.41f, -0.07f));

    /// <summary>
    /// The points run round the outline in order. Polygon flips its sign at each edge crossing, so
    /// swapping two points would cross the outline and turn parts of the inside out.
    /// </summary>
    public static readonly Sdf Bolt = Poly(0.22f, 0.9f, -0.5f, -0.06f, -0.03f, -0.06f, -0.24f, -0.9f, 0.55f, 0.14f, 0.07f, 0.14f);

    /// <summary>
    /// Three full-length strokes at 0, 60 and -60 degrees give six arms. The small twigs sit on the
    /// upright arm only, drawn on the right and mirrored.
    /// </summary>
    public static readonly Sdf Flake = Union(
        Seg(0f, -0.82f, 0f, 0.82f, 0.09f), Rot(Seg(0f, -0.82f, 0f, 0.82f, 0.09f), 60f), Rot(Seg(0f, -0.82f, 0f, 0.82f, 0.09f), -60f),
        MirrorX(Seg(0f, 0.5f, 0.22f, 0.72f, 0.07f)), MirrorX(Seg(0f, -0.5f, 0.22f, -0.72f, 0.07f)));

    /// <summary>
    /// The holes are cut after skull and jaw are joined, so they go through both. The tooth gaps
    /// reach down to -0.65, past the jaw's edge at -0.62, and so open at the bottom.
    /// </summary>
    public static readonly Sdf Skull = Cut(Union(Circle(0f, 0.15f, 0.56f), Box(0f, -0.4f, 0.3f, 0.22f, 0.08f)),
        Circle(-0.22f, 0.12f, 0.15f), Circle(0.22f, 0.12f, 0.15f), Poly(0f, -0.08f, -0.08f, -0.22f, 0.08f, -0.22f),
        Box(-0.1f, -0.55f, 0.035f, 0.1f), Box(0.1f, -0.55f, 0.035f, 0.1f));

    public static readonly Sdf ArrowUp = Poly(0f, 0.86f, 0.62f, 0.2f, 0.22f, 0.2f, 0.22f, -0.8f, -0.22f, -0.8f, -0.22f, 0.2f, -0.62f, 0.2f);

    /// <summary>
    /// Points to the right. The strokes share the end (0.25, 0), where their round caps form the
    /// joint.
    /// </summary>
    public static readonly Sdf Chevron = Union(Seg(-0.45f, 0.55f, 0.25f, 0f, 0.17f), Seg(0.25f, 0f, -0.45f, -0.55f, 0.17f));

    public static readonly Sdf Plus = Union(Box(0f, 0f, 0.2f, 0.72f, 0.06f), Box(0f, 0f, 0.72f, 0.2f, 0.06f));

    public static readonly Sdf Check = Union(Seg(-0.6f, 0.02f, -0.18f, -0.45f, 0.16f), Seg(-0.18f, -0.45f, 0.65f, 0.55f, 0.16f));

    public static readonly Sdf Cross = Union(Seg(-0.55f, -0.55f, 0.55f, 0.55f, 0.16f), Seg(-0.55f, 0.55f, 0.55f, -0.55f, 0.16f));

    /// <summary>
    /// The box removes the ring's lower left quarter, leaving the hook. The stem starts at y 0, the
    /// middle of the band at the ring's lowest point (0.36 - 0.36).
    /// </summary>
    public static readonly Sdf Question = Union(Cut(Ring(0f, 0.36f, 0.36f, 0.13f), Box(-0.5f, 0.05f, 0.5f, 0.31f)),
        Seg(0f, 0f, 0f, -0.22f, 0.13f), Circle(0f, -0.62f, 0.15f));

    public static readonly Sdf Exclaim = Union(Taper(0f, 0.78f, 0f, -0.28f, 0.17f, 0.1f), Circle(0f, -0.64f, 0.15f));

    public static readonly Sdf Star5 = Star(0f, -0.04f, 5, 0.92f, 0.4f);

    /// <summary>
    /// The overlap of two large circles, one shifted down and one up, is a lens: 0.98 - 0.58 = 0.4
    /// high either side of the middle and about 0.79 wide. An iris of radius 0.3 fits inside it.
    /// </summary>
    public static readonly Sdf EyeWhite = Inter(Circle(0f, -0.58f, 0.98f), Circle(0f, 0.58f, 0.98f));
    public static readonly Sdf Iris = Circle(0f, 0f, 0.3f);

    public static readonly Sdf Crown = Union(Poly(-0.75f, -0.45f, 0.75f, -0.45f, 0.82f, 0.42f, 0.4f, 0.02f, 0f, 0.6f, -0.4f, 0.02f, -0.82f, 0.42f),
        Circle(-0.82f, 0.48f, 0.1f), Circle(0.82f, 0.48f, 0.1f), Circle(0f, 0.66f, 0.11f));

    /// <summary>
    /// The door (a box with a circle for its arch) and the window are cut from the finished union.
    /// The door stops at -0.8, above the footing's lower edge at -0.88, so a sill remains.
    /// </summary>
    public static readonly Sdf Tower = Cut(Union(Box(0f, -0.22f, 0.38f, 0.62f), Box(-0.3f, 0.5f, 0.1f, 0.14f), Box(0f, 0.5f, 0.1f, 0.14f),
        Box(0.3f, 0.5f, 0.1f, 0.14f), Box(0f, -0.82f, 0.52f, 0.06f)), Union(Box(0f, -0.6f, 0.14f, 0.2f), Circle(0f, -0.4f, 0.14f)), Box(0f, 0.1f, 0.06f, 0.12f));

    /// <summary>
    /// MirrorX reads only the right half, so the horn has to be drawn at positive x. Its two tapers
    /// meet at (0.62, 0.42) with the same half-width of 0.1, which avoids a step.
    /// </summary>
    public static readonly Sdf Horns = MirrorX(Union(Taper(0.3f, 0.1f, 0.62f, 0.42f, 0.16f, 0.1f), Taper(0.62f, 0.42f, 0.6f, 0.9f, 0.1f, 0.01f)));

    /// <summary>
    /// The shaft's top, -0.2 + 0.5 = 0.3, is also the lower edge of the bow's hole (0.45 - 0.27 +
    /// 0.12), so the shaft does not poke into the hole.
    /// </summary>
    public static readonly Sdf KeyGlyph = Union(Ring(0f, 0.45f, 0.27f, 0.12f), Box(0f, -0.2f, 0.09f, 0.5f), Box(0.17f, -0.58f, 0.12f, 0.07f), Box(0.14f, -0.36f, 0.09f, 0.06f));

    /// <summary>
    /// Cut takes away what Below covers, so the upper half of the ring remains as the shackle.
    /// </summary>
    public static readonly Sdf LockGlyph = Union(Box(0f, -0.3f, 0.58f, 0.46f, 0.1f), Cut(Ring(0f, 0.2f, 0.36f, 0.11f), Below(0.18f)));
    public static readonly Sdf UnlockGlyph = Union(Box(0f, -0.3f, 0.58f, 0.46f, 0.1f), Cut(Ring(0.42f, 0.38f, 0.36f, 0.11f), Below(0.36f)), Box(0.06f, 0.1f, 0.11f, 0.2f));

    public static readonly Sdf Clock = Union(Ring(0f, 0f, 0.68f, 0.1f), Seg(0f, 0f, 0f, 0.45f, 0.08f), Seg(0f, 0f, 0.32f, -0.1f, 0.08f));

    /// <summary>
    /// Each bar runs through the centre and makes two teeth, so four bars 45 degrees apart make
    /// eight. The hole comes last because the bars would otherwise fill it.
    /// </summary>
    public static readonly Sdf Gear = Cut(Union(Circle(0f, 0f, 0.55f), Box(0f, 0f, 0.16f, 0.82f, 0.04f), Rot(Box(0f, 0f, 0.16f, 0.82f, 0.04f), 45f),
        Rot(Box(0f, 0f, 0.16f, 0.82f, 0.04f), 90f), Rot(Box(0f, 0f, 0.16f, 0.82f, 0.04f), 135f)), Circle(0f, 0f, 0.24f));

    public static readonly Sdf Note = Union(Ellipse(-0.3f, -0.55f, 0.28f, 0.2f), Box(-0.06f, 0.1f, 0.06f, 0.62f), Poly(-0.06f, 0.7f, 0.5f, 0.4f, 0.5f, 0.15f, -0.06f, 0.42f));

    public static readonly Sdf Speaker = Union(Box(-0.5f, 0f, 0.16f, 0.22f), Poly(-0.4f, 0.22f, 0.05f, 0.6f, 0.05f, -0.6f, -0.4f, -0.22f),
        Inter(Ring(0.05f, 0f, 0.38f, 0.07f), RightOf(0.2f)), Inter(Ring(0.05f, 0f, 0.65f, 0.07f), RightOf(0.3f)));

    public static readonly Sdf Scroll = Union(Box(0f, 0f, 0.5f, 0.62f, 0.06f), Seg(-0.6f, 0.66f, 0.6f, 0.66f, 0.12f), Seg(-0.6f, -0.66f, 0.6f, -0.66f, 0.12f));
    /// <summary>
    /// The last line is shorter but keeps the left margin: -0.08 - 0.24 = -0.32, as for the two
    /// above.
    /// </summary>
    public static readonly Sdf ScrollLines = Union(Box(0f, 0.3f, 0.32f, 0.05f), Box(0f, 0.05f, 0.32f, 0.05f), Box(-0.08f, -0.2f, 0.24f, 0.05f));

    /// <summary>
    /// The head is turned about the square's centre, not its own, so it also swings to the right,
    /// to about (0.29, 0.41), where the handle ends inside it.
    /// </summary>
    public static readonly Sdf Hammer = Union(Rot(Box(0f, 0.5f, 0.48f, 0.2f, 0.04f), -35f), Seg(-0.5f, -0.75f, 0.12f, 0.28f, 0.09f));

    public static readonly Sdf Anvil = Union(Poly(-0.85f, 0.3f, 0.75f, 0.3f, 0.5f, 0.05f, 0.25f, 0f, 0.25f, -0.35f, -0.25f, -0.35f, -0.25f, 0f, -0.55f, 0.08f),
        Box(0f, -0.55f, 0.5f, 0.12f, 0.03f));

    public static readonly Sdf Recycle = Union(
        Cut(Ring(0f, 0f, 0.55f, 0.12f), Poly(0f, 0f, 1f, 0.35f, 1f, -0.2f), Poly(0f, 0f, -1f, 0.35f, -1f, -0.2f)),
        Poly(0.42f, 0.5f, 0.9f, 0.15f, 0.35f, 0.05f), Poly(-0.42f, -0.5f, -0.9f, -0.15f, -0.35f, -0.05f));

    public static readonly Sdf Tree = Union(Box(0f, -0.55f, 0.12f, 0.3f), Circle(0f, 0.35f, 0.42f), Circle(-0.35f, 0.02f, 0.32f), Circle(0.35f, 0.02f, 0.32f));

    /// <summary>
    /// The bars stand on one ground line at -0.75 (middle minus half-height). To change a height,
    /// move the middle by the same amount.
    /// </summary>
    public static readonly Sdf Bars = Union(Box(-0.5f, -0.45f, 0.16f, 0.3f, 0.03f), Box(0f, -0.2f, 0.16f, 0.55f, 0.03f), Box(0.5f, -0.05f, 0.16f, 0.7f, 0.03f));

    public static readonly Sdf Trophy = Union(Inter(Circle(0f, 0.3f, 0.52f), Below(0.62f)), Box(0f, 0.62f, 0.52f, 0.06f),
        Cut(Ring(-0.55f, 0.32f, 0.2f, 0.07f), RightOf(-0.5f)), Cut(Ring(0.55f, 0.32f, 0.2f, 0.07f), LeftOf(0.5f)),
        Box(0f, -0.35f, 0.08f, 0.2f), Box(0f, -0.65f, 0.35f, 0.1f, 0.04f));

    public static readonly Sdf Flag = Union(Box(-0.5f, -0.05f, 0.06f, 0.85f), Poly(-0.44f, 0.8f, 0.7f, 0.55f, -0.44f, 0.2f));

    public static readonly Sdf Mountains = Poly(-0.9f, -0.6f, -0.35f, 0.35f, -0.1f, -0.05f, 0.3f, 0.65f, 0.9f, -0.6f);

    /// <summary>
    /// The second print is the first moved by (0.6, 0.65).
    /// </summary>
    public static readonly Sdf Footprints = Union(Ellipse(-0.3f, -0.3f, 0.18f, 0.3f), Circle(-0.3f, -0.72f, 0.13f), Ellipse(0.3f, 0.35f, 0.18f, 0.3f), Circle(0.3f, -0.07f, 0.13f));

    public static readonly Sdf Wing = Union(Ellipse(0.05f, 0.3f, 0.7f, 0.22f), Ellipse(0.15f, 0f, 0.6f, 0.18f), Ellipse(0.25f, -0.28f, 0.48f, 0.15f));

    public static readonly Sdf Bubble = Union(Ellipse(0f, 0.12f, 0.78f, 0.55f), Poly(-0.45f, -0.2f, -0.1f, -0.3f, -0.55f, -0.8f));

    /// <summary>
    /// The skirt begins at the dome's widest height, y 0.2, with the same half-width of 0.42, so
    /// the sides run on without a step.
    /// </summary>
    public static readonly Sdf Bell = Union(Circle(0f, 0.2f, 0.42f), Poly(-0.42f, 0.2f, 0.42f, 0.2f, 0.62f, -0.45f, -0.62f, -0.45f), Circle(0f, -0.6f, 0.14f), Circle(0f, 0.68f, 0.1f));

    public static readonly Sdf Envelope = Box(0f, 0f, 0.75f, 0.5f, 0.06f);
    public static readonly Sdf EnvelopeFlap = Union(Seg(-0.7f, 0.45f, 0f, -0.05f, 0.06f), Seg(0.7f, 0.45f, 0f, -0.05f, 0.06f));

    public static readonly Sdf GiftBox = Union(Box(0f, -0.3f, 0.62f, 0.45f, 0.05f), Box(0f, 0.25f, 0.72f, 0.14f, 0.04f));
    public static readonly Sdf GiftRibbon = Union(Box(0f, -0.1f, 0.1f, 0.62f), Ellipse(-0.25f, 0.52f, 0.26f, 0.14f), Ellipse(0.25f, 0.52f, 0.26f, 0.14f));

    public static readonly Sdf Calendar = Box(0f, -0.08f, 0.7f, 0.68f, 0.1f);
    public static readonly Sdf CalendarMarks = Union(Box(0f, 0.42f, 0.7f, 0.18f), Box(-0.35f, -0.15f, 0.12f, 0.1f), Box(0f, -0.15f, 0.12f, 0.1f),
        Box(0.35f, -0.15f, 0.12f, 0.1f), Box(-0.35f, -0.45f, 0.12f, 0.1f), Box(0f, -0.45f, 0.12f, 0.1f));

    public static readonly Sdf Sun = Union(Circle(0f, 0f, 0.42f), Star(0f, 0f, 8, 0.88f, 0.5f, 90f));

    public static readonly Sdf Moon = Cut(Circle(0f, 0f, 0.72f), Circle(0.35f, 0.22f, 0.6f));

    public static readonly Sdf Crescent = Cut(Circle(0f, 0f, 0.82f), Circle(0.3f, 0.22f, 0.72f));

    /// <summary>
    /// Two concentric rings with gaps on opposite sides, not a true spiral. The arrowhead's base
    /// sits on the outer ring's cut end, with its tip over the gap.
    /// </summary>
    public static readonly Sdf Spiral = Union(Cut(Ring(0f, 0f, 0.66f, 0.11f), Poly(0f, 0f, 0.9f, -0.9f, 0.9f, -0.2f)),
        Cut(Ring(0f, 0f, 0.34f, 0.09f), Poly(0f, 0f, -0.9f, 0.9f, -0.2f, 0.9f)), Poly(0.85f, -0.1f, 0.45f, -0.15f, 0.7f, -0.5f));

    public static readonly Sdf Crack = Union(Seg(-0.8f, -0.7f, -0.3f, -0.2f, 0.07f), Seg(-0.3f, -0.2f, -0.35f, 0.2f, 0.06f), Seg(-0.35f, 0.2f, 0.1f, 0.45f, 0.05f),
        Seg(-0.3f, -0.2f, 0.2f, -0.3f, 0.05f), Seg(0.2f, -0.3f, 0.55f, 0.05f, 0.04f));

    public static readonly Sdf Burst = Star(0f, 0f, 8, 0.9f, 0.42f, 22.5f);

    public static readonly Sdf Orb = Circle(0f, 0f, 0.78f);

    public static readonly Sdf Rune = Union(Ring(0f, 0f, 0.7f, 0.09f), Star(0f, 0f, 4, 0.55f, 0.16f, 90f));

    public static readonly Sdf Fist = Union(Box(0f, 0.08f, 0.5f, 0.38f, 0.16f), Box(-0.3f, -0.45f, 0.28f, 0.25f, 0.08f), Ellipse(0.52f, -0.08f, 0.16f, 0.3f));

    public static readonly Sdf Boot = Union(Box(-0.15f, 0.2f, 0.3f, 0.55f, 0.08f), Box(0.15f, -0.55f, 0.6f, 0.2f, 0.12f));

    /// <summary>
    /// The thumb is turned about a pivot near its own middle; with the default centre it would
    /// swing away from the palm.
    /// </summary>
    public static readonly Sdf Glove = Union(Box(0f, -0.15f, 0.42f, 0.42f, 0.14f), Box(-0.3f, 0.35f, 0.08f, 0.3f, 0.07f), Box(-0.1f, 0.42f, 0.08f, 0.36f, 0.07f),
        Box(0.1f, 0.42f, 0.08f, 0.36f, 0.07f), Box(0.3f, 0.35f, 0.08f, 0.28f, 0.07f), Rot(Box(-0.55f, 0f, 0.08f, 0.25f, 0.07f), 35f, -0.55f, -0.1f),
        Box(0f, -0.68f, 0.44f, 0.12f, 0.04f));

    public static readonly Sdf Play = Poly(-0.3f, 0.5f, 0.5f, 0f, -0.3f, -0.5f);

    public static readonly Sdf Person = Union(Circle(0f, 0.42f, 0.3f), Inter(Ellipse(0f, -0.55f, 0.66f, 0.6f), Above(-0.7f)));

    public static readonly Sdf House = Union(Poly(-0.8f, 0.05f, 0f, 0.8f, 0.8f, 0.05f), Box(0f, -0.4f, 0.55f, 0.45f));

    public static readonly Sdf MapSheet = Poly(-0.8f, 0.55f, -0.28f, 0.7f, 0.28f, 0.55f, 0.8f, 0.7f, 0.8f, -0.65f, 0.28f, -0.8f, -0.28f, -0.65f, -0.8f, -0.8f);

    public static readonly Sdf Pin = Cut(Union(Circle(0f, 0.25f, 0.45f), Poly(-0.4f, 0.05f, 0.4f, 0.05f, 0f, -0.8f)), Circle(0f, 0.25f, 0.17f));

    public static readonly Sdf Hourglass = Union(Poly(-0.5f, 0.7f, 0.5f, 0.7f, 0.06f, 0f, 0.5f, -0.7f, -0.5f, -0.7f, -0.06f, 0f),
        Box(0f, 0.78f, 0.6f, 0.08f, 0.03f), Box(0f, -0.78f, 0.6f, 0.08f, 0.03f));

    public static readonly Sdf List = Union(Circle(-0.55f, 0.45f, 0.1f), Circle(-0.55f, 0f, 0.1f), Circle(-0.55f, -0.45f, 0.1f),
        Box(0.15f, 0.45f, 0.5f, 0.08f), Box(0.15f, 0f, 0.5f, 0.08f), Box(0.15f, -0.45f, 0.5f, 0.08f));

    public static readonly Sdf Feather = Union(Rot(Ellipse(0f, 0.1f, 0.25f, 0.75f), -30f), Seg(-0.45f, -0.8f, 0.2f, 0.4f, 0.04f));

    public static readonly Sdf Thumb = Union(Box(0.15f, -0.15f, 0.42f, 0.45f, 0.12f), Rot(Box(-0.1f, 0.45f, 0.13f, 0.35f, 0.1f), -20f), Box(-0.55f, -0.2f, 0.14f, 0.45f, 0.04f));

    /// <summary>
    /// Ellipse scales its distance by the smaller radius, so this outline is uneven: 0.06 either
    /// side at the equator, but about 0.06 * 0.72 / 0.28 = 0.15 at the poles, where it runs into
    /// the ring.
    /// </summary>
    public static readonly Sdf Globe = Union(Ring(0f, 0f, 0.72f, 0.08f), Outline(Ellipse(0f, 0f, 0.28f, 0.72f), 0.06f), Box(0f, 0f, 0.72f, 0.05f));

    public static readonly Sdf Bomb = Union(Circle(-0.08f, -0.15f, 0.62f), Rot(Box(0.3f, 0.45f, 0.16f, 0.12f, 0.03f), 40f, 0.3f, 0.45f));
    public static readonly Sdf BombFuse = Seg(0.36f, 0.55f, 0.58f, 0.78f, 0.05f);

    public static readonly Sdf Bottle = Union(Circle(0f, -0.28f, 0.56f), Box(0f, 0.38f, 0.19f, 0.26f, 0.04f));
    /// <summary>
    /// Shares the bottle's centre with a radius 0.09 smaller, which leaves a rim of glass; Below
    /// sets the level of the surface.
    /// </summary>
    public static readonly Sdf BottleLiquid = Inter(Circle(0f, -0.28f, 0.47f), Below(-0.12f));
    public static readonly Sdf Cork = Box(0f, 0.7f, 0.23f, 0.11f, 0.04f);

    public static readonly Sdf Card = Box(0f, 0f, 0.5f, 0.72f, 0.1f);

    public static readonly Sdf Coin = Circle(0f, 0f, 0.8f);

    public static readonly Sdf Diamond = Poly(-0.82f, 0.28f, -0.45f, 0.7f, 0.45f, 0.7f, 0.82f, 0.28f, 0f, -0.82f);
    /// <summary>
    /// The line ends repeat corners of Diamond, so a change to that outline has to be made here
    /// too.
    /// </summary>
    public static readonly Sdf DiamondFacets = Union(Seg(-0.82f, 0.28f, 0.82f, 0.28f, 0.03f), Seg(-0.3f, 0.28f, 0f, -0.82f, 0.025f), Seg(0.3f, 0.28f, 0f, -0.82f, 0.025f),
        Seg(-0.45f, 0.7f, -0.3f, 0.28f, 0.025f), Seg(0.45f, 0.7f, 0.3f, 0.28f, 0.025f), Seg(0f, 0.7f, -0.3f, 0.28f, 0.02f), Seg(0f, 0.7f, 0.3f, 0.28f, 0.02f));

    public static readonly Sdf Chest = Box(0f, -0.2f, 0.78f, 0.5f, 0.08f);
    public static readonly Sdf ChestLid = Inter(Ellipse(0f, 0.25f, 0.78f, 0.42f), Above(0.22f));
    public static readonly Sdf ChestBands = Union(Box(-0.45f, -0.05f, 0.08f, 0.68f), Box(0.45f, -0.05f, 0.08f, 0.68f), Box(0f, 0.22f, 0.8f, 0.06f));
    public static readonly Sdf ChestClasp = Box(0f, 0.1f, 0.14f, 0.17f, 0.04f);

    public static readonly Sdf Crate = Box(0f, 0f, 0.72f, 0.66f, 0.05f);
    public static readonly Sdf CratePlanks = Union(Outline(Box(0f, 0f, 0.6f, 0.54f, 0.02f), 0.05f), Seg(-0.55f, -0.5f, 0.55f, 0.5f, 0.06f), Box(0f, 0f, 0.6f, 0.04f));

    public static readonly Sdf Grid4 = Union(Box(-0.38f, 0.38f, 0.3f, 0.3f, 0.07f), Box(0.38f, 0.38f, 0.3f, 0.3f, 0.07f), Box(-0.38f, -0.38f, 0.3f, 0.3f, 0.07f), Box(0.38f, -0.38f, 0.3f, 0.3f, 0.07f));

    public static readonly Sdf Dust = Union(Inter(Ellipse(0f, -0.55f, 0.8f, 0.5f), Above(-0.55f)), Circle(-0.5f, 0.25f, 0.08f), Circle(0.45f, 0.4f, 0.1f),
        Circle(0.05f, 0.15f, 0.07f), Circle(-0.15f, 0.55f, 0.06f), Circle(0.25f, 0.7f, 0.05f));

    public static readonly Sdf Shards = Union(Poly(-0.7f, -0.4f, -0.35f, 0.5f, -0.05f, -0.45f), Poly(0.0f, -0.6f, 0.3f, 0.75f, 0.6f, -0.2f), Poly(-0.2f, -0.8f, 0.15f, -0.7f, -0.1f, -0.35f));

    public static readonly Sdf Hood = Union(Poly(-0.66f, -0.75f, -0.6f, 0.15f, 0f, 0.9f, 0.6f, 0.15f, 0.66f, -0.75f), Circle(0f, 0.05f, 0.62f));
    public static readonly Sdf HoodOpening = Ellipse(0f, -0.05f, 0.36f, 0.46f);

    /// <summary>
    /// The corner radius equals the half-height, giving round-ended loops. Both are turned about
    /// the same centre and stay in line, overlapping in the middle.
    /// </summary>
    public static readonly Sdf Link = Union(Rot(Outline(Box(-0.3f, 0f, 0.35f, 0.18f, 0.18f), 0.07f), 35f), Rot(Outline(Box(0.3f, 0f, 0.35f, 0.18f, 0.18f), 0.07f), 35f));

    public static readonly Sdf Ticket = Cut(Box(0f, 0f, 0.8f, 0.5f, 0.08f), Circle(-0.8f, 0f, 0.16f), Circle(0.8f, 0f, 0.16f));

    public static readonly Sdf ScreenGlyph = Box(0f, 0.08f, 0.8f, 0.55f, 0.1f);

    public static readonly Sdf Banner = Poly(-0.55f, 0.8f, 0.55f, 0.8f, 0.55f, -0.8f, 0f, -0.45f, -0.55f, -0.8f);

    public static readonly Sdf Medal = Union(Circle(0f, -0.15f, 0.6f), Poly(-0.45f, 0.85f, -0.1f, 0.85f, 0.05f, 0.3f, -0.3f, 0.3f), Poly(0.45f, 0.85f, 0.1f, 0.85f, -0.05f, 0.3f, 0.3f, 0.3f));

    public static readonly Sdf Magnifier = Union(Ring(-0.15f, 0.15f, 0.45f, 0.11f), Seg(0.2f, -0.2f, 0.7f, -0.7f, 0.13f));

    /// <summary>
    /// The left ring keeps its upper half and the right one its lower half. Their centres are 0.8
    /// apart, twice the radius, so the bands meet at (0, -0.2) in one S-shaped line.
    /// </summary>
    public static readonly Sdf Wave = Union(Cut(Ring(-0.4f, -0.2f, 0.4f, 0.1f), Below(-0.2f)), Cut(Ring(0.4f, -0.2f, 0.4f, 0.1f), Above(-0.2f)));

    public static readonly Sdf Speed = Union(Seg(-0.8f, 0.4f, 0.1f, 0.4f, 0.07f), Seg(-0.6f, 0f, 0.3f, 0f, 0.07f), Seg(-0.8f, -0.4f, 0.1f, -0.4f, 0.07f));

    public static readonly Sdf Pentagon = Regular(0f, -0.04f, 5, 0.82f);
    /// <summary>
    /// A triangle reaches twice as far up from its centre as down, so the centre is lowered: the
    /// tip is at 0.72 and the base at -0.16 - 0.44 = -0.6.
    /// </summary>
    public static readonly Sdf Triangle = Regular(0f, -0.16f, 3, 0.88f);
    public static readonly Sdf Square = Box(0f, 0f, 0.64f, 0.64f, 0.06f);
}
