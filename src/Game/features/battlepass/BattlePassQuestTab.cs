using KV.Core.Mathematics;
using KV.Events;
using KV.Content.Templates;
using KV.Feature.Q;

namespace KV.Feature.BP;

/// <summary>
/// The quest tab: the daily, weekly and main quests (one sub-tab each, with the time left and a red dot while a
/// quest of the kind can be claimed), listed closest deadline first, then by progress, then by id.
/// </summary>
public sealed class BattlePassQuestContainer : View
{
    public static readonly BattlePassQuestType[] Tabs = [BattlePassQuestType.Daily, BattlePassQuestType.Weekly, BattlePassQuestType.Main];

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public BattlePassQuestDataManager? Tracker { get; set; }

    public GameObject? tabAnchor;
    public BattlePassQuestTabController? tabController;
    public readonly List<QuestRowView> rows = new();
    public UILabel? lbEmpty;

    public BattlePassQuestType CurrentTab { get; private set; } = BattlePassQuestType.Daily;

    /// <summary>The icon of a quest kind's tab.</summary>
    public static string TabIcon(BattlePassQuestType type) => type switch
    {
        BattlePassQuestType.Main => "icon_bp_quest_main",
        BattlePassQuestType.Daily => "icon_quest_daily",
        BattlePassQuestType.Weekly => "icon_bp_quest_weekly",
        _ => string.Empty,
    };

    // Runs while the tab shows.
    private KV.Core.Prefs.RepeatTimer? _timer;

    public void Show()
    {
        GameObject.SetActive(true);
        _timer = new KV.Core.Prefs.RepeatTimer(1f, true, WriteTimes);
        this.WhenViewRegistered(() =>
        {
            if (tabController is null)
            {
                SelectTab(BattlePassQuestType.Daily);
                return;
            }
            tabController.SetCurrent(BattlePassQuestType.Daily);
            tabController.Refresh();
        });
    }

    /// <summary>Builds the daily, weekly and main tabs, each running the tab handler.</summary>
    public void InitTabs()
    {
        if (tabAnchor is null || tabController is not null) return;
        tabController = new BattlePassQuestTabController(tabAnchor, [.. Tabs.Select(t => new KV.Feature.IT.TabEntry<BattlePassQuestType>(t, SelectTab))]);
        foreach (var tab in tabController.Tabs) tab.GameObject.Name = "btn_quest_" + tab.value;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        _timer = null;
    }

    public void SelectTab(BattlePassQuestType tab)
    {
        CurrentTab = tab;
        Refresh();
    }

    public void Refresh()
    {
        if (!Registered) return;
        var quests = Sorted(BattlePassUtils.GetQuests(BattlePassQuestTabUtils.ToQuestType(CurrentTab), ConfigManager, Tracker), TimeUtils.Now());
        for (var i = 0; i < rows.Count; i++)
        {
            if (i < quests.Count) rows[i].Show(quests[i]);
            else rows[i].Hide();
        }
        lbEmpty?.GameObject.SetActive(quests.Count == 0);
        if (tabController is not null) foreach (var tab in tabController.Tabs) tab.OnUpdateData();
        WriteTimes();
    }

    /// <summary>Closest deadline first, then quests without one, then expired ones; then more progress; then id.</summary>
    public static List<BattlePassQuestLogic> Sorted(List<BattlePassQuestLogic> quests, DateTime now)
    {
        double Urgency(BattlePassQuestLogic q)
        {
            if (!q.TryGetExpiry(out var deadline)) return 0;
            var s = (long)(now - deadline).TotalSeconds;
            return s == 0 ? double.PositiveInfinity : 1.0 / s;
        }
        double Progress(BattlePassQuestLogic q) => q.IsClaimed() ? 1 : -(double)q.GetProgress() / Math.Max(1, q.GetTarget());
        return quests.OrderBy(Urgency).ThenBy(Progress).ThenBy(q => q.GetId()).ToList();
    }

    private void WriteTimes()
    {
        if (tabController is null) return;
        foreach (var tab in tabController.Tabs)
            if (tab.lbTime is { } label) label.Text = TimeLeftText(tab.value);
    }

    /// <summary>Main: until the season ends; weekly: until the next weekly reset; daily: nothing.</summary>
    public string TimeLeftText(BattlePassQuestType type)
    {
        if (type == BattlePassQuestType.Main && BattlePassUtils.RunningEvent(ConfigManager) is { } info)
            return TimeUtils.FormatLongDuration(Math.Max(0, (int)(info.EndDate - TimeUtils.UtcNow()).TotalSeconds), false, false);
        if (type != BattlePassQuestType.Weekly) return string.Empty;
        var now = TimeUtils.Now();
        var resetDay = ConfigManager.TryGet<QuestConfig>(out var table) ? table.Constant.ResetDay() : DayOfWeek.Monday;
        var next = KV.Skills.DateUtils.StartOfWeek(now.AddDays(7), resetDay);
        return TimeUtils.FormatLongDuration(Math.Max(0, (int)(next - now).TotalSeconds), false, false);
    }

    protected override void Update()
    {
        _timer?.Update(EngineHost.Current?.Time.DeltaTime ?? 0);
    }
}

