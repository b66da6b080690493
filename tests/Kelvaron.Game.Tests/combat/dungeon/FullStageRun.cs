using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Dungeon.Run;
using CookieText = KV.Combat.Spawns.CookieText;
using Direction = KV.Skills.Direction;
using KV.Config;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

/// <summary>
/// A run in the middle of a full stage: three waves of ten challenges, the first wave's thirty monsters spawned
/// and alive, each spawn tracked by a time condition, a scripted cast waiting for the hero, the dungeon clock and
/// the stage's goals and losing conditions running. Shared by the frame allocation test and the benchmark.
/// </summary>
public sealed class FullStageRun
{
    public const float Frame = 1f / 60f;

    private sealed class Spawner : MonsterSpawner
    {
        private readonly EntityWorld _world = new();

        public override IPromise<Entity> Spawn(CharacterConfigId monsterId, int level, float x, float y, float z, SpawnSource source,
            Direction direction, int[] skillLevelPool, string group)
        {
            var entity = _world.CreateEntity();
            entity.Group = group;
            RaiseSpawned(entity.UniqueId, new CharacterConstantStat { role = "Mob" }, entity);
            var promise = new Promise<Entity>();
            promise.Resolve(entity);
            return promise;
        }
    }

    private sealed class Hero : IDungeonHero
    {
        public System.Numerics.Vector2 Position => default;
        public bool IsDead => false;
    }

    public FullStageRun(int wavesPerStage = 3, int challengesPerWave = 10, int monstersPerChallenge = 3)
    {
        var spawner = new Spawner();
        var env = new DungeonEnvironment(spawner, []);
        spawner.Spawned += s => env.RegisterSpawn(s.EntityId, s.Config, s.Entity);
        env.SetHero(new Hero());
        Environment = env;

        var stage = new Stage(env);
        stage.AddGoal(new StageClearedCheck(env));
        var kills = new MonsterIdKillCountGoal(env);
        kills.SetCookies(["101_1", "1000"]);
        stage.AddGoal(kills);
        stage.AddLosingCondition(new HeroDeadCheck(env));
        var survive = new SurviveSecondsGoal(env);
        survive.SetCookies(["100000"]);
        stage.AddLosingCondition(survive);

        Run = new DungeonRun();
        Run.AddComponent(new DungeonClockComponent(env));
        for (var w = 0; w < wavesPerStage; w++)
        {
            var wave = new ChallengeWave(w + 1);
            for (var c = 0; c < challengesPerWave; c++)
            {
                var trigger = new WaitForDistanceTrigger();
                trigger.Bind(env);
                trigger.SetCookies(["1000", "10", "0"]);
                var spawn = new SpawnOverTime();
                spawn.Bind(env);
                spawn.SetCookies(["101_1", CookieText.Of(monstersPerChallenge), "0", "1", CookieText.Of(10f + c), "0", "0", "4", "4", "Left", "1", "1"]);
                var condition = new TrackTimeCondition();
                condition.Bind(env);
                condition.SetCookies(["5", "100000"]);
                spawn.AddCondition(condition);
                var cast = new CastSkillAction();
                cast.SetCookies(["Dungeon", "Distance", "1", "101_Skill1_1", "-1", "1", "500"]);
                cast.Bind(env);
                cast.Bind(Run);
                spawn.AddAction(cast);
                Run.AddStageAction(cast);
                wave.AddChallenge(new Challenge(trigger, spawn));
            }
            stage.AddWave(wave);
        }
        Run.AddStage(stage);
        Run.Initialize();
        Run.Start();
        // Let the first wave spawn everything, and every list reach its size.
        for (var i = 0; i < 120; i++) Run.Update(Frame);
    }

    public DungeonRun Run { get; }

    public DungeonEnvironment Environment { get; }

    public void Tick() => Run.Tick(Frame);
}
