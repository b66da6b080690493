namespace KV.Feature.E;

/// <summary>One card kind's stock: every addition under its source, every spending under its reason.</summary>
public sealed class CardCollectData : ICollectable
{
    [JsonMember, JsonEnumAsNumber] private CardType cardType;
    [JsonMember] private CurrencyData quantity = new();
    [JsonMember] private bool isNew;

    public CardCollectData() { }

    public CardCollectData(CardType type) => cardType = type;

    [JsonIgnoreMember] public CardType CardType => cardType;
    [JsonIgnoreMember] public int Count => quantity.Value;
    [JsonIgnoreMember] public bool IsNew => isNew;
    [JsonIgnoreMember] public int CollectId => (int)cardType * 100;
    [JsonIgnoreMember] public CollectType CollectType => CollectType.Card;

    public CardCollectData Add(int amount, RewardSource source)
    {
        if (amount <= 0) return this;
        if (Count == 0) isNew = true;
        quantity.Add(amount, source);
        return this;
    }

    public void Spend(int amount, SpendReason reason)
    {
        if (amount > 0) quantity.Spend(amount, reason);
    }

    public void ClearNew() => isNew = false;
}

/// <summary>Accepts or refuses an inventory entry for a list.</summary>
public interface ICollectFilter
{
    bool IsSuitableConditions(ICollectable entry);
}

/// <summary>Orders inventory entries.</summary>
public interface ICollectComparer
{
    int Compare(ICollectable a, ICollectable b);
}

/// <summary>
/// The character's bag: every equipment item, gem and skill shard it owns, each kind in three buckets, and the
/// potion, card, fragment and dust stocks. Rewards add to it, the item screens take from it and the inventory lists
/// ask it for one category, filtered and sorted. A new item goes into the first bucket holding fewer items than its
/// kind's capacity (a setting of the general game configuration), else the second, else the third, which has no
/// limit. Saves written before the buckets existed (one list "equipments") are read into bucket 1 unchanged.
/// </summary>
public sealed class ItemStorage
{
    public const string EquipmentKeyPrefix = "e_";
    public const string GemKeyPrefix = "gem_";
    public const string PotionKeyPrefix = "po_";
    public const string CardKeyPrefix = "card_";

