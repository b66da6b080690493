/*
 * Pays a price out of one of the hero's balances on behalf of the feature that asks. A caller
 * builds a SpendResourceRequest, and CheckAndConsumeResourcesCmd compares its amount with
 * ResourceBalances, then takes one of three paths: keys are spent directly on their counter, cards
 * and the remaining resources through a consume signal. The command itself changes no balance
 * other than keys. A new resource type needs its arms in the balance, text key and dispatch
 * switches together.
 */
using KV.Feature.TT;
using KV.Core.Resources;
using KV.Events;

namespace KV.Scenes;

/// <summary>A price: a resource and its amount as text.</summary>
public sealed record ResourceAmount(ResourceType Type, string Amount);

/// <summary>What a feature asks to pay; the success action runs only when the balance suffices.</summary>
public sealed class SpendResourceRequest
{
    /// <summary>
    /// The amount is stored unchecked; the other two constructors both end here.
    /// </summary>
    public SpendResourceRequest(ResourceType type, int amount, SpendReason reason, Action? success)
    {
        Type = type;
        Amount = amount;
        Reason = reason;
        Success = success;
    }

    /// <summary>
    /// The text must be a plain whole number that fits an int. "250" gives 250, while "2,500" or
    /// "2.5" throws a FormatException here, before any balance is looked at.
    /// </summary>
    public SpendResourceRequest(ResourceAmount price, SpendReason reason, Action? success)
        : this(price.Type, int.Parse(price.Amount, System.Globalization.CultureInfo.InvariantCulture), reason, success) { }

    /// <summary>
    /// Sets Potion, which the other constructors leave at the enum's default value. A potion price
    /// therefore has to come through here to name its kind.
    /// </summary>
    public SpendResourceRequest(PotionType potion, int amount, SpendReason reason, Action? success)
        : this(ResourceType.Potion, amount, reason, success) => Potion = potion;

    public PotionType Potion { get; }
    public ResourceType Type { get; }
    public int Amount { get; }
    public SpendReason Reason { get; }
    public Action? Success { get; }

    /// <summary>Kept with the request for the caller; the spend command never runs it.</summary>
    public Action? Failure { get; private set; }

    /// <summary>
    /// When false, the balance check and the success action still run, but nothing is taken and no
    /// spend is reported.
    /// </summary>
    public bool Commit { get; private set; } = true;

    /// <summary>
    /// Changes this same request and returns it for chaining; nothing sets Commit back to true, so
    /// a request kept for the real payment must be a separate one.
    /// </summary>
    public SpendResourceRequest CheckOnly()
    {
        Commit = false;
        return this;
    }

    /// <summary>
    /// A second call replaces the earlier action.
    /// </summary>
    public SpendResourceRequest OnFail(Action? failure)
    {
        Failure = failure;
        return this;
    }
}

public sealed class CheckAndConsumeResourcesSignal : Signal<SpendResourceRequest>;

// The consume signals; each is heard by the command that takes the amount off the named balance.
public sealed class ConsumeGoldSignal : Signal<int, SpendReason>;
public sealed class ConsumeDiamondSignal : Signal<int, SpendReason>;
public sealed class ConsumeDustSignal : Signal<int, SpendReason>;
public sealed class ConsumeFragmentSignal : Signal<int, SpendReason>;
/// <summary>
/// Carries the kind as well, because ResourceType.Potion alone doesn't tell which potion stock to
/// reduce.
/// </summary>
public sealed class ConsumePotionSignal : Signal<PotionType, int, SpendReason>;
public sealed class ConsumeBossTokenSignal : Signal<int, SpendReason>;
public sealed class ConsumeTowerTokenSignal : Signal<int, SpendReason>;
public sealed class ConsumeVideoPointSignal : Signal<int, SpendReason>;
/// <summary>
/// The card type is the scope, All or Specific, that Execute derives from the resource type.
/// </summary>
public sealed class ConsumeCardSignal : Signal<CardType, int, SpendReason>;

