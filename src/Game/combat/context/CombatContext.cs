using KV.Core;
using KV.Events;

namespace KV.Combat.CC;

/// <summary>The names under which the fight binds values in the combat context.</summary>
public enum CombatBindingName
{
    UidOfEntityUsedToEvaluateDungeonResult = 0,
    CharacterIdUsedToEvaluateDungeonResult = 1,
    CharacterGameObjectPool = 2,
    MapTerrain = 3,
    EntitySpawnerFactory = 4,
    Player1Controller = 5,
}

public enum CombatKind
{
    Dungeon = 0,
    Pvp = 1,
}

/// <summary>The map numbers of the dungeon ids.</summary>
public enum MapId
{
    Zero = 0,
    One = 1,
    Two = 2,
    Three = 3,
    Boss = 100,
    Tower = 200,
    AltarOfDarkness1 = 301,
    SecretMission = 400,
}

/// <summary>
/// One row of the combat signal table: a signal, its commands in order, whether they run in sequence, and whether
/// the command objects are pooled (signals that fire many times a fight).
/// </summary>
public sealed record CombatSignalRow(Type Signal, IReadOnlyList<Type> Commands, bool InSequence, bool Pooled = false);

/// <summary>
/// The signals of the combat scene and the commands that answer them: the fight's start, its entities' spawns and
/// deaths, drops, resurrection, its result and what the result screens lead to, then the fight's end sequences.
/// </summary>
public static class CombatSignalTable
{
    public static readonly IReadOnlyList<CombatSignalRow> Rows =
    [
        new(typeof(CombatStartSignal),
            [typeof(KV.Combat.Setup.SetupCombatCmd), typeof(KV.Combat.Commands.TerrainToggleCmd), typeof(KV.Combat.Commands.BindHitFeedbackCmd),
                typeof(KV.Combat.Commands.PlayDungeonMusicCmd), typeof(KV.Combat.Commands.RegisterCombatPopupsCmd)], true),
        // Once the entered node's scene is up: its drops, the logic's data systems, the first-start records, the
        // quests' and the secret mission's start.
        new(typeof(DungeonEnteredSignal), [typeof(KV.Combat.Commands.SetupItemDropsCmd), typeof(KV.Combat.Commands.AttachDungeonLogicCmd),
            typeof(KV.ES.SendStartMapMetricsCmd), typeof(KV.Feature.Q.EnterDungeonQuestCmd), typeof(KV.Feature.SM.OnEnterSecretMissionCmd)], true),
        new(typeof(StopStageSignal), [typeof(KV.Combat.Commands.StopStageCmd)], false),
        new(typeof(SpawnMonsterByAiSignal), [typeof(KV.Combat.Commands.SpawnMonsterByAiCmd)], false),
        new(typeof(EntitySpawnedSignal), [typeof(KV.Combat.Commands.EntitySpawnedCmd)], false, Pooled: true),
        new(typeof(EntityDiedSignal), [typeof(KV.Combat.Commands.EntityDeathCmd)], false, Pooled: true),
        new(typeof(KV.Combat.Commands.EquipmentDropSignal), [typeof(KV.Combat.Commands.EquipmentDropCmd)], false),
        new(typeof(KV.Combat.Commands.EquipmentPickupSignal), [typeof(KV.Combat.Commands.EquipmentPickupCmd)], false),
        .. KV.Combat.End.FightEndBindings.ResultRows,
        .. KV.Combat.End.FightEndBindings.SequenceRows,
        new(typeof(KV.C.BU.ShowPausePopupSignal), [typeof(KV.C.BU.ShowPausePopupCmd)], false),
    ];

    public static void Bind(ICommandBinder commandBinder) => Bind(commandBinder, Rows);

    /// <summary>Binds each row whose signal has no binding yet.</summary>
    public static void Bind(ICommandBinder commandBinder, IEnumerable<CombatSignalRow> rows)
    {
        foreach (var row in rows)
        {
            if (commandBinder.GetBinding(row.Signal) is not null) continue;
            var binding = commandBinder.Bind(row.Signal);
            foreach (var command in row.Commands) binding.To(command);
            if (row.InSequence) binding.InSequence();
            if (row.Pooled) binding.Pooled();
        }
    }
}

