/*
 * Checks the shipped dungeon data itself by loading it through the game's own tables and map
 * loader. One test walks the nodes of the listed maps and verifies that spawns, monsters, gates,
 * camera, terrain and colliders load and agree with each other; the other follows monster levels
 * and boss placement along the three adventure maps. Both first wait for the tables from Tables
 * and then settle one loader promise after another on the test host. A failure here can therefore
 * come from an edited data file as well as from changed code.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.combat;

/// <summary>Every dungeon node shipped with the game has a spawn configuration and a map that load and fit the tables.</summary>
public sealed class ShippedMapsTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public ShippedMapsTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Loads the dungeon tables and steps the host until they are ready. Both the timeout and the
    /// final state are asserted, so a table that fails to load stops the test here and not at a
    /// later lookup.
    /// </summary>
    private ConfigManager Tables()
    {
        var manager = new ConfigManager(_test.Host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
        Assert.Equal(PromiseState.Resolved, ready.State);
        return manager;
    }

    /// <summary>
    /// The text in what goes along with the promise to label the wait, so callers pass the node or
    /// path being loaded.
    /// </summary>
    private T Settle<T>(IPromise<T> promise, string what = "") => _test.Settle(promise, what);

    [Fact]
    public void Every_node_loads_round_trips_and_names_only_monsters_and_levels_the_tables_hold()
    {
        // Capturing starts before the tables load, so errors logged by them count in the check at
        // the end too.
        using var log = Log.Capture();
        var tables = Tables();
        var characters = tables.Get<HeroAndMonsterConfig>();
        var nodes = tables.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId is 1 or 2 or 3 or 100 or 301 or 400 or 401).ToList();
        // Three adventure maps of 20 nodes on three difficulties, six bosses on each, the altar's 40 nodes,
        // 14 secret missions and 3 hero trials; besides them the adventure's six bonus nodes.
        var bonus = nodes.Count(n => n.mapId is 1 or 2 or 3 && n.nodeId >= KV.Feature.WM.WorldMapUtils.SideNodeBase);
        Assert.Equal(6, bonus);
        // The sum is 180 + 18 + 40 + 14 + 3 = 255 nodes; adding or removing a shipped node means
        // changing it.
        Assert.Equal(3 * 20 * 3 + 6 * 3 + 40 + 14 + 3, nodes.Count - bonus);

        foreach (var node in nodes)
        {
            var what = node.Id.Text;
            var config = Settle(DungeonMapLoader.LoadSpawnConfig(node.mapId, node.spawner, -1), what);
            var data = config.Data!;

            // Every preset a random stage may draw exists, so each draw is playable.
            var raw = Settle(DungeonMapLoader.LoadSpawnData(DungeonMapLoader.PathOf(DungeonMapLoader.SpawnerFormat, node.mapId, node.spawner)), what);
            foreach (var random in raw.stages.OfType<DungeonSpawnConfig.RandomStage>())
            {
                foreach (var preset in random.stagePresets)
                {
                    var path = DungeonMapLoader.PathOf(DungeonMapLoader.StagePresetFormat, node.mapId, preset.name);
                    var stages = Settle(DungeonMapLoader.LoadSpawnData(path), path).stages;
                    // A preset file must hold exactly one stage, at the position of the random
                    // stage it can replace.
                    Assert.Equal(random.position, Assert.Single(stages).position);
                }
            }

            // Reading the stored lines and writing them again must give the same lines, so a
            // change to the writer's layout fails here for files that still load.
            Assert.Equal(config.config, SpawnConfigJson.WriteLines(SpawnConfigJson.ReadData(config.config)));
            Assert.NotEmpty(data.stages);
            // Gates and activators belong to the passages between stages: three stages need two of
            // each, a single stage none.
            Assert.Equal(data.stages.Count - 1, data.gates.Count);
            Assert.Equal(data.stages.Count - 1, data.stageActivators.Count);
            Assert.All(data.gates, g => Assert.True(_test.Host.Resources.HasTemplate(g.prefabPath), what + " gate"));
            // The hero has to start to the left of the first challenge's monster.
            Assert.True(data.heroPosition.X < data.stages[0].waves[0].challenges[0].spawn.WorldPosition.X, what);

            foreach (var (monster, levels) in data.MonsterLevels())
            {
                var id = new CharacterId(monster);
                // A monster needs its constant stats, a stat row for each level it appears at, and
                // a model template.
                Assert.True(characters.Monsters.TryGetConstantStat(id, out _), $"{what}: {monster}");
                foreach (var level in levels) Assert.True(characters.Monsters.levelBasedStats.ContainsKey(id.LevelKey(level)), $"{what}: {monster} level {level}");
                Assert.True(_test.Host.Resources.HasTemplate(KV.Content.Characters.CharacterModels.PathOf(monster)!), monster);
            }
            foreach (var challenge in data.AllChallenges())
            {
                // Comparing the parsed value's name with the stored text also catches text that
                // parses but is spelled differently from the enum member.
                Assert.Equal(challenge.spawn.FacingDirection.ToString(), challenge.spawn.facingDirection);
                // ParseIntList throws on a piece that is no integer, so this checks the pool's
                // format as well as that it is not empty.
                Assert.NotEmpty(Spawn_ParseIntList(challenge.spawn.skillPool));
            }

            var camera = Settle(DungeonMapLoader.LoadCamera(node.mapId, node.camera), what + " camera").Instantiate();
            Assert.NotNull(camera.GetComponentInChildren<Camera>());
            Assert.NotNull(Settle(DungeonMapLoader.LoadTerrain(node.mapId, node.terrain), what + " terrain"));
            var collider = Settle(DungeonMapLoader.LoadTerrainCollider(node.mapId, node.terrainCollider), what + " collider").Instantiate();
            var bounds = collider.GetComponent<MapColliderBoundaries>()!;
            Assert.NotEmpty(bounds.GetGroundColliders());
            // The right border must lie more than 20 units beyond the last stage: with that stage
            // at x = 60, it has to be past 80.
            Assert.True(bounds.right!.Transform.Position.X > data.stages[^1].position.X + 20, what);
        }
        // Catches loads that log an error and still resolve.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_three_maps_raise_their_monsters_along_the_road_and_with_difficulty_and_end_each_in_a_boss()
    {
        var tables = Tables();
        var characters = tables.Get<HeroAndMonsterConfig>();
        // Levels on Normal by map and node id, kept across the outer loop as the lower bound for
        // the other difficulties.
        var normal = new Dictionary<(int, int), int>();
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            // Reset per difficulty but not per map, so the first node of map 2 is also compared
            // with the last node of map 1.
            var previous = 0;
            for (var map = 1; map <= 3; map++)
            {
                var all = tables.Get<DungeonConfig>().GetMapNodes(map, difficulty);
                var nodes = all.Where(n => !KV.Feature.WM.WorldMapUtils.IsSideNodeId(n.nodeId)).ToList();
                foreach (var node in nodes)
                {
                    var data = Settle(DungeonMapLoader.LoadSpawnConfig(map, node.spawner, -1), node.Id.Text).Data!;
                    // One level for every monster of a node; the road never goes down, a harder difficulty never below Normal.
                    var level = Assert.Single(data.MonsterLevels().Values.SelectMany(l => l).Distinct());
                    Assert.True(level >= previous, node.Id.Text);
                    previous = level;
                    // Relies on Normal being the first difficulty that Enum.GetValues returns,
                    // which orders by value; otherwise the lookup in the other branch would find
                    // no key.
                    if (difficulty == Difficulty.Normal) normal[(map, node.nodeId)] = level;
                    else Assert.True(level >= normal[(map, node.nodeId)], node.Id.Text);
                    // Map 1's hand-made first nodes climb two levels a node; on Normal nodes 4 and 5 stand one higher.
                    if (map == 1 && node.nodeId <= 5)
                        Assert.Equal(2 * node.nodeId + 12 * (int)difficulty + (difficulty == Difficulty.Normal && node.nodeId >= 4 ? 1 : 0), level);
                    var roles = data.MonsterIds().Select(m => characters.GetConstantStat(new CharacterId(m)).GetRole()).ToHashSet();
                    // The equality works in both directions: the last main node must have a boss,
                    // and any earlier one must not. It needs GetMapNodes to return the nodes in
                    // road order.
                    Assert.Equal(node == nodes[^1], roles.Contains(CharacterRole.Boss));
                }
                // A bonus node's fight stands a level above its parent's, and no boss waits in it.
                foreach (var bonus in all.Where(n => KV.Feature.WM.WorldMapUtils.IsSideNodeId(n.nodeId)))
                {
                    var data = Settle(DungeonMapLoader.LoadSpawnConfig(map, bonus.spawner, -1), bonus.Id.Text).Data!;
                    // Integer division takes the parent out of the bonus node's id: an id of 301
                    // would belong to node 3.
                    var parent = nodes.Single(n => n.nodeId == bonus.nodeId / 100);
                    var parentLevel = Settle(DungeonMapLoader.LoadSpawnConfig(map, parent.spawner, -1)).Data!.MonsterLevels().Values.SelectMany(l => l).Max();
                    // The bonus level is capped at 40: a parent at 12 gives 13, a parent at 40
                    // stays at 40.
                    Assert.Equal(Math.Min(40, parentLevel + 1), Assert.Single(data.MonsterLevels().Values.SelectMany(l => l).Distinct()));
                    var roles = data.MonsterIds().Select(m => characters.GetConstantStat(new CharacterId(m)).GetRole()).ToHashSet();
                    Assert.DoesNotContain(CharacterRole.Boss, roles);
                }
            }
        }
    }

    private static List<int> Spawn_ParseIntList(string text) => DungeonSpawnConfig.Spawn.ParseIntList(text);
}
