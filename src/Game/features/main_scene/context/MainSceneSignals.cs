using KV.Feature.E;

namespace KV.Feature.MS;

// The main scene's signals whose argument types exist in this game. The shop, purchase, language, link,
// feedback and loading-popup signals come with those screens.

public sealed class AddGoldSignal : Signal<int, RewardSource>;
public sealed class AddDiamondSignal : Signal<int, RewardSource>;
public sealed class AddEquipmentSignal : Signal<AddEquipmentParameter>;
public sealed class AddCardSignal : Signal<CardType, int, RewardSource>;
public sealed class OpenAdventureSignal : Signal;
public sealed class MainSceneStartSignal : Signal;
public sealed class MainPopupSignal : Signal;
public sealed class PowerChangedSignal : Signal<PowerChangedParameter>;
public sealed class ShowTooltipPowerChangePopupSignal : Signal<ShowTooltipPowerChangePopupParameter>;
public sealed class InventorySlotsChangedSignal : Signal;
public sealed class ChangeDisplayNameSignal : Signal<string>;

/// <summary>The character's total power before a change.</summary>
public sealed class PowerChangedParameter(int oldPower)
{
    public int OldPower { get; } = oldPower;
}

/// <summary>The power after a change and whether it rose.</summary>
public sealed class ShowTooltipPowerChangePopupParameter(int power, bool rose) : KV.Core.Popups.PopupParameter
{
    public int Power { get; } = power;
    public bool Rose { get; } = rose;
}
