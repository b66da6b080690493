namespace KV.Config;

// Tables whose rows and lookups come with the features that read them. Each reads its file (keys it does
// not know are skipped) and takes part in loading like every other model.

public sealed class EquipmentVisualConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class RandomDisplayNameConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentEnhanceConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentUniversalConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class DirectShopConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class KeyConfig : IConfig
{
    public Dictionary<string, KeyConfigEntry> keyConfigs = new();
    public List<KeyPurchaseInfo> purchaseInfos = new();

    public void OnLoaded(string text)
    {
    }

    /// <summary>The first entry of the key-config map for the type, or null.</summary>
    public KeyConfigEntry? KeyConfigFor(KeyType type) => keyConfigs.Values.FirstOrDefault(e => e.keyType == type);

    /// <summary>The first purchase info for the type, or null.</summary>
    public KeyPurchaseInfo? PurchaseInfoFor(KeyType type) => purchaseInfos.FirstOrDefault(e => e.keyType == type);
}

public sealed class KeyConfigEntry
{
    public KeyType keyType;
}

public sealed class KeyPurchaseInfo
{
    public KeyType keyType;
}

public sealed class ShopCardConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class FeatureUnlockConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class MasteryConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class BossModeConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentGenerationConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentCraftConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentRecycleConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class ConsumableItemConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class TowerConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class GemConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class QuestConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentEvolveConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentAscendConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class SecretMissionConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EventConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class DailyLoginConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class SubscriptionConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class VideoShopConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class BattlePassConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class EquipmentGenerationChar2Config : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

public sealed class SkillShardConfig : IConfig
{
    public void OnLoaded(string text)
    {
    }
}

/// <summary>The altar of darkness shop; its node and reward sections are not product sheets.</summary>
public sealed class AltarOfDarknessConfig : ItemSheetConfig
{
    private static readonly string[] Sections = ["constant", "nodeInfos", "firstTimeRewards", "obtainableRewards"];

    public override IReadOnlyCollection<string> SectionKeys() => Sections;

    protected override void OnSheetsLoaded(string text)
    {
    }
}

/// <summary>The workshop shop.</summary>
public sealed class WorkshopConfig : ItemSheetConfig
{
    private static readonly string[] Sections = ["constant", "itemUnlockInfos"];

    public override IReadOnlyCollection<string> SectionKeys() => Sections;

    protected override void OnSheetsLoaded(string text)
    {
    }
}
