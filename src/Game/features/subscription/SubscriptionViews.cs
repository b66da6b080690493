/*
 * Shows the subscription packs in a shop and the rewards that a pack grants each day. The
 * container makes its item views once, then on each refresh hands them their packs again and
 * rewrites the line of remaining days; its mediator triggers that refresh when the shop update
 * signal fires. An item view works out its state from the player's data and only dispatches a
 * signal to buy, leaving the purchase to the signal's receivers. The popup works apart from these:
 * showing it starts a routine that reveals the rewards in steps, and closing it runs the caller's
 * callback.
 */
using System.Collections;
using KV.Core.Resources;
using KV.Feature.S;

namespace KV.Feature.SUB;

/// <summary>The packs' section of a shop: one view per offered pack and the line under the list.</summary>
public sealed class ShopSubscriptionContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public GameObject? grid;
    public UILabel? lbDesc;
    public readonly List<ShopSubscriptionItemView> itemViews = new();

    public void Init() => InitItems();

    /// <summary>One hidden view per offered pack, made once.</summary>
    private void InitItems()
    {
        // Show calls this each time, so a filled list means the work is done and stops a second
        // set of views. With no packs on offer the list stays empty and the next Show tries again.
        if (itemViews.Count > 0 || grid is null) return;
        var packs = ConfigManager.Get<SubscriptionConfig>().GetShopPacks();
        for (var i = 0; i < packs.Count; i++)
        {
            var view = AssetLoader.InstantiateFromPath(grid, UiPaths.ShopSubscriptionItemView, keepTemplateScale: true).GetComponent<ShopSubscriptionItemView>()!;
            view.GameObject.Name = "Pack" + packs[i].Id;
            // Centres the row on the container with steps of 520: three packs stand at -520, 0 and
            // 520, two at -260 and 260. Dividing by 2f matters, because integer division would put
            // two packs at 0 and 520.
            view.Transform.LocalPosition = new System.Numerics.Vector3((i - (packs.Count - 1) / 2f) * 520, 0, 0);
            view.Hide();
            itemViews.Add(view);
        }
        // The views were just created, so they are moved to the container's layer to be drawn
        // along with it.
        GameObject.SetLayerRecursively(GameObject.Layer);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Building and filling the views reads the injected config and player data, so both wait
        // until the view is registered with its context. Init must come first, since Refresh only
        // fills views that exist.
        this.WhenViewRegistered(() =>
        {
            Init();
            Refresh();
        });
    }

    public void Hide() => GameObject.SetActive(false);

    public void Refresh()
    {
        // A refresh that comes before registration is dropped. Nothing is lost, because the
        // callback in Show refreshes once registration is done.
        if (!Registered) return;
        UpdateSubscriptions();
        UpdateDesc();
    }

    public void UpdateSubscriptions()
    {
        var packs = ConfigManager.Get<SubscriptionConfig>().GetShopPacks();
        for (var i = 0; i < itemViews.Count; i++)
        {
            // The pack list is read afresh while the views are made once, so a view left without a
            // pack is hidden instead of keeping its old content.
            if (i < packs.Count) itemViews[i].Show(packs[i]);
            else itemViews[i].Hide();
        }
    }

    public void UpdateDesc()
    {
        if (lbDesc is null) return;
        var normal = ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text);
        var orange = ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent);
        var days = SubscriptionUtils.GetRemainingDays(PlayerData, ConfigManager);
        // A negative day count selects the general description; zero still counts as remaining and
        // is printed. The colour tags nest: with 12 days the number becomes orange, its own [-]
        // returns to the normal colour, and the last [-] ends that one.
        lbDesc.Text = days < 0
            ? "[" + normal + "]" + LocalizedTerms.Resolve("SUBSCRIPTION_DESC") + "[-]"
            : "[" + normal + "]" + LocalizedTerms.Resolve("SUBSCRIPTION_REMAIN_FORMAT")
                .Replace("{0}", "[" + orange + "]" + days.ToString(CultureInfo.InvariantCulture) + "[-]", StringComparison.Ordinal) + "[-]";
    }
}

public sealed class ShopSubscriptionContainerMediator : Mediator
{
    [Inject] public ShopSubscriptionContainer View { get; set; } = null!;
    [Inject] public UpdateShopSubscriptionSignal UpdateShop { get; set; } = null!;

    public override void OnRegister() => UpdateShop.AddListener(OnUpdate);
    public override void OnRemove() => UpdateShop.RemoveListener(OnUpdate);

    private void OnUpdate()
    {
        // The signal can fire while the view is already destroyed but this listener is still
        // attached, so the view is checked first.
        if (IsAlive(View)) View.Refresh();
    }
}

