using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.TS;

public sealed class ShowTitlePopupSignal : Signal;
public sealed class InitCloudServicesSignal : Signal;
public sealed class TapToPlayEnabledSignal : Signal;
public sealed class RestartTitleSignal : Signal;

/// <summary>
/// The title scene's context: the shared bindings, then the title's own signals; the tap runs the start chain
/// (load the account, repair it, record the first tap and route).
/// </summary>
public sealed class TitleSceneContext : MVCSContext
{
    public TitleSceneContext(SceneContextView view) : base(view, ContextStartupFlags.ManualMapping) => View = view;

    public SceneContextView View { get; }

    protected override void MapBindings()
    {
        base.MapBindings();
        SceneBindings.MapScene(this);
        CommandBinder.Bind<ShowTitlePopupSignal>().To<ShowTitlePopupCmd>();
        CommandBinder.Bind<EnterGameSignal>().To<LoadUserDataCmd>().To<SaveDataValidationCmd>().To<KV.Conditions.AccountConditionTrackerSetupCmd>()
            .To<FirstTapCmd>().InSequence();
        CommandBinder.Bind<InitCloudServicesSignal>().To<InitCloudServicesCmd>();
        CommandBinder.Bind<TapToPlayEnabledSignal>().To<TapToPlayEnabledCmd>();
        MediationBinder.Bind<SceneView>().To<SceneMediator>();
    }

    public override void Launch()
    {
        base.Launch();
        InjectionBinder.GetInstance<ShowTitlePopupSignal>().Dispatch();
        InjectionBinder.GetInstance<InitCloudServicesSignal>().Dispatch();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

public sealed class SceneContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext() => new TitleSceneContext(this).Start();
}

public sealed class ShowTitlePopupCmd : ShowPopupCmd
{
    public const string AssetPath = UiPaths.TitleScenePopup;

    public override string GetAssetPath() => AssetPath;

    public override void Execute() => GetOrCreatePopup<SceneView>().Show();
}

/// <summary>Starts the cloud dependency check and makes the sign-in service the first time only.</summary>
public sealed class InitCloudServicesCmd : Command
{
    public override void Execute()
    {
        InjectionBinder.TryGetInstance<CloudDependencyService>(out var cloud);
        cloud?.Check();
        if (InjectionBinder.HasBinding<SignInService>()) return;
        var binder = (IInjectionBinder?)InjectionBinder.CrossContextBinder ?? InjectionBinder;
        (cloud is null ? new SignInService(binder) : new SignInService(binder, cloud)).Initialize();
    }
}

public sealed class TapToPlayEnabledCmd : Command
{
    public override void Execute() => Log.Info("Enable tap to play");
}

/// <summary>
/// The title screen: the version caption, and after the one-second gate a pulsing tap caption; a tap anywhere
/// while ready starts the game, unless a popup lies over the title. At most one tap per second is taken while the
/// title is shown.
/// </summary>
public sealed class SceneView : BasePopup
{
    public const float TapEnableDelay = 1f;
    public const float MinAlphaFactor = 0.25f;
    public const float PulsePeriod = 2f;
    public const double PulseAngleFactor = 2 * Math.PI;

    public UILabel? lbTapToStart;
    public UILabel? lbVersion;
    public GameObject? waitingMarker;

    /// <summary>Where the title's two lights stand, and the lights made there when the view starts.</summary>
    public readonly GameObject?[] effectAnchors = new GameObject?[2];
    public readonly GameObject?[] effects = new GameObject?[2];

    private float _timer;
    private bool _tapPending;

    [Inject] public EnterGameSignal TapToStart { get; set; } = null!;
    [Inject] public TapToPlayEnabledSignal TapToPlayEnabled { get; set; } = null!;

    public override bool EnableBack() => false;

    public bool Ready { get; private set; }
    public bool FirstTime { get; private set; } = true;
    public float PulseTime { get; private set; }
    public bool TapLabelVisible { get; private set; }
    public bool WaitingMarkerVisible { get; private set; } = true;
    public float TapLabelAlpha { get; private set; } = MinAlphaFactor;
    public string VersionText { get; private set; } = string.Empty;

