using System.Globalization;
using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;

namespace KV.Feature.E;

/// <summary>One card kind's stock: every addition under its source, every spending under its reason.</summary>
public sealed class CardCollectData : ICollectEntry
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
    bool IsSuitableConditions(ICollectEntry entry);
}

/// <summary>Orders inventory entries.</summary>
public interface ICollectComparer
{
    int Compare(ICollectEntry a, ICollectEntry b);
}

/// <summary>
/// What a character owns: its equipment items (each under a collect id unique within the character), the dust and
/// fragment stocks, the card stocks and the keys of the entries that still show their "new" mark.
/// </summary>
public sealed class InventoryData
{
    [JsonMember] private int lastCollectId = 1000;
    [JsonMember] private List<EquipmentCollectData> equipments = new();
    [JsonMember] private DustStock dust = new();
    [JsonMember] private FragmentStock fragment = new();
    [JsonMember] private Dictionary<string, CardCollectData> cards = new(StringComparer.Ordinal);
    [JsonMember] private List<string> newKeys = new();

    [JsonIgnoreMember] public IReadOnlyList<EquipmentCollectData> Equipments => equipments;
    [JsonIgnoreMember] public DustStock DustStock => dust;
    [JsonIgnoreMember] public FragmentStock FragmentStock => fragment;
    [JsonIgnoreMember] public IReadOnlyList<string> NewKeys => newKeys;

    /// <summary>A new owned item of the definition under the next free collect id, marked new.</summary>
    public EquipmentCollectData CreateEquipment(EquipmentConfigId definition)
    {
        var next = lastCollectId + 1;
        foreach (var item in equipments) next = Math.Max(next, item.collectId + 1);
        lastCollectId = next;
        var created = new EquipmentCollectData(definition, next);
        equipments.Add(created);
        var key = new NewItemKey(next).Key;
        if (!newKeys.Contains(key)) newKeys.Add(key);
        return created;
    }

    /// <summary>The entry of the collect id: an item, or a material stock; null when there is none.</summary>
    public ICollectEntry? Get(int collectId)
    {
        foreach (var entry in Entries())
        {
            if (entry.CollectId == collectId) return entry;
        }
        return null;
    }

    public EquipmentCollectData? GetEquipment(int collectId)
    {
        foreach (var item in equipments)
        {
            if (item.collectId == collectId) return item;
        }
        return null;
    }

    /// <summary>Drops the item's entry from every list it is in; nothing when it is not there.</summary>
    public void Remove(ICollectEntry item)
    {
        equipments.RemoveAll(e => e.collectId == item.CollectId);
        newKeys.Remove(new NewItemKey(item.CollectId).Key);
    }

    public void ClearNewMark(int collectId) => newKeys.Remove(new NewItemKey(collectId).Key);

    /// <summary>The entries of one kind that the filter accepts, ordered by the comparer; a new list each call.</summary>
    public List<ICollectEntry> Query(CollectType kind, ICollectComparer? comparer, ICollectFilter? filter)
    {
        var result = new List<ICollectEntry>();
        foreach (var entry in Entries())
        {
            if (entry.CollectType != kind) continue;
            if (filter is null || filter.IsSuitableConditions(entry)) result.Add(entry);
        }
        if (comparer is not null) result.Sort(comparer.Compare);
        return result;
    }

    /// <summary>The card stock of a kind; the first lookup creates and keeps an empty one.</summary>
    public CardCollectData GetCardStock(CardType type)
    {
        var key = "card_" + type;
        if (!cards.TryGetValue(key, out var stock)) cards[key] = stock = new CardCollectData(type);
        return stock;
    }

    private IEnumerable<ICollectEntry> Entries()
    {
        foreach (var item in equipments) yield return item;
        yield return fragment;
        yield return dust;
        foreach (var card in cards.Values) yield return card;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{equipments.Count} items, {dust.Amount} dust, {fragment.Amount} fragments");
}
