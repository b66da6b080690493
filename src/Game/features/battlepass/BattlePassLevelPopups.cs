/*
 * Lets the player buy battle pass levels and celebrates a level gained. In the shop every change
 * of the count goes through SetCount, which rewrites the labels and rebuilds the reward preview.
 * Purchase only dispatches the count; the popup stays open until the experience-changed signal
 * reaches its mediator, which closes it. The level-up popup is separate: it restarts its
 * animations on each showing and refuses to close until its own timer has run long enough.
 */
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.BP;

/// <summary>
/// Buys battle pass levels with diamonds: the count (starting at the distance to the next big level), its price,
/// and the rewards the bought levels reach (premium ones with premium), merged, at most twelve.
/// </summary>
public sealed class BattlePassBuyLevelPopup : BasePopup
{
    public const int Shown = 12;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public BuyBattlePassLevelSignal BuyLevel { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    public UILabel? lbTip;
    public UILabel? lbCount;
    public UILabel? lbPrice;
    public readonly List<ItemView> rewardViews = new();
    public UIGrid? rewardGrid;

    public int Count { get; private set; } = 1;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter) => SetCount(DefaultCount(PlayerData, ConfigManager));

    /// <summary>The levels up to the next level with two premium rewards; 1 when none lies ahead.</summary>
    public static int DefaultCount(MainCharacterData player, ConfigManager config)
    {
        // With level 7, a maximum of 50 and the next double premium reward at level 10, n runs 1,
        // 2, 3 and 3 is returned. At the maximum level the loop never runs and the result is 1.
        var current = BattlePassUtils.GetLevel(player, config);
        var max = BattlePassUtils.GetMaxLevel(config);
        var table = config.Get<BattlePassConfig>();
        for (var n = 1; current + n <= max; n++)
        {
            if (table.GetLevel(current + n).PremiumRewards.Count > 1) return n;
        }
        return 1;
    }

    public void SetCount(int n)
    {
        Count = n;
        if (lbCount is not null) lbCount.Text = n.ToString(CultureInfo.InvariantCulture);
        // The price is linear: the constant's price per level times the count, with no discount
        // for more levels.
        if (lbPrice is not null) lbPrice.Text = BattlePassUtils.Number(BattlePassUtils.Constant(ConfigManager).purchaseLevelPrice * n);
        if (lbTip is not null)
        {
            var info = ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim);
            var orange = ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent);
            var format = "[" + info + "]" + LocalizedTerms.Resolve("PURCHASE_LEVEL_TIP") + ":";
            var argument = "[" + orange + "]Lv." + n.ToString(CultureInfo.InvariantCulture);
            // The placeholder is replaced as plain text, so other braces in a translation cannot
            // raise a format error; a text without it gets the level appended.
            lbTip.Text = format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", argument, StringComparison.Ordinal) : format + " " + argument;
        }
        Preview();
    }

    private void Preview()
    {
        // Starts one above the current level, since that one is already reached: level 7 with a
        // count of 3 previews levels 8 to 10.
        var current = BattlePassUtils.GetLevel(PlayerData, ConfigManager);
        var key = BattlePassUtils.CharacterKey(PlayerData);
        // A row that yields no reward gives null and is dropped by OfType, so the merge gets only
        // real rewards.
        var rewards = BattlePassUtils.GetRewards(current + 1, current + Count, PlayerData, ConfigManager)
            .Select(e => e.CreateReward(ConfigManager, true)?.Generate(key, ConfigManager))
            .OfType<AbsRewardLogic>()
            .ToList();
        var merged = KV.Core.Gameplay.RewardUtils.MergeRewards(rewards, true);
        // The number of views limits what is seen: merged rewards beyond it are left out, and
        // spare views are hidden so none keeps a reward from a larger count.
        for (var i = 0; i < rewardViews.Count; i++)
        {
            if (i < merged.Count)
            {
                rewardViews[i].GameObject.SetActive(true);
                rewardViews[i].ShowReward(merged[i], PlayerData, ConfigManager);
            }
            else
            {
                rewardViews[i].Hide();
            }
        }
        rewardGrid?.Reposition();
    }

    public void Plus()
    {
        // Compares before adding, so the target never passes the maximum: at level 48 of 50 a
        // count of 1 may become 2, and the next press only shows the tooltip.
        if (BattlePassUtils.GetLevel(PlayerData, ConfigManager) + Count < BattlePassUtils.GetMaxLevel(ConfigManager)) SetCount(Count + 1);
        else ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(BattlePassUtils.ReachedMax), false));
    }

    public void Minus()
    {
        if (Count > 1) SetCount(Count - 1);
    }

    public void Purchase() => BuyLevel.Dispatch(Count);
}

/// <summary>Closes the level shop once a purchase went through (the experience changed).</summary>
public sealed class BattlePassBuyLevelPopupMediator : Mediator
{
    [Inject] public BattlePassBuyLevelPopup View { get; set; } = null!;
    [Inject] public BattlePassExpChangedSignal ExpChanged { get; set; } = null!;

    public override void OnRegister() => ExpChanged.AddListener(OnExp);
    public override void OnRemove() => ExpChanged.RemoveListener(OnExp);

    /// <summary>
    /// Reacts to any experience change while the popup is visible, not only to one caused by a
    /// purchase.
    /// </summary>
    private void OnExp()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Close();
    }
}

/// <summary>Congratulates on a new battle pass level with a pop and a burst; it stays up for at least half a second.</summary>
public sealed class BattlePassLevelUpPopup : BasePopup
{
    public const float MinimumSeconds = 0.5f;

    public UILabel? lbLevel;
    public UITweener? PlayTween;
    public GameObject? wg_fx;

    public GameObject? FxObject { get; private set; }

    private readonly List<UITweener> _tweeners = new();
    /// <summary>
    /// Seconds since the last showing; OnShowPopup sets it to 0 and Update adds to it.
    /// </summary>
    private float _shownFor;

    public bool CanClose => _shownFor >= MinimumSeconds;

    protected override void Awake()
    {
        base.Awake();
        // Created once and kept from playing by itself; each showing starts it through ShowEffect.
        if (wg_fx is not null)
            FxObject = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.BattlePassLevelUp, wg_fx, 3, addRenderQueueController: true, disablePlayOnAwake: true);
        _tweeners.AddRange(GameObject.GetComponentsInChildren<UITweener>(true));
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        _shownFor = 0;
        // The tweens keep their end state from an earlier showing, so they are rewound before
        // PlayForward; otherwise a second showing would have nothing left to play.
        foreach (var tween in _tweeners) tween.ResetToBeginning();
        if (parameter is BattlePassLevelUpPopupParameter p && lbLevel is not null) lbLevel.Text = p.Level.ToString(CultureInfo.InvariantCulture);
        PlayTween?.PlayForward();
        KV.Core.GameUtils.ShowEffect(FxObject, true, 0f);
    }

    public override void Close(object? sender = null)
    {
        // An early request is dropped, not queued, so the player has to close again once the time
        // has passed.
        if (CanClose) base.Close(sender);
    }

    protected override void Update()
    {
        base.Update();
        // Unscaled time keeps counting when the game's time scale is 0, so a paused game cannot
        // hold the popup open.
        _shownFor += EngineHost.Current?.Time.UnscaledDeltaTime ?? 0;
    }
}
