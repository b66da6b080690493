/*
 * Defines two rewards that are granted in opposite ways. Dust reaches the player through
 * AddDustSignal as soon as it is added, while a selection token passes through unchanged and its
 * options are built later by GenerateReward. Each supplies its own visual info, and the token
 * borrows its look from the first configured option.
 */
using KV.Feature.E;

namespace KV.ES;

/// <summary>Dust for the equipment level-ups.</summary>
[ClassAlias("DustRewardLogic")]
public sealed class DustRewardLogic : AmountRewardLogic
{
    protected override (string Icon, Rarity Frame, string DescriptionKey) Look => (EquipmentUtilities.GetDustIconName(), Rarity.Epic, "DUST_FULL_DESC");

    public DustRewardLogic() { }

    public DustRewardLogic(int amount) : base(amount) { }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // The signal does the adding; returning this reward tells the caller that the whole amount
        // was granted.
        binder.GetInstance<AddDustSignal>().Dispatch(value, source);
        return this;
    }

    /// <summary>
    /// Ignores both amount and flag, so dust of 50 and dust of 30 count as the same reward.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == typeof(DustRewardLogic);

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new DustRewardVisualInfo(value, config);

    /// <summary>How an amount of dust is shown.</summary>
    public sealed class DustRewardVisualInfo(int quantity, ConfigManager configManager)
        : AmountRewardVisualInfo(EquipmentUtilities.GetDustIconName(), KV.Config.Rarity.Epic, "DUST_FULL_DESC", RewardTexts.FormatAmount(quantity))
    {
        public int Quantity { get; } = quantity;
        public ConfigManager ConfigManager { get; } = configManager;
    }
}

/// <summary>
/// A token for one choice among the options of a selection; granting it adds nothing, the selection popup
/// grants the option the player picks.
/// </summary>
[ClassAlias("SelectionRewardLogic")]
public sealed class SelectionRewardLogic : AbsRewardLogic
{
    /// <summary>
    /// Identifies the selection in RewardConfig; it is not an amount, which quantiy holds.
    /// </summary>
    [JsonMember] public int value;
    [JsonMember] public int quantiy = 1;

    public SelectionRewardLogic() { }

    public SelectionRewardLogic(int selection) => value = selection;

    public int Value => value;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
    /// <summary>
    /// Returns itself rather than null, so AddRewardFromItemInfoCmd still lists and shows the
    /// token.
    /// </summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => this;
    public override int Quantity() => quantiy;
    public override void IncreaseQuantity(int amount) => quantiy += amount;
    /// <summary>
    /// Two tokens match only with the flag set and the same selection: 3 and 3 match, 3 and 4 do
    /// not.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other is SelectionRewardLogic s && flag && s.value == value;

    /// <summary>Each option of the selection as its reward, generated for the character.</summary>
    public List<AbsRewardLogic> GenerateReward(string characterConfigId, ConfigManager config)
    {
        var list = new List<AbsRewardLogic>();
        foreach (var option in config.Get<RewardConfig>().GetSelectionOptions(value))
        {
            // An option that creates no reward is skipped, so positions in the result can differ
            // from those in the config. The token's quantity plays no part: one call lists the
            // options once.
            if (option.CreateReward(config, 0) is { } reward) list.Add(reward.Generate(characterConfigId, config));
        }
        return list;
    }

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new SelectionVisualInfo(quantiy, config.Get<RewardConfig>().GetSelectionOptions(value).FirstOrDefault());

    private sealed class SelectionVisualInfo(int quantity, SelectionRewardInfo? first) : AbsVisualInfo
    {
        /// <summary>
        /// Built from the rarity in lower case, so Epic gives "icon_selectionReward_epic"; the
        /// atlas needs a sprite of that name for each rarity an option can have.
        /// </summary>
        public override string IconName() => "icon_selectionReward_" + Rarity().ToString().ToLowerInvariant();
        public override string IconAtlasName() => "IconAtlas";
        /// <summary>
        /// A selection without options has no first entry and falls back to Epic.
        /// </summary>
        public override Rarity Rarity() => first?.ParsedRarity() ?? Config.Rarity.Epic;

        public override string Name() =>
            first?.localizeName is { Length: > 0 } name ? LocalizedTerms.Resolve(name) : RewardTexts.Line("SELECTION_REWARD_FULL_DESC", 0);

        public override string ItemType() => RewardTexts.Line("SELECTION_REWARD_FULL_DESC", 1);
        public override string Desc() => RewardTexts.Line("SELECTION_REWARD_FULL_DESC", 2);
        /// <summary>
        /// A single token shows no count; the number appears from 2 upwards.
        /// </summary>
        public override string BottomCenterText() => quantity > 1 ? RewardTexts.FormatAmount(quantity) : string.Empty;
    }
}
