using KV.Content.Templates;
using KV.Combat.CC;
using KV.Combat.Record;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.C.BU;

/// <summary>Opens the fight's pause popup.</summary>
public sealed class ShowPausePopupSignal : Signal;

/// <summary>Shows the pause popup of this fight, made once from its template on the second UI layer.</summary>
public sealed class ShowPausePopupCmd : ShowPopupCmd
{
    public const string AssetPath = UiPaths.PausePopup;

    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => AssetPath;
    public override void Execute()
    {
        // Once the fight's end sequence runs (won, or its hero lying dead) there is nothing left to pause, whatever asked.
        if (KV.Combat.End.FightEndSequence.Running(InjectionBinder)) return;
        GetOrCreatePopup<Popup>().Show();
    }
}

/// <summary>
/// The in-fight pause popup: the game stands still (time scale 0) while it is open. Resume closes it, after a 3-2-1
/// countdown in real time when the "resumeCountdown" preference is on; retry and exit ask first when leaving would
/// lose a used potion or a collected reward. The back key resumes like the resume button.
/// </summary>
public sealed class Popup : BasePopup
{
    public const float CountdownSeconds = 2.0f;
    public const int CountdownTicks = 3;
    public const string ResumeCountdownPreference = "resumeCountdown";

    public UILabel? countdownLabel, titleLabel;
    public GameObject? resumeButton, retryButton, exitButton, cancelCountdownButton;
    public GameObject? countdownPanel, menuPanel;

    /// <summary>Lists the keys of the fight.</summary>
    public UILabel? keysLabel;

    private float resumeCountdown = -1f;
    private float tickLength = CountdownSeconds / CountdownTicks;
    private string infoColour = "FFFFFFFF", orangeColour = "FFA500FF";
    private bool created;
    private int shownTick;

    public float ResumeCountdown => resumeCountdown;
    public bool CountingDown => resumeCountdown > 0f;

