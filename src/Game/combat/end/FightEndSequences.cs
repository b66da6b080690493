using System.Collections;
using KV.Combat.Hero;
using KV.Combat.World;
using KV.Core.Resources;
using KV.Combat.Hud;

namespace KV.Combat.End;

/// <summary>What the victory and lose sequences share: their routine host, their settings and the fight's clock.</summary>
public static class FightEndSequence
{
    /// <summary>The host of the end sequences' routines: an object of the fight's scene, made on first use.</summary>
    public static FightEndRoutines RoutineHost()
    {
        var host = EngineHost.RequireCurrent();
        if (host.FindObjectOfType<FightEndRoutines>() is { } live && EngineObject.IsAlive(live)) return live;
        return new GameObject(nameof(FightEndRoutines)).AddComponent<FightEndRoutines>();
    }

    /// <summary>The settings asset at the path, read as JSON; the defaults when it is missing (with a warning).</summary>
    public static T LoadSettings<T>(string path) where T : class, new()
    {
        var resources = EngineHost.RequireCurrent().Resources;
        resources.RegisterTextReader<T>((_, text) => JsonMapper.Default.Deserialize<T>(text));
        try
        {
            if (resources.Load<T>(path) is { } settings) return settings;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Log.Warning($"The settings '{path}' are missing: the defaults play");
        return new T();
    }

    /// <summary>Stops the fight's clock, so the result shows the time the fight took.</summary>
    public static void StopFightClock(IInjectionBinder binder) =>
        KV.Combat.Commands.RunningFight.World(binder)?.World.SystemManager.GetSystem<FightClockSystem>()?.SetRunning(false);

    /// <summary>Hides the fight's HUD by switching off the camera of its layer.</summary>
    public static void HideHud()
    {
        if (UiCameras.Peek(UiLayer.UI_1) is not { } root) return;
        if (root.GetComponentInChildren<Camera>() is { } camera) camera.Enabled = false;
        else if (root.GetComponentInChildren<Kelvaron.Widgets.UICamera>() is { } ui) ui.Enabled = false;
    }

    /// <summary>Whether an end sequence runs: it stopped the fight's clock (a resurrection starts it again).</summary>
    public static bool Running(IInjectionBinder binder) =>
        KV.Combat.Commands.RunningFight.World(binder)?.World.SystemManager.GetSystem<FightClockSystem>() is { IsRunning: false };

    /// <summary>Shows the fight's HUD again (a resurrected hero fights on).</summary>
    public static void ShowHud()
    {
        if (UiCameras.Peek(UiLayer.UI_1) is not { } root) return;
        if (root.GetComponentInChildren<Camera>() is { } camera) camera.Enabled = true;
        else if (root.GetComponentInChildren<Kelvaron.Widgets.UICamera>() is { } ui) ui.Enabled = true;
    }

    public static void SetCinematicMode(IInjectionBinder binder, bool on)
    {
        if (binder.TryGetInstance<SetCinematicModeSignal>(out var signal)) signal.Dispatch(on);
    }
}

/// <summary>
/// Runs the routines of the fight's end sequences; lives with the fight's scene. A slow motion still running when
/// the scene goes (the player left from the result screen at once) gives the time scale back to the play speed.
/// </summary>
public sealed class FightEndRoutines : Behaviour
{
    private int _slowMotions;

    public bool Slowing => _slowMotions > 0;

    /// <summary>Slows time for a while, then sets the time scale to <paramref name="after"/> (when this host still runs).</summary>
    public IEnumerator SlowMotion(float scale, float seconds, float after)
    {
        _slowMotions++;
        KV.Core.Gameplay.PauseHold.SetScale(scale);
        try
        {
            yield return new WaitForSeconds(seconds);
        }
        finally
        {
            _slowMotions--;
        }
        KV.Core.Gameplay.PauseHold.SetScale(after);
    }

    protected override void OnDestroy()
    {
        if (_slowMotions > 0) KV.Core.Gameplay.PauseHold.SetScale(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale());
        _slowMotions = 0;
    }
}
