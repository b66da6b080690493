using KV.Account;
using KV.Events;
using KV.Feature.E;

namespace KV.Feature.WM;

/// <summary>
/// A node's info: its title, the three star rules with the stars earned, the first-clear and clear rewards, and
/// the start button with the key price. Start enters the fight.
/// </summary>
public sealed class AdventureInfo : BasePopup
{
    public UILabel? lbTitle;
    public AdventureStarContainer? starContainer;
    public List<KV.Feature.MS.ItemView> firstClearViews = new();
    public List<GameObject> firstClearTicks = new();
    public List<KV.Feature.MS.ItemView> clearViews = new();

    /// <summary>What the node may drop: equipment, then one dust and one fragment view with their ranges.</summary>
    public List<KV.Feature.MS.ItemView> dropViews = new();

    /// <summary>The reward row (clear rewards, then drops), laid out again after each fill.</summary>
    public UIGrid? rewardGrid;

    /// <summary>The short flash shown while the node's information is filled in.</summary>
    public GameObject? loadingHolder;
    public SelectGlow? loadingEffect;
    public UILabel? lbPrice;
    public UILabel? lbKeys;
    public UISprite? startButton;
    public UISprite? buyKeysButton;
    public KV.Feature.MS.MapPowerView? powerView;
    public KV.Feature.MS.ConsumableSelectContainer? consumables;

    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;

    public DungeonId? Dungeon { get; private set; }
    public int Price { get; private set; }

    /// <summary>How long the loading flash shows at each opening.</summary>
    public const float LoadingSeconds = 0.25f;

