using System.Collections;
using KV.Core;
using KV.Core.Resources;
using Tower.Signal;

namespace Tower;

/// <summary>
/// Celebrates a tower reward just granted: the rank (or the leaderboard place) first, through the section of its
/// kind, then the items one by one through the reward container; a tap closes it once the guard time has passed and
/// hands over to whoever opened it.
/// </summary>
public sealed class TowerClaimRewardPopup : BasePopup
{
    public const int MAX_REWARDS = TowerClaimRewardContainer.MAX_REWARDS;
    public const float ShowDelay = 0.5f;
    public const float RankGuard = 3f;
    public const float RewardGuard = 1.25f;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public TowerClaimSeasonalInfoContainer? seasonalInfoContainer;
    public TowerClaimDailyInfoContainer? dailyInfoContainer;
    public TowerClaimLeaderboardInfoContainer? leaderboardInfoContainer;
    public TowerClaimRewardContainer? rewardContainer;
    public GameObject? container;
    public GameObject? wg_seasonal;
    public GameObject? wg_leaderboard;
    public GameObject? wg_daily;
    public GameObject? btn_mask;
    public UITweener? PlayTween;

    public ShowTowerClaimRewardPopupParameter? Parameter { get; private set; }
    public float DelayClose { get; private set; }

    /// <summary>How many of the items the reward container has revealed.</summary>
    public int ItemsShown => rewardContainer?.ItemsShown ?? 0;

    protected override void Awake()
    {
        base.Awake();
        if (btn_mask is not null) KV.Content.Templates.UiKit.OnClick(btn_mask, _ => OnClose());
        dailyInfoContainer?.CreateEffects();
        seasonalInfoContainer?.CreateEffects();
        leaderboardInfoContainer?.CreateEffects();
        rewardContainer?.CreateEffects();
    }

    internal static GameObject? Make(EffectType effect, GameObject? parent, int queue) =>
        parent is null ? null : KV.Core.Effects.EffectTypeExtension.Instantiate(effect, parent, queue, addRenderQueueController: true, disablePlayOnAwake: true);

    /// <summary>Plays <paramref name="shown"/> among <paramref name="effects"/> and hides the others (none: all hidden).</summary>
    internal static void PlayOnly(IReadOnlyList<GameObject?> effects, int shown)
    {
        for (var i = 0; i < effects.Count; i++) GameUtils.ShowEffect(effects[i], i == shown, 0f);
    }

    internal static void PlayAll(IEnumerable<UITweener> tweens)
    {
        foreach (var tween in tweens)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    public override bool EnableBack() => false;

    /// <summary>
    /// What a section of the popup reads from the scene: its own context once it has joined it, else the popup's
    /// (a section shown in the frame it is switched on has not joined yet).
    /// </summary>
    public static T? Lookup<T>(View section) where T : class => TowerSections.Lookup<TowerClaimRewardPopup, T>(section);

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowTowerClaimRewardPopupParameter p) return;
        Parameter = p;
        container?.SetActive(false);
        // A popup shown again starts with none of the last claim's items revealed.
        rewardContainer?.Hide();
        DelayClose = RankGuard;
        StartRoutine(ShowRoutine(p));
    }

    private IEnumerator ShowRoutine(ShowTowerClaimRewardPopupParameter p)
    {
        yield return new WaitForSeconds(ShowDelay);
        container?.SetActive(true);
        rewardContainer?.Hide();
        wg_leaderboard?.SetActive(p.LEADERBOARDRANK > 0);
        if (p.LEADERBOARDRANK > 0) leaderboardInfoContainer?.Show(p.LEADERBOARDRANK, ShowRewards);
        var seasonal = p.TOWERRANK is not null && !p.ISDAILY;
        wg_seasonal?.SetActive(seasonal);
        if (seasonal) seasonalInfoContainer?.Show(p.TOWERRANK!, ShowRewards);
        var daily = p.TOWERRANK is not null && p.ISDAILY;
        wg_daily?.SetActive(daily);
        if (daily)
        {
            dailyInfoContainer?.Show(p.TOWERRANK!);
            ShowRewards();
        }
        if (PlayTween is not null) PlayAll([PlayTween]);
    }

    private void ShowRewards()
    {
        rewardContainer?.Show(Parameter?.ITEMS ?? new List<AbsRewardLogic>());
        DelayClose = RewardGuard;
    }

    protected override void Update()
    {
        base.Update();
        if (DelayClose > 0) DelayClose -= Kelvaron.Engine.EngineHost.RequireCurrent().Time.DeltaTime;
    }

    /// <summary>A tap: ignored during the guard time, else the popup hides and calls back.</summary>
    public void OnClose()
    {
        if (DelayClose > 0) return;
        seasonalInfoContainer?.OnHide();
        leaderboardInfoContainer?.OnHide();
        var callback = Parameter?.CLOSECALLBACK;
        Close();
        callback?.Invoke();
    }
}