/// <summary>One pack: title, description, icon, its instant and daily rewards, and the buy button or its state.</summary>
public sealed class ShopSubscriptionItemView : View
{
    /// <summary>
    /// Number of cells in each of the two reward rows. Rewards past the fifth are not shown.
    /// </summary>
    public const int MaxItem = 5;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public IStorePurchases? Store { get; set; }
    [Inject] public BuySubscriptionPackSignal BuyPackSignal { get; set; } = null!;

    public UILabel? lbTitle;
    public UILabel? lbDesc;
    public UISprite? spIcon;
    public GameObject? wgLocked;
    public GameObject? wgActivated;
    public UISprite? btnBuy;
    public UILabel? lbButton;
    public readonly List<ItemView> instantItemViews = new();
    public readonly List<ItemView> dailyItemViews = new();

    /// <summary>
    /// Null until the first Show. ShowPrice, UpdateStatus and BuyPack do nothing while it is null,
    /// so they may be called early.
    /// </summary>
    public SubscriptionPackConfig? ProductInfo { get; private set; }
    public bool BuyEnabled { get; private set; }

    public void Show(SubscriptionPackConfig product)
    {
        // Set before the rest because ShowPrice and UpdateStatus take the pack from this property,
        // not from an argument.
        ProductInfo = product;
        GameObject.SetActive(true);
        if (lbTitle is not null) lbTitle.Text = SubscriptionUtils.GetSubscriptionTitle(product);
        if (lbDesc is not null) lbDesc.Text = SubscriptionUtils.GetSubscriptionDesc(product);
        SubscriptionUtils.ShowSubscriptionIcon(spIcon, product);
        var table = ConfigManager.Get<SubscriptionConfig>();
        ShowRewards(instantItemViews, table.GetInstantRewards(product.Id));
        ShowRewards(dailyItemViews, table.GetDailyRewards(product.Id));
        ShowPrice();
        UpdateStatus();
    }

    public void Hide() => GameObject.SetActive(false);

    private void ShowRewards(List<ItemView> views, List<SubscriptionRewardConfig> entries)
    {
        for (var i = 0; i < views.Count; i++)
        {
            // A cell is hidden both when the pack has no entry for it and when its entry makes no
            // reward. In the second case the later rewards keep their own cells and do not move
            // up.
            if (i < entries.Count && entries[i].CreateReward(ConfigManager, true) is { } reward)
            {
                views[i].GameObject.SetActive(true);
                views[i].ShowReward(reward, PlayerData, ConfigManager);
            }
            else
            {
                views[i].Hide();
            }
        }
    }

    public void ShowPrice()
    {
        if (ProductInfo is not { } product || lbButton is null) return;
        lbButton.Text = SubscriptionUtils.IsActivatedPack(product.Sku, PlayerData)
            ? LocalizedTerms.Resolve("PURCHASED")
            : KV.Feature.BP.BattlePassNameContainer.PriceText((float)product.RealPrice, product.Sku, Store);
        // An empty button name in the config leaves the current sprite as it is.
        if (btnBuy is not null && product.Button.Length > 0) btnBuy.SpriteName = product.Button;
    }

    public void UpdateStatus()
    {
        if (ProductInfo is not { } product) return;
        var active = SubscriptionUtils.IsActivatedPack(product.Sku, PlayerData);
        var open = SubscriptionUtils.CanBuyPack(product.Sku, PlayerData);
        wgActivated?.SetActive(active);
        // The overlay appears only when the pack is neither active nor open to buy. An active pack
        // shows its badge, and a pack that can be bought but is not active shows neither.
        wgLocked?.SetActive(!active && !open);
        BuyEnabled = open;
        // Only the collider is switched, so a pack that cannot be bought keeps its button on
        // screen but the button takes no clicks.
        if (btnBuy?.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Enabled = open;
    }

    public void BuyPack()
    {
        // The right to buy is checked again at the click, since the player's data may have changed
        // after UpdateStatus last set the button.
        if (ProductInfo is { } product && SubscriptionUtils.CanBuyPack(product.Sku, PlayerData)) BuyPackSignal.Dispatch(product);
    }
}

/// <summary>
/// Shows the day's pack rewards just granted: after a short delay the rewards appear one by one with the glow of
/// their rarity, and the days left of the pack. A tap anywhere closes it and runs the close callback.
/// </summary>
public sealed class SubscriptionClaimDailyRewardPopup : BasePopup
{
    public const int MaxRewards = 5;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public UILabel? lbRemaining;
    public GameObject? container;
    public UIGrid? rewardGrid;
    public GameObject? wg_fx;
    public UITweener? PlayTween;
    public readonly List<ItemView> itemViews = new();

    /// <summary>The popup's own burst, played when the rewards appear.</summary>
    public GameObject? fxObj;

    /// <summary>Per item view, the burst of each rarity; the one of the reward's rarity plays when it appears.</summary>
    public readonly List<Dictionary<Rarity, GameObject?>> dictItemFx = new();

