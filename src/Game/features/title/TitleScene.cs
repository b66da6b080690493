using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Mvcs;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Events;
using KV.Scenes;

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
        CommandBinder.Bind<EnterGameSignal>().To<LoadUserDataCmd>().To<SaveDataValidationCmd>().To<FirstTapCmd>().InSequence();
        CommandBinder.Bind<InitCloudServicesSignal>().To<InitCloudServicesCmd>();
        CommandBinder.Bind<TapToPlayEnabledSignal>().To<TapToPlayEnabledCmd>();
        InjectionBinder.Bind<RestartTitleSignal>().ToSingleton();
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

public sealed class ShowTitlePopupCmd : AbsShowPopupCmd<SceneView>
{
    public const string AssetPath = "UIPrefabs/Title/TitleScenePopup";

    protected override string GetAssetPath() => AssetPath;

    public override void Execute()
    {
        var popup = FindOrLoad();
        popup?.Show(EmptyPopupParameter.Instance);
    }
}

/// <summary>Starts the cloud dependency check and makes the sign-in service the first time only.</summary>
public sealed class InitCloudServicesCmd : Command
{
    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<CloudDependencyService>(out var cloud)) cloud.Check();
        if (InjectionBinder.HasBinding<SignInService>()) return;
        var binder = (IInjectionBinder?)InjectionBinder.CrossContextBinder ?? InjectionBinder;
        new SignInService(binder).Start();
    }
}

public sealed class TapToPlayEnabledCmd : Command
{
    public override void Execute() => Log.Info("Enable tap to play");
}

/// <summary>
/// The title screen: the version caption, and after the one-second gate a pulsing tap caption; a tap anywhere
/// while ready starts the game. At most one tap per second is taken while the title is shown.
/// </summary>
public sealed class SceneView : BasePopup
{
    public const float TapEnableDelay = 1f;
    public const float MinAlphaFactor = 0.25f;
    public const float PulsePeriod = 2f;
    public const double PulseAngleFactor = 2 * Math.PI;

    private ScreenPainter? _painter;
    private float _timer;
    private bool _tapPending;
    private float _clock;

    [Inject] public EnterGameSignal TapToStart { get; set; } = null!;
    [Inject] public TapToPlayEnabledSignal TapToPlayEnabled { get; set; } = null!;

    public override bool EnableBack => false;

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
        _painter = GameObject.GetComponent<ScreenPainter>() ?? GameObject.AddComponent<ScreenPainter>();
        _painter.Paint = Paint;
        ShowSound = SfxType.None;
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var version = LocalizedTerms.Resolve("VERSION");
        VersionText = version + ": " + AppVersion.Current;
    }

    protected override void Start()
    {
        base.Start();
        TapLabelVisible = false;
        _timer = 0;
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        var dt = host?.Time.DeltaTime ?? 0;
        _clock += dt;
        _timer += dt;
        while (_timer >= TapEnableDelay)
        {
            _timer -= TapEnableDelay;
            Tick();
        }
        PulseTime = (PulseTime + dt) % PulsePeriod;
        TapLabelAlpha = PulseAlpha(PulseTime);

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
        if (FirstTime)
        {
            TapToPlayEnabled?.Dispatch();
            FirstTime = false;
        }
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
        if (!Ready) return;
        Ready = false;
        SfxExtension.Play(SfxType.ClickSplashScreen);
        TapToStart.Dispatch();
    }

    public void OnRestartTitle() => Log.Info("Restart title");

    private void Paint(DrawList list, float w, float h)
    {
        // Night sky fading into a warm horizon.
        const int bands = 12;
        for (int i = 0; i < bands; i++)
        {
            var t = i / (float)(bands - 1);
            var c = Color.Lerp(new Color(0.04f, 0.05f, 0.12f), new Color(0.32f, 0.14f, 0.2f), t * t);
            list.AddRect(new Rect(0, h * i / bands, w, h / bands + 1), c);
        }
        list.AddRect(new Rect(-w * 0.1f, h * 0.78f, w * 1.2f, h * 0.4f), new Color(0.06f, 0.05f, 0.1f), h * 0.2f);
        list.AddRect(new Rect(w * 0.55f, h * 0.7f, w * 0.6f, h * 0.5f), new Color(0.09f, 0.07f, 0.14f), h * 0.25f);

        // The two light squares, slowly turning.
        for (int i = 0; i < 2; i++)
        {
            var cx = i == 0 ? w * 0.22f : w * 0.78f;
            var cy = h * (i == 0 ? 0.3f : 0.36f);
            for (int k = 0; k < 3; k++)
            {
                var size = 60f + k * 34f;
                var angle = (_clock * (i == 0 ? 20f : -16f) + k * 15f) % 360f;
                var a = 0.22f - k * 0.06f;
                ref var cmd = ref list.Add(DrawKind.Rect);
                cmd.Rect = new Rect(cx - size / 2, cy - size / 2, size, size);
                cmd.Color = new Color(1f, 0.78f, 0.45f, a);
                cmd.Radius = 6;
                cmd.Rotation = angle;
            }
        }

        ScreenStyle.CenteredText(list, new Rect(0, h * 0.22f + 4, w, 120), "KELVARON", 96, new Color(0, 0, 0, 0.5f), true);
        ScreenStyle.CenteredText(list, new Rect(0, h * 0.22f, w, 120), "KELVARON", 96, ScreenStyle.Accent, true);
        ScreenStyle.CenteredText(list, new Rect(0, h * 0.22f + 112, w, 40), "Blades of the Ember Coast", 26, ScreenStyle.Muted);

        if (WaitingMarkerVisible)
        {
            for (int i = 0; i < 3; i++)
            {
                var phase = (_clock * 3 + i) % 3;
                list.AddRect(new Rect(w / 2 - 30 + i * 22, h * 0.7f, 12, 12), ScreenStyle.Text with { A = phase < 1 ? 1f : 0.35f }, 6);
            }
        }
        if (TapLabelVisible)
        {
            var caption = Localization.Source.HasTerm("TAP_TO_START") ? LocalizedTerms.Resolve("TAP_TO_START") : "Tap to start";
            ScreenStyle.CenteredText(list, new Rect(0, h * 0.66f, w, 60), caption, 34, ScreenStyle.Text with { A = TapLabelAlpha }, true);
        }
        var version = TextMetrics.Measurer.Measure(VersionText, 16);
        list.AddText(new Rect(w - version.X - 18, h - version.Y - 14, version.X, version.Y), VersionText, 16, ScreenStyle.Muted);
    }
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
        KV.Scenes.ScenesTemplates.Register(EngineHost.RequireCurrent());
        var root = new GameObject("TitleScene");
        root.AddComponent<SceneContextView>();
    }
}
