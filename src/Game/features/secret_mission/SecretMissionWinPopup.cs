using System.Collections;
using KV.Combat.Dungeon;
using KV.Combat.End;
using KV.Combat.Hud;
using KV.Combat.Record;
using KV.Feature.WM;

namespace KV.Feature.SM;

/// <summary>
/// The secret mission's row among the fight's objectives: the task, its skill, the live count "done/target" (a
/// pulse at every step) and the button that shows the introduction again.
/// </summary>
public sealed class SecretMissionWinConditionView : AbsWinConditionView
{
    // Read from the fight's context when the row starts: the row stands in every fight's HUD, also where a
    // scene binds none of these (the HUD gallery).
    public ConfigManager? ConfigManager { get; set; }
    public MainCharacterData? MainCharacterData { get; set; }
    public DungeonId? DungeonId { get; set; }
    public ShowSecretMissionIntroPopupSignal? ShowSecretMissionIntroPopupSignal { get; set; }

    public UILabel? lb_desc;
    public UILabel? lb_count;
    public UISprite? skillView;
    public UITweener? PlayTween;
    public GameObject? btn_info;
    public SecretMissionInfo? missionInfo;
    public int lastProgress;

    /// <summary>The task logic the count reads: the run's one, unless a screen hands its own.</summary>
    public SecretMissionTaskLogic? TaskLogic { get; set; }

    private bool listening;

    public override void Init()
    {
        if (Context?.InjectionBinder is { } binder)
        {
            ConfigManager ??= binder.TryGetInstance<ConfigManager>(out var config) ? config : null;
            MainCharacterData ??= binder.TryGetInstance<MainCharacterData>(out var hero) ? hero : null;
            DungeonId ??= binder.TryGetInstance<DungeonId>(out var dungeon) ? dungeon : null;
            ShowSecretMissionIntroPopupSignal ??= binder.TryGetInstance<ShowSecretMissionIntroPopupSignal>(out var signal) ? signal : null;
        }
        var missions = SecretMissionUtils.Config(ConfigManager);
        missionInfo = DungeonId is null ? null : missions?.GetMission(DungeonId);
        if (missionInfo is null)
        {
            Hide();
            return;
        }
        if (lb_desc is not null) lb_desc.Text = LocalizedTerms.Resolve(missionInfo.Desc);
        var intro = missions!.GetIntro(DungeonId!);
        MissionSkillCell.Show(skillView, intro?.DisplaySkillId, MainCharacterData);
        if (btn_info is not null)
        {
            btn_info.SetActive(intro is not null);
            if (!listening) Kelvaron.Widgets.UIEventListener.Get(btn_info).OnClick += _ => ShowSecretMissionIntroPopupSignal?.Dispatch();
            listening = true;
        }
    }

    public override void Update_(float seconds)
    {
        if (missionInfo is null) return;
        var progress = (TaskLogic ?? SecretMissionTaskLogic.Current)?.GetCurrentProgress() ?? 0;
        if (lb_count is not null) lb_count.Text = CountText(progress, missionInfo.Count);
        if (progress > lastProgress && PlayTween is not null)
        {
            PlayTween.ResetToBeginning();
            PlayTween.PlayForward();
        }
        lastProgress = progress;
    }

    public override void UpdateCondition(IReadOnlyList<IWinConditionDescription> entries) => SetEnable(missionInfo is not null);

    public override bool IsValid() => DungeonId is not null && MissionFight.IsSecretMission(DungeonId);

    /// <summary>"done/target"; nothing for a mission without a target.</summary>
    public static string CountText(int progress, int count) =>
        count < 1 ? string.Empty : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, count);
}

/// <summary>
/// The result of a won secret mission: the victory effects and sound, the mission's name, its completed task, the
/// rewards it paid, then EXIT and RETRY once the notices of a win have been shown.
/// </summary>
public sealed class SecretMissionWinPopup : BasePopup
{
    public const float RewardDelay = 0.5f;

    /// <summary>From one reward's middle to the next one's.</summary>
    public const float RewardSpacing = 124f;

