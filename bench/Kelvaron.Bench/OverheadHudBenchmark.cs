using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.Spawns;
using KV.Combat.Stats;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Popups;
using GameState = KV.ES.GameState;
using ContextView = Kelvaron.Mvcs.ContextView;
using KV.Skills;

namespace Kelvaron.Bench;

/// <summary>
/// One frame of 30 characters' overhead HUDs in view of the camera: each follows its character's head, ticks its
/// hide timer and animates its floating texts; the hit frames also land two hits (a number each, from the pool).
/// </summary>
[MemoryDiagnoser]
public class OverheadHudBenchmark
{
    public const int Characters = 30;

    private sealed class BenchContext(ContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
    {
        protected override void MapBindings()
        {
            InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
            InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
        }
    }

    private sealed class BenchContextView : ContextView
    {
        protected override void CreateAndStartContext() => new BenchContext(this).Start();
    }

    private string _data = "";
    private EngineHost _host = null!;
    private readonly List<Entity> _fighters = new();
    private int _next;
    private CombatHudListener _listener = null!;
    private DamageEventArgs[] _hits = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        GameTemplates.Install(_host);
        var root = new GameObject("Context");
        root.SetActive(false);
        root.AddComponent<BenchContextView>();
        root.SetActive(true);
        _host.Step(1f / 60f);
        ConfigAssetLoader.LoadHudConfig();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.Transform.Position = new Vector3(0, 3, -30);
        var world = new EntityWorld();
        for (int i = 0; i < Characters; i++)
        {
            var view = new GameObject("fighter " + i);
            view.Transform.Position = new Vector3(-12 + i % 10 * 2.6f, i / 10 * 2.2f, 0);
            var entity = world.CreateEntity();
            var stats = new CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat());
            stats.RequireStat(StatType.Hp).SetFloatBase(5000);
            entity.AddComponent(stats);
            var health = entity.AddComponent(new HealthComponent(stats));
            entity.AddComponent(CharacterViewComponent.Of(view));
            var pivots = new CharacterPivots(entity.GetComponent<CharacterViewComponent>()!);
            entity.AddComponent(new CharacterHud(entity, health.MaxHp, health.Hp, pivots, HudDisplayMode.All, true));
            _fighters.Add(entity);
        }
        _listener = new CombatHudListener(new Fight(world));
        _hits = _fighters.Select((f, i) => new DamageEventArgs(null, f, 120, 120 + i, i % 4 == 0, (SkillDamageType)(i % 3 * 3), 0)).ToArray();
        // Warm up: every view has made its labels, the pool and the number texts are filled.
        for (int i = 0; i < 600; i++) HitsOneFrame();
    }

    private sealed class Fight(EntityWorld world) : IFightHudSource
    {
        public EntityWorld? World => world;
        public Entity? Hero => null;
        public GameObject? CameraObject => null;
        public int StageCount => 1;
        public KV.Combat.Dungeon.IDungeonStageConfig? DungeonConfig => null;
        public void AddStageStartedListener(Action<int, int> listener) { }
        public void AddStageClearedListener(Action<int, int> listener) { }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void IdleOneFrame() => _host.Step(1f / 60f);

    [Benchmark]
    public void HitsOneFrame()
    {
        for (int k = 0; k < 2; k++)
        {
            _listener.OnDamage(null, _hits[_next]);
            _next = (_next + 1) % _hits.Length;
        }
        _host.Step(1f / 60f);
    }
}
