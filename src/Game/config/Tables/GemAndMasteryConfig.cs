using KV.Feature.E;

namespace KV.Config;

/// <summary>The shape a mastery slot accepts; <see cref="All"/> stands for any shape in candidate queries.</summary>
public enum MasterySlotShape
{
    Undefined = 0,
    Triangle = 1,
    Square = 2,
    Pentagon = 3,
    All = 100,
}

/// <summary>
/// One mastery slot: its page, its number on the page (below 100) and the shape it accepts. The id is
/// page × 1000 + shape × 100 + slot, the text key "m" and the id; two keys are equal when their ids are.
/// </summary>
public sealed class MasterySlotKey : IEquatable<MasterySlotKey>
{
    public MasterySlotKey(int pageId, int index, MasterySlotShape shape)
    {
        PageId = pageId;
        Index = index;
        Shape = shape;
        Id = pageId * 1000 + (int)shape * 100 + index;
    }

    /// <summary>Splits an id; slot numbers of 100 and above do not survive (the index is the id modulo 100).</summary>
    public MasterySlotKey(int id)
    {
        Id = id;
        PageId = id / 1000;
        Index = id % 100;
        Shape = (MasterySlotShape)(id % 1000 / 100);
    }

    /// <summary>From a text key: the first character dropped, the rest read as an id.</summary>
    public MasterySlotKey(string key) : this(int.Parse(key.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture)) { }

    public int PageId { get; }
    public int Index { get; }
    public MasterySlotShape Shape { get; }
    public int Id { get; }

    public string ToKey() => string.Format(CultureInfo.InvariantCulture, "m{0}", Id);

    public override string ToString() => ToKey();

    public bool Equals(MasterySlotKey? other) => other is not null && other.Id == Id;

    public override bool Equals(object? obj) => obj is MasterySlotKey other && Equals(other);

    public override int GetHashCode() => Id;

    /// <summary>A key from a text key, or null when the text is no key.</summary>
    public static MasterySlotKey? TryParse(string? key) =>
        key is { Length: > 1 } && int.TryParse(key.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? new MasterySlotKey(id) : null;
}

/// <summary>
/// The gems: per stat type the gem's shape and its base value at each rarity; per rarity and level the upgrade
/// cost, the experience figures and the stat scale. A gem's value is its base value times the scale of its level.
/// </summary>
public sealed class GemConfig : IConfig
{
    public Dictionary<string, GemStatInfo> gemInfos = new();
    public Dictionary<string, GemUpgradeInfo> upgradeGem = new();

    private readonly Dictionary<Rarity, GemUpgradeInfo> _maxLevels = new();
    private readonly Dictionary<ItemStatType, GemStatInfo> _stats = new();
    private readonly List<ItemStatType> _statOrder = new();
    private readonly Dictionary<string, GemUpgradeInfo> _upgrades = new(StringComparer.Ordinal);

    public void OnLoaded(string text)
    {
        _stats.Clear();
        _statOrder.Clear();
        foreach (var info in gemInfos.Values)
        {
            var type = info.GetStatType();
            if (_stats.TryAdd(type, info)) _statOrder.Add(type);
        }
        _upgrades.Clear();
        _maxLevels.Clear();
        foreach (var info in upgradeGem.Values.OrderBy(u => u.level))
        {
            info.ParseRarity();
            _upgrades[UpgradeKey(info.GetRarity(), info.level)] = info;
            if (!_maxLevels.TryGetValue(info.GetRarity(), out var top)) _maxLevels[info.GetRarity()] = info;
            else if (info.level > top.level && !(info.neededExp < 0 && top.neededExp < 0)) _maxLevels[info.GetRarity()] = info;
        }
    }

    public static string UpgradeKey(Rarity rarity, int level) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", rarity, level);

    /// <summary>The stat types of the gem records, each once, in file order.</summary>
    public List<ItemStatType> GemStatTypes() => new(_statOrder);

    public GemStatInfo? GetGemStatInfo(ItemStatType type) => _stats.GetValueOrDefault(type);

    public List<ItemStatType> GemStatTypesOfShape(GemShape shape) => _statOrder.Where(t => _stats[t].GetShape() == shape).ToList();

    public List<ItemStatType> GemStatTypesOfShapes(IReadOnlyCollection<GemShape> shapes) => _statOrder.Where(t => shapes.Contains(_stats[t].GetShape())).ToList();

    public GemUpgradeInfo? GetUpgradeInfo(Rarity rarity, int level) => _upgrades.GetValueOrDefault(UpgradeKey(rarity, level));

    /// <summary>The highest level of the rarity; a rarity without upgrade records has none (-1), so no level is its maximum.</summary>
    public int MaxLevel(Rarity rarity) => _maxLevels.TryGetValue(rarity, out var top) ? top.level : -1;
}

/// <summary>One gem stat: the shape of its gems and the base value at each rarity (a scale shifted against the game's rarities).</summary>
public sealed class GemStatInfo
{
    public double common;
    public int id;
    public double legendary;
    public double magic;
    public double mythic;
    public double rare;
    [ConfigEnum(typeof(GemShape))] public string? shapeType;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;
    public double ultimate;
    public double uncommon;

    public int Id => id;
    public string ShapeName => shapeType ?? string.Empty;
    public GemShape GetShape() => ConfigParsing.ParseEnum<GemShape>(shapeType);
    public ItemStatType GetStatType() => ConfigParsing.ParseEnum<ItemStatType>(statType);

