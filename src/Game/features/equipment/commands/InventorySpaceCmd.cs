using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.E;

/// <summary>Asks whether there is room for new equipment; the callback hears the answer.</summary>
public sealed class CheckInventorySpaceSignal : Signal<Action<bool>>;

/// <summary>
/// Room for new equipment before a fight: with as many unworn items as the inventory holds, the player is told
/// (offered an expansion while expansions are left) and the answer is no.
/// </summary>
public sealed class CheckInventorySpaceCmd : Command
{
    [Inject] public Action<bool> Callback { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;

    public override void Execute()
    {
        var count = EquipmentUtilities.CountUnequipped(Player);
        var capacity = EquipmentUtilities.GetInventoryCapacity(Player, Config);
        // A table that sets no inventory size (0) limits nothing.
        if (capacity <= 0 || count < capacity)
        {
            Callback(true);
            return;
        }
        var constants = Config.Get<GameConfigConstant>().constant;
        if (Player.InventorySlotPurchases >= constants.inventorySlotMaxTimesPurchase)
        {
            InjectionBinder.GetInstance<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter(LocalizedTerms.INVENTORY_FULL_ERROR, false));
        }
        else
        {
            InjectionBinder.GetInstance<ShowConfirmPopupSignal>().Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"),
                FullWarning("INVENTORY_FULL_WARNING", count, capacity), LocalizedTerms.Resolve("BTN_YES"), LocalizedTerms.Resolve("BTN_NO"),
                () => InjectionBinder.GetInstance<ShowExpanseInventoryPopupSignal>().Dispatch(), null));
        }
        Callback(false);
    }

    /// <summary>The warning of a full stock: the term, given the count in red over the cap.</summary>
    public static string FullWarning(string key, int count, int cap) =>
        "[" + ItemView.StyleHex(TextStyleId.TextDefault, Kelvaron.Widgets.UIStyle.Text) + "]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve(key),
            string.Format(CultureInfo.InvariantCulture, "[{0}]{1}[-]/{2}[-]", ItemView.StyleHex(TextStyleId.TextRed, new Kelvaron.Engine.Color(0.94f, 0.3f, 0.26f)), count, cap));
}

/// <summary>Asks whether the potion stock has room; the callback runs when it has, or when the player enters anyway.</summary>
public sealed class CheckConsumableSpaceSignal : Signal<Action>;

/// <summary>
/// Room for potions before a fight: below the cap the fight goes on at once; at the cap the player is warned that
/// potions found will not be kept and chooses whether to enter anyway.
/// </summary>
public sealed class CheckConsumableSpaceCmd : Command
{
    [Inject] public Action Callback { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;

    public override void Execute()
    {
        var count = Player.ItemStorage.TotalPotions();
        var cap = Config.Get<GameConfigConstant>().constant.maxConsumableStore;
        // A table that sets no cap (0) limits nothing.
        if (cap <= 0 || count < cap)
        {
            Callback();
            return;
        }
        var enter = Callback;
        InjectionBinder.GetInstance<ShowConfirmPopupSignal>().Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"),
            CheckInventorySpaceCmd.FullWarning("CONSUMABLE_FULL_WARNING", count, cap), LocalizedTerms.Resolve("ENTER_DUNGEON"), LocalizedTerms.CANCEL,
            enter, null));
    }
}
