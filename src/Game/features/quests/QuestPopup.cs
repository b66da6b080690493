using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.IT;

namespace KV.Feature.Q;

/// <summary>
/// The quest screen: the daily and main tabs, the rows of the tab (claimable first, then by how far along, claimed
/// last; one open row per main quest group), the daily completion-point track with its chests, Claim all and the
/// time left until the next daily reset.
/// </summary>
public class QuestPopup : BasePopup
{
    /// <summary>The row objects the list recycles: six show on the main tab, five under the daily track, one more wraps.</summary>
    public const int RowCount = 7;
    public const int RowSize = 76;
    /// <summary>The list's top edge on each tab (the daily track stands above the daily list) and its bottom edge.</summary>
    public const float DailyTop = 140, MainTop = 206, ListBottom = -274;
    /// <summary>The middle of the list's window, right of the tab strip, and its width.</summary>
    public const float ListX = 110, ListWidth = 900;
    public static readonly QuestType[] Tabs = [QuestType.Daily, QuestType.MainQuest];

    /// <summary>A quest tab's icon: the daily or the main quests', none for another kind.</summary>
    public static string TabIcon(QuestType tab) => tab switch
    {
        QuestType.Daily => "icon_dailyQuest",
        QuestType.MainQuest => "icon_mainQuest",
        _ => "empty",
    };

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ClaimQuestSignal ClaimQuestSignal { get; set; } = null!;

    public GameObject? tabWidget;
    public QuestTabController? tabBar;
    public UIScrollView? scrollView;
    public UIPanel? scrollPanel;
    public BaseWrapContent? list;
    public GameObject? track;
    public MileageContainer? mileage;
    public UISprite? btnClaimAll;
    public UILabel? lbCountdown;
    public UILabel? lbEmpty;

    private KV.Core.Prefs.RepeatTimer? _countdown;

    public QuestType CurrentTab { get; private set; } = QuestType.Daily;
    public IReadOnlyList<QuestEntry> Shown { get; private set; } = [];

    /// <summary>The list's row objects from the top of the list down, hidden ones included.</summary>
    public IReadOnlyList<QuestRowView> Rows =>
        list?.GetComponentsInChildren<QuestRowView>(true).OrderByDescending(r => r.Transform.LocalPosition.Y).ToList() ?? [];