    /// <summary>The fight's seconds so far (the fight clock); none outside a fight.</summary>
    public Func<float>? FightSeconds { get; set; }

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        Create();
    }

    private void Create()
    {
        if (created) return;
        created = true;
        infoColour = KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextInfo);
        orangeColour = KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextOrange);
        On(resumeButton, () =>
        {
            SoundId.DungeonContinue.Play();
            OnResume();
        });
        On(retryButton, OnRetry);
        On(exitButton, OnExit);
        On(cancelCountdownButton, OnCancelCountdown);
    }

    private static void On(GameObject? button, Action action)
    {
        if (button is not null) UIEventListener.Get(button).OnClick += _ => action();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        menuPanel?.SetActive(true);
        countdownPanel?.SetActive(false);
        resumeCountdown = -1f;
        if (keysLabel is not null) keysLabel.Text = FightKeysText.For(KV.Dev.DeveloperMode.Enabled);
        ScenesTemplates.UpperCaption(titleLabel?.GameObject, "PAUSED", "Paused");
        ScenesTemplates.UpperCaption(resumeButton, "BTN_RESUME", "Resume");
        ScenesTemplates.UpperCaption(retryButton, "BTN_RETRY", "Retry");
        ScenesTemplates.UpperCaption(exitButton, "BTN_EXIT", "Exit");
        ScenesTemplates.UpperCaption(cancelCountdownButton, "CANCEL", "Cancel");
    }

    protected override void onEnable()
    {
        base.onEnable();
        Pause();
    }

    private bool _holding;

    /// <summary>Holds the fight still; a slow motion that ends meanwhile leaves its speed for the resume.</summary>
    public void Pause()
    {
        if (_holding) return;
        _holding = true;
        KV.Core.Gameplay.PauseHold.Hold();
    }

    protected override void OnDisable()
    {
        RestoreTimeScale();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        RestoreTimeScale();
        base.OnDestroy();
    }

    private void RestoreTimeScale()
    {
        if (!_holding) return;
        _holding = false;
        KV.Core.Gameplay.PauseHold.Release();
    }

    /// <summary>The close action (and the back key) resumes the fight.</summary>
    public override void ExecuteBack() => OnResume();

    public void OnResume()
    {
        if (CountingDown) return;
        if (!GamePrefs.GetBool(ResumeCountdownPreference, false))
        {
            Close();
            return;
        }
        menuPanel?.SetActive(false);
        countdownPanel?.SetActive(true);
        resumeCountdown = CountdownSeconds;
        tickLength = CountdownSeconds / CountdownTicks;
        shownTick = 0;
        RefreshLabel();
    }

    public void OnCancelCountdown()
    {
        resumeCountdown = -1f;
        menuPanel?.SetActive(true);
        countdownPanel?.SetActive(false);
    }

    protected override void Update()
    {
        if (resumeCountdown <= 0f) return;
        resumeCountdown -= EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        if (resumeCountdown <= 0f)
        {
            resumeCountdown = -1f;
            Close();
            return;
        }
        RefreshLabel();
    }

    /// <summary>The tick shown for the seconds left: 3, 2, 1 over the countdown, never below 1 while it runs.</summary>
    public static int TickOf(float secondsLeft, float tickLength) =>
        Math.Max(1, (int)MathF.Ceiling(secondsLeft / MathF.Max(tickLength, 0.0001f)));

    private void RefreshLabel()
    {
        var tick = TickOf(resumeCountdown, tickLength);
        if (countdownLabel is null || tick == shownTick) return;
        shownTick = tick;
        var inner = string.Format(CultureInfo.InvariantCulture, "\n[{0}]{1}[-]", orangeColour, tick);
        countdownLabel.Text = "[" + infoColour + "]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.RESUME_COUNTDOWN_FORMAT, inner) + "[-]";
    }

    public string? CountdownText => countdownLabel?.Text;

    // Retry and exit -----------------------------------------------------------------------------------------------

    public void OnRetry() => GuardLoss("RETRY_WARNING_DESC", Retry);

    public void OnExit() => GuardLoss("EXIT_WARNING_DESC", Exit);

    /// <summary>Whether leaving now loses something: a potion used or a reward collected in this fight.</summary>
    public bool WouldLoseSomething() =>
        Get<DungeonDataManager>() is { } record && (record.ListConsumablesUsed().Count > 0 || record.rewards.Count > 0);

    private void GuardLoss(string term, Action action)
    {
        if (!WouldLoseSomething() || Get<ShowConfirmPopupSignal>() is not { } confirm)
        {
            action();
            return;
        }
        confirm.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.WARNING, LocalizedTerms.Resolve(term), LocalizedTerms.BTN_OK, LocalizedTerms.BACK, action, null));
    }

    private void Retry()
    {
        var dungeon = Dungeon();
        if (dungeon is not null && Stats(dungeon) is { } stats)
        {
            stats.AddSeconds(WholeFightSeconds());
            var count = stats.AddTry();
            Log.Info(dungeon.Text + " " + count.ToString(CultureInfo.InvariantCulture));
        }
        Close();
        if (dungeon is not null && Get<RetryDungeonSignal>() is { } retry) retry.Dispatch(new ReplayDungeonRequest(dungeon, Origin()));
    }

    private void Exit()
    {
        var dungeon = Dungeon();
        if (dungeon is not null) Stats(dungeon)?.AddSeconds(WholeFightSeconds());
        Close();
        switch (Origin())
        {
            case SelectionScreen.CharacterSelection:
                Get<KV.Events.LoadCharacterSelectionSceneSignal>()?.Dispatch();
                break;
            case SelectionScreen.DungeonSelector or SelectionScreen.PvpCharacterSelection:
                LeaveToDungeonSelector();
                break;
            case SelectionScreen.WorldMap:
                if (Get<GlobalData>() is { } session && dungeon is not null)
                {
                    session.SetTargetScreen(DestinationOf(DungeonModeOf(dungeon)));
                    session.SetLastDungeon(dungeon);
                }
                Get<LoadMainSceneSignal>()?.Dispatch();
                break;
        }
    }

    /// <summary>The back action: the fight's seconds are counted, then the dungeon selector opens.</summary>
    public void Back(object? sender)
    {
        if (Dungeon() is { } dungeon) Stats(dungeon)?.AddSeconds(WholeFightSeconds());
        LeaveToDungeonSelector();
    }

    /// <summary>Where the main scene opens after leaving a fight of a mode.</summary>
    public static ScreenId DestinationOf(DungeonMode mode) => mode switch
    {
        DungeonMode.BossMode => ScreenId.BossMode,
        DungeonMode.TowerMode => ScreenId.Tower,
        DungeonMode.AltarOfDarkness => ScreenId.AltarOfDarkness,
        DungeonMode.SecretMission => ScreenId.SecretMission,
        _ => ScreenId.Adventure,
    };

    private void LeaveToDungeonSelector()
    {
        Close();
        if (Context?.ContextView?.GameObject is { } root) Destroy(root);
        KV.Core.Resources.SceneLoader.LoadDirectly(KV.Combat.CC.DungeonLogic.SelectorSceneOf(Origin()));
    }

    private int WholeFightSeconds() => (int)MathF.Max(0f, FightSeconds?.Invoke() ?? (float?)Get<DungeonDataManager>()?.BattleTime() ?? 0f);

    private DungeonId? Dungeon() => Get<DungeonDataManager>()?.Dungeon ?? Get<DungeonId>();

    private SelectionScreen Origin() => Get<GlobalData>()?.Selection ?? SelectionScreen.WorldMap;

    private static DungeonMode DungeonModeOf(DungeonId dungeon) => WorldMapUtils.GetModeLogic(dungeon).GetDungeonMode();

    private AttemptStats? Stats(DungeonId dungeon)
    {
        if (Get<MainCharacterData>() is not { } player) return null;
        try
        {
            return WorldMapUtils.GetModeLogic(dungeon).GetNodeProgress(dungeon, player).Attempts;
        }
        catch (Exception e)
        {
            Log.Warning("The pause popup cannot count the fight of " + dungeon.Text + ": " + e.Message);
            return null;
        }
    }

    private T? Get<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.HasBinding<T>() && binder.TryGetInstance<T>(out var value) ? value : null;
}

/// <summary>The pause popup's mediator; it holds the view and adds nothing.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
}

/// <summary>The fight's keys as the pause popup lists them.</summary>
public static class FightKeysText
{
    /// <summary>The player's keys, in the language picked.</summary>
    public static string Player => ScenesTemplates.Term("FIGHT_KEYS", "[b]Keys[/b]");

    public const string Developer =
        "\n[b]Developer[/b]  1-9 hero skills (Shift / Alt: level)   F1-F4 boss skills   Home / PgUp spawn\n" +
        "arrows, keypad, R.Ctrl, comma / period / slash: player 2   0 / minus: debug switches   R.Shift holds skills\n" +
        "F5 one more of the first monster's kind   F6 stop the stage   F9 debug shapes   F10 finish move test";

    public static string For(bool developer) => developer ? Player + Developer : Player;
}
