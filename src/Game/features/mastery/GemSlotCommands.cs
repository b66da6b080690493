/*
 * Changes which gem sits in which mastery slot, on request of signals that run one command per
 * request type. An equip goes straight to the loadout when the slot is empty; otherwise it sends a
 * removal whose callback finishes the equip. The removal alters the loadout only inside the
 * callback of the diamond spending, so a command may have ended before its effect takes place.
 * Auto-equip changes nothing itself and sends an equip request for a slot it can improve. Loadout
 * changes rate the hero's power first, then announce the change and ask for a lazy save.
 */
using Gem;
using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.MT;

/// <summary>
/// Slot and gem may be null here; EquipGemCmd answers a missing one with the error toast instead of
/// throwing.
/// </summary>
public sealed class EquipGemRequest(MasterySlotKey? slotKey, GemCollectData? gem, PresetMode combatMode)
{
    public MasterySlotKey? SlotKey { get; } = slotKey;
    public GemCollectData? Gem { get; } = gem;
    public PresetMode CombatMode { get; } = combatMode;
}

public sealed class RemoveGemRequest
{
    /// <summary>
    /// RemoveGemCmd passes true to done after a paid removal and false when the slot holds no owned
    /// gem. A null done means nobody waits for the outcome.
    /// </summary>
    public RemoveGemRequest(MasterySlotKey? slotKey, Action<bool>? done, PresetMode combatMode)
    {
        SlotKey = slotKey;
        Done = done;
        CombatMode = combatMode;
    }

    public RemoveGemRequest(MasterySlotKey? slotKey, PresetMode combatMode) : this(slotKey, null, combatMode) { }

    public MasterySlotKey? SlotKey { get; }
    public Action<bool>? Done { get; }
    public PresetMode CombatMode { get; }
}

public sealed class AutoEquipGemsRequest(int pageId, PresetMode combatMode)
{
    public int PageId { get; } = pageId;
    public PresetMode CombatMode { get; } = combatMode;
}

public sealed class EquipGemSignal : Signal<EquipGemRequest>;
public sealed class RemoveGemSignal : Signal<RemoveGemRequest>;
public sealed class AutoEquipGemsSignal : Signal<AutoEquipGemsRequest>;
/// <summary>
/// Carries no data, so a listener has to read the loadout again. It goes out after a gem is set and
/// after one is removed.
/// </summary>
public sealed class MasteryGemsChangedSignal : Signal;
/// <summary>
/// Names the filled slot and is sent by the equip alone, once the save has been requested.
/// </summary>
public sealed class GemEquippedSignal : Signal<MasterySlotKey>;

/// <summary>The toasts of the mastery commands: a translated key, the number 0 and the popup sound.</summary>
public static class MasteryToasts
{
    /// <summary>
    /// Takes a term key such as NO_GEM_TO_EQUIP, not finished text, because the key is resolved
    /// here.
    /// </summary>
    public static void Show(ShowTooltipPopupSignal signal, string key) => signal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(key), false));
}

