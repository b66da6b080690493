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
using KV.Skills;
using ContextView = Kelvaron.Mvcs.ContextView;
using GameState = KV.ES.GameState;

namespace KV.Dev.FightHudGallery;

/// <summary>
/// The fight's overhead HUD for a developer scene that has no fight around it (the crowd benchmark): a context for
/// the HUD's screen layers, a world of fighters with health, and hits reported the way the damage system reports
/// them. The hits a fighter can take are made once, so a hit allocates nothing.
/// </summary>
public sealed class StandaloneFightHud : IFightHudSource
{
    public const int HitsPerFighter = 16;

    private sealed class HudContext(ContextView view, Promise launched) : MVCSContext(view, ContextStartupFlags.ManualMapping)
    {
        protected override void MapBindings()
        {
            InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
            InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
        }

        public override void Launch() => launched.Resolve();
    }

    private sealed class HudContextView : ContextView
    {
        public Promise Launched { get; } = new();

        protected override void CreateAndStartContext() => new HudContext(this, Launched).Start();
    }

    private readonly Dictionary<Entity, DamageEventArgs[]> hits = new();
    private readonly CombatHudListener listener;

    private readonly IPromise launched;

    private StandaloneFightHud(IPromise launched)
    {
        this.launched = launched;
        listener = new CombatHudListener(this);
    }

    /// <summary>Installs the templates, the HUD's context and its text styles in the current scene.</summary>
    public static StandaloneFightHud Create(Scene? scene = null)
    {
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = new GameObject("Fight HUD", scene);
        root.SetActive(false);
        var view = root.AddComponent<HudContextView>();
        root.SetActive(true);
        ConfigAssetLoader.LoadHudConfig();
        return new StandaloneFightHud(view.Launched);
    }

    public EntityWorld World { get; } = new();
    EntityWorld? IFightHudSource.World => World;
    public Entity? Hero => null;
    public GameObject? CameraObject => null;
    public int StageCount => 1;
    public KV.Combat.Dungeon.IDungeonStageConfig? DungeonConfig => null;
    public void AddStageStartedListener(Action<int, int> l) { }
    public void AddStageClearedListener(Action<int, int> l) { }

    /// <summary>A fighter with the given health whose HUD, made once the HUD's context runs, follows the scene object's head.</summary>
    public Entity Track(GameObject view, int hp, float headHeight)
    {
        var entity = World.CreateEntity();
        var stats = new CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat());
        stats.RequireStat(StatType.Hp).SetFloatBase(hp);
        entity.AddComponent(stats);
        var health = entity.AddComponent(new HealthComponent(stats));
        var component = CharacterViewComponent.Of(view);
        entity.AddComponent(component);
        var pivots = new CharacterPivots(component);
        if (pivots.Head is { } head) head.Transform.Position = view.Transform.Position + new System.Numerics.Vector3(0, headHeight, 0);
        launched.Then(() => entity.AddComponent(new CharacterHud(entity, health.MaxHp, health.Hp, pivots, HudDisplayMode.All, true)));
        var made = new DamageEventArgs[HitsPerFighter];
        for (int i = 0; i < made.Length; i++)
        {
            int damage = 40 + i * 61;
            made[i] = new DamageEventArgs(null, entity, damage, damage, i % 5 == 4, (SkillDamageType)(i % 4 == 1 ? 3 : i % 4 == 3 ? 11 : 0), 0);
        }
        hits[entity] = made;
        return entity;
    }

    /// <summary>One of the fighter's hits: its health drops (refilled when nearly empty) and its HUD shows the number.</summary>
    public void Hit(Entity fighter, int which)
    {
        if (!hits.TryGetValue(fighter, out var made) || fighter.GetComponent<HealthComponent>() is not { } health) return;
        var hit = made[(which % made.Length + made.Length) % made.Length];
        int hp = health.Hp - (int)hit.Damage;
        health.SetHp(hp <= health.MaxHp / 20 ? health.MaxHp : hp);
        listener.OnDamage(null, hit);
    }
}
