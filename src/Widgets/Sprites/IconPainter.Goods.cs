/*
 * Paints an icon from nothing but its name, by laying signed-distance shapes over each other on an
 * IconCanvas. DrawModes, DrawGoods and DrawMarks each try exact names first and then anchored
 * patterns; true means the icon is painted, and false means the canvas is untouched, so another
 * painter can be tried. DrawFallback has no such answer: it picks a picture from the words it
 * finds in the name and ends in a plain badge. Shapes sit around the centre in units of roughly -1
 * to 1 with y pointing up, and a later draw covers an earlier one, so the order of draw calls is
 * part of each picture. The small helpers for coins, keys, chests, stones, cards and buffs keep
 * related icons alike.
 */
using System.Text.RegularExpressions;
using Kelvaron.Engine;
using static Kelvaron.Widgets.IconGlyphs;
using static Kelvaron.Widgets.Sd;

namespace Kelvaron.Widgets;

public static partial class IconPainter
{
    // ---- modes, features and map nodes: a tile in the mode's colour with its sign ----

    private static readonly Sdf BonusCorners = Union(Place(Star5, -0.56f, 0.56f, 0.26f), Place(Star5, 0.56f, 0.56f, 0.26f));

    /// <summary>
    /// Gives the tile colour and sign for an exact, case-sensitive name, or null so that DrawModes
    /// goes on to its patterns. A sign is one shape painted in one go, so inner detail has to be
    /// cut out of it: ScrollLines taken from Scroll lets the tile show through, while joining them
    /// with Union would make them vanish into the sheet. Aliases share an arm and so a look, but
    /// DrawModes still reads the name itself for the tile's form and the padlock. The bonus arms
    /// share BonusCorners, built once; the signs composed inside an arm are built on each call.
    /// </summary>
    private static (Color Ground, Sdf Sign)? ModeLook(string n) => n switch
    {
        "icon_mapstory" => (new Color(0.30f, 0.58f, 0.36f), Union(Place(Outline(MapSheet, 0.07f), -0.1f, 0.1f, 0.85f), Place(Cut(Scroll, ScrollLines), 0.5f, -0.5f, 0.4f))),
        "icon_mode_campaign" => (new Color(0.30f, 0.58f, 0.36f), Union(Outline(MapSheet, 0.06f), Place(Pin, 0.1f, 0.05f, 0.45f))),
        "icon_mode_boss" or "icon_bossmode" or "icon_feature_bossmode" => (new Color(0.62f, 0.20f, 0.20f), Union(Place(Skull, 0f, -0.08f, 0.7f), Place(Horns, 0f, 0.1f, 0.8f))),
        "icon_mode_altar" or "icon_altarofdarkness" or "icon_feature_altarofdarkness" => (new Color(0.40f, 0.24f, 0.62f), Union(Place(EyeWhite, 0f, 0.15f, 0.6f), Box(0f, -0.5f, 0.6f, 0.12f, 0.03f), Box(0f, -0.3f, 0.4f, 0.08f))),
        "icon_tower" or "icon_feature_towermode" => (new Color(0.30f, 0.40f, 0.66f), Place(Tower, 0f, 0f, 0.85f)),
        "icon_challengemap" or "icon_feature_challengemap" => (new Color(0.60f, 0.34f, 0.60f), Union(Place(Mountains, 0f, -0.1f, 0.85f), Place(Flag, 0.2f, 0.55f, 0.35f))),
        "icon_hardhellmode" or "icon_feature_hardhellmode" => (new Color(0.70f, 0.26f, 0.10f), Union(Place(Flame, 0f, 0f, 0.72f), Place(Skull, 0f, -0.25f, 0.35f))),
        "icon_training" => (new Color(0.46f, 0.42f, 0.32f), Union(Place(Sword, -0.2f, 0f, 0.7f, 30f), Place(Sword, 0.2f, 0f, 0.7f, -30f))),
        "icon_trainingadvance" => (new Color(0.56f, 0.36f, 0.22f), Union(Place(Sword, -0.2f, -0.08f, 0.66f, 30f), Place(Sword, 0.2f, -0.08f, 0.66f, -30f), Place(Star5, 0f, 0.62f, 0.3f))),
        "icon_trainingbasic" => (new Color(0.46f, 0.42f, 0.32f), Union(Box(0f, -0.3f, 0.06f, 0.5f), Circle(0f, 0.35f, 0.3f), Box(0f, 0f, 0.45f, 0.06f))),
        "icon_node" => (new Color(0.36f, 0.52f, 0.70f), Place(Sword, 0f, 0f, 0.8f, -45f)),
        "icon_node_boss" => (new Color(0.62f, 0.20f, 0.20f), Place(Skull, 0f, 0f, 0.75f)),
        // A road node's frame: the tile of its difficulty with a thin ring inside its edge, the middle left free for
        // the node's label or picture.
        "icon_node_normal" => (new Color(0.36f, 0.52f, 0.70f), Ring(0f, 0f, 0.8f, 0.04f)),
        "icon_node_hard" => (new Color(0.76f, 0.30f, 0.22f), Ring(0f, 0f, 0.8f, 0.04f)),
        "icon_node_hell" => (new Color(0.50f, 0.14f, 0.34f), Ring(0f, 0f, 0.8f, 0.04f)),
        // A bonus node's frame: the tile of its difficulty with two small stars in its upper corners, the middle
        // left free for the node's label.
        "icon_node_bonus_normal" => (new Color(0.50f, 0.34f, 0.76f), BonusCorners),
        "icon_node_bonus_hard" => (new Color(0.76f, 0.30f, 0.22f), BonusCorners),
        "icon_node_bonus_hell" => (new Color(0.50f, 0.14f, 0.34f), BonusCorners),
        "icon_mastery" or "icon_feature_mastery" => (new Color(0.26f, 0.50f, 0.56f), Union(Place(Pentagon, 0f, 0.25f, 0.4f), Place(Triangle, -0.4f, -0.35f, 0.35f), Place(Square, 0.4f, -0.35f, 0.3f))),
        "icon_craft" or "icon_feature_craft" => (new Color(0.56f, 0.40f, 0.26f), Union(Place(Anvil, 0f, -0.25f, 0.7f), Place(Hammer, 0.15f, 0.35f, 0.5f))),
        "icon_workshop" or "icon_feature_workshop" => (new Color(0.40f, 0.44f, 0.50f), Union(Place(Gear, -0.2f, -0.1f, 0.6f), Place(Hammer, 0.35f, 0.3f, 0.45f))),
        "icon_recycle" or "icon_feature_recycleequipment" => (new Color(0.28f, 0.56f, 0.40f), Recycle),
        "icon_quest" or "icon_feature_quest" => (new Color(0.62f, 0.48f, 0.24f), Union(Cut(Scroll, ScrollLines), Place(Exclaim, 0.55f, 0.5f, 0.3f))),
        "icon_mainquest" => (new Color(0.62f, 0.48f, 0.24f), Union(Cut(Scroll, ScrollLines), Place(Star5, 0.55f, 0.55f, 0.3f))),
        "icon_dailyquest" or "icon_quest_daily" => (new Color(0.36f, 0.56f, 0.78f), Union(Place(Cut(Scroll, ScrollLines), -0.12f, 0f, 0.85f), Place(Sun, 0.5f, 0.5f, 0.32f))),
        "icon_quest_time" => (new Color(0.36f, 0.56f, 0.78f), Hourglass),
        "icon_dailylogin" => (new Color(0.30f, 0.56f, 0.70f), Cut(Calendar, CalendarMarks)),
        "icon_shop" => (new Color(0.70f, 0.46f, 0.18f), Union(Place(House, 0f, -0.1f, 0.8f), Place(Coin, 0f, -0.3f, 0.25f))),
        "icon_shopiap" or "icon_feature_shopiap" => (new Color(0.30f, 0.50f, 0.80f), Union(Place(Diamond, 0f, 0.1f, 0.7f), Place(Plus, 0.55f, 0.55f, 0.25f))),
        "icon_shopcard" or "icon_feature_shopcard" => (new Color(0.52f, 0.30f, 0.62f), Union(Place(Card, -0.28f, 0f, 0.85f, 15f), Place(Card, 0.28f, 0f, 0.85f, -15f))),
        "icon_bulletin" or "icon_feature_bulletin" => (new Color(0.50f, 0.40f, 0.30f), Bell),
        "icon_shopsubscription" => (new Color(0.70f, 0.52f, 0.16f), Union(Place(Cut(Calendar, CalendarMarks), 0f, -0.1f, 0.75f), Place(Star5, 0f, 0.62f, 0.3f))),
        "icon_shopdiamond" => (new Color(0.28f, 0.46f, 0.74f), Union(Place(Diamond, -0.12f, 0.08f, 0.72f), Place(Diamond, 0.5f, -0.48f, 0.34f))),
        "icon_shopvideo" => (new Color(0.62f, 0.26f, 0.40f), Cut(Place(ScreenGlyph, 0f, 0f, 0.9f), Place(Play, 0.04f, 0.08f, 0.32f))),
        "icon_subscription" or "icon_feature_subscription" => (new Color(0.70f, 0.52f, 0.16f), Union(Place(Calendar, 0f, -0.1f, 0.75f), Place(Crown, 0f, 0.6f, 0.35f))),
        "icon_subscription_week" => (new Color(0.36f, 0.56f, 0.78f), Union(Place(Cut(Calendar, CalendarMarks), 0f, 0f, 0.8f), Box(0.3f, -0.45f, 0.12f, 0.1f))),
        "icon_subscription_month" => (new Color(0.70f, 0.52f, 0.16f), Union(Place(Cut(Calendar, CalendarMarks), 0f, -0.05f, 0.8f), Place(Crown, 0f, 0.7f, 0.3f))),
        "icon_battlepass" or "icon_feature_battlepass" => (new Color(0.34f, 0.36f, 0.70f), Union(Place(Banner, 0f, 0f, 0.85f), Place(Star5, 0f, 0.2f, 0.3f))),
        "icon_bp_premium" => (new Color(0.72f, 0.52f, 0.14f), Union(Place(Ticket, 0f, -0.2f, 0.8f), Place(Crown, 0f, 0.5f, 0.4f))),
        "icon_battlepasspremium" => (new Color(0.72f, 0.52f, 0.14f), Union(Place(Banner, 0f, -0.05f, 0.8f), Place(Crown, 0f, 0.65f, 0.3f))),
        "icon_bp_quest_main" => (new Color(0.34f, 0.36f, 0.70f), Union(Place(Cut(Scroll, ScrollLines), 0f, 0f, 0.85f), Place(Star5, 0.55f, 0.55f, 0.28f))),
        "icon_bp_quest_weekly" => (new Color(0.34f, 0.36f, 0.70f), Union(Place(Cut(Calendar, CalendarMarks), 0f, 0f, 0.8f), Place(Star5, 0.55f, 0.55f, 0.28f))),
        "icon_bossmodedailytask" or "icon_bossmode_dailytask" or "icon_feature_bossmodedailytask" => (new Color(0.62f, 0.20f, 0.20f), Union(Place(Cut(Calendar, CalendarMarks), 0f, -0.1f, 0.75f), Place(Horns, 0f, 0.55f, 0.45f))),
        "icon_feature_characterselection" => (new Color(0.48f, 0.38f, 0.62f), Union(Place(Person, -0.25f, 0f, 0.6f), Place(Person, 0.3f, 0.05f, 0.5f))),
        "icon_feature_character1" => (new Color(0.62f, 0.30f, 0.22f), Union(Place(Person, 0f, -0.1f, 0.7f), Place(Sword, 0.5f, 0.3f, 0.4f, -30f))),
        "icon_feature_character2" => (new Color(0.36f, 0.28f, 0.56f), Union(Place(Hood, 0f, -0.05f, 0.7f), Place(Dagger, 0.55f, 0.3f, 0.4f, -30f))),
        "icon_towerranking" => (new Color(0.30f, 0.40f, 0.66f), Union(Place(Bars, 0f, -0.1f, 0.75f), Place(Crown, 0f, 0.65f, 0.28f))),
        "icon_towerrankingleaderboard" => (new Color(0.30f, 0.40f, 0.66f), Union(Place(List, -0.1f, -0.1f, 0.75f), Place(Crown, 0.45f, 0.55f, 0.3f))),
        "icon_towerrankingreward" => (new Color(0.30f, 0.40f, 0.66f), Union(Place(Medal, -0.1f, -0.05f, 0.75f), Place(Tower, 0.55f, -0.5f, 0.3f))),
        "icon_settinggame" => (new Color(0.36f, 0.46f, 0.40f), Union(Place(Speaker, -0.2f, 0.05f, 0.7f), Place(Note, 0.5f, 0.35f, 0.35f))),
        "icon_settingaccount" => (new Color(0.36f, 0.46f, 0.40f), Place(Person, 0f, -0.05f, 0.85f)),
        "icon_settingcontrol" => (new Color(0.36f, 0.46f, 0.40f), Cut(Box(0f, 0f, 0.82f, 0.46f, 0.28f),
            Union(Box(-0.4f, 0f, 0.2f, 0.06f), Box(-0.4f, 0f, 0.06f, 0.2f), Circle(0.32f, 0.1f, 0.09f), Circle(0.5f, -0.1f, 0.09f)))),
        "icon_settinggiftcode" => (new Color(0.36f, 0.46f, 0.40f), Cut(GiftBox, Grow(GiftRibbon, 0.04f))),
        "icon_settingdeveloper" => (new Color(0.36f, 0.46f, 0.40f), Union(Place(Gear, -0.2f, -0.15f, 0.6f), Place(Hammer, 0.3f, 0.3f, 0.5f))),
        "icon_settinglanguage" => (new Color(0.36f, 0.46f, 0.40f), Globe),
        "icon_settingsupport" => (new Color(0.36f, 0.46f, 0.40f), Cut(Place(Bubble, 0f, 0.05f, 0.9f), Place(Question, 0f, 0.14f, 0.42f))),
        "icon_towerscore" => (new Color(0.30f, 0.40f, 0.66f), Union(Place(Star5, 0f, 0.05f, 0.7f), Place(Tower, 0.55f, -0.5f, 0.3f))),
        "icon_settings" => (new Color(0.40f, 0.44f, 0.52f), Gear),
        "icon_music" => (new Color(0.40f, 0.44f, 0.52f), Note),
        "icon_sound" => (new Color(0.40f, 0.44f, 0.52f), Speaker),
        "icon_fps" => (new Color(0.40f, 0.44f, 0.52f), Union(Cut(Ring(0f, -0.1f, 0.62f, 0.09f), Below(-0.15f)), Seg(0f, -0.15f, 0.35f, 0.3f, 0.08f))),
        "icon_feedback" => (new Color(0.36f, 0.52f, 0.62f), Cut(Bubble, Place(Exclaim, 0f, 0.12f, 0.38f))),
        "icon_rule" => (new Color(0.40f, 0.44f, 0.52f), Cut(Scroll, ScrollLines)),
        "icon_history" => (new Color(0.40f, 0.44f, 0.52f), Union(Clock, Poly(-0.85f, 0.1f, -0.5f, 0.1f, -0.68f, -0.2f))),
        "icon_list" => (new Color(0.40f, 0.44f, 0.52f), List),
        "icon_question" => (new Color(0.36f, 0.48f, 0.70f), Question),
        "icon_discord" => (new Color(0.36f, 0.40f, 0.78f), Union(Place(Bubble, -0.12f, 0.1f, 0.75f), Place(Bubble, 0.3f, -0.25f, 0.5f))),
        "icon_fbgroup" => (new Color(0.26f, 0.42f, 0.76f), Union(Place(Person, -0.35f, -0.1f, 0.5f), Place(Person, 0.35f, -0.1f, 0.5f), Place(Person, 0f, 0.05f, 0.6f))),
        "icon_facebook" => (new Color(0.26f, 0.42f, 0.76f), Thumb),
        "icon_fanpage" => (new Color(0.26f, 0.42f, 0.76f), Union(Place(Flag, 0f, 0f, 0.85f), Place(Star5, 0.45f, -0.5f, 0.3f))),
        "icon_google" => (new Color(0.30f, 0.56f, 0.44f), Union(Place(Cloud(), 0f, 0.05f, 0.9f), Place(ArrowUp, 0f, -0.15f, 0.35f))),
        "icon_itunes" => (new Color(0.56f, 0.34f, 0.62f), Union(Place(Cloud(), 0f, 0.05f, 0.9f), Place(Note, 0f, -0.1f, 0.35f))),
        _ => null,
    };

