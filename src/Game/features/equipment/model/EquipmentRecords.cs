namespace KV.Feature.E;

/// <summary>
/// A material stock (dust or fragments): every income logged under its source and every spending under its
/// reason, and a flag raised when an income arrives while the stock is empty.
/// </summary>
public abstract class MaterialStock : ICollectable
{
    [JsonMember] private CurrencyData data = new();
    [JsonMember] private bool buy;

    [JsonIgnoreMember] public int Amount => data.Value;
    [JsonIgnoreMember] public bool Buy => buy;
    [JsonIgnoreMember] public CurrencyData Data => data;
    [JsonIgnoreMember] public abstract int CollectId { get; }
    [JsonIgnoreMember] public abstract CollectType CollectType { get; }

    public MaterialStock AddAmount(int amount, RewardSource source)
    {
        if (amount <= 0) return this;
        if (Amount == 0) buy = true;
        data.Add(amount, source);
        return this;
    }

    /// <summary>
    /// Takes the amount, or what is left when the stock holds less: an overspend logged in full would swallow the
    /// next incomes, since the balance is income minus spending.
    /// </summary>
    public void Spend(int amount, SpendReason reason)
    {
        var taken = Math.Min(amount, Amount);
        if (taken > 0) data.Spend(taken, reason);
    }

    public void ClearNewFlag() => buy = false;
}

public sealed class DustStock : MaterialStock
{
    public override int CollectId => 2;
    public override CollectType CollectType => CollectType.Dust;
}

public sealed class FragmentStock : MaterialStock
{
    public override int CollectId => 1;
    public override CollectType CollectType => CollectType.EquipmentFragment;
}

/// <summary>The collect ids of the items the player locked against recycling and material choices.</summary>
public sealed class LockedEquipmentList
{
    [JsonMember] private List<int> ids = new();

    [JsonIgnoreMember] public IReadOnlyList<int> Ids => ids;

    public bool IsLocked(int collectId) => ids.Contains(collectId);

    public void Lock(int collectId)
    {
        if (!ids.Contains(collectId)) ids.Add(collectId);
    }

    public void Unlock(int collectId) => ids.Remove(collectId);
}

/// <summary>The items chosen for recycling, in the order chosen, and what recycling them yields.</summary>
public sealed class RecycleSelection
{
    private readonly List<EquipmentCollectData> _items = new();

    public MainCharacterData? CharacterData { get; set; }
    public IReadOnlyList<EquipmentCollectData> Items => _items;
    public int Count => _items.Count;

    public void Select(EquipmentCollectData item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Deselect(EquipmentCollectData item) => _items.Remove(item);
    public bool IsSelected(EquipmentCollectData item) => _items.Contains(item);
    public void Reset() => _items.Clear();

    /// <summary>Each item's return times (1 + the hero's dust bonus), truncated per item, summed.</summary>
    public RecycleRewardAmounts GetRecycleReward(CharacterId character, ConfigManager config)
    {
        var hero = CharacterData;
        var s = hero is null ? 0f : KV.Core.Gameplay.StatCalculator.ComputeStats(hero, config, null).Total(KV.Events.StatType.DustScale);
        var m = s + 1f;
        var total = new RecycleRewardAmounts();
        foreach (var item in _items)
        {
            var r = EquipmentUtilities.GetRecycleReturn(item, character, config);
            total.AddDust((int)(m * r.Dust));
            total.AddFragment((int)(m * r.Fragment));
            total.AddGold((int)(m * r.Gold));
        }
        return total;
    }
}

/// <summary>What recycling yields.</summary>
public sealed class RecycleRewardAmounts
{
    public int Dust { get; private set; }
    public int Fragment { get; private set; }
    public int Gold { get; private set; }

    public void SetDust(int value) => Dust = value;

    public RecycleRewardAmounts AddDust(int n)
    {
        Dust += n;
        return this;
    }

    public RecycleRewardAmounts AddFragment(int n)
    {
        Fragment += n;
        return this;
    }

    public RecycleRewardAmounts AddGold(int n)
    {
        Gold += n;
        return this;
    }
}

/// <summary>The key under which the inventory remembers an item that still shows its "new" mark.</summary>
public readonly record struct NewItemKey(int CollectId = 1)
{
    public string Key => "e_" + CollectId.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Two numbers written "a_b"; the second is the level.</summary>
public sealed class IdLevelPair
{
    public IdLevelPair(string text)
    {
        var parts = text.Split('_');
        if (parts.Length != 2) throw new FormatException($"Invalid id and level: '{text}'");
        Id = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        level = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public int Id { get; }
    public int level { get; }
}

/// <summary>An item design: slot, rarity and design id.</summary>
public sealed class EquipmentDesignKey(EquipmentSlot slot, Rarity rarity, int id)
{
    public EquipmentSlot Slot { get; set; } = slot;
    public Rarity Rarity { get; set; } = rarity;
    public int Id { get; set; } = id;
}

/// <summary>A crafted item and the two flags of the craft.</summary>
public sealed record CraftResult(EquipmentCollectData Item, bool First, bool Second);

/// <summary>One equipment draw option: a kind, a rarity, a slot and a set id.</summary>
public sealed record DrawOption(DrawOptionType Type, Rarity Rarity, EquipmentSlot Slot, int SetId);

/// <summary>A skill granted by an equipment stat; its name identifies it.</summary>
public sealed record EquipmentSkill(string Name)
{
    public EquipmentSkill(SkillId skill) : this(skill.Text) { }

    public SkillId SkillId => new(Name);
}

/// <summary>A plain holder of an id and a list of ids, empty at creation.</summary>
public sealed class EquipmentIdList
{
    public int Id { get; set; }
    public List<int> Ids { get; } = new();
}

/// <summary>
/// The equipment draw options as the crafting table offers them: its enabled recipes as draw entries in configuration
/// order, and its constants row "1" with the rarity range and the reward rates a draw rolls.
/// </summary>
public sealed class EquipmentDrawConfig(EquipmentCraftConfig craft)
{
    public IReadOnlyList<CraftRecipe> Entries => craft.EnabledRecipes;

    public CraftConstants Constants => craft.GetConstants();

    public Rarity MinRarity => Constants.MinRarity;

    public Rarity MaxRarity => Constants.MaxRarity;

    public List<RewardRate> RewardRates() => Constants.RewardRates();

    /// <summary>The first draw entry whose type and rarity are the option's, or none.</summary>
    public CraftRecipe? FindEntry(DrawOption option) => craft.FindRecipe(option.Type, option.Rarity);
}