    /// <summary>
    /// Null before the first show, after closing, and when the popup is shown with another type of
    /// parameter. The reveal then treats the reward list as empty.
    /// </summary>
    public ShowSubscriptionClaimDailyRewardParameter? Parameter { get; private set; }
    /// <summary>
    /// How many rewards have appeared in the current show. It returns to 0 at each show and rises
    /// by one after each reward.
    /// </summary>
    public int Revealed { get; private set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        // Effects are made for the item views present at this moment. A view added later has no
        // entry in dictItemFx and appears without a burst.
        InitFx();
    }

    private void InitFx()
    {
        // A failure here is logged and the popup still opens. dictItemFx may then be shorter than
        // itemViews, which is why its readers compare the index with its count.
        try
        {
            if (wg_fx is not null) fxObj = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.SubscriptionDailyReward, wg_fx, 5, true, true);
            foreach (var view in itemViews)
            {
                var effects = new Dictionary<Rarity, GameObject?>();
                for (var rarity = Rarity.Common; rarity <= Rarity.Ultimate2; rarity++)
                {
                    // The effect is found by offset: Common gives ObtainNewRewardItem1, the next
                    // rarity gives the value after it, and so on. Both enums must therefore keep
                    // their values in the same unbroken order.
                    var effect = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.ObtainNewRewardItem1 + (rarity - Rarity.Common), view.GameObject, 3, true, true);
                    effect?.SetActive(false);
                    effects[rarity] = effect;
                }
                dictItemFx.Add(effects);
            }
        }
        catch (Exception e)
        {
            Log.Error("The daily reward popup's effects could not be made: " + e.Message);
        }
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        Parameter = parameter as ShowSubscriptionClaimDailyRewardParameter;
        // Hides what an earlier show left behind, so that old rewards are not seen during the
        // delay.
        container?.SetActive(false);
        Revealed = 0;
        StartRoutine(ShowDelay());
    }

    /// <summary>
    /// Runs the reveal over time: 0.75 seconds of waiting, then 0.25 before each reward. With three
    /// rewards the last one appears after about 1.5 seconds.
    /// </summary>
    private IEnumerator ShowDelay()
    {
        yield return new WaitForSeconds(0.75f);
        container?.SetActive(true);
        ShowRemaining();
        KV.Core.GameUtils.ShowEffect(fxObj, true, 0f);
        if (PlayTween is not null)
        {
            PlayTween.ResetToBeginning();
            PlayTween.PlayForward();
        }
        var items = Parameter?.Items ?? new List<AbsRewardLogic>();
        for (var i = 0; i < itemViews.Count; i++)
        {
            // Cells are switched on for the rewards there are, and the bursts of an earlier show
            // are switched off, before the first reward is drawn. With three rewards, cells 0 to 2
            // are on and 3 and 4 are off.
            itemViews[i].GameObject.SetActive(i < items.Count);
            if (i < dictItemFx.Count)
                foreach (var effect in dictItemFx[i].Values) effect?.SetActive(false);
        }
        rewardGrid?.Reposition();
        for (var i = 0; i < itemViews.Count && i < items.Count; i++)
        {
            yield return new WaitForSeconds(0.25f);
            itemViews[i].ShowReward(items[i], PlayerData, ConfigManager);
            PlayFxRarity(i, items[i]);
            Revealed = i + 1;
        }
    }

    /// <summary>Plays the burst of the reward's rarity on its item view and hides the others (none for a rarity without one).</summary>
    private void PlayFxRarity(int index, AbsRewardLogic reward)
    {
        if (index >= dictItemFx.Count) return;
        var rarity = reward.RewardVisualInfo(PlayerData, ConfigManager).Rarity();
        foreach (var (key, effect) in dictItemFx[index]) KV.Core.GameUtils.ShowEffect(effect, key == rarity, 0f);
    }

    public void ShowRemaining()
    {
        if (lbRemaining is null) return;
        var days = SubscriptionUtils.GetRemainingDays(PlayerData, ConfigManager);
        var normal = ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text);
        var orange = ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent);
        lbRemaining.Text = days < 0
            ? string.Empty
            : "[" + normal + "]" + LocalizedTerms.Resolve("SUBSCRIPTION_DAILY_REWARD_REMAIN_FORMAT")
                .Replace("{0}", "[" + orange + "]" + days.ToString(CultureInfo.InvariantCulture) + "[-]", StringComparison.Ordinal) + "[-]";
    }

    public override void Close(object? sender = null)
    {
        // The callback is saved before Parameter is cleared and runs last, when the base class has
        // done its closing. Clearing first also means that a second Close finds no callback, so it
        // runs once per show.
        var callback = Parameter?.CloseCallback;
        Parameter = null;
        base.Close(sender);
        callback?.Invoke();
    }
}
