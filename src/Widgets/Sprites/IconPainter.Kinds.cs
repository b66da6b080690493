/*
 * Turns lower-case icon names into pictures of skills, attacks, gems, potions, bombs, heroes and
 * bosses. DrawSkill, DrawGem, DrawPotion and DrawPortrait each test the name against their own
 * patterns; the dispatcher Draw calls them in that order and stops at the first that returns true.
 * A painter that returns false has drawn nothing, so the next starts on an empty canvas. Words and
 * numbers taken from the name pick a hero, level, element, rarity or variant, and helpers such as
 * Flask, Bombshell and HeroPortrait then lay shapes from back to front, since later ones cover
 * earlier ones.
 */
using System.Text.RegularExpressions;
using Kelvaron.Engine;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

public static partial class IconPainter
{
    // ---- skills: a tile in the element's colour, the family's sign on it ----

    private static readonly Regex SkillName = new("^icon_([0-9]+)_(skill|passiveevent|passiverecovery|passivestat)([0-9]+)(?:_([0-9]+))?$", RegexOptions.Compiled);
    /// <summary>
    /// Only these three attack words pass, which lets the switch in DrawSkill treat its default arm
    /// as the air attack. A fourth word added here would be drawn as an air attack until it gets
    /// its own case.
    /// </summary>
    private static readonly Regex AttackName = new("^icon_([0-9]+)_(normalattack|chargeattack|airattack)$", RegexOptions.Compiled);
    private static readonly Regex AttackButtonName = new("^icon_([0-9]+)_attack$", RegexOptions.Compiled);

    /// <summary>The weapon a hero strikes with, as one glyph: the greatsword, two crossed daggers, the spear.</summary>
    private static Sdf HeroWeapon(int hero, float k) => hero switch
    {
        2 => Union(Place(Dagger, -0.18f * k, 0f, 0.8f * k, 30f), Place(Dagger, 0.18f * k, 0f, 0.8f * k, -30f)),
        3 => Place(SpearGlyph, 0f, 0f, 0.9f * k, -45f),
        _ => Place(Sword, 0f, 0f, 0.85f * k, -45f),
    };

    /// <summary>The sign and element of a hero's numbered skill (the hero's own skill list: cleave, earthsplitter, …).</summary>
    private static (Sdf Sign, Element Element) SkillSign(int hero, int index) => (hero, index) switch
    {
        (1, 1) => (Union(Crescent, Place(Sword, 0.15f, -0.1f, 0.55f, -45f)), Element.Physic),
        (1, 2) => (Union(Place(Sword, 0f, 0.2f, 0.55f, 180f), Place(Crack, 0.05f, -0.4f, 0.6f)), Element.Fire),
        (1, 3) => (Union(Spiral, Place(Sword, 0f, 0f, 0.45f, -45f)), Element.Physic),
        (1, 4) => (Union(Place(ArrowUp, 0.2f, 0f, 0.75f, -90f), Place(Speed, -0.35f, 0f, 0.6f)), Element.Fire),
        (2, 1) => (Union(Place(Footprints, 0.15f, 0f, 0.75f, -30f), Place(Speed, -0.45f, 0f, 0.45f)), Element.Dark),
        (2, 2) => (Union(Place(Dagger, -0.35f, 0f, 0.6f, 35f), Place(Dagger, 0f, 0.1f, 0.6f, 0f), Place(Dagger, 0.35f, 0f, 0.6f, -35f)), Element.Lightning),
        (2, 3) => (Union(Place(Dagger, -0.35f, -0.05f, 0.55f, 50f), Place(Dagger, 0f, 0.05f, 0.55f, 0f), Place(Dagger, 0.35f, -0.05f, 0.55f, -50f), Place(Drop, 0f, -0.6f, 0.3f)), Element.Poison),
        (3, 1) => (Union(Crescent, Place(SpearGlyph, 0.1f, -0.05f, 0.72f, -45f)), Element.Physic),
        (3, 2) => (Union(Place(SpearGlyph, 0f, 0.2f, 0.72f, 180f), Place(Crack, 0.05f, -0.45f, 0.55f), Place(Flame, -0.45f, -0.35f, 0.3f)), Element.Fire),
        (3, 3) => (Union(Place(Ring(0f, 0f, 0.62f, 0.07f), 0f, 0f, 1f), Place(SpearGlyph, 0f, 0f, 0.75f, -45f), Place(SpearGlyph, 0f, 0f, 0.75f, 45f)), Element.Physic),
        (3, 4) => (Union(Place(SpearGlyph, 0.1f, 0.05f, 0.75f, -90f), Place(Speed, -0.45f, -0.3f, 0.45f), Place(Flame, 0.55f, 0.35f, 0.3f)), Element.Fire),
        (_, 5) => (Burst, Element.Lightning),
        (_, 6) => (Union(Place(Shield, 0f, 0f, 0.8f), Place(Plus, 0f, 0.05f, 0.35f)), Element.Ice),
        _ => (Place(ArrowUp, 0f, 0f, 0.7f), Element.None),
    };