    /// <summary>
    /// Three round puffs on a rounded box. The box reaches down to -0.4, just below the puffs
    /// (-0.37, -0.27 and -0.38), which gives the cloud its flat base; moving a puff lower would
    /// make it bulge through.
    /// </summary>
    private static Sdf Cloud() => Union(Circle(-0.35f, -0.05f, 0.32f), Circle(0.05f, 0.15f, 0.42f), Circle(0.42f, -0.08f, 0.3f), Box(0f, -0.2f, 0.55f, 0.2f, 0.15f));

    /// <summary>
    /// Paints modes, features, nodes, runes, seasons and tab banners. The order of the tests
    /// matters: the table in ModeLook must come before the general feature pattern, which would
    /// otherwise match names such as icon_feature_craft and give them the plain padlock. Nothing is
    /// drawn before a test has succeeded, which is what lets a false result mean an untouched
    /// canvas.
    /// </summary>
    private static bool DrawModes(IconCanvas c, string n)
    {
        // The one name here drawn as a bare gear with no tile. It differs by a single letter from
        // icon_settings, which ModeLook answers with a tiled gear.
        if (n == "icon_setting")
        {
            c.Draw(Gear, Fill.Of(new Color(0.70f, 0.74f, 0.82f)));
            return true;
        }
        // The property pattern both tests for null and unwraps the tuple, so an unknown name falls
        // through to the patterns below.
        if (ModeLook(n) is { } look)
        {
            // A mode is a round medal, and so are the marks of a list's rows (the daily quests, the boss mode's daily
            // tasks); a feature (its unlock) carries an opened padlock in its corner.
            Tile(c, look.Ground, round: n.StartsWith("icon_mode_", StringComparison.Ordinal) || n is "icon_quest_daily" or "icon_bossmode_dailytask");
            Emblem(c, look.Sign, look.Ground);
            // Drawn last so that the padlock lies over tile and emblem, in the lower right corner.
            // The prefix alone decides it: icon_craft and icon_feature_craft share one look, and
            // only the second gets the lock.
            if (n.StartsWith("icon_feature_", StringComparison.Ordinal)) c.Draw(Place(UnlockGlyph, 0.58f, -0.58f, 0.3f), Fill.Of(Gold), 0.035f);
            return true;
        }
        // The class [0-9] admits ASCII digits only, which is what int.Parse accepts; \d would also
        // let through digits of other scripts. The anchors keep longer names from matching. A
        // number too large for an int makes int.Parse throw, here and in the other numbered
        // families that call it.
        var rune = Regex.Match(n, "^icon_mastery_rune_([0-9]+)$");
        if (rune.Success)
        {
            int k = int.Parse(rune.Groups[1].Value);
            // The % is applied to the product before 0.08 is added, so the step wraps and the
            // start stays put. Rune 1 gets hue 0.08, rune 3 gets 0.34, and rune 9 steps 1.04,
            // which wraps to 0.04 and gives 0.12, close to rune 1 again.
            var colour = Color.FromHsv(0.08f + (k - 1) * 0.13f % 1f, 0.55f, 0.85f);
            c.Draw(Regular(0f, 0f, 6, 0.86f, 0f), Fill.Of(Fill.Dim(colour, 0.7f)));
            // The number of points tells runes apart where hues come close: rune 1 has three
            // points, rune 4 has six, and from rune 7 on the clamp holds it at nine. The lower
            // bound keeps rune 0 from asking for a two-pointed star.
            c.Draw(Place(Star(0f, 0f, Math.Clamp(k + 2, 3, 9), 0.8f, 0.36f), 0f, 0f, 0.7f), Fill.Of(Color.Lerp(colour, Color.White, 0.4f)), 0.04f);
            return true;
        }
        // The alternation allows only start or end, so the emblem below can test for start and
        // treat the other case as end.
        var season = Regex.Match(n, "^icon_season_([0-9]+)_(start|end)$");
        if (season.Success)
        {
            int k = int.Parse(season.Groups[1].Value);
            // Each season moves the hue on by 0.09 from a base of 0.58: season 1 gets 0.67 and
            // season 4 gets 0.94. Both ends of a season compute the same colour, so the pair reads
            // as belonging together.
            var colour = Color.FromHsv(0.58f + k * 0.09f % 1f, 0.5f, 0.8f);
            Tile(c, colour, round: true);
            // The flag marks a start and the trophy an end; the small polygon beside it carries
            // the season number as its sides plus two. Season 1 shows a triangle, season 3 a
            // pentagon, and season 6 and later all show an octagon.
            Emblem(c, season.Groups[2].Value == "start" ? Union(Place(Flag, 0f, 0f, 0.8f), Place(Regular(0f, 0f, Math.Clamp(k + 2, 3, 8), 1f), 0.45f, -0.5f, 0.2f)) : Union(Place(Trophy, 0f, 0f, 0.8f), Place(Regular(0f, 0f, Math.Clamp(k + 2, 3, 8), 1f), 0.55f, -0.55f, 0.2f)), colour);
            return true;
        }
        // Catches the features ModeLook has no sign for, plus the bare icon_feature. The class has
        // no underscore, so a name with a further part, such as icon_feature_a_b, does not match
        // and ends in false.
        var feature = Regex.Match(n, "^icon_feature_([a-z0-9]+)$");
        if (feature.Success || n == "icon_feature")
        {
            Tile(c, new Color(0.44f, 0.46f, 0.56f));
            Emblem(c, UnlockGlyph, Gold);
            return true;
        }
        var banner = Regex.Match(n, "^icon_tab_banner_([a-z0-9]+)$");
        if (banner.Success)
        {
            var kind = banner.Groups[1].Value;
            // The default arm fans three cards, so a new banner kind gets a usable picture without
            // a change here. Tile and emblem colour are the same for each kind, which leaves the
            // sign as the only thing that distinguishes them.
            Sdf sign = kind switch
            {
                "weapon" => Grow(Place(Sword, 0f, 0f, 1.05f, -45f), 0.03f),
                "armor" or "armour" => Place(TorsoShape(false), 0f, 0f, 0.75f),
                "accessory" => Union(Cut(Ellipse(0f, -0.18f, 0.5f, 0.46f), Ellipse(0f, -0.18f, 0.34f, 0.3f)), Place(Diamond, 0f, 0.45f, 0.3f)),
                _ => Union(Place(Card, -0.3f, 0f, 0.7f, 18f), Place(Card, 0f, 0.05f, 0.7f), Place(Card, 0.3f, 0f, 0.7f, -18f)),
            };
            Tile(c, new Color(0.52f, 0.30f, 0.62f));
            Emblem(c, sign, Violet);
            return true;
        }
        return false;
    }

