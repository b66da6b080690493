using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Feature.MS;

/// <summary>One loading request: how long it may keep the loading popup up.</summary>
public sealed class LoadingParameter : PopupParameter
{
    public const float DefaultTimeOut = 60f;

    public LoadingParameter(float timeOut = DefaultTimeOut) => TimeOut = timeOut;

    public float TimeOut { get; }
}

public sealed class ShowLoadingPopupSignal : Signal<LoadingParameter>;

/// <summary>Ends one loading request.</summary>
public sealed class HideLoadingPopupSignal : Signal;

/// <summary>
/// A spinner over the screen while loading requests are pending. Requests are counted, so nested ones keep it
/// up until the last is released; the summed time-outs take it down in any case. It runs on unscaled time, so a
/// paused game still counts down.
/// </summary>
public sealed class LoadingPopup : BasePopup
{
    public GameObject? effectAnchor;
    public GameObject? effect;

    public int RequestCount { get; private set; }
    public float TimeLeft { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (effectAnchor is not null && effect is null) effect = EffectType.EffectLoading.Instantiate(effectAnchor, 3, true, true);
        RequestCount = 0;
        TimeLeft = 0;
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        RequestCount++;
        TimeLeft += parameter is LoadingParameter p ? p.TimeOut : LoadingParameter.DefaultTimeOut;
        ButtonEffects.Restart([effect]);
        Log.Info("Loading stack: " + RequestCount);
    }

    public void Release()
    {
        if (RequestCount > 0) RequestCount--;
        Log.Info("Loading stack: " + RequestCount);
    }

    public override bool EnableBack() => false;

    protected override void Update() => Advance(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        if (TimeLeft > 0)
        {
            TimeLeft -= unscaledDelta;
            if (TimeLeft <= 0)
            {
                RequestCount = 0;
                TimeLeft = 0;
            }
        }
        if (RequestCount < 1)
        {
            TimeLeft = 0;
            Hide();
        }
    }
}

public sealed class LoadingPopupMediator : Mediator
{
    [Inject] public LoadingPopup View { get; set; } = null!;
    [Inject] public HideLoadingPopupSignal HideLoadingPopupSignal { get; set; } = null!;

    public override void OnRegister() => HideLoadingPopupSignal.AddListener(View.Release);

    public override void OnRemove() => HideLoadingPopupSignal.RemoveListener(View.Release);
}

public sealed class ShowLoadingPopupCmd : ShowPopupCmd<LoadingPopup, LoadingParameter>
{
    public override string GetAssetPath() => UiPaths.LoadingPopup;
    public override UiLayer GetCamera() => UiLayer.UI_4;
}

/// <summary>
/// The full-screen black mask that screen changes fade through: showing it with a mask parameter fades its alpha
/// from one value to another, then runs the action and hides it when asked.
/// </summary>
public class MaskPopup : BasePopup
{
    public UIWidget? mask;
    public Func<float, float>? curve;

    private TweenAlpha? _tween;

    public int FadesFinished { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (mask is null) return;
        _tween = mask.GameObject.GetComponent<TweenAlpha>() ?? mask.GameObject.AddComponent<TweenAlpha>();
        _tween.Enabled = false;
    }

    protected override void PrepareShow<T>(T parameter)
    {
        if (parameter is MaskParameter p) Fade(p.Duration, p.FromAlpha, p.ToAlpha, p.CloseAtEnd != 0, p.End);
    }

    protected override void OnShowPopup<T>(T parameter) { }

    public override bool EnableBack() => false;

    public override bool TrackInStack() => false;

    public void Fade(float duration, float startAlpha, float endAlpha, bool hideWhenDone, Action? callback)
    {
        GameObject.SetActive(true);
        if (mask is null) return;
        _tween ??= mask.GameObject.GetComponent<TweenAlpha>() ?? mask.GameObject.AddComponent<TweenAlpha>();
        var tween = _tween;
        tween.Curve = curve;
        tween.Style = UITweenStyle.Once;
        tween.From = startAlpha;
        tween.To = endAlpha;
        tween.Duration = duration;
        tween.ResetToBeginning();
        tween.OnFinished.Clear();
        mask.Alpha = startAlpha;
        GameObject.SetActive(true);
        tween.AddOnFinished(() =>
        {
            FadesFinished++;
            callback?.Invoke();
            if (hideWhenDone) GameObject.SetActive(false);
            tween.OnFinished.Clear();
        });
        tween.PlayForward();
    }
}

public static class LoadingPopupTemplates
{
    [Template(UiPaths.LoadingPopup)]
    private static GameObject Loading()
    {
        var root = UiKit.Root("LoadingPopup");
        var popup = root.AddComponent<LoadingPopup>();
        UiKit.Panel(root, 85);
        var dim = UiKit.Blocker(root, "Dim", new Color(0, 0, 0, 0.35f), 0);
        var anchor = UiKit.Child(root, "EffectAnchor");
        var spinner = UiKit.Sprite(anchor, "Spinner", "icon_loading_ring", 64, 64, 2, type: UISpriteType.Simple);
        var spin = TweenRotation.Begin(spinner.GameObject, 1f, new System.Numerics.Vector3(0, 0, -360));
        spin.Style = UITweenStyle.Loop;
        spin.IgnoreTimeScale = true;
        popup.effectAnchor = anchor;
        return root;
    }
}