    /// <summary>
    /// Tries one name pattern after another and returns true as soon as one has drawn. The name
    /// must already be in lower case, because the patterns and the ordinal comparisons know no
    /// capitals.
    /// </summary>
    private static bool DrawSkill(IconCanvas c, string n)
    {
        // Groups are hero, family, index and an optional level: "icon_2_skill3_4" gives hero 2,
        // family "skill", index 3 and level 4. Without the last part the level counts as 1, which
        // draws no pips.
        var m = SkillName.Match(n);
        if (m.Success)
        {
            int hero = int.Parse(m.Groups[1].Value), index = int.Parse(m.Groups[3].Value);
            int level = m.Groups[4].Success ? int.Parse(m.Groups[4].Value) : 1;
            string family = m.Groups[2].Value;
            if (family == "skill")
            {
                // SkillSign tries exact (hero, index) pairs first, then index 5 and 6 for whatever
                // hero: (1, 5) and (3, 5) both give the lightning burst. An unlisted pair such as
                // (2, 4) ends in the last arm, an arrow on the neutral colour.
                var (sign, element) = SkillSign(hero, index);
                Tile(c, ElementColor(element));
                Emblem(c, sign, ElementColor(element));
            }
            else
            {
                // Passives: a round medallion; events by their trigger, recoveries by what they mend, stats by their rise.
                var (sign, colour) = family switch
                {
                    "passiveevent" => (index switch { 1 => Place(Heart, 0f, 0f, 0.7f), 2 => Place(Flame, 0f, 0f, 0.7f), 3 => Place(Shield, 0f, 0f, 0.7f), 4 => Union(EyeWhite, Iris), _ => Place(Skull, 0f, 0f, 0.7f) },
                        new Color(0.78f, 0.46f, 0.22f)),
                    "passiverecovery" => (index switch { 1 => Place(Plus, 0f, 0f, 0.7f), 2 => Union(Place(Heart, 0f, 0.05f, 0.62f), Place(Plus, 0.42f, 0.42f, 0.3f)), _ => Place(Drop, 0f, 0f, 0.7f) }, Grass),
                    // Stats by what they raise: the first the hero's attack (its own weapon), then defence, then health.
                    _ => (index switch
                        {
                            1 => Union(Place(HeroWeapon(hero, 0.72f), -0.16f, -0.04f, 1f), Place(ArrowUp, 0.42f, 0.28f, 0.36f)),
                            2 => Union(Place(Shield, -0.15f, 0f, 0.6f), Place(ArrowUp, 0.4f, 0.25f, 0.35f)),
                            _ => Union(Place(Heart, -0.12f, -0.02f, 0.6f), Place(ArrowUp, 0.42f, 0.28f, 0.35f)),
                        },
                        new Color(0.36f, 0.50f, 0.86f)),
                };
                // The hero's shift is mixed in before Tile and Emblem run, so ground and sign
                // change together. Hero 1 and unlisted heroes keep the family's plain colour.
                if (hero == 2) colour = Color.Lerp(colour, Violet, 0.35f);
                if (hero == 3) colour = Color.Lerp(colour, new Color(0.86f, 0.30f, 0.52f), 0.3f);
                Tile(c, colour, round: true);
                Emblem(c, sign, colour);
            }
            if (level > 1) Pips(c, level);
            return true;
        }
        m = AttackButtonName.Match(n);
        if (m.Success)
        {
            // The fight's attack button: the hero's own weapon, plain on the button's face.
            c.Draw(HeroWeapon(int.Parse(m.Groups[1].Value), 1.15f), Fill.Of(Steel));
            return true;
        }
        m = AttackName.Match(n);
        if (m.Success)
        {
            int hero = int.Parse(m.Groups[1].Value);
            var weapon = HeroWeapon(hero, 1f);
            var colour = hero switch { 2 => new Color(0.42f, 0.36f, 0.62f), 3 => new Color(0.62f, 0.28f, 0.44f), _ => new Color(0.66f, 0.36f, 0.26f) };
            Tile(c, colour);
            switch (m.Groups[2].Value)
            {
                case "normalattack": Emblem(c, weapon, colour); break;
                case "chargeattack":
                    c.Glow(Ring(0f, 0f, 0.55f, 0.05f), Gold with { A = 0.8f }, 0.12f);
                    Emblem(c, Union(weapon, Ring(0f, 0f, 0.6f, 0.05f)), Gold);
                    break;
                // Only "airattack" arrives here. The weapon shrinks to 0.8 and moves up by 0.15 to
                // leave room for the wave at -0.6 beneath it.
                default:
                    Emblem(c, Union(Place(weapon, 0f, 0.15f, 0.8f), Place(Wave, 0f, -0.6f, 0.6f), Place(ArrowUp, 0.55f, -0.3f, 0.28f)), Sky);
                    break;
            }
            return true;
        }
        var item = Regex.Match(n, "^icon_itemskill_([0-9]+)_([0-9]+)$");
        if (item.Success)
        {
            // A fight's consumable: 1 a healing potion, 2 a strength potion, 3 a bomb; the level picks its kind.
            int kind = int.Parse(item.Groups[1].Value), level = int.Parse(item.Groups[2].Value);
            Tile(c, new Color(0.30f, 0.36f, 0.46f));
            if (kind == 3)
            {
                // The element repeats every four levels: 1 fire, 2 lightning, 3 poison, 4 ice, and
                // 5 is fire again because 5 % 4 = 1. The last arm takes the remainder 0.
                var e = (level % 4) switch { 1 => Element.Fire, 2 => Element.Lightning, 3 => Element.Poison, _ => Element.Ice };
                Bombshell(c, e, 0.72f);
            }
            else Flask(c, kind == 1 ? Red : kind == 2 ? new Color(1f, 0.55f, 0.15f) : Sky, 0.72f, level >= 2 ? (kind == 1 ? Plus : Sword) : null);
            if (level > 1) Pips(c, level);
            return true;
        }
        // One whole name, not a pattern. The "1" straight after "skill" keeps it out of the
        // "icon_skill_" test further down, so without this branch DrawSkill would return false for
        // it.
        if (n == "icon_skill1_weapon1_1")
        {
            Tile(c, new Color(0.70f, 0.52f, 0.20f));
            c.Glow(Place(Sword, 0f, 0f, 0.85f, -45f), Gold with { A = 0.7f }, 0.16f);
            Emblem(c, Place(Sword, 0f, 0f, 0.85f, -45f), Gold);
            return true;
        }
        var charm = Regex.Match(n, "^icon_skillcharm_([0-9]+)$");
        if (charm.Success)
        {
            int k = int.Parse(charm.Groups[1].Value);
            var metal = k switch { 1 => Bronze, 2 => Steel, _ => Gold };
            c.Draw(Seg(0f, 0.9f, 0f, 0.55f, 0.04f), Fill.Of(Leather), 0.02f);
            c.Draw(Place(Drop, 0f, -0.1f, 0.85f, 180f), Fill.Of(metal));
            c.Draw(Place(Rune, 0f, -0.2f, 0.45f), Fill.Of(k switch { 1 => Red, 2 => Sky, _ => Violet }), 0.03f);
            // The start works out as -0.2 * (k - 1) and the step is 0.4, so the row is centred:
            // for k = 3 the dots stand at -0.4, 0 and 0.4, for k = 1 at 0. A charm numbered 0 gets
            // none.
            for (int i = 0; i < k; i++) c.Draw(Circle(-0.2f * (k - 1) / 2f * 2f + i * 0.4f - 0.0f, 0.45f, 0.07f), Fill.Of(Color.White), 0.02f);
            return true;
        }
        if (n.StartsWith("icon_skillshard", StringComparison.Ordinal))
        {
            var colour = n.EndsWith("red", StringComparison.Ordinal) ? Red : n.EndsWith("random", StringComparison.Ordinal) ? Violet : Sky;
            c.Glow(Shards, colour with { A = 0.45f }, 0.14f);
            c.Draw(Shards, Fill.Of(colour));
            if (n.EndsWith("random", StringComparison.Ordinal)) Emblem(c, Place(Question, 0.45f, 0.45f, 0.4f), Gold);
            else c.Draw(Place(Regular(0f, 0f, 6, 1f), 0.45f, 0.5f, 0.24f), Fill.Of(Gold), 0.03f);
            return true;
        }
        if (n == "icon_skill" || n.StartsWith("icon_skill_", StringComparison.Ordinal))
        {
            // An element word wins over a number: "icon_skill_fire_2" shows the flame,
            // "icon_skill_3" hero 1's third sign, and a name with neither the burst. Only the sign
            // is taken from SkillSign, so "icon_skill_3" keeps the neutral tile.
            var e = ElementOf(n);
            int k = LastNumber(n);
            Tile(c, ElementColor(e));
            Emblem(c, e != Element.None ? Place(ElementGlyph(e), 0f, 0f, 0.72f) : k > 0 ? SkillSign(1, k).Sign : Place(Burst, 0f, 0f, 0.7f), ElementColor(e));
            return true;
        }
        return false;
    }

