using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Scenes;

namespace KV.Events;

// Take a spent amount off the hero's balance; each is heard on its consume signal.

public abstract class ConsumeCmd : Command
{
    [Inject] public MainCharacterData Hero { get; set; } = null!;
}

/// <summary>Spends gold (an overdraft is refused and logged), saves lazily and reports the spending to the analytics.</summary>
public sealed class ConsumeGoldCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }

    public override void Execute()
    {
        if (!Hero.Gold.Spend(Amount, Reason)) return;
        CurrencySpending.Saved(InjectionBinder, Hero, "Gold", Amount, Reason, purchaseEvent: false);
    }
}

/// <summary>What a currency spending does after the wallet: a lazy save and its reports, each report guarded.</summary>
public static class CurrencySpending
{
    public static void Saved(IInjectionBinder binder, MainCharacterData hero, string currency, int amount, SpendReason reason, bool purchaseEvent)
    {
        if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Lazy);
        Guard(() =>
        {
            if (!binder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            var parameters = new MetricParameters().AddSource(reason.ToString()).AddQuantity(amount).AddLevel((int)hero.Level)
                .AddGold((int)hero.Gold.Value).AddDiamond((int)hero.Diamond.Value).AddPlayTime(hero.PlayTime);
            metrics.Track("SPEND_" + currency.ToUpperInvariant(), parameters);
        });
        if (!purchaseEvent) return;
        Guard(() =>
        {
            if (binder.TryGetInstance<MetricsTracker>(out var metrics) && binder.TryGetInstance<UserData>(out var account))
                metrics.Marketing.PlayerPurchase(account, hero, reason, amount);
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
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

public sealed class ConsumeDiamondCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute()
    {
        if (!Hero.Diamond.Spend(Amount, Reason)) return;
        CurrencySpending.Saved(InjectionBinder, Hero, "Diamond", Amount, Reason, purchaseEvent: true);
    }
}

/// <summary>Takes potions of one kind off the holdings, logged under the reason they were spent for.</summary>
public sealed class DecreasePotionCmd : ConsumeCmd
{
    [Inject] public PotionType Potion { get; set; }
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute() => Hero.ItemStorage.GetPotion(Potion).Spend(Amount, Reason);
}

public sealed class ConsumeBossTokenCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute() => Hero.BossModeData.SpendTokens(Amount, Reason);
}

public sealed class ConsumeTowerTokenCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute() => Hero.TowerModeData.SpendToken(Amount, Reason);
}

/// <summary>Spends video coins (the caller checked the balance) and reports the spending; a failing report is logged.</summary>
public sealed class ConsumeVideoPointCmd : ConsumeCmd
{
    public const string SpentEvent = ShopAndIapMetrics.VideoCoinSpentEvent;

    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }

    public override void Execute()
    {
        ResourceLedger.Add(Hero, ResourceLedger.VideoCoinSpent, -Amount);
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                metrics.ShopAndIap.VideoCoinSpent(Hero, Reason);
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

