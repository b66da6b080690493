using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>The player's card shop state: the draw history and the pity counters per banner, and today's card packs.</summary>
public sealed class ShopData
{
    [JsonMember] private List<BannerHistory> histories = new();
    [JsonMember] private Dictionary<string, BannerDrawState> drawStates = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, CardPackPurchaseCount> packPurchases = new(StringComparer.Ordinal);

    /// <summary>The banner's history, created empty on first use.</summary>
    public BannerHistory GetHistory(BannerCategory category)
    {
        histories ??= new();
        foreach (var history in histories)
        {
            if (history.Category == category) return history;
        }
        var created = new BannerHistory(category);
        histories.Add(created);
        return created;
    }

    /// <summary>The banner's pity and rotation counters, created at their start values on first use.</summary>
    public BannerDrawState GetDrawState(BannerCategory category)
    {
        drawStates ??= new(StringComparer.Ordinal);
        var key = category.ToString();
        if (!drawStates.TryGetValue(key, out var state)) drawStates[key] = state = new BannerDrawState();
        return state;
    }

    /// <summary>Today's count of card packs of the scope, created at zero on first use.</summary>
    public CardPackPurchaseCount GetPackPurchase(CardScope scope)
    {
        packPurchases ??= new(StringComparer.Ordinal);
        var key = scope.ToString();
        if (!packPurchases.TryGetValue(key, out var count)) packPurchases[key] = count = new CardPackPurchaseCount();
        return count;
    }

    public void AddPackPurchase(CardScope scope, int n) => GetPackPurchase(scope).Add(n);

    /// <summary>The start of a new game day: no card pack bought yet.</summary>
    public void ResetPackPurchases() => (packPurchases ??= new(StringComparer.Ordinal)).Clear();
}

/// <summary>The draws of one banner: how many cards ever, and the newest ten.</summary>
public sealed class BannerHistory
{
    public const int MaxEntries = 10;

    [JsonMember, JsonEnumAsNumber] private BannerCategory category;
    [JsonMember] private int totalCount;
    [JsonMember] private List<BannerHistoryEntry> entries = new();

    public BannerHistory() { }

    public BannerHistory(BannerCategory category) => this.category = category;

    [JsonIgnoreMember] public BannerCategory Category => category;

    /// <summary>Oldest first.</summary>
    [JsonIgnoreMember] public IReadOnlyList<BannerHistoryEntry> Entries => entries ??= new();

    /// <summary>The larger of the stored count and the number of kept entries.</summary>
    [JsonIgnoreMember] public int Count => Math.Max(totalCount, Entries.Count);

    public void Add(BannerHistoryEntry entry)
    {
        entries ??= new();
        totalCount++;
        entries.Add(entry);
        if (totalCount < entries.Count) totalCount = entries.Count;
        if (entries.Count > MaxEntries) entries.RemoveRange(0, entries.Count - MaxEntries);
    }
}

/// <summary>One drawn card: its slot, rarity and variant, and when (game clock seconds).</summary>
public sealed class BannerHistoryEntry
{
    [JsonMember, JsonEnumAsNumber] private EquipmentSlot slot;
    [JsonMember, JsonEnumAsNumber] private Rarity rarity;
    [JsonMember] private int variant;
    [JsonMember] private int time;

    public BannerHistoryEntry() { }

    public BannerHistoryEntry(EquipmentSlot slot, Rarity rarity, int variant, int time)
    {
        this.slot = slot;
        this.rarity = rarity;
        this.variant = variant;
        this.time = time;
    }

    [JsonIgnoreMember] public EquipmentSlot Slot => slot;
    [JsonIgnoreMember] public Rarity Rarity => rarity;
    [JsonIgnoreMember] public int Variant => variant;
    [JsonIgnoreMember] public int Time => time;

    /// <summary>The equipment definition for display: grade One, no rolls.</summary>
    public EquipmentConfigId ToEquipmentConfigId() => new(slot, rarity, EquipmentGrade.One, variant, 0, new List<EquipmentSubStat>());
}

/// <summary>A row of the history list: its position (0 = oldest) and its entry.</summary>
public sealed record BannerHistoryRow(int Index, BannerHistoryEntry Entry) : KV.Core.UI.WrapRowData;

/// <summary>A banner's miss counters, its legendary rotation and the exclusive armor slots already handed out.</summary>
public sealed class BannerDrawState
{
    [JsonMember] public int magicMisses;
    [JsonMember] public int epicMisses;
    [JsonMember] public int legendaryMisses;
    [JsonMember] public List<BannerPoolType> legendaryCycle = new();
    [JsonMember] public List<EquipmentSlot> exclusiveSlots = new();

    [JsonIgnoreMember] public List<BannerPoolType> LegendaryCycle => legendaryCycle ??= new();
    [JsonIgnoreMember] public List<EquipmentSlot> ExclusiveSlots => exclusiveSlots ??= new();
}

/// <summary>How many card packs of one scope were bought today.</summary>
public sealed class CardPackPurchaseCount
{
    [JsonMember] private int count;

    [JsonIgnoreMember] public int Count => count;

    public void Add(int n) => count += n;
}

/// <summary>The video-shop offers bought today.</summary>
public sealed class VideoShopData
{
    [JsonMember] private List<int> ids = new();

    public bool Contains(int id) => (ids ??= new()).Contains(id);

    public void Add(int id)
    {
        if (!Contains(id)) ids.Add(id);
    }

    public void Reset() => ids = new List<int>();
}

/// <summary>Every diamond pack ever bought, one sku per purchase.</summary>
public sealed class DiamondPackHistory
{
    [JsonMember] private List<string> skus = new();

    public int CountOf(string productId)
    {
        var n = 0;
        foreach (var sku in skus ??= new())
        {
            if (string.Equals(sku, productId, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Add(string productId) => (skus ??= new()).Add(productId);
}

/// <summary>The workshop's current offers.</summary>
public sealed class WorkshopData
{
    [JsonMember] private List<WorkshopItem> items = new();

    [JsonIgnoreMember] public List<WorkshopItem> Items => items ??= new();

    public void Replace(List<WorkshopItem> offers) => items = offers;

    public void Clear() => Items.Clear();
}
