using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.TT;
using KV.Scenes;

namespace KV.Feature.MS;

/// <summary>Adds gold under its source and saves lazily.</summary>
public sealed class AddGoldCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.AddGold(Amount, Source);
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

/// <summary>Adds diamonds under their source and saves lazily.</summary>
public sealed class AddDiamondCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.AddDiamond(Amount, Source);
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}

/// <summary>Shows the power-change tooltip when the character's total power moved.</summary>
public sealed class PowerChangedCmd : Command
{
    [Inject] public PowerChangedParameter Parameter { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPowerChangePopupSignal ShowTooltipPowerChangePopupSignal { get; set; } = null!;

    public override void Execute()
    {
        var power = PowerRating.RatePlayer(MainCharacterData, ConfigManager);
        if (power == Parameter.OldPower) return;
        // The tooltip shows the change itself, up or down.
        ShowTooltipPowerChangePopupSignal.Dispatch(new ShowTooltipPowerChangePopupParameter(Math.Abs(power - Parameter.OldPower), power > Parameter.OldPower));
    }
}

/// <summary>Stores the new display name, counts the rename and saves lazily.</summary>
public sealed class ChangeDisplayNameCmd : Command
{
    [Inject] public string Name { get; set; } = string.Empty;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.SetDisplayName(Name);
        MainCharacterData.IncrementChangeNameCount();
        SaveAndLoadController.Save(SaveLevel.Lazy);
    }
}
