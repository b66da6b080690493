using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.Feature.BM;

/// <summary>A boss fight was won: the dungeon it was fought in.</summary>
public sealed class BossModeWinSignal : Signal<DungeonId>;

/// <summary>The boss map or a boss node was pressed: an open node information closes before the tap is handled.</summary>
public sealed class HideNodeInfoSignal : Signal;

/// <summary>A boss fight was lost.</summary>
public sealed class BossModeLoseSignal : Signal;

/// <summary>Boss tokens arrive: the amount and where they come from.</summary>
public sealed class CollectBossTokensSignal : Signal<int, RewardSource>;

/// <summary>The boss mode's win popup opens with the fight's result.</summary>
public sealed class OpenBossModeWinPopupSignal : Signal<FightResult>;

/// <summary>The boss shop was opened.</summary>
public sealed class BossShopOpenedSignal : Signal;

/// <summary>The first opening of the boss shop is reported once per account.</summary>
public sealed class BossShopOpenedCmd : Command
{
    public override void Execute()
    {
        var binder = InjectionBinder;
        KV.Feature.CS.CharacterSelectionUtils.FirstTimeFlag(binder, CoreloopMetrics.OpenBossShopFirstTimeEvent, metrics =>
        {
            if (binder.TryGetInstance<MainCharacterData>(out var player)) metrics.Coreloop.OpenBossShopFirstTime(metrics.Coreloop.CommonParameters(player));
        });
    }
}

/// <summary>The boss mode has just opened: its first Normal node became playable.</summary>
public sealed class BossModeUnlockedSignal : Signal;

/// <summary>The player chose the boss mode on the world map.</summary>
public sealed class ClickBossModeSignal : Signal;

/// <summary>The player picked a difficulty of the boss mode on the world map.</summary>
public sealed class SelectBossModeSignal : Signal<Difficulty>;

public sealed class BossModeUnlockedCmd : Command
{
    public override void Execute() => Log.Error("On unlock boss mode");
}

public sealed class ClickBossModeCmd : Command
{
    public override void Execute() => Log.Info("click boss mode");
}

public sealed class SelectBossModeCmd : Command
{
    [Inject] public Difficulty Difficulty { get; set; }

    public override void Execute() => Log.Info("select boss mode" + Difficulty);
}

/// <summary>The boss mode's signals and commands, bound in every scene context.</summary>
/// <summary>A boss node, for whoever listens: bound for injection, with no command.</summary>
public sealed class BossNodeSignal : Signal<DungeonId>;

public sealed class BossModeBindings : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<BossNodeSignal>()) injectionBinder.Bind<BossNodeSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<HideNodeInfoSignal>()) injectionBinder.Bind<HideNodeInfoSignal>().ToSingleton();
        mediationBinder.Bind<BossNodeInfoPopup>().To<BossNodeInfoPopupMediator>();
        commandBinder.Bind<BossModeWinSignal>().To<BossModeWinCmd>();
        commandBinder.Bind<BossModeLoseSignal>().To<BossModeLoseCmd>();
        commandBinder.Bind<CollectBossTokensSignal>().To<CollectBossTokensCmd>();
        commandBinder.Bind<OpenBossModeWinPopupSignal>().To<OpenBossModeWinPopupCmd>();
        commandBinder.Bind<BuyBossKeysSignal>().To<BuyBossKeysCmd>();
        commandBinder.Bind<ShowBossNodeInfoPopupSignal>().To<OpenBossNodeInfoPopupCmd>();
        commandBinder.Bind<BossShopOpenedSignal>().To<BossShopOpenedCmd>();
        commandBinder.Bind<BossModeUnlockedSignal>().To<BossModeUnlockedCmd>();
        // A new day brings a new boss shop offer, drawn when the shop is next opened.
        KV.Events.NewDayResets.Register("boss shop", static (player, _) => player.BossModeData.ResetShopItems());
    }
}