    // ---- goods: currencies, chests, keys, tokens, cards ----

    private static void CoinOf(IconCanvas c, Color metal, Sdf? mark, float x = 0f, float y = 0f, float k = 1f)
    {
        // The disc, its inner ring and the mark all take the same x, y and k, so a coin can be
        // moved or shrunk as a unit. A null mark leaves a blank coin.
        c.Draw(Place(Coin, x, y, k), Fill.Of(metal));
        c.Draw(Place(Ring(0f, 0f, 0.62f, 0.05f), x, y, k), Fill.Flat(Fill.Dim(metal, 0.7f)), 0f, false);
        // The mark's size is multiplied by k to keep its proportion to the coin: at the 0.62 used
        // for icon_gold it is drawn at about 0.26 instead of 0.42.
        if (mark is not null) c.Draw(Place(mark, x, y, 0.42f * k), Fill.Of(Color.Lerp(metal, Color.White, 0.35f)), 0.035f);
    }

    private static void KeyOf(IconCanvas c, Color metal, Sdf? bow)
    {
        c.Draw(Place(KeyGlyph, 0f, 0f, 1f, -35f), Fill.Of(metal));
        // The mark does not follow the key's turn by itself; its position is worked out for it.
        // (-0.26, 0.37) lies about 0.45 from the centre and 35 degrees off the vertical, matching
        // the -35 in the line that draws the key. Change that angle and this offset has to change
        // too. The mark itself stays upright.
        if (bow is not null) c.Draw(Place(bow, -0.26f, 0.37f, 0.2f), Fill.Of(Color.Lerp(metal, Color.White, 0.5f)), 0.03f);
    }

