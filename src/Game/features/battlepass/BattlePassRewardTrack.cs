using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Feature.BP;

/// <summary>
/// The reward tab: one column per level from 1 to the top level, each with its normal reward and its one or two
/// premium rewards; the list opens at the first level with something unclaimed. Beside it, the focus column
/// shows the next big level (one with two premium rewards) that still has something unclaimed.
/// </summary>
public sealed class BattlePassRewardContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public GlobalData? GlobalData { get; set; }

    public BattlePassNameContainer? nameContainer;
    public UIScrollView? scrollView;
    public GameObject? grid;
    public BattlePassLevelView? focusRow;
    public float itemSize = 150;

    /// <summary>The level columns alive at once: the window's five and a half, and one more on either side.</summary>
    public const int LiveColumns = 8;

    /// <summary>The recycled row of level columns under the grid.</summary>
    public BaseWrapContent? list;

    /// <summary>The level columns alive now (each shows the level of the place it stands at), in their order.</summary>
    public IReadOnlyList<BattlePassLevelView> rows => list is null ? [] : list.Rows.OfType<BattlePassLevelView>().ToList();

    /// <summary>The column that shows <paramref name="level"/> now, or none when it is scrolled out of reach.</summary>
    public BattlePassLevelView? ColumnOf(int level) => list?.RowOf(level - 1) as BattlePassLevelView;

    public void Show()
    {
        GameObject.SetActive(true);
        this.WhenViewRegistered(() =>
        {
            nameContainer?.Refresh();
            Fill();
            if (GlobalData is { BattlePassScrollPosition: var kept } && kept != Vector3.Zero && scrollView is not null)
            {
                scrollView.DisableSpring();
                scrollView.MoveAbsolute(kept);
            }
            else ScrollToFirstUnclaimed();
        });
    }

    public void Hide() => GameObject.SetActive(false);

    public void KeepScrollPosition()
    {
        if (GlobalData is not null && scrollView is not null && GameObject.ActiveInHierarchy) GlobalData.BattlePassScrollPosition = scrollView.Transform.LocalPosition;
    }

    private void Fill()
    {
        var table = ConfigManager.Get<BattlePassConfig>();
        var max = BattlePassUtils.GetMaxLevel(ConfigManager);
        if (grid is null) return;
        var made = list is null;
        list ??= grid.AddComponent<BaseWrapContent>();
        list.ItemSize = (int)itemSize;
        // Every live column stays on (the panel clips them), so the scroll view's bounds always span all of them and a
        // jump to either end settles on whole columns.
        list.CullContent = false;
        var levels = new List<WrapRowData>(max);
        for (var level = 1; level <= max; level++) levels.Add(new BattlePassLevelRow(table.GetLevel(level)));
        list.Setup(levels, new WrapListSetup(UiPaths.BattlePassLevelView, LiveColumns));
        // The columns and their nested slots take the screen's layer, so its camera takes their taps.
        if (made) GameObject.SetLayerRecursively(GameObject.Layer);
        RefreshFocusRow();
    }

    /// <summary>The focus row and the names; each level column refreshes itself through its own mediator.</summary>
    public void Refresh()
    {
        RefreshFocusRow();
        nameContainer?.Refresh();
    }

    /// <summary>The first two-premium-reward level past the last column shown that still has something unclaimed.</summary>
    public void RefreshFocusRow()
    {
        if (focusRow is null || !Registered) return;
        var table = ConfigManager.Get<BattlePassConfig>();
        var shown = LastVisibleLevel();
        var target = 1;
        for (var level = 1; level <= BattlePassUtils.GetMaxLevel(ConfigManager); level++)
        {
            var row = table.GetLevel(level);
            if (row.PremiumRewards.Count < 2) continue;
            target = level;
            if (level >= shown + 1 && !BattlePassUtils.IsLevelClaimed(row, PlayerData, ConfigManager)) break;
        }
        focusRow.Bind(table.GetLevel(target));
    }

    private int LastVisibleLevel()
    {
        if (scrollView is null) return 0;
        var offset = -scrollView.Transform.LocalPosition.X;
        var width = scrollView.Panel.BaseClipRegion.Z;
        return (int)Math.Floor((offset + width) / itemSize);
    }

    /// <summary>Puts the first level with something unclaimed at the left edge; near the end the last levels fill the view.</summary>
    public void ScrollToFirstUnclaimed()
    {
        if (scrollView is null) return;
        var level = BattlePassUtils.GetLevel(PlayerData, ConfigManager);
        var d = level > 0 ? BattlePassUtils.FirstUnclaimedLevel(PlayerData, ConfigManager) : level;
        float max = BattlePassUtils.GetMaxLevel(ConfigManager);
        var near = max - d < 4.5f;
        float t = d;
        if (near) t = max - 5.5f;
        float a = 1;
        if (t < 2)
        {
            t = 0;
            a = 0;
        }
        if (near) a = 0;
        scrollView.DisableSpring();
        scrollView.MoveAbsolute(new Vector3(-(t - a) * itemSize, 0, 0));
        scrollView.RestrictWithinBounds(true);
    }
}

