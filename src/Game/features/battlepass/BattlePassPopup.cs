using KV.Core.Effects;
using KV.Core.Mathematics;
using KV.Core.Resources;
using KV.Events;
using KV.Feature.S;

namespace KV.Feature.BP;

/// <summary>
/// The battle pass screen: the header (level, experience bar, weekly cap, time left, overview and buy-level
/// buttons, the premium state and its buy button) over two tabs, the reward track and the quests.
/// </summary>
public class BattlePassPopup : BasePopup
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public BattlePassQuestDataManager? QuestTracker { get; set; }

    public BattlePassMainInfoContainer? mainInfo;
    public BattlePassNameContainer? nameContainer;
    public BattlePassRewardContainer? rewardContainer;
    public BattlePassQuestContainer? questContainer;
    public GameObject? tabAnchor;
    public BattlePassTabController? tabController;

    public BattlePassTabType CurrentTab { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The reward list's place is kept for the next opening.</summary>
    public override void Close(object? sender = null)
    {
        rewardContainer?.KeepScrollPosition();
        base.Close(sender);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        mainInfo?.Refresh();
        if (tabController is null)
        {
            SelectTab(BattlePassTabType.Reward);
            return;
        }
        tabController.SetCurrent(BattlePassTabType.Reward);
        tabController.Refresh();
    }

    /// <summary>Builds the two tabs, the reward track then the quests, each running the tab handler.</summary>
    public void InitTabs()
    {
        if (tabAnchor is null || tabController is not null) return;
        tabController = new BattlePassTabController(tabAnchor,
            [new KV.Feature.IT.TabEntry<BattlePassTabType>(BattlePassTabType.Reward, SelectTab), new KV.Feature.IT.TabEntry<BattlePassTabType>(BattlePassTabType.Quest, SelectTab)]);
        foreach (var tab in tabController.Tabs) tab.GameObject.Name = "btn_tab_" + tab.value;
    }

    public void SelectTab(BattlePassTabType tab)
    {
        if (tab == BattlePassTabType.Quest) rewardContainer?.KeepScrollPosition();
        CurrentTab = tab;
        questContainer?.Hide();
        rewardContainer?.Hide();
        if (tab == BattlePassTabType.Reward) rewardContainer?.Show();
        else questContainer?.Show();
        RefreshTabs();
    }

    /// <summary>The tabs' red dots: the reward tab while a reached reward waits, the quest tab while a quest does.</summary>
    public void RefreshTabs()
    {
        if (tabController is not null) foreach (var tab in tabController.Tabs) tab.OnUpdateData();
    }
}

/// <summary>The battle pass's two tabs across the top.</summary>
public sealed class BattlePassTabController(GameObject parent, List<KV.Feature.IT.TabEntry<BattlePassTabType>> entries)
    : KV.Feature.IT.AbsTabController<BattlePassTabType, BattlePassTabView>(parent, entries)
{
    public override int OffsetY => 27;
    public override float OffsetX => 0;
    public const int TabWidth = 228;

    public override int ItemWidth => TabWidth;
    public override int TooggleGroup => 136;
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>A battle pass tab: its name and a red dot while something of it can be claimed.</summary>
public sealed class BattlePassTabView : KV.Feature.IT.AbsTab<BattlePassTabType>
{
    public override string GetTabName(BattlePassTabType tab) => LocalizedTerms.Resolve(tab.ToString().ToUpperInvariant());

    public override void OnMapValue() { }

    /// <summary>Where the red dot stands, from the tab's left edge (the tab's own origin is its centre).</summary>
    public static readonly System.Numerics.Vector2 DotFromLeftEdge = new(221, 20);

    public override void OnCreated()
    {
        if (notify is not null) notify.Transform.LocalPosition = new System.Numerics.Vector3(DotFromLeftEdge.X - BattlePassTabController.TabWidth / 2f, DotFromLeftEdge.Y, 0);
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("btn_1", "AtlasElement", 0, true);

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        notify?.SetActive(GameObject.ActiveInHierarchy && player is not null && config is not null && value switch
        {
            BattlePassTabType.Reward => BattlePassUtils.HasClaimableReward(player, config),
            BattlePassTabType.Quest => BattlePassUtils.HasAnyClaimableQuest(config, ItemView.Optional<BattlePassQuestDataManager>(this)),
            _ => false,
        });
    }
}

/// <summary>The header's level, experience bar, weekly cap and time left, with the buy-level and overview buttons.</summary>
public sealed class BattlePassMainInfoContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lbLevel;
    public UILabel? lbExp;
    public UILabel? lbWeeklyCap;
    public UILabel? lbTimeLeft;
    public UISprite? bar;
    public UISprite? highlight;
    public GameObject? effectAnchor;

    /// <summary>The sparks along the bar while a gain is shown.</summary>
    public GameObject? BarEffect { get; private set; }

    public int ShownLevel { get; private set; }

    // Runs once the labels were first written.
    private KV.Core.Prefs.RepeatTimer? _timer;
    private float _highlightLeft;

    protected override void Awake()
    {
        base.Awake();
        if (effectAnchor is not null) BarEffect = EffectType.BattlePassExpProgress.Instantiate(effectAnchor, 3, true, true);
    }

    public void Refresh()
    {
        if (highlight is not null) highlight.Alpha = 0;
        BarEffect?.SetActive(false);
        WriteLabels();
        _timer = new KV.Core.Prefs.RepeatTimer(1f, true, WriteTimeLeft);
    }

    public void WriteLabels()
    {
        if (!Registered) return;
        var (level, inLevel) = BattlePassUtils.GetLevelProgress(PlayerData, ConfigManager);
        var per = BattlePassUtils.GetExpPerLevel(ConfigManager);
        var season = BattlePassUtils.GetSeasonData(PlayerData, ConfigManager);
        if (lbLevel is not null) lbLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        var fill = (float)inLevel / per;
        var expText = BattlePassUtils.Number(inLevel) + "/" + BattlePassUtils.Number(per);
        if (lbWeeklyCap is not null)
            lbWeeklyCap.Text = SafeFormat("(" + LocalizedTerms.Resolve("BATTLE_PASS_WEEKLY_EXP_CAP") + ")",
                BattlePassUtils.Number(season.WeeklyExp) + "/" + BattlePassUtils.Number(BattlePassUtils.GetWeeklyExpCap(ConfigManager)));
        ShownLevel = level;
        if (level >= BattlePassUtils.GetMaxLevel(ConfigManager))
        {
            fill = 1;
            expText = LocalizedTerms.Resolve("MAX");
        }
        if (bar is not null) bar.FillAmount = fill;
        if (lbExp is not null) lbExp.Text = expText;
    }

    /// <summary>After a gain: the labels again and the bar lit up to its new value, or whole when the level rose.</summary>
    public void PlayBar()
    {
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.BattlePassLevelUpBar);
        var old = ShownLevel;
        EffectTypeExtension.ReplayEffect(BarEffect);
        WriteLabels();
        if (highlight is null) return;
        highlight.FillAmount = old < ShownLevel ? 1 : bar?.FillAmount ?? 0;
        highlight.Alpha = 1;
        _highlightLeft = 0.6f;
    }

    public void WriteTimeLeft()
    {
        if (lbTimeLeft is null || !Registered) return;
        lbTimeLeft.Text = BattlePassUtils.RunningEvent(ConfigManager) is { } info
            ? TimeUtils.FormatLongDuration(Math.Max(0, (int)(info.EndDate - TimeUtils.UtcNow()).TotalSeconds), false, true)
            : LocalizedTerms.Resolve("BATTLE_PASS_ENDED");
    }

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0;
        if (_highlightLeft > 0 && highlight is not null)
        {
            _highlightLeft -= dt;
            highlight.Alpha = Math.Clamp(_highlightLeft / 0.6f, 0, 1);
        }
        _timer?.Update(dt);
    }

    private static string SafeFormat(string format, string argument)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            return format + " " + argument;
        }
    }
}