    /// <summary>
    /// Builds a chest from back to front: lid, glow, body, bands, clasp, then the front mark. The
    /// glow is used only when the chest is open; a closed one ignores it. The front mark and its
    /// colour, a lightened band colour, do not depend on whether the lid is up.
    /// </summary>
    private static void ChestOf(IconCanvas c, Color wood, Color bands, Sdf? front = null, bool open = false, Color? glow = null)
    {
        if (open)
        {
            // The raised lid goes down first and darker, so the body painted afterwards covers its
            // lower part and it reads as standing behind. The glow comes between the two for the
            // same reason: it seems to rise out of the chest.
            c.Draw(Place(ChestLid, 0f, 0.35f, 1f, 0f), Fill.Of(Fill.Dim(wood, 0.8f)));
            if (glow is { } g) c.Glow(Box(0f, 0.2f, 0.6f, 0.05f), g with { A = 0.9f }, 0.4f);
        }
        else c.Draw(ChestLid, Fill.Of(wood));
        c.Draw(Chest, Fill.Of(wood));
        // The bands are cut to the chest's outline so they never stick out past it. Closed, that
        // outline is body and lid together; open, it is the body alone, because the lid has been
        // moved up by 0.35 and bands at its old place would hang in the air.
        c.Draw(Inter(Union(Chest, open ? Chest : ChestLid), ChestBands), Fill.Of(bands), 0.025f);
        if (!open) c.Draw(ChestClasp, Fill.Of(Gold), 0.025f);
        if (front is not null) c.Draw(Place(front, 0f, -0.3f, 0.28f), Fill.Of(Color.Lerp(bands, Color.White, 0.4f)), 0.03f);
    }

    /// <summary>
    /// Lays out one, two or three stones by count; any other count, zero included, gives the heap
    /// of six in rows of three, two and one. The count is therefore exact only up to three. The
    /// stones shrink as they multiply, from 0.8 for one alone to about 0.4 in the heap.
    /// </summary>
    private static void Pile(IconCanvas c, Color stone, int count)
    {
        (float X, float Y, float K)[] at = count switch
        {
            1 => [(0f, 0f, 0.8f)],
            2 => [(-0.3f, -0.1f, 0.55f), (0.3f, 0.1f, 0.55f)],
            3 => [(-0.4f, -0.3f, 0.45f), (0.4f, -0.3f, 0.45f), (0f, 0.25f, 0.5f)],
            _ => [(-0.5f, -0.45f, 0.38f), (0f, -0.45f, 0.38f), (0.5f, -0.45f, 0.38f), (-0.25f, 0.05f, 0.4f), (0.25f, 0.05f, 0.4f), (0f, 0.5f, 0.42f)],
        };
        // Stones are painted in array order, and the layouts list lower ones first, so an upper
        // stone overlaps those beneath it. Each stone gets its facets before the next is painted;
        // drawing the facets in a second loop would put lines of covered stones on top.
        foreach (var (x, y, k) in at)
        {
            c.Draw(Place(Diamond, x, y, k), new Fill(Color.Lerp(stone, Color.White, 0.45f), Fill.Dim(stone, 0.6f)), 0.04f);
            c.Flat(Place(DiamondFacets, x, y, k), Color.Lerp(stone, Color.White, 0.7f) with { A = 0.6f });
        }
    }

