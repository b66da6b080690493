using KV.Feature.E;
using KV.Skills.Utilities;

namespace Gem;

/// <summary>A stack of equal gems, shown as one cell: its kind and how many.</summary>
public sealed class GemPackCollectData : ICollectable
{
    private readonly GemId gemId;
    private int quantity;
    private bool isNew;

    public GemPackCollectData(GemId gemId) => this.gemId = gemId;

    public GemId GemId => gemId;
    public int Quantity => quantity;
    public bool IsNew => isNew;
    public int CollectId => 100 + (int)gemId.StatType * 100 + (int)gemId.Rarity;
    public CollectType CollectType => CollectType.GemPack;

    public GemPackCollectData Add(int amount)
    {
        quantity += amount;
        return this;
    }

    public void SetIsNew() => isNew = true;
}

/// <summary>Accepts exactly the records of owned gems.</summary>
public sealed class GetGemRule : ICollectFilter
{
    public static readonly GetGemRule Instance = new();

    public bool IsSuitableConditions(ICollectable entry) => entry?.GetType() == typeof(GemCollectData);
}

/// <summary>
/// Everything a screen shows about a gem (its name, description, shape, icon, level text and the stat it grants),
/// from its kind and the gem table, and the counts of the player's gems.
/// </summary>
public static class GemUtils
{
    public const int MAX_PAGE = 3;
    public const int MIN_RARITY = 1;
    public const int MAX_RARITY = 6;

    // ---- counts ----

    /// <summary>Every owned gem on all pages, equipped ones included.</summary>
    public static int GetTotalGemCount(MainCharacterData player) => player.ItemStorage.Query(CollectType.Gem, null, GetGemRule.Instance).Count;

    /// <summary>How many gems the storage holds: the gems of a page times the three pages.</summary>
    public static int GetCapacity(ConfigManager config) =>
        config.TryGet<GameConfigConstant>(out var constants) ? constants.constant.maxGemPerPage * MAX_PAGE : int.MaxValue;

    /// <summary>The new flag of the first gem listed; false without gems.</summary>
    public static bool HasNewGem(MainCharacterData player) =>
        player.ItemStorage.Query(CollectType.Gem, null, GetGemRule.Instance).FirstOrDefault() is GemCollectData { IsNew: true };

    /// <summary>
    /// The player's gems as stacks of one stat and rarity each, in the order their first gem is listed; a stack is
    /// new while any of its gems is.
    /// </summary>
    public static List<GemPackCollectData> GetGemPacks(MainCharacterData player)
    {
        var packs = new Dictionary<(ItemStatType, Rarity), GemPackCollectData>();
        var order = new List<GemPackCollectData>();
        foreach (var entry in player.ItemStorage.Query(CollectType.Gem, null, GetGemRule.Instance))
        {
            var gem = (GemCollectData)entry;
            var key = (gem.GemId.StatType, gem.GemId.Rarity);
            if (!packs.TryGetValue(key, out var pack))
            {
                packs[key] = pack = new GemPackCollectData(gem.GemId);
                order.Add(pack);
            }
            pack.Add(1);
            if (gem.IsNew) pack.SetIsNew();
        }
        return order;
    }

    // ---- table lookups ----

    public static List<ItemStatType> GetListGem(ConfigManager config) => config.Get<GemConfig>().GemStatTypes();

    public static GemInfo? GetGemInfo(GemId? gemId, ConfigManager config) => gemId is null ? null : GetGemInfo(gemId.StatType, config);

    public static GemInfo? GetGemInfo(ItemStatType type, ConfigManager config) =>
        config.TryGet<GemConfig>(out var gems) ? gems.GetGemStatInfo(type) : null;

    public static UpgradeGemInfo? GetUpgradeGemInfo(Rarity rarity, int level, ConfigManager config) =>
        config.TryGet<GemConfig>(out var gems) ? gems.GetUpgradeInfo(rarity, level) : null;

    /// <summary>The highest level of the gem's rarity; -1 when the table has no record of it (no level is then its maximum).</summary>
    public static int GetGemMaxLevel(GemId gemId, ConfigManager config) => config.TryGet<GemConfig>(out var gems) ? gems.MaxLevel(gemId.Rarity) : -1;

    public static GemShape GetGemShape(GemId gemId, ConfigManager config) => GetGemShape(gemId.StatType, config);

    /// <summary>The shape of the stat's gems; Triangle for a stat without a record.</summary>
    public static GemShape GetGemShape(ItemStatType type, ConfigManager config) => GetGemInfo(type, config)?.GetShape() ?? GemShape.Triangle;

    // ---- texts ----

    public static string GetGemShapeText(GemId gemId, ConfigManager config) =>
        LocalizedTerms.Resolve(GetGemShape(gemId, config).ToString().ToUpperInvariant() + "_GEM");

    public static string GetGemName(GemId gemId) => LocalizedTerms.Resolve(KeyOf(gemId) + "_NAME");

    public static string GetGemDesc(GemId gemId) => LocalizedTerms.Resolve(KeyOf(gemId) + "_DESC");

    private static string KeyOf(GemId gemId) =>
        "GEM_" + gemId.StatType.ToString().ToUpperInvariant() + "_" + gemId.Rarity.ToString().ToUpperInvariant();

    public static string GetRarityText(Rarity rarity) => LocalizedTerms.Resolve(rarity.ToString().ToUpperInvariant());