/// <summary>The balances of the hero by resource, and the text key that names a resource the hero lacks.</summary>
public static class ResourceBalances
{
    /// <summary>
    /// The potion argument matters only for ResourceType.Potion. Key counts are cut to whole
    /// numbers by the cast, so a partly refilled key can't pay. For VideoCoin the ledger entry is
    /// added to the quantity: 10 with an entry of -3 gives 7, and a sum below zero counts as 0. A
    /// type without an arm has balance 0, so any positive price for it ends as a shortage.
    /// </summary>
    public static int Balance(MainCharacterData hero, ResourceType type, PotionType potion) => type switch
    {
        ResourceType.Gold => hero.Gold.Value,
        ResourceType.Diamond => hero.Diamond.Value,
        ResourceType.Stamina => (int)hero.AdventureKeys.CurrentKeys(),
        ResourceType.Fragment => hero.InventoryData.FragmentStock.Amount,
        ResourceType.Dust => hero.InventoryData.DustStock.Amount,
        ResourceType.Potion => hero.ItemStorage.GetPotion(potion).GetQuantity(),
        ResourceType.TowerKey => (int)hero.TowerKeys.CurrentKeys(),
        ResourceType.BossKey => (int)hero.BossKeys.CurrentKeys(),
        ResourceType.BossToken => hero.BossModeData.TokenCount(),
        ResourceType.TowerToken => hero.TowerModeData.TokenQuantity,
        ResourceType.CardAll => hero.InventoryData.GetCardStock(CardType.All).Count,
        ResourceType.CardSpecific => hero.InventoryData.GetCardStock(CardType.Specific).Count,
        ResourceType.VideoCoin => Math.Max(0, hero.VideoPointData.Quantity + ResourceLedger.Get(hero, ResourceLedger.VideoCoinSpent)),
        ResourceType.AltarKey => (int)hero.AltarOfDarknessData.Keys.CurrentKeys(),
        ResourceType.AltarToken => global::AltarOfDarkness.AltarCoins.Balance(hero),
        _ => 0,
    };

    /// <summary>
    /// Potion and card keys are built from enum member names, for example CARD_ALL_FULL_DESC for
    /// CardAll. Renaming such a member changes the key that is looked up, so the localized terms
    /// must change with it.
    /// </summary>
    public static string FullDescKey(ResourceType type, PotionType potion) => type switch
    {
        ResourceType.Gold => "GOLD_FULL_DESC",
        ResourceType.Diamond => "DIAMOND_FULL_DESC",
        ResourceType.Stamina => "ADVENTURE_KEY_FULL_DESC",
        ResourceType.Fragment => "EQUIPMENT_FRAGMENT_FULL_DESC",
        ResourceType.Dust => "DUST_FULL_DESC",
        ResourceType.Potion => potion.ToString().ToUpperInvariant() + "_POTION_FULL_DESC",
        ResourceType.TowerKey => "TOWER_KEY_FULL_DESC",
        ResourceType.BossKey => "BOSS_KEY_FULL_DESC",
        ResourceType.BossToken => "BOSS_TOKEN_FULL_DESC",
        ResourceType.TowerToken => "TOWER_TOKEN_FULL_DESC",
        ResourceType.CardAll => "CARD_" + CardType.All.ToString().ToUpperInvariant() + "_FULL_DESC",
        ResourceType.CardSpecific => "CARD_" + CardType.Specific.ToString().ToUpperInvariant() + "_FULL_DESC",
        ResourceType.VideoCoin => "VOD_FULL_DESC",
        ResourceType.AltarKey => "ALTAR_KEY_FULL_DESC",
        ResourceType.AltarToken => "ALTAR_COIN_FULL_DESC",
        _ => string.Empty,
    };

    /// <summary>The key counter a key resource is paid from, with the mode it belongs to; null for other resources.</summary>
    public static (KeyData Keys, KeyType Mode)? KeyCounter(MainCharacterData hero, ResourceType type) => type switch
    {
        ResourceType.Stamina => (hero.AdventureKeys, KeyType.Adventure),
        ResourceType.TowerKey => (hero.TowerKeys, KeyType.Tower),
        ResourceType.BossKey => (hero.BossKeys, KeyType.Boss),
        ResourceType.AltarKey => (hero.AltarOfDarknessData.Keys, KeyType.Altar),
        _ => null,
    };
}