/// <summary>The daily reward's section of the claim: the rank's badge and name, with its burst.</summary>
public sealed class TowerClaimDailyInfoContainer : View
{
    public TowerRankView? RankView;
    public UILabel? lb_rankName;
    public GameObject? fxPopup;

    public void CreateEffects() => fxPopup ??= TowerClaimRewardPopup.Make(EffectType.TowerDailyReward, GameObject, -1);

    public void Show(TowerRank rank)
    {
        RankView?.Show(rank);
        if (lb_rankName is not null) lb_rankName.Text = TowerUtils.GetRankName(rank);
        GameUtils.ShowEffect(fxPopup, true, 0f);
    }
}

/// <summary>The season's section of the claim: the rank's badge and name, then the effect of its tier; calls back when done.</summary>
public sealed class TowerClaimSeasonalInfoContainer : View
{
    private static readonly EffectType[] TierEffects =
    [
        EffectType.TowerTierBronze, EffectType.TowerTierSilver, EffectType.TowerTierGold,
        EffectType.TowerTierPlatinum, EffectType.TowerTierDiamond, EffectType.TowerTierChallenger,
    ];

    public TowerRankView? RankView;
    public UILabel? lb_rankName;
    public float fxRankPlayInSeconds = 0.4f;
    public float finishInSeconds = 1.2f;
    public List<UITweener> playTweens = new();
    public GameObject? fxPopup;

    /// <summary>The tier effects, Bronze to Challenger, on the rank view.</summary>
    public GameObject?[] fxRanks = Array.Empty<GameObject?>();

    private Action? finishCallback;

    public void CreateEffects()
    {
        fxPopup ??= TowerClaimRewardPopup.Make(EffectType.TowerSeasonalReward, GameObject, -1);
        if (fxRanks.Length == 0) fxRanks = TierEffects.Select(e => TowerClaimRewardPopup.Make(e, RankView?.GameObject, 3)).ToArray();
    }

    public void Show(TowerRank rank, Action? callback)
    {
        finishCallback = callback;
        RankView?.Show(rank);
        if (lb_rankName is not null) lb_rankName.Text = TowerUtils.GetRankName(rank);
        GameUtils.ShowEffect(fxPopup, true, 0f);
        TowerClaimRewardPopup.PlayAll(playTweens);
        StartRoutine(PlayRank((int)rank.Tier - 1));
        StartRoutine(Finish());
    }

    private IEnumerator PlayRank(int tier)
    {
        yield return new WaitForSeconds(fxRankPlayInSeconds);
        TowerClaimRewardPopup.PlayOnly(fxRanks, tier);
    }

    private IEnumerator Finish()
    {
        yield return new WaitForSeconds(finishInSeconds);
        finishCallback?.Invoke();
    }

    public void OnHide() => TowerClaimRewardPopup.PlayOnly(fxRanks, -1);
}

/// <summary>The leaderboard's section of the claim: the place, then the effect of its band; calls back when done.</summary>
public sealed class TowerClaimLeaderboardInfoContainer : View
{
    /// <summary>The leaderboard bands whose upper end has its own place effect, in order.</summary>
    public static readonly int[] LeaderboardBrackets = [1, 2, 3, 10, 50];