    public static float PulseAlpha(float pulseTime)
    {
        var s = Math.Sin(1.57 + PulseAngleFactor * pulseTime / PulsePeriod);
        return (float)(1 - (s + 1) * 0.5 * (1 - MinAlphaFactor));
    }

    protected override void Awake()
    {
        GameObject.AddSound(SoundId.None);
        base.Awake();
    }

    protected override void onEnable()
    {
        base.onEnable();
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(BgmType.Main);
        VersionText = LocalizedTerms.Resolve("VERSION") + ": " + AppVersion.Current;
        if (lbVersion is not null) lbVersion.Text = VersionText;
        if (lbTapToStart is not null)
            lbTapToStart.Text = Localization.Source.HasTerm("TAP_TO_START") ? LocalizedTerms.Resolve("TAP_TO_START") : "Tap to start";
        ShowState();
    }

    /// <summary>The title's own track replaces the main theme asked for when the view was enabled, at once.</summary>
    protected override void OnShowPopup<T>(T parameter) => KV.Feature.SFX.SoundController.Instance?.PlayMusic(BgmType.SplashScene, noGap: true);

    protected override void Start()
    {
        base.Start();
        for (int i = 0; i < effectAnchors.Length; i++)
        {
            if (effectAnchors[i] is not { } anchor) continue;
            effects[i] = KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.LightSquare, anchor, 3, true, true);
            KV.Core.Effects.EffectTypeExtension.ReplayEffect(effects[i]);
        }
        TapLabelVisible = false;
        _timer = 0;
        ShowState();
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        var dt = host?.Time.DeltaTime ?? 0;
        _timer += dt;
        while (_timer >= TapEnableDelay)
        {
            _timer -= TapEnableDelay;
            Tick();
        }
        PulseTime = (PulseTime + dt) % PulsePeriod;
        TapLabelAlpha = PulseAlpha(PulseTime);
        if (lbTapToStart is not null) lbTapToStart.Alpha = TapLabelAlpha;

        if (host is not null && (host.Input.GetPointerButtonDown(0) || host.Input.GetKeyDown(Key.Return) || host.Input.GetKeyDown(Key.Space)))
            OnTap();
        if (_tapPending && Registered)
        {
            _tapPending = false;
            AcceptTap();
        }
    }

    private void Tick()
    {
        if (Ready) return;
        Ready = true;
        WaitingMarkerVisible = false;
        TapLabelVisible = true;
        ShowState();
        if (FirstTime)
        {
            TapToPlayEnabled?.Dispatch();
            FirstTime = false;
        }
    }

    private void ShowState()
    {
        lbTapToStart?.GameObject.SetActive(TapLabelVisible);
        waitingMarker?.SetActive(WaitingMarkerVisible);
    }

    /// <summary>A tap on the full-screen area; held until the view is registered with its context.</summary>
    public void OnTap()
    {
        if (!Registered)
        {
            _tapPending = true;
            return;
        }
        AcceptTap();
    }

    private void AcceptTap()
    {
        // A popup over the title (the unreadable-save question, a notice) takes the clicks, not the title behind it.
        if (!Ready || KV.Flow.InputGate.IsSwallowed || (Manager is { } manager && !manager.IsTopmost(this))) return;
        Ready = false;
        SoundId.ClickSplashScreen.Play();
        TapToStart.Dispatch();
    }

    public void OnRestartTitle() => Log.Info("Restart title");
}

public sealed class SceneMediator : Mediator
{
    [Inject] public SceneView View { get; set; } = null!;
    [Inject] public RestartTitleSignal RestartTitle { get; set; } = null!;

    public override void OnRegister() => RestartTitle.AddListener(View.OnRestartTitle);

    public override void OnRemove() => RestartTitle.RemoveListener(View.OnRestartTitle);

    protected override void OnDestroy() => RestartTitle?.RemoveListener(View.OnRestartTitle);
}

public static class TitleSceneBuilder
{
    public const string SceneName = "Title";

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        KV.Content.Templates.GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("TitleScene");
        root.AddComponent<SceneContextView>();
    }
}