    private QuestService? Service => Context?.InjectionBinder is { } b && b.TryGetInstance<QuestService>(out var s) ? s : null;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (tabWidget is not null) tabBar = new QuestTabController(tabWidget, [.. Tabs.Select(t => new TabEntry<QuestType>(t, SelectTab))]);
    }

    /// <summary>Always opens on the daily tab: the strip shows it, and its tab selects it.</summary>
    protected override void OnShowPopup<T>(T parameter)
    {
        if (tabBar is null)
        {
            SelectTab(QuestType.Daily);
            return;
        }
        tabBar.SetCurrent(QuestType.Daily);
        tabBar.Refresh();
    }

    public void SelectTab(QuestType tab)
    {
        CurrentTab = tab;
        Refresh();
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ViewQuestTabSignal>(out var viewed)) viewed.Dispatch(tab);
    }

    public void Refresh()
    {
        if (!Registered || Service is not { } service) return;
        RefreshTabs();
        FillRows(service);
        RefreshTrack(service);
        RestartCountdown();
    }

    /// <summary>A new one-second timer of the countdown, written at once.</summary>
    private void RestartCountdown()
    {
        _countdown = new KV.Core.Prefs.RepeatTimer(1f, true, RefreshCountdown);
        RefreshCountdown();
    }

    /// <summary>Claimable rows first (key -1), then by decreasing share done, claimed rows last; ties by quest id.</summary>
    public static List<QuestEntry> Sorted(IEnumerable<QuestEntry> entries, QuestType tab)
    {
        var sorted = entries.OrderBy(e => e.IsClaimed() ? 1d : -(double)e.GetProgress() / Math.Max(1, e.GetTarget())).ThenBy(e => e.Id).ToList();
        if (tab != QuestType.MainQuest) return sorted;
        // One row per main quest group: its first one not yet claimed.
        return sorted.Where(e => !e.IsClaimed()).GroupBy(e => e.Group).Select(g => g.First()).ToList();
    }

    private void FillRows(QuestService service)
    {
        Shown = Sorted(QuestUtils.GetEntries(CurrentTab, MainCharacterData, service, ConfigManager), CurrentTab);
        PlaceList(CurrentTab == QuestType.MainQuest ? MainTop : DailyTop);
        list?.Setup(Shown.Select(e => (WrapRowData)new QuestRowData(e)).ToList(), new WrapListSetup(QuestTemplates.RowPath, RowCount));
        lbEmpty?.GameObject.SetActive(Shown.Count == 0);
    }

    // The list's window runs from the tab's top edge to the bottom of the screen; the rows start at its top.
    private void PlaceList(float top)
    {
        if (scrollPanel is null || list is null) return;
        var height = top - ListBottom;
        scrollPanel.Transform.LocalPosition = new System.Numerics.Vector3(ListX, (top + ListBottom) / 2f, 0);
        scrollPanel.ClipOffset = System.Numerics.Vector2.Zero;
        scrollPanel.BaseClipRegion = new System.Numerics.Vector4(0, 0, ListWidth, height);
        list.Transform.LocalPosition = new System.Numerics.Vector3(0, height / 2f - RowSize / 2f, 0);
    }

    private void RefreshTabs()
    {
        if (tabBar is null) return;
        foreach (var tab in tabBar.Tabs) tab.OnUpdateData();
    }

    /// <summary>Only the completion-point track (and the tabs' markers), after a chest was opened.</summary>
    public void RefreshTrack()
    {
        if (Registered && Service is { } service) RefreshTrack(service);
    }

    private void RefreshTrack(QuestService service)
    {
        RefreshTabs();
        var shown = CurrentTab != QuestType.MainQuest;
        track?.SetActive(shown);
        if (shown) mileage?.Show(new QuestMileageData(CurrentTab, MainCharacterData, service, ConfigManager));
    }

    /// <summary>Claims every claimable row of the tab in one grant; nothing happens when none can be claimed.</summary>
    public void ClaimAll()
    {
        if (Service is not { } service) return;
        var claimable = QuestUtils.GetEntries(CurrentTab, MainCharacterData, service, ConfigManager).Where(e => e.CanClaim()).Cast<IQuestRowData>().ToList();
        if (claimable.Count > 0) ClaimQuestSignal.Dispatch(claimable);
    }

    protected override void Update()
    {
        (_countdown ??= new KV.Core.Prefs.RepeatTimer(1f, true, RefreshCountdown)).Update(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f);
    }

    private void RefreshCountdown()
    {
        var daily = CurrentTab == QuestType.Daily;
        lbCountdown?.GameObject.SetActive(daily);
        if (!daily || lbCountdown is null) return;
        var left = (int)KV.Core.Mathematics.TimeUtils.SecondsToNextDay();
        lbCountdown.Text = string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", left / 3600, left / 60 % 60, left % 60);
    }
}

/// <summary>The battle pass quests as text lines, for the developer panels.</summary>
public static class BattlePassQuestText
{
    /// <summary>One line per quest: "[group] text  progress/target" with its state.</summary>
    public static string Rows(QuestManager manager)
    {
        var text = new System.Text.StringBuilder();
        foreach (var group in Enum.GetValues<QuestGroup>())
        {
            if (manager.LogicOf(group) is not { } logic) continue;
            foreach (var quest in logic.Quests)
            {
                var target = manager.GetTarget(group, quest);
                var progress = Math.Min(manager.GetProgress(group, quest), target);
                var state = manager.IsClaimed(group, quest) ? "claimed" : manager.IsCompleted(group, quest) ? "complete" : string.Empty;
                text.Append('[').Append(group.ToString().Replace("BattlePass", string.Empty)).Append("] ")
                    .Append(QuestText.DisplayText(quest)).Append("  ").Append(progress).Append('/').Append(target);
                if (state.Length > 0) text.Append("  ").Append(state);
                text.Append('\n');
            }
        }
        return text.ToString().TrimEnd('\n');
    }
}