    private static readonly EffectType[] BoardEffects =
    [
        EffectType.TowerLeaderboard1, EffectType.TowerLeaderboard2, EffectType.TowerLeaderboard3,
        EffectType.TowerLeaderboard10, EffectType.TowerLeaderboard50,
    ];

    /// <summary>The place shown (the leaderboard's rank view of this screen).</summary>
    public UILabel? LeaderboardRankView;
    public float fxRankPlayInSeconds = 0.4f;
    public float finishInSeconds = 1.2f;
    public List<UITweener> playTweens = new();
    public GameObject? fxPopup;

    /// <summary>The place effects by the upper end of their band.</summary>
    public Dictionary<int, GameObject?> fxRanks = new();

    private Action? finishCallback;

    private ConfigManager? Config => TowerClaimRewardPopup.Lookup<ConfigManager>(this);

    public void CreateEffects()
    {
        fxPopup ??= TowerClaimRewardPopup.Make(EffectType.TowerLeaderboardReward, GameObject, -1);
        if (fxRanks.Count > 0) return;
        for (var i = 0; i < LeaderboardBrackets.Length; i++) fxRanks[LeaderboardBrackets[i]] = TowerClaimRewardPopup.Make(BoardEffects[i], LeaderboardRankView?.GameObject, 3);
    }

    public void Show(int position, Action? callback)
    {
        finishCallback = callback;
        var bracket = Config is { } config ? TowerUtils.GetLeaderboardRankTo(position, config) : 0;
        if (LeaderboardRankView is not null) LeaderboardRankView.Text = "#" + position.ToString(CultureInfo.InvariantCulture);
        GameUtils.ShowEffect(fxPopup, true, 0f);
        TowerClaimRewardPopup.PlayAll(playTweens);
        StartRoutine(PlayRank(bracket));
        StartRoutine(Finish());
    }

    private IEnumerator PlayRank(int bracket)
    {
        yield return new WaitForSeconds(fxRankPlayInSeconds);
        foreach (var (key, effect) in fxRanks) GameUtils.ShowEffect(effect, key == bracket, 0f);
    }

    private IEnumerator Finish()
    {
        yield return new WaitForSeconds(finishInSeconds);
        finishCallback?.Invoke();
    }

    public void OnHide()
    {
        foreach (var effect in fxRanks.Values) GameUtils.ShowEffect(effect, false, 0f);
    }
}

/// <summary>The claim's items: up to five cells revealed one after another, each with the burst of its rarity.</summary>
public sealed class TowerClaimRewardContainer : View
{
    public const int MAX_REWARDS = 5;

    public UIGrid? wg_rewards;
    public float showItemInSeconds = 0.2f;
    public List<UITweener> playTweens = new();
    public GameObject[] containers = Array.Empty<GameObject>();
    public ItemView[] itemViews = Array.Empty<ItemView>();

    /// <summary>Per item view, the burst of each rarity.</summary>
    public Dictionary<Rarity, GameObject?>[] dictItemFx = Array.Empty<Dictionary<Rarity, GameObject?>>();

    public int ItemsShown { get; private set; }

    private MainCharacterData? Player => TowerClaimRewardPopup.Lookup<MainCharacterData>(this);
    private ConfigManager? Config => TowerClaimRewardPopup.Lookup<ConfigManager>(this);

    public void CreateEffects()
    {
        if (dictItemFx.Length > 0) return;
        dictItemFx = itemViews.Select(view => Enumerable.Range(1, 7).ToDictionary(r => (Rarity)r, r => TowerClaimRewardPopup.Make(EffectType.ObtainNewRewardItem1 + (r - 1), view.GameObject, 3))).ToArray();
        foreach (var view in itemViews) view.GameObject.SetActive(false);
    }

    public void Show(List<AbsRewardLogic> items)
    {
        GameObject.SetActive(true);
        wg_rewards?.GameObject.SetActive(false);
        TowerClaimRewardPopup.PlayAll(playTweens);
        StartRoutine(Reveal(items));
    }

    public void Hide()
    {
        ItemsShown = 0;
        GameObject.SetActive(false);
    }