    private Routine? _loading;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowAdventureNodeInfoParameter p) return;
        Dungeon = p.DungeonId;
        FlashLoading();
        var id = p.DungeonId;
        var node = Config.Get<DungeonConfig>().FindNode(id);
        if (node is null)
        {
            // A node the map shows must have its row; say so instead of opening on nothing.
            Log.Error("No dungeon node row for " + id.Text);
            Context!.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>()
                .Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve("CLICK_NODE_LOCK"), false));
            Hide();
            return;
        }
        if (lbTitle is not null) lbTitle.Text = WorldMapUtils.DungeonTitle(id);
        powerView?.ShowRequiredPower(node.power);
        var record = Player.AdventureModeData.GetProgress(id);
        starContainer?.Show(StarRules(node), record.Status);
        FillRewards(id, record);
        Price = node.entryCost;
        if (lbPrice is not null) lbPrice.Text = Price.ToString(CultureInfo.InvariantCulture);
        RefreshKeys();
        consumables?.Refresh();
    }

    /// <summary>The three star rules: clearing it, within the time limit, and taking little damage.</summary>
    public static string[] StarRules(DungeonConfig.Node node) =>
    [
        LocalizedTerms.Resolve("STAR_RULE_COMPLETE_ALL_OBJECTIVE"),
        string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("STAR_RULE_CLEAR_WITHIN_TIME"), node.timeThreshold),
        string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("STAR_RULE_DAMAGE_TAKEN"), (int)Math.Round(node.hpThreshold * 100)),
    ];

    private void FillRewards(DungeonId id, NodeProgress record)
    {
        var first = new List<AbsRewardLogic>();
        var clear = new List<AbsRewardLogic>();
        if (Config.TryGet<DungeonRewardConfig>(out var rewards))
        {
            first = FirstClearPreview(rewards, id, KV.Feature.E.EquipmentUtilities.CharacterOf(Player).Text, Config);
            clear = DungeonClearRewards.Of(rewards, id);
        }
        Fill(firstClearViews, first);
        for (int i = 0; i < firstClearTicks.Count; i++) firstClearTicks[i].SetActive(i < first.Count && record.FirstRewardsClaimed());
        Fill(clearViews, clear);
        var drops = Drops(Config, id, dropViews.Count);
        Fill(dropViews, drops.Logics);
        for (int i = 0; i < drops.Ranges.Count && i < dropViews.Count; i++)
            if (drops.Ranges[i] is { } range) dropViews[i].SetQuantityText(range);
        rewardGrid?.Reposition();
    }

    /// <summary>
    /// The first-clear rewards as the node shows them: the very rewards its first win grants (see
    /// <see cref="FirstClearDraw"/>), so what the panel promises is what the win gives.
    /// </summary>
    public static List<AbsRewardLogic> FirstClearPreview(DungeonRewardConfig rewards, DungeonId id, string character, ConfigManager config)
    {
        var shown = new List<AbsRewardLogic>();
        foreach (var logic in FirstClearDraw(rewards, id, character, config))
            if (logic is not null) shown.Add(logic);
        return shown;
    }

    /// <summary>
    /// The first-clear rewards of a node for a hero, one per row (null where a row makes nothing): a random reward
    /// (an item of its table, its level in the row's range) is drawn from a seed of the node and the hero, so the
    /// node's panel and its first win draw the same, and the draws of the game's shared random source are left as
    /// they were.
    /// </summary>
    public static List<AbsRewardLogic?> FirstClearDraw(DungeonRewardConfig rewards, DungeonId id, string character, ConfigManager config)
    {
        var made = new List<AbsRewardLogic?>();
        var saved = GameRandom.State;
        try
        {
            GameRandom.InitState(PreviewSeed(id.ToString() + "/" + character));
            foreach (var row in rewards.GetFirstTimeRewards(id))
            {
                var level = row.MaxLevel > 0 ? GameRandom.Range(row.MinLevel, row.MaxLevel + 1) : 0;
                var logic = row.CreateRewardLogic(config, level)?.Generate(character, config);
                // The item's level-ups are drawn here too, so that the panel shows the item's stats at its level.
                if (logic is KV.Feature.E.EquipmentRewardLogic equipment) equipment.DrawLevels(new CharacterId(character), config);
                made.Add(logic);
            }
        }
        finally
        {
            GameRandom.State = saved;
        }
        return made;
    }

    // A seed that stays the same from run to run (the runtime's string hash changes with every process).
    private static int PreviewSeed(string text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>
    /// What a node may drop, as the drop views show it: each equipment row (as many as there are views), then the
    /// largest dust and the largest fragment quantity as one view each, reading "1 ~ n".
    /// </summary>
    public static (List<AbsRewardLogic> Logics, List<string?> Ranges) Drops(ConfigManager config, DungeonId id, int views)
    {
        var logics = new List<AbsRewardLogic>();
        var ranges = new List<string?>();
        var rows = config.TryGet<DungeonRewardConfig>(out var rewards) ? rewards.GetObtainableRewards(id) : new List<ObtainableReward>();
        var tables = config.TryGet<RewardConfig>(out var t) ? t : null;
        if (rows.Count == 0) return (logics, ranges);
        foreach (var row in rows)
        {
            if (logics.Count >= views) break;
            // A row naming an equipment table shows the kinds of item it may give.
            if (row.GetRewardType() is not (RewardKind.RandomEquipment or RewardKind.Obscure) || tables?.GetEquipmentReward(row.value) is not { } table) continue;
            logics.Add(new RandomEquipmentRewardLogic(table));
            ranges.Add(null);
        }
        AddRange(RewardKind.Dust, n => new DustRewardLogic(n));
        AddRange(RewardKind.Fragment, n => new FragmentRewardLogic(n));
        return (logics, ranges);

        void AddRange(RewardKind kind, Func<int, AbsRewardLogic> make)
        {
            var most = 0;
            foreach (var row in rows)
                if (row.GetRewardType() == kind) most = Math.Max(most, unchecked(row.value * row.quantity));
            if (most <= 0 || logics.Count >= views) return;
            logics.Add(make(most));
            ranges.Add(KV.Feature.MS.ItemView.RangeText(1, most));
        }
    }

    // The loading flash: shown and played at once, hidden a quarter of a second later.
    private void FlashLoading()
    {
        if (loadingHolder is null) return;
        if (_loading is not null) StopRoutine(_loading);
        loadingHolder.SetActive(true);
        loadingEffect?.Restart();
        _loading = StartRoutine(HideLoading());
    }

    private System.Collections.IEnumerator HideLoading()
    {
        yield return new WaitForSeconds(LoadingSeconds);
        loadingHolder?.SetActive(false);
        _loading = null;
    }

    /// <summary>True while the loading flash shows.</summary>
    public bool Loading => loadingHolder is { ActiveSelf: true };

    private void Fill(List<KV.Feature.MS.ItemView> views, List<AbsRewardLogic> logics)
    {
        for (int i = 0; i < views.Count; i++)
        {
            views[i].GameObject.SetActive(i < logics.Count);
            if (i < logics.Count) views[i].Show(logics[i], Player, Config);
        }
    }

    public void RefreshKeys()
    {
        int held = (int)Player.AdventureKeys.CurrentKeys();
        if (lbKeys is not null) lbKeys.Text = held.ToString(CultureInfo.InvariantCulture) + "/" + Player.AdventureKeys.MaxKey.ToString(CultureInfo.InvariantCulture);
        buyKeysButton?.GameObject.SetActive(held < Price);
    }

    /// <summary>A tap beside the information: the node's selection on the map ends, and with it this popup.</summary>
    public void OnTapOutside()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<CloseNodeInfoSignal>(out var hide)) hide.Dispatch();
        else Hide();
    }

    public void OnClickStart()
    {
        if (Dungeon is null) return;
        Context!.InjectionBinder.GetInstance<PlayDungeonSignal>().Dispatch(Dungeon);
    }

    /// <summary>Short of keys: buy one pack with diamonds.</summary>
    public void OnClickBuyKeys()
    {
        var binder = Context!.InjectionBinder;
        var logic = new BuyAdventureKeyLogic(Player, Config, binder.GetInstance<BuyAdventureKeySignal>());
        if (logic.MaxPurchase() < 1)
        {
            binder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>()
                .Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve("BUY_ADVENTURE_KEY_TIP1"), false));
            return;
        }
        logic.Purchase(1, RefreshKeys);
    }
}

/// <summary>While registered, a tap away from the node closes its info.</summary>
public sealed class AdventureInfoMediator : Mediator
{
    [Inject] public AdventureInfo View { get; set; } = null!;
    [Inject] public CloseNodeInfoSignal CloseNodeInfo { get; set; } = null!;

    public override void OnRegister() => CloseNodeInfo.AddListener(View.Hide);

    public override void OnRemove() => CloseNodeInfo.RemoveListener(View.Hide);
}

/// <summary>The three star rules of a node, each lit once its star is earned.</summary>
public sealed class AdventureStarContainer : View
{
    public UILabel[] starRules = Array.Empty<UILabel>();
    public UISprite[] starIcons = Array.Empty<UISprite>();

    /// <summary>Writes each rule; the first stars up to the node's status are drawn earned.</summary>
    public void Show(IReadOnlyList<string> rules, NodeStatus status)
    {
        for (int i = 0; i < starRules.Length && i < rules.Count; i++)
        {
            starRules[i].Text = rules[i];
            bool earned = (int)status > i;
            starRules[i].Color = earned ? UIStyle.Text : UIStyle.TextDim;
            if (i < starIcons.Length)
            {
                starIcons[i].SpriteName = earned ? "icon_star" : "icon_star_dark";
                starIcons[i].Color = earned ? new Color(1f, 0.82f, 0.25f) : new Color(0.35f, 0.37f, 0.45f);
            }
        }
    }
}
