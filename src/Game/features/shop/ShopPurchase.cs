using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>
/// Sells one offer of an item shop. A sold-out offer shows "ITEM_WAS_SOLD". An offer paid in video coins the
/// player lacks offers a video while one can be watched. Otherwise the price is checked (a shortfall shows its own
/// message), then the potion stock must have room for a potion reward (else a warning and nothing is bought), and
/// only then is the price spent. After the spending: the purchase sound, the offer counts the purchase, a copy of
/// its reward is granted with the reward popup, the sale is announced, and the shop's purchase event is sent.
/// </summary>
public sealed class BuyShopItemCmd : Command
{
    [Inject] public ShopItemData Item { get; set; } = null!;
    [Inject] public ShopType Kind { get; set; }
    [Inject] public RewardSource EarnReason { get; set; }
    [Inject] public SpendReason SpendReason { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public ShopItemsRefreshedSignal ShopItemsRefreshedSignal { get; set; } = null!;
    [Inject] public ShopItemPurchasedSignal ShopItemPurchasedSignal { get; set; } = null!;

    public override void Execute()
    {
        var item = Item;
        var binder = InjectionBinder;
        if (item.IsSoldOut)
        {
            if (binder.TryGetInstance<ShowTooltipPopupSignal>(out var tooltip))
                tooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("ITEM_WAS_SOLD"), false));
            return;
        }
        var player = MainCharacterData;
        var config = ConfigManager;
        if (item.PriceType == ResourceType.VideoCoin && KV.Feature.VP.VideoPointUtils.Coins(player) < item.Price
            && KV.Feature.VP.VideoPointUtils.CanWatchVideoAds(player, config, out _)
            && binder.TryGetInstance<ShowWatchVideoAdsPopupSignal>(out var video))
        {
            video.Dispatch();
            return;
        }

        var kind = Kind;
        var source = EarnReason;
        var reason = SpendReason;
        var spend = CheckAndConsumeResourcesSignal;
        var refresh = ShopItemsRefreshedSignal;
        var bought = ShopItemPurchasedSignal;
        AbsRewardLogic copy = item.ItemInfo;
        void Grant()
        {
            KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.BuyShop);
            item.MarkPurchased();
            if (binder.TryGetInstance<AddRewardFromItemInfoSignal>(out var grant)) grant.Dispatch(new AddRewardParameter(copy, static () => { }, true, source));
            // A purchase is written at once, so a kill right after it cannot give the price back and the offer unsold.
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
            refresh.Dispatch();
            bought.Dispatch();
            ShopRewards.TrackPurchase(binder, player, config, kind, item.ItemInfo);
        }
        void CheckRoomThenSpend()
        {
            var warning = ShopRewards.CapacityWarning(item.ItemInfo, player, config);
            if (warning.Length > 0)
            {
                if (binder.TryGetInstance<ShowConfirmPopupSignal>(out var confirm))
                    confirm.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), warning, LocalizedTerms.BTN_OK, LocalizedTerms.CANCEL, static () => { }, static () => { }));
                return;
            }
            // Copied before anything is spent, so a reward that cannot be copied never costs the player.
            copy = ShopRewards.Copy(item.ItemInfo);
            if (item.Price <= 0) Grant();
            else spend.Dispatch(new SpendResourceRequest(item.PriceType, item.Price, reason, Grant));
        }
        if (item.Price <= 0) CheckRoomThenSpend();
        else spend.Dispatch(new SpendResourceRequest(item.PriceType, item.Price, reason, CheckRoomThenSpend).CheckOnly());
    }
}

/// <summary>
/// Renews a shop's offer: a paid refresh spends the shop's refresh price first (a shortfall shows its message and
/// keeps the offer); a free one (the new day) runs at once. The draw is seeded from the character's seed sequence
/// of that shop, the popup reloads, the reset event is sent for the workshop, boss and tower shops, and a paid
/// refresh plays its sound.
/// </summary>
public sealed class RefreshShopItemCmd : Command
{
    public const string ResetEvent = "Coreloop_ShopReset";

    [Inject] public ShopItemLogic Logic { get; set; } = null!;
    [Inject] public bool Paid { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public ShopItemsRefreshedSignal ShopItemsRefreshedSignal { get; set; } = null!;

    public override void Execute()
    {
        var logic = Logic;
        var paid = Paid;
        var player = MainCharacterData;
        var config = ConfigManager;
        var refreshed = ShopItemsRefreshedSignal;
        var binder = InjectionBinder;
        void Refresh()
        {
            logic.Refresh(player, config);
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Lazy);
            refreshed.Dispatch();
            if (logic.ShopItemType is ShopKind.Workshop or ShopKind.BossShop or ShopKind.TowerShop)
                EquipmentReports.Track(binder, player, ResetEvent, extra: p => p.AddText("type", logic.ShopItemType.ToString()));
            if (paid) KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.RefreshShop);
        }
        if (!paid)
        {
            Refresh();
            return;
        }
        var (type, amount) = logic.RefreshPriceInfo;
        if (amount <= 0) Refresh();
        else CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(type, amount, logic.RefreshReason, Refresh));
    }
}