    private IEnumerator Reveal(List<AbsRewardLogic> items)
    {
        ItemsShown = 0;
        foreach (var view in itemViews) view.GameObject.SetActive(false);
        wg_rewards?.GameObject.SetActive(true);
        for (var i = 0; i < containers.Length; i++) containers[i].SetActive(i < items.Count);
        wg_rewards?.Reposition();
        yield return new WaitForSeconds(showItemInSeconds);
        for (int i = 0; i < itemViews.Length; i++)
        {
            if (i >= items.Count || Player is not { } player || Config is not { } config)
            {
                itemViews[i].GameObject.SetActive(false);
                continue;
            }
            itemViews[i].GameObject.SetActive(true);
            itemViews[i].Show(items[i], player, config);
            var rarity = items[i].RewardVisualInfo(player, config).Rarity();
            if (i < dictItemFx.Length)
                foreach (var (key, effect) in dictItemFx[i]) GameUtils.ShowEffect(effect, key == rarity, 0f);
            ItemsShown = i + 1;
            yield return new WaitForSeconds(0.25f);
        }
    }
}

/// <summary>
/// The rewards of every rank of one tier, seasonal or daily: a tab per tier from Challenger down to Bronze (the
/// player's own tier marked) and a row per rank of the selected tier, the player's current rank highlighted.
/// </summary>
public abstract class TowerTierRewardList : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public static readonly TowerTier[] TabOrder = [TowerTier.Challenger, TowerTier.Diamond, TowerTier.Platinum, TowerTier.Gold, TowerTier.Silver, TowerTier.Bronze];

    /// <summary>The parent of the tier tabs.</summary>
    public UIWidget? wg_tabs;
    public TowerSeasonalRewardRowView[] rows = Array.Empty<TowerSeasonalRewardRowView>();
    public UILabel? lb_timeDesc;

    public TowerSeasonalRewardTabController? tabController;

    public TowerTier CurrentTier { get; private set; } = TowerTier.Bronze;

    /// <summary>Whether the list holds the daily rewards (else the seasonal ones).</summary>
    public bool daily => IsDaily;

    protected abstract bool IsDaily { get; }

    /// <summary>The reward entries of a tier's ranks, in configuration order.</summary>
    protected abstract List<TowerRankRewardInfo> Infos(TowerConfig tower, TowerTier tier);

    /// <summary>The countdown line under the rows.</summary>
    protected abstract string? TimeText();

    private float _textClock;

    protected override void Awake()
    {
        base.Awake();
        if (wg_tabs is not null)
            tabController = new TowerSeasonalRewardTabController(wg_tabs, TabOrder.Select(t => new KV.Feature.IT.TabDefinition<TowerTier>(t, OnSelectTab)).ToList());
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (MainCharacterData is null || ConfigManager is null) return;
        var rank = TowerUtils.GetCurrentSeasonalRank(MainCharacterData, ConfigManager, Difficulty.Normal);
        var tier = rank.Tier < TowerTier.Bronze ? TowerTier.Bronze : rank.Tier;
        if (tabController is null)
        {
            OnSelectTab(tier);
            return;
        }
        tabController.SetSelected(tier);
        tabController.Refresh(null);
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnSelectTab(TowerTier tier)
    {
        CurrentTier = tier;
        ShowRanks();
    }

    /// <summary>Row i shows the tier's rank i; rows past the tier's ranks hide.</summary>
    public void ShowRanks()
    {
        if (ConfigManager is null || MainCharacterData is null || !ConfigManager.TryGet<TowerConfig>(out var tower)) return;
        var current = TowerUtils.GetCurrentSeasonalRank(MainCharacterData, ConfigManager, Difficulty.Normal);
        var infos = Infos(tower, CurrentTier);
        for (int i = 0; i < rows.Length; i++)
        {
            if (i < infos.Count) rows[i].Show(infos[i], current, MainCharacterData, ConfigManager);
            else rows[i].Hide();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (lb_timeDesc is null || !Registered || !TowerUtils.EverySecond(ref _textClock)) return;
        if (TimeText() is { } text) lb_timeDesc.Text = text;
    }
}

/// <summary>The seasonal rewards of every rank, with the time left to the season's end.</summary>
public sealed class TowerSeasonalRewardContainer : TowerTierRewardList
{
    protected override bool IsDaily => false;

    protected override List<TowerRankRewardInfo> Infos(TowerConfig tower, TowerTier tier) => tower.GetSeasonRewardInfos(tier);

    protected override string? TimeText() =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<TowerSeasonManager>(out var manager) && manager.LoadedSeasonInfo
            ? TowerUtils.GetResetDesc(TowerUtils.GetResetTime(manager), "SEASONAL_REWARD_DESC")
            : null;
}

/// <summary>The daily rewards of every rank, with the time left to the next day.</summary>
public sealed class TowerDailyRewardContainer : TowerTierRewardList
{
    protected override bool IsDaily => true;

    protected override List<TowerRankRewardInfo> Infos(TowerConfig tower, TowerTier tier) => tower.GetDailyRewardInfos(tier);

    protected override string TimeText()
    {
        var left = KV.Core.Mathematics.TimeUtils.SecondsToNextDay();
        return "[" + TowerUtils.InfoColour + "]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("DAILY_REWARD_DESC"),
            "[" + TowerUtils.OrangeColour + "]" + string.Create(CultureInfo.InvariantCulture, $"{left / 3600:d2}:{left / 60 % 60:d2}:{left % 60:d2}") + "[-]") + "[-]";
    }
}