/// <summary>Redraws a shown view when a reward is claimed, the premium pass changes or experience is gained.</summary>
public abstract class BattlePassChangeMediator<TView> : Mediator where TView : View
{
    [Inject] public TView View { get; set; } = null!;
    [Inject] public BattlePassRewardClaimedSignal RewardClaimed { get; set; } = null!;
    [Inject] public BattlePassPremiumChangedSignal PremiumChanged { get; set; } = null!;
    [Inject] public BattlePassExpChangedSignal ExpChanged { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(RewardClaimed, OnChanged);
        Listen(PremiumChanged, OnChanged);
        Listen(ExpChanged, OnChanged);
    }

    /// <summary>Redraws the view (only called while it is shown).</summary>
    protected abstract void Refresh(TView view);

    private void OnChanged()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) Refresh(View);
    }
}

/// <summary>Refreshes the pinned focus level and the tabs' marks.</summary>
public sealed class BattlePassRewardContainerMediator : BattlePassChangeMediator<BattlePassRewardContainer>
{
    protected override void Refresh(BattlePassRewardContainer view)
    {
        // The premium header refreshes through its own mediator, also while the quests are shown.
        view.RefreshFocusRow();
        view.GetComponentInParent<BattlePassPopup>()?.RefreshTabs();
    }
}

/// <summary>Refreshes its level column.</summary>
public sealed class BattlePassLevelViewMediator : BattlePassChangeMediator<BattlePassLevelView>
{
    protected override void Refresh(BattlePassLevelView view) => view.Refresh();
}

/// <summary>A level of the pass as a column of the recycled row shows it.</summary>
public sealed class BattlePassLevelRow(BattlePassLevelConfig level) : WrapRowData
{
    public BattlePassLevelConfig Level { get; } = level;
}

/// <summary>One level's column: its number on a badge (lit once reached), the normal reward and the premium rewards.</summary>
public sealed class BattlePassLevelView : BaseWrapContentRowView
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lbLevel;
    public UISprite? badge;
    public RewardContainer? normal;
    public RewardContainer? premium;
    public bool focus;

    public BattlePassLevelConfig? Row { get; private set; }

    public void Bind(BattlePassLevelConfig row)
    {
        Row = row;
        this.WhenViewRegistered(Refresh);
    }

    protected override void OnBind(WrapRowData item, int at) => Bind(((BattlePassLevelRow)item).Level);

    protected override void OnHidden() { }

    public void Refresh()
    {
        if (Row is not { } row || !Registered) return;
        var season = BattlePassUtils.GetSeasonData(PlayerData, ConfigManager);
        var levelClaimed = true;
        if (focus)
        {
            levelClaimed = Enumerable.Range(0, row.NormalRewards.Count).All(i => season.IsClaimed(BattlePassTrackType.Normal, row.Level, i))
                && Enumerable.Range(0, row.PremiumRewards.Count).All(i => season.IsClaimed(BattlePassTrackType.Premium, row.Level, i));
        }
        normal?.Fill(BattlePassTrackType.Normal, row.Level, row.NormalRewards, !focus, levelClaimed);
        premium?.Fill(BattlePassTrackType.Premium, row.Level, row.PremiumRewards, !focus, levelClaimed);
        var reached = BattlePassUtils.GetLevel(PlayerData, ConfigManager) >= row.Level;
        if (lbLevel is not null)
        {
            lbLevel.Text = row.Level.ToString(CultureInfo.InvariantCulture);
            lbLevel.Color = reached ? UIStyle.Accent : UIStyle.Text;
        }
        if (badge is not null) badge.SpriteName = reached ? "bg_46" : "bg_47";
    }
}

