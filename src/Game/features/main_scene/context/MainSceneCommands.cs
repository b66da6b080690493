using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>
/// Adds gold under its source (nothing for 0 or less) and saves lazily, then reports the new balance and the
/// grant to the quests and the grant to the analytics, each report in its own guard.
/// </summary>
public sealed class AddGoldCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        if (Amount > 0) MainCharacterData.AddGold(Amount, Source);
        SaveAndLoadController.Save(SaveLevel.Lazy);
        CurrencyGrants.Report(InjectionBinder, MainCharacterData, QuestEventType.REACH_GOLD, (int)MainCharacterData.Gold.Value, Amount, "Gold", Source);
    }
}

/// <summary>Adds diamonds under their source (nothing for 0 or less) and reports like gold; the next save stores them.</summary>
public sealed class AddDiamondCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        if (Amount > 0) MainCharacterData.AddDiamond(Amount, Source);
        CurrencyGrants.Report(InjectionBinder, MainCharacterData, QuestEventType.REACH_DIAMOND, (int)MainCharacterData.Diamond.Value, Amount, "Diamond", Source);
    }
}

/// <summary>What a currency grant reports: the balance reached and the amount collected to the quests, the grant to the analytics.</summary>
public static class CurrencyGrants
{
    public static void Report(IInjectionBinder binder, MainCharacterData player, QuestEventType reach, int balance, int amount, string resource, RewardSource source)
    {
        Guard(() => QuestReports.Report(binder, reach, 1, new QuestParam(QuestCookieName.Number, balance.ToString(CultureInfo.InvariantCulture))));
        Guard(() => QuestReports.Report(binder, QuestEventType.COLLECT_RESOURCE, amount, new QuestParam(QuestCookieName.ResourceType, resource)));
        Guard(() =>
        {
            if (!binder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            var parameters = new MetricParameters().AddSource(source.ToString()).AddQuantity(amount).AddLevel((int)player.Level)
                .AddGold((int)player.Gold.Value).AddDiamond((int)player.Diamond.Value).AddPlayTime(player.PlayTime);
            if (player.AdventureModeData.HighestUnlockedNode() is { } furthest) parameters.AddNode(furthest.DungeonId);
            metrics.Track("EARN_" + resource.ToUpperInvariant(), parameters);
        });
    }

    private static void Guard(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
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
        // The tooltip shows the power reached, with an arrow up or down.
        ShowTooltipPowerChangePopupSignal.Dispatch(new ShowTooltipPowerChangePopupParameter(power, power > Parameter.OldPower));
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