/// <summary>The tier tabs of a reward list, one under the other.</summary>
public sealed class TowerSeasonalRewardTabController(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<TowerTier>> definitions)
    : KV.Feature.IT.TabGrid<TowerTier, TowerSeasonalRewardTabView>(parent, definitions)
{
    protected override int OffsetY() => -54;
    protected override float OffsetX() => 5;
    protected override int ItemWidth() => 330;
    protected override int ItemHeight() => 83;
    protected override int GridItemHeightOffset() => 3;
    protected override int TooggleGroup() => 2;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
    protected override bool EnableWgDeactive() => false;
    protected override int Arrangement() => 1;
    protected override string PrefabPath() => UiPaths.TowerSeasonalRewardTabView;
}

/// <summary>A tower tab with the frame that shows while it is selected, on the shared tab background.</summary>
public abstract class TowerFramedTab<T> : KV.Feature.IT.AbsTab<T>
{
    public UISprite? spActive;

    /// <summary>Adds the selection frame over the background (hidden until selected).</summary>
    protected void AddFrame()
    {
        if (spActive is not null || background is null) return;
        spActive = KV.Content.Templates.UiKit.Sprite(GameObject, "spActive", "bg_select_2", background.Width, background.Height, background.Depth + 1);
        spActive.GameObject.SetActive(false);
    }

    public override void OnCreated()
    {
        AddFrame();
        // The cell's size is known now: the frame covers the tab's background.
        if (spActive is not null && background is not null) spActive.SetDimensions(background.Width, background.Height);
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        spActive?.GameObject.SetActive(isOn);
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("bg_44", "AtlasElement", 0, true);
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_44", "AtlasElement", 0, true);
}

/// <summary>A tier tab: the tier's name and icon, a frame while selected, and the marker on the player's own tier.</summary>
public sealed class TowerSeasonalRewardTabView : TowerFramedTab<TowerTier>
{
    public UISprite? sp_rank;

    public override string GetTabName(TowerTier tabValue) => TowerUtils.GetTierName(tabValue);

    public override void OnMapValue()
    {
        GameObject.AddSound(SoundId.ClickTab);
        sp_rank ??= GameObject.Transform.Find("sp_rank")?.GameObject.GetComponent<UISprite>();
    }

