using KV.AI;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Dungeon;
using KV.Combat.Dungeon.Gates;
using KV.Combat.Dungeon.Run;
using KV.Combat.Spawns;
using KV.Combat.World;

namespace KV.Combat.Setup;

// Step 13: the gates, the dungeon logic's references, the fight's spawner and the run of the node, whose end
// becomes the fight's won or lost signal.
public sealed partial class SetupCombatCmd
{
    public DungeonStageConfig StageConfig { get; private set; } = null!;
    public EntitySpawner Spawner { get; private set; } = null!;
    public DungeonScriptBuilder RunBuilder { get; private set; } = null!;
    public DungeonScript Run { get; private set; } = null!;
    public List<(int GateId, GameObject Gate)> GateObjects { get; } = new();

    private IPromise WireDungeonLogic()
    {
        StageConfig = new DungeonStageConfig(dungeonId.Node, SpawnConfig);
        var logicObject = EngineHost.RequireCurrent().Find(DungeonLogic.LogicObjectName)
            ?? throw new InvalidOperationException("The combat scene has no object named \"Logic\"");
        Logic = logicObject.GetComponent<DungeonLogic>() ?? throw new InvalidOperationException("The \"Logic\" object has no DungeonLogic");
        Rebind(Logic);
        Logic.world = World;
        Logic.spawnConfig = SpawnConfig;
        Logic.heroAndMonsterConfig = configManager.Get<HeroAndMonsterConfig>();
        Logic.dungeonId = dungeonId;
        Logic.cameraObject = CameraObject;
        Logic.mapCollider = MapCollider;
        Logic.contextView = contextView;
        Logic.environment = Environment;
        Logic.originScreen = InjectionBinder.TryGetInstance<GlobalData>(out var session) ? session.Selection : SelectionScreen.WorldMap;
        Logic.player1Controller = Player1;

        var gates = StageConfig.Gates;
        var loads = new List<IPromise<Template>>();
        var points = SpawnConfig.Data!.gates;
        for (var i = 0; i < gates.Count; i++)
        {
            if (i >= points.Count) throw new InvalidOperationException($"The spawn configuration has no gate entry {i}");
            loads.Add(KV.Core.Resources.ResourceLoaderPromise2.Load<Template>(points[i].prefabPath, ResourceGroup.Dungeon,
                LoadMode.Async));
        }
        return Promise.All(loads).Then(templates =>
        {
            GateObjects.Clear();
            for (var i = 0; i < templates.Count; i++)
            {
                var gate = templates[i].Instantiate();
                gate.Transform.Position = new System.Numerics.Vector3(points[i].location.X, points[i].location.Y, 0);
                GateObjects.Add((gates[i].Id, gate));
            }
            Spawner = CreateSpawner();
            Environment.CharacterSpawner = Spawner;
            Rebind(Spawner);
            Logic.entitySpawner = Spawner;
            Logic.dungeonConfig = StageConfig;
            RunBuilder = new DungeonScriptBuilder(StageConfig, Spawner, new KV.Config.CharacterConfigId(HeroCharacterId.Text), GateObjects, Damage, World,
                configManager);
            Logic.stageSpawnTracker = RunBuilder.StageSpawnTracker;
            RunBuilder.Environment.SecretMissionTaskLogic = KV.Feature.SM.SecretMissionTaskLogic.Current;
            // A stage's time limit runs on the clock the player sees, so the time the scene took to load is not lost.
            var record = DataManager;
            RunBuilder.Environment.FightClock = () => record.dungeonLogic?.FightClock?.Elapsed();
            Logic.SetSecretMissionTaskLogic(KV.Feature.SM.SecretMissionTaskLogic.Current);
            Run = RunBuilder.Build(dungeonId.Node);
            var gatePairs = GateObjects.ToList();
            Run.StageChanged += (stage, phase) => Environment.OnStageCycle(stage, (int)phase, gatePairs);
            var stages = Run.Stages.Count;
            Run.StageChanged += (stage, phase) => KV.Combat.Record.StageLog.Write(DataManager, stage, stages, phase);
            if (MapCamera is { } camera && CameraObject.GetComponent<CameraRig2DNumericBoundaries>() is { } limits)
            {
                var bounds = new GateCameraBounds(camera, limits, new RunGates(RunBuilder.StageSpawnTracker), Run);
                CameraObject.AddComponent<GateCameraBoundsDriver>().Bounds = bounds;
                if (CameraObject.GetComponent<CameraRig2D>() is { } rig)
                {
                    var framing = CameraObject.AddComponent<ControlsClearFraming>();
                    framing.Logic = Logic;
                    framing.Rig = rig;
                }
            }
            Run.Initialize();
            Run.Start();
            Run.Finished += OnRunEnded;
            Logic.Script = Run;
            Rebind(Run);
            Rebind<IFightScript>(new RunScript(Run));
            Rebind<IFightDriver>(Logic);
            Rebind<KV.Combat.Hud.IFightHudSource>(Logic);
            Rebind<MonsterSpawner>(Spawner);
        });
    }

    private EntitySpawner CreateSpawner()
    {
        var pool = InjectionBinder.GetInstance<Pool2>(CombatBindingName.CharacterGameObjectPool);
        var trees = InjectionBinder.GetInstance<AiTreePool>();
        if (InjectionBinder.TryGetInstance<IEntitySpawnerFactory>(out var factory, CombatBindingName.EntitySpawnerFactory))
            return factory.Create(World, configManager, MapCollider, Environment, pool, trees, dungeonId, DataManager);
        return new EntitySpawner(World, configManager, MapCollider, Environment, pool, trees, dungeonId, DataManager);
    }

    /// <summary>Completed is the fight won, Failed the fight lost; any other outcome tells nobody.</summary>
    private void OnRunEnded(DungeonRun run, RunStatus status)
    {
        if (Variant is { } variant)
        {
            variant.RunEnded(status);
            return;
        }
        switch (status)
        {
            case RunStatus.Completed:
                InjectionBinder.GetInstance<FightWonSignal>().Dispatch();
                // A won fight's stages stop: no wave still waiting comes in behind the win and the dungeon clock
                // stands at the winning time.
                if (InjectionBinder.TryGetInstance<CombatSignalSet>(out var signals)) signals.StopStageSignal.Dispatch();
                break;
            case RunStatus.Failed:
                InjectionBinder.GetInstance<FightLostSignal>().Dispatch();
                break;
        }
        // The win's commands granted and wrote it first (and wrote this line after the write): a run killed once the
        // line is out keeps the win. A lost run is not the fight's end yet: the hero may rise again. The lose screen
        // writes the line when it is.
        if (status is RunStatus.Completed) KV.Combat.Record.FightEndLog.Write(DataManager, won: true);
    }
}

/// <summary>The running dungeon as the fight's commands stop it and clear its outcome.</summary>
public sealed class RunScript(DungeonRun run) : IFightScript
{
    public DungeonRun Run { get; } = run;

    public void Stop() => Run.Stop();

    public void ClearOutcome() => Run.ResetStatus();
}

/// <summary>The run's gates and hero as the camera bounds read them.</summary>
public sealed class RunGates(DungeonEnvironment environment) : IGateStage
{
    public int GateCount => environment.GateCount;

    public bool HasGate(int index) => index >= 0 && index < environment.GateCount;

    public GameObject? Gate(int index) => HasGate(index) ? environment.GateAt(index) : null;

    public float? HeroX => environment.Hero?.Position.X;
}