    public UILabel? lb_challengeDesc;
    public UILabel? lb_challengeValue;
    public UILabel? lb_nodeName;
    public GameObject? btn_retry;
    public GameObject? btn_exit;
    public GameObject? vfx;
    public GameObject? vfxVictory;
    public KV.Combat.End.RewardContainer? rewards;

    public FightResult? winParameter;

    /// <summary>Whether EXIT and RETRY are up.</summary>
    public bool ButtonsShown => btn_exit is { ActiveSelf: true };

    public override bool EnableBack() => true;

    public override void ExecuteBack() => OnExitClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        winParameter = parameter as FightResult;
        var binder = Context?.InjectionBinder;
        DungeonId? dungeon = null;
        ConfigManager? config = null;
        binder?.TryGetInstance(out dungeon);
        binder?.TryGetInstance(out config);
        if (lb_nodeName is not null && dungeon is not null) lb_nodeName.Text = WorldMapUtils.DungeonTitle(dungeon);
        KV.Feature.SFX.SoundController.Instance?.PlayWinSound();
        vfx?.SetActive(true);
        vfxVictory?.SetActive(true);
        ShowButtons(false);
        if (dungeon is not null && SecretMissionUtils.Config(config)?.GetMission(dungeon) is { } mission)
        {
            if (lb_challengeDesc is not null) lb_challengeDesc.Text = LocalizedTerms.Resolve(mission.Desc);
            if (lb_challengeValue is not null) lb_challengeValue.Text = SecretMissionWinConditionView.CountText(mission.Count, mission.Count);
        }
        if (winParameter is not null) rewards?.ShowDelayed(winParameter, false, RewardDelay, binder);
        else rewards?.Hide();
        StartRoutine(RunNotices());
    }

    /// <summary>
    /// Once the popup is registered, the notices waiting at a win are shown, then a piece won that beats the worn one
    /// is offered; the buttons come after both.
    /// </summary>
    private IEnumerator RunNotices()
    {
        while (Context is null) yield return null;
        KV.ES.AutoShowPopupQueue.StartIn(Context.InjectionBinder, MainBackgroundKind.DungeonWin, CheckBetterEquipment);
    }

    private void CheckBetterEquipment()
    {
        var rewards = winParameter is null ? new List<AbsRewardLogic>() : winParameter.firstTimeRewards.Concat(winParameter.rewards).ToList();
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.E.CheckObtainedBetterEquipmentSignal>(out var check))
            check.Dispatch(rewards, () => ShowButtons(true));
        else ShowButtons(true);
    }

    public void ShowButtons(bool shown)
    {
        btn_exit?.SetActive(shown);
        btn_retry?.SetActive(shown);
    }

    /// <summary>EXIT: back to where the mission was started from.</summary>
    public void OnExitClicked()
    {
        if (!ButtonsShown) return;
        WinStars.Leave(this, binder =>
        {
            var dungeon = binder.TryGetInstance<DungeonId>(out var d) ? d : null;
            var selection = binder.TryGetInstance<GlobalData>(out var global) ? global.Selection : SelectionScreen.WorldMap;
            switch (selection)
            {
                case SelectionScreen.WorldMap:
                    global?.SetTargetScreen(ScreenId.SecretMission);
                    global?.SetSelectedDungeon(dungeon);
                    if (binder.TryGetInstance<LoadMainSceneSignal>(out var main)) main.Dispatch();
                    break;
                case SelectionScreen.DungeonSelector:
                    FightExits.Back(binder, this);
                    break;
                case SelectionScreen.CharacterSelection:
                    if (binder.TryGetInstance<KV.Events.LoadCharacterSelectionSceneSignal>(out var selectionScene)) selectionScene.Dispatch();
                    break;
                default:
                    // Every exit leaves the result: the other entries go back to the main scene.
                    FightExits.Back(binder, this);
                    break;
            }
        });
    }

    public void OnRetryClicked()
    {
        if (!ButtonsShown) return;
        WinStars.Leave(this, binder =>
        {
            if (binder.TryGetInstance<DungeonId>(out var dungeon)) FightExits.Retry(binder, dungeon);
        });
    }
}
