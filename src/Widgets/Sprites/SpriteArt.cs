/*
 * Turns sprite and texture names into pixels, so a screen can ask for an image by name and have it
 * painted in code. SpriteStyle reads a look out of a name by ordered word tests, SpriteArt turns a
 * described look into an RGBA image, and UIImageProvider answers requests and caches the results.
 * A sprite request runs from GetSprite to Make, which fetches the sprite's data, has
 * SpriteArt.Render draw it and then applies the variants written after '|'. Textures take a
 * separate path with their own cache. Cached images are handed out to all who ask, so derived
 * looks are made as copies.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Widgets;

/// <summary>
/// SpriteStyle.ShapeOf picks one of these and SpriteArt.Sdf turns it into a distance. A new member
/// needs its own case in Sdf, or it falls to the default there, a plain disc of radius 0.8.
/// </summary>
public enum SpriteShape
{
    Circle, RoundedSquare, Diamond, Star, Shield, Gem, Coin, Hexagon, Triangle, Heart, Plus, Arrow, Lock, Key,
    Bolt, Sword, Notify, Check,
}

/// <summary>The toolkit's look: type scale, panel colours and rarity colours used by every screen.</summary>
public static class UIStyle
{
    public const int TitleSize = 34;
    public const int SubtitleSize = 26;
    public const int BodySize = 20;
    public const int SmallSize = 16;
    public const int NumberSize = 22;

    public static readonly Color PanelFill = new(0.12f, 0.14f, 0.19f, 1f);
    public static readonly Color PanelBorder = new(0.36f, 0.42f, 0.54f);
    public static readonly Color Text = new(0.93f, 0.94f, 0.97f);
    public static readonly Color TextDim = new(0.62f, 0.66f, 0.74f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.25f);

    /// <summary>The face of a button whose caption is orange: dark slate with an orange rim, so the caption reads on it.</summary>
    public const string DarkButtonFace = "btn_face_dark";

    /// <summary>
    /// Rarity colours by rarity number: empty, common, magic (blue), epic (purple), legendary (orange), mythic (red),
    /// ultimate (gold), ultimate 2 (cyan). The one palette of rarity frames, rarity names and painted icons; the HUD
    /// table's rarity text styles hold the same colours.
    /// </summary>
    public static readonly Color[] Rarity =
    [
        new(0.36f, 0.38f, 0.44f),
        new(0.85f, 0.85f, 0.85f),
        new(0.35f, 0.65f, 1f),
        new(0.70f, 0.40f, 1f),
        new(1f, 0.65f, 0.15f),
        new(1f, 0.30f, 0.30f),
        new(1f, 0.85f, 0.30f),
        new(0.30f, 1f, 0.90f),
    ];

    /// <summary>
    /// Out-of-range numbers take the nearest end of the palette: -1 gives the empty grey, 12 gives
    /// the cyan at index 7.
    /// </summary>
    public static Color RarityColor(int rarity) => Rarity[Math.Clamp(rarity, 0, Rarity.Length - 1)];
}

/// <summary>Decides from a sprite's name what it looks like: kind, colour and shape. Stable for a name.</summary>
public static class SpriteStyle
{
    /// <summary>
    /// Order matters: Describe takes the first word of this list found in the name, not the first
    /// word of the name. "btn_frame" is therefore styled as a frame, because "frame" stands before
    /// "btn" here.
    /// </summary>
    private static readonly string[] FrameWords =
        ["bg", "frame", "btn", "button", "panel", "window", "popup", "slot", "tab", "bar", "progress", "slider",
         "fill", "border", "header", "tooltip", "toggle", "checkbox", "input", "field", "track", "thumb", "knob", "glow"];

    /// <summary>FNV-1a of the name: the same in every run (string hash codes are not).</summary>
    public static uint Hash(string s)
    {
        // The FNV-1a 32-bit start value; the multiplication below relies on uint wrap-around. Each
        // UTF-16 char is mixed in whole, so ASCII names give the usual byte-wise FNV-1a result and
        // other names do not.
        uint h = 2166136261;
        foreach (var c in s)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }

    /// <summary>
    /// A chain of tests in which the first match returns, from the most special names to the
    /// general ones. Moving a test changes the look of names that fit several, so a new special
    /// case belongs above the frame word loop.
    /// </summary>
    public static UISpriteData Describe(string name)
    {
        string n = name.ToLowerInvariant();
        // Hashes the name as written, while the word tests use the lower-case copy. Names that
        // differ only in case get the same kind of look but can differ in hashed hue.
        uint h = Hash(name);
        // The prefix test wins over the later words: "empty_slot" is an Empty sprite and never
        // reaches the "slot" frame.
        if (n is "empty" or "none" or "transparent" || n.StartsWith("empty", StringComparison.Ordinal))
            return new UISpriteData { Name = name, Kind = UISpriteKind.Empty, Width = 4, Height = 4 };
        // Just the exact name "black" is black; "mask", "dim" or "line_top" come out white.
        if (n is "white" or "black" or "mask" or "pixel" or "dim" or "line" || n.StartsWith("white", StringComparison.Ordinal) || n.StartsWith("line", StringComparison.Ordinal))
            return new UISpriteData { Name = name, Kind = UISpriteKind.Plain, Width = 8, Height = 8, Color = n == "black" ? Color.Black : Color.White };

        // Tested before the icon and frame words, so a painted picture keeps its own size even if
        // its name holds one of them.
        if (PicturePainter.IsPicture(name))
        {
            var (pw, ph) = PicturePainter.SizeOf(name);
            return new UISpriteData { Name = name, Kind = UISpriteKind.Picture, Width = pw, Height = ph };
        }
        // An icon skips the frame branches below, so "icon_frame" ends as a 64 by 64 icon and not
        // as a stretchable frame.
        bool icon = n.Contains("icon", StringComparison.Ordinal) || n.StartsWith("avatar", StringComparison.Ordinal);
        // Stands before the frame words because "bg_rarity" contains "bg" and would otherwise
        // become a plain panel. The fill goes 35% of the way from near black to the rarity colour:
        // "bg_rarity_4" gives about (0.42, 0.30, 0.15) under a full orange border.
        if (!icon && (n.StartsWith("bg_rarity", StringComparison.Ordinal) || n.StartsWith("rarity", StringComparison.Ordinal)))
        {
            int r = LastNumber(n);
            var rc = UIStyle.RarityColor(r);
            return Frame(name, Color.Lerp(new Color(0.10f, 0.11f, 0.15f), rc, 0.35f), rc, 12, 3, shadow: true, gloss: true);
        }
        // The lower limit of 1 keeps a ribbon off the empty grey of rarity 0: a name without a
        // known rarity gets the common colour.
        if (!icon && n.StartsWith("deco_", StringComparison.Ordinal))
        {
            // A card's ribbon in its rarity's colour ("deco_legendary").
            var rc = UIStyle.RarityColor(Math.Max(1, IconPainter.RarityOf(n)));
            return Frame(name, Color.Lerp(new Color(0.10f, 0.11f, 0.15f), rc, 0.6f), Color.Lerp(rc, Color.White, 0.4f), 10, 2, shadow: false, gloss: true);
        }
        if (!icon && n.StartsWith("border_rarity", StringComparison.Ordinal))
        {
            // A ring of the rarity's colour, lighter, over whatever lies under it.
            var rc = UIStyle.RarityColor(LastNumber(n));
            // The fill has zero alpha but keeps the rarity's RGB. FrameImage blends fill into
            // border along the inner edge, and a black fill would darken that edge.
            return Frame(name, new Color(rc.R, rc.G, rc.B, 0f), Color.Lerp(rc, Color.White, 0.35f) with { A = 0.85f }, 9, 2, shadow: false, gloss: false);
        }
        // Must precede the frame words: the name contains "btn" and would otherwise get a hue from
        // its hash.
        if (!icon && n == UIStyle.DarkButtonFace)
            return Frame(name, new Color(0.13f, 0.15f, 0.21f), Color.Lerp(UIStyle.Accent, Color.White, 0.15f), 14, 2, shadow: true, gloss: true);
        // Also ahead of the frame words, so "row_bg" looks like a list row and not like a panel.
        if (!icon && n.Contains("row", StringComparison.Ordinal))
            return Frame(name, new Color(0.19f, 0.22f, 0.29f, 0.98f), new Color(0.32f, 0.37f, 0.48f), 10, 1, shadow: false, gloss: true);
        if (!icon)
        {
            foreach (var w in FrameWords)
            {
                if (!n.Contains(w, StringComparison.Ordinal)) continue;
                // A colour word decides the hue; without one the low 16 bits of the hash are
                // spread over 0 to 1, so 0x8000 gives a hue of about 0.5. Saturation and
                // brightness are fixed, so unnamed colours differ in hue alone.
                var hue = NamedColor(n) ?? Color.FromHsv((h & 0xFFFF) / 65535f, 0.55f, 0.80f);
                if (w is "btn" or "button" or "tab")
                    return Frame(name, hue, Color.Lerp(hue, Color.White, 0.45f), 14, 2, shadow: true, gloss: true);
                if (w is "bar" or "progress" or "slider" or "fill" or "track")
                {
                    // Splits a bar into trough and filling: "bar_back" gets the dark, flat trough,
                    // "bar_green" a glossy green filling.
                    bool back = n.Contains("bg", StringComparison.Ordinal) || n.Contains("back", StringComparison.Ordinal) || n.Contains("track", StringComparison.Ordinal);
                    return back
                        ? Frame(name, new Color(0.07f, 0.08f, 0.11f, 0.95f), new Color(0.30f, 0.34f, 0.42f), 8, 1, false, false)
                        : Frame(name, hue, Color.Lerp(hue, Color.White, 0.35f), 8, 1, false, true);
                }
                if (w is "thumb" or "knob")
                    return Frame(name, new Color(0.95f, 0.96f, 0.98f), new Color(0.5f, 0.55f, 0.65f), 20, 2, true, false);
                if (w is "toggle" or "checkbox")
                    return Frame(name, new Color(0.16f, 0.18f, 0.24f), UIStyle.PanelBorder, 6, 2, false, false);
                if (w is "frame" or "border" or "glow")
                    return Frame(name, new Color(0.16f, 0.18f, 0.24f, 0.9f), Color.Lerp(hue, Color.White, 0.3f), 12, 2, true, false);
                if (w is "input" or "field")
                    return Frame(name, new Color(0.06f, 0.07f, 0.10f, 0.95f), UIStyle.PanelBorder, 8, 1, false, false);
                // What is left for this look is "bg", "panel", "window", "popup", "slot", "header"
                // and "tooltip". Any new word in FrameWords lands here too unless it gets a branch
                // above.
                return Frame(name, UIStyle.PanelFill, UIStyle.PanelBorder, 16, 2, shadow: true, gloss: false);
            }
        }

        // Reached by icons and by names in which no word matched, so an unknown name still yields
        // a sprite.
        return new UISpriteData
        {
            Name = name,
            Kind = UISpriteKind.Icon,
            Width = 64,
            Height = 64,
            Shape = ShapeOf(n),
            Color = ColorOf(n),
        };
    }

    /// <summary>
    /// Builds a nine-slice look: 16-pixel borders on a 48-pixel square leave a 16-pixel middle.
    /// SpriteArt.FrameImage reads the colours, radius and border width but not Shadow or Gloss, so
    /// changing those two flags leaves its pixels as they are.
    /// </summary>
    private static UISpriteData Frame(string name, Color fill, Color border, float radius, float borderWidth, bool shadow, bool gloss) => new()
    {
        Name = name,
        Kind = UISpriteKind.Frame,
        Width = 48,
        Height = 48,
        BorderLeft = 16,
        BorderRight = 16,
        BorderTop = 16,
        BorderBottom = 16,
        Color = fill,
        BorderColor = border,
        Radius = radius,
        BorderWidth = borderWidth,
        Shadow = shadow,
        Gloss = gloss,
    };

    /// <summary>A colour word in the name ("btn_red", "bar_green") picks the colour.</summary>
    private static Color? NamedColor(string n)
    {
        // These are plain substring tests in a fixed order, so "btn_red_gold" is red. Null means
        // that no word matched and lets Describe fall back to the hashed hue.
        if (n.Contains("red", StringComparison.Ordinal)) return new Color(0.86f, 0.32f, 0.30f);
        if (n.Contains("green", StringComparison.Ordinal)) return new Color(0.30f, 0.72f, 0.40f);
        if (n.Contains("blue", StringComparison.Ordinal)) return new Color(0.30f, 0.52f, 0.90f);
        if (n.Contains("orange", StringComparison.Ordinal)) return new Color(0.95f, 0.58f, 0.22f);
        if (n.Contains("yellow", StringComparison.Ordinal) || n.Contains("gold", StringComparison.Ordinal)) return new Color(0.95f, 0.78f, 0.25f);
        if (n.Contains("purple", StringComparison.Ordinal)) return new Color(0.60f, 0.40f, 0.88f);
        if (n.Contains("grey", StringComparison.Ordinal) || n.Contains("gray", StringComparison.Ordinal)) return new Color(0.42f, 0.45f, 0.52f);
        return null;
    }

    /// <summary>
    /// Scans back from the end, first over non-digits and then over the last run of digits:
    /// "rarity_12_b" gives 12. A name without digits, or with a number too large for int, gives 0.
    /// </summary>
    private static int LastNumber(string n)
    {
        int end = n.Length;
        while (end > 0 && !char.IsAsciiDigit(n[end - 1])) end--;
        int start = end;
        while (start > 0 && char.IsAsciiDigit(n[start - 1])) start--;
        return start < end && int.TryParse(n.AsSpan(start, end - start), out var v) ? v : 0;
    }

    /// <summary>
    /// Compares case-sensitively against lower-case words. Describe passes a lower-case name; other
    /// callers of ShapeOf and ColorOf must do the same, or "Icon_Star" reads as a plain circle.
    /// </summary>
    private static bool Has(string n, params string[] words)
    {
        foreach (var w in words)
        {
            if (n.Contains(w, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The outline of a name as <see cref="ShapeOf(string)"/> (the hash no longer picks anything).</summary>
    public static SpriteShape ShapeOf(string n, uint h) => ShapeOf(n);

    /// <summary>The main colour of a name as <see cref="ColorOf(string)"/> (the hash no longer picks anything).</summary>
    public static Color ColorOf(string n, uint h) => ColorOf(n);

    /// <summary>The outline an icon's name reads as (what its painting is mostly made of); a circle when no word says.</summary>
    public static SpriteShape ShapeOf(string n)
    {
        // The first matching line wins, here and in ColorOf, so narrow words must stand above the
        // broad ones that they contain or appear with.
        if (Has(n, "notify", "dot", "badge")) return SpriteShape.Notify;
        if (Has(n, "lock")) return SpriteShape.Lock;
        if (Has(n, "plus", "add")) return SpriteShape.Plus;
        if (Has(n, "arrow", "next", "prev", "back")) return SpriteShape.Arrow;
        if (Has(n, "select", "check", "tick", "done")) return SpriteShape.Check;
        if (Has(n, "star", "icon_rank_")) return SpriteShape.Star; // a star rank's badge ("icon_rank_2") is a star too
        if (Has(n, "video")) return SpriteShape.Triangle; // a play button, not a coin
        if (Has(n, "setting", "option", "gear")) return SpriteShape.Hexagon;
        if (Has(n, "gold", "coin", "token", "mileage", "point")) return SpriteShape.Coin;
        if (Has(n, "triangle")) return SpriteShape.Triangle;
        if (Has(n, "square")) return SpriteShape.RoundedSquare;
        if (Has(n, "pentagon")) return SpriteShape.Hexagon;
        if (Has(n, "diamond", "gem", "crystal")) return SpriteShape.Gem;
        if (Has(n, "shard", "dust", "fragment")) return SpriteShape.Diamond;
        if (Has(n, "key")) return SpriteShape.Key;
        if (Has(n, "bomb")) return SpriteShape.Star; // a burst, not a drink
        // Has to come before the "potion" test below, which would turn a power potion into a
        // heart.
        if (Has(n, "potion_power")) return SpriteShape.Sword;
        if (Has(n, "stamina", "energy", "ticket", "lightning", "vod")) return SpriteShape.Bolt;
        if (Has(n, "shield", "armor", "armour", "guard", "def")) return SpriteShape.Shield;
        if (Has(n, "potion", "hp", "heal", "heart")) return SpriteShape.Heart;
        if (Has(n, "sword", "attack", "weapon", "atk")) return SpriteShape.Sword;
        if (Has(n, "box", "chest", "bag", "reward", "card")) return SpriteShape.RoundedSquare;
        if (Has(n, "skill", "exp", "level")) return SpriteShape.Hexagon;
        if (Has(n, "avatar", "profile", "quest", "mission")) return SpriteShape.Circle;
        return SpriteShape.Circle;
    }

    /// <summary>The main colour an icon's name reads as; a neutral grey-blue when no word says.</summary>
    public static Color ColorOf(string n)
    {
        if (Has(n, "notify", "red", "fire", "hp", "heal", "heart")) return new Color(0.94f, 0.30f, 0.26f);
        if (Has(n, "video")) return new Color(0.96f, 0.38f, 0.55f);
        if (Has(n, "setting", "option", "gear")) return new Color(0.70f, 0.74f, 0.82f);
        if (Has(n, "altar")) return new Color(0.66f, 0.45f, 0.96f); // the altar's violet, never the gold of coins
        // The word "dark" turns only this gold family grey: "icon_star_dark" gives the colour of
        // an unlit star.
        if (Has(n, "gold", "coin", "star", "mileage", "icon_rank_")) return n.Contains("dark", StringComparison.Ordinal) ? new Color(0.40f, 0.40f, 0.45f) : new Color(1f, 0.78f, 0.22f);
        if (Has(n, "diamond", "gem", "crystal", "ice")) return new Color(0.38f, 0.82f, 1f);
        // "unlock" is tested ahead of "lock" on the next line, which it contains. "icon_unlock" is
        // thus green, though ShapeOf still gives it the lock outline.
        if (Has(n, "plus", "green", "poison", "unlock", "select", "check")) return new Color(0.36f, 0.85f, 0.42f);
        if (Has(n, "lock")) return new Color(0.60f, 0.63f, 0.70f);
        if (Has(n, "stamina", "energy", "lightning")) return new Color(1f, 0.88f, 0.30f);
        if (Has(n, "dust")) return new Color(0.86f, 0.78f, 0.58f);
        if (Has(n, "shard", "fragment")) return new Color(0.72f, 0.50f, 0.98f);
        return new Color(0.55f, 0.62f, 0.78f);
    }
}

/// <summary>Draws generated sprite and texture images (RGBA, top row first).</summary>
public static class SpriteArt
{
    /// <summary>A sprite's image: icons from the icon painter (<paramref name="size"/> pixels square), frames and fills by their look.</summary>
    public static ImageRgba Render(UISpriteData s, int size = IconPainter.DefaultSize) => s.Kind switch
    {
        UISpriteKind.Icon => IconPainter.Paint(s.Name, size),
        UISpriteKind.Picture => PicturePainter.Paint(s.Name),
        UISpriteKind.Empty => new ImageRgba(4, 4),
        UISpriteKind.Plain => Solid(s.Width, s.Height, s.Color),
        _ => FrameImage(s),
    };

    private static ImageRgba Solid(int w, int h, Color c)
    {
        var img = new ImageRgba(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) img.Set(x, y, c);
        return img;
    }

    /// <summary>
    /// Draws a rounded rectangle from its signed distance, in pixels: negative inside, zero on the
    /// outline. The same distance gives both the soft outer edge and the border band.
    /// </summary>
    private static ImageRgba FrameImage(UISpriteData s)
    {
        int w = s.Width, h = s.Height;
        var img = new ImageRgba(w, h);
        float r = s.Radius, bw = s.BorderWidth;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Measures from the pixel's centre to the image's middle: with a width of 48, x runs
            // from -23.5 to 23.5, which keeps the frame symmetrical.
            var p = new Vector2(x + 0.5f - w * 0.5f, y + 0.5f - h * 0.5f);
            // The box is shrunk by the radius and grown back by it, which rounds the corners and
            // leaves the straight sides on the image's edge: 24 - 16 = 8, then 8 + 16 = 24.
            float d = Box(p, w * 0.5f - r, h * 0.5f - r) - r;
            // A one-pixel ramp for smooth edges: d of -0.5 gives full cover, 0 gives half and 0.5
            // gives none. The outermost pixels of a straight side lie at -0.5 and stay solid.
            float cov = Math.Clamp(0.5f - d, 0f, 1f);
            if (cov <= 0) continue;
            // The border lies inside the outline. With a width of 2, d of -2.5 is still all fill
            // and -1.5 is all border, with a blend between.
            float edge = Math.Clamp(d + bw + 0.5f, 0f, 1f);
            var c = Color.Lerp(s.Color, s.BorderColor, edge);
            // Cover scales the alpha alone; the colour stays at full strength, so edge pixels are
            // not darkened.
            img.Set(x, y, c with { A = c.A * cov });
        }
        return img;
    }

    /// <summary>
    /// The outlines live in a square from -1 to 1 with y pointing up: the shield's tip is at y =
    /// -0.88. Code that samples them over image rows, which run downwards, has to flip y.
    /// </summary>
    private static readonly Vector2[] StarPts = MakeStar();
    private static readonly Vector2[] ShieldPts = [new(-0.72f, 0.82f), new(0.72f, 0.82f), new(0.72f, 0.05f), new(0f, -0.88f), new(-0.72f, 0.05f)];
    private static readonly Vector2[] GemPts = [new(-0.85f, 0.3f), new(-0.45f, 0.75f), new(0.45f, 0.75f), new(0.85f, 0.3f), new(0f, -0.85f)];
    private static readonly Vector2[] HexPts = MakeRegular(6, 0.86f, MathF.PI / 2);
    private static readonly Vector2[] DiamondPts = [new(0, 0.9f), new(0.7f, 0), new(0, -0.9f), new(-0.7f, 0)];
    private static readonly Vector2[] TrianglePts = [new(0, 0.82f), new(0.84f, -0.68f), new(-0.84f, -0.68f)];
    /// <summary>
    /// Only the lower wedge of the heart; Sdf joins it with two circles for the lobes, so the three
    /// must be changed together.
    /// </summary>
    private static readonly Vector2[] HeartPts = [new(-0.76f, 0.14f), new(0.76f, 0.14f), new(0f, -0.84f)];
    private static readonly Vector2[] ArrowPts = [new(-0.75f, 0.25f), new(0.1f, 0.25f), new(0.1f, 0.65f), new(0.82f, 0f), new(0.1f, -0.65f), new(0.1f, -0.25f), new(-0.75f, -0.25f)];
    private static readonly Vector2[] BoltPts = [new(0.2f, 0.9f), new(-0.55f, -0.08f), new(-0.04f, -0.08f), new(-0.22f, -0.9f), new(0.58f, 0.12f), new(0.06f, 0.12f)];
    private static readonly Vector2[] CheckPts = [new(-0.82f, 0.05f), new(-0.52f, 0.35f), new(-0.22f, 0.05f), new(0.5f, 0.77f), new(0.8f, 0.47f), new(-0.22f, -0.55f)];

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points go round in steps of 36 degrees from straight up, alternating between tip and
            // notch. The first lands at (0, 0.88): radius 0.92 less the shift of 0.04, which evens
            // out the reach above and below the centre.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.92f : 0.40f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.04f);
        }
        return pts;
    }

    private static Vector2[] MakeRegular(int n, float r, float start)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Starting at a quarter turn, as HexPts does, puts the first corner at the top, (0,
            // 0.86).
            float a = start + i * MathF.Tau / n;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Signed distance to a shape in the unit square (negative inside).</summary>
    public static float Sdf(SpriteShape shape, Vector2 p)
    {
        // Math.Min joins parts, Math.Max cuts one with another, and subtracting a constant grows
        // the outline by that much and rounds its outer corners. Distances are in units of the
        // square, not pixels. Inside overlapping parts the value is a bound, not the exact depth.
        switch (shape)
        {
            case SpriteShape.Circle: return p.Length() - 0.82f;
            case SpriteShape.Coin: return p.Length() - 0.84f;
            case SpriteShape.Notify: return p.Length() - 0.62f;
            case SpriteShape.RoundedSquare: return Box(p, 0.62f, 0.62f) - 0.2f;
            case SpriteShape.Diamond: return Polygon(p, DiamondPts);
            case SpriteShape.Star: return Polygon(p, StarPts);
            case SpriteShape.Shield: return Polygon(p, ShieldPts) - 0.04f;
            case SpriteShape.Gem: return Polygon(p, GemPts);
            case SpriteShape.Hexagon: return Polygon(p, HexPts) - 0.02f;
            case SpriteShape.Triangle: return Polygon(p, TrianglePts) - 0.04f;
            case SpriteShape.Heart:
                return Math.Min(Math.Min((p - new Vector2(-0.37f, 0.3f)).Length() - 0.43f, (p - new Vector2(0.37f, 0.3f)).Length() - 0.43f), Polygon(p, HeartPts));
            case SpriteShape.Plus: return Math.Min(Box(p, 0.26f, 0.8f), Box(p, 0.8f, 0.26f)) - 0.06f;
            case SpriteShape.Arrow: return Polygon(p, ArrowPts);
            case SpriteShape.Bolt: return Polygon(p, BoltPts);
            case SpriteShape.Check: return Polygon(p, CheckPts);
            case SpriteShape.Lock:
            {
                float body = Box(p - new Vector2(0, -0.28f), 0.58f, 0.46f) - 0.1f;
                var q = p - new Vector2(0, 0.22f);
                // The shackle is a ring from radius 0.26 to 0.50 about (0, 0.22).
                float ring = MathF.Abs(q.Length() - 0.38f) - 0.12f;
                // Keeps the upper half of the ring. The cut at y = 0.22 lies below the body's top
                // at 0.28, so no gap shows; moving either part can open one.
                ring = Math.Max(ring, -q.Y);
                return Math.Min(body, ring);
            }
            case SpriteShape.Key:
            {
                float head = MathF.Abs((p - new Vector2(-0.45f, 0.1f)).Length() - 0.28f) - 0.13f;
                // The shaft begins at x = -0.28, within the head's band, which spans -0.30 to
                // -0.04 on that side. Starting further left would run into the key's hole.
                float shaft = Box(p - new Vector2(0.22f, 0.1f), 0.5f, 0.11f);
                float tooth = Box(p - new Vector2(0.58f, -0.12f), 0.1f, 0.2f);
                float tooth2 = Box(p - new Vector2(0.32f, -0.08f), 0.08f, 0.14f);
                return Math.Min(Math.Min(head, shaft), Math.Min(tooth, tooth2));
            }
            case SpriteShape.Sword:
            {
                const float c = 0.7071f;
                // The two steps turn the point by 135 degrees in all, so blade, guard and grip can
                // be measured as upright boxes. For example (-0.64, -0.64) becomes about (0, 0.9),
                // the tip of the blade. Turning keeps lengths, so the distances stay true.
                var q = new Vector2(c * p.X + c * p.Y, -c * p.X + c * p.Y);
                q = new Vector2(q.Y, -q.X);
                float blade = Box(q - new Vector2(0, 0.2f), 0.13f, 0.7f);
                float guard = Box(q - new Vector2(0, -0.5f), 0.42f, 0.09f);
                float grip = Box(q - new Vector2(0, -0.72f), 0.09f, 0.2f);
                return Math.Min(blade, Math.Min(guard, grip)) - 0.02f;
            }
            default: return p.Length() - 0.8f;
        }
    }

    private static float Box(Vector2 p, float hx, float hy)
    {
        var d = new Vector2(MathF.Abs(p.X) - hx, MathF.Abs(p.Y) - hy);
        // The first term counts outside the box, the second inside. With half sizes of 0.5, the
        // point (0.8, 0.9) gives (0.3, 0.4) and so 0.5; the point (0.4, 0) gives -0.1, the depth
        // to the nearest side.
        return Vector2.Max(d, Vector2.Zero).Length() + Math.Min(Math.Max(d.X, d.Y), 0f);
    }

    private static float Polygon(Vector2 p, Vector2[] v) => Sd.Polygon(p, v);

    /// <summary>A background picture for a texture key: a soft vertical gradient with a few light discs.</summary>
    public static ImageRgba Background(string key, int w = 320, int h = 180)
    {
        // Hue and disc layout both come from this hash, so a key gets the same picture each time
        // it is made.
        uint hash = SpriteStyle.Hash(key);
        float hue = (hash & 0xFFFF) / 65535f;
        var top = Color.FromHsv(hue, 0.45f, 0.42f);
        // The hue can reach 1.08 here, so Color.FromHsv is given values above 1 for some keys.
        var bottom = Color.FromHsv(hue + 0.08f, 0.55f, 0.14f);
        var img = new ImageRgba(w, h);
        var rnd = new Random((int)hash);
        Span<Vector3> discs = stackalloc Vector3[6];
        // Packs centre x, centre y and a radius of 12 to 52 pixels. The draws come from one seeded
        // sequence, so adding or reordering them changes the discs of the backgrounds.
        for (int i = 0; i < discs.Length; i++) discs[i] = new Vector3(rnd.NextSingle() * w, rnd.NextSingle() * h, 12 + rnd.NextSingle() * 40);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = Color.Lerp(top, bottom, (float)y / h);
            foreach (var d in discs)
            {
                float dist = new Vector2(x - d.X, y - d.Y).Length();
                // Adds 8% white at a disc's centre, fading to nothing at its rim. The test keeps
                // the blend amount from going negative outside, and overlapping discs brighten one
                // after another.
                if (dist < d.Z) c = Color.Lerp(c, Color.White, (1f - dist / d.Z) * 0.08f);
            }
            img.Set(x, y, c);
        }
        return img;
    }

    /// <summary>A grey copy (luminance).</summary>
    public static ImageRgba Grey(ImageRgba src)
    {
        var img = new ImageRgba(src.Width, src.Height);
        var s = src.Pixels;
        var d = img.Pixels;
        for (int i = 0; i < s.Length; i += 4)
        {
            // Weights red, green and blue by perceived brightness: pure red (255, 0, 0) becomes
            // 76. Alpha is copied unchanged below, so the sprite keeps its outline.
            byte l = (byte)Math.Clamp((int)(s[i] * 0.299f + s[i + 1] * 0.587f + s[i + 2] * 0.114f), 0, 255);
            d[i] = l;
            d[i + 1] = l;
            d[i + 2] = l;
            d[i + 3] = s[i + 3];
        }
        return img;
    }

    /// <summary>A copy with only the part inside a radial fill kept (clockwise from the top).</summary>
    public static ImageRgba RadialMask(ImageRgba src, int degrees, float amount, bool invert)
    {
        var img = new ImageRgba(src.Width, src.Height);
        // Works on a copy because the source may be the cached image that other keys are served
        // from.
        Array.Copy(src.Pixels, img.Pixels, src.Pixels.Length);
        float sweep = degrees * Math.Clamp(amount, 0f, 1f);
        for (int y = 0; y < src.Height; y++)
        for (int x = 0; x < src.Width; x++)
        {
            // Offsets from the image's middle, with dy turned so that up is positive, since row 0
            // is the top.
            float dx = x + 0.5f - src.Width * 0.5f, dy = src.Height * 0.5f - (y + 0.5f);
            float a;
            if (degrees == 90)
            {
                // Quarter fill around the bottom-left corner, from the left side over the top.
                a = MathF.Atan2(x + 0.5f, src.Height - (y + 0.5f)) * (180f / MathF.PI);
            }
            else if (degrees == 180)
            {
                a = MathF.Atan2(dx, -dy) * (180f / MathF.PI) + 90f;
                a = Math.Clamp(a, 0f, 180f);
                if (dy < 0) a = dx < 0 ? 0 : 180;
            }
            else
            {
                // With the arguments in this order, 0 is straight up and angles grow clockwise:
                // right is 90, and left comes out as -90 and is lifted to 270.
                a = MathF.Atan2(dx, dy) * (180f / MathF.PI);
                if (a < 0) a += 360f;
            }
            // For a full circle at amount 0.25 the sweep is 90, which keeps the upper right
            // quarter. Inverted, it keeps angles from 270 on, the upper left quarter, as if filled
            // anticlockwise.
            bool inside = invert ? a >= degrees - sweep : a <= sweep;
            if (!inside) img.Pixels[(y * src.Width + x) * 4 + 3] = 0;
        }
        return img;
    }
}

/// <summary>
/// The renderer's source of generated images. Sprite keys may carry variants after '|': "|g" grey,
/// "|r360:37:0" a radial fill (degrees, amount in 64ths, inverted). Images are made once and cached.
/// </summary>
public sealed class UIImageProvider : IImageProvider
{
    public static readonly UIImageProvider Shared = new();

    /// <summary>
    /// Keys are compared ordinally, so case matters, and entries are not evicted. Two threads that
    /// miss the same key together may both paint it, but one result is stored and returned to both,
    /// so painting must be repeatable.
    /// </summary>
    private readonly ConcurrentDictionary<string, ImageRgba> _sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the sprites: RegisterTexture affects GetTexture only. Registering over a key
    /// changes later lookups, while a caller that already holds the earlier image keeps it.
    /// </summary>
    private readonly ConcurrentDictionary<string, ImageRgba> _textures = new(StringComparer.Ordinal);

    /// <summary>
    /// The atlas is not part of the key, so the same sprite name in two atlases shares one image. A
    /// null name is treated as an empty one, which Make draws as "empty".
    /// </summary>
    public ImageRgba GetSprite(string atlas, string sprite) => _sprites.GetOrAdd(sprite ?? string.Empty, Make);

    /// <summary>A registered texture, else a generated background for the key; null for an empty key.</summary>
    public ImageRgba? GetTexture(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        // The painters are asked in turn and the first that claims the key paints it; the gradient
        // background takes whatever is left.
        return _textures.GetOrAdd(key, static k => ParticleImages.IsParticle(k) ? ParticleImages.Paint(k)
            : EffectImages.IsEffect(k) ? EffectImages.Paint(k)!
            : PicturePainter.IsBackdrop(k) || PicturePainter.IsPicture(k) ? PicturePainter.Paint(k) : SpriteArt.Background(k));
    }

    /// <summary>Put an image made in code under a texture key (replacing the generated one).</summary>
    public void RegisterTexture(string key, ImageRgba image) => _textures[key] = image;

    private ImageRgba Make(string key)
    {
        int bar = key.IndexOf('|');
        if (bar < 0)
        {
            var data = UIAtlas.Get("Generated").GetSprite(key.Length == 0 ? "empty" : key)!;
            return SpriteArt.Render(data);
        }
        string name = key[..bar];
        // Goes back through the cache, so the variants of a sprite share one painted base. The
        // name holds no '|', so this call cannot recurse further.
        var img = GetSprite(string.Empty, name);
        // Variants apply from left to right, each on the result of the last: "x|g|r360:16:0" is
        // greyed, then cut to a quarter. Parts that fit neither form are skipped.
        foreach (var part in key[(bar + 1)..].Split('|'))
        {
            if (part == "g") img = SpriteArt.Grey(img);
            else if (part.Length > 1 && part[0] == 'r')
            {
                var f = part[1..].Split(':');
                // Needs three fields with whole numbers in the first two. "r360:37:0" gives 37 /
                // 64, about 0.58, or a sweep of 208 degrees; RadialMask clamps step counts outside
                // 0 to 64. Only "1" in the last field inverts.
                if (f.Length == 3 && int.TryParse(f[0], out var deg) && int.TryParse(f[1], out var steps))
                    img = SpriteArt.RadialMask(img, deg, steps / 64f, f[2] == "1");
            }
        }
        // If no variant applied, this is the cached base image itself, now held under both keys.
        return img;
    }
}
