using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Combat.Record;
using KV.Config;
using KV.Core.Popups;
using KV.ES;
using KV.Core.Resources;

namespace KV.Combat.End;

/// <summary>What the lose popup shows: the lost node's fight record.</summary>
public sealed class LosePopupParameter(DungeonDataManager record) : PopupParameter
{
    public DungeonDataManager Record { get; } = record;
}

/// <summary>The payload of the lose protection: called once the refund has been asked for.</summary>
public sealed class LoseProtectRequest
{
    public LoseProtectRequest() { }

    public LoseProtectRequest(Action onDone) => this.onDone = onDone;

    public Action? onDone { get; }
}

public sealed class DungeonLoseProtectSignal : Signal<LoseProtectRequest>;

/// <summary>The lose popup's advice: what to improve, picked from how the fight was lost.</summary>
public static class LoseAdvice
{
    public static string For(DungeonDataManager record, MainCharacterData? hero)
    {
        if (record.BattleTime() < 20) return "Dodge with a dash: the first waves hit hard.";
        if (hero is not null && hero.Level < 5) return "Level up your hero: replay cleared nodes for experience.";
        return "Upgrade your equipment in the hub to hit harder and last longer.";
    }
}

/// <summary>The lose popup: RETRY plays the node again, EXIT returns to the main scene, PROTECT refunds the potions.</summary>
public sealed class DungeonLosePopup : BasePopup
{
    public UILabel? lbAdvice;
    public GameObject? btnProtect;

    public LosePopupParameter? Shown { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The back key leaves as EXIT does: closing alone would leave a dead fight without its HUD.</summary>
    public override void ExecuteBack() => OnExitClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not LosePopupParameter p) return;
        Shown = p;
        MainCharacterData? hero = null;
        Context?.InjectionBinder.TryGetInstance(out hero);
        if (lbAdvice is not null) lbAdvice.Text = LoseAdvice.For(p.Record, hero);
        btnProtect?.SetActive(p.Record.AnyConsumableUsed());
    }

    public void OnRetryClicked(object? sender = null)
    {
        if (Shown is not { } p || Context?.InjectionBinder is not { } binder || Loading(binder)) return;
        FightAttempts.Record(binder, p.Record);
        Close(sender);
        FightExits.Retry(binder, p.Record.Dungeon);
    }

    /// <summary>EXIT, and the back key: the attempt is counted, then the fight is left for where it was entered from.</summary>
    public void OnExitClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } binder || Loading(binder)) return;
        if (Shown is { } p) FightAttempts.Record(binder, p.Record);
        Close(sender);
        FightExits.Leave(binder, Shown?.Record.Dungeon, this);
    }

    public void OnProtectClicked(object? sender = null)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<DungeonLoseProtectSignal>(out var protect)) protect.Dispatch(new LoseProtectRequest(() => btnProtect?.SetActive(false)));
    }

    private static bool Loading(IInjectionBinder binder) => binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading;
}

/// <summary>The resurrection offer: REVIVE brings the hero back to the fight, GIVE UP shows the lose popup.</summary>
public sealed class ResurrectionPopup : BasePopup
{
    public LosePopupParameter? Shown { get; private set; }

    /// <summary>Brings the hero back; false when the revive failed (the lose popup then shows).</summary>
    public Func<bool>? Revive { get; set; }

    public override bool EnableBack() => true;

    /// <summary>The back key gives up as EXIT does and shows the lose popup.</summary>
    public override void ExecuteBack() => OnGiveUpClicked();

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is LosePopupParameter p) Shown = p;
    }

    public void OnReviveClicked(object? sender = null)
    {
        var revived = false;
        try { revived = Revive?.Invoke() ?? false; }
        catch (Exception e) { Log.Exception(e); }
        Close(sender);
        if (!revived) ShowLose();
    }

    public void OnGiveUpClicked(object? sender = null)
    {
        Close(sender);
        ShowLose();
    }

    private void ShowLose()
    {
        if (Shown is { } p && Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowDungeonLosePopupSignal>(out var lose)) lose.Dispatch(p);
    }
}