/// <summary>Refreshes the quest screen after claims: all of it after quests, the track after a chest.</summary>
public sealed class QuestPopupMediator : Mediator
{
    [Inject] public QuestPopup View { get; set; } = null!;
    [Inject] public QuestRewardClaimedSignal RewardClaimed { get; set; } = null!;
    [Inject] public QuestCompletionClaimedSignal CompletionClaimed { get; set; } = null!;

    public override void OnRegister()
    {
        RewardClaimed.AddListener(OnRewardClaimed);
        CompletionClaimed.AddListener(OnCompletionClaimed);
    }

    public override void OnRemove()
    {
        RewardClaimed.RemoveListener(OnRewardClaimed);
        CompletionClaimed.RemoveListener(OnCompletionClaimed);
    }

    private void OnRewardClaimed()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }

    private void OnCompletionClaimed()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.RefreshTrack();
    }
}

/// <summary>
/// The short notice of a quest completed (or an item obtained): an icon, a title and a line; it closes itself
/// after its time on screen and the queue shows the next one.
/// </summary>
public class QuestUnlockNotifyPopup : BasePopup
{
    public const float ShownSeconds = 2f;

    /// <summary>Where the toast stands (screen units from the centre of a 1280 × 720 screen) and its size.</summary>
    public const float CentreX = -440, CentreY = 158;
    public const int Width = 370, Height = 84;

    public ItemView? cell;
    public UILabel? lbTitle, lbDesc;

    private Action _onClose = static () => { };
    private float _left;
    private bool _finished = true;

    public bool Finished => _finished;

    public override bool EnableBack() => false;

    // A notice passes over the screens without joining their stack: it takes no taps and no back key.
    public override bool TrackInStack() => false;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowQuestUnlockParameter notice) return;
        _finished = false;
        _left = ShownSeconds;
        if (cell is not null)
        {
            var binder = Context?.InjectionBinder;
            var player = binder is not null && binder.TryGetInstance<MainCharacterData>(out var p) ? p : null;
            var config = notice.ConfigManager ?? (binder is not null && binder.TryGetInstance<ConfigManager>(out var c) ? c : null);
            if (notice.absRewardLogic is { } reward) cell.ShowReward(reward, player, config);
            else cell.Show(new ItemVisualInfo(notice, player, config));
        }
        _onClose = notice.OnClose;
        if (lbDesc is not null) lbDesc.Text = notice.desc;
        if (lbTitle is not null) lbTitle.Text = notice.title;
    }

    protected override void Update()
    {
        if (_finished) return;
        _left -= EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        if (_left <= 0f) OnAnimationFinished();
    }

    public void OnAnimationFinished()
    {
        _finished = true;
        Hide();
        _onClose();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hidden before its time (a scene change): the notices still waiting are dropped.
        if (!_finished && Context?.InjectionBinder is { } binder && binder.TryGetInstance<QuestUnlockNoticeQueue>(out var queue)) queue.Clear();
    }
}

/// <summary>Shows the notices that were queued while no scene could show them (those of the start of play) once the hub is up.</summary>
public sealed class QuestNoticeShower : View
{
    protected override void Update()
    {
        if (Registered && Context?.InjectionBinder is { } binder && binder.TryGetInstance<QuestUnlockNoticeQueue>(out var queue) && queue.Pending.Count > 0)
            queue.ShowPending();
    }
}

/// <summary>The quest screen's tab strip: one tab above the other down the screen's left side.</summary>
public sealed class QuestTabController(GameObject parent, List<TabEntry<QuestType>> entries) : AbsTabController<QuestType, QuestTabView>(parent, entries)
{
    public override int OffsetY => -40;
    public override float OffsetX => 5.0f;
    public override int ItemWidth => 212;
    public override int ItemHeight => 72;
    public override int GridItemHeightOffset => 4;
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1.0f;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>A quest tab: its icon and caption, a highlight while chosen, and a red dot while something of its kind can be claimed.</summary>
public sealed class QuestTabView : HighlightedIconTab<QuestType>
{
    public override string GetTabName(QuestType tabValue) => LocalizedTerms.Resolve("QUEST_TAB_" + tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        MapHighlightAndIcon(-76, 44, "IconAtlas");
        // The caption starts a little left of the middle, after the icon.
        foreach (var label in labels)
        {
            label.Pivot = UIPivot.Left;
            label.Transform.LocalPosition = new System.Numerics.Vector3(-50, 0, 0);
            label.SetDimensions(140, label.Height);
        }
    }

