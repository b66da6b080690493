/*
 * Pairs each general configuration resource with the model type its JSON is read into.
 * ConfigManager.LoadAll starts a load for every entry, maps the texts, then checks and registers
 * the models one by one in list order. A file that fails to load rejects the whole load, while one
 * that loads but cannot be read is recorded as damaged and skipped. The per-character skill files
 * are not listed here, because their names are built from group ids found in the hero and monster
 * tables.
 */
namespace KV.Config;

/// <summary>One configuration file: its name in the list, its resource name and the model it is read into.</summary>
public sealed class ConfigFile(string listName, Type modelType)
{
    /// <summary>
    /// The prefix match is case-sensitive: "KV_HeroConfig" is loaded from
    /// "Config/General/HeroConfig", and a name without the prefix is used whole.
    /// </summary>
    public string ListName { get; } = listName;

    /// <summary>The list name without its prefix "KV_": the file's name under the resource folder.</summary>
    public string ResourceName { get; } = listName.StartsWith(ConfigManager.ListPrefix, StringComparison.Ordinal)
        ? listName[ConfigManager.ListPrefix.Length..]
        : listName;

    /// <summary>
    /// Must implement IConfig, since the mapped model is cast to it before registration. Models are
    /// registered by type, so a second entry with the same type would replace the first.
    /// </summary>
    public Type ModelType { get; } = modelType;
}

/// <summary>The configuration files in load order. The pairing of file and model is fixed here, never looked up by name.</summary>
public static class ConfigFiles
{
    /// <summary>
    /// When several files are missing, the rejection names the earliest one here. HeroConfig,
    /// MonsterConfig and StaticMonsterConfig must stay listed, because the skill merge fetches all
    /// three and fails the load without them.
    /// </summary>
    public static IReadOnlyList<ConfigFile> All { get; } =
    [
        new("KV_DungeonConfig", typeof(DungeonConfig)),
        new("KV_HeroConfig", typeof(HeroConfig)),
        new("KV_MonsterConfig", typeof(MonsterConfig)),
        new("KV_StaticMonsterConfig", typeof(StaticMonsterConfig)),
        new("KV_CharacterInitConfig", typeof(CharacterInitConfig)),
        new("KV_EquipmentVisualConfig", typeof(EquipmentVisualConfig)),
        new("KV_DungeonRewardConfig", typeof(DungeonRewardConfig)),
        new("KV_CharacterLevelUpRewardConfig", typeof(CharacterLevelUpRewardConfig)),
        new("KV_RandomDisplayNameConfig", typeof(RandomDisplayNameConfig)),
        new("KV_GameConfigConstant", typeof(GameConfigConstant)),
        new("KV_EquipmentEnhanceConfig", typeof(EquipmentEnhanceConfig)),
        new("KV_EquipmentUniversalConfig", typeof(EquipmentUniversalConfig)),
        new("KV_RewardConfig", typeof(RewardConfig)),
        new("KV_DirectShopConfig", typeof(DirectShopConfig)),
        new("KV_KeyConfig", typeof(KeyConfig)),
        new("KV_ShopCardConfig", typeof(ShopCardConfig)),
        new("KV_FeatureUnlockConfig", typeof(FeatureUnlockConfig)),
        new("KV_MasteryConfig", typeof(MasteryConfig)),
        new("KV_BossModeConfig", typeof(BossModeConfig)),
        new("KV_EquipmentGenerationConfig", typeof(EquipmentGenerationConfig)),
        new("KV_EquipmentCraftConfig", typeof(EquipmentCraftConfig)),
        new("KV_EquipmentRecycleConfig", typeof(EquipmentRecycleConfig)),
        new("KV_ConsumableItemConfig", typeof(ConsumableItemConfig)),
        new("KV_TowerConfig", typeof(TowerConfig)),
        new("KV_GemConfig", typeof(GemConfig)),
        new("KV_QuestConfig", typeof(QuestConfig)),
        new("KV_EquipmentEvolveConfig", typeof(EquipmentEvolveConfig)),
        new("KV_AltarOfDarknessConfig", typeof(AltarOfDarknessConfig)),
        new("KV_EquipmentAscendConfig", typeof(EquipmentAscendConfig)),
        new("KV_WorkshopConfig", typeof(WorkshopConfig)),
        new("KV_CharacterSelectionConfig", typeof(CharacterSelectionConfig)),
        new("KV_SecretMissionConfig", typeof(SecretMissionConfig)),
        new("KV_EventConfig", typeof(EventConfig)),
        new("KV_DailyLoginConfig", typeof(DailyLoginConfig)),
        new("KV_SubscriptionConfig", typeof(SubscriptionConfig)),
        new("KV_VideoShopConfig", typeof(VideoShopConfig)),
        new("KV_BattlePassConfig", typeof(BattlePassConfig)),
        new("KV_EquipmentGenerationChar2Config", typeof(EquipmentGenerationChar2Config)),
        new("KV_SkillShardConfig", typeof(SkillShardConfig)),
    ];
}
