/*
 * Lets the player gather equipment pieces and trade them for fragments, dust and gold. The select
 * and deselect commands edit the injected RecycleSelection, and the recycle command reads its
 * pieces from there, pays the yield, removes the pieces and empties it. The popup command empties
 * it as well before the screen opens. Commands and screens communicate by signals; the change
 * signal carries no data, so a listener has to read the selection again to learn what is in it.
 */
using KV.Core.Resources;

namespace KV.Feature.E;

public sealed class SelectRecycleItemSignal : Signal<EquipmentCollectData>;
public sealed class DeselectRecycleItemSignal : Signal<EquipmentCollectData>;
public sealed class RecycleSignal : Signal;
public sealed class ShowRecyclePopupSignal : Signal;

/// <summary>Adds a piece to the recycle selection unless it is worn or locked.</summary>
public sealed class SelectRecycleItemCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public RecycleSelection RecycleSelection { get; set; } = null!;
    [Inject] public RecycleSelectionChangedSignal RecycleSelectionChangedSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        // A refused piece leaves the selection as it was and sends no change signal, so listeners
        // hear of accepted pieces only.
        if (EquipmentUtilities.IsEquipped(Item, MainCharacterData) || EquipmentUtilities.IsLocked(Item, MainCharacterData)) return;
        RecycleSelection.Select(Item);
        RecycleSelectionChangedSignal.Dispatch();
    }
}

/// <summary>Takes a piece out of the recycle selection; the change is announced in any case.</summary>
public sealed class DeselectRecycleItemCmd : Command
{
    [Inject] public EquipmentCollectData Item { get; set; } = null!;
    [Inject] public RecycleSelection RecycleSelection { get; set; } = null!;
    [Inject] public RecycleSelectionChangedSignal RecycleSelectionChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        RecycleSelection.Deselect(Item);
        RecycleSelectionChangedSignal.Dispatch();
    }
}

/// <summary>
/// Turns the selected pieces into fragments, dust and gold: asks first when an Epic or better piece is among them,
/// grants the yield, removes the pieces and clears the selection.
/// </summary>
public sealed class RecycleEquipmentCmd : Command
{
    [Inject] public RecycleSelection RecycleSelection { get; set; } = null!;
    [Inject] public EquipmentRecycledSignal EquipmentRecycledSignal { get; set; } = null!;
    [Inject] public RecycleSelectionChangedSignal RecycleSelectionChangedSignal { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public RemoveEquipmentSignal RemoveEquipmentSignal { get; set; } = null!;
    [Inject] public ShowConfirmPopupSignal ShowConfirmPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        // An empty selection ends here, with no popup, reward, sound or signal.
        if (RecycleSelection.Count == 0) return;
        // Finds the highest rarity chosen, which decides whether to ask and is named in the
        // warning. One Epic piece among ten Common ones gives Epic, so the whole batch needs
        // confirmation.
        var highest = Rarity.Common;
        foreach (var item in RecycleSelection.Items)
        {
            if (item.EquipmentConfigId.Rarity > highest) highest = item.EquipmentConfigId.Rarity;
        }
        if (highest < Rarity.Epic)
        {
            Recycle();
            return;
        }
        // Retained until the player answers, so the confirmation's action still finds the bindings.
        Retain();
        // Wraps the translated rarity name in colour markup that [-] closes. The invariant upper
        // case keeps the term key, such as EPIC, the same under every system language.
        var tag = "[" + EquipmentUtilities.RarityHex(highest) + "FF]" + LocalizedTerms.Resolve(highest.ToString().ToUpperInvariant()) + "[-]";
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.Resolve("RECYCLE_EQUIPMENT_WARNING"), tag);
        // Both answers must end in Release to match the Retain above: confirming recycles first
        // and releases after, because Recycle still uses the injected members, while cancelling
        // only releases and keeps the selection.
        ShowConfirmPopupSignal.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), message,
            LocalizedTerms.Resolve("RECYCLE"), LocalizedTerms.Resolve("CANCEL"), () =>
            {
                Recycle();
                Release();
            }, Release));
    }

    /// <summary>
    /// Does the exchange for both the direct and the confirmed path. The order matters: the yield
    /// is computed from the selection, so it has to be read before the pieces are removed and the
    /// selection is reset.
    /// </summary>
    private void Recycle()
    {
        EquipmentReports.PlaySound(SoundId.RecycleEquipment);
        EquipmentReports.Send(InjectionBinder, MainCharacterData, (t, p) => t.Coreloop.RecycleEquipment(p));
        RecycleSelection.CharacterData ??= MainCharacterData;
        var amounts = RecycleSelection.GetRecycleReward(EquipmentUtilities.CharacterOf(MainCharacterData), ConfigManager);
        var rewards = new List<AbsRewardLogic>();
        // Amounts of zero get no entry, so the reward list holds only what was really earned.
        if (amounts.Fragment > 0) rewards.Add(new FragmentRewardLogic(amounts.Fragment));
        if (amounts.Dust > 0) rewards.Add(new DustRewardLogic(amounts.Dust));
        if (amounts.Gold > 0) rewards.Add(new GoldRewardLogic(amounts.Gold));
        AddRewardFromItemInfoSignal.Dispatch(new RewardGrantRequest(rewards, () => { }, true, RewardSource.Recycle));
        // Loops over a snapshot, since a handler of the removal signal may change the selection,
        // and that would break a running enumeration. Worn pieces are left with the hero.
        foreach (var item in RecycleSelection.Items.ToList())
        {
            if (!EquipmentUtilities.IsEquipped(item, MainCharacterData)) RemoveEquipmentSignal.Dispatch(item);
        }
        RecycleSelection.Reset();
        // Sent after the reset, so listeners that reread the selection find it empty.
        RecycleSelectionChangedSignal.Dispatch();
        EquipmentRecycledSignal.Dispatch();
    }
}

/// <summary>Opens the recycle screen with nothing chosen; its close brings the equipment screen back.</summary>
public sealed class ShowRecyclePopupCmd : ShowPopupCmd
{
    [Inject] public RecycleSelection RecycleSelection { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.RecycleEquipmentPopup;

    public override void Execute()
    {
        // Cleared before the popup is shown, so its first display cannot pick up pieces from an
        // earlier visit.
        RecycleSelection.Reset();
        GetOrCreatePopup<RecyclePopup>().Show();
        EquipmentReports.FirstView(InjectionBinder, "Coreloop_ViewRecycleFirstTime");
    }
}
