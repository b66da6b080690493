/*
 * Builds one dungeon node on its own, from config tables to a running entity world, without the
 * rest of the game. The scene puts a context view and a key reader on one root object; the view
 * starts a combat context whose start signal runs BuildGalleryFightCmd. That command loads tables,
 * map templates and spawn configuration in a promise chain, preloads the characters, then creates
 * the pool, world, clock and entities. The static Node links the two halves: a key writes it and
 * reloads the scene, and the next context binds it for injection into the command.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.CO.P;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.ES;

namespace KV.Dev.CombatWorld;

/// <summary>
/// Developer scene "CombatWorld": a combat context builds one dungeon node as the fight would before it starts:
/// its map (camera, terrain, collider) and prepared spawn configuration, the character pool, the entity world on
/// the dungeon clock, the hero at its start and every challenge's first monster at its spawn point. Keys 1 to 6
/// pick the first map's node, H and N the difficulty (Hard, Normal), T the first trial; the arrows pan the camera.
/// </summary>
public static class CombatWorldGallery
{
    public const string SceneName = "CombatWorld";

    /// <summary>
    /// Static so that the choice outlives a scene reload. It is read when the context maps its
    /// bindings, so a new value shows after the next load of the scene.
    /// </summary>
    public static DungeonId Node { get; set; } = new(1, 6, Difficulty.Normal);

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("CombatWorldGallery");
        root.AddComponent<GalleryContextView>();
        root.AddComponent<GalleryKeys>();
    }

    private sealed class GalleryContextView : DContextView
    {
        protected override void CreateAndStartContext()
        {
            var context = new GalleryCombatContext(this);
            Context = context;
            // Context is assigned before the start, so anything that asks the view for its context
            // during start-up finds this one.
            context.Start();
        }
    }

    private sealed class GalleryCombatContext(DContextView view) : CombatContext(view)
    {
        protected override void MapBindings()
        {
            // Entered without the game around it: the gallery publishes the node itself.
            InjectionBinder.Bind<DungeonId>().ToValue(Node).ToInject(false);
            // Runs after the node is bound, so base bindings can rely on it, and before the swap
            // below, or a command the base binds to CombatStartSignal would return after the
            // unbind.
            base.MapBindings();
            // The gallery builds its node itself instead of the fight's set-up.
            CommandBinder.Unbind<CombatStartSignal>();
            CommandBinder.Bind<CombatStartSignal>().To<BuildGalleryFightCmd>();
        }
    }

    /// <summary>Keys of the gallery: pick a node, pan the camera.</summary>
    private sealed class GalleryKeys : Behaviour
    {
        protected override void Update()
        {
            var host = EngineHost.RequireCurrent();
            var input = host.Input;
            for (var node = 1; node <= 6; node++)
            {
                // Digits lead to map 1 and keep the difficulty if map 1 is already shown: from
                // node 6 on Hard, key 3 gives node 3 on Hard. From a trial, key 3 gives node 3 on
                // Normal.
                if (input.GetKeyDown(Key.Alpha0 + node)) Reload(host, new DungeonId(1, node, Node.Map == 1 ? Node.Difficulty : Difficulty.Normal));
            }
            // Keeps the current node on map 1 and falls back to node 1 from any other map; Max
            // also lifts a node number below 1 to 1.
            if (input.GetKeyDown(Key.H)) Reload(host, new DungeonId(1, Math.Max(1, Node.Map == 1 ? Node.Node : 1), Difficulty.Hard));
            if (input.GetKeyDown(Key.N)) Reload(host, new DungeonId(1, Math.Max(1, Node.Map == 1 ? Node.Node : 1), Difficulty.Normal));
            if (input.GetKeyDown(Key.T)) Reload(host, new DungeonId(401, 101, Difficulty.Normal));
            var pan = (input.GetKey(Key.RightArrow) ? 1f : 0f) - (input.GetKey(Key.LeftArrow) ? 1f : 0f);
            // Scaled by frame time, so the pan is 20 units a second at any frame rate: a 0.05 s
            // frame moves 1 unit. Holding both arrows cancels to 0.
            if (pan != 0 && Camera.Main is { } camera) camera.Transform.Position += new Vector3(pan * 20f * host.Time.DeltaTime, 0, 0);
        }

        private static void Reload(EngineHost host, DungeonId node)
        {
            // Must be set before the load, because the new context takes its node from here.
            Node = node;
            host.Scenes.LoadScene(SceneName);
        }
    }
}

/// <summary>Builds the gallery's node: map, spawn configuration, pool, world, hero and monsters.</summary>
public sealed class BuildGalleryFightCmd : Command
{
    [Inject] public DungeonId Dungeon { get; set; } = null!;

    public override void Execute()
    {
        // Keeps the command alive while the promises run. The last Then ends it either way, with
        // Release on success or Fail on an error from any earlier step.
        Retain();
        var host = EngineHost.RequireCurrent();
        var config = new ConfigManager(host);
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async)
            .Then(() => Build(config))
            .Then(Release, e =>
            {
                Log.Exception(e);
                Fail();
            });
    }

    private IPromise Build(ConfigManager config)
    {
        // A missing node throws inside the promise callback, so it ends in Execute's error
        // handler.
        var node = config.Get<DungeonConfig>().FindNode(Dungeon)
            ?? throw new InvalidOperationException("No dungeon node " + Dungeon.Text);
        // Filled by the callbacks below. The loads run in sequence, so all three are set before
        // the last step instantiates them.
        Template camera = null!, terrain = null!, collider = null!;
        return DungeonMapLoader.LoadCamera(Dungeon.Map, node.camera).Then(t => { camera = t; })
            .Then(() => DungeonMapLoader.LoadTerrain(Dungeon.Map, node.terrain)).Then(t => { terrain = t; })
            .Then(() => DungeonMapLoader.LoadTerrainCollider(Dungeon.Map, node.terrainCollider)).Then(t => { collider = t; })
            .Then(() => DungeonMapLoader.LoadSpawnConfig(Dungeon.Map, node.spawner, -1))
            .Then(spawn => Preload(spawn).Then(() => Spawn(config, camera.Instantiate(), terrain.Instantiate(), collider.Instantiate(),
                new SpawnConfigAdjuster().AdjustSpawnConfig(spawn, Dungeon, config))));
    }

    /// <summary>Preloads the hero's and every monster's resources, one after another, as the fight's set-up does.</summary>
    private IPromise Preload(DungeonSpawnConfig spawn)
    {
        var characters = new List<string> { HeroId.Text };
        characters.AddRange(spawn.Data!.PeakChallengesPerMonster().Keys);
        var chain = Promise.Resolved();
        foreach (var id in characters)
        {
            // Each load starts when the one before has finished, and a failed load skips the rest
            // and fails the build.
            chain = chain.Then(() => ResourcePreload2.Load(new PreloadRequest(new CharacterId(id))));
        }
        return chain.Then(() =>
        {
            var script = new KV.Combat.Dungeon.DungeonStageConfig(Dungeon.Node, spawn);
            Log.Info($"Combat world gallery: preloaded {characters.Count} characters; the script has {script.Stages.Count} stages, "
                + $"{script.Stages.Sum(s => s.Waves.Count)} waves, {script.Gates.Count} gates, {script.StageActivators.Count} stage activators");
        });
    }

    private void Spawn(ConfigManager config, GameObject camera, GameObject terrain, GameObject collider, DungeonSpawnConfig spawn)
    {
        var data = spawn.Data!;
        var tables = config.Get<HeroAndMonsterConfig>();
        var pool = new Pool2("CharacterGameObjectPool");
        var need = data.PeakChallengesPerMonster();
        // The hero is added by hand so that the loop below also gives it a pool definition, sized
        // for one.
        need[HeroId.Text] = 1;
        foreach (var (id, count) in need)
        {
            var model = EngineHost.RequireCurrent().Resources.GetTemplate(CreatureSceneObject.ModelPath(new CharacterId(id)));
            // A character without a model template gets no pool definition.
            if (model is not null) pool.AddDefinition(id, model, Pool2.StartSize(count));
        }
        pool.Prewarm();

        var world = new PromiseWorld();
        var clock = new FrameClock(FrameClock.DungeonClockName, 60);
        InjectionBinder.Bind<CombatClock>().ToValue(clock);
        // The world advances through this clock, so it is registered before the clock starts.
        clock.Register(new WorldTickable(world.World));
        clock.Start();

        var bounds = collider.GetComponent<MapColliderBoundaries>()!;
        var main = new MainCharacterData(HeroId.GroupId, HeroId.SubId, 0, null);
        // Parameters puts in an empty skill preset; the hero's own combat set is written over it
        // here.
        var hero = Parameters(world, config, pool, bounds, HeroId, 1, "A", new Vector3(data.heroPosition, 0)).Set(BuildKey.MainCharacterData, main)
            .Set(BuildKey.SkillPreset, KV.Feature.Skills.SkillSetRules.GetCombatSkillSet(main, config, KV.ES.PresetMode.Pve));
        // Not awaited: the command's chain does not depend on the entity being finished.
        world.CreateEntity(TemplateKind.Hero, hero).Done(_ => { });

        var placed = 0;
        foreach (var challenge in data.AllChallenges())
        {
            // Disabled challenges get no monster and are left out of the logged count.
            if (challenge.IsDisabled) continue;
            var id = new CharacterId(challenge.spawn.monsterId);
            var kind = tables.GetConstantStat(id).GetRole() == KV.Config.CharacterRole.Boss ? TemplateKind.Boss : TemplateKind.Monster;
            var at = challenge.spawn.WorldPosition;
            // Keeps just the X of the spawn point: one at X 12 is placed at (12, 0, 0), whatever
            // its height.
            var p = Parameters(world, config, pool, bounds, id, challenge.spawn.monsterLevel, "B", new Vector3(at.X, 0, 0));
            world.CreateEntity(kind, p).Done(_ => { });
            placed++;
        }
        Log.Info($"Combat world gallery: {Dungeon.Text}, {data.stages.Count} stages, {placed} spawn points, hero at {data.heroPosition.X}");
        // Sets the view 6 units right of the hero and keeps the camera's depth: a hero at X 2 puts
        // the camera at X 8.
        if (Camera.Main is { } main3d) main3d.Transform.Position = new Vector3(data.heroPosition.X + 6f, 3.2f, main3d.Transform.Position.Z);
    }

    /// <summary>
    /// Shared by preload, pool and spawn, which must agree on the same character.
    /// </summary>
    private static readonly CharacterId HeroId = new(1, 1);

    /// <summary>
    /// Common input for hero and monsters. The lists are new on each call, so entities do not share
    /// them.
    /// </summary>
    private BuildParameters Parameters(PromiseWorld world, ConfigManager config, Pool2 pool, MapColliderBoundaries bounds,
        CharacterId id, int level, string group, Vector3 position) =>
        new BuildParameters()
            .Set(BuildKey.EntityType, EntityType.Creature)
            .Set(BuildKey.Group, group)
            .Set(BuildKey.CharacterId, id)
            .Set(BuildKey.Position, position)
            .Set(BuildKey.PromiseWorld, world)
            .Set(BuildKey.ConfigManager, config)
            .Set(BuildKey.DungeonId, Dungeon)
            .Set(BuildKey.Level, level)
            .Set(BuildKey.MapColliderBoundaries, bounds)
            .Set(BuildKey.SpawnSkillLevelPool, new[] { 1 })
            .Set(BuildKey.SkillPreset, new List<SkillId>())
            .Set(BuildKey.SkillStatsFromEquipment, new List<(SkillId, float)>())
            .Set(BuildKey.CharacterGameObjectPool, pool);
}