    /// <summary>The gem's name in the colour of its rarity, in the labels' colour markup.</summary>
    public static string GetColoredName(GemId gemId) => TextUtils.Colorize(GetGemName(gemId), AbsVisualInfo.RarityStyleOf(gemId.Rarity));

    public static void ShowLbGemName(UILabel? label, GemId gemId, ConfigManager? config = null)
    {
        if (label is null) return;
        label.Text = GetGemName(gemId);
        if (GameEnumUtils.GetTextStyle(AbsVisualInfo.RarityStyleOf(gemId.Rarity)) is { } style) label.Color = style.color.ToColor();
    }

    public static void ShowLbGemRarity(UILabel? label, Rarity rarity)
    {
        if (label is null) return;
        label.Text = GetRarityText(rarity);
        if (GameEnumUtils.GetTextStyle(AbsVisualInfo.RarityStyleOf(rarity)) is { } style) label.Color = style.color.ToColor();
    }

    public static void ShowLbGemShape(UILabel? label, GemId gemId, ConfigManager config)
    {
        if (label is not null) label.Text = GetGemShapeText(gemId, config);
    }

    // ---- values ----

    /// <summary>The base value of the gem's rarity; 0 for a stat without a record.</summary>
    public static float GetBaseValue(GemId gemId, ConfigManager config) => GetGemInfo(gemId, config)?.ValueFor(gemId.Rarity) ?? 0f;

    /// <summary>The base value times the stat scale of the rarity's level; 0 when the level has no upgrade record.</summary>
    public static float GetValue(GemId gemId, int level, ConfigManager config) =>
        GetBaseValue(gemId, config) * (GetUpgradeGemInfo(gemId.Rarity, level, config)?.StatScale ?? 0f);

    public static float GetValue(GemCollectData gem, ConfigManager config) => GetValue(gem.GemId, gem.Level, config);

    public static string GetStatValueText(GemId gemId, int level, ConfigManager config) =>
        EquipmentUtilities.GetStatValueText(GetValue(gemId, level, config), gemId.StatType, true);

    public static string GetStatText(GemId gemId, int level, ConfigManager config) =>
        EquipmentUtilities.GetStatName(gemId.StatType) + " " + GetStatValueText(gemId, level, config);

    public static void ShowLbStat(UILabel? label, GemId gemId, int level, ConfigManager config)
    {
        if (label is not null) label.Text = GetStatText(gemId, level, config);
    }

    public static void ShowLbStat(UILabel? label, GemCollectData gem, ConfigManager config) => ShowLbStat(label, gem.GemId, gem.Level, config);

    /// <summary>
    /// "Lv." and the level (without the prefix when asked), empty for level 0 unless shown; at the rarity's highest
    /// level "MAX", or the bare level and "(MAX)" with <paramref name="maxWithLevel"/>.
    /// </summary>
    public static string GetLevelText(GemId gemId, int level, ConfigManager config, bool showZero, bool withPrefix, bool maxWithLevel)
    {
        var prefix = withPrefix ? "Lv." : string.Empty;
        var text = level > 0 || showZero ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, level) : string.Empty;
        if (level >= 1 && level == GetGemMaxLevel(gemId, config))
            return maxWithLevel ? string.Format(CultureInfo.InvariantCulture, "{0} ({1})", level, "MAX") : "MAX";
        return text;
    }

    public static string GetLevelText(GemCollectData gem, ConfigManager config, bool showZero) =>
        GetLevelText(gem.GemId, gem.Level, config, showZero, true, false);

    /// <summary>"icon_gem_" with the shape and the rarity in lower case and the stat (its first letter lowered): "icon_gem_square_epic_defFlat"; empty for a stat without a record.</summary>
    public static string GetGemIcon(GemId gemId, ConfigManager config)
    {
        if (GetGemInfo(gemId, config) is not { } info) return string.Empty;
        var shape = ConfigParsing.ParseEnum<MasterySlotShape>(info.ShapeName);
        var stat = gemId.StatType.ToString();
        return "icon_gem_" + shape.ToString().ToLowerInvariant() + "_" + gemId.Rarity.ToString().ToLowerInvariant() + "_" + char.ToLowerInvariant(stat[0]) + stat[1..];
    }

    // ---- random-gem looks ----

    /// <summary>The shapes of the definition's valid stat entries, each once, in order of first appearance.</summary>
    public static List<GemShape> GetListGemShapes(GemRewardInfo info, ConfigManager config)
    {
        var shapes = new List<GemShape>();
        try
        {
            foreach (var rate in info.TypeRates())
            {
                if (!rate.IsValid) continue;
                var shape = GetGemShape(rate.Key, config);
                if (!shapes.Contains(shape)) shapes.Add(shape);
            }
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
            return new List<GemShape>();
        }
        return shapes;
    }

    /// <summary>The look of a random gem: its shape's look when all its gems share one, else the generic look.</summary>
    public static IVisualInfo GetGemRewardVisualInfo(GemRewardInfo info, ConfigManager config)
    {
        var shapes = GetListGemShapes(info, config);
        if (shapes.Count != 1) return new DefaultVisualInfo();
        return shapes[0] switch
        {
            GemShape.Square => new SquareVisualInfo(),
            GemShape.Pentagon => new PentagonVisualInfo(),
            _ => new TriangleVisualInfo(),
        };
    }
}
