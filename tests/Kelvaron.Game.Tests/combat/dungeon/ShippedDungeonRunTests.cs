/*
 * Plays the shipped dungeon nodes of three map ids to their end with a fake hero and a fake
 * spawner. Each node's spawn config yields the gates and a stage config, a builder turns these
 * into a run, and a frame loop then moves the hero, reports deaths and updates the run until it
 * gives a result. No monster is really fought: a kill is a death record handed to the environment
 * the run was built around.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Core;
using Kelvaron.Game.Tests.combat;
using KV.Combat.Dungeon;
using KV.Combat.Dungeon.Run;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>Every shipped node builds into a run that a hero walking right and killing all it meets completes.</summary>
public sealed class ShippedDungeonRunTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public ShippedDungeonRunTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Every_shipped_node_builds_and_is_completed_by_a_hero_who_walks_on_and_kills_everything()
    {
        using var log = Log.Capture();
        var tables = new ConfigManager(_test.Host);
        var ready = tables.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
        var characters = tables.Get<HeroAndMonsterConfig>();
        var nodes = tables.Get<DungeonConfig>().dungeons.Values.Where(n => n.mapId is 1 or 400 or 401).ToList();
        Assert.NotEmpty(nodes);

        foreach (var node in nodes)
        {
            var what = node.Id.Text;
            var config = _test.Settle(KV.Combat.CC.DungeonMapLoader.LoadSpawnConfig(node.mapId, node.spawner, -1), what);
            var gates = config.Data!.gates.Select((g, i) =>
            {
                var gate = _test.Host.Resources.GetTemplate(g.prefabPath)!.Instantiate();
                gate.Transform.Position = new Vector3(g.location.X, g.location.Y, 0);
                return (i, gate);
            }).ToList();
            var spawner = new FakeSpawner();
            var damage = new DamageWorld();
            var builder = new DungeonRunBuilder(new DungeonStageConfig(node.nodeId, config), spawner, new CharacterConfigId(1, 1), gates,
                damage.System, null, tables);
            var env = builder.Environment;
            var hero = new FakeHero { Position = config.Data.heroPosition };
            env.SetHero(hero);
            var run = builder.Build(node.nodeId);
            RunStatus? result = null;
            // The handler is attached before Initialize and Start, so a result given during either
            // is caught too.
            run.Finished += (_, status) => result = status;
            run.Initialize();
            run.Start();

            var killed = 0;
            // At most 36000 frames of 1/60 s, so 600 s of dungeon time; a run still undecided by
            // then fails the assertion below.
            for (var frame = 0; frame < 60 * 600 && result is null; frame++)
            {
                hero.Position += new Vector2(6f / 60f, 0);
                // The index of the next monster doubles as the count of deaths told, so each
                // monster dies once. One spawned by this frame's update is told dead in the next
                // frame. Entities and Requests are paired by index.
                for (; killed < spawner.Entities.Count; killed++)
                {
                    var request = spawner.Requests[killed];
                    characters.TryGetConstantStat(new CharacterId(request.Id.Text), out var stat);
                    env.RecordDeath(new DeathRecord(env.ElapsedTime, request.Id, spawner.Entities[killed].UniqueId, request.Source,
                        DungeonEnvironment.KindOf(stat)));
                }
                run.Update(1f / 60f);
            }
            Assert.True(result == RunStatus.Completed, $"{what}: {result?.ToString() ?? "undecided"}, stage {run.CurrentStageNumber}, " +
                $"{run.CurrentStage?.CurrentWave?.StatusText}");
            // A run completed without a single spawn would prove nothing about kills.
            Assert.True(spawner.Entities.Count > 0, what);
            run.Shutdown();
        }
        Assert.Empty(log.Errors);
    }
}