    /// <summary>Small dots along the bottom: the level of a skill or item.</summary>
    private static void Pips(IconCanvas c, int count)
    {
        // The clamp keeps the row inside the picture: six dots run from -0.55 to 0.55. Levels
        // above 6 look like 6, so the dots are no exact count up there.
        count = Math.Clamp(count, 1, 6);
        // The row starts half its width left of the middle, which centres odd and even counts
        // alike: three dots stand at -0.22, 0 and 0.22.
        float step = 0.22f, x0 = -step * (count - 1) / 2f;
        for (int i = 0; i < count; i++) c.Draw(Circle(x0 + i * step, -0.72f, 0.075f), Fill.Of(Gold), 0.025f);
    }

    // ---- gems: the shape as a cut stone in the rarity's colour, the stat's sign inside ----

    private static Sdf GemOutline(string shape) => shape switch
    {
        "triangle" => Triangle,
        "square" => Place(Regular(0f, 0f, 4, 1f, 45f), 0f, 0f, 0.88f),
        "pentagon" => Pentagon,
        _ => Regular(0f, 0f, 6, 0.85f),
    };

    /// <summary>A stat's sign: attack a sword, defence a shield, health a heart, crits a burst, elements their mark.</summary>
    public static Sdf StatGlyph(string stat)
    {
        // The stat must be in lower case, since ElementOf and the tests below compare letter for
        // letter. The first test that holds decides, so their order is part of the result.
        var e = ElementOf(stat);
        // Resistance comes before the plain element test: "fireres" gives a shield with a flame on
        // it, and would give the bare flame if the two lines were swapped. A resistance without an
        // element gets a plus on the shield.
        if (stat.Contains("res", StringComparison.Ordinal)) return Union(Place(Shield, 0f, 0f, 0.9f), e != Element.None ? Place(ElementGlyph(e), 0f, 0.08f, 0.45f) : Place(Plus, 0f, 0.08f, 0.4f));
        if (e != Element.None) return ElementGlyph(e);
        // This stands ahead of the attack words because a name such as "critdmg" holds both and
        // would otherwise show a sword.
        if (Has(stat, "crit")) return Burst;
        if (Has(stat, "atk", "attack", "dmg", "skill")) return Sword;
        if (Has(stat, "def")) return Shield;
        if (Has(stat, "hp", "heal", "health")) return Heart;
        if (Has(stat, "gold")) return Coin;
        if (Has(stat, "exp")) return ArrowUp;
        if (Has(stat, "speed", "move")) return Boot;
        if (Has(stat, "boss")) return Horns;
        return Star5;
    }