/// <summary>The shops' shared pieces: the seeded draw, the copy of a bought reward, the room check and the purchase event.</summary>
public static class ShopRewards
{
    /// <summary>
    /// Runs a shop's draw with the shared generator seeded from the character's next seed of that shop (key: the
    /// shop's name, number: its kind × 100), then reseeds the generator from the clock.
    /// </summary>
    public static void RunSeeded(MainCharacterData player, ShopKind kind, Action draw)
    {
        var record = player.GetRandomSeedData().ShopItemData;
        var sequence = new KV.Events.SeedSequence<ShopKindSeed>(record.MutableSeeds);
        sequence.SetBase(record.Owner);
        GameRandom.InitState(sequence.NextSeed(new ShopKindSeed(kind), true));
        try
        {
            draw();
        }
        finally
        {
            GameRandom.InitState(KV.Combat.Setup.RunSeed.Or((int)(EntryClock.NowSeconds + DateTime.UtcNow.Millisecond)));
        }
    }

    private sealed class Holder
    {
        [JsonMember] public AbsRewardLogic? reward;
    }

    /// <summary>
    /// A copy of the reward through its typed JSON, so that the offer's own reward is never handed out. A reward
    /// kind that has no stored form (the fixed-amount keys and tokens, which never change once made) is handed out
    /// as it is, with a warning.
    /// </summary>
    public static AbsRewardLogic Copy(AbsRewardLogic reward)
    {
        try
        {
            var text = new KV.Combat.Skills.JsonExport(new Holder { reward = reward }, typeHinting: true).ToJson();
            return new KV.Combat.Skills.JsonImport(text).ToObject<Holder>().reward ?? reward;
        }
        catch (Kelvaron.Engine.Json.JsonMappingException e)
        {
            Kelvaron.Engine.Log.Warning("Shop reward " + reward.GetType().Name + " has no stored form; granting the offer's own: " + e.Message);
            return reward;
        }
    }

    /// <summary>
    /// The warning when a potion or gem reward would not fit the character's potion stock or gem storage; empty
    /// when it fits or is neither.
    /// </summary>
    public static string CapacityWarning(AbsRewardLogic reward, MainCharacterData player, ConfigManager config)
    {
        switch (reward)
        {
            case PotionRewardLogic:
            {
                var cap = KV.Feature.PO.PotionUtils.Capacity(config);
                var count = KV.Feature.PO.PotionUtils.GetTotalQuantity(player);
                return count < cap ? string.Empty : CheckInventorySpaceCmd.FullWarning("CONSUMABLE_FULL_WARNING", count, cap);
            }
            case global::Gem.GemRewardLogic:
            {
                var cap = global::Gem.GemUtils.GetCapacity(config);
                var count = global::Gem.GemUtils.GetTotalGemCount(player);
                return count < cap ? string.Empty : CheckInventorySpaceCmd.FullWarning("GEM_FULL_WARNING", count, cap);
            }
            default:
                return string.Empty;
        }
    }

    /// <summary>The purchase event of the boss, tower and workshop shops, with the bought item's key as "id"; the other shops send none.</summary>
    public static void TrackPurchase(IInjectionBinder binder, MainCharacterData player, ConfigManager config, ShopKind kind, AbsRewardLogic reward)
    {
        Log.Info("Shop purchase in " + kind);
        Action<CoreloopMetrics, MetricParameters, string>? send = kind switch
        {
            ShopKind.BossShop => static (m, p, id) => m.PurchaseBossShop(p, id),
            ShopKind.TowerShop => static (m, p, id) => m.PurchaseTowerShop(p, id),
            ShopKind.Workshop => static (m, p, id) => m.PurchaseWorkShop(p, id),
            _ => null,
        };
        if (send is null) return;
        string? key = null;
        try
        {
            key = RewardItemKey.ForReward(reward, player, config);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        EquipmentReports.Send(binder, player, (t, p) => send(t.Coreloop, p, key ?? string.Empty));
    }
}

/// <summary>The analytics key of a bought reward, by its kind, tested in this order: equipment, potion, gem, card, dust, fragment.</summary>
public static class RewardItemKey
{
    /// <summary>The key of <paramref name="reward"/>; null for kinds that have none.</summary>
    public static string? ForReward(AbsRewardLogic reward, MainCharacterData player, ConfigManager config) => reward switch
    {
        EquipmentRewardLogic e => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", e.EquipmentConfigId.Rarity, e.EquipmentConfigId.Slot, e.EquipmentConfigId.Id),
        PotionRewardLogic p => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", p.RewardVisualInfo(player, config).Rarity(), p.PotionType, p.Quantity()),
        global::Gem.GemRewardLogic g => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", g.GetGemId().Rarity, g.GetGemId().StatType),
        CardRewardLogic c => c.GetCardType().ToString(),
        DustRewardLogic d => "Dust_" + d.Quantity().ToString(CultureInfo.InvariantCulture),
        FragmentRewardLogic f => "Fragment_" + f.Quantity().ToString(CultureInfo.InvariantCulture),
        _ => null,
    };
}

/// <summary>The seed key of an item shop's draw: the shop kind's name, numbered kind × 100.</summary>
public readonly record struct ShopKindSeed(ShopKind Kind) : KV.Events.ISeedDraw
{
    public string Key() => Kind.ToString();
    public int Index() => (int)Kind * 100;
}
