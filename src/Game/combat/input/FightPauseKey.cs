using KV.C.BU;
using KV.Core.Prefs;

namespace KV.Combat.Input;

/// <summary>
/// Escape pauses the fight when no popup is open (an open popup takes the key itself, the pause popup resuming); the
/// pause popup's command leaves a fight whose end sequence has begun alone.
/// It listens while its object lives in the fight's scene, and asks the fight's context for the pause popup.
/// </summary>
public sealed class FightPauseKey : Behaviour
{
    public const string ObjectName = "FightPauseKey";

    private readonly Action onBack;
    private bool listening;

    public FightPauseKey() => onBack = OnBackKey;

    /// <summary>The fight's context binder, where the pause signal and the popup manager are bound.</summary>
    public IInjectionBinder? Binder { get; set; }

    /// <summary>An object of the current scene that pauses the fight of <paramref name="binder"/> on Escape.</summary>
    public static FightPauseKey Create(IInjectionBinder binder)
    {
        var key = new GameObject(ObjectName).AddComponent<FightPauseKey>();
        key.Binder = binder;
        return key;
    }

    protected override void OnEnable() => Listen();

    // The listener made on boot may come after the fight's first frames.
    protected override void Update() => Listen();

    protected override void OnDisable()
    {
        AppEventListener.Instance?.RemoveBackListener(onBack);
        listening = false;
    }

    private void Listen()
    {
        if (listening || AppEventListener.Instance is not { } events) return;
        events.AddBackListener(onBack);
        listening = true;
    }

    private void OnBackKey()
    {
        if (KV.Flow.InputGate.IsSwallowed || !IsActiveAndEnabled || Binder is not { } binder) return;
        if (binder.TryGetInstance<PopupManager>(out var popups) && popups.OpenPopups.Count > 0) return;
        if (binder.HasBinding<ShowPausePopupSignal>() && binder.TryGetInstance<ShowPausePopupSignal>(out var pause)) pause.Dispatch();
    }
}
