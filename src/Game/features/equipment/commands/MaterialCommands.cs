/*
 * Each command changes the hero's dust or fragment stock by an injected amount. The two abstract
 * commands fix the order of steps, and the sealed ones choose the stock and the signal that
 * announces it. Income changes the stock, announces it, asks for a lazy save and reports to the
 * quests; spending sends no quest report and asks for a save only where SavesItself says so.
 */
using KV.Events;

namespace KV.Feature.E;

// Dust and equipment fragments: income counted for the quests, spending taken off the stock.

public abstract class AddMaterialCmd : Command
{
    [Inject] public int value { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    protected abstract MaterialStock Stock { get; }
    /// <summary>
    /// Becomes the ResourceType text of the quest report, so renaming it changes what the quest
    /// trackers receive.
    /// </summary>
    protected abstract string ResourceName { get; }
    protected abstract void AnnounceChange();

    public override void Execute()
    {
        // The stock changes before the announcement, so listeners that read it see the new amount.
        Stock.AddAmount(value, Source);
        AnnounceChange();
        SaveAndLoadController.Save(SaveLevel.Lazy);
        // The whole amount is the count: adding 30 dust reports one COLLECT_RESOURCE event with
        // count 30 to each tracker. Report catches its own failures, so the income stands.
        EquipmentReports.Report(InjectionBinder, QuestEventType.COLLECT_RESOURCE, value, new QuestParam(QuestCookieName.ResourceType, ResourceName));
    }
}

public sealed class AddDustCmd : AddMaterialCmd
{
    [Inject] public DustChangedSignal DustChangedSignal { get; set; } = null!;

    protected override MaterialStock Stock => MainCharacterData.InventoryData.DustStock;
    protected override string ResourceName => "Dust";
    protected override void AnnounceChange() => DustChangedSignal.Dispatch();
}

public sealed class AddFragmentCmd : AddMaterialCmd
{
    [Inject] public FragmentChangedSignal FragmentChangedSignal { get; set; } = null!;

    protected override MaterialStock Stock => MainCharacterData.InventoryData.FragmentStock;
    protected override string ResourceName => "Fragment";
    protected override void AnnounceChange() => FragmentChangedSignal.Dispatch();
}

public abstract class ConsumeMaterialCmd : Command
{
    [Inject] public int value { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    protected abstract MaterialStock Stock { get; }
    protected abstract void AnnounceChange();

    /// <summary>Whether the spend asks for a lazy save itself (fragments do; dust is saved by the spending command that follows it).</summary>
    protected abstract bool SavesItself { get; }

    /// <summary>Takes the amount off (the callers checked the stock); the stock never goes below 0.</summary>
    public override void Execute()
    {
        // The amount is not checked here; RunConsumeFlow, for one, checks the materials before it
        // dispatches the spend.
        Stock.Spend(value, Reason);
        AnnounceChange();
        if (SavesItself) SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

public sealed class ConsumeDustCmd : ConsumeMaterialCmd
{
    [Inject] public DustChangedSignal DustChangedSignal { get; set; } = null!;

    protected override MaterialStock Stock => MainCharacterData.InventoryData.DustStock;
    protected override void AnnounceChange() => DustChangedSignal.Dispatch();
    /// <summary>
    /// Code that spends dust has to see to the save itself, as this command asks for none.
    /// </summary>
    protected override bool SavesItself => false;
}

public sealed class ConsumeFragmentCmd : ConsumeMaterialCmd
{
    [Inject] public FragmentChangedSignal FragmentChangedSignal { get; set; } = null!;

    protected override MaterialStock Stock => MainCharacterData.InventoryData.FragmentStock;
    protected override void AnnounceChange() => FragmentChangedSignal.Dispatch();
    protected override bool SavesItself => true;
}