    private static bool DrawGem(IconCanvas c, string n)
    {
        // Parts after the shape fill from the left, rarity first and stat second:
        // "icon_gem_square_epic_atk" is an epic square with the attack sign. A single part is read
        // as the rarity and not as a stat.
        var m = Regex.Match(n, "^icon_gem_(triangle|square|pentagon|all)(?:_([a-z0-9]+))?(?:_([a-z0-9]+))?$");
        if (m.Success)
        {
            var shape = GemOutline(m.Groups[1].Value);
            // RarityOf looks for a rarity with its leading underscore, which the captured group
            // has lost, so it is put back: "epic" becomes "_epic" and gives 3.
            int rarity = m.Groups[2].Success ? RarityOf("_" + m.Groups[2].Value) : 1;
            // An unknown rarity word comes back as 0 and is raised to 1, so such a gem takes the
            // colour of a common one.
            var colour = UIStyle.RarityColor(Math.Max(1, rarity));
            c.Glow(shape, colour with { A = 0.4f }, 0.12f);
            c.Draw(shape, new Fill(Color.Lerp(colour, Color.White, 0.45f), Fill.Dim(colour, 0.55f)), 0.05f);
            c.Draw(Scale(shape, 0.58f, 0f, 0.05f), new Fill(Color.Lerp(colour, Color.White, 0.7f), colour), 0f, false);
            if (m.Groups[3].Success)
            {
                var stat = m.Groups[3].Value;
                c.Draw(Place(StatGlyph(stat), 0f, 0.02f, 0.36f), Fill.Of(new Color(0.16f, 0.16f, 0.22f)), 0f, false);
                // A share of a stat ("…Scale") wears a small ring in its corner, a flat amount a small plus.
                var mark = stat.EndsWith("scale", StringComparison.Ordinal) ? Union(Ring(-0.08f, 0.08f, 0.07f, 0.03f), Ring(0.08f, -0.08f, 0.07f, 0.03f), Seg(-0.1f, -0.12f, 0.1f, 0.12f, 0.025f))
                    : Place(Plus, 0f, 0f, 0.16f);
                c.Draw(Move(mark, 0.5f, -0.5f), Fill.Of(Color.White), 0.025f);
            }
            return true;
        }
        m = Regex.Match(n, "^icon_gemshape_(triangle|square|pentagon|all)$");
        if (m.Success)
        {
            // For "all" the sign is three outlines together, each at 0.48. GemOutline has no arm
            // for "all" and would give its catch-all hexagon, which is what gems and sockets of
            // that kind use.
            if (m.Groups[1].Value == "all")
            {
                foreach (var (s, x, y) in new[] { ("triangle", -0.42f, 0.38f), ("square", 0.42f, 0.38f), ("pentagon", 0f, -0.38f) })
                    c.Draw(Place(Outline(GemOutline(s), 0.1f), x, y, 0.48f), Fill.Of(Steel), 0.02f);
            }
            else c.Draw(Outline(GemOutline(m.Groups[1].Value), 0.09f), Fill.Of(Steel), 0.03f);
            return true;
        }
        m = Regex.Match(n, "^icon_gem_slot_(small_)?(triangle|square|pentagon|all)$");
        if (m.Success)
        {
            var shape = GemOutline(m.Groups[2].Value);
            // The socket is one outline grown and shrunk: the iron edge reaches 0.08 out and the
            // dark well starts 0.04 in, which leaves a rim 0.12 wide whatever the shape.
            c.Draw(Grow(shape, 0.08f), Fill.Of(Iron));
            c.Draw(Grow(shape, -0.04f), new Fill(new Color(0.10f, 0.11f, 0.15f), new Color(0.22f, 0.24f, 0.30f)), 0f, false);
            if (m.Groups[1].Success) c.Draw(Scale(shape, 0.35f), Fill.Flat(Slot), 0f, false);
            return true;
        }
        return false;
    }

