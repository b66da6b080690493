namespace KV.Feature.BM;

/// <summary>Boss keys as a reward: the amount's absolute value added to the boss key store, past its maximum when that many arrive.</summary>
public sealed class BossKeyRewardLogic(int value) : AbsRewardLogic
{
    public BossKeyRewardLogic() : this(0) { }

    public int Value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        character.BossKeys.AddKeys(Math.Abs(Value));
        return this;
    }

    public override int Quantity() => Value;
    public override void IncreaseQuantity(int amount) => Value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is BossKeyRewardLogic;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new BossKeyRewardVisualInfo(Value);
}

/// <summary>Boss tokens as a reward: granted through <see cref="CollectBossTokensSignal"/>, so 0 or less changes nothing.</summary>
public sealed class BossTokenRewardLogic(int value) : AbsRewardLogic
{
    public BossTokenRewardLogic() : this(0) { }

    public int Value { get; private set; } = value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        if (binder.TryGetInstance<CollectBossTokensSignal>(out var collect)) collect.Dispatch(Value, source);
        else BossModeTokens.Add(character, Value, source);
        return this;
    }

    public override int Quantity() => Value;
    public override void IncreaseQuantity(int amount) => Value += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is BossTokenRewardLogic;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new BossTokenRewardVisualInfo(Value);
}

/// <summary>Boss mode completion points: shown like a reward, they change nothing in the player's data.</summary>
public sealed class BossModeCompletionPointLogic(int completionPoint) : AbsRewardLogic
{
    public BossModeCompletionPointLogic() : this(0) { }

    public int CompletionPoint { get; private set; } = completionPoint;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => this;
    public override int Quantity() => CompletionPoint;
    public override void IncreaseQuantity(int amount) => CompletionPoint += amount;
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is BossModeCompletionPointLogic;
    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new CompletionPointVisualInfo(CompletionPoint);
}

/// <summary>The look of a boss currency: its icon and frame, the lines of its description term and its amount.</summary>
public abstract class BossCurrencyVisual(string icon, string term, Rarity rarity, int quantity) : AbsVisualInfo
{
    private string[] Lines => LocalizedTerms.Resolve(term).Split('\n');

    public override string IconName() => icon;
    public override string IconAtlasName() => "IconAtlas";
    public override Rarity Rarity() => rarity;
    public override string Name() => Lines[0];
    public override string ItemType() => Lines.Length > 1 ? Lines[1] : Lines[0];
    public override string Desc() => Lines.Length > 2 ? string.Join("\n", Lines[2..]) : string.Empty;

    public override string BottomCenterText() => quantity < 1000
        ? quantity.ToString(CultureInfo.InvariantCulture)
        : quantity.ToString("#,#", CultureInfo.InvariantCulture);
}

public sealed class BossKeyRewardVisualInfo(int quantity) : BossCurrencyVisual("icon_bossKey", "BOSS_KEY_FULL_DESC", KV.Config.Rarity.Epic, quantity);

public sealed class BossTokenRewardVisualInfo(int quantity) : BossCurrencyVisual("icon_bossToken", "BOSS_TOKEN_FULL_DESC", KV.Config.Rarity.Epic, quantity);

public sealed class CompletionPointVisualInfo(int quantity) : BossCurrencyVisual("icon_bossModeMileagePoint", "BOSS_MODE_COMPLETION_POINT_FULL_DESC", KV.Config.Rarity.Common, quantity);

/// <summary>The player's boss tokens, kept in the boss mode's record.</summary>
public static class BossModeTokens
{
    public static int Count(MainCharacterData character) => character.BossModeData.TokenCount();

    /// <summary>Adds tokens under their source; 0 or less changes nothing; tokens arriving on an empty balance are marked new.</summary>
    public static void Add(MainCharacterData character, int amount, RewardSource source) => character.BossModeData.AddTokens(amount, source);
}

/// <summary>The player's boss tokens as a storage holding: the count and whether they arrived unseen.</summary>
public sealed class BossTokenCollectData(int quantity, bool isNew) : ICollectable
{
    public int CollectId => 0;
    public CollectType CollectType => CollectType.BossToken;
    public int Quantity => quantity;
    public bool IsNew => isNew;

    /// <summary>The character's tokens; none while the count is 0.</summary>
    public static BossTokenCollectData? Of(MainCharacterData character) =>
        BossModeTokens.Count(character) is > 0 and var n ? new BossTokenCollectData(n, character.BossModeData.NewTokens()) : null;
}
