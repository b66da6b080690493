/*
 * Runs paid banner draws and card pack purchases, and feeds the popup that sells the packs. Both
 * commands hand their work to the spend signal as callbacks, so nothing is rolled, counted or
 * granted until the spend calls back. A draw must seed the shared generator before DrawCardsLogic
 * rolls, because the roll reads that generator. The pack popup data and the pack command both take
 * the remaining count from CardPacks, so the offered maximum and the enforced limit agree. Seeds,
 * draw history and pack counts live in the player's data, and each purchase path ends by asking
 * for a forced save.
 */
using KV.Core.Resources;
using KV.Events;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>
/// A banner draw: a check-only spend, then the real spend, then the seeded roll, the grant, the history and the
/// bought popup, the reports and a forced save. A shortage stops at the spend command's message.
/// </summary>
public sealed class DrawCardCmd : Command
{
    public const string OpenShopCardEvent = CoreloopMetrics.OpenShopCardEvent;
    public const string FirstActionAfterTopUpEvent = ShopAndIapMetrics.FirstActionAfterTopUpDiamondEvent;

    /// <summary>
    /// Read again by PayAndDraw, Draw and OnGranted, so its category and quantity must not change
    /// until the grant has called back.
    /// </summary>
    [Inject] public DrawCardRequest Request { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal Spend { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowBoughtPopupSignal ShowBoughtPopup { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public CardsDrawnSignal CardsDrawn { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        var request = Request;
        if (!ShopConfigState.IsUsable(ConfigManager)) return;
        if (ShopUtils.DrawPrice(request.Category, request.Quantity, ConfigManager) is not { } price)
        {
            Log.Error("Not found shop card price for " + request.Category);
            return;
        }
        // Any quantity other than 1 is booked under the x10 reason.
        var reason = request.Quantity == 1 ? SpendReason.BuyShopCardX1 : SpendReason.BuyShopCardX10;
        // The check-only request takes no diamonds; PayAndDraw is its success callback and sends
        // the request that does.
        Spend.Dispatch(new SpendResourceRequest(price, reason, () => PayAndDraw(reason)).CheckOnly());
    }

    private void PayAndDraw(SpendReason reason)
    {
        // Looked up a second time; the null-forgiving mark relies on Execute having already found
        // a price for the same category and quantity.
        var price = ShopUtils.DrawPrice(Request.Category, Request.Quantity, ConfigManager)!;
        Spend.Dispatch(new SpendResourceRequest(price, reason, Draw).OnFail(() => EquipmentReports.PlaySound(SoundId.BtnClick)));
    }

    private void Draw()
    {
        var request = Request;
        var player = PlayerData;
        // Must come before Generate, whose rolls read this generator. Category and quantity form
        // the key, so single and ten-card draws of one banner follow separate sequences, and
        // advancing moves this one on for the next draw.
        GameRandom.InitState(DrawSeeds.Next(player, new DrawSeedKey(request.Category, request.Quantity), advance: true));
        var rewards = new DrawCardsLogic().Generate(request.Category, request.Quantity, player, ConfigManager);

        // The callback passed here reseeds the shared generator from the run seed or the clock, so
        // that later rolls do not continue the draw's own sequence.
        Grant.Dispatch(new AddRewardParameter(rewards, () => GameRandom.InitState(KV.Combat.Setup.RunSeed.Or(EntryClock.NowSeconds)), false, RewardSource.BuyShopCard)
            .AddOnAdded(OnGranted));
        CardsDrawn.Dispatch();
        EquipmentReports.PlaySound(rewards.Count == 1 ? SoundId.ShopCardClickOpen1 : SoundId.ShopCardClickOpen10);
        SendAnalytics();
        EquipmentReports.Report(InjectionBinder, QuestEventType.OPEN_CARD_SHOP, request.Quantity);
        // Comes after the roll, which has already moved the seed and the banner's miss counters,
        // so the save holds them as well as the payment.
        Save.Save(SaveLevel.Force);
    }

    private void OnGranted(List<AbsRewardLogic> granted)
    {
        var history = PlayerData.ShopData.GetHistory(Request.Category);
        foreach (var reward in granted)
        {
            // Rewards that hold no equipment are left out of the history but still reach the
            // popup, which gets the whole granted list.
            if (AsEquipment(reward) is not { } equipment) continue;
            var id = equipment.EquipmentConfigId;
            history.Add(new BannerHistoryEntry(id.Slot, id.Rarity, id.Id, EntryClock.NowSeconds));
        }
        ShowBoughtPopup.Dispatch(new BoughtPopupParameter(granted, Request, EquipmentUtilities.CharacterOf(PlayerData)));
    }

    /// <summary>
    /// Unwraps a reward to the equipment inside it. An obscure reward is followed recursively
    /// through its resolved content, so one that resolved to a random equipment reward yields the
    /// drawn item; a wrapper with nothing resolved or drawn gives null.
    /// </summary>
    private static EquipmentRewardLogic? AsEquipment(AbsRewardLogic reward) => reward switch
    {
        EquipmentRewardLogic equipment => equipment,
        ObscureRewardLogic { Resolved: { } resolved } => AsEquipment(resolved),
        RandomEquipmentRewardLogic { Drawn: { } drawn } => drawn,
        _ => null,
    };

    private void SendAnalytics()
    {
        // A failure in this tracking is logged and swallowed, so that the shop event, the quest
        // report and the forced save still get their turn.
        try
        {
            if (InjectionBinder.TryGetInstance<UserData>(out var account))
            {
                var tracking = account.MetricData;
                // Passes only for an account that has topped up and has no first action recorded
                // yet.
                if (tracking.HasToppedUp && !tracking.HasFirstActionAfterTopUp)
                {
                    var action = "drawCard_" + Request.Category;
                    tracking.SetFirstActionAfterTopUp(action);
                    EquipmentReports.SendSnapshot(InjectionBinder, PlayerData, (t, p) => t.ShopAndIap.FirstActionAfterTopUpDiamond(p, action));
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // Sent for every paid draw, whether or not the account ever topped up.
        EquipmentReports.Send(InjectionBinder, PlayerData, (t, p) => t.Coreloop.OpenShopCard(p, Request.Category.ToString()));
    }
}

/// <summary>The per-player seeds of the banner draws: one sequence per banner and quantity, kept in the save.</summary>
public static class DrawSeeds
{
    public static int Next(MainCharacterData player, DrawSeedKey key, bool advance)
    {
        var record = player.GetRandomSeedData().ShopCard;
        var sequence = new SeedSequence<SeedDraw>(record.MutableSeeds);
        // The base has to be set before NextSeed is asked for a value.
        sequence.SetBase(record.Owner);
        return sequence.NextSeed(new SeedDraw(key.Name, key.Code), advance);
    }
}

/// <summary>
/// Sells card packs of one scope for diamonds. The daily limit is checked here, not only by the popup: a count
/// that would pass today's maximum is refused with a tooltip and nothing is spent.
/// </summary>
public abstract class BuyCardPackCmd : Command
{
    public const string LimitTextKey = "SHOP_CARD_PACK_LIMIT_REACHED";

    [Inject] public int Count { get; set; }
    [Inject] public Action OnDone { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal Spend { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    /// <summary>
    /// Selects the price entry, the purchase counter and the kind of card granted, so all three
    /// stay in step.
    /// </summary>
    protected abstract CardScope Scope { get; }
    protected abstract SpendReason SpendReason { get; }
    protected abstract RewardSource EarnReason { get; }

    public override void Execute()
    {
        if (ConfigManager.Get<ShopCardConfig>().GetPurchaseCard(Scope) is not { } pack)
        {
            Log.Error("Not found card pack price for " + Scope);
            return;
        }
        // Copied once so that the limit check, the price, the counter and the reward all use the
        // same number, even if the callback runs later.
        var n = Count;
        // With a maximum of 5 and 3 already bought, 2 remain: a count of 2 passes and 3 is
        // refused. Zero and negative counts get the same tooltip.
        if (n <= 0 || n > CardPacks.Remaining(PlayerData, pack, Scope))
        {
            ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(LimitTextKey), false));
            return;
        }
        var binder = InjectionBinder;
        Spend.Dispatch(new SpendResourceRequest(ResourceType.Diamond, n * pack.diamondsPerPurchase, SpendReason, () =>
        {
            // Runs before the purchase is counted, so code in it that reads CardPacks still sees
            // the old number.
            OnDone?.Invoke();
            PlayerData.ShopData.AddPackPurchase(Scope, n);
            Grant.Dispatch(new AddRewardParameter(new CardRewardLogic(Scope, n * pack.cardsPerPurchase), null, true, EarnReason));
            // Without a registered save controller the purchase still completes, only without the
            // forced save.
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        }));
    }
}

public sealed class BuyCardAllCmd : BuyCardPackCmd
{
    protected override CardScope Scope => CardScope.All;
    protected override SpendReason SpendReason => SpendReason.BuyCardAll;
    protected override RewardSource EarnReason => RewardSource.BuyCardAll;
}

public sealed class BuyCardSpecificCmd : BuyCardPackCmd
{
    protected override CardScope Scope => CardScope.Specific;
    protected override SpendReason SpendReason => SpendReason.BuyCardSpecific;
    protected override RewardSource EarnReason => RewardSource.BuyCardSpecific;
}

/// <summary>Today's card pack counts.</summary>
public static class CardPacks
{
    public static int Bought(MainCharacterData player, CardScope scope) => player.ShopData.GetPackPurchase(scope).Count;

    /// <summary>How many packs of the scope the player may still buy today (never below 0).</summary>
    public static int Remaining(MainCharacterData player, PurchaseCardInfo pack, CardScope scope) =>
        Math.Max(0, pack.maxPurchases - Bought(player, scope));
}

/// <summary>The card packs of one scope as the quantity purchase popup shows them.</summary>
public abstract class BuyCardPackData(MainCharacterData player, ConfigManager config) : PurchaseCurrencyLogic
{
    protected abstract CardScope Scope { get; }
    protected abstract string TitleKey { get; }
    protected abstract void Dispatch(int count, Action onDone);

    /// <summary>
    /// Looked up on each access. A scope without an entry gives a maximum, a price and a reward of
    /// 0 instead of an exception.
    /// </summary>
    private PurchaseCardInfo? Pack => config.Get<ShopCardConfig>().GetPurchaseCard(Scope);

    /// <summary>The quantity the purchase popup starts at (at most today's remaining packs).</summary>
    public int Initial { get; set; } = 1;

    /// <summary>
    /// Initial 5 with 2 packs left gives 2. With none left the result is still 1, and the purchase
    /// command then refuses that count.
    /// </summary>
    public override int InitialQuantity => Math.Max(1, Math.Min(Initial, MaxPurchase));

    public override string TitlePopup => LocalizedTerms.Resolve(TitleKey);
    public override string Tip => LocalizedTerms.Resolve("BUY_CARD_TIP1");
    public override int PurchaseCount => CardPacks.Bought(player, Scope);
    public override int MaxPurchase => Pack is { } pack ? CardPacks.Remaining(player, pack, Scope) : 0;
    public override bool IsShowPurchaseCount => true;
    public override bool IsShowResetDaily => false;
    public override ResourceAmount PricePerPurchase => ShopUtils.Amount(ResourceType.Diamond, Pack?.diamondsPerPurchase ?? 0);
    /// <summary>
    /// Every scope other than All is shown as the specific card resource.
    /// </summary>
    public override ResourceType ResourcesType => Scope == CardScope.All ? ResourceType.CardAll : ResourceType.CardSpecific;
    public override AbsRewardLogic RewardFor(int count) => new CardRewardLogic(Scope, count * (Pack?.cardsPerPurchase ?? 0));
    /// <summary>
    /// Passes the count on unchecked; the limit is enforced in BuyCardPackCmd.
    /// </summary>
    public override void Purchase(int count, Action onDone) => Dispatch(count, onDone);
}

public sealed class BuyCardAllData(MainCharacterData player, ConfigManager config, BuyCardAllSignal signal) : BuyCardPackData(player, config)
{
    protected override CardScope Scope => CardScope.All;
    protected override string TitleKey => "BUY_CARD_ALL";
    protected override void Dispatch(int count, Action onDone) => signal.Dispatch(count, onDone);
}

public sealed class BuyCardSpecificData(MainCharacterData player, ConfigManager config, BuyCardSpecificSignal signal) : BuyCardPackData(player, config)
{
    protected override CardScope Scope => CardScope.Specific;
    protected override string TitleKey => "BUY_CARD_SPECIFIC";
    /// <summary>
    /// The popup's callback travels with the count, so it is the purchase handler that decides when
    /// to call it.
    /// </summary>
    protected override void Dispatch(int count, Action onDone) => signal.Dispatch(count, onDone);
}