/// <summary>
/// Checks the hero's balance of one resource; on a shortage it shows the standard tooltip, otherwise it spends
/// (unless check-only), runs the caller's success action, reports the spend and asks for a lazy save.
/// </summary>
public sealed class CheckAndConsumeResourcesCmd : Command
{
    /// <summary>
    /// The injected properties start as null behind the null! marker, so they must be filled before
    /// Execute runs.
    /// </summary>
    [Inject] public SpendResourceRequest Request { get; set; } = null!;
    [Inject] public MainCharacterData Hero { get; set; } = null!;
    [Inject] public ConsumeGoldSignal ConsumeGold { get; set; } = null!;
    [Inject] public ConsumeDiamondSignal ConsumeDiamond { get; set; } = null!;
    [Inject] public ConsumeDustSignal ConsumeDust { get; set; } = null!;
    [Inject] public ConsumeFragmentSignal ConsumeFragment { get; set; } = null!;
    [Inject] public ConsumePotionSignal ConsumePotion { get; set; } = null!;
    [Inject] public ConsumeBossTokenSignal ConsumeBossToken { get; set; } = null!;
    [Inject] public ConsumeTowerTokenSignal ConsumeTowerToken { get; set; } = null!;
    [Inject] public ConsumeVideoPointSignal ConsumeVideoPoint { get; set; } = null!;
    [Inject] public global::AltarOfDarkness.SpendAltarCoinSignal SpendAltarCoin { get; set; } = null!;
    [Inject] public ConsumeCardSignal ConsumeCard { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        var request = Request;
        // IsDefined catches numbers cast to the enum that match no member. Such a request ends
        // quietly: no tooltip and no success action, only the lazy save.
        if (!Enum.IsDefined(request.Type) || request.Type == ResourceType.Undefined)
        {
            Save.Save(SaveLevel.Lazy);
            return;
        }

        // An exact balance is enough: 50 pays a price of 50, while 49 shows the shortage. A price
        // of 0 passes with an empty balance.
        if (ResourceBalances.Balance(Hero, request.Type, request.Potion) < request.Amount)
        {
            ShowShortage(request);
            Save.Save(SaveLevel.Lazy);
            return;
        }

        // Keys have no consume signal, so the amount comes off the counter right here and the
        // request's reason is not passed on.
        if (ResourceBalances.KeyCounter(Hero, request.Type) is { } key)
        {
            if (request.Commit)
            {
                key.Keys.Spend(request.Amount);
                // A key spend sends two reports. Paying 5 Stamina reports SPENT_A_KEY with the
                // mode Adventure, then SPENT_RESOURCE with Stamina, each with amount 5. Both go
                // out before the success action, unlike in the last branch.
                QuestReports.Report(InjectionBinder, QuestEventType.SPENT_A_KEY, request.Amount,
                    new QuestParam(QuestCookieName.KeyType, key.Mode.ToString()));
                ReportSpentResource(request);
            }
            request.Success?.Invoke();
        }
        else if (request.Type is ResourceType.CardAll or ResourceType.CardSpecific)
        {
            // Cards are consumed by scope, and this branch sends no quest report.
            var scope = request.Type == ResourceType.CardAll ? CardType.All : CardType.Specific;
            if (request.Commit) ConsumeCard.Dispatch(scope, request.Amount, request.Reason);
            request.Success?.Invoke();
        }
        else
        {
            if (request.Commit)
            {
                // The consume signal goes out before the success action and the report after it.
                // An exception from the success action would skip both the report and the save
                // below, though the consume signal has already been sent.
                DispatchConsume(request);
                request.Success?.Invoke();
                ReportSpentResource(request);
            }
            else
            {
                request.Success?.Invoke();
            }
        }
        // Asked for after the success action, so the request also follows whatever that action
        // changed.
        Save.Save(SaveLevel.Lazy);
    }

    /// <summary>
    /// Keys and cards never arrive here, since Execute handles them in its earlier branches. There
    /// is no default arm: a type that has a balance but no case here would run its success action
    /// without being charged.
    /// </summary>
    private void DispatchConsume(SpendResourceRequest request)
    {
        var amount = request.Amount;
        var reason = request.Reason;
        switch (request.Type)
        {
            case ResourceType.Gold: ConsumeGold.Dispatch(amount, reason); break;
            case ResourceType.Diamond: ConsumeDiamond.Dispatch(amount, reason); break;
            case ResourceType.Fragment: ConsumeFragment.Dispatch(amount, reason); break;
            case ResourceType.Dust: ConsumeDust.Dispatch(amount, reason); break;
            case ResourceType.Potion: ConsumePotion.Dispatch(request.Potion, amount, reason); break;
            case ResourceType.BossToken: ConsumeBossToken.Dispatch(amount, reason); break;
            case ResourceType.TowerToken: ConsumeTowerToken.Dispatch(amount, reason); break;
            case ResourceType.VideoCoin: ConsumeVideoPoint.Dispatch(amount, reason); break;
            case ResourceType.AltarToken: SpendAltarCoin.Dispatch(amount, reason); break;
        }
    }

    /// <summary>
    /// The quest parameter is the enum member's name, such as "Gold", so renaming a ResourceType
    /// member changes what quest trackers receive.
    /// </summary>
    private void ReportSpentResource(SpendResourceRequest request) =>
        QuestReports.Report(InjectionBinder, QuestEventType.SPENT_RESOURCE, request.Amount,
            new QuestParam(QuestCookieName.ResourceType, request.Type.ToString()));

    private void ShowShortage(SpendResourceRequest request)
    {
        // The first line of the full description serves as the resource's name: "Gold\nBuys items"
        // gives "Gold", and a text without a line break is used whole. Translations must therefore
        // keep the name alone on the first line.
        var description = LocalizedTerms.Resolve(ResourceBalances.FullDescKey(request.Type, request.Potion));
        var name = description.Split('\n')[0];
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LocalizedTerms.Resolve("NOT_ENOUGH_ITEM_FORMAT"), name);
        // False places the toast's bottom edge at the vertical middle of its anchor.
        ShowTooltip.Dispatch(new ShowTooltipParameter(message, false) { Sfx = SoundId.ShowPopup });
    }
}