    // ---- potions and bombs ----

    private static void Flask(IconCanvas c, Color liquid, float k = 1f, Sdf? mark = null, bool big = false)
    {
        var glass = new Color(0.80f, 0.90f, 0.96f, 0.85f);
        // The later steps use s and not k, so bottle, liquid, cork and mark grow together. A big
        // flask at k = 1 comes out at 1.08.
        float s = big ? k * 1.08f : k;
        c.Draw(Scale(Bottle, s), new Fill(glass, Fill.Dim(glass, 0.7f) with { A = 0.85f }), 0.04f, true, new Color(0.2f, 0.26f, 0.34f));
        c.Draw(Scale(BottleLiquid, s), new Fill(Color.Lerp(liquid, Color.White, 0.25f), Fill.Dim(liquid, 0.6f)), 0f, false);
        c.Flat(Scale(Ellipse(-0.2f, -0.12f, 0.08f, 0.18f), s), new Color(1f, 1f, 1f, 0.55f));
        c.Draw(Scale(Cork, s), Fill.Of(Wood), 0.03f);
        // Place and size are multiples of s, which keeps the mark on the same spot of the bottle:
        // at s = 0.92 it sits at about -0.33 with a size of about 0.29.
        if (mark is not null) c.Draw(Place(mark, 0f, -0.36f * s, 0.32f * s), Fill.Of(Color.Lerp(liquid, Color.White, 0.8f)), 0.035f, true, Fill.Dim(liquid, 0.3f) with { A = 1f });
    }

    private static void Bombshell(IconCanvas c, Element e, float k = 1f)
    {
        var colour = ElementColor(e);
        c.Draw(Scale(BombFuse, k), Fill.Of(new Color(0.78f, 0.68f, 0.5f)), 0.02f);
        c.Glow(Scale(Circle(0.62f, 0.82f, 0.05f), k), colour with { A = 0.9f }, 0.16f * k);
        c.Draw(Scale(Star(0.62f, 0.82f, 5, 0.14f, 0.06f), k), Fill.Flat(Color.Lerp(colour, Color.White, 0.5f)), 0f, false);
        c.Draw(Scale(Bomb, k), new Fill(new Color(0.36f, 0.38f, 0.46f), new Color(0.10f, 0.10f, 0.14f)));
        // The box reaches 0.7 to each side and the circle only 0.62, so crossing them bends the
        // ends of the band to a curve instead of letting them stick out.
        c.Draw(Scale(Inter(Circle(-0.08f, -0.15f, 0.62f), Box(-0.08f, -0.15f, 0.7f, 0.12f)), k), Fill.Of(colour), 0.02f);
        c.Draw(Scale(Place(ElementGlyph(e), -0.08f, -0.15f, 0.26f), k), Fill.Of(Color.Lerp(colour, Color.White, 0.6f)), 0.03f);
    }

    /// <summary>
    /// The first branch answers each name with the "icon_potion_" prefix, since its switch has a
    /// default and true follows it. The branches below serve names outside that prefix: the random
    /// potions and the two empty slots.
    /// </summary>
    private static bool DrawPotion(IconCanvas c, string n)
    {
        if (n.StartsWith("icon_potion_", StringComparison.Ordinal))
        {
            string kind = n["icon_potion_".Length..];
            switch (kind)
            {
                case "hp": Flask(c, Red, 0.92f, Heart); break;
                case "hplarge": Flask(c, Red, 1f, Plus, big: true); break;
                case "power": Flask(c, new Color(1f, 0.55f, 0.15f), 0.92f, Sword); break;
                case "powersuper": c.Glow(Bottle, Gold with { A = 0.5f }, 0.14f); Flask(c, new Color(1f, 0.40f, 0.10f), 1f, Crown, big: true); break;
                case "haste": Flask(c, new Color(0.30f, 0.90f, 0.80f), 0.92f, Wing); break;
                case "elementpower": Flask(c, Violet, 0.92f, Burst); break;
                case "elementresist": Flask(c, new Color(0.30f, 0.50f, 0.95f), 0.92f, Shield); break;
                case "firebomb": Bombshell(c, Element.Fire); break;
                case "lightningbomb": Bombshell(c, Element.Lightning); break;
                case "poisonbomb": Bombshell(c, Element.Poison); break;
                case "icebomb": Bombshell(c, Element.Ice); break;
                default:
                    // Test potions and numbered ones: a vial whose hue steps with its number.
                    int k = LastNumber(kind, 1);
                    // The hue advances 0.17 a step and wraps at 1: k = 1 gives 0.17, k = 7 gives
                    // 1.19 and so 0.19. The polygon has k + 2 sides held between 3 and 8, so from
                    // k = 6 on only the hue still tells the numbers apart.
                    Flask(c, Color.FromHsv(k * 0.17f % 1f, 0.6f, 0.9f), 0.9f, Regular(0f, 0f, Math.Clamp(k + 2, 3, 8), 0.8f));
                    break;
            }
            return true;
        }
        if (n.StartsWith("icon_randompotion", StringComparison.Ordinal))
        {
            if (n.EndsWith("bomb", StringComparison.Ordinal)) Bombshell(c, Element.Dark);
            else Flask(c, n.EndsWith("hp", StringComparison.Ordinal) ? Red : Violet, 0.95f);
            Emblem(c, Place(Question, 0.5f, 0.42f, 0.42f), Gold);
            return true;
        }
        if (n == "icon_potionslot")
        {
            c.Draw(Outline(Bottle, 0.05f), Fill.Flat(Slot), 0f, false);
            return true;
        }
        if (n == "icon_bombslot")
        {
            // The fuse is joined on after Outline, so it stays solid while the bomb is hollow.
            // Outlining the union would hollow both.
            c.Draw(Union(Outline(Bomb, 0.05f), BombFuse), Fill.Flat(Slot), 0f, false);
            return true;
        }
        return false;
    }