    public override void OnInit()
    {
        base.OnInit();
        if (icon is not null) icon.SpriteName = QuestPopup.TabIcon(value);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        if (notify is null) return;
        var player = ItemView.Optional<MainCharacterData>(this);
        var service = ItemView.Optional<QuestService>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        notify.SetActive(player is not null && service is not null && config is not null && QuestUtils.HasClaimableOfType(value, player, service, config));
    }
}

public static class QuestTemplates
{
    public const string RowPath = UiPaths.QuestRowView;

    [Template(UiPaths.QuestPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root(nameof(QuestPopup));
        var popup = root.AddComponent<QuestPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("QUEST"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // The tabs run down the left side; the track and the rows stand to their right.
        popup.tabWidget = UiKit.Child(root, "TabWidget", -474, 250);
        popup.lbCountdown = UiKit.Label(root, "lb_countdown", string.Empty, TextSizes.Body, 3, 380, 240, 260, 36, UIStyle.TextDim);

        var track = UiKit.Child(root, "Track", QuestPopup.ListX - 60, 170);
        popup.track = track;
        popup.mileage = AssetLoader.InstantiateFromPath(track, UiPaths.MileageContainer, keepTemplateScale: true).GetComponent<MileageContainer>();
        popup.mileage!.Transform.LocalPosition = new System.Numerics.Vector3(-60, 8, 0);
        popup.btnClaimAll = UiKit.Button(track, "btn_claimAll", LocalizedTerms.Resolve("CLAIM ALL"), 216, 52, 4, 420, 0, "btn_primary");
        UiKit.OnClick(popup.btnClaimAll.GameObject, _ => popup.ClaimAll());

        // The rows scroll in a clipped window; the list recycles its few row objects as they leave it.
        var scroll = UiKit.Child(root, "QuestList", 0, 0);
        var panel = UiKit.Panel(scroll, 3);
        panel.Clipping = UIClipping.SoftClip;
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        popup.scrollView = view;
        popup.scrollPanel = panel;
        var rows = UiKit.Child(scroll, "Rows", 0, 0);
        popup.list = rows.AddComponent<BaseWrapContent>();
        popup.list.ItemSize = QuestPopup.RowSize;
        popup.lbEmpty = UiKit.Label(root, "lb_empty", LocalizedTerms.Resolve("QUEST_EMPTY"), TextSizes.Body, 3, QuestPopup.ListX, 0, 800, 40, UIStyle.TextDim);
        return root;
    }

    [Template(UiPaths.QuestUnlockNotifyPopup)]
    private static GameObject Notice()
    {
        var root = UiKit.Root(nameof(QuestUnlockNotifyPopup));
        var popup = root.AddComponent<QuestUnlockNotifyPopup>();
        UiKit.Panel(root, 20);
        // A compact toast at the left edge, under the fight's top bars and beside the result screen's title and
        // stars: it covers neither the fight's hero, stage and timer bars nor what a result screen says.
        var x = QuestUnlockNotifyPopup.CentreX;
        var y = QuestUnlockNotifyPopup.CentreY;
        UiKit.Sprite(root, "Background", "bg_popup_frame", QuestUnlockNotifyPopup.Width, QuestUnlockNotifyPopup.Height, 0, x, y);
        popup.cell = ScenesTemplates.Cell(root, 64, 2, x - 140, y);
        popup.lbTitle = UiKit.Label(root, "lb_title", string.Empty, TextSizes.Body, 2, x + 36, y + 18, 270, 30, UIStyle.Accent);
        popup.lbDesc = UiKit.Label(root, "lb_desc", string.Empty, TextSizes.Small, 2, x + 36, y - 16, 270, 34);
        // The notice takes no taps: what lies under it stays usable while it shows.
        foreach (var collider in root.GetComponentsInChildren<UIBoxCollider>(true)) collider.Enabled = false;
        return root;
    }
}

/// <summary>The quest notice's mediator: holds the notice and adds nothing of its own.</summary>
public sealed class QuestUnlockNotifyPopupMediator : Mediator
{
    [Inject] public QuestUnlockNotifyPopup View { get; set; } = null!;
}