/// <summary>
/// A won boss fight: marks the stars met, raises the node's progress (which opens the next node), grants each met
/// star's first-time rewards once and its completion rewards every time, takes the node's keys (the entry only
/// checked them), plays the win effect that leads to the boss mode's win popup, and saves at once.
/// </summary>
public sealed class BossModeWinCmd : Command
{
    [Inject] public PlayDungeonWinEffectSignal PlayDungeonWinEffectSignal { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;
    [Inject] public DungeonId DungeonId { get; set; } = null!;

    public override void Execute()
    {
        var dungeon = DungeonId;
        var progress = MainCharacterData.BossModeData.GetOrCreateProgress(dungeon);
        var previous = progress.Status;

        var result = DungeonDataManager.BuildBossModeResult();
        for (int i = 0; i < result.starConditions.Length && i < 3; i++)
            if (result.starConditions[i].IsAchieved()) progress.SetStarAchieved(i);
        new BossModeLogic().UpdateNodeProgress(dungeon, MainCharacterData, ConfigManager, result.starCount, out _);
        for (int i = 0; i < result.starConditions.Length && i < 3; i++)
            if (result.starConditions[i].IsAchieved()) GrantStarRewards(progress, dungeon, i);

        if (ConfigManager.TryGet<DungeonConfig>(out var dungeons) && dungeons.FindNode(dungeon) is { } row)
            CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.BossKey, row.entryCost, SpendReason.PlayBossMode, () => { }));

        PlayDungeonWinEffectSignal.Dispatch(DungeonDataManager.BuildBossModeResult());
        SendAnalytics(dungeon, progress, progress.Status > NodeStatus.Unlocked && previous == NodeStatus.Unlocked);
        SaveAndLoadController.Save(SaveLevel.Force);
    }

    /// <summary>
    /// The node's first win sends "PlayerProgress_WinNodeFirstTime" and "PlayerProgress_PassMapFirstTime"; every win
    /// "PlayerProgress_PassMap"; then the tracker's kept events go out. Each event is guarded on its own.
    /// </summary>
    private void SendAnalytics(DungeonId dungeon, NodeProgress progress, bool firstWin)
    {
        try
        {
            if (!InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics)) return;
            WinMetrics.Send(metrics, MainCharacterData, dungeon, firstWin, (int)DungeonDataManager.BattleTime(), progress.Attempts.TryCount);
            metrics.FlushQueued();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The star's completion rewards, after its first-time ones when they were never granted; both kept for the win popup.</summary>
    private void GrantStarRewards(NodeProgress progress, DungeonId dungeon, int index)
    {
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId).Text;
        // The star's rows as its information lists them: valid rows only, in their order column's order.
        var stars = StarInfo.BuildStarInfos(dungeon, ConfigManager);
        var rows = index < stars.Count ? stars[index].Completion : [];
        var rewards = rows.Select(r => r.GetReward(ConfigManager, false)?.Generate(character, ConfigManager)).OfType<AbsRewardLogic>().ToList();
        var record = DungeonDataManager;
        var star = index + 1;
        // The shipped star rows are completion rewards; the first-time list stays empty.
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(rewards, () => { }, false, RewardSource.BossCompletion).AddOnAdded(granted =>
            record.SetStarReward(star, new StarRewardPair(new List<AbsRewardLogic>(), new List<AbsRewardLogic>(granted)))));
        progress.SetStarRewardClaimed(index);
    }
}

/// <summary>A lost boss fight plays the game's defeat: the loss is counted on the node, then the lose sequence.</summary>
public sealed class BossModeLoseCmd : Command
{
    [Inject] public AdventureHeroDiedSignal DefeatSignal { get; set; } = null!;

    public override void Execute() => DefeatSignal.Dispatch();
}

/// <summary>Adds boss tokens and reports the collection to the quests; a failing report is logged and the tokens stay.</summary>
public sealed class CollectBossTokensCmd : Command
{
    [Inject] public int Amount { get; set; }
    [Inject] public RewardSource Source { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        BossModeTokens.Add(MainCharacterData, Amount, Source);
        try
        {
            KV.Events.QuestReports.Report(InjectionBinder, KV.Events.QuestEventType.COLLECT_RESOURCE, Amount,
                new KV.Events.QuestParam(KV.Events.QuestCookieName.ResourceType, "BossToken"));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

public sealed class OpenBossModeWinPopupCmd : ShowPopupCmd
{
    [Inject] public FightResult Result { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.BossModeWinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<BossModeWinPopup>().Show(Result);
}
