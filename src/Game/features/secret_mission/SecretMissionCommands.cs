/*
 * Runs the secret missions' steps around a fight: the delayed introduction, the popups, the
 * one-time report of the first view, and the handling of a win. Signals are bound to commands in
 * SecretMissionBindingConfig, and each command gets its data by injection before Execute runs. On
 * a win, OnSecretMissionWinCmd updates progress, rewards and battle records, saves them, reports
 * the mission and only then dispatches the win effect. Metrics calls are wrapped so that their
 * exceptions are logged and do not stop the game flow.
 */
using System.Collections;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.Feature.SM;

public sealed class OnSecretMissionWinSignal : Signal;

public sealed class OnViewSecretMissionSignal : Signal;

public sealed class ShowSecretMissionIntroPopupSignal : Signal;

/// <summary>The secret missions' signals and commands, bound in every scene context.</summary>
public sealed class SecretMissionBindingConfig : BaseBindingConfig
{
    /// <summary>
    /// A signal runs its command only through a binding like these, so a new command needs a line
    /// here or in another config. OnEnterSecretMissionCmd is not bound in this one.
    /// </summary>
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        commandBinder.Bind<OnSecretMissionWinSignal>().To<OnSecretMissionWinCmd>();
        commandBinder.Bind<ShowSecretMissionIntroPopupSignal>().To<ShowSecretMissionIntroPopupCmd>();
        commandBinder.Bind<ShowSecretMissionWinPopupSignal>().To<ShowSecretMissionWinPopupCmd>();
        commandBinder.Bind<OnViewSecretMissionSignal>().To<OnViewSecretMissionCmd>();
    }
}

public sealed class ShowSecretMissionIntroPopupCmd : ShowPopupCmd
{
    public override UiLayer GetCamera() => UiLayer.UI_3;
    public override string GetAssetPath() => UiPaths.SecretMissionIntroPopup;
    public override void Execute() => GetOrCreatePopup<SecretMissionIntroPopup>().Show(new EmptyPopupParameter());
}

public sealed class ShowSecretMissionWinPopupCmd : ShowPopupCmd
{
    [Inject] public FightResult Parameter { get; set; } = null!;

    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.SecretMissionWinPopup;
    public override void Execute() => GetOrCreatePopup<SecretMissionWinPopup>().Show(Parameter);
}

/// <summary>The combat scene has started: a secret mission shows its introduction a quarter of a second later.</summary>
public sealed class OnEnterSecretMissionCmd : Command
{
    public const float IntroDelay = 0.25f;

    [Inject] public DungeonId DungeonId { get; set; } = null!;
    [Inject] public ShowSecretMissionIntroPopupSignal ShowSecretMissionIntroPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        // Both tests must pass: a dungeon that counts as a secret mission but has another map id
        // gets no introduction.
        if (!MissionFight.IsSecretMission(DungeonId) || DungeonId.Map != SecretMissionModeLogic.MapId) return;
        // A command is no Behaviour and cannot run a routine itself, so it borrows one: the game
        // loop's timing object if there is one, otherwise the fight end's routine host.
        Behaviour host = InjectionBinder.TryGetInstance<GameLoop>(out var loop, InjectionName.GameLoop) && loop.Timing is { } timing
            ? timing
            : KV.Combat.End.FightEndSequence.RoutineHost();
        host.StartRoutine(ShowLater(ShowSecretMissionIntroPopupSignal));
    }

    /// <summary>
    /// Static and given the signal as an argument, so the waiting routine does not depend on the
    /// command, whose Execute has long returned by then.
    /// </summary>
    private static IEnumerator ShowLater(ShowSecretMissionIntroPopupSignal signal)
    {
        yield return new WaitForSeconds(IntroDelay);
        signal.Dispatch();
    }
}