    [JsonMember, JsonAlias("equipmentBucket1")] private Dictionary<string, EquipmentCollectData> equipmentCollectDatas = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("equipmentBucket2")] private Dictionary<string, EquipmentCollectData> equipmentCollectDatas2 = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("equipmentBucket3")] private Dictionary<string, EquipmentCollectData> equipmentCollectDatas3 = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, PotionItem> potions = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("gemBucket1")] private Dictionary<string, GemCollectData> gemCollectDatas = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("gemBucket2")] private Dictionary<string, GemCollectData> gemCollectDatas2 = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("gemBucket3")] private Dictionary<string, GemCollectData> gemCollectDatas3 = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("skillShardBucket1")] private Dictionary<string, SkillShardCollectData> shardCollectDatas = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("skillShardBucket2")] private Dictionary<string, SkillShardCollectData> shardCollectDatas2 = new(StringComparer.Ordinal);
    [JsonMember, JsonAlias("skillShardBucket3")] private Dictionary<string, SkillShardCollectData> shardCollectDatas3 = new(StringComparer.Ordinal);
    [JsonMember] private Dictionary<string, CardCollectData> cards = new(StringComparer.Ordinal);
    [JsonMember] private FragmentStock fragment = new();
    [JsonMember] private DustStock dust = new();
    [JsonMember] private int lastSkillShardId;
    [JsonMember] private int lastGemId;
    // 0 until the first new item: then the largest stored collect id is looked up once.
    [JsonMember] private int lastEquipmentId;
    [JsonMember] private List<string> newKeys = new();

    private List<EquipmentCollectData>? _legacyEquipment;

    /// <summary>The item list of saves older than the buckets; read only, never written again.</summary>
    [JsonMember]
    private List<EquipmentCollectData>? equipments
    {
        get => null;
        set => _legacyEquipment = value;
    }

    [JsonIgnoreMember] public DustStock DustStock => dust;
    [JsonIgnoreMember] public FragmentStock FragmentStock => fragment;
    [JsonIgnoreMember] public DustStock Dust => dust;
    [JsonIgnoreMember] public FragmentStock EquipmentFragments => fragment;
    [JsonIgnoreMember] public IReadOnlyList<string> NewKeys => newKeys;
    [JsonIgnoreMember] public int LastEquipmentId => lastEquipmentId;
    [JsonIgnoreMember] public int LastGemId => lastGemId;
    [JsonIgnoreMember] public int LastSkillShardId => lastSkillShardId;

    public static string EquipmentKey(int collectId) => EquipmentKeyPrefix + collectId.ToString(CultureInfo.InvariantCulture);
    public static string GemKey(int collectId) => GemKeyPrefix + collectId.ToString(CultureInfo.InvariantCulture);
    public static string SkillShardKey(int collectId) => GemKey(collectId);

    // ---- equipment ----

    public IReadOnlyList<Dictionary<string, EquipmentCollectData>> EquipmentBuckets
    {
        get
        {
            Settle();
            return [equipmentCollectDatas, equipmentCollectDatas2, equipmentCollectDatas3];
        }
    }

    /// <summary>Every equipment item, bucket 1 first, each bucket in the order its items came in.</summary>
    public List<EquipmentCollectData> AllEquipment()
    {
        var all = new List<EquipmentCollectData>();
        foreach (var bucket in EquipmentBuckets) all.AddRange(bucket.Values);
        return all;
    }

    /// <summary>Every equipment item (the same as <see cref="AllEquipment"/>).</summary>
    [JsonIgnoreMember] public IReadOnlyList<EquipmentCollectData> Equipments => AllEquipment();

    public EquipmentCollectData? FindEquipment(int collectId) => FindIn(EquipmentBuckets, EquipmentKey(collectId));

    /// <summary>The item under the collect id, or null.</summary>
    public EquipmentCollectData? GetEquipment(int collectId) => FindEquipment(collectId);

    /// <summary>
    /// A new item of the definition under the next collect id, in the first bucket with room, marked new. Without a
    /// configuration every bucket is taken as unlimited, so the item goes into bucket 1.
    /// </summary>
    public EquipmentCollectData AddNewEquipment(EquipmentConfigId definition, ConfigManager? config)
    {
        var buckets = EquipmentBuckets;
        if (lastEquipmentId == 0)
        {
            foreach (var bucket in buckets)
            {
                foreach (var item in bucket.Values) lastEquipmentId = Math.Max(lastEquipmentId, item.collectId);
            }
        }
        var id = lastEquipmentId + 1;
        var created = new EquipmentCollectData(definition, id);
        ChooseBucket(buckets, Capacities.Of(config).Equipment).Add(EquipmentKey(id), created);
        lastEquipmentId = id;
        var key = new NewItemKey(id).Key;
        if (!newKeys.Contains(key)) newKeys.Add(key);
        return created;
    }

    /// <summary>Puts an item back into bucket 1 under its own key: no room test, the id counter unchanged.</summary>
    public void RestoreEquipment(EquipmentCollectData item) => EquipmentBuckets[0][EquipmentKey(item.collectId)] = item;

    /// <summary>Removes the item's key from every bucket that holds it, and its new mark.</summary>
    public void RemoveEquipment(ICollectable item)
    {
        var key = EquipmentKey(item.CollectId);
        foreach (var bucket in EquipmentBuckets) bucket.Remove(key);
        newKeys.Remove(new NewItemKey(item.CollectId).Key);
    }

    /// <summary>Drops the item from the storage (equipment is the only kind kept one by one here).</summary>
    public void Remove(ICollectable item)
    {
        if (item is EquipmentCollectData) RemoveEquipment(item);
        else if (item is GemCollectData gem) RemoveGem(gem.CollectId);
        else if (item is SkillShardCollectData shard) RemoveSkillShard(shard.CollectId);
    }

    public void ClearNewMark(int collectId) => newKeys.Remove(new NewItemKey(collectId).Key);

    public List<ICollectable> ListEquipment(ICollectComparer? comparer, ICollectFilter filter) => List(CollectType.Equipment, comparer, filter);

    // ---- gems ----

    public IReadOnlyList<Dictionary<string, GemCollectData>> GemBuckets => [gemCollectDatas, gemCollectDatas2, gemCollectDatas3];

    public GemCollectData? FindGem(int collectId) => FindIn(GemBuckets, GemKey(collectId));

    /// <summary>Every gem of the same rarity and stat type as <paramref name="gemId"/>, in bucket order.</summary>
    public List<GemCollectData> GemsOf(GemId gemId)
    {
        var same = new List<GemCollectData>();
        foreach (var bucket in GemBuckets)
        {
            foreach (var gem in bucket.Values)
            {
                if (gem.GemId.Rarity == gemId.Rarity && gem.GemId.StatType == gemId.StatType) same.Add(gem);
            }
        }
        return same;
    }

    /// <summary>
    /// A new gem under the next collect id, in the first bucket with room. The id is above every stored gem's, so
    /// a save whose counter fell behind its gems (an older save, a restored gem) never hands out an id twice.
    /// </summary>
    public GemCollectData AddNewGem(GemId gemId, ConfigManager? config)
    {
        foreach (var bucket in GemBuckets)
        {
            foreach (var stored in bucket.Values) lastGemId = Math.Max(lastGemId, stored.CollectId);
        }
        var id = lastGemId + 1;
        var gem = new GemCollectData(id, gemId);
        ChooseBucket(GemBuckets, Capacities.Of(config).Gem).Add(GemKey(id), gem);
        lastGemId = id;
        return gem;
    }

    public void RestoreGem(GemCollectData gem) => gemCollectDatas[GemKey(gem.CollectId)] = gem;

    public bool RemoveGem(int collectId) => RemoveFirst(GemBuckets, GemKey(collectId));

    // ---- skill shards ----

    public IReadOnlyList<Dictionary<string, SkillShardCollectData>> SkillShardBuckets => [shardCollectDatas, shardCollectDatas2, shardCollectDatas3];

    public SkillShardCollectData? FindSkillShard(int collectId) => FindIn(SkillShardBuckets, SkillShardKey(collectId));

    /// <summary>
    /// A new shard under the highest id given so far + 1 (a stored shard above the saved counter counts too, so a
    /// new id never meets an old one), in the first bucket with room.
    /// </summary>
    public SkillShardCollectData AddNewSkillShard(KV.Feature.S.SkillShardId definition, ConfigManager? config)
    {
        foreach (var bucket in SkillShardBuckets)
            foreach (var stored in bucket.Values) lastSkillShardId = Math.Max(lastSkillShardId, stored.CollectId);
        var id = lastSkillShardId + 1;
        var shard = new SkillShardCollectData(id, definition);
        ChooseBucket(SkillShardBuckets, Capacities.Of(config).SkillShard).Add(SkillShardKey(id), shard);
        lastSkillShardId = id;
        return shard;
    }

    /// <summary>Puts a shard back into bucket 1; the id counter rises to its collect id when that is larger.</summary>
    public void RestoreSkillShard(SkillShardCollectData shard)
    {
        shardCollectDatas[SkillShardKey(shard.CollectId)] = shard;
        lastSkillShardId = Math.Max(lastSkillShardId, shard.CollectId);
    }

    public bool RemoveSkillShard(int collectId) => RemoveFirst(SkillShardBuckets, SkillShardKey(collectId));

    // ---- stocks ----

    /// <summary>The stock of a potion type; the first lookup creates and keeps an empty one.</summary>
    /// <summary>Every potion the character owns, of all kinds together.</summary>
    public int TotalPotions() => potions.Values.Sum(p => Math.Max(0, p.GetQuantity()));

    public PotionItem GetPotion(PotionType type)
    {
        var key = PotionKeyPrefix + type;
        if (!potions.TryGetValue(key, out var stock)) potions[key] = stock = new PotionItem(type);
        return stock;
    }

    /// <summary>The card stock of a kind; the first lookup creates and keeps an empty one.</summary>
    public CardCollectData GetCard(CardType type)
    {
        var key = CardKeyPrefix + type;
        if (!cards.TryGetValue(key, out var stock)) cards[key] = stock = new CardCollectData(type);
        return stock;
    }

    public CardCollectData GetCardStock(CardType type) => GetCard(type);

    // ---- listing ----

    /// <summary>The entry of the collect id among the items and the two material stocks; null when there is none.</summary>
    public ICollectable? Get(int collectId)
    {
        if (FindEquipment(collectId) is { } item) return item;
        if (fragment.CollectId == collectId) return fragment;
        return dust.CollectId == collectId ? dust : null;
    }

    /// <summary>
    /// A new list of the category's entries that the filter accepts, sorted by the comparer when one is given.
    /// Cards, gem packs, tokens, gold and altar coins are not listed from here.
    /// </summary>
    public List<ICollectable> List(ItemCategory category, ICollectComparer? comparer, ICollectableFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var result = new List<ICollectable>();
        void Offer(ICollectable entry)
        {
            if (filter.IsSuitableConditions(entry)) result.Add(entry);
        }

        switch (category)
        {
            case CollectType.Equipment:
                foreach (var bucket in EquipmentBuckets) foreach (var item in bucket.Values) Offer(item);
                break;
            case CollectType.EquipmentFragment: Offer(fragment); break;
            case CollectType.Dust: Offer(dust); break;
            case CollectType.Potion:
                foreach (var potion in potions.Values) Offer(potion);
                break;
            case CollectType.Gem:
                foreach (var bucket in GemBuckets) foreach (var gem in bucket.Values) Offer(gem);
                break;
            case CollectType.SkillShard:
                foreach (var bucket in SkillShardBuckets) foreach (var shard in bucket.Values) Offer(shard);
                break;
        }
        if (comparer is not null) result.Sort(comparer.Compare);
        return result;
    }

    /// <summary>The category's entries the filter accepts (every one without a filter), sorted by the comparer.</summary>
    public List<ICollectable> Query(CollectType kind, ICollectComparer? comparer, ICollectFilter? filter) =>
        List(kind, comparer, filter ?? AcceptAllCollect.Instance);

    /// <summary>Moves the potion counts that older saves kept by name into the potion stocks (once).</summary>
    internal void TakeLegacyPotions(Dictionary<string, int> balances)
    {
        List<string>? moved = null;
        foreach (var (name, count) in balances)
        {
            if (!name.StartsWith(LegacyPotionPrefix, StringComparison.Ordinal)) continue;
            if (Enum.TryParse<PotionType>(name.AsSpan(LegacyPotionPrefix.Length), out var type) && count > 0)
                GetPotion(type).Add(count, RewardSource.CharacterInit);
            (moved ??= new List<string>()).Add(name);
        }
        if (moved is null) return;
        foreach (var name in moved) balances.Remove(name);
    }

    private const string LegacyPotionPrefix = "potion.";

    private void Settle()
    {
        if (_legacyEquipment is not { } legacy) return;
        _legacyEquipment = null;
        foreach (var item in legacy)
        {
            if (item is not null) equipmentCollectDatas[EquipmentKey(item.collectId)] = item;
        }
    }

    private static Dictionary<string, T> ChooseBucket<T>(IReadOnlyList<Dictionary<string, T>> buckets, int capacity)
    {
        if (buckets[0].Count < capacity) return buckets[0];
        return buckets[1].Count < capacity ? buckets[1] : buckets[2];
    }

    private static T? FindIn<T>(IReadOnlyList<Dictionary<string, T>> buckets, string key) where T : class
    {
        foreach (var bucket in buckets)
        {
            if (bucket.TryGetValue(key, out var found)) return found;
        }
        return null;
    }

    private static bool RemoveFirst<T>(IReadOnlyList<Dictionary<string, T>> buckets, string key)
    {
        foreach (var bucket in buckets)
        {
            if (bucket.Remove(key)) return true;
        }
        return false;
    }

    /// <summary>The three bucket capacities of the general game configuration; unlimited without one.</summary>
    private readonly record struct Capacities(int Equipment, int Gem, int SkillShard)
    {
        public static Capacities Of(ConfigManager? config) =>
            config is not null && config.TryGet<GameConfigConstant>(out var constants)
                ? new Capacities(constants.constant.maxEquipmentPerPage, constants.constant.maxGemPerPage, constants.constant.maxSkillShardPerPage)
                : new Capacities(int.MaxValue, int.MaxValue, int.MaxValue);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AllEquipment().Count} items, {dust.Amount} dust, {fragment.Amount} fragments");
}

/// <summary>Accepts every entry.</summary>
public sealed class AcceptAllCollect : ICollectFilter
{
    public static readonly AcceptAllCollect Instance = new();

    public bool IsSuitableConditions(ICollectable entry) => true;
}
