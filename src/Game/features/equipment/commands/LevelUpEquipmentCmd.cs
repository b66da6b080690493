/*
 * Levels up one item for a price: an abstract command holds the order of payment, and its subclass
 * supplies the price, materials, sound and effect. Execute stops at the maximum level, then
 * RunConsumeFlow checks the materials and dispatches a spend request. The remaining work sits in
 * that request's callback, where the materials go through their own signals before Apply raises
 * the item and reports it. Apply seeds the shared random generator twice, so its steps depend on
 * their order.
 */
using KV.Core.Resources;
using KV.Events;
using KV.Feature.TT;

namespace KV.Feature.E;

/// <summary>
/// An operation that costs a currency and materials: check the materials, pay the currency through the spend
/// command, spend the materials, apply the effect, play the success sound.
/// </summary>
public abstract class ConsumeResourcesCmd : Command
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ConsumeDustSignal ConsumeDustSignal { get; set; } = null!;
    [Inject] public ConsumeFragmentSignal ConsumeFragmentSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    protected abstract void Apply();
    protected abstract List<MaterialCost> GetMaterials();
    protected abstract CurrencyAmount GetCost();
    protected abstract EquipmentConfigId GetConfigId();
    protected abstract SpendReason GetConsumeReason();
    protected abstract SoundId GetSuccessSound();

    protected void RunConsumeFlow()
    {
        // Read once and captured by the callback, so the list checked is the list spent. An item
        // at level 9 is checked against, and charged, the materials for level 10.
        var materials = GetMaterials();
        if (!CheckMaterials(materials)) return;
        var cost = GetCost();
        // Nothing is taken before this callback runs, so a spend that fails leaves the materials
        // and the item as they were; the empty fail handler adds no message of its own.
        CheckAndConsumeResourcesSignal.Dispatch(new ConsumeResourcesRequest(cost.Currency, cost.AmountInt, GetConsumeReason(), () =>
        {
            SpendMaterials(materials);
            Apply();
            EquipmentReports.PlaySound(GetSuccessSound());
        }).OnFail(() => { }));
    }

    /// <summary>Whether the character holds every material; the first one short is named in a tooltip.</summary>
    private bool CheckMaterials(List<MaterialCost> materials)
    {
        if (EquipmentUtilities.HasMaterials(materials, MainCharacterData, out var missing)) return true;
        // Only dust has its own term here; a shortage of another type is named as fragments.
        var key = missing == MaterialType.Dust ? "DUST_FULL_DESC" : "EQUIPMENT_FRAGMENT_FULL_DESC";
        // The name is the term's first line; a term without a line break is used whole.
        var name = LocalizedTerms.Resolve(key).Split('\n')[0];
        var message = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("NOT_ENOUGH_ITEM_FORMAT"), name);
        ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(message, false) { Sfx = SoundId.ShowPopup });
        return false;
    }

    /// <summary>Spends the dust and fragments in their order; other materials are not spent here.</summary>
    private void SpendMaterials(List<MaterialCost> materials)
    {
        foreach (var material in materials)
        {
            switch (material.Type)
            {
                case MaterialType.Dust: ConsumeDustSignal.Dispatch(material.quantity, GetConsumeReason()); break;
                case MaterialType.Fragment: ConsumeFragmentSignal.Dispatch(material.quantity, GetConsumeReason()); break;
            }
        }
    }
}

/// <summary>Raises one item by one level, paying its gold and dust; every tenth level grants a sub-stat milestone.</summary>
public sealed class LevelUpEquipmentCmd : ConsumeResourcesCmd
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        if (EquipmentUtilities.IsAtMaxLevel(Item, ConfigManager)) return;
        RunConsumeFlow();
    }

    protected override List<MaterialCost> GetMaterials() =>
        EquipmentUtilities.GetLevelUpMaterials(Item.EquipmentConfigId, Item.Level + 1, ConfigManager);

    protected override CurrencyAmount GetCost() => EquipmentUtilities.GetNextLevelGold(Item, ConfigManager);
    protected override EquipmentConfigId GetConfigId() => Item.EquipmentConfigId;
    protected override SpendReason GetConsumeReason() => SpendReason.LevelUpEquipment;
    protected override SoundId GetSuccessSound() => SoundId.LevelUpEquipmentSuccess;

    protected override void Apply()
    {
        var hero = MainCharacterData;
        var definition = Item.EquipmentConfigId;
        var key = new LevelUpSeedKey(definition.Slot, definition.Rarity, Item.collectId);
        // Seeds the shared generator from the hero's own sequence, keyed by slot, rarity and item,
        // before the level-up runs. Moved below LevelUpTo, it would leave the draws to whatever
        // state the generator was in.
        GameRandom.InitState(hero.LevelUpSeedSequence().NextSeed(key.Draw, consume: true));
        // Taken before LevelUpTo changes the item, because the power signal below is given only
        // the old total.
        var oldPower = EquipmentReports.TotalPower(hero, ConfigManager);
        // The callback sends the upgrade event whenever it runs and adds the limit-break event
        // when milestone is true, so one level can give two events.
        new EquipmentLevelUpLogic().LevelUpTo(Item, Item.Level + 1, EquipmentUtilities.CharacterOf(hero), ConfigManager, milestone =>
        {
            EquipmentLevelUpSignal.Dispatch(Item, milestone);
            EquipmentReports.Send(InjectionBinder, hero, (t, p) => t.Coreloop.UpgradeEquipment(p, definition.Slot));
            if (milestone) EquipmentReports.Send(InjectionBinder, hero, (t, p) => t.Coreloop.LimitBreakEquipment(p, definition.Slot));
        });
        // Moves the generator off the level-up seed, to the run's seed or else the clock's
        // seconds, so later draws do not continue from the item's seed.
        GameRandom.InitState(KV.Combat.Setup.RunSeed.Or(EntryClock.NowSeconds));
        PowerChangedSignal.Dispatch(new PowerChangedParameter(oldPower));
        EquipmentReports.ReportStatObjectives(InjectionBinder, hero, ConfigManager);
        EquipmentReports.Report(InjectionBinder, QuestEventType.UPGRADE_AN_EQUIPMENT, 1,
            new QuestParam(QuestCookieName.EquipmentType, definition.Slot.ToString()),
            new QuestParam(QuestCookieName.Rarity, definition.Rarity.ToString()));
        // The level is read after the raise, so going from 9 to 10 reports 10; the count stays 1
        // and the level travels as a parameter.
        EquipmentReports.Report(InjectionBinder, QuestEventType.UPGRADE_AN_EQUIPMENT_TO_LEVEL, 1,
            new QuestParam(QuestCookieName.Number, Item.Level.ToString(CultureInfo.InvariantCulture)),
            new QuestParam(QuestCookieName.EquipmentType, definition.Slot.ToString()),
            new QuestParam(QuestCookieName.Rarity, definition.Rarity.ToString()));
    }
}