/// <summary>
/// The combat scene's context: binds the fight's signals, its shared signal holder and the bindings every scene
/// shares, then dispatches <see cref="CombatStartSignal"/> with the chosen dungeon. Registered in the service
/// registry for its lifetime; on removal it leaves the context stack, stops the dungeon clock and frees its slot.
/// </summary>
public class CombatContext : MVCSContext
{
    public CombatContext(DContextView view) : base(view, ContextStartupFlags.ManualMapping) => View = view;

    public DContextView View { get; }

    protected override void MapBindings()
    {
        base.MapBindings();
        BindFightConfiguration();
        InjectionBinder.Bind<CombatSignalSet>().ToSingleton();
        InjectionBinder.Bind<HeroSpawnedSignal>().ToSingleton();
        CombatSignalTable.Bind(CommandBinder);
        // The bindings every screen context shares, then the fight screen's; the fight's record is made by the set-up.
        SceneBindings.MapScene(this);
        KV.Combat.Hud.FightHudBindings.Map(InjectionBinder, CommandBinder, MediationBinder);
        MediationBinder.Bind<KV.C.BU.Popup>().To<KV.C.BU.PopupMediator>();
    }

    /// <summary>
    /// The fight's own configuration manager, over the models the game loaded at start-up: everything in this context
    /// reads its configuration through it, and what the fight registers in it ends with the fight.
    /// </summary>
    public ConfigManager? Configuration { get; private set; }

    private void BindFightConfiguration()
    {
        if (!InjectionBinder.TryGetInstance<ConfigManager>(out var shared)) return;
        var own = new ConfigManager(shared.Shared ?? shared);
        own.LoadAll(ResourceGroup.Dungeon, LoadMode.Async).Done(static () => { }, e => Log.Error("The fight's configuration could not be taken: " + e.Message));
        InjectionBinder.Bind<ConfigManager>().ToValue(own).ToInject(false);
        Configuration = own;
    }

    public override void Launch()
    {
        base.Launch();
        Service.Set(this);
        // A combat scene opened without an entry plays the node the game last targeted, else the first one.
        var dungeon = InjectionBinder.TryGetInstance<DungeonId>(out var entered) ? entered : KV.Combat.End.FightEndBindings.TargetOf(InjectionBinder);
        InjectionBinder.GetInstance<CombatStartSignal>().Dispatch(dungeon, View);
    }

    public override void OnRemove()
    {
        if (IsRemoved) return;
        base.OnRemove();
        SceneBindings.UnmapScene(this);
        // The fight's relays stop listening when the fight ends.
        if (InjectionBinder.TryGetInstance<KV.Combat.Setup.SkillEventRelay>(out var relay)) relay.Dispose();
        if (InjectionBinder.TryGetInstance<PlayerController>(out var player, CombatBindingName.Player1Controller)) player.Detach();
        if (InjectionBinder.HasBinding<CombatClock>() && InjectionBinder.TryGetInstance<CombatClock>(out var clock)) clock.Kill();
        if (ReferenceEquals(Service.Get<CombatContext>(), this)) Service.Unset<CombatContext>();
    }
}

/// <summary>
/// The two-player fight's context; it differs only in how characters are spawned: player 2's character, entered with
/// the fight, comes from a spawner of its own.
/// </summary>
public sealed class PvpCombatContext(DContextView view) : CombatContext(view)
{
    protected override void MapBindings()
    {
        var player2 = InjectionBinder.GetInstance<MainCharacterData>(InjectionName.Player2MainCharacterDataEnterDungeon);
        InjectionBinder.Bind<KV.Combat.Spawns.IEntitySpawnerFactory>().ToValue(new KV.Combat.Spawns.Player2SpawnerFactory(player2))
            .ToName(CombatBindingName.EntitySpawnerFactory);
        base.MapBindings();
    }
}

/// <summary>The combat scene's context view: creates and starts the <see cref="CombatContext"/> when its object starts.</summary>
public class DContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        var context = new CombatContext(this);
        Context = context;
        context.Start();
    }
}