/// <summary>The quest kinds' strip down the side of the quest tab.</summary>
public sealed class BattlePassQuestTabController(GameObject parent, List<KV.Feature.IT.TabEntry<BattlePassQuestType>> entries)
    : KV.Feature.IT.AbsTabController<BattlePassQuestType, BattlePassQuestTabView>(parent, entries)
{
    public override int OffsetY => -51;
    public override float OffsetX => 6;
    public const int TabWidth = 216;

    public override int ItemWidth => TabWidth;
    public override int ItemHeight => 82;
    public override int GridItemHeightOffset => 6;
    public override int TooggleGroup => 10;
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>A quest kind's tab: its name and icon, the time left on its quests, a highlight while chosen and a red dot while one can be claimed.</summary>
public sealed class BattlePassQuestTabView : KV.Feature.IT.AbsTab<BattlePassQuestType>
{
    public UISprite? selectedSprite;
    public UISprite? icon;
    public UILabel? lbTime;

    public override string GetTabName(BattlePassQuestType tab) => LocalizedTerms.Resolve("BATTLE_PASS_QUEST_" + tab.ToString().ToUpperInvariant());

    /// <summary>Where the red dot, the icon and the time left stand, from the tab's left edge (the tab's own origin is its centre).</summary>
    public static readonly System.Numerics.Vector2 DotFromLeftEdge = new(210, 33);

    public const float IconFromLeftEdge = 29;
    public static readonly System.Numerics.Vector2 TimeFromLeftEdge = new(62.5f, -26);

    private static float Half => BattlePassQuestTabController.TabWidth / 2f;

    public override void OnMapValue()
    {
        // The name starts left of the middle, right of the icon, with the time left under it.
        foreach (var label in labels)
        {
            label.Pivot = UIPivot.Left;
            label.Alignment = UITextAlignment.Left;
            label.Transform.LocalPosition = new System.Numerics.Vector3(-46, 4, 0);
            label.SetDimensions(136, 36);
        }
        if (background is not null)
        {
            selectedSprite = KV.Content.Templates.UiKit.Sprite(background.GameObject, "bg_select", "bg_select_2", 216, 82, background.Depth + 1);
            selectedSprite.AtlasName = "AtlasElement";
            selectedSprite.Color = KV.Feature.IT.HighlightedIconTab<BattlePassQuestType>.Highlight;
            selectedSprite.GameObject.SetActive(false);
        }
        icon = KV.Content.Templates.UiKit.Sprite(GameObject, "sp_icon", "empty", 48, 48, 10, IconFromLeftEdge - Half, 0, UISpriteType.Simple);
    }

    public override void OnCreated()
    {
        if (notify is not null) notify.Transform.LocalPosition = new System.Numerics.Vector3(DotFromLeftEdge.X - Half, DotFromLeftEdge.Y, 0);
    }

    public override void OnInit()
    {
        // The time left is added after the tab's name is written, so it never shows the name.
        if (lbTime is null)
        {
            lbTime = KV.Content.Templates.UiKit.Label(GameObject, "lb_time", string.Empty, TextSizes.Small, 5, TimeFromLeftEdge.X - Half, TimeFromLeftEdge.Y, 136, 24, UIStyle.TextDim);
            lbTime.Pivot = UIPivot.Left;
            lbTime.Alignment = UITextAlignment.Left;
            lbTime.Transform.LocalPosition = new System.Numerics.Vector3(TimeFromLeftEdge.X - Half, TimeFromLeftEdge.Y, 0);
        }
        if (icon is null) return;
        var name = BattlePassQuestContainer.TabIcon(value);
        icon.GameObject.SetActive(name.Length > 0);
        if (name.Length > 0) KV.Core.GameUtils.ApplySprite(icon, new KV.Core.UI.SpriteRef(name, "IconAtlas", 0));
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        selectedSprite?.GameObject.SetActive(isOn);
    }

    public override KV.Core.UI.SpriteRef BgWhenActive() => new("bg_10", "AtlasElement", 0, true);
    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_10", "AtlasElement", 0, true);

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        var config = ItemView.Optional<ConfigManager>(this);
        notify?.SetActive(GameObject.ActiveInHierarchy && config is not null
            && BattlePassUtils.HasClaimableQuest(value, config, ItemView.Optional<BattlePassQuestDataManager>(this)));
    }
}

public sealed class BattlePassQuestContainerMediator : Mediator
{
    [Inject] public BattlePassQuestContainer View { get; set; } = null!;
    [Inject] public QuestRewardClaimedSignal QuestsChanged { get; set; } = null!;

    public override void OnRegister() => QuestsChanged.AddListener(OnChanged);
    public override void OnRemove() => QuestsChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (!IsAlive(View) || !View.GameObject.ActiveInHierarchy) return;
        View.Refresh();
        View.GetComponentInParent<BattlePassPopup>()?.RefreshTabs();
    }
}

/// <summary>The quest type a quest tab lists.</summary>
public static class BattlePassQuestTabUtils
{
    /// <summary>The tab's own type for the three quest tabs; any other value is no tab of this screen.</summary>
    public static BattlePassQuestType ToQuestType(BattlePassQuestType tab) => tab switch
    {
        BattlePassQuestType.Main or BattlePassQuestType.Daily or BattlePassQuestType.Weekly => tab,
        _ => throw new InvalidOperationException("Not found quest tab type for " + (int)tab),
    };
}