public sealed class BattlePassMainInfoContainerMediator : Mediator
{
    [Inject] public BattlePassMainInfoContainer View { get; set; } = null!;
    [Inject] public BattlePassExpChangedSignal ExpChanged { get; set; } = null!;

    public override void OnRegister() => ExpChanged.AddListener(OnExp);
    public override void OnRemove() => ExpChanged.RemoveListener(OnExp);

    private void OnExp()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.PlayBar();
    }
}

/// <summary>The premium state: without premium, its price and the buy button; with it, the premium mark.</summary>
public sealed class BattlePassNameContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public IStorePurchases? Store { get; set; }

    public GameObject? withoutPremium;
    public GameObject? buyButton;
    public UILabel? lbPrice;
    public GameObject? premiumMark;
    public GameObject? effectAnchor;

    /// <summary>The glow that plays while premium is unlocked.</summary>
    public GameObject? PremiumEffect { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (effectAnchor is not null) PremiumEffect = EffectType.BattlePassPremiumActive.Instantiate(effectAnchor, 3, true, true);
    }

    public void Refresh()
    {
        if (!Registered) return;
        var premium = BattlePassUtils.IsPremiumUnlocked(PlayerData, ConfigManager);
        withoutPremium?.SetActive(!premium);
        buyButton?.SetActive(!premium);
        premiumMark?.SetActive(premium);
        if (premium && PremiumEffect is { ActiveSelf: false }) EffectTypeExtension.ReplayEffect(PremiumEffect);
        else if (!premium) PremiumEffect?.SetActive(false);
        var constant = BattlePassUtils.Constant(ConfigManager);
        if (lbPrice is not null) lbPrice.Text = PriceText(constant.premiumPrice, constant.premiumProductId, Store);
    }

    /// <summary>The store's price when it knows the product, otherwise "$" and the configured price.</summary>
    public static string PriceText(float price, string sku, IStorePurchases? store) =>
        store is not null && store.TryGetLocalizedPrice(sku, out var text) ? text : "$" + price.ToString("0.00", CultureInfo.InvariantCulture);
}

public sealed class BattlePassNameContainerMediator : Mediator
{
    [Inject] public BattlePassNameContainer View { get; set; } = null!;
    [Inject] public BattlePassPremiumChangedSignal PremiumChanged { get; set; } = null!;

    public override void OnRegister() => PremiumChanged.AddListener(OnPremium);
    public override void OnRemove() => PremiumChanged.RemoveListener(OnPremium);

    private void OnPremium()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>The explanation of the battle pass; fixed content.</summary>
public sealed class BattlePassOverviewPopup : BasePopup
{
    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter) { }
}