/// <summary>One track of one level: up to two reward slots and the all-claimed mark.</summary>
public sealed class RewardContainer : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly BattlePassRewardView?[] slots = new BattlePassRewardView?[2];
    public GameObject? allClaimed;

    public void Fill(BattlePassTrackType track, int level, List<BattlePassRewardConfig> entries, bool listRow, bool levelClaimed)
    {
        var all = true;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot) continue;
            if (i < entries.Count)
            {
                slot.Show(track, i, entries[i], listRow);
                all = all && BattlePassUtils.IsRewardClaimed(track, level, i, PlayerData, ConfigManager);
            }
            else
            {
                slot.Hide();
            }
        }
        // Two slots side by side, one alone in the middle.
        if (entries.Count == 1 && slots[0] is { } single) single.Transform.LocalPosition = new Vector3(0, single.Transform.LocalPosition.Y, 0);
        else if (slots[0] is { } left && slots[1] is { } right)
        {
            left.Transform.LocalPosition = new Vector3(0, 33, 0);
            right.Transform.LocalPosition = new Vector3(0, -33, 0);
        }
        allClaimed?.SetActive(levelClaimed && all);
    }
}

/// <summary>
/// One reward slot: the reward's cell, a lock while it cannot be reached (premium missing or level not reached),
/// a glow while it can be claimed and the claimed mark. A tap claims when it can; otherwise a choose-one reward
/// shows its choices and any other reward its information.
/// </summary>
public sealed class BattlePassRewardView : View
{
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ClaimBattlePassRewardSignal ClaimSignal { get; set; } = null!;
    [Inject] public ShowSelectionRewardPopupSignal? ShowChoice { get; set; }

    public ItemView? cell;
    public GameObject? lockOverlay;
    public GameObject? claimable;
    public GameObject? claimedMark;

    public BattlePassTrackType Track { get; private set; }
    public int Index { get; private set; }
    public BattlePassRewardConfig? Entry { get; private set; }
    public bool IsClaimable { get; private set; }

    public void Show(BattlePassTrackType track, int index, BattlePassRewardConfig entry, bool listRow)
    {
        GameObject.SetActive(true);
        Track = track;
        Index = index;
        Entry = entry;
        _ = listRow;
        var key = BattlePassUtils.CharacterKey(PlayerData);
        var reward = entry.CreateReward(ConfigManager, true)?.Generate(key, ConfigManager);
        if (cell is not null && reward is not null)
        {
            cell.ShowReward(reward, PlayerData, ConfigManager);
            cell.OnClick = OnTap;
        }
        var level = BattlePassUtils.GetLevel(PlayerData, ConfigManager);
        var reachable = (track == BattlePassTrackType.Normal || BattlePassUtils.IsPremiumUnlocked(PlayerData, ConfigManager)) && level >= entry.level;
        var claimed = BattlePassUtils.IsRewardClaimed(track, entry.level, index, PlayerData, ConfigManager);
        IsClaimable = BattlePassUtils.CanClaimReward(track, entry.level, index, PlayerData, ConfigManager);
        lockOverlay?.SetActive(!reachable && !claimed);
        claimedMark?.SetActive(claimed);
        claimable?.SetActive(IsClaimable);
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnTap()
    {
        if (Entry is not { } entry) return;
        if (BattlePassUtils.CanClaimReward(Track, entry.level, Index, PlayerData, ConfigManager))
        {
            ClaimSignal.Dispatch(new ClaimBattlePassRewardParameter(Track, entry.level, Index));
            return;
        }
        var reward = entry.CreateReward(ConfigManager, true);
        if (reward is SelectionRewardLogic selection && ShowChoice is not null)
        {
            Preview(selection, entry.level);
            return;
        }
        if (reward is not null && Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowItemInfoSignal>(out var info))
            info.Dispatch(GameObject, reward.Generate(BattlePassUtils.CharacterKey(PlayerData), ConfigManager));
    }

    // The choices the next claim will offer, shown without taking a seed.
    private void Preview(SelectionRewardLogic selection, int level)
    {
        var key = BattlePassUtils.RewardKey(level, ConfigManager);
        GameRandom.InitState(BattlePassUtils.Seeds(PlayerData).NextSeed(key.Draw, consume: false));
        var options = selection.GenerateReward(BattlePassUtils.CharacterKey(PlayerData), ConfigManager);
        GameRandom.InitState(KV.Combat.Setup.RunSeed.Or(KV.Core.Mathematics.TimeUtils.NowSeconds()));
        var parameter = new SelectionRewardPopupParameter(options, static _ => { }, static () => { }, true)
        {
            Title = selection.RewardVisualInfo(PlayerData, ConfigManager).Name(),
            Tip = LocalizedTerms.Resolve("SELECT_YOUR_REWARD_TIP2"),
        };
        ShowChoice?.Dispatch(parameter);
    }
}
