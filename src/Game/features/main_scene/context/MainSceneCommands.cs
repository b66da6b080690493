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
        ShowTooltipPowerChangePopupSignal.Dispatch(new ShowTooltipPowerChangePopupParameter(power, power > Parameter.OldPower));
    }
}

/// <summary>
/// The power change, shown through the shared tooltip: the new power with an arrow up or down. The dedicated
/// power tooltip with its animation comes with the main scene's popups.
/// </summary>
public sealed class ShowTooltipPowerChangePopupCmd : Command
{
    [Inject] public ShowTooltipPowerChangePopupParameter Parameter { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        var arrow = Parameter.Rose ? "[44DD66]▲[-]" : "[EE5544]▼[-]";
        var text = LocalizedTerms.Resolve("POWER") + " " + Parameter.Power.ToString("#,0", CultureInfo.InvariantCulture) + " " + arrow;
        ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(text, false));
    }
}

/// <summary>Stores the new display name and saves.</summary>
public sealed class ChangeDisplayNameCmd : Command
{
    [Inject] public string Name { get; set; } = string.Empty;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        MainCharacterData.SetDisplayName(Name);
        SaveAndLoadController.Save(SaveLevel.Force);
    }
}

/// <summary>
/// Starts the main scene once the loading screen is done and opens the page the game state names. The feature
/// pages come with their screens, so the hub is the page of every target for now; the sound controller has no
/// music yet, so the main music does not play.
/// </summary>
public sealed class MainSceneStartCmd : Command
{
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(null);
        if (GlobalData.TargetScreen != ScreenId.MainScene) Log.Info("Main scene opened for " + GlobalData.TargetScreen + "; that page comes with its feature");
        GlobalData.ResetTargetScreen();
    }
}

/// <summary>
/// The popups the main scene opens most. Their templates are built on demand, so there is nothing to load ahead;
/// a template that is missing is reported now rather than on the first tap.
/// </summary>
public sealed class PopupPreloadCmd : Command
{
    private static readonly string[] Preloaded =
    [
        UiPaths.CharacterEquipmentPopup, UiPaths.EquipmentInfoPopup, UiPaths.SkillPopup, UiPaths.MasteryPopup,
        UiPaths.QuestPopup, UiPaths.StoragePopup, UiPaths.ShopCardBannerPopup,
    ];

    public override void Execute()
    {
        if (EngineHost.Current is not { } host) return;
        foreach (var path in Preloaded)
        {
            if (!host.Resources.HasTemplate(path)) Log.Error("Not found prefab: " + path);
        }
    }
}

/// <summary>Opens the adventure: plays the click and enters the dungeon the player is on.</summary>
public sealed class OpenAdventureCmd : Command
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public PlayDungeonSignal PlayDungeonSignal { get; set; } = null!;

    public override void Execute()
    {
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SfxType.ClickAdventure);
        PlayDungeonSignal.Dispatch(MainCharacterData.LastDungeonPlayed ?? new DungeonId(1, 1, Difficulty.Normal));
    }
}
