/*
 * Gathers icon and picture names from three kinds of source: string values in the JSON tables,
 * texts held in the compiled assembly, and names composed from enumerations and table rows. Names
 * merges the three into one sorted set, so a name found by several sources appears once, and
 * PictureNames builds a separate list the same way. Names from tables and code must pass the
 * IconText pattern, while composed names are added unchecked. The content folder is the only input
 * besides the assembly; nothing is cached, so each call reads the files again.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using KV.Combat.Hud;
using KV.Events;

namespace KV.Core.Resources;

/// <summary>
/// Every icon name the game's tables and code name: the "icon_…" texts of the content's tables, the icon names
/// written in the game's code, and the names its formats make (potions, gems, cards, sets, skills, ranks, tiers),
/// for the icon sheet that reviews them.
/// </summary>
public static partial class IconCatalog
{
    /// <summary>
    /// The pattern demands letters or digits after each underscore, so a whole name such as
    /// icon_rank_3 passes, while a prefix such as icon_card_, which ends in an underscore, fails.
    /// That is how the scans of tables and code drop the beginnings of composed names.
    /// </summary>
    [GeneratedRegex("^icon_[A-Za-z0-9]+(_[A-Za-z0-9]+)*$")]
    private static partial Regex IconText();

    /// <summary>The names, sorted (ordinal), each once.</summary>
    public static List<string> Names(string contentDirectory)
    {
        // Ordinal comparison makes the order independent of the machine's culture and keeps names
        // that differ only in case as separate entries.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var n in TableNames(contentDirectory)) names.Add(n);
        // The scan covers only the assembly that holds this class; icon names written in another
        // assembly are not found here.
        foreach (var n in CodeNames(typeof(IconCatalog).Assembly)) names.Add(n);
        // FormatNames is an iterator, so its files are read while this loop runs, and an exception
        // from a malformed hero, gem or skill table surfaces here.
        foreach (var n in FormatNames(contentDirectory)) names.Add(n);
        return names.ToList();
    }

    /// <summary>The painted pictures the game names: backdrops, map and chapter pictures, the altar strip, the challenge map, banner art, tutorial steps.</summary>
    public static List<string> PictureNames(string contentDirectory)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // These four names get the folder prefix, so the entries are resource paths and not bare
        // names like those from Names.
        foreach (var place in new[] { "bg_main", "bg_inventory", "bg_characterSelection", "bg_accountProfile" }) names.Add(KV.Feature.MS.BackgroundPictures.Folder + place);
        for (int map = 1; map <= 3; map++)
        {
            names.Add(KV.Feature.WM.MapPalettes.PictureOf(map));
            names.Add(KV.Feature.WM.MapPalettes.CardOf(map));
        }
        // Three statuses times two rate-up states ask for six altar cards; if SpriteOf gives two
        // combinations the same sprite, the set keeps it once.
        foreach (var status in new[] { KV.Feature.WM.NodeStatus.Lock, KV.Feature.WM.NodeStatus.Unlocked, KV.Feature.WM.NodeStatus.ThreeStar })
            foreach (var rateUp in new[] { false, true })
                names.Add(Kelvaron.Widgets.PicturePainter.AltarCardPrefix + global::AltarOfDarkness.AltarOfDarknessNodeViewData.SpriteOf(status, rateUp));
        foreach (var n in new[] { "picture_altar_strip", "picture_challenge_map", "picture_challenge_tower", "picture_challenge_boss", "picture_challenge_altar", "banner_grand" }) names.Add(n);
        var missions = Path.Combine(contentDirectory, "Resources", "Config", "General", "SecretMissionConfig.json");
        // Without the mission table the tutorial pictures are left out and the rest of the list
        // still comes back. A file that exists but is not valid JSON throws, unlike in TableNames,
        // which skips such files.
        if (File.Exists(missions))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(missions));
            var found = new HashSet<string>(StringComparer.Ordinal);
            CollectArrays(doc.RootElement, "tutImageNames", found);
            foreach (var n in found) names.Add(KV.Feature.SM.SecretMissionIntroTutView.PicturePath + n);
        }
        return names.ToList();
    }

    /// <summary>
    /// Walks the whole JSON tree depth first and gathers the strings of each array stored under the
    /// key, at whatever depth it lies. The caller owns the set and adds the path prefix afterwards.
    /// </summary>
    private static void CollectArrays(JsonElement e, string key, HashSet<string> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // Both conditions matter: a property with the right name that holds an object is
                // searched further by the else branch, while a matching array is read as a flat
                // list and not descended into.
                if (p.Name == key && p.Value.ValueKind == JsonValueKind.Array)
                {
                    // Null and empty entries are skipped, but GetString throws on a number, object
                    // or nested array, so the array must hold only strings or nulls.
                    foreach (var v in p.Value.EnumerateArray())
                        if (v.GetString() is { Length: > 0 } s) found.Add(s);
                }
                else CollectArrays(p.Value, key, found);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var v in e.EnumerateArray()) CollectArrays(v, key, found);
        }
    }

    /// <summary>The "icon_…" string values of every table under the content folder.</summary>
    public static IEnumerable<string> TableNames(string contentDirectory)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var root = Path.Combine(contentDirectory, "Resources");
        // EnumerateFiles throws on a missing folder, so the check turns that case into an empty
        // result.
        if (!Directory.Exists(root)) return found;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                // The whole file is parsed before Collect sees it, so a file with broken JSON
                // contributes nothing, not even the names before the break.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                Collect(doc.RootElement, found);
            }
            catch (JsonException)
            {
                // A file that is no table (a note, a partial file) names no icon.
            }
        }
        return found;
    }

    /// <summary>
    /// Recurses through objects and arrays and tests only string values. Property names are not
    /// examined, so an icon name used as a key is not found; numbers, booleans and nulls fall
    /// through the switch.
    /// </summary>
    private static void Collect(JsonElement e, HashSet<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, found);
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) Collect(v, found);
                break;
            case JsonValueKind.String:
                if (e.GetString() is { } s && IconText().IsMatch(s)) found.Add(s);
                break;
        }
    }

    /// <summary>The whole icon names written as texts in an assembly's code (prefixes that formats complete are left out).</summary>
    public static IEnumerable<string> CodeNames(System.Reflection.Assembly assembly)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        // Location is empty for an assembly loaded from memory or bundled into a single file. The
        // result is then empty, and the constant scan further down is skipped as well.
        if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return found;
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        // The user string heap holds the literals that method bodies load. Its offset 0 is the
        // reserved empty entry, so the walk starts at 1, and GetNextHandle returns a nil handle
        // after the last string, which ends the loop.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            var s = reader.GetUserString(handle);
            if (IconText().IsMatch(s)) found.Add(s);
            handle = reader.GetNextHandle(handle);
        }
        // Named constants (a table of icon names) whether or not code reads them.
        foreach (var type in assembly.GetTypes())
        {
            // The compiler copies a constant's text into the code that uses it, so a constant
            // nobody uses is missing from the string heap and has to be found through its field.
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
            {
                // IsLiteral limits this to const fields, whose value is read from metadata without
                // running a static constructor; static readonly strings are covered by the heap
                // walk when their initializer is a literal.
                if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string s && IconText().IsMatch(s)) found.Add(s);
            }
        }
        return found;
    }

    /// <summary>The names that the game's formats make from its enumerations and tables.</summary>
    public static IEnumerable<string> FormatNames(string contentDirectory)
    {
        static string Lower(string s) => s.ToLowerInvariant();
        // Lowers only the first letter, so FireResist becomes fireResist where Lower gives
        // fireresist. The choice must match the sprite's spelling, because names are compared with
        // case; the text must not be empty.
        static string LowerFirst(string s) => char.ToLowerInvariant(s[0]) + s[1..];
        var rarities = Enum.GetValues<Rarity>().Where(r => r != Rarity.Empty).ToList();
        foreach (var p in Enum.GetValues<PotionType>()) yield return string.Format(CultureInfo.InvariantCulture, IconNames.ICON_POTION_FORMAT, LowerFirst(p.ToString()));
        foreach (var r in rarities)
        {
            yield return "icon_card_" + Lower(r.ToString());
            yield return "icon_selectionReward_" + Lower(r.ToString());
        }
        // Card types share the icon_card_ prefix with the rarities above, so a word common to both
        // enumerations is yielded twice and merged only by the set in Names.
        foreach (var t in Enum.GetValues<CardType>()) yield return "icon_card_" + Lower(t.ToString());
        foreach (var e in Enum.GetValues<EquipmentSetType>().Where(e => e != EquipmentSetType.Invalid)) yield return "icon_set_" + Lower(e.ToString());
        for (int i = 1; i <= 3; i++) yield return "icon_set_" + i.ToString(CultureInfo.InvariantCulture);
        foreach (var tab in Enum.GetValues<KV.Feature.E.EquipmentTab>()) yield return KV.Feature.E.EquipmentTabUtils.GetTabIconName(tab);
        foreach (var g in Enum.GetValues<KV.Feature.E.EquipmentGroup>()) yield return KV.Feature.E.EquipmentUtilities.GetGroupIconName(g);
        foreach (var slot in Enum.GetValues<EquipmentType>())
        {
            var empty = KV.Feature.E.EquipmentUtilities.GetEmptySlotIconName(slot);
            // An empty text means the slot has no icon for its empty state, and it must not enter
            // the list as a name.
            if (empty.Length > 0) yield return empty;
        }
        foreach (var f in Enum.GetValues<KV.Flow.FeatureId>()) yield return "icon_feature_" + Lower(f.ToString());
        foreach (var tier in Enum.GetValues<global::Tower.TowerTier>()) yield return global::Tower.TowerRankView.IconOf(tier);
        // Both bounds count, so stars 0 to 5 give twelve names, from icon_rank_0 to
        // icon_rank_5_completed.
        for (int star = 0; star <= 5; star++)
        {
            yield return "icon_rank_" + star.ToString(CultureInfo.InvariantCulture);
            yield return "icon_rank_" + star.ToString(CultureInfo.InvariantCulture) + "_completed";
        }
        for (int k = 0; k <= 4; k++) yield return "icon_leaderboard_" + k.ToString(CultureInfo.InvariantCulture);
        for (int k = 1; k <= 3; k++)
        {
            yield return "icon_season_" + k.ToString(CultureInfo.InvariantCulture) + "_start";
            yield return "icon_season_" + k.ToString(CultureInfo.InvariantCulture) + "_end";
        }
        // Roles are numbered from 1, hence the inclusive bound: the last role equals the length of
        // RoleNames.
        for (var role = 1; role <= KV.Feature.CS.RoleDisplay.RoleNames.Length; role++) yield return KV.Feature.CS.RoleDisplay.RoleIcon(role);
        foreach (var charm in new[] { 1, 2, 3 }) yield return "icon_skillCharm_" + charm.ToString(CultureInfo.InvariantCulture);
        foreach (var banner in new[] { "all", "weapon", "armor", "accessory" }) yield return "icon_tab_banner_" + banner;
        foreach (var button in new[] { "AttackButton", "DashButton", "JumpButton" }) yield return "icon_" + button.ToLowerInvariant();
        // Names the screens build from their tabs and states.
        foreach (var tab in Enum.GetValues<KV.Feature.ST.SettingTab>()) yield return "icon_setting" + tab;
        foreach (var tab in Enum.GetValues<KV.Feature.S.DirectShopTab>()) yield return "icon_shop" + tab;
        foreach (var tab in new[] { Tower.TowerRankingTabType.Leaderboard, Tower.TowerRankingTabType.Reward }) yield return Tower.TowerRankingPopup.TabIcon(tab);
        foreach (var category in Enum.GetValues<KV.Config.SecretMissionCategory>()) yield return "icon_training" + category;
        for (int parts = 1; parts <= 3; parts++) yield return KV.Combat.Hud.ChargeView.SegmentSpriteName(parts);
        foreach (var hero in HeroGroups(contentDirectory)) yield return KV.Combat.Hud.Attack.SpriteNameOf(hero);
        foreach (var n in GemNames(contentDirectory)) yield return n;
        foreach (var n in SkillNames(contentDirectory)) yield return n;
    }

    /// <summary>The group of every hero the hero table ships.</summary>
    private static IEnumerable<int> HeroGroups(string contentDirectory)
    {
        var file = Path.Combine(contentDirectory, "Resources", "Config", "General", "HeroConfig.json");
        if (!File.Exists(file)) yield break;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (!doc.RootElement.TryGetProperty("constantStat", out var heroes)) yield break;
        // Each property of constantStat is one hero row; rows without a groupId are passed over.
        // Heroes of the same group yield the same number again, which the set in Names absorbs.
        foreach (var row in heroes.EnumerateObject())
            if (row.Value.TryGetProperty("groupId", out var group)) yield return group.GetInt32();
    }

    private static IEnumerable<string> GemNames(string contentDirectory)
    {
        var file = Path.Combine(contentDirectory, "Resources", "Config", "General", "GemConfig.json");
        if (!File.Exists(file)) yield break;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (!doc.RootElement.TryGetProperty("gemInfos", out var infos)) yield break;
        // The rows are collected first because each is combined with every rarity below: 4 rows
        // and 5 rarities would give 20 names.
        var rows = new List<(string Shape, string Stat)>();
        foreach (var row in infos.EnumerateObject())
        {
            if (row.Value.TryGetProperty("shapeType", out var shape) && row.Value.TryGetProperty("statType", out var stat)
                && shape.GetString() is { } sh && stat.GetString() is { } st)
            {
                // The shape is lowered whole but the stat only in its first letter, so Round and
                // CritRate with a rarity called Rare would give icon_gem_round_rare_critRate. The
                // statType must not be empty, since its first character is read.
                rows.Add((sh.ToLowerInvariant(), char.ToLowerInvariant(st[0]) + st[1..]));
            }
        }
        foreach (var r in Enum.GetValues<Rarity>().Where(r => r != Rarity.Empty))
        {
            foreach (var (shape, stat) in rows) yield return "icon_gem_" + shape + "_" + r.ToString().ToLowerInvariant() + "_" + stat;
        }
    }

    /// <summary>The icons of the skills in the heroes' skill tables (the categories that show one).</summary>
    private static IEnumerable<string> SkillNames(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, "Resources", "Config", "General");
        if (!Directory.Exists(folder)) yield break;
        // Acts as the filter for the yield below: a skill whose category is not listed here gives
        // no icon name, so a new category with an icon has to be added.
        var shown = new HashSet<SkillCategory>
        {
            SkillCategory.Skill, SkillCategory.NormalAttack, SkillCategory.ChargedAttack, SkillCategory.AirAttack, SkillCategory.Passive,
            SkillCategory.PassiveEvent, SkillCategory.PassiveStat, SkillCategory.PassiveRecovery, SkillCategory.ConsumableItem, SkillCategory.Weapon,
        };
        foreach (var file in Directory.EnumerateFiles(folder, "*_SkillConfig.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (!doc.RootElement.TryGetProperty("skills", out var skills)) continue;
            foreach (var row in skills.EnumerateObject())
            {
                // Declared outside the try because C# forbids yield return inside a try block that
                // has a catch; the id is parsed there and used after it.
                SkillId id;
                try
                {
                    id = new SkillId(row.Name);
                }
                catch (FormatException)
                {
                    // A row whose key is not a valid skill id is skipped, and the remaining rows
                    // of the file are still read.
                    continue;
                }
                // The pattern reads as one test, CharacterId being 0, 1, 2 or 3, joined to the
                // category check; skills of other characters are left out.
                if (shown.Contains(id.Category) && id.CharacterId is 0 or 1 or 2 or 3) yield return new SkillIdIconSource(id).SpriteName();
            }
        }
    }
}
