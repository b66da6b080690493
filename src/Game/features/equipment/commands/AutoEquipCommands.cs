using System.Collections;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.E;

public sealed class CheckObtainedBetterEquipmentSignal : Signal<List<AbsRewardLogic>, Action>;
public sealed class ShowAutoPopupSignal : Signal<ShowAutoPopupParameter>;

/// <summary>The pieces offered for wearing (at most one per slot) and what runs when the offer is over.</summary>
public sealed class ShowAutoPopupParameter(List<EquipmentCollectData> items, Action onClosed) : PopupParameter
{
    public List<EquipmentCollectData> Items { get; } = items;
    public Action OnClosed { get; } = onClosed;

    /// <summary>What the hero would wear on accepting: the offered pieces, then the worn piece of every other slot.</summary>
    public List<EquipmentCollectData> GetPreviewLoadout(MainCharacterData hero)
    {
        var map = new Dictionary<EquipmentSlot, EquipmentCollectData>();
        var order = new List<EquipmentSlot>();
        foreach (var item in Items)
        {
            var slot = item.EquipmentConfigId.Slot;
            if (!map.ContainsKey(slot)) order.Add(slot);
            map[slot] = item;
        }
        foreach (var slot in EquipmentUtilities.GetSlots())
        {
            if (map.ContainsKey(slot) || EquipmentUtilities.GetEquipped(hero, slot) is not { } worn) continue;
            map[slot] = worn;
            order.Add(slot);
        }
        return order.Select(s => map[s]).ToList();
    }
}

/// <summary>
/// After a fight's rewards: finds obtained pieces that beat what the hero wears in their slots and offers them in
/// the auto-equip popup half a second later; with nothing to offer the fight's screen goes on at once.
/// </summary>
public sealed class CheckObtainedBetterEquipmentCmd : Command
{
    public const float OfferDelay = 0.5f;

    [Inject] public Action Continue { get; set; } = null!;
    [Inject] public List<AbsRewardLogic> Rewards { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowAutoPopupSignal ShowAutoPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        var offer = FindOffer(Rewards, MainCharacterData, ConfigManager);
        if (offer.Count == 0)
        {
            Continue();
            return;
        }
        var parameter = new ShowAutoPopupParameter(offer, Continue);
        CoreRoutines.Start(OfferLater(parameter));
    }

    private IEnumerator OfferLater(ShowAutoPopupParameter parameter)
    {
        yield return new WaitForSecondsRealtime(OfferDelay);
        ShowAutoPopupSignal.Dispatch(parameter);
    }

    /// <summary>The obtained pieces that would take the place of the best of their slot, in slot order.</summary>
    public static List<EquipmentCollectData> FindOffer(IEnumerable<AbsRewardLogic> rewards, MainCharacterData hero, ConfigManager config)
    {
        var obtained = new List<EquipmentCollectData>();
        foreach (var reward in rewards)
        {
            if (Obtained(reward) is { } item) obtained.Add(item);
        }
        if (obtained.Count == 0) return obtained;
        var slots = EquipmentUtilities.GetSlots();
        var best = slots.Select(s => EquipmentUtilities.GetEquipped(hero, s)).ToArray();
        foreach (var item in obtained)
        {
            var at = Array.IndexOf(slots, item.EquipmentConfigId.Slot);
            if (at >= 0 && EquipmentUtilities.IsBetterChoice(best[at], item, hero, config)) best[at] = item;
        }
        return best.Where(i => i is not null && !EquipmentUtilities.IsEquipped(i, hero)).Select(i => i!).ToList();
    }

    // A random or obscure reward that was drawn counts as the equipment reward it became.
    private static EquipmentCollectData? Obtained(AbsRewardLogic? reward) => reward switch
    {
        EquipmentRewardLogic equipment => equipment.EquipmentCollectData,
        RandomEquipmentRewardLogic random => random.Drawn?.EquipmentCollectData,
        ObscureRewardLogic obscure => Obtained(obscure.Resolved),
        _ => null,
    };
}

/// <summary>Opens the auto-equip offer when it raises at least one flat stat; otherwise the offer is over at once.</summary>
public sealed class ShowAutoPopupCmd : ShowPopupCmd
{
    public static readonly StatType[] FlatStats =
        [StatType.AtkFlat, StatType.DefFlat, StatType.HpFlat, StatType.FireAtkFlat, StatType.IceAtkFlat, StatType.PoisonAtkFlat, StatType.LightningAtkFlat];

    [Inject] public ShowAutoPopupParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.AutoEquipBetterEquipmentPopup;

    public override void Execute()
    {
        if (IsBetter(Parameter, MainCharacterData, ConfigManager)) GetOrCreatePopup<AutoPopup>().Show(Parameter);
        else Parameter.OnClosed();
    }

    public static bool IsBetter(ShowAutoPopupParameter parameter, MainCharacterData hero, ConfigManager config)
    {
        var now = StatCalculator.ComputeStats(hero, config, null);
        var after = StatCalculator.ComputeStats(hero, config, parameter.GetPreviewLoadout(hero));
        foreach (var stat in FlatStats)
        {
            if (after.Total(stat) > now.Total(stat)) return true;
        }
        return false;
    }
}
