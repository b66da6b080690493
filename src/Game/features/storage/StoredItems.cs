namespace KV.Feature.E;

/// <summary>The shape of a gem, which decides the slots that take it.</summary>
public enum GemShape
{
    Triangle = 0, Square = 1, Pentagon = 2,
}

/// <summary>
/// A kind of gem: its stat, rarity and shape. Two records with the same fields are still two records (code that
/// asks whether two gems are of one kind compares rarity and stat itself).
/// </summary>
public sealed class GemId
{
    [JsonMember, JsonEnumAsNumber] private ItemStatType statType;
    [JsonMember, JsonEnumAsNumber] private Rarity rarity;
    [JsonMember, JsonEnumAsNumber] private GemShape shape;

    public GemId() { }

    public GemId(ItemStatType statType, Rarity rarity, GemShape shape)
    {
        this.statType = statType;
        this.rarity = rarity;
        this.shape = shape;
    }

    [JsonIgnoreMember] public ItemStatType StatType => statType;
    [JsonIgnoreMember] public Rarity Rarity => rarity;
    [JsonIgnoreMember] public GemShape Shape => shape;

    public override string ToString() => "GEM_" + statType + "_" + rarity;
}

/// <summary>One owned gem: its kind, its number in the storage, its level and upgrade progress.</summary>
public sealed class GemCollectData : ICollectable
{
    [JsonMember] private GemId gemId = new();
    [JsonMember] private int collectId;
    [JsonMember] private float percent1;
    [JsonMember] private int level;
    [JsonMember] private bool isNew = true;

    public GemCollectData() { }

    public GemCollectData(int collectId, GemId gemId)
    {
        this.collectId = collectId;
        this.gemId = gemId;
    }

    [JsonIgnoreMember] public GemId GemId => gemId;
    [JsonIgnoreMember] public int CollectId => collectId;
    [JsonIgnoreMember] public CollectType CollectType => CollectType.Gem;
    [JsonIgnoreMember] public float Percent => percent1;
    [JsonIgnoreMember] public int Level => level;
    [JsonIgnoreMember] public bool IsNew => isNew;

    public void SetGemId(GemId value) => gemId = value;
    public void SetPercent(float value) => percent1 = value;
    public void SetLevel(int value) => level = value;
    public void IncreaseLevel() => level++;
    public void RemoveIsNew() => isNew = false;
}

/// <summary>One owned skill shard under its number in the storage: its content, its progress to the next level and its new mark.</summary>
public sealed class SkillShardCollectData : ICollectable
{
    [JsonMember] private int collectId;
    [JsonMember] private KV.Feature.S.SkillShardId shard = new();
    [JsonMember] private float percent;
    [JsonMember] private bool isNew = true;

    public SkillShardCollectData() { }

    public SkillShardCollectData(int collectId, KV.Feature.S.SkillShardId shard)
    {
        this.collectId = collectId;
        this.shard = shard;
    }

    [JsonIgnoreMember] public int CollectId => collectId;
    [JsonIgnoreMember] public CollectType CollectType => CollectType.SkillShard;
    [JsonIgnoreMember] public KV.Feature.S.SkillShardId Shard => shard;
    /// <summary>Progress towards the next main level, 0 to 1.</summary>
    [JsonIgnoreMember] public float Percent => percent;
    [JsonIgnoreMember] public bool IsNew => isNew;

    public void SetPercent(float value) => percent = value;
    public void MarkSeen() => isNew = false;
}

/// <summary>The stock of one potion type: every addition under its source, every use under its reason.</summary>
public sealed class PotionItem : ICollectable
{
    [JsonMember, JsonEnumAsNumber] private PotionType potionType;
    [JsonMember] private CurrencyData quantity = new();
    [JsonMember] private bool isNew;

    public PotionItem() { }

    public PotionItem(PotionType type) => potionType = type;

    [JsonIgnoreMember] public int CollectId => (int)potionType * 100 + 1;
    [JsonIgnoreMember] public CollectType CollectType => CollectType.Potion;
    [JsonIgnoreMember] public bool IsNew => isNew;

    public PotionType GetPotionType() => potionType;

    public int GetQuantity() => quantity.Value;

    /// <summary>Adds a positive amount under its source; the first potions of an empty stock mark it new.</summary>
    public void Add(int amount, RewardSource source)
    {
        if (amount <= 0) return;
        if (GetQuantity() == 0) isNew = true;
        quantity.Add(amount, source);
    }

    /// <summary>Takes potions off the stock; an amount above the stock is refused (logged) and takes nothing.</summary>
    public bool Spend(int amount, SpendReason reason) => quantity.Spend(amount, reason);

    /// <summary>How many were spent for <paramref name="reason"/>.</summary>
    public int SpentFor(SpendReason reason) => quantity.GetConsumed(reason);

    public void ClearNew() => isNew = false;
}