/// <summary>The account's first look at the secret missions is reported once; nothing here ever fails the page.</summary>
public sealed class OnViewSecretMissionCmd : Command
{
    public const string FirstTimeKey = CoreloopMetrics.ViewSecretMissionFirstTimeEvent;

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
            var hero = MainCharacterData;
            // The event's parameters are built inside the lambda, so that work is done only if
            // Send calls it.
            OncePerAccount.Send(metrics, UserData.MetricData, FirstTimeKey, t => t.Coreloop.ViewSecretMissionFirstTime(t.Coreloop.CommonParameters(hero)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>
/// A won secret mission: raises the mission's record by the fight's stars, grants its first-win rewards once, keeps
/// the battle record, saves at once, reports the completion, then plays the win effect that opens the win popup.
/// </summary>
public sealed class OnSecretMissionWinCmd : Command
{
    public const string CompleteEvent = CoreloopMetrics.CompleteSecretMissionEvent;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public DungeonId DungeonId { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public PlayDungeonWinEffectSignal PlayDungeonWinEffectSignal { get; set; } = null!;

    /// <summary>
    /// The order matters: Process stores and saves the win before the effect starts, so an
    /// exception in its unguarded steps also keeps the effect from playing.
    /// </summary>
    public override void Execute()
    {
        Process();
        ShowPopup();
    }

    /// <summary>
    /// Asks the manager again on each call, so the result used for the popup is built after
    /// ProcessResult has run, not reused from it.
    /// </summary>
    public FightResult WinParameter() => DungeonDataManager.BuildSecretMissionResult();

    /// <summary>The mission's progress and its first-win rewards only.</summary>
    public void ProcessResult()
    {
        // Progress is raised on every win, and only then read back to see whether the first-win
        // rewards were already claimed; a repeat win stops there. This method does not save, so a
        // caller using it alone must do so.
        var result = WinParameter();
        var logic = WorldMapUtils.GetModeLogic(DungeonId);
        logic.UpdateNodeProgress(DungeonId, MainCharacterData, ConfigManager, result.starCount, out _);
        var progress = logic.GetNodeProgress(DungeonId, MainCharacterData);
        if (progress.FirstRewardsClaimed()) return;
        var rewards = new List<AbsRewardLogic>();
        // A missing configuration or mission counts as an empty list, and an entry that yields no
        // reward is skipped: three entries with one null give two rewards.
        foreach (var entry in SecretMissionUtils.Config(ConfigManager)?.GetRewards(DungeonId) ?? new List<SecretMissionRewardInfo>())
        {
            if (entry.CreateReward(ConfigManager, 1) is { } reward) rewards.Add(reward);
        }
        var record = DungeonDataManager;
        var parameter = new AddRewardParameter(rewards, () => { }, false, RewardSource.SecretMissionCompletion).AddOnAdded(added =>
        {
            // Records what was really added, not what was asked for, and copies the list so that
            // later changes to it do not reach the record.
            if (added.Count > 0) record.AddFirstTimeRewards(new List<AbsRewardLogic>(added));
        });
        AddRewardFromItemInfoSignal.Dispatch(parameter);
        // Set after the dispatch: if granting throws, the flag stays unset and the next win tries
        // again.
        progress.MarkFirstRewardsClaimed();
    }

    public void Process()
    {
        ProcessResult();
        var seconds = WinParameter().battleTime;
        WorldMapUtils.AddPlaySeconds(DungeonId, seconds, MainCharacterData);
        WorldMapUtils.RecordBattle(DungeonId, seconds, DungeonDataManager.DamageTakenTotal(), DungeonDataManager.CurrentCombo(), MainCharacterData);
        // Must follow the progress, play time and battle record updates above, so that one forced
        // save holds them all.
        SaveAndLoadController.Save(SaveLevel.Force);
        // A hero's trial plays on the secret missions' map but is no mission: it is not reported as one completed.
        if (DungeonId.Map == KV.Feature.CS.TryCharacterCmd.TrialMap) return;
        // Comes after the save and catches everything, so a failing report costs neither the
        // stored win nor the win effect. The return above for a trial leaves only this method;
        // Execute still plays the effect.
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                metrics.Coreloop.CompleteSecretMission(metrics.Coreloop.CommonParameters(MainCharacterData), DungeonId);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Opens no popup itself; it hands the result to the win effect's signal.
    /// </summary>
    private void ShowPopup() => PlayDungeonWinEffectSignal.Dispatch(WinParameter());
}
