using Kelvaron.Engine;
using KV.AI;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Dungeon;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.ES;

namespace KV.Combat.Setup;

// Step 13: the gates, the dungeon logic's references, the fight's spawner and the run of the node, whose end
// becomes the fight's won or lost signal.
public sealed partial class SetupCombatCmd
{
    public DungeonStageConfig StageConfig { get; private set; } = null!;
    public EntitySpawner Spawner { get; private set; } = null!;
    public IFightRun Run { get; private set; } = null!;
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
            Rebind(Spawner);
            Logic.entitySpawner = Spawner;
            Logic.dungeonConfig = StageConfig;
            var factory = InjectionBinder.TryGetInstance<IFightRunFactory>(out var bound) ? bound : new StageByStageRunFactory(SpawnConfig);
            Run = factory.Build(StageConfig, Spawner, HeroCharacterId, GateObjects, Damage, World, configManager);
            Run.Initialize();
            Run.Start();
            Run.Ended += OnRunEnded;
            Logic.Script = Run;
            Rebind(Run);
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
    private void OnRunEnded(StageOutcome outcome)
    {
        switch (outcome)
        {
            case StageOutcome.Completed:
                InjectionBinder.GetInstance<FightWonSignal>().Dispatch();
                break;
            case StageOutcome.Failed:
                InjectionBinder.GetInstance<FightLostSignal>().Dispatch();
                break;
        }
    }
}
