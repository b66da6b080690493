using KV.Core.Resources;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MT;
using KV.Skills.Utilities;

namespace Gem;

/// <summary>Adds gems of one kind.</summary>
public sealed class AddGemSignal : Signal<GemId, int>;

/// <summary>Runs its action unless the gem storage is full; then it asks first.</summary>
public sealed class CheckGemQuantitySignal : Signal<Action>;

/// <summary>
/// Adds gems one by one to the storage unless it is already full (the room is tested once, so one grant may pass
/// it), raises the mastery notice when the new gem would fill or better a first-page slot, and counts the collect
/// quests.
/// </summary>
public sealed class AddGemCmd : Command
{
    [Inject] public GemId GemId { get; set; } = null!;
    [Inject] public int quantity { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        var count = GemUtils.GetTotalGemCount(MainCharacterData);
        if (count >= GemUtils.GetCapacity(ConfigManager)) return;
        for (var i = 0; i < quantity; i++) MainCharacterData.ItemStorage.AddNewGem(GemId, ConfigManager);
        RaiseMasteryNotice();
        QuestReports.Report(InjectionBinder, QuestEventType.COLLECT_A_GEM, quantity,
            new QuestParam(QuestCookieName.Type, GemId.StatType.ToString()), new QuestParam(QuestCookieName.Rarity, GemId.Rarity.ToString()));
    }

    private void RaiseMasteryNotice()
    {
        if (!InjectionBinder.TryGetInstance<GlobalData>(out var global)) return;
        var shape = GemId.Shape.ToString();
        foreach (var slot in ConfigManager.Get<MasteryConfig>().GetSlotsOfPage(1))
        {
            if (slot.Shape != MasterySlotShape.All && slot.Shape.ToString() != shape) continue;
            var equipped = MasteryUtils.GetGemInSlot(slot.SlotId, MainCharacterData, PresetMode.Pve);
            if (equipped is not null && equipped.GemId.Rarity >= GemId.Rarity) continue;
            global.NewEquippableGem = true;
            return;
        }
    }
}

/// <summary>Lets the action go ahead while the gem storage has room; when full, a warning offers to go on anyway.</summary>
public sealed class CheckGemQuantityCmd : Command
{
    [Inject] public Action Action { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowConfirmPopupSignal ShowConfirmPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        var count = GemUtils.GetTotalGemCount(MainCharacterData);
        var capacity = GemUtils.GetCapacity(ConfigManager);
        if (count < capacity)
        {
            Action();
            return;
        }
        ShowConfirmPopupSignal.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), WarningText(count, capacity),
            LocalizedTerms.Resolve("ENTER_DUNGEON"), LocalizedTerms.Resolve("CANCEL"), Action, null));
    }

    /// <summary>The warning in the default colour with the count and capacity in red.</summary>
    public static string WarningText(int count, int capacity)
    {
        var d = Hex(TextStyleId.TextDefault);
        var r = Hex(TextStyleId.TextRed);
        var figures = string.Format(CultureInfo.InvariantCulture, "[{0}]{1}[-]/{2}[-]", r, count, capacity);
        return "[" + d + "]" + string.Format(CultureInfo.CurrentCulture, LocalizedTerms.Resolve("GEM_FULL_WARNING"), figures);
    }

    private static string Hex(TextStyleId style) => KV.Core.GameUtils.ColorToHex(GameEnumUtils.GetTextColor(style));
}
