using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Mathematics;
using KV.Core.Popups;
using KV.Core.Text;
using KV.ES;
using KV.Events;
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

    public readonly UISprite?[] tabButtons = new UISprite?[3];
    public readonly UISprite?[] tabIcons = new UISprite?[3];
    public readonly GameObject?[] tabDots = new GameObject?[3];
    public readonly UILabel?[] tabTimes = new UILabel?[3];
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
        this.RunWhenRegistered(() => SelectTab(BattlePassQuestType.Daily));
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
        var quests = Sorted(BattlePassUtils.GetQuests(CurrentTab, ConfigManager, Tracker), TimeUtils.Now());
        for (var i = 0; i < rows.Count; i++)
        {
            if (i < quests.Count) rows[i].Show(quests[i]);
            else rows[i].Hide();
        }
        lbEmpty?.GameObject.SetActive(quests.Count == 0);
        for (var i = 0; i < Tabs.Length; i++)
        {
            if (tabButtons[i] is { } button)
            {
                button.SpriteName = Tabs[i] == CurrentTab ? "btn_1" : "btn_default";
                button.Color = Tabs[i] == CurrentTab ? Color.White : BattlePassTemplates.Unselected;
            }
            tabDots[i]?.SetActive(BattlePassUtils.HasClaimableQuest(Tabs[i], ConfigManager, Tracker));
        }
        WriteTimes();
    }

    /// <summary>Closest deadline first, then quests without one, then expired ones; then more progress; then id.</summary>
    public static List<BattlePassQuestLogic> Sorted(List<BattlePassQuestLogic> quests, DateTime now)
    {
        double Urgency(BattlePassQuestLogic q)
        {
            if (!q.GetDeadline(out var deadline)) return 0;
            var s = (long)(now - deadline).TotalSeconds;
            return s == 0 ? double.PositiveInfinity : 1.0 / s;
        }
        double Progress(BattlePassQuestLogic q) => q.IsClaimed() ? 1 : -(double)q.GetProgress() / Math.Max(1, q.GetTarget());
        return quests.OrderBy(Urgency).ThenBy(Progress).ThenBy(q => q.GetId()).ToList();
    }

    private void WriteTimes()
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            if (tabTimes[i] is { } label) label.Text = TimeLeftText(Tabs[i]);
        }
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

public sealed class BattlePassQuestContainerMediator : Mediator
{
    [Inject] public BattlePassQuestContainer View { get; set; } = null!;
    [Inject] public QuestsChangedSignal QuestsChanged { get; set; } = null!;

    public override void OnRegister() => QuestsChanged.AddListener(OnChanged);
    public override void OnRemove() => QuestsChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (!IsAlive(View) || !View.GameObject.ActiveInHierarchy) return;
        View.Refresh();
        View.GetComponentInParent<BattlePassPopup>()?.RefreshTabs();
    }
}