    // ---- heroes and bosses ----

    private static void Face(IconCanvas c, Color skin, float y = 0f)
    {
        // Head and eyes hang on the same y, with the head's centre 0.05 lower, so a change of y
        // shifts the face as one. At y = 0.02 the head is centred at -0.03.
        c.Draw(Ellipse(0f, y - 0.05f, 0.42f, 0.5f), Fill.Of(skin));
        c.Flat(Union(Ellipse(-0.16f, y, 0.07f, 0.05f), Ellipse(0.16f, y, 0.07f, 0.05f)), Ink);
    }

    /// <summary>
    /// Hero 2 is a hooded figure, hero 3 goes to LancerPortrait, and every other number gets the
    /// helmeted warrior, so an unlisted hero still has a face. With framed false the ground is left
    /// out.
    /// </summary>
    private static void HeroPortrait(IconCanvas c, int hero, bool framed = true)
    {
        var ground = hero switch { 2 => new Color(0.34f, 0.26f, 0.52f), 3 => new Color(0.24f, 0.46f, 0.42f), _ => new Color(0.62f, 0.30f, 0.22f) };
        if (framed) Tile(c, ground, round: true);
        var skin = new Color(0.96f, 0.78f, 0.62f);
        if (hero == 3)
        {
            LancerPortrait(c);
            return;
        }
        if (hero == 2)
        {
            c.Draw(Place(Dagger, 0.55f, -0.35f, 0.5f, -20f), Fill.Of(Steel), 0.03f);
            c.Draw(Place(Hood, 0f, 0f, 0.85f), Fill.Of(new Color(0.24f, 0.22f, 0.34f)));
            c.Draw(Place(HoodOpening, 0f, 0f, 0.85f), Fill.Of(skin), 0.02f);
            c.Flat(Union(Ellipse(-0.13f, 0.02f, 0.06f, 0.04f), Ellipse(0.13f, 0.02f, 0.06f, 0.04f)), Ink);
            // The same placed opening that held the skin, kept only below -0.16, so the cloth over
            // the mouth follows the hood's edge. If the two placements differed, skin would show
            // beside the cloth.
            c.Draw(Inter(Place(HoodOpening, 0f, 0f, 0.85f), Below(-0.16f)), Fill.Of(new Color(0.16f, 0.14f, 0.22f)), 0.02f);
            return;
        }
        c.Draw(Place(Sword, -0.6f, -0.2f, 0.6f, 15f), Fill.Of(Steel), 0.03f);
        c.Draw(Inter(Ellipse(0f, -0.95f, 0.8f, 0.55f), Above(-0.95f)), Fill.Of(Red));
        Face(c, skin, 0.02f);
        c.Draw(Inter(Circle(0f, 0.05f, 0.5f), Above(0.12f)), Fill.Of(Iron));
        c.Draw(Box(0f, 0.12f, 0.5f, 0.05f, 0.02f), Fill.Of(Bronze), 0.02f);
        c.Draw(Seg(-0.18f, -0.32f, 0.18f, -0.32f, 0.04f), Fill.Flat(new Color(0.5f, 0.28f, 0.2f)), 0f, false);
    }