    public float ValueFor(Rarity rarity) => (float)(rarity switch
    {
        Rarity.Common => common,
        Rarity.Magic => uncommon,
        Rarity.Epic => magic,
        Rarity.Legendary => rare,
        Rarity.Mythic => legendary,
        Rarity.Ultimate => mythic,
        Rarity.Ultimate2 => ultimate,
        _ => 0,
    });
}

/// <summary>One rarity and level of a gem: the gold a material of it costs, the experience it gives and needs, its stat scale.</summary>
public sealed class GemUpgradeInfo
{
    public int level;
    public int materialCost;
    public int materialExp;
    public int neededExp;
    [ConfigEnum(typeof(Rarity))] public string? rarity;
    public double statScale;

    private Rarity _rarity = Rarity.Empty;

    public int Level => level;
    public int MaterialCost => materialCost;
    public int MaterialExp => materialExp;
    public int NeededExp => neededExp;
    public float StatScale => (float)statScale;
    public Rarity GetRarity() => _rarity;

    internal void ParseRarity() => _rarity = ConfigParsing.ParseEnum<Rarity>(rarity);
}

/// <summary>
/// The mastery pages (by page group, each unlocking at a level), their shaped gem slots, the star bonuses a page's
/// points reach, and the diamonds taking a gem out of a slot costs by rarity.
/// </summary>
public sealed class MasteryConfig : IConfig
{
    public Dictionary<string, MasteryPageInfo> pages = new();
    public Dictionary<string, RemoveGemInfo> removeGem = new();
    public Dictionary<string, MasterySlotInfo> slots = new();
    public Dictionary<string, StarBonusInfo> starBonus = new();

    private readonly Dictionary<int, List<MasteryPageInfo>> _pagesByGroup = new();
    private readonly Dictionary<Rarity, RemoveGemInfo> _removeCosts = new();
    private readonly Dictionary<int, List<MasterySlotInfo>> _slotsByPage = new();
    private readonly Dictionary<int, List<StarBonusInfo>> _bonusesByPage = new();

    public void OnLoaded(string text)
    {
        _slotsByPage.Clear();
        foreach (var slot in slots.Values)
        {
            slot.Parse();
            Append(_slotsByPage, slot.page, slot);
        }
        foreach (var list in _slotsByPage.Values) list.Sort((a, b) => string.CompareOrdinal(a.SlotId.ToKey(), b.SlotId.ToKey()));

        _removeCosts.Clear();
        foreach (var row in removeGem.Values)
        {
            row.Parse();
            _removeCosts[row.GetRarity()] = row;
        }

        _bonusesByPage.Clear();
        foreach (var row in starBonus.Values)
        {
            row.Parse();
            Append(_bonusesByPage, row.page, row);
        }
        foreach (var list in _bonusesByPage.Values) list.Sort((a, b) => a.page != b.page ? a.page.CompareTo(b.page) : a.star.CompareTo(b.star));

        _pagesByGroup.Clear();
        foreach (var page in pages.Values) Append(_pagesByGroup, page.groupId, page);
        foreach (var list in _pagesByGroup.Values) list.Sort((a, b) => a.unlockLv.CompareTo(b.unlockLv));
    }

    public List<MasteryPageInfo> GetPagesOfGroup(int groupId) => _pagesByGroup.TryGetValue(groupId, out var list) ? list : new List<MasteryPageInfo>();

    public MasteryPageInfo? GetPage(int pageId) => pages.GetValueOrDefault(pageId.ToString(CultureInfo.InvariantCulture));

    public RemoveGemInfo? GetRemoveGemCost(Rarity rarity) => _removeCosts.GetValueOrDefault(rarity);

    public List<MasterySlotInfo> GetSlotsOfPage(int page) => _slotsByPage.TryGetValue(page, out var list) ? list : new List<MasterySlotInfo>();

    public List<StarBonusInfo> GetStarBonuses(int page) => _bonusesByPage.TryGetValue(page, out var list) ? list : new List<StarBonusInfo>();

    private static void Append<T>(Dictionary<int, List<T>> index, int key, T row)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<T>();
        list.Add(row);
    }
}

/// <summary>A mastery page: its group (the hero's group), its id and the hero level that unlocks it.</summary>
public sealed class MasteryPageInfo
{
    public int groupId;
    public int id;
    public int unlockLv;
}

/// <summary>The diamonds taking a gem of a rarity out of its slot costs.</summary>
public sealed class RemoveGemInfo
{
    public int cost;
    [ConfigEnum(typeof(Rarity))] public string? rarity;

    private Rarity _rarity;

    public Rarity GetRarity() => _rarity;

    internal void Parse() => _rarity = ConfigParsing.ParseEnum<Rarity>(rarity);
}

/// <summary>One gem slot of a page: its number within the page and shape, and the shape it accepts.</summary>
public sealed class MasterySlotInfo
{
    public int page;
    public int slot;
    [ConfigEnum(typeof(MasterySlotShape))] public string? type;

    private MasterySlotShape _shape;
    private MasterySlotKey? _slotId;

    public MasterySlotShape Shape => _shape;
    public MasterySlotKey SlotId => _slotId ??= new MasterySlotKey(page, slot, _shape);

    internal void Parse()
    {
        _shape = ConfigParsing.ParseEnum<MasterySlotShape>(type);
        _slotId = new MasterySlotKey(page, slot, _shape);
    }
}

/// <summary>A page's bonus: the stat and value it adds once the page's points reach its star count.</summary>
public sealed class StarBonusInfo
{
    public int level;
    public int page;
    public int star;
    [ConfigEnum(typeof(ItemStatType))] public string? statType;
    public double statValue;

    private ItemStatType _statType;

    public ItemStatType StatType => _statType;
    public float StatValue => (float)statValue;

    internal void Parse() => _statType = ConfigParsing.ParseEnum<ItemStatType>(statType);
}
