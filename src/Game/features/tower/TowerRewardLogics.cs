using Tower.Signal;

namespace Tower;

/// <summary>Tower keys as a reward: added to the tower key store, past its maximum when that many arrive.</summary>
public sealed class TowerKeyRewardLogic(int value) : AbsRewardLogic
{
    public int Value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.TowerKeys.AddKeys(Value);
        return this;
    }

    public override int Quantity() => Value;
    public override void IncreaseQuantity(int amount) => Value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is TowerKeyRewardLogic;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new TowerCurrencyVisual("icon_towerKey", "TOWER_KEY_FULL_DESC", Value);
}

/// <summary>Tower tokens as a reward: granted through <see cref="AddTowerTokenSignal"/>, so 0 or less changes nothing.</summary>
public sealed class TowerTokenRewardLogic(int value) : AbsRewardLogic
{
    public int Value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (binder.TryGetInstance<AddTowerTokenSignal>(out var add)) add.Dispatch(Value, source);
        return this;
    }

    public override int Quantity() => Value;
    public override void IncreaseQuantity(int amount) => Value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is TowerTokenRewardLogic;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new TowerCurrencyVisual("icon_towerToken", "TOWER_TOKEN_FULL_DESC", Value);
}

/// <summary>The look of a tower currency: its icon, legendary frame and the lines of its description term.</summary>
public sealed class TowerCurrencyVisual(string icon, string term, int quantity) : AbsVisualInfo
{
    private string[] Lines => LocalizedTerms.Resolve(term).Split('\n');

    public override string IconName() => icon;
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => KV.Config.Rarity.Legendary;
    public override string Name() => Lines[0];
    public override string ItemType() => Lines.Length > 1 ? Lines[1] : Lines[0];
    public override string Desc() => Lines.Length > 2 ? string.Join("\n", Lines[2..]) : string.Empty;

    public override string BottomCenterText() => quantity < 1000
        ? quantity.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : quantity.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The player's tower tokens as a storage holding: the count and whether they arrived unseen.</summary>
public sealed class TowerTokenCollectData(int quantity, bool isNew) : ICollectable
{
    public int CollectId => 0;
    public CollectType CollectType => CollectType.TowerToken;
    public int Quantity => quantity;
    public bool IsNew => isNew;

    /// <summary>The character's tokens; none while the count is 0.</summary>
    public static TowerTokenCollectData? Of(MainCharacterData character) =>
        character.TowerModeData.TokenQuantity is > 0 and var n
            ? new TowerTokenCollectData(n, character.TowerModeData.ObtainedNewToken) : null;
}
