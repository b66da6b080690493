using KV.Feature.E;

namespace KV.Feature.PO;

/// <summary>
/// A number of potions of a kind drawn by weight from a random potion definition. The kind is drawn once, on the
/// first generation, and kept: every later generation and addition gives that same kind. Random rewards never merge.
/// </summary>
[ClassAlias("RandomPotionRewardLogic")]
public sealed class RandomPotionRewardLogic : AbsRewardLogic
{
    [JsonMember] public int value;
    [JsonMember] public PotionRewardInfo? potionRewardInfo;
    [JsonMember] public PotionRewardLogic? ret;

    public RandomPotionRewardLogic() { }

    public RandomPotionRewardLogic(PotionRewardInfo info, int quantity)
    {
        potionRewardInfo = info;
        value = quantity;
    }

    /// <summary>The drawn reward; a definition with nothing to draw (no positive rate) gives this reward back, undrawn.</summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config)
    {
        if (ret is not null) return ret;
        if (potionRewardInfo is null || EquipmentUtilities.PickByRate(potionRewardInfo.TypeRates()) is not { } drawn)
        {
            Log.Error("The random potion reward " + (potionRewardInfo?.id ?? 0) + " has no potion to draw");
            return this;
        }
        ret = new PotionRewardLogic(drawn.Key, value);
        return ret;
    }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (ret is null && binder.TryGetInstance<ConfigManager>(out var config))
            Generate(new CharacterId(character.GroupId, character.SubId).Text, config);
        return ret?.AddRewardToInventory(character, source, binder);
    }

    public override int Quantity() => value;

    public override void IncreaseQuantity(int amount) => value += amount;

    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => false;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new RandomPotionRewardVisualInfo(potionRewardInfo, config);

    /// <summary>A random potion shows its definition, not a drawn kind: one look per category of what it may give.</summary>
    public sealed class RandomPotionRewardVisualInfo(PotionRewardInfo? info, ConfigManager? config) : AbsVisualInfo
    {
        public enum PotionCategory
        {
            Bomb = 0,
            Hp = 1,
            Other = 2,
        }

        public static PotionCategory CategoryOf(PotionType type)
        {
            var name = type.ToString();
            if (name.Contains("Bomb", StringComparison.Ordinal)) return PotionCategory.Bomb;
            return name.Contains("Hp", StringComparison.Ordinal) ? PotionCategory.Hp : PotionCategory.Other;
        }

        /// <summary>The text key and icon: those of the one category all entries share, else the general ones.</summary>
        public (string DescriptionKey, string Icon) Look()
        {
            var categories = (info?.TypeRates() ?? []).Select(r => CategoryOf(r.Key)).Distinct().ToList();
            return categories.Count != 1 ? ("RANDOM_POTION_FULL_DESC", "icon_randomPotion") : categories[0] switch
            {
                PotionCategory.Bomb => ("RANDOM_POTION_BOMB_FULL_DESC", "icon_randomPotion_bomb"),
                PotionCategory.Hp => ("RANDOM_POTION_HP_FULL_DESC", "icon_randomPotion_hp"),
                _ => ("RANDOM_POTION_FULL_DESC", "icon_randomPotion"),
            };
        }

        public override string IconName() => Look().Icon;
        public override string IconAtlasName() => "IconAtlas";
        public override Rarity Rarity() => PotionUtils.GetRarity(config);
        public override string Name() => RewardTexts.Line(Look().DescriptionKey, 0);
        public override string ItemType() => RewardTexts.Line(Look().DescriptionKey, 1);
        public override string Desc() => RewardTexts.Line(Look().DescriptionKey, 2);
    }
}