    /// <summary>
    /// The lancer: the spear upright behind her, long rose hair falling past the shoulders, a narrow face with a
    /// gold circlet and its stone, her rose tunic with a gold collar.
    /// </summary>
    private static void LancerPortrait(IconCanvas c)
    {
        // Order carries this picture: spear, tunic and collar, long hair, face, fringe, then
        // circlet and eyes. The face has to come between the two hair steps, or it would hide the
        // fringe or be hidden by the long fall.
        var hair = new Color(0.62f, 0.20f, 0.30f);
        var skin = new Color(0.90f, 0.70f, 0.56f);
        c.Draw(Place(SpearGlyph, 0.55f, 0.05f, 0.95f, 0f), Fill.Of(Steel), 0.03f);
        c.Draw(Inter(Ellipse(0f, -0.95f, 0.78f, 0.55f), Above(-0.95f)), Fill.Of(new Color(0.86f, 0.30f, 0.52f)));
        // Cutting a smaller ellipse raised by 0.06 leaves a collar open at the top: the lower edge
        // is 0.1 thick, from -0.64 to -0.54, while the upper edge is cut away in the middle.
        c.Draw(Cut(Ellipse(0f, -0.5f, 0.3f, 0.14f), Ellipse(0f, -0.44f, 0.2f, 0.1f)), Fill.Of(Gold), 0.02f);
        // Hair behind the face: a long fall on both sides.
        c.Draw(Union(Ellipse(0f, 0.12f, 0.5f, 0.52f), Box(-0.36f, -0.3f, 0.14f, 0.42f, 0.1f), Box(0.36f, -0.3f, 0.14f, 0.42f, 0.1f)), Fill.Of(hair));
        c.Draw(Ellipse(0f, -0.02f, 0.34f, 0.44f), Fill.Of(skin));
        // A side-swept fringe.
        c.Draw(Inter(Ellipse(0f, 0.12f, 0.5f, 0.52f), Poly(-0.5f, 0.7f, 0.5f, 0.7f, 0.36f, 0.26f, -0.1f, 0.12f, -0.4f, 0.3f)), Fill.Of(hair), 0.02f);
        // Here the cut ellipse sits lower than the outer one, so the upper arc stays, about 0.09
        // thick in the middle, from 0.37 to 0.46. The stone at 0.4 is set on that arc.
        c.Draw(Cut(Ellipse(0f, 0.36f, 0.4f, 0.1f), Ellipse(0f, 0.3f, 0.36f, 0.07f)), Fill.Of(Gold), 0.02f);
        c.Draw(Place(Diamond, 0f, 0.4f, 0.1f), Fill.Of(new Color(0.30f, 0.80f, 0.70f)), 0.02f);
        // Almond eyes with lashes, a small mouth.
        c.Flat(Union(Ellipse(-0.14f, 0.04f, 0.075f, 0.04f), Ellipse(0.14f, 0.04f, 0.075f, 0.04f)), Ink);
        c.Flat(Union(Seg(-0.23f, 0.08f, -0.27f, 0.12f, 0.015f), Seg(0.23f, 0.08f, 0.27f, 0.12f, 0.015f)), Ink);
        c.Flat(Ellipse(0f, -0.26f, 0.08f, 0.03f), new Color(0.78f, 0.32f, 0.36f));
    }

    /// <summary>Bosses by the word that names them: each warden its own mask, horns and element.</summary>
    private static void BossPortrait(IconCanvas c, string n)
    {
        var e = ElementOf(n);
        // Words are tried before numbers, and the first that fits wins. Without a known word the
        // last number is taken modulo 6, so "icon_boss_8" is variant 2; a name without a number is
        // variant 0.
        int variant = Has(n, "reborn") ? 1 : Has(n, "ash") ? 2 : Has(n, "storm") ? 3 : Has(n, "night") ? 4 : Has(n, "last") ? 5 : Has(n, "arena") ? 0 : LastNumber(n) % 6;
        // Runs only when the name gave no element, so a named one is kept. Variant 1 then counts
        // as poison and 5 as physic; the rest stay without one, which means no glow and red eyes
        // below.
        if (e == Element.None) e = variant switch { 1 => Element.Poison, 5 => Element.Physic, _ => Element.None };
        var ground = variant == 0 ? new Color(0.55f, 0.20f, 0.18f) : Fill.Dim(ElementColor(e), 0.65f);
        Tile(c, ground, round: true);
        if (e != Element.None) c.Glow(Circle(0f, 0.05f, 0.45f), ElementColor(e) with { A = 0.5f }, 0.3f);
        var hornColour = variant switch { 5 => Gold, 4 => new Color(0.3f, 0.25f, 0.4f), _ => new Color(0.92f, 0.88f, 0.78f) };
        Sdf horns = variant switch
        {
            1 => MirrorX(Union(Taper(0.28f, 0.25f, 0.7f, 0.35f, 0.12f, 0.03f), Taper(0.3f, 0.05f, 0.75f, 0.02f, 0.1f, 0.02f))),
            2 => MirrorX(Taper(0.25f, 0.3f, 0.45f, 0.9f, 0.15f, 0.01f)),
            3 => MirrorX(Union(Taper(0.3f, 0.2f, 0.75f, 0.6f, 0.12f, 0.02f), Taper(0.2f, 0.35f, 0.3f, 0.85f, 0.08f, 0.01f))),
            4 => MirrorX(Union(Taper(0.3f, 0.1f, 0.7f, 0.3f, 0.14f, 0.08f), Taper(0.7f, 0.3f, 0.55f, 0.8f, 0.08f, 0.01f))),
            5 => Place(Crown, 0f, 0.6f, 0.5f),
            _ => Horns,
        };
        // Horns go on before the mask, which then covers their roots; the other way round they
        // would lie across the face.
        c.Draw(Place(horns, 0f, 0.05f, 0.95f), Fill.Of(hornColour));
        var mask = variant switch { 2 => new Color(0.30f, 0.24f, 0.22f), 3 => new Color(0.40f, 0.44f, 0.58f), 4 => new Color(0.16f, 0.14f, 0.24f), 1 => new Color(0.30f, 0.46f, 0.30f), _ => new Color(0.45f, 0.40f, 0.42f) };
        c.Draw(Union(Ellipse(0f, 0.05f, 0.42f, 0.46f), Poly(-0.32f, -0.2f, 0.32f, -0.2f, 0f, -0.7f)), Fill.Of(mask));
        var eyes = e == Element.None ? new Color(1f, 0.3f, 0.2f) : Color.Lerp(ElementColor(e), Color.White, 0.3f);
        var eyeShape = Union(Poly(-0.3f, 0.12f, -0.06f, 0.02f, -0.28f, -0.04f), Poly(0.3f, 0.12f, 0.06f, 0.02f, 0.28f, -0.04f));
        c.Glow(eyeShape, eyes with { A = 0.8f }, 0.1f);
        c.Draw(eyeShape, Fill.Flat(eyes), 0f, false);
        c.Flat(Union(Poly(-0.16f, -0.32f, -0.1f, -0.45f, -0.04f, -0.32f), Poly(0.16f, -0.32f, 0.1f, -0.45f, 0.04f, -0.32f)), new Color(0.95f, 0.92f, 0.85f));
        // The brow sign follows the variant and not the element, so "icon_boss_8" wears the flame
        // of variant 2 although its element is None.
        if (variant == 3) c.Draw(Place(Bolt, 0f, 0.32f, 0.18f), Fill.Of(ElementColor(Element.Lightning)), 0.02f);
        if (variant == 2) c.Draw(Place(Flame, 0f, 0.34f, 0.16f), Fill.Of(ElementColor(Element.Fire)), 0.02f);
    }