/// <summary>
/// Puts a gem into a slot of the request's mode; an occupied slot is emptied first through the paid removal, and
/// the equip follows only when the removal called back.
/// </summary>
public sealed class EquipGemCmd : Command
{
    [Inject] public EquipGemRequest Request { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public RemoveGemSignal RemoveGemSignal { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public GemEquippedSignal GemEquippedSignal { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        if (Request.SlotKey is not { } slot || Request.Gem is not { } gem)
        {
            MasteryToasts.Show(ShowTooltipPopupSignal, "ERROR");
            return;
        }
        // Occupied means that the loadout has an entry for the slot, even if that gem is no longer
        // owned. RemoveGemCmd then finds no gem, charges nothing and calls back with false.
        if (MasteryUtils.IsSlotOccupied(slot, MainCharacterData, Request.CombatMode))
        {
            // The objects the callback needs outlive this command, which ends here.
            var hero = MainCharacterData;
            var config = ConfigManager;
            var mode = Request.CombatMode;
            var save = SaveAndLoadController;
            var changed = MasteryGemsChangedSignal;
            var equipped = GemEquippedSignal;
            var power = PowerChangedSignal;
            var binder = InjectionBinder;
            // The callback ignores its bool, since both answers allow the equip: true after a paid
            // removal, false when there was no owned gem to pay for.
            RemoveGemSignal.Dispatch(new RemoveGemRequest(slot, _ => Equip(slot, gem, mode, hero, config, save, changed, equipped, power, binder), mode));
            return;
        }
        Equip(slot, gem, Request.CombatMode, MainCharacterData, ConfigManager, SaveAndLoadController, MasteryGemsChangedSignal, GemEquippedSignal, PowerChangedSignal, InjectionBinder);
    }

    /// <summary>
    /// Static, so the direct path and the late callback run the same steps on the objects handed
    /// in, without reading the command's injected properties.
    /// </summary>
    private static void Equip(MasterySlotKey slot, GemCollectData gem, PresetMode mode, MainCharacterData hero, ConfigManager config,
        SaveAndLoadController save, MasteryGemsChangedSignal changed, GemEquippedSignal equipped, PowerChangedSignal power, IInjectionBinder binder)
    {
        EquipmentReports.PlaySound(SoundId.EquipGem);
        // Must be rated before SetGem, because PowerChangedParameter carries the old rating to
        // compare with. A replacement reports twice, once for the removal and once for the equip.
        var before = PowerRating.RatePlayer(hero, config);
        MasteryUtils.LoadoutOf(hero, mode).SetGem(slot.ToKey(), gem.CollectId);
        changed.Dispatch();
        power.Dispatch(new PowerChangedParameter(before));
        save.Save(SaveLevel.Lazy);
        equipped.Dispatch(slot);
        EquipmentReports.Send(binder, hero, (t, p) => t.Coreloop.EquipMastery(p, gem.GemId.StatType));
    }
}

/// <summary>Takes the gem out of a slot for the diamonds its rarity costs; the gem stays in the storage.</summary>
public sealed class RemoveGemCmd : Command
{
    [Inject] public RemoveGemRequest Request { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public MasteryGemsChangedSignal MasteryGemsChangedSignal { get; set; } = null!;
    [Inject] public PowerChangedSignal PowerChangedSignal { get; set; } = null!;

    public override void Execute()
    {
        // Without a slot key the command ends with the toast, and Done is not called.
        if (Request.SlotKey is not { } slot)
        {
            MasteryToasts.Show(ShowTooltipPopupSignal, "ERROR");
            return;
        }
        var gem = MasteryUtils.GetGemInSlot(slot, MainCharacterData, Request.CombatMode);
        if (gem is null)
        {
            Request.Done?.Invoke(false);
            return;
        }
        // A rarity without a cost row gives 0, and the removal still takes the spending route
        // below with that amount.
        var cost = MasteryUtils.GetRemoveCost(gem.GemId, ConfigManager);
        var hero = MainCharacterData;
        var config = ConfigManager;
        var request = Request;
        var save = SaveAndLoadController;
        var changed = MasteryGemsChangedSignal;
        var power = PowerChangedSignal;
        // Nothing is touched before this callback runs, so the gem stays in its slot as long as
        // the diamonds are not spent.
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, cost, SpendReason.RemoveGem, () =>
        {
            var before = PowerRating.RatePlayer(hero, config);
            MasteryUtils.LoadoutOf(hero, request.CombatMode).RemoveGem(slot.ToKey());
            changed.Dispatch();
            power.Dispatch(new PowerChangedParameter(before));
            save.Save(SaveLevel.Lazy);
            // Comes last so that an equip waiting on it finds the slot emptied and rates the power
            // without the old gem.
            request.Done?.Invoke(true);
        }));
    }
}

/// <summary>Fills each slot of a page with the best free gem that betters it, never one gem in two slots.</summary>
public sealed class AutoEquipGemsCmd : Command
{
    [Inject] public AutoEquipGemsRequest Request { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public EquipGemSignal EquipGemSignal { get; set; } = null!;

    public override void Execute()
    {
        var hadCandidates = false;
        var equippedAny = false;
        foreach (var slot in ConfigManager.Get<MasteryConfig>().GetSlotsOfPage(Request.PageId))
        {
            var key = slot.SlotId;
            var current = MasteryUtils.GetGemInSlot(key, MainCharacterData, Request.CombatMode);
            // A filled slot looks only for gems of its current stat, so auto-equip upgrades a stat
            // but never swaps it for another. An empty slot accepts any stat of its shape.
            ICollectFilter rule = current is not null
                ? new GetGemByRarityAndStatRule(RarityFilter.All, key.Shape, current.GemId.StatType, MainCharacterData, ConfigManager)
                : new GetGemByRarityRule(RarityFilter.All, key.Shape, MainCharacterData, ConfigManager);
            var candidates = MainCharacterData.ItemStorage.Query(CollectType.Gem, GemComparer.Instance, rule);
            if (candidates.Count == 0) continue;
            hadCandidates = true;
            // Only the first candidate is looked at, so the choice depends on GemComparer putting
            // the strongest gem first.
            var best = (GemCollectData)candidates[0];
            // An empty slot passes at once. A filled one needs a strictly higher rarity, so a
            // candidate of equal rarity is skipped and no removal is paid for it.
            if (!MasteryUtils.IsBetterGem(current, best)) continue;
            // For a filled slot this leads through the paid removal, so one run over a page can
            // ask for diamonds several times.
            EquipGemSignal.Dispatch(new EquipGemRequest(key, best, Request.CombatMode));
            equippedAny = true;
        }
        // With no candidate for any slot, or no slots on the page, the first toast shows. If
        // candidates existed but none was better, the second does. Once an equip was requested,
        // neither appears.
        if (!hadCandidates) MasteryToasts.Show(ShowTooltipPopupSignal, "NO_GEM_TO_EQUIP");
        else if (!equippedAny) MasteryToasts.Show(ShowTooltipPopupSignal, "EQUIPPED_STRONGEST_GEMS");
    }
}
