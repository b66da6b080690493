/*
 * Paints an icon for a name: Paint looks in a shared cache, and on a miss PaintNew draws on a
 * fresh canvas. Cooldown takes names like "cd_3"; for the rest Draw offers the lower-case name to
 * one painter after another until one returns true, with DrawFallback last. For equipment, a
 * pattern reads slot, tier and hero, Material picks two colours, and a method per item builds the
 * picture from back to front. The palette, the name tests such as Has, ElementOf and LastNumber,
 * and the Tile and Emblem backdrops are common to the painters.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

/// <summary>
/// Paints an icon from what its name means: the equipment slot and design (helm, chest armour, pants, ring, amulet,
/// greatsword, daggers) in the tier's material, gems by shape and stat, potions and bombs by kind, chests, keys,
/// tokens, cards and currencies, skills by family and element, heroes and bosses as portraits, modes and map nodes.
/// Rarities take <see cref="UIStyle.Rarity"/>, the palette frames and names use. The same name gives the same
/// pixels; pictures are cached by name and size.
/// </summary>
public static partial class IconPainter
{
    public const int DefaultSize = 96;

    /// <summary>
    /// The key holds the name with its capitals, since Words reads them, so two spellings of a name
    /// are two entries. GetOrAdd may run the painter twice when two threads ask at once, but keeps
    /// and hands out only one of the pictures. Callers with the same key therefore share one
    /// object.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, int), ImageRgba> Cache = new();

    /// <summary>The icon of a name at a size (pixels, square); made once and kept.</summary>
    public static ImageRgba Paint(string name, int size = DefaultSize) =>
        Cache.GetOrAdd((name, size), static k => PaintNew(k.Item1, k.Item2));

    /// <summary>Paint without the cache (the same pixels as <see cref="Paint"/>).</summary>
    public static ImageRgba PaintNew(string name, int size)
    {
        var c = new IconCanvas(size);
        // Words needs the name as given, because capitals mark word breaks: "ChestKey" splits into
        // "chest" and "key", while "chestkey" stays one word. The pattern tests get the lower-case
        // form instead.
        var n = Words(name);
        // A cooldown's mask is a plain face the button's colour tints, without the icons' shadow.
        if (Cooldown(c, name.ToLowerInvariant())) return c.ToImage(shadow: false);
        Draw(c, name.ToLowerInvariant(), n);
        return c.ToImage();
    }

    // ---- palette ----

    public static readonly Color Steel = new(0.80f, 0.84f, 0.90f);
    public static readonly Color Iron = new(0.58f, 0.62f, 0.68f);
    public static readonly Color Gold = new(1f, 0.80f, 0.28f);
    public static readonly Color Bronze = new(0.80f, 0.52f, 0.28f);
    public static readonly Color Leather = new(0.62f, 0.40f, 0.22f);
    public static readonly Color Wood = new(0.60f, 0.38f, 0.20f);
    public static readonly Color Cloth = new(0.30f, 0.34f, 0.46f);
    public static readonly Color Violet = new(0.62f, 0.40f, 0.96f);
    public static readonly Color Sky = new(0.36f, 0.66f, 1f);
    public static readonly Color Grass = new(0.40f, 0.80f, 0.36f);
    public static readonly Color Red = new(0.92f, 0.26f, 0.24f);
    public static readonly Color Ink = new(0.10f, 0.11f, 0.15f);
    public static readonly Color Slot = new(0.52f, 0.56f, 0.64f);

    /// <summary>
    /// None is what ElementOf returns when no element word is found. ElementColor and ElementGlyph
    /// have an answer for it, a neutral colour and the burst, so callers test for None only when
    /// they want something else there.
    /// </summary>
    public enum Element { None, Physic, Fire, Lightning, Poison, Ice, Dark }

    public static Color ElementColor(Element e) => e switch
    {
        Element.Fire => new Color(1f, 0.45f, 0.16f),
        Element.Lightning => new Color(1f, 0.88f, 0.26f),
        Element.Poison => new Color(0.48f, 0.86f, 0.24f),
        Element.Ice => new Color(0.46f, 0.84f, 1f),
        Element.Dark => new Color(0.56f, 0.34f, 0.86f),
        Element.Physic => new Color(0.86f, 0.64f, 0.46f),
        _ => new Color(0.55f, 0.62f, 0.78f),
    };

    public static Sdf ElementGlyph(Element e) => e switch
    {
        Element.Fire => Flame,
        Element.Lightning => Bolt,
        Element.Poison => Drop,
        Element.Ice => Flake,
        Element.Dark => Moon,
        Element.Physic => Fist,
        _ => Burst,
    };

    /// <summary>
    /// Expects a lower-case name. The tests run from top to bottom and the first hit decides, so
    /// "firestorm" is fire and does not get as far as "storm".
    /// </summary>
    private static Element ElementOf(string n)
    {
        // Long words may stand inside a word ("firebomb"); short ones only begin one ("ice…", not "price" or "dash").
        if (Has(n, "fire", "burn", "flame") || Begins(n, "ash", "red")) return Element.Fire;
        if (Has(n, "lightning", "storm", "shock", "thunder")) return Element.Lightning;
        if (Has(n, "poison", "venom", "toxic")) return Element.Poison;
        if (Has(n, "frost", "freeze") || Begins(n, "ice")) return Element.Ice;
        if (Has(n, "night", "shadow") || Begins(n, "dark")) return Element.Dark;
        if (Has(n, "physic")) return Element.Physic;
        return Element.None;
    }

    /// <summary>Whether a part of the name between '_' (or the whole) starts with one of the words.</summary>
    private static bool Begins(string n, params string[] words)
    {
        // Each part is tested from its own start: "icon_boss_ash" splits into "icon", "boss" and
        // "ash", and the third fits "ash", whereas in "icon_dash" no part does.
        foreach (var part in n.Split('_'))
        {
            foreach (var w in words)
            {
                if (part.StartsWith(w, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>The rarity a name ends with or holds between underscores ("_epic"), 0 when none.</summary>
    internal static int RarityOf(string n)
    {
        // The position in this list is the rarity number, so reordering or inserting changes which
        // colour UIStyle.RarityColor is asked for. "empty" only holds place 0 and isn't searched,
        // because the loop ends at 1; a name with two rarity words gets the higher one.
        string[] names = ["empty", "common", "magic", "epic", "legendary", "mythic", "ultimate", "ultimate2"];
        for (int i = names.Length - 1; i >= 1; i--)
        {
            // The underscores make this a whole-word test: "_ultimate2" at the end doesn't count
            // as "_ultimate", and "_epics" fits nothing.
            if (n.EndsWith("_" + names[i], StringComparison.Ordinal) || n.Contains("_" + names[i] + "_", StringComparison.Ordinal)) return i;
        }
        return 0;
    }

    private static bool Has(string n, params string[] words)
    {
        foreach (var w in words)
        {
            if (n.Contains(w, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The name's words in lower case: split at '_' and where a capital follows a small letter.</summary>
    public static string[] Words(string name)
    {
        var words = new List<string>();
        var cur = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            // A capital starts a new word only after a small letter. "HPLarge" therefore stays
            // whole as "hplarge", and a digit before the capital doesn't split either: "Gem2Red"
            // gives "gem2red".
            bool split = ch == '_' || ch == '-' || ch == ' ' || (char.IsUpper(ch) && i > 0 && char.IsLower(name[i - 1]));
            if (split && cur.Length > 0)
            {
                words.Add(cur.ToString());
                cur.Clear();
            }
            if (ch is not ('_' or '-' or ' ')) cur.Append(char.ToLowerInvariant(ch));
        }
        // The last word has no separator after it and is added here; an empty name gives an empty
        // array.
        if (cur.Length > 0) words.Add(cur.ToString());
        return words.ToArray();
    }

    private static int LastNumber(string n, int fallback = 0)
    {
        // The lookahead refuses a run of digits when another digit follows later on: in
        // "icon_2_skill13" the 2 is passed over and 13 is found.
        var m = Regex.Match(n, "([0-9]+)(?!.*[0-9])");
        // A name without digits and a number too big for an int both end in the fallback instead
        // of an exception.
        return m.Success && int.TryParse(m.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    // ---- backdrops ----

    /// <summary>A rounded tile in a colour: the ground of skills, modes and features.</summary>
    private static void Tile(IconCanvas c, Color color, bool round = false)
    {
        var shape = round ? Circle(0f, 0f, 0.9f) : Box(0f, 0f, 0.88f, 0.88f, 0.22f);
        // Two layers: the outer shape gives a brighter rim, and the smaller, darker one on top
        // gives a field on which the pale signs of Emblem stand out.
        c.Draw(shape, new Fill(Color.Lerp(color, Color.White, 0.12f), Fill.Dim(color, 0.42f)), 0.05f);
        c.Draw(round ? Circle(0f, 0f, 0.76f) : Box(0f, 0f, 0.75f, 0.75f, 0.16f), new Fill(Fill.Dim(color, 0.78f), Fill.Dim(color, 0.32f)), 0f, false);
    }

    /// <summary>A light emblem with a dark rim (on a tile).</summary>
    private static void Emblem(IconCanvas c, Sdf glyph, Color tint) =>
        c.Draw(glyph, new Fill(Color.Lerp(tint, Color.White, 0.75f), Color.Lerp(tint, Color.White, 0.25f)), 0.05f, true, Fill.Dim(tint, 0.25f) with { A = 1f });

    private static void Coloured(IconCanvas c, Sdf glyph, Color color, float rim = 0.05f) => c.Draw(glyph, Fill.Of(color), rim);

    private static readonly Regex CooldownName = new("^cd_([0-9]+)$", RegexOptions.Compiled);

    /// <summary>
    /// "cd_N": the face a skill button's cooldown fills round: a white rounded square (tinted by its sprite), split
    /// into N equal parts by thin spokes when N is above one (one part a charge).
    /// </summary>
    private static bool Cooldown(IconCanvas c, string n)
    {
        var m = CooldownName.Match(n);
        // Nothing has been drawn at this point, which matters because PaintNew goes on with the
        // same canvas when the name isn't a cooldown's.
        if (!m.Success) return false;
        // A count of 0 becomes 1 and anything above 12 becomes 12, so "cd_0" is a whole face and
        // "cd_40" has twelve parts.
        int parts = Math.Clamp(int.Parse(m.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture), 1, 12);
        Sdf face = Box(0f, 0f, 0.94f, 0.94f, 0.2f);
        for (int i = 0; i < parts && parts > 1; i++)
        {
            // The first spoke points straight up and the others follow clockwise: three parts put
            // them at 90, -30 and -150 degrees.
            float a = MathF.PI / 2f - i * 2f * MathF.PI / parts;
            // A spoke must run past the corners, or the face would stay joined there. A corner
            // lies at most 0.94 * 1.414, about 1.33, from the middle, and 1.4 is beyond that.
            face = Cut(face, Seg(0f, 0f, 1.4f * MathF.Cos(a), 1.4f * MathF.Sin(a), 0.035f));
        }
        c.Draw(face, Fill.Of(Color.White), 0f, false);
        return true;
    }

    // ---- the dispatcher ----

    private static void Draw(IconCanvas c, string n, string[] w)
    {
        // The chain relies on a painter returning true once it has painted and false with the
        // canvas untouched. Where two patterns could take one name, the earlier call wins, so the
        // place of a new painter in this list matters. Only DrawFallback gets the split words as
        // well.
        if (DrawEquipment(c, n)) return;
        if (DrawSkill(c, n)) return;
        if (DrawGem(c, n)) return;
        if (DrawPotion(c, n)) return;
        if (DrawPortrait(c, n)) return;
        if (DrawModes(c, n)) return;
        if (DrawGoods(c, n)) return;
        if (DrawMarks(c, n)) return;
        DrawFallback(c, n, w);
    }

    // ---- equipment ----

    private static readonly Regex ItemName = new("^icon_(weapon|helm|chest|pant|ring|amulet|boots?|gloves?)_([0-9]+)_c([0-9]+)$", RegexOptions.Compiled);

    /// <summary>The material of an item's tier for a hero: (main, trim).</summary>
    private static (Color Main, Color Trim) Material(int tier, int hero)
    {
        // Hero 1 and unlisted heroes share the plain colours; hero 2 and hero 3 have their own.
        // The last arm of each table stands for tier 4, as DrawEquipment clamps the tier to the
        // range 1 to 4 beforehand.
        bool rogue = hero == 2;
        // The lancer's gear: wine and rose cloth and scale, trimmed in bronze going to gold.
        if (hero == 3)
        {
            return tier switch
            {
                1 => (new Color(0.56f, 0.26f, 0.34f), Bronze),
                2 => (new Color(0.70f, 0.50f, 0.56f), new Color(0.62f, 0.24f, 0.40f)),
                3 => (new Color(0.86f, 0.36f, 0.56f), Gold),
                _ => (new Color(0.98f, 0.90f, 0.84f), new Color(1f, 0.62f, 0.30f)),
            };
        }
        return tier switch
        {
            1 => rogue ? (new Color(0.42f, 0.36f, 0.30f), new Color(0.62f, 0.50f, 0.36f)) : (Leather, Bronze),
            2 => rogue ? (new Color(0.26f, 0.46f, 0.44f), Iron) : (Iron, new Color(0.45f, 0.30f, 0.20f)),
            3 => rogue ? (new Color(0.30f, 0.26f, 0.44f), Steel) : (Steel, new Color(0.30f, 0.50f, 0.90f)),
            _ => rogue ? (new Color(0.16f, 0.16f, 0.22f), Gold) : (new Color(0.95f, 0.92f, 0.86f), Gold),
        };
    }

    private static bool DrawEquipment(IconCanvas c, string n)
    {
        var m = ItemName.Match(n);
        if (m.Success)
        {
            // "icon_weapon_7_c2" reads as a weapon of tier 7 for hero 2, and the clamp brings the
            // tier to 4, so higher tiers reuse the top look. Tier 0 becomes 1.
            int tier = Math.Clamp(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), 1, 4);
            int hero = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            var (main, trim) = Material(tier, hero);
            // Weapon and helm have a method per hero, while chest, pants, ring and amulet take the
            // hero as an argument and branch inside. Boots and gloves keep one shape, and only
            // their colour follows tier and hero.
            switch (m.Groups[1].Value)
            {
                case "weapon":
                    if (hero == 2) Daggers(c, tier, main, trim);
                    else if (hero == 3) Spear(c, tier, main, trim);
                    else Greatsword(c, tier, main, trim);
                    break;
                case "helm":
                    if (hero == 2) HoodHelm(c, tier, main, trim);
                    else if (hero == 3) PlumedHelm(c, tier, main, trim);
                    else Helm(c, tier, main, trim);
                    break;
                case "chest": ChestArmor(c, tier, hero, main, trim); break;
                case "pant": Pants(c, tier, hero, main, trim); break;
                case "ring": RingItem(c, tier, hero, trim); break;
                case "amulet": Amulet(c, tier, hero, trim); break;
                case "boot" or "boots": Coloured(c, Boot, main); break;
                default: Coloured(c, Glove, main); break;
            }
            return true;
        }
        // Empty slots: the slot's silhouette, dim.
        string? slot = n switch
        {
            "icon_weaponslot" => "weapon", "icon_helmetslot" => "helm", "icon_chestarmorslot" => "chest", "icon_pantslot" => "pant",
            "icon_ringslot" => "ring", "icon_amuletslot" => "amulet", "icon_bootslot" or "icon_bootsslot" => "boot", "icon_gloveslot" or "icon_glovesslot" => "glove",
            _ => null,
        };
        if (slot is not null)
        {
            var dim = new Color(0.40f, 0.43f, 0.50f);
            Sdf s = slot switch
            {
                "weapon" => Place(Sword, 0f, 0f, 1f, -45f),
                "helm" => HelmShape(2),
                "chest" => TorsoShape(false),
                "pant" => PantsShape(),
                "ring" => Union(Ring(0f, -0.15f, 0.5f, 0.13f), Place(Diamond, 0f, 0.5f, 0.3f)),
                "amulet" => Union(Cut(Ring(0f, 0.35f, 0.55f, 0.06f), Below(0.1f)), Place(Drop, 0f, -0.35f, 0.5f, 180f)),
                "boot" => Boot,
                _ => Glove,
            };
            // The silhouettes share one dim fill, and their shapes depend on the slot alone, so an
            // empty weapon slot shows the sword for each hero.
            c.Draw(s, new Fill(dim, Fill.Dim(dim, 0.7f)), 0.04f, false, new Color(0.25f, 0.27f, 0.32f));
            return true;
        }
        if (n == "icon_equipment_sword") { Greatsword(c, 2, Iron, Bronze); return true; }
        if (n.StartsWith("icon_equipment_category_", StringComparison.Ordinal))
        {
            string what = n["icon_equipment_category_".Length..];
            // The table's own group name spells it "acessories": both spellings are the armour and accessories.
            bool accessories = what.Contains("accessor", StringComparison.Ordinal) || what.Contains("acessor", StringComparison.Ordinal);
            // The branch for armour with accessories must come before the one for armour alone, or
            // a name holding both would lose its ring. A word that fits no branch gets the grid,
            // so a name with this prefix is always answered.
            if (what == "weapon") Greatsword(c, 3, Steel, Gold);
            else if (what == "all")
            {
                // Any equipment: a blade behind a helm, with a ring in front.
                c.Draw(Place(Sword, -0.3f, 0.05f, 0.9f, -35f), Fill.Of(Steel));
                c.Draw(Place(HelmShape(2), 0.25f, 0.2f, 0.55f), Fill.Of(Iron));
                RingItem(c, 3, 1, Gold, 0.3f, -0.45f, 0.5f);
            }
            else if (what.Contains("armor", StringComparison.Ordinal) && accessories)
            {
                c.Draw(Place(TorsoShape(true), -0.2f, 0.1f, 0.75f), Fill.Of(Iron));
                RingItem(c, 3, 1, Gold, 0.42f, -0.45f, 0.5f);
            }
            else if (what.Contains("armor", StringComparison.Ordinal))
            {
                c.Draw(Place(TorsoShape(true), 0f, -0.2f, 0.7f), Fill.Of(Iron));
                c.Draw(Place(HelmShape(2), 0f, 0.55f, 0.45f), Fill.Of(Steel));
            }
            else if (accessories)
            {
                RingItem(c, 3, 1, Gold, -0.35f, -0.1f, 0.6f);
                c.Draw(Place(Cut(Ring(0f, 0.32f, 0.56f, 0.05f), Below(0.12f)), 0.35f, 0.2f, 0.6f), Fill.Of(Gold), 0.02f);
                c.Draw(Place(Regular(0f, -0.3f, 6, 0.4f), 0.35f, 0.2f, 0.6f), Fill.Of(Violet));
            }
            else if (what.Contains("costume", StringComparison.Ordinal)) c.Draw(Hood, Fill.Of(new Color(0.60f, 0.30f, 0.50f)));
            else { Coloured(c, Grid4, Slot); }
            return true;
        }
        var tab = Regex.Match(n, "^icon_(weapon|helm|chest|pant|ring|amulet|set)tab$");
        if (tab.Success)
        {
            // The shapes are shrunk because the tile's inner field reaches only 0.75 to each side.
            // "icon_settab" has no arm of its own and comes to the last one, a shield with a
            // sword.
            Tile(c, new Color(0.30f, 0.36f, 0.48f));
            Sdf g = tab.Groups[1].Value switch
            {
                "weapon" => Place(Sword, 0f, 0f, 0.75f, -45f),
                "helm" => Scale(HelmShape(2), 0.72f),
                "chest" => Scale(TorsoShape(false), 0.72f),
                "pant" => Scale(PantsShape(), 0.72f),
                "ring" => Union(Ring(0f, -0.12f, 0.36f, 0.1f), Place(Diamond, 0f, 0.35f, 0.22f)),
                "amulet" => Union(Cut(Ring(0f, 0.3f, 0.42f, 0.05f), Below(0.1f)), Place(Drop, 0f, -0.25f, 0.36f, 180f)),
                _ => Union(Place(Shield, -0.22f, 0f, 0.5f), Place(Sword, 0.25f, 0f, 0.55f, -30f)),
            };
            Emblem(c, g, Steel);
            return true;
        }
        return false;
    }

    private static void Greatsword(IconCanvas c, int tier, Color main, Color trim)
    {
        // Blade, ridge, guard, grip and pommel are built upright and then put through the same
        // Place values (0.02, 0.02, 0.95 and this angle). A part with other values would come away
        // from the rest.
        float deg = -45f;
        var blade = tier switch
        {
            1 => Poly(-0.13f, -0.28f, 0.13f, -0.28f, 0.13f, 0.7f, 0f, 0.92f, -0.13f, 0.7f),
            2 => Poly(-0.15f, -0.28f, 0.15f, -0.28f, 0.15f, 0.72f, 0f, 0.94f, -0.15f, 0.72f),
            3 => Poly(-0.15f, -0.28f, 0.15f, -0.28f, 0.2f, 0.2f, 0.14f, 0.34f, 0.18f, 0.62f, 0f, 0.95f, -0.18f, 0.62f, -0.14f, 0.34f, -0.2f, 0.2f),
            _ => Poly(-0.17f, -0.28f, 0.17f, -0.28f, 0.24f, 0.55f, 0f, 0.96f, -0.24f, 0.55f),
        };
        // Tiers add detail: the ridge from 2, the stone on the guard from 3, the glow from 4. The
        // glow goes first so that the blade lies on it.
        if (tier >= 4) c.Glow(Place(blade, 0.02f, 0.02f, 0.95f, deg), trim with { A = 0.55f }, 0.22f);
        c.Draw(Place(blade, 0.02f, 0.02f, 0.95f, deg), new Fill(Color.Lerp(main, Color.White, 0.5f), Fill.Dim(main, 0.7f)));
        if (tier >= 2) c.Flat(Place(Box(0f, 0.25f, 0.025f, 0.45f), 0.02f, 0.02f, 0.95f, deg), Fill.Dim(main, 0.55f));
        var guard = tier switch
        {
            1 => Box(0f, -0.34f, 0.34f, 0.065f, 0.03f),
            2 => Union(Box(0f, -0.34f, 0.42f, 0.07f, 0.03f), Circle(-0.42f, -0.34f, 0.09f), Circle(0.42f, -0.34f, 0.09f)),
            3 => Poly(-0.5f, -0.2f, -0.1f, -0.3f, 0.1f, -0.3f, 0.5f, -0.2f, 0.3f, -0.42f, -0.3f, -0.42f),
            _ => Union(Poly(-0.55f, -0.12f, -0.1f, -0.3f, 0.1f, -0.3f, 0.55f, -0.12f, 0.3f, -0.44f, -0.3f, -0.44f), Circle(0f, -0.36f, 0.1f)),
        };
        c.Draw(Place(guard, 0.02f, 0.02f, 0.95f, deg), Fill.Of(trim));
        c.Draw(Place(Box(0f, -0.58f, 0.06f, 0.2f, 0.02f), 0.02f, 0.02f, 0.95f, deg), Fill.Of(tier == 1 ? Leather : new Color(0.36f, 0.22f, 0.18f)));
        c.Draw(Place(Circle(0f, -0.82f, 0.1f), 0.02f, 0.02f, 0.95f, deg), Fill.Of(trim));
        if (tier >= 3) c.Draw(Place(Circle(0f, -0.36f, 0.055f), 0.02f, 0.02f, 0.95f, deg), Fill.Of(tier == 3 ? Sky : Red), 0.02f);
    }

    private static void Daggers(IconCanvas c, int tier, Color main, Color trim)
    {
        var blade = tier switch
        {
            1 => Poly(-0.1f, -0.15f, 0.1f, -0.15f, 0.1f, 0.45f, 0f, 0.78f, -0.1f, 0.45f),
            2 => Poly(-0.1f, -0.15f, 0.12f, -0.15f, 0.14f, 0.4f, 0.02f, 0.82f, -0.1f, 0.35f),
            3 => Poly(-0.12f, -0.15f, 0.12f, -0.15f, 0.16f, 0.3f, 0.05f, 0.5f, 0.1f, 0.6f, -0.02f, 0.84f, -0.12f, 0.45f),
            _ => Poly(-0.1f, -0.15f, 0.1f, -0.15f, 0.22f, 0.3f, 0.0f, 0.86f, -0.22f, 0.3f),
        };
        // Both daggers run through the same steps with opposite offset and angle. The left one is
        // finished before the right one begins, so the right lies on top where they meet.
        foreach (var (x, deg, flip) in new[] { (-0.2f, 30f, false), (0.2f, -30f, true) })
        {
            Sdf P(Sdf s) => flip ? Place(s, x, 0f, 1f, deg) : Place(s, x, 0f, 1f, deg);
            var steel = tier >= 4 ? new Color(0.55f, 0.50f, 0.78f) : main == Leather ? Iron : Color.Lerp(main, Steel, 0.6f);
            if (tier >= 4) c.Glow(P(blade), Violet with { A = 0.5f }, 0.18f);
            c.Draw(P(blade), new Fill(Color.Lerp(steel, Color.White, 0.5f), Fill.Dim(steel, 0.7f)));
            c.Draw(P(tier >= 3 ? Poly(-0.3f, -0.12f, 0.3f, -0.12f, 0.2f, -0.26f, -0.2f, -0.26f) : Box(0f, -0.2f, 0.26f, 0.055f, 0.03f)), Fill.Of(trim));
            c.Draw(P(Box(0f, -0.42f, 0.055f, 0.18f, 0.02f)), Fill.Of(tier == 1 ? Leather : new Color(0.22f, 0.20f, 0.28f)));
            c.Draw(P(tier >= 2 ? Regular(0f, -0.64f, 4, 0.11f) : Circle(0f, -0.64f, 0.08f)), Fill.Of(trim));
        }
    }

    /// <summary>The lancer's spear, corner to corner: a long shaft, a leaf head that widens by tier, a tassel, then wings and a sun.</summary>
    private static void Spear(IconCanvas c, int tier, Color main, Color trim)
    {
        const float deg = -45f;
        // Turns a part built upright onto the picture's diagonal. The parts fixed to the spear go
        // through it; the tassel and the sun don't, because they are placed by the picture and not
        // by the shaft.
        Sdf P(Sdf s) => Place(s, 0f, 0f, 1f, deg);
        var head = tier switch
        {
            1 => Poly(-0.17f, 0.5f, 0f, 0.97f, 0.17f, 0.5f, 0f, 0.4f),
            2 => Poly(-0.21f, 0.5f, 0f, 0.98f, 0.21f, 0.5f, 0f, 0.38f),
            3 => Poly(-0.24f, 0.54f, -0.1f, 0.7f, 0f, 0.99f, 0.1f, 0.7f, 0.24f, 0.54f, 0f, 0.38f),
            _ => Poly(-0.28f, 0.58f, 0f, 1f, 0.28f, 0.58f, 0.08f, 0.44f, 0f, 0.36f, -0.08f, 0.44f),
        };
        var shaftColour = tier switch { 1 => Wood, 2 => new Color(0.50f, 0.32f, 0.24f), 3 => new Color(0.52f, 0.24f, 0.38f), _ => new Color(0.96f, 0.86f, 0.70f) };
        // The shaft reaches from -0.98 to 0.74, well past the base of each head. The head is drawn
        // over it later, so no gap shows between them at any tier.
        c.Draw(P(Box(0f, -0.12f, 0.07f, 0.86f, 0.03f)), new Fill(Color.Lerp(shaftColour, Color.White, 0.3f), Fill.Dim(shaftColour, 0.75f)));
        // Grip wraps halfway down and a butt cap at the foot.
        c.Flat(P(Union(Box(0f, -0.3f, 0.075f, 0.025f), Box(0f, -0.42f, 0.075f, 0.025f), Box(0f, -0.54f, 0.075f, 0.025f))), Fill.Dim(shaftColour, 0.5f));
        c.Draw(P(Box(0f, -0.95f, 0.09f, 0.06f, 0.02f)), Fill.Of(trim));
        if (tier >= 3)
        {
            // Wings under the head: a crossbar whose ends sweep up.
            c.Draw(P(Union(Poly(-0.06f, 0.34f, -0.4f, 0.3f, -0.5f, 0.52f, -0.06f, 0.44f), Poly(0.06f, 0.34f, 0.4f, 0.3f, 0.5f, 0.52f, 0.06f, 0.44f))), Fill.Of(trim));
        }
        if (tier >= 4) c.Glow(P(head), trim with { A = 0.55f }, 0.2f);
        var steel = tier >= 4 ? Color.Lerp(Steel, Gold, 0.35f) : Color.Lerp(Steel, main, 0.15f);
        c.Draw(P(head), new Fill(Color.Lerp(steel, Color.White, 0.5f), Fill.Dim(steel, 0.7f)));
        c.Flat(P(Box(0f, 0.66f, 0.025f, 0.22f)), Fill.Dim(steel, 0.55f));
        // The socket at 0.38 covers the place where head and shaft meet, so it must come after
        // both.
        c.Draw(P(Box(0f, 0.38f, 0.11f, 0.06f, 0.02f)), Fill.Of(trim));
        if (tier >= 2)
        {
            // The tassel hangs from the socket, off the shaft.
            var tassel = tier >= 3 ? new Color(0.90f, 0.28f, 0.42f) : main;
            // These are picture coordinates: the socket at 0.38 on the shaft lands near (0.27,
            // 0.27) after the turn, and the tassel starts close by at (0.22, 0.24). Sent through P
            // it would hang at a slant.
            c.Draw(Union(Seg(0.22f, 0.24f, 0.36f, -0.02f, 0.05f), Place(Drop, 0.38f, -0.12f, 0.22f, 180f)), Fill.Of(tassel), 0.02f);
        }
        // The spear runs from lower left to upper right, which leaves the upper left corner free
        // for the sun.
        if (tier >= 4) c.Draw(Place(Sun, -0.5f, 0.5f, 0.26f), Fill.Of(trim), 0.02f);
    }

    /// <summary>The lancer's headgear: a circlet with a stone, a plumed helm, a winged crest, a sun diadem.</summary>
    private static void PlumedHelm(IconCanvas c, int tier, Color main, Color trim)
    {
        if (tier == 1)
        {
            // The cut ellipse is raised by 0.06, which makes the band 0.18 thick in front and 0.06
            // behind, as if seen from above. The stone at -0.26 lies on the thick part.
            c.Draw(Cut(Ellipse(0f, 0f, 0.7f, 0.36f), Ellipse(0f, 0.06f, 0.56f, 0.24f)), Fill.Of(trim));
            c.Draw(Place(Diamond, 0f, -0.26f, 0.22f), Fill.Of(main), 0.03f);
            c.Draw(Union(Ellipse(-0.62f, 0.12f, 0.14f, 0.08f), Ellipse(0.62f, 0.12f, 0.14f, 0.08f)), Fill.Of(main), 0.02f);
            return;
        }
        // Wings and plume come before the dome, which then hides where they begin.
        if (tier >= 3) c.Draw(MirrorX(Place(Wing, 0.55f, 0.15f, 0.5f, 20f)), Fill.Of(tier >= 4 ? Gold : new Color(0.96f, 0.92f, 0.88f)));
        var plume = tier >= 4 ? new Color(1f, 0.62f, 0.30f) : new Color(0.90f, 0.28f, 0.42f);
        c.Draw(Union(Ellipse(0.05f, 0.7f, 0.46f, 0.16f), Ellipse(-0.2f, 0.56f, 0.3f, 0.14f)), Fill.Of(plume));
        c.Draw(Inter(Circle(0f, 0f, 0.6f), Above(-0.2f)), Fill.Of(main));
        // An open face: the brow band and the cheek guards leave the eyes free.
        c.Draw(Box(0f, -0.16f, 0.6f, 0.07f, 0.02f), Fill.Of(trim));
        c.Draw(Union(Poly(-0.6f, -0.2f, -0.34f, -0.2f, -0.4f, -0.62f, -0.56f, -0.56f), Poly(0.6f, -0.2f, 0.34f, -0.2f, 0.4f, -0.62f, 0.56f, -0.56f)), Fill.Of(main));
        c.Draw(Seg(0f, 0.58f, 0f, -0.1f, 0.045f), Fill.Of(trim), 0.02f);
        if (tier >= 4) c.Draw(Place(Sun, 0f, 0.22f, 0.2f), Fill.Of(Gold), 0.02f);
    }

    /// <summary>
    /// The helmet as a single shape for slots, tabs and category signs, where one fill is enough.
    /// Helm draws its parts one by one because they need different colours, so a change of
    /// proportions belongs in both.
    /// </summary>
    private static Sdf HelmShape(int tier) => Union(Inter(Circle(0f, 0f, 0.66f), Above(-0.12f)), Box(-0.5f, -0.35f, 0.16f, 0.3f, 0.08f), Box(0.5f, -0.35f, 0.16f, 0.3f, 0.08f),
        tier >= 2 ? Box(0f, -0.3f, 0.09f, 0.3f, 0.03f) : Box(0f, -0.12f, 0.66f, 0.07f));

    private static void Helm(IconCanvas c, int tier, Color main, Color trim)
    {
        // Horns and plume are laid down first so that the dome covers their lower ends; drawn
        // later they would stand in front of the helmet.
        if (tier >= 3) c.Draw(Horns, Fill.Of(tier == 3 ? new Color(0.92f, 0.88f, 0.78f) : Gold));
        if (tier >= 4) c.Draw(Union(Ellipse(0f, 0.78f, 0.16f, 0.2f), Box(0f, 0.62f, 0.05f, 0.1f)), Fill.Of(Red));
        c.Draw(Inter(Circle(0f, 0f, 0.66f), Above(-0.15f)), Fill.Of(main));
        c.Draw(Box(-0.48f, -0.38f, 0.16f, 0.3f, 0.07f), Fill.Of(main));
        c.Draw(Box(0.48f, -0.38f, 0.16f, 0.3f, 0.07f), Fill.Of(main));
        // The band spans -0.2 to -0.04 and so hides the edge at -0.15 where the dome is cut off.
        c.Draw(Box(0f, -0.12f, 0.66f, 0.08f, 0.02f), Fill.Of(trim));
        if (tier >= 2) c.Draw(Box(0f, -0.38f, 0.08f, 0.3f, 0.03f), Fill.Of(trim));
        if (tier == 1) c.Flat(Union(Circle(-0.22f, 0.3f, 0.04f), Circle(0.22f, 0.3f, 0.04f), Circle(0f, 0.42f, 0.04f)), Fill.Dim(main, 0.55f));
        if (tier >= 2) c.Flat(Union(Box(-0.24f, -0.3f, 0.13f, 0.04f), Box(0.24f, -0.3f, 0.13f, 0.04f)), Ink);
        if (tier >= 3) c.Draw(Seg(0f, 0.62f, 0f, -0.05f, 0.05f), Fill.Of(trim), 0.02f);
    }

    private static void HoodHelm(IconCanvas c, int tier, Color main, Color trim)
    {
        c.Draw(Hood, Fill.Of(main));
        c.Flat(HoodOpening, Ink);
        var eye = tier >= 4 ? Violet : tier == 3 ? Sky : new Color(0.9f, 0.85f, 0.6f);
        c.Draw(Union(Ellipse(-0.14f, 0f, 0.08f, 0.045f), Ellipse(0.14f, 0f, 0.08f, 0.045f)), Fill.Flat(eye), 0f, false);
        // The cloth takes only the part of the opening below -0.15, and the eyes end at -0.045, so
        // it can be drawn after them without hiding them.
        if (tier >= 2) c.Draw(Inter(HoodOpening, Below(-0.15f)), Fill.Of(Fill.Dim(main, 0.7f)), 0.02f);
        if (tier >= 2) c.Draw(Outline(Hood, 0.035f), Fill.Flat(trim), 0f, false);
        if (tier >= 3) c.Draw(Place(Regular(0f, 0f, 4, 1f), 0f, 0.62f, 0.1f), Fill.Of(trim), 0.02f);
    }

    /// <summary>
    /// The neck hole is a circle cut from the top. The collar that ChestArmor draws for hero 3 is
    /// cut with the same circle, centre 0.86 and radius 0.3, so the two edges meet only while both
    /// agree.
    /// </summary>
    private static Sdf TorsoShape(bool plain) => Cut(Poly(-0.82f, 0.6f, -0.3f, 0.72f, 0.3f, 0.72f, 0.82f, 0.6f, 0.62f, 0.0f, 0.5f, -0.78f, -0.5f, -0.78f, -0.62f, 0.0f),
        plain ? Circle(0f, 0.9f, 0.28f) : Circle(0f, 0.86f, 0.3f));

    private static void ChestArmor(IconCanvas c, int tier, int hero, Color main, Color trim)
    {
        // The torso is common to all heroes. Hero 2 and hero 3 then add their own parts and
        // return, and what follows the two branches is the plate armour for the rest.
        c.Draw(TorsoShape(false), Fill.Of(main));
        if (hero == 2)
        {
            // Crossed with the torso, because the strap's ends would otherwise stick out past the
            // shoulder and the hip.
            c.Draw(Inter(TorsoShape(false), Seg(-0.6f, 0.6f, 0.5f, -0.7f, 0.09f)), Fill.Of(trim), 0.02f);
            c.Draw(Box(0f, -0.5f, 0.52f, 0.07f, 0.02f), Fill.Of(Fill.Dim(trim, 0.8f)), 0.02f);
            if (tier >= 2) c.Draw(Place(Dagger, 0.35f, 0.2f, 0.28f, -20f), Fill.Of(Steel), 0.02f);
            if (tier >= 3) c.Draw(Union(Circle(-0.62f, 0.55f, 0.18f), Circle(0.62f, 0.55f, 0.18f)), Fill.Of(Fill.Dim(main, 0.75f)));
            if (tier >= 4) c.Draw(Regular(0f, 0.1f, 4, 0.12f), Fill.Of(Violet), 0.02f);
            return;
        }
        if (hero == 3)
        {
            // Rows of scales under a gold collar; pauldrons and a sun from the third tier.
            var rows = tier == 1 ? 2 : 4;
            // Row heights step down by 0.26: 0.32, 0.06, -0.2 and -0.46, with tier 1 stopping
            // after two.
            for (int r = 0; r < rows; r++)
            {
                float y = 0.32f - r * 0.26f;
                // Five scales a row, 0.24 apart; odd rows move by 0.12, half a step, so their
                // scales hang between those above. The crossing with the torso trims whatever
                // passes its edge.
                for (int i = -2; i <= 2; i++)
                    c.Flat(Inter(TorsoShape(false), Cut(Circle(i * 0.24f + (r % 2) * 0.12f, y, 0.13f), Circle(i * 0.24f + (r % 2) * 0.12f, y + 0.05f, 0.1f))), Fill.Dim(main, 0.6f));
            }
            c.Draw(Cut(Ellipse(0f, 0.66f, 0.42f, 0.16f), Circle(0f, 0.86f, 0.3f)), Fill.Of(trim), 0.02f);
            if (tier >= 3) c.Draw(Union(Ellipse(-0.64f, 0.52f, 0.22f, 0.24f), Ellipse(0.64f, 0.52f, 0.22f, 0.24f)), Fill.Of(trim));
            if (tier >= 4) c.Draw(Place(Sun, 0f, 0.12f, 0.26f), Fill.Of(new Color(1f, 0.62f, 0.30f)), 0.02f);
            c.Draw(Box(0f, -0.62f, 0.5f, 0.06f, 0.02f), Fill.Of(trim), 0.02f);
            return;
        }
        c.Flat(Box(0f, -0.05f, 0.02f, 0.6f), Fill.Dim(main, 0.6f));
        if (tier >= 2) c.Flat(Union(Box(0f, -0.3f, 0.5f, 0.02f), Box(0f, -0.55f, 0.5f, 0.02f)), Fill.Dim(main, 0.6f));
        if (tier >= 3) c.Draw(Union(Ellipse(-0.66f, 0.55f, 0.26f, 0.2f), Ellipse(0.66f, 0.55f, 0.26f, 0.2f)), Fill.Of(trim));
        if (tier >= 4) c.Draw(Place(Shield, 0f, 0.18f, 0.28f), Fill.Of(Red), 0.03f);
        c.Draw(Box(0f, -0.62f, 0.5f, 0.06f, 0.02f), Fill.Of(tier == 1 ? new Color(0.36f, 0.22f, 0.14f) : trim), 0.02f);
    }

    private static Sdf PantsShape() => Cut(Poly(-0.55f, 0.7f, 0.55f, 0.7f, 0.62f, -0.82f, 0.12f, -0.82f, 0f, 0.1f, -0.12f, -0.82f, -0.62f, -0.82f), Below(-2f));

    private static void Pants(IconCanvas c, int tier, int hero, Color main, Color trim)
    {
        var cloth = hero == 2 ? Color.Lerp(main, Ink, 0.2f) : main;
        c.Draw(PantsShape(), Fill.Of(cloth));
        c.Draw(Box(0f, 0.6f, 0.56f, 0.1f, 0.02f), Fill.Of(hero == 2 ? trim : new Color(0.36f, 0.22f, 0.14f)), 0.02f);
        c.Draw(Box(0f, 0.6f, 0.1f, 0.08f, 0.02f), Fill.Of(Gold), 0.02f);
        // Tiers add up: knees from 2, cuffs from 3, gold side stripes at 4, and each keeps what
        // the lower ones have.
        if (tier >= 2) c.Draw(Union(Ellipse(-0.36f, -0.25f, 0.16f, 0.14f), Ellipse(0.36f, -0.25f, 0.16f, 0.14f)), Fill.Of(hero == 2 ? Fill.Dim(trim, 0.8f) : trim));
        if (tier >= 3) c.Draw(Union(Box(-0.37f, -0.74f, 0.25f, 0.07f), Box(0.37f, -0.74f, 0.25f, 0.07f)), Fill.Of(trim), 0.02f);
        if (tier >= 4) c.Draw(Inter(PantsShape(), Union(Box(-0.5f, 0f, 0.04f, 0.6f), Box(0.5f, 0f, 0.04f, 0.6f))), Fill.Flat(Gold), 0f, false);
        // The lancer's tassets: two plates hung from the belt.
        if (hero == 3 && tier >= 2) c.Draw(Union(Box(-0.32f, 0.3f, 0.22f, 0.2f, 0.05f), Box(0.32f, 0.3f, 0.22f, 0.2f, 0.05f)), Fill.Of(Fill.Dim(main, 0.8f)), 0.03f);
    }

    /// <summary>
    /// Indexed by tier plus a shift per hero, wrapped at the length. The shifts in RingItem and
    /// Amulet differ for each hero, so a ring and an amulet of the same tier and hero don't share a
    /// stone: hero 1 at tier 1 gets places 0 and 1. Reordering the list recolours both.
    /// </summary>
    private static readonly Color[] Stones = [new(0.94f, 0.26f, 0.30f), new(0.30f, 0.60f, 1f), new(0.34f, 0.86f, 0.46f), new(0.72f, 0.42f, 1f)];

    /// <summary>
    /// x, y and k move and scale each part alike, so the ring can stand alone or as a small piece
    /// of a group picture. The defaults leave it in its own place at full size.
    /// </summary>
    private static void RingItem(IconCanvas c, int tier, int hero, Color trim, float x = 0f, float y = 0f, float k = 1f)
    {
        var band = hero == 2 ? Color.Lerp(Iron, Violet, 0.15f) : hero == 3 ? Color.Lerp(tier >= 3 ? Gold : Bronze, Red, 0.2f) : tier >= 3 ? Gold : tier == 2 ? Steel : Bronze;
        c.Draw(Place(Cut(Ellipse(0f, -0.18f, 0.56f, 0.52f), Ellipse(0f, -0.18f, 0.4f, 0.36f)), x, y, k), Fill.Of(band));
        c.Draw(Place(Box(0f, 0.32f, 0.22f, 0.1f, 0.03f), x, y, k), Fill.Of(band));
        // The tier must be at least 1, or the index could fall below zero; DrawEquipment clamps it
        // and the fixed calls pass 3. Hero 3 at tier 2 gives (2 - 1 + 3) % 4 = 0, the red stone.
        var stone = Stones[(tier - 1 + (hero == 2 ? 1 : hero == 3 ? 3 : 0)) % Stones.Length];
        Sdf gem = hero == 2 ? Regular(0f, 0.5f, 6, 0.26f) : hero == 3 ? Ellipse(0f, 0.5f, 0.22f + 0.03f * tier, 0.2f) : tier >= 4 ? Star(0f, 0.5f, 4, 0.34f, 0.16f) : Place(Diamond, 0f, 0.5f, 0.34f);
        c.Glow(Place(gem, x, y, k), stone with { A = 0.4f }, 0.12f * k);
        c.Draw(Place(gem, x, y, k), Fill.Of(stone), 0.04f);
    }

    private static void Amulet(IconCanvas c, int tier, int hero, Color trim)
    {
        var chain = tier >= 3 ? Gold : Iron;
        c.Draw(Cut(Ring(0f, 0.32f, 0.56f, 0.05f), Below(0.12f)), Fill.Of(chain), 0.02f);
        var stone = Stones[(tier + (hero == 2 ? 2 : hero == 3 ? 1 : 0)) % Stones.Length];
        // Pairs that name a hero must stand above the open arm of the same tier, which would take
        // them otherwise. Tier 4 has no pairs: its eight-pointed star in the last arm serves all
        // heroes.
        Sdf setting = (tier, hero) switch
        {
            (1, 3) => Union(Circle(0f, -0.32f, 0.26f), MirrorX(Place(Wing, 0.36f, -0.28f, 0.3f))),
            (1, _) => Circle(0f, -0.32f, 0.34f),
            (2, 3) => Box(0f, -0.32f, 0.3f, 0.36f, 0.14f),
            (3, 3) => Star(0f, -0.3f, 6, 0.46f, 0.32f),
            (2, 1) => Place(Shield, 0f, -0.3f, 0.45f),
            (2, _) => Place(Drop, 0f, -0.3f, 0.45f, 180f),
            (3, _) => Regular(0f, -0.3f, 6, 0.4f),
            _ => Star(0f, -0.3f, 8, 0.46f, 0.3f),
        };
        c.Draw(setting, Fill.Of(hero == 2 ? Iron : chain));
        // The stone is the setting shrunk by 0.14, so it follows whatever shape was chosen and
        // leaves a metal rim: the tier 1 circle of 0.34 holds a stone of 0.2.
        c.Glow(Grow(setting, -0.14f), stone with { A = 0.5f }, 0.1f);
        c.Draw(Grow(setting, -0.14f), Fill.Of(stone), 0.03f);
        c.Draw(Box(0f, 0.08f, 0.08f, 0.1f, 0.03f), Fill.Of(chain), 0.02f);
    }
}
