namespace KV.Feature.E;

/// <summary>
/// A reward known only by a reward id and a quantity: the first table that knows the id (random equipment,
/// random potions, random gems, cards) decides what it is. It resolves once, then delegates.
/// </summary>
[ClassAlias("ObscureRewardLogic")]
public sealed class ObscureRewardLogic : AbsRewardLogic
{
    [JsonMember] private int id;
    [JsonMember] private int quantity;
    [JsonMember] private AbsRewardLogic? ret;
    [JsonMember] private bool hasGenerate;
    [JsonMember] private bool allowShowRandom;
    [JsonMember] private int level;

    public ObscureRewardLogic() { }

    /// <summary>A level above 0 is the level an equipment reward's item starts at.</summary>
    public ObscureRewardLogic(int id, int quantity, bool allowShowRandom, int level = 0)
    {
        this.id = id;
        this.quantity = quantity;
        this.allowShowRandom = allowShowRandom;
        this.level = level;
    }

    [JsonIgnoreMember] public int Id => id;
    [JsonIgnoreMember] public AbsRewardLogic? Resolved => ret;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config)
    {
        if (hasGenerate) return ret!;
        ret = EquipmentReward(config) ?? PotionReward(config) ?? GemReward(config) ?? CardReward(config);
        if (ret is null) Log.Error("Not found obscure reward id " + id);
        else if (!allowShowRandom) ret = ret.Generate(characterConfigId, config);
        hasGenerate = true;
        return ret!;
    }

    public AbsRewardLogic? EquipmentReward(ConfigManager config) =>
        config.Get<RewardConfig>().GetEquipmentReward(id) is { } info ? new RandomEquipmentRewardLogic(info, level) : null;

    /// <summary>Random potions of the definition with this id; a definition of one kind is drawn at once.</summary>
    public AbsRewardLogic? PotionReward(ConfigManager config)
    {
        if (config.Get<RewardConfig>().GetPotionReward(id) is not { } info) return null;
        var reward = new KV.Feature.PO.RandomPotionRewardLogic(info, quantity);
        return info.TypeRates().Length == 1 ? reward.Generate(string.Empty, config) : reward;
    }

    /// <summary>Random gems of the definition with this id; a definition of one gem and one rarity is drawn at once.</summary>
    public AbsRewardLogic? GemReward(ConfigManager config)
    {
        if (config.Get<RewardConfig>().GetGemReward(id) is not { } info) return null;
        var reward = new Gem.RandomGemRewardLogic(info, quantity);
        return info.TypeRates().Length == 1 && info.RarityRates().Length == 1 ? reward.Generate(string.Empty, config) : reward;
    }

    public AbsRewardLogic? CardReward(ConfigManager config) =>
        config.Get<RewardConfig>().GetCardReward(id) is { } info ? new CardRewardLogic(info.ParsedCardType(), quantity) : null;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        var characterId = EquipmentUtilities.CharacterOf(character).Text;
        var config = binder.GetInstance<ConfigManager>();
        Generate(characterId, config);
        if (ret is null) return null;
        ret = ret.Generate(characterId, config);
        return ret.AddRewardToInventory(character, source, binder);
    }

    public override int Quantity() => quantity;
    public override void IncreaseQuantity(int amount) { }
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    /// <summary>The reward itself shows nothing: a list shows what <see cref="Generate"/> resolves it to.</summary>
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new ObscureRewardVisualInfo();

    private sealed class ObscureRewardVisualInfo : AbsVisualInfo
    {
        public override string IconName() => string.Empty;
        public override string IconAtlasName() => string.Empty;
        public override Rarity Rarity() => Config.Rarity.Common;
        public override string Name() => string.Empty;
        public override string ItemType() => string.Empty;
        public override string Desc() => string.Empty;
    }
}