    private static bool DrawPortrait(IconCanvas c, string n)
    {
        // Keys and tokens of a boss share its prefix but are no portraits. No later test in this
        // method takes them either, so the dispatcher goes on to the next painter.
        if (n.StartsWith("icon_boss_", StringComparison.Ordinal) && !Has(n, "key", "token"))
        {
            BossPortrait(c, n);
            return true;
        }
        var hero = Regex.Match(n, "^icon_character([0-9]+)$");
        if (hero.Success) { HeroPortrait(c, int.Parse(hero.Groups[1].Value)); return true; }
        if (n == "icon_characterselection")
        {
            c.Draw(Place(Person, 0.3f, 0.1f, 0.6f), Fill.Of(new Color(0.45f, 0.36f, 0.66f)));
            c.Draw(Place(Person, -0.25f, -0.05f, 0.75f), Fill.Of(new Color(0.82f, 0.42f, 0.30f)));
            c.Draw(Place(Recycle, 0.5f, -0.55f, 0.32f), Fill.Of(Gold), 0.03f);
            return true;
        }
        if (n.StartsWith("icon_role_", StringComparison.Ordinal))
        {
            bool assassin = n.EndsWith("assassin", StringComparison.Ordinal), lancer = n.EndsWith("lancer", StringComparison.Ordinal);
            Tile(c, assassin ? new Color(0.36f, 0.28f, 0.56f) : lancer ? new Color(0.24f, 0.46f, 0.42f) : new Color(0.62f, 0.30f, 0.22f), round: true);
            // The warrior's shield and sword, the assassin's two daggers, the lancer's spear with its pennant.
            Sdf spear = Union(Seg(-0.55f, -0.55f, 0.42f, 0.42f, 0.06f), Poly(0.3f, 0.5f, 0.62f, 0.62f, 0.5f, 0.3f), Poly(-0.1f, -0.02f, 0.2f, 0.1f, 0.02f, -0.22f));
            Emblem(c, assassin ? Union(Place(Dagger, -0.2f, 0f, 0.8f, 30f), Place(Dagger, 0.2f, 0f, 0.8f, -30f)) : lancer ? spear : Union(Place(Shield, 0f, -0.05f, 0.7f), Place(Sword, 0f, 0f, 0.9f, 0f)), Steel);
            return true;
        }
        if (n.StartsWith("avatar", StringComparison.Ordinal))
        {
            // Profile pictures: hero 1 unless the name says otherwise; a frame's name ("…_knob", "…_base") gets a ring.
            int k = LastNumber(n, 1);
            // Frame words are tested before the number is used, so a frame doesn't turn into a
            // portrait even with a number in its name.
            if (Has(n, "ice", "joy", "frame", "knob", "base"))
            {
                var ring = Has(n, "ice") ? ElementColor(Element.Ice) : Gold;
                c.Draw(Ring(0f, 0f, 0.82f, 0.1f), Fill.Of(ring));
                c.Draw(Star(0f, 0.88f, 4, 0.16f, 0.06f), Fill.Of(ring), 0.02f);
                return true;
            }
            // Only 2 and 3 are passed on; "avatar_12" reads as 12 and so shows hero 1.
            HeroPortrait(c, k is 2 or 3 ? k : 1);
            return true;
        }
        return false;
    }
}