    public override void OnShow()
    {
        base.OnShow();
        var binder = Context?.InjectionBinder ?? GetComponentInParent<TowerTierRewardList>(true)?.Context?.InjectionBinder;
        if (binder is not null && binder.TryGetInstance<MainCharacterData>(out var hero) && binder.TryGetInstance<ConfigManager>(out var config))
            notify?.SetActive(TowerUtils.GetCurrentSeasonalRank(hero, config, Difficulty.Normal).Tier == value);
        if (sp_rank is not null) sp_rank.SpriteName = TowerRankView.IconOf(value);
    }
}

/// <summary>The tabs of the tower's reward popup.</summary>
public enum TowerRewardTab
{
    Seasonal = 0,
    Daily = 1,
}

/// <summary>The reward popup's tabs.</summary>
public sealed class TowerRewardTabController(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<TowerRewardTab>> definitions)
    : KV.Feature.IT.TabGrid<TowerRewardTab, TowerRewardTabView>(parent, definitions)
{
    protected override int OffsetY() => 27;
    protected override float OffsetX() => 0;
    protected override int ItemWidth() => 214;
    protected override int TooggleGroup() => 1;
    protected override bool AttachPanel() => false;
    protected override float Scale() => 1f;
}

/// <summary>A tab of the reward popup, named by the term of its value.</summary>
public sealed class TowerRewardTabView : KV.Feature.IT.AbsTab<TowerRewardTab>
{
    public override string GetTabName(TowerRewardTab tabValue) => TowerRewardPopup.TabName(tabValue);

    public override void OnMapValue() { }
}

/// <summary>The tower's reward screen: the seasonal and the daily rewards of every rank, one tab each.</summary>
public sealed class TowerRewardPopup : BasePopup
{
    /// <summary>A tab's caption: the term of its name, the key itself when the term is missing.</summary>
    public static string TabName(TowerRewardTab tab) => LocalizedTerms.Resolve("TOWER_REWARD_TAB_" + tab.ToString().ToUpperInvariant());

    public UIWidget? wg_tabs;
    public TowerSeasonalRewardContainer? seasonal;
    public TowerDailyRewardContainer? daily;

    public TowerRewardTabController? tabController;

    public TowerRewardTab CurrentTab { get; private set; } = TowerRewardTab.Seasonal;

    protected override void Awake()
    {
        base.Awake();
        if (wg_tabs is not null)
            tabController = new TowerRewardTabController(wg_tabs, new[] { TowerRewardTab.Seasonal, TowerRewardTab.Daily }
                .Select(t => new KV.Feature.IT.TabDefinition<TowerRewardTab>(t, OnSelectTab)).ToList());
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        CurrentTab = TowerRewardTab.Seasonal;
        if (tabController is null)
        {
            OnSelectTab(CurrentTab);
            return;
        }
        tabController.SetSelected(CurrentTab);
        tabController.Refresh(null);
    }

    public void OnSelectTab(TowerRewardTab tab)
    {
        CurrentTab = tab;
        switch (tab)
        {
            case TowerRewardTab.Daily:
                seasonal?.Hide();
                daily?.Show();
                break;
            case TowerRewardTab.Seasonal:
                daily?.Hide();
                seasonal?.Show();
                break;
        }
    }
}

/// <summary>The seasonal rewards of every rank as a popup of its own.</summary>
public sealed class TowerSeasonalRewardPopup : BasePopup
{
    public TowerSeasonalRewardContainer? list;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter) => list?.Show();
}

/// <summary>
/// The season's start or end: its title, icon and name, popping in over its own burst; a tap anywhere closes it and
/// goes on with the tower's notice chain. The back key leaves it open.
/// </summary>
public sealed class TowerSeasonPopup : BasePopup
{
    public UILabel? lb_title;
    public UILabel? lb_content;
    public UISprite? sp_icon;
    public GameObject? btn_mask;
    public GameObject? wg_fx;
    public UITweener? PlayTween;

    public GameObject? fxSeasonEnd { get; private set; }
    public GameObject? fxSeasonStart { get; private set; }

    public ShowTowerSeasonPopupParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        fxSeasonEnd = TowerClaimRewardPopup.Make(EffectType.TowerSeasonEnd, wg_fx, -1);
        fxSeasonStart = TowerClaimRewardPopup.Make(EffectType.TowerSeasonStart, wg_fx, -1);
        if (btn_mask is not null) KV.Content.Templates.UiKit.OnClick(btn_mask, OnClose);
    }

    public override bool EnableBack() => false;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowTowerSeasonPopupParameter p) return;
        Parameter = p;
        var end = p.SEASONSTATE == SeasonState.SeasonEnd;
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve(end ? "SEASON_END" : "SEASON_START");
        TowerUtils.ShowSeasonIcon(sp_icon, p.SEASONSTATE, Math.Max(1, p.SEASONCOUNT));
        TowerUtils.ShowSeasonName(lb_content, Math.Max(1, p.SEASONCOUNT));
        if (PlayTween is not null) TowerClaimRewardPopup.PlayAll([PlayTween]);
        TowerClaimRewardPopup.PlayOnly([fxSeasonEnd, fxSeasonStart], end ? 0 : 1);
    }

    /// <summary>A tap: the popup goes (through the popup manager, so it leaves the shown list) and the chain goes on.</summary>
    public void OnClose(GameObject? clicked)
    {
        var callback = Parameter?.CLOSECALLBACK;
        Parameter = null;
        Close();
        callback?.Invoke();
    }
}

/// <summary>
/// The rank just reached, celebrated: after half a second the rank and its name pop in over a burst; taps are
/// ignored for the first second, then one closes it and, on reaching the leaderboard tier for the first time, the
/// leaderboard notice follows.
/// </summary>
public sealed class TowerRankUpPopup : BasePopup
{
    /// <summary>The content appears this long after the popup opens, and taps are ignored for the guard's time.</summary>
    public const float ShowDelay = 0.5f, CloseGuard = 1f;

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ShowTowerJoinLeaderboardNotifyPopupSignal ShowTowerJoinLeaderboardNotifyPopupSignal { get; set; } = null!;

    public UILabel? lb_rankName;
    public TowerRankView? RankView;
    public GameObject? container;
    public GameObject? btn_mask;
    public GameObject? wg_fx;
    public UITweener? PlayTween;

    public GameObject? fxObject { get; private set; }
    public float delayClose { get; private set; }

    public ShowTowerRankUpParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        fxObject = TowerClaimRewardPopup.Make(EffectType.TowerRankup, wg_fx, 3);
        if (btn_mask is not null) KV.Content.Templates.UiKit.OnClick(btn_mask, OnClickMask);
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowTowerRankUpParameter p) return;
        Parameter = p;
        container?.SetActive(false);
        delayClose = CloseGuard;
        StartRoutine(Reveal(p.TOWERRANK));
    }

    private System.Collections.IEnumerator Reveal(TowerRank rank)
    {
        yield return new WaitForSeconds(ShowDelay);
        container?.SetActive(true);
        RankView?.Show(rank);
        if (lb_rankName is not null) lb_rankName.Text = "- " + TowerUtils.GetRankName(rank) + " -";
        if (PlayTween is not null) TowerClaimRewardPopup.PlayAll([PlayTween]);
        GameUtils.ShowEffect(fxObject, true, 0f);
    }

    protected override void Update()
    {
        base.Update();
        if (delayClose > 0) delayClose -= Kelvaron.Engine.EngineHost.RequireCurrent().Time.DeltaTime;
    }

    /// <summary>A tap: ignored during the guard time; else the popup goes and a first leaderboard tier is announced.</summary>
    public void OnClickMask(GameObject? clicked)
    {
        if (delayClose > 0) return;
        var rank = Parameter?.TOWERRANK;
        Close();
        if (rank is not null && rank.Tier >= TowerUtils.MIN_TIER_TO_ENTER_LEADERBOARD && MainCharacterData is { TowerModeData.IsNotifiedJoinLeaderboard: false })
            ShowTowerJoinLeaderboardNotifyPopupSignal.Dispatch();
    }
}

/// <summary>A rank as its tier icon and grade numeral ("--" without a tier).</summary>
public sealed class TowerRankView : Behaviour
{
    public UISprite? sp_tier;
    public UILabel? lb_grade;

    public static string IconOf(TowerTier tier) => "icon_ranking_" + ((int)tier).ToString(CultureInfo.InvariantCulture);