    /// <summary>
    /// The face, the gold frame and the mark must get the same x, y, k and deg, or they drift apart
    /// once the card is moved or tilted. A null mark leaves a blank face, as on the side cards of
    /// icon_card_all.
    /// </summary>
    private static void CardOf(IconCanvas c, Color face, Sdf? mark, float x = 0f, float y = 0f, float deg = 0f, float k = 1f)
    {
        c.Draw(Place(Card, x, y, k, deg), new Fill(Color.Lerp(face, Color.White, 0.2f), Fill.Dim(face, 0.55f)));
        c.Draw(Place(Outline(Box(0f, 0f, 0.38f, 0.6f, 0.06f), 0.03f), x, y, k, deg), Fill.Flat(Gold), 0f, false);
        // The inner Place shrinks the mark in the card's own space and the outer one then applies
        // the card's position, scale and tilt. Doing it in two steps makes the mark lean with the
        // card; on a card at scale 0.8 it ends up at 0.36 * 0.8, about 0.29.
        if (mark is not null) c.Draw(Place(Place(mark, 0f, 0f, 0.36f), x, y, k, deg), Fill.Of(Color.Lerp(face, Color.White, 0.75f)), 0.03f);
    }

    private static bool DrawGoods(IconCanvas c, string n)
    {
        var diamondBlue = new Color(0.40f, 0.82f, 1f);
        // The fixed names have to be settled before the patterns further down: icon_card_all and
        // icon_card_specific also fit the card pattern, which would read their last word as a
        // rarity. Each case paints and returns true.
        switch (n)
        {
            case "icon_gold":
                CoinOf(c, Gold, Star5, -0.2f, -0.28f, 0.62f);
                CoinOf(c, Gold, Star5, 0.25f, -0.1f, 0.62f);
                CoinOf(c, Gold, Star5, 0f, 0.3f, 0.62f);
                return true;
            case "icon_diamond":
                Pile(c, diamondBlue, 1);
                return true;
            case "icon_dust":
                c.Glow(Dust, new Color(0.85f, 0.72f, 1f, 0.4f), 0.12f);
                c.Draw(Dust, Fill.Of(new Color(0.78f, 0.66f, 0.92f)));
                return true;
            case "icon_fragment":
                c.Draw(Shards, Fill.Of(new Color(0.92f, 0.62f, 0.36f)));
                return true;
            case "icon_exp":
                c.Draw(Orb, Fill.Of(new Color(0.36f, 0.78f, 0.36f)));
                Emblem(c, Place(ArrowUp, 0f, 0f, 0.6f), Grass);
                return true;
            case "icon_battlepassexp":
                c.Draw(Place(Banner, 0f, 0f, 0.9f), Fill.Of(new Color(0.38f, 0.42f, 0.86f)));
                Emblem(c, Place(ArrowUp, 0f, 0.15f, 0.45f), Sky);
                return true;
            case "icon_stamina":
                c.Glow(Bolt, new Color(0.5f, 1f, 0.5f, 0.45f), 0.12f);
                c.Draw(Bolt, Fill.Of(new Color(0.45f, 0.92f, 0.40f)));
                return true;
            case "icon_vod" or "icon_videocoin":
                c.Draw(ScreenGlyph, Fill.Of(new Color(0.90f, 0.36f, 0.52f)));
                c.Draw(Place(Play, 0.05f, 0.08f, 0.7f), Fill.Of(Color.White), 0.03f);
                c.Draw(Box(0f, -0.66f, 0.3f, 0.06f), Fill.Of(Iron), 0.02f);
                return true;
            case "icon_eyeticket":
                c.Draw(Ticket, Fill.Of(new Color(0.62f, 0.40f, 0.86f)));
                // White and iris use the same centre and scale, which is what keeps the iris
                // seated in the eye. Change one and the other must follow.
                c.Draw(Place(EyeWhite, 0f, 0f, 0.45f), Fill.Of(Color.White), 0.03f);
                c.Draw(Place(Iris, 0f, 0f, 0.45f), Fill.Flat(Violet), 0f, false);
                return true;
            case "icon_point":
                c.Draw(Medal, Fill.Of(Gold));
                c.Draw(Place(Star5, 0f, -0.15f, 0.35f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_completionpoint_daily":
                c.Draw(Medal, Fill.Of(new Color(0.40f, 0.70f, 1f)));
                c.Draw(Place(Sun, 0f, -0.15f, 0.4f), Fill.Of(Gold), 0.03f);
                return true;
            case "icon_completionpoint_weekly":
                c.Draw(Medal, Fill.Of(new Color(0.66f, 0.44f, 0.96f)));
                c.Draw(Place(Cut(Calendar, CalendarMarks), 0f, -0.15f, 0.36f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_bossmodemileagepoint":
                c.Draw(Medal, Fill.Of(new Color(0.92f, 0.36f, 0.30f)));
                c.Draw(Place(Horns, 0f, -0.2f, 0.5f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_towertoken": CoinOf(c, new Color(0.46f, 0.62f, 0.96f), Tower); return true;
            case "icon_bosstoken": CoinOf(c, new Color(0.92f, 0.40f, 0.32f), Horns); return true;
            case "icon_altarcoin" or "icon_altartoken": CoinOf(c, Violet, EyeWhite); return true;
            case "icon_towerkey": KeyOf(c, new Color(0.52f, 0.68f, 1f), Tower); return true;
            case "icon_bosskey": KeyOf(c, new Color(0.94f, 0.40f, 0.32f), Skull); return true;
            case "icon_altarkey": KeyOf(c, Violet, EyeWhite); return true;
            case "icon_key_adventure": KeyOf(c, Bronze, Mountains); return true;
            case "icon_chest": ChestOf(c, Wood, Gold); return true;
            case "icon_chestlock":
                ChestOf(c, Wood, Iron);
                c.Draw(Place(LockGlyph, 0.45f, -0.4f, 0.42f), Fill.Of(Iron));
                return true;
            case "icon_chestunlock": ChestOf(c, Wood, Gold, open: true, glow: Gold); return true;
            case "icon_chestclaimed":
                ChestOf(c, Fill.Dim(Wood, 0.7f), Iron, open: true);
                c.Draw(Place(Check, 0.42f, -0.4f, 0.45f), Fill.Of(Grass));
                return true;
            case "icon_altarchest_gold": ChestOf(c, new Color(0.36f, 0.24f, 0.52f), Gold, Coin); return true;
            case "icon_altarchest_dust": ChestOf(c, new Color(0.36f, 0.24f, 0.52f), new Color(0.78f, 0.66f, 0.92f), Dust); return true;
            case "icon_altarchest_diamond": ChestOf(c, new Color(0.36f, 0.24f, 0.52f), diamondBlue, Diamond); return true;
            case "icon_box":
                c.Draw(Crate, Fill.Of(new Color(0.76f, 0.58f, 0.36f)));
                c.Draw(Inter(Crate, CratePlanks), Fill.Of(new Color(0.52f, 0.36f, 0.20f)), 0f, false);
                return true;
            case "icon_reward":
                c.Draw(GiftBox, Fill.Of(Red));
                c.Draw(GiftRibbon, Fill.Of(Gold));
                return true;
            case "icon_selectionreward":
                c.Draw(GiftBox, Fill.Of(Violet));
                c.Draw(GiftRibbon, Fill.Of(Gold));
                Emblem(c, Place(Check, 0.5f, -0.55f, 0.32f), Grass);
                return true;
            // The two tilted side cards are drawn first and the upright one last, so the middle
            // card with its star lies on top of the fan.
            case "icon_card_all": CardOf(c, new Color(0.52f, 0.30f, 0.62f), null, -0.3f, -0.05f, 18f, 0.9f); CardOf(c, new Color(0.52f, 0.30f, 0.62f), null, 0.3f, -0.05f, -18f, 0.9f); CardOf(c, new Color(0.56f, 0.34f, 0.70f), Star5, 0f, 0.05f, 0f, 0.95f); return true;
            case "icon_card_specific": CardOf(c, new Color(0.80f, 0.50f, 0.16f), Union(Ring(0f, 0f, 0.7f, 0.12f), Circle(0f, 0f, 0.25f))); return true;
            case "icon_shopcardmileage":
                CardOf(c, new Color(0.52f, 0.30f, 0.62f), Star5, 0f, 0.15f, 0f, 0.8f);
                c.Draw(Box(0f, -0.72f, 0.7f, 0.12f, 0.1f), Fill.Of(Ink));
                // A fixed picture of a partly filled gauge, since the method knows only the name
                // and no progress. The gold runs from -0.66 to 0.26 inside a dark bar from -0.7 to
                // 0.7, leaving a thin rim of dark around it.
                c.Draw(Box(-0.2f, -0.72f, 0.46f, 0.07f, 0.06f), Fill.Of(Gold), 0f);
                return true;
        }
        var pack = Regex.Match(n, "^icon_diamond_pack_([0-9]+)$");
        if (pack.Success)
        {
            int k = int.Parse(pack.Groups[1].Value);
            // From pack 4 on, the picture is an open chest with three stones and no longer depends
            // on the number.
            if (k >= 4)
            {
                ChestOf(c, Wood, Gold, open: true, glow: diamondBlue);
                // These stones come after the whole chest has been painted, so they lie over its
                // glow and opening instead of being hidden by the body.
                foreach (var (x, y) in new[] { (-0.35f, 0.3f), (0.3f, 0.32f), (0f, 0.5f) })
                    c.Draw(Place(Diamond, x, y, 0.3f), Fill.Of(diamondBlue), 0.03f);
            }
            else
            {
                // The packs grow: two stones, three, then a heap on a cushion.
                if (k == 3) c.Draw(Inter(Ellipse(0f, -0.7f, 0.85f, 0.35f), Above(-0.7f)), Fill.Of(new Color(0.30f, 0.50f, 0.80f)));
                // Pack 1 asks for two stones and pack 2 for three. Pack 3 asks for four, a count
                // Pile has no layout for, and so gets its six-stone heap. The cushion is drawn
                // before this call so that the stones rest on it.
                Pile(c, diamondBlue, k + 1);
            }
            return true;
        }
        var card = Regex.Match(n, "^icon_card_([a-z0-9]+)$");
        if (card.Success)
        {
            // The pattern captures the word without the underscore before it, so it is put back
            // before RarityOf looks at the text.
            int rarity = RarityOf("_" + card.Groups[1].Value);
            // The colour lookup is never asked for less than 1, so a word that yields rarity 0 is
            // coloured like rarity 1. The mark agrees with that: rarity + 2 is clamped to at least
            // 3, so both show a triangle, while rarity 3 shows a pentagon.
            var face = UIStyle.RarityColor(Math.Max(1, rarity));
            CardOf(c, Fill.Dim(face, 0.85f), Regular(0f, 0f, Math.Clamp(rarity + 2, 3, 9), 0.9f));
            return true;
        }
        var selection = Regex.Match(n, "^icon_selectionreward_([a-z0-9]+)$");
        if (selection.Success)
        {
            // Same picture as the plain icon_selectionreward, with the box in the rarity's colour
            // instead of violet. The underscore and the floor of 1 work as they do for cards.
            var colour = UIStyle.RarityColor(Math.Max(1, RarityOf("_" + selection.Groups[1].Value)));
            c.Draw(GiftBox, Fill.Of(colour));
            c.Draw(GiftRibbon, Fill.Of(Gold));
            Emblem(c, Place(Check, 0.5f, -0.55f, 0.32f), Grass);
            return true;
        }
        return false;
    }

    // ---- marks: arrows, stars, ranks, locks, buffs ----

    private static bool DrawMarks(IconCanvas c, string n)
    {
        // Exact names again come before the numbered families. The bare icon_set is handled here,
        // while the pattern for sets needs a further underscore and a word, so the two cannot
        // collide.
        switch (n)
        {
            case "icon_lock": c.Draw(LockGlyph, Fill.Of(new Color(0.66f, 0.70f, 0.78f))); c.Flat(Union(Circle(0f, -0.25f, 0.1f), Box(0f, -0.4f, 0.04f, 0.12f)), Ink); return true;
            case "icon_unlock": c.Draw(UnlockGlyph, Fill.Of(Grass)); return true;
            case "icon_plus": c.Draw(Plus, Fill.Of(Grass)); return true;
            case "icon_plus_slot":
                c.Draw(Outline(Box(0f, 0f, 0.78f, 0.78f, 0.18f), 0.05f), Fill.Flat(Slot), 0f, false);
                c.Draw(Place(Plus, 0f, 0f, 0.6f), Fill.Of(Slot), 0.03f);
                return true;
            case "icon_check": c.Draw(Check, Fill.Of(Grass)); return true;
            case "icon_tick":
                c.Draw(Box(0f, 0f, 0.7f, 0.7f, 0.14f), Fill.Of(new Color(0.22f, 0.26f, 0.34f)));
                c.Draw(Place(Check, 0f, 0f, 0.75f), Fill.Of(Grass), 0.03f);
                return true;
            case "icon_select":
                c.Draw(Circle(0f, 0f, 0.8f), Fill.Of(Grass));
                c.Draw(Place(Check, 0f, 0f, 0.7f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_new_red":
                c.Draw(Star(0f, 0f, 12, 0.82f, 0.62f), Fill.Of(Red));
                c.Draw(Place(Star5, 0f, 0f, 0.45f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_notify":
                c.Draw(Circle(0f, 0f, 0.66f), Fill.Of(Red));
                c.Draw(Place(Exclaim, 0f, 0f, 0.6f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_tree":
                // A bare tree (the map's scenery stands them on its ground).
                c.Draw(Box(0f, -0.55f, 0.12f, 0.32f, 0.03f), Fill.Of(Wood));
                c.Draw(Union(Circle(0f, 0.35f, 0.42f), Circle(-0.35f, 0.02f, 0.32f), Circle(0.35f, 0.02f, 0.32f)), Fill.Of(new Color(0.32f, 0.62f, 0.30f)));
                return true;
            case "icon_attackbutton": c.Draw(Place(Sword, 0f, 0f, 1f, -45f), Fill.Of(Steel)); return true;
            case "icon_dashbutton": c.Draw(Union(Place(Chevron, 0.3f, 0f, 0.8f), Place(Speed, -0.35f, 0f, 0.7f)), Fill.Of(Color.White)); return true;
            case "icon_jumpbutton": c.Draw(Union(Place(ArrowUp, 0f, 0.2f, 0.7f), Place(Wave, 0f, -0.65f, 0.6f)), Fill.Of(Color.White)); return true;
            case "icon_dot_green": c.Draw(Circle(0f, 0f, 0.55f), Fill.Of(Grass)); return true;
            case "icon_star": c.Draw(Star5, Fill.Of(Gold)); return true;
            case "icon_star_yellow":
                c.Glow(Star5, Gold with { A = 0.6f }, 0.14f);
                c.Draw(Star5, Fill.Of(new Color(1f, 0.92f, 0.3f)));
                return true;
            case "icon_star_dark": c.Draw(Star5, Fill.Of(new Color(0.32f, 0.34f, 0.40f))); return true;
            case "icon_arrow_up": c.Draw(ArrowUp, Fill.Of(Grass)); return true;
            case "icon_arrow_down": c.Draw(Rot(ArrowUp, 180f), Fill.Of(Red)); return true;
            case "icon_arrow_left": c.Draw(Rot(Chevron, 180f), Fill.Of(Steel)); return true;
            case "icon_arrow_right": c.Draw(Chevron, Fill.Of(Steel)); return true;
            case "icon_arrow_next":
                c.Draw(Circle(0f, 0f, 0.8f), Fill.Of(new Color(0.30f, 0.50f, 0.80f)));
                c.Draw(Place(Chevron, 0.08f, 0f, 0.6f), Fill.Of(Color.White), 0.03f);
                return true;
            case "icon_arrow4": c.Draw(Rot(ArrowUp, -90f), Fill.Of(Gold)); return true;
            case "icon_arrow5": c.Draw(Union(Place(Chevron, -0.25f, 0f, 0.8f), Place(Chevron, 0.3f, 0f, 0.8f)), Fill.Of(Gold)); return true;
            case "icon_arrow_navigator": c.Draw(Poly(-0.4f, 0.7f, 0.75f, 0f, -0.4f, -0.7f, -0.15f, 0f), Fill.Of(Gold)); return true;
            // The triangle cut away is a wedge from the centre, between about 11 and 45 degrees
            // above the right-hand axis. It reaches out to x = 1, well past the ring's radius of
            // 0.65, so the gap goes clean through the band.
            case "icon_loading_ring": c.Draw(Cut(Ring(0f, 0f, 0.65f, 0.12f), Poly(0f, 0f, 1f, 1f, 1f, 0.2f)), Fill.Of(Sky)); return true;
            case "icon_large": c.Draw(Union(Outline(Box(0f, 0f, 0.7f, 0.7f, 0.1f), 0.07f), Poly(0.15f, 0.55f, 0.55f, 0.55f, 0.55f, 0.15f), Poly(-0.15f, -0.55f, -0.55f, -0.55f, -0.55f, -0.15f)), Fill.Of(Steel)); return true;
            case "icon_free": c.Draw(GiftBox, Fill.Of(Grass)); c.Draw(GiftRibbon, Fill.Of(Gold)); return true;
            case "icon_set" or "icon_settab":
                c.Draw(Place(Shield, -0.25f, -0.05f, 0.7f), Fill.Of(Iron));
                c.Draw(Place(Sword, 0.28f, 0f, 0.75f, -30f), Fill.Of(Steel));
                c.Draw(Place(Link, 0.2f, -0.6f, 0.35f), Fill.Of(Gold), 0.02f);
                return true;
            case "icon_attack_up": Buff(c, Sword, new Color(1f, 0.55f, 0.2f), true); return true;
            case "icon_def_up": Buff(c, Shield, new Color(0.36f, 0.62f, 1f), true); return true;
            case "icon_heal_over_time": Buff(c, Heart, Grass, false, Clock); return true;
            case "icon_crit": Buff(c, Burst, Red, false); return true;
            // In the elemental criticals the burst stays the main sign; the element sets the badge
            // colour and the small sign in the corner. A new element needs both, or it will look
            // like a plain critical in another colour.
            case "icon_critfire": Buff(c, Burst, ElementColor(Element.Fire), false, Flame); return true;
            case "icon_critice": Buff(c, Burst, ElementColor(Element.Ice), false, Flake); return true;
            case "icon_critlightning": Buff(c, Burst, ElementColor(Element.Lightning), false, Bolt); return true;
            case "icon_critpoison": Buff(c, Burst, ElementColor(Element.Poison), false, Drop); return true;
            case "icon_finisher": Buff(c, Skull, new Color(0.80f, 0.24f, 0.24f), false, Sword); return true;
            case "icon_modifier": Buff(c, Rune, Violet, false); return true;
        }
        var rank = Regex.Match(n, "^icon_rank_([0-9]+)(_completed)?$");
        if (rank.Success)
        {
            // Holds the rank to 0 through 5 because the pips have to fit across the star: five of
            // them already span -0.4 to 0.4. Rank 8 is drawn as rank 5.
            int k = Math.Clamp(int.Parse(rank.Groups[1].Value), 0, 5);
            // The suffix is an optional group, so its Success flag says whether it was there. It
            // switches the star to gold, the pips to red, and adds the tick.
            bool done = rank.Groups[2].Success;
            var colour = done ? Gold : new Color(0.70f, 0.74f, 0.82f);
            c.Draw(Star5, Fill.Of(colour));
            // Starts the row half its length left of centre so that it stays centred for any
            // count: rank 3 starts at -0.2 and puts pips at -0.2, 0 and 0.2, and rank 1 starts at
            // 0. For rank 0 the loop below does not run, so the star stays bare.
            float step = 0.2f, x0 = -step * (k - 1) / 2f;
            for (int i = 0; i < k; i++) c.Draw(Circle(x0 + i * step, -0.08f, 0.07f), Fill.Of(done ? Red : Sky), 0.02f);
            if (done) c.Draw(Place(Check, 0.55f, -0.6f, 0.3f), Fill.Of(Grass), 0.03f);
            return true;
        }
        var ranking = Regex.Match(n, "^icon_ranking_([0-9]+)$");
        if (ranking.Success)
        {
            // Tower tiers: unranked, bronze, silver, gold, platinum, diamond, challenger.
            int k = int.Parse(ranking.Groups[1].Value);
            // Metals are listed for tiers 0 to 5; the default gives red to tier 6 and to anything
            // above it.
            var metal = k switch { 0 => new Color(0.42f, 0.44f, 0.50f), 1 => Bronze, 2 => Steel, 3 => Gold, 4 => new Color(0.56f, 0.92f, 0.86f), 5 => new Color(0.40f, 0.82f, 1f), _ => Red };
            c.Draw(Shield, Fill.Of(metal));
            // Tiers 1 to 4 show their number as a polygon with two more sides, from a triangle to
            // a hexagon. Tiers 0, 5 and 6 have signs of their own, and a higher number goes back
            // to the polygon rule, without an upper limit here.
            Sdf mark = k switch { 0 => Circle(0f, 0f, 0.3f), 5 => Diamond, 6 => Crown, _ => Regular(0f, 0f, k + 2, 0.9f) };
            c.Draw(Place(mark, 0f, 0.05f, 0.4f), Fill.Of(Color.Lerp(metal, Color.White, 0.5f)), 0.03f);
            // Wings set the tiers from 4 up apart by outline as well as by colour. The right wing
            // is the left one mirrored at the opposite x, so a change to position or size has to
            // be made in both lines.
            if (k >= 4) c.Draw(Place(Wing, -0.75f, 0.1f, 0.45f), Fill.Of(metal), 0.03f);
            if (k >= 4) c.Draw(Place(FlipX(Wing), 0.75f, 0.1f, 0.45f), Fill.Of(metal), 0.03f);
            return true;
        }
        var board = Regex.Match(n, "^icon_leaderboard_([0-9]+)$");
        if (board.Success)
        {
            int k = int.Parse(board.Groups[1].Value);
            var metal = k switch { 1 => Gold, 2 => Steel, 3 => Bronze, _ => new Color(0.40f, 0.46f, 0.60f) };
            // Places 1 to 3 get a trophy and all other numbers a medal, 0 included. The mark's
            // height below repeats this same range test, and the two must stay in step.
            c.Draw(k is >= 1 and <= 3 ? Trophy : Medal, Fill.Of(metal));
            // Zero stands for no single place and shows bars. Other numbers show a polygon of k +
            // 2 sides: place 1 a triangle on a trophy at height 0.28, place 4 a hexagon on a medal
            // at -0.15, where the other medal icons carry their marks too.
            if (k == 0) c.Draw(Place(Bars, 0f, -0.15f, 0.35f), Fill.Of(Color.White), 0.03f);
            else c.Draw(Place(Regular(0f, 0f, k + 2, 1f), 0f, k is >= 1 and <= 3 ? 0.28f : -0.15f, 0.2f), Fill.Of(Color.White), 0.03f);
            return true;
        }
        var set = Regex.Match(n, "^icon_set_([a-z0-9]+)$");
        if (set.Success)
        {
            // A set's element mark (sets by number: their element in order physic, fire, lightning, poison, ice).
            var word = set.Groups[1].Value;
            // A word made of digits goes to the pips and gets no element. TryParse also answers
            // false for a number too large for an int, so such a name does not throw but carries
            // on below as a word.
            if (int.TryParse(word, out var k))
            {
                // A featured set by its place: the set mark and as many gold pips.
                Tile(c, new Color(0.44f, 0.36f, 0.60f), round: true);
                Emblem(c, Union(Place(Shield, -0.2f, 0.1f, 0.55f), Place(Sword, 0.22f, 0.1f, 0.6f, -30f)), Violet);
                Pips(c, k);
                return true;
            }
            // The var pattern always matches and only stores the result, so ElementOf runs once. A
            // word without an element counts as Physic, which means each word that reaches this
            // point gets a proper badge.
            var e = ElementOf(word) is var found && found != Element.None ? found : Element.Physic;
            Tile(c, ElementColor(e), round: true);
            Emblem(c, Union(Place(ElementGlyph(e), 0f, 0.05f, 0.6f), Place(Link, 0f, -0.6f, 0.25f)), ElementColor(e));
            return true;
        }
        return false;
    }

    /// <summary>A fight effect's badge: its sign, a rising arrow for a raise, or a second sign in a corner.</summary>
    private static void Buff(IconCanvas c, Sdf sign, Color colour, bool rise, Sdf? corner = null)
    {
        Tile(c, colour, round: true);
        // The main sign moves left by 0.1 when something will stand on its right, and stays
        // centred when it is alone. The arrow goes to the upper right and the corner sign to the
        // lower right, so a badge could carry both.
        Emblem(c, Place(sign, rise || corner is not null ? -0.1f : 0f, 0.02f, 0.68f), colour);
        if (rise) c.Draw(Place(ArrowUp, 0.48f, 0.38f, 0.34f), Fill.Of(Grass), 0.03f);
        if (corner is not null) c.Draw(Place(corner, 0.48f, -0.42f, 0.32f), Fill.Of(Color.Lerp(colour, Color.White, 0.5f)), 0.03f);
    }

    /// <summary>A name no rule knows: its words decide what can be said (an element, a stat), else a plain badge.</summary>
    private static void DrawFallback(IconCanvas c, string n, string[] words)
    {
        // The first match wins, so the order of the tests is a ranking: objects such as keys,
        // coins and chests come before stats, and a lone element comes almost last. A name with
        // both a key and an element is drawn as a key. The element is found up front, but only the
        // bomb, the skill and the element badge use it.
        var e = ElementOf(n);
        if (Has(n, "key")) { KeyOf(c, Bronze, null); return; }
        if (Has(n, "coin", "token")) { CoinOf(c, Gold, null); return; }
        if (Has(n, "chest")) { ChestOf(c, Wood, Gold); return; }
        if (Has(n, "potion")) { Flask(c, Red); return; }
        // A bomb needs an element for its look, so one whose name gives none is drawn as a fire
        // bomb.
        if (Has(n, "bomb")) { Bombshell(c, e == Element.None ? Element.Fire : e); return; }
        if (Has(n, "gem", "diamond", "crystal")) { Pile(c, new Color(0.40f, 0.82f, 1f), 1); return; }
        if (Has(n, "star")) { c.Draw(Star5, Fill.Of(Gold)); return; }
        if (Has(n, "lock")) { c.Draw(LockGlyph, Fill.Of(Iron)); return; }
        if (Has(n, "arrow")) { c.Draw(Chevron, Fill.Of(Steel)); return; }
        if (Has(n, "shield", "armor", "def")) { c.Draw(Shield, Fill.Of(Iron)); return; }
        if (Has(n, "sword", "weapon", "atk", "attack")) { c.Draw(Place(Sword, 0f, 0f, 1f, -45f), Fill.Of(Steel)); return; }
        if (Has(n, "heart", "hp", "heal")) { c.Draw(Heart, Fill.Of(Red)); return; }
        if (Has(n, "card")) { CardOf(c, Violet, Star5); return; }
        // Tested before the plain element case so that a skill keeps the square tile; another name
        // with the same element gets the same sign on a round one.
        if (Has(n, "skill")) { Tile(c, ElementColor(e)); Emblem(c, Place(ElementGlyph(e), 0f, 0f, 0.7f), ElementColor(e)); return; }
        if (e != Element.None) { Tile(c, ElementColor(e), round: true); Emblem(c, Place(ElementGlyph(e), 0f, 0f, 0.7f), ElementColor(e)); return; }
        // Nothing known: a plain round badge with as many points as the name has words.
        Tile(c, new Color(0.40f, 0.44f, 0.52f), round: true);
        // The point count gives unknown names some variety: two words make four points, and six or
        // more make eight. The words parameter serves only this, while the tests above look at the
        // whole name.
        Emblem(c, Star(0f, 0f, Math.Clamp(words.Length + 2, 3, 8), 0.55f, 0.28f), Steel);
    }
}
