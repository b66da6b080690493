/*
 * Plays the result of an ascend or evolve as a timed sequence and ends it by timer, tap or back
 * key. PrepareShow has to run before OnShowPopup: it picks the layout and wraps the parameter's
 * completion so that closing comes first. OnShowPopup then hands the layout the data, and the
 * layout starts its own timers. Every ending goes through the layout's Finish, whose flag lets the
 * finish timer and a tap compete without completing twice.
 */
using System.Collections;

namespace KV.Feature.E;

/// <summary>
/// The short show after an ascend or evolve: the piece before and the material fade, the piece after appears, and
/// after a while (or a tap, once allowed) the piece's information opens and the command's completion runs.
/// </summary>
public sealed class PowerUpResultPopup : BasePopup
{
    /// <summary>Seconds after a show before a tap may finish it.</summary>
    public const float ReadyDelay = 0.8f;

    public GameObject? tapArea;
    public PowerUpResultLayout? ascendLayout;
    public PowerUpResultLayout? evolveLayout;

    public ShowPowerUpResultPopupParameter? Parameter { get; private set; }
    public bool Ready { get; private set; }
    public PowerUpResultLayout? Chosen { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The back key finishes the show like a tap once it may be finished.</summary>
    public override void ExecuteBack() => OnTap();

    protected override void PrepareShow<T>(T parameter)
    {
        ascendLayout?.HideLayout();
        evolveLayout?.HideLayout();
        if (parameter is not ShowPowerUpResultPopupParameter p) return;
        Parameter = p;
        var completion = p.Completion;
        // The caller's completion is held in a local first, because the wrapper takes its place on
        // the parameter and would otherwise call itself. Closing comes before it, so the caller's
        // code runs after the popup's routines are stopped.
        p.Completion = () =>
        {
            Close();
            completion();
        };
        Chosen = p.IsEvolution ? evolveLayout : ascendLayout;
        Chosen?.Prepare();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (Parameter is not { } p || Chosen is null) return;
        // Cleared on each show, so a tap allowed in the last show cannot end this one early.
        Ready = false;
        var hero = Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var h) ? h : null;
        var config = Context?.InjectionBinder is { } b2 && b2.TryGetInstance<ConfigManager>(out var c) ? c : null;
        Chosen.ShowResult(p, hero, config);
        StartRoutine(ReadyAfter());
    }

    private IEnumerator ReadyAfter()
    {
        // Real time, so a changed time scale does not stretch the wait. A tap 0.5 seconds in is
        // ignored, one at 1 second finishes.
        yield return new WaitForSecondsRealtime(ReadyDelay);
        Ready = true;
    }

    public void OnTap()
    {
        if (Ready && GameObject.ActiveSelf) Chosen?.Finish();
    }

    public override void Close(object? sender = null)
    {
        StopAllRoutines();
        // The layouts run their timers on themselves, so stopping the popup's routines does not
        // reach them. A finish timer left running could open the information after the popup has
        // closed.
        ascendLayout?.StopAllRoutines();
        evolveLayout?.StopAllRoutines();
        base.Close(sender);
    }
}

/// <summary>One layout of the result show (ascend or evolve): three slots and their timers.</summary>
public sealed class PowerUpResultLayout : Behaviour
{
    public UIWidget? beforeSlot;
    public UIWidget? materialSlot;
    public UIWidget? afterSlot;
    public ItemView? beforeCell;
    public ItemView? materialCell;
    public ItemView? afterCell;

    /// <summary>
    /// Effects made during a show, kept until the next Prepare destroys them.
    /// </summary>
    private readonly List<GameObject> _effects = new();
    private ShowPowerUpResultPopupParameter? _parameter;
    private bool _finished;

    public IReadOnlyList<GameObject> Effects => _effects;

    public void Prepare()
    {
        foreach (var effect in _effects) EngineObject.Destroy(effect);
        _effects.Clear();
        if (beforeSlot is not null) beforeSlot.Alpha = 1f;
        if (materialSlot is not null) materialSlot.Alpha = 1f;
        if (afterSlot is not null) afterSlot.Alpha = 0f;
    }

    public void ShowResult(ShowPowerUpResultPopupParameter p, MainCharacterData? hero, ConfigManager? config)
    {
        // PrepareShow hid the layout, so it is made active before its timers start.
        GameObject.SetActive(true);
        _parameter = p;
        _finished = false;
        beforeCell?.ShowReward(new EquipmentRewardLogic(p.Before.EquipmentConfigId), hero, config);
        if (p.Material is { } material) materialCell?.ShowReward(new EquipmentRewardLogic(material.EquipmentConfigId), hero, config);
        else materialCell?.GameObject.SetActive(false);
        afterCell?.ShowReward(new EquipmentRewardLogic(p.After.EquipmentConfigId), hero, config);
        var timings = p.Effects;
        // All timers count from this moment and run side by side, not one after another: a fade
        // delay of 1 and a reveal delay of 1.5 put the reveal at 1.5 seconds, not 2.5.
        StartRoutine(After(timings.finishDelay, Finish));
        StartRoutine(After(timings.fadeDelay, () =>
        {
            if (beforeSlot is not null) beforeSlot.Alpha = 0f;
            if (materialSlot is not null) materialSlot.Alpha = 0f;
        }));
        StartRoutine(After(timings.revealDelay, () =>
        {
            if (afterSlot is not null) afterSlot.Alpha = 1f;
        }));
        foreach (var entry in timings.effects)
        {
            if (entry.effect == KV.Core.Resources.EffectType.None) continue;
            // Each pass has its own entry, so a delayed action still sees the effect it was
            // started for.
            StartRoutine(After(entry.delay, () =>
            {
                // The effect's particles where it has a template; a flash of light where it has none.
                if (KV.Core.Effects.EffectTypeExtension.Instantiate(entry.effect, GameObject, 3, addRenderQueueController: true, disablePlayOnAwake: true) is { } made)
                {
                    _effects.Add(made);
                    KV.Core.GameUtils.ShowEffect(made, true, 0f);
                    return;
                }
                var flash = KV.Content.Templates.UiKit.Sprite(GameObject, "Effect" + (int)entry.effect, "glow", 260, 260, 20, 0, 0, UISpriteType.Simple);
                flash.Color = new Color(1f, 0.9f, 0.5f, 0.8f);
                _effects.Add(flash.GameObject);
                // Fades the flash to nothing in half a second; the object itself stays in the list
                // until the next Prepare.
                TweenAlpha.Begin(flash.GameObject, 0.5f, 0f);
            }));
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    /// <summary>Opens the piece's information and runs the completion (which hides the popup), once per show.</summary>
    public void Finish()
    {
        if (_finished || _parameter is not { } p) return;
        // Set before anything is called, so a call back into Finish from the signal or the
        // completion returns at once.
        _finished = true;
        // Sent ahead of the completion, which closes the popup. Without a binder or a bound signal
        // the information is skipped, but the completion still runs.
        if (Context() is { } binder && binder.TryGetInstance<ShowEquipmentInfoPopupSignal>(out var info)) info.Dispatch(p.Info);
        p.Completion();
    }

    /// <summary>
    /// The layout borrows the context of the popup above it; the search includes inactive objects.
    /// </summary>
    private Kelvaron.Mvcs.IInjectionBinder? Context() => GameObject.GetComponentInParent<PowerUpResultPopup>(true)?.Context?.InjectionBinder;

    public void HideLayout() => GameObject.SetActive(false);
}