    public static string GradeText(TowerRank rank) => rank.Tier < TowerTier.Bronze ? "--" : rank.Grade.ToString();

    public void Show(TowerRank rank)
    {
        if (sp_tier is not null)
        {
            sp_tier.SpriteName = IconOf(rank.Tier);
            sp_tier.Color = TierColour(rank.Tier);
        }
        if (lb_grade is not null) lb_grade.Text = GradeText(rank);
    }

    /// <summary>One colour per tier, from bronze to the challengers' red.</summary>
    public static Color TierColour(TowerTier tier) => tier switch
    {
        TowerTier.Bronze => new Color(0.8f, 0.52f, 0.3f),
        TowerTier.Silver => new Color(0.78f, 0.8f, 0.86f),
        TowerTier.Gold => new Color(1f, 0.8f, 0.3f),
        TowerTier.Platinum => new Color(0.5f, 0.9f, 0.86f),
        TowerTier.Diamond => new Color(0.5f, 0.72f, 1f),
        TowerTier.Challenger => new Color(1f, 0.38f, 0.34f),
        _ => new Color(0.45f, 0.47f, 0.52f),
    };
}

/// <summary>
/// One rank of a tier's reward list: its badge and name, the leaderboard top it needs and its minimum score, a
/// marker and a brighter background on the player's own rank, and up to five rewards.
/// </summary>
public sealed class TowerSeasonalRewardRowView : Behaviour
{
    public const int MAX_REWARDS = 5;

    public UISprite? sp_bg;
    public UILabel? lb_rank;
    public UILabel? lb_top;
    public UILabel? lb_score;
    public TowerRankView? rankView;
    public GameObject? wg_current;
    public UIGrid? wg_rewards;
    public ItemView[] itemViews = Array.Empty<ItemView>();

    public TowerRankRewardInfo? Shown { get; private set; }
    public bool IsCurrent { get; private set; }

    public void Show(TowerRankRewardInfo entry, TowerRank current, MainCharacterData hero, ConfigManager config)
    {
        Shown = entry;
        GameObject.SetActive(true);
        var rank = entry.Rank;
        var row = config.Get<TowerConfig>().GetRankInfo(rank.Tier, (int)rank.Grade);
        IsCurrent = rank.EqualTo(current);
        rankView?.Show(rank);
        if (sp_bg is not null) sp_bg.Alpha = IsCurrent ? 1f : 0.5f;
        wg_current?.SetActive(IsCurrent);
        if (lb_rank is not null) lb_rank.Text = TowerUtils.GetRankName(rank);
        if (lb_top is not null) lb_top.Text = row is { rankTo: >= 1 } ? LocalizedTerms.Resolve("TOP") + " " + row.rankTo.ToString(CultureInfo.InvariantCulture) : string.Empty;
        if (lb_score is not null) lb_score.Text = row is null ? string.Empty : StarScore(row.minScore) + "+";
        var key = new CharacterId(hero.GroupId, hero.SubId).Text;
        for (var i = 0; i < itemViews.Length; i++)
        {
            if (i < entry.Rewards.Count && entry.Rewards[i].CreateReward(config, true) is { } reward)
            {
                itemViews[i].GameObject.SetActive(true);
                itemViews[i].Show(reward.Generate(key, config), hero, config);
            }
            else itemViews[i].Hide();
        }
        wg_rewards?.Reposition();
    }

    public void Hide() => GameObject.SetActive(false);

    private static string StarScore(int score) => score < 1000 ? score.ToString(CultureInfo.InvariantCulture) : score.ToString("#,#", CultureInfo.InvariantCulture);
}

/// <summary>What the sections of the tower's popups share.</summary>
public static class TowerSections
{
    /// <summary>
    /// What a section reads from the scene: its own context once it has joined it, else its popup's (a section
    /// shown in the frame it is switched on has not joined yet).
    /// </summary>
    public static T? Lookup<TPopup, T>(View section) where TPopup : View where T : class
    {
        var context = section.Context ?? section.GetComponentInParent<TPopup>(true)?.Context;
        return context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;
    }
}