public sealed class ShowDungeonWinPopupSignal : Signal<FightResult>;
public sealed class ShowDungeonLosePopupSignal : Signal<LosePopupParameter>;
public sealed class ShowDungeonResurrectionPopupSignal : Signal<LosePopupParameter>;

public sealed class ShowDungeonWinPopupCmd : ShowPopupCmd
{
    [Inject] public FightResult Result { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.DungeonWinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<DungeonWinPopup>().Show(Result);
}

/// <summary>Puts the fight into cinematic mode and shows the lose popup, made once per fight.</summary>
public sealed class ShowDungeonLosePopupCmd : ShowPopupCmd
{
    [Inject] public LosePopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.DungeonLosePopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // The loss is final here (no resurrection follows): the fight's end line says so.
        KV.Combat.Record.FightEndLog.Write(Parameter.Record, won: false);
        FightEndSequence.SetCinematicMode(InjectionBinder, true);
        GetOrCreatePopup<DungeonLosePopup>().Show(Parameter);
    }
}

/// <summary>Shows the resurrection offer, made once per fight; its REVIVE asks the fight to bring the hero back.</summary>
public sealed class ShowDungeonResurrectionPopupCmd : ShowPopupCmd
{
    [Inject] public LosePopupParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => FightEndPaths.ResurrectionPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<ResurrectionPopup>();
        var binder = InjectionBinder;
        popup.Revive = () => KV.Combat.Commands.ResurrectCmd.Request(binder);
        popup.Show(Parameter);
        // A hero that plays by itself (the developer switch) answers the offer by itself too, so its fight goes on
        // to its real end with nobody at the keys.
        if (EngineHost.Current?.Preferences.GetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 0) > 0)
            KV.Core.Resources.CoreRoutines.Start(AutoRevive(popup));
    }

    public const float AutoReviveSeconds = 1.5f;

    private static System.Collections.IEnumerator AutoRevive(ResurrectionPopup popup)
    {
        yield return new WaitForSecondsRealtime(AutoReviveSeconds);
        if (EngineObject.IsAlive(popup) && popup.GameObject.ActiveInHierarchy)
        {
            Log.Info("The hero playing by itself rises again");
            popup.OnReviveClicked();
        }
    }
}

/// <summary>
/// Refunds the potions used in a lost fight for one video coin; a player without coins who can watch an ad is
/// offered that first. The used list is cleared once refunded, so a second tap refunds nothing.
/// </summary>
public sealed class DungeonLoseProtectCmd : Command
{
    [Inject] public LoseProtectRequest Request { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public KV.Scenes.CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    public override void Execute()
    {
        CheckAndConsumeResourcesSignal.Dispatch(new KV.Scenes.SpendResourceRequest(ResourceType.VideoCoin, 1, SpendReason.DungeonLoseProtect, Refund));
    }

    private void Refund()
    {
        var batch = new List<AbsRewardLogic>();
        foreach (var (type, count) in DungeonDataManager.ListConsumablesUsed()) batch.Add(new KV.Feature.E.PotionRewardLogic(type, count));
        DungeonDataManager.ClearConsumablesUsed();
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(batch, null, true, RewardSource.AdventureProtect));
        Request.onDone?.Invoke();
    }
}

/// <summary>A lost fight's attempt: its whole seconds go to the node's play time and one try is counted.</summary>
public static class FightAttempts
{
    public static void Record(IInjectionBinder binder, DungeonDataManager record)
    {
        if (record.Dungeon is not { } dungeon || !binder.TryGetInstance<MainCharacterData>(out var player)) return;
        try
        {
            KV.Feature.WM.WorldMapUtils.AddPlayTime(dungeon, Math.Max(0, (int)record.BattleTime()), player);
            KV.Feature.WM.WorldMapUtils.AddTry(dungeon, player);
        }
        catch (Exception e)
        {
            Log.Warning("The attempt on " + dungeon.Text + " could not be counted: " + e.Message);
        }
    }
}

public static class FightEndPaths
{
    public const string DungeonWinPopup = "UIPrefabs/Battle/DungeonWinPopup";
    public const string DungeonLosePopup = "UIPrefabs/Battle/DungeonLosePopup";
    public const string ResurrectionPopup = "UIPrefabs/Battle/ResurrectionPopup";
}
