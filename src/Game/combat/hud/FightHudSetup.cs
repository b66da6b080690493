using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Combat.World;

namespace KV.Combat.Hud;

/// <summary>
/// Puts the fight's screen on a fight being set up: the HUD's view of the dungeon logic for injection, the stage
/// progress (off-screen arrows) and stage camera (next-stage hint) systems in the world's schedule, the listener
/// that routes hits to the overhead HUDs, an overhead HUD for every fighter that becomes ready (and an arrow for
/// every monster its template marked), the combo counter on the hero, and the overlays, whose loading the fight's
/// world waits for.
/// </summary>
public sealed class FightHudSetup
{
    /// <summary>The late layer of the off-screen markers; the next-stage hint runs on the layer after it.</summary>
    public const int NavigatorLayer = 3;

    private readonly IFightHudSource source;
    private readonly DungeonDataManager? record;
    private ComboCounter? combo;
    private Entity? hero;

    private FightHudSetup(IFightHudSource source, DungeonDataManager? record)
    {
        this.source = source;
        this.record = record;
    }

    public CombatHudListener Listener { get; private set; } = null!;
    public MonsterNavigatorSystem Navigators { get; private set; } = null!;
    public NextStageHintSystem Hint { get; private set; } = null!;
    public FightHudLoader Loader { get; private set; } = new();

    public static FightHudSetup Start(IInjectionBinder binder, DungeonLogic logic, PromiseWorld world, DamageSystem damage, DungeonDataManager? record)
    {
        ArgumentNullException.ThrowIfNull(binder);
        ArgumentNullException.ThrowIfNull(logic);
        ArgumentNullException.ThrowIfNull(world);
        var source = new DungeonLogicHudSource(logic);
        binder.Unbind<IFightHudSource>();
        binder.Bind<IFightHudSource>().ToValue(source).ToInject(false);
        var setup = new FightHudSetup(source, record);
        var systems = world.World.SystemManager;
        // Both follow the dungeon logic once the dungeon is entered (the entry's attach command).
        setup.Navigators = systems.SetSystem(new MonsterNavigatorSystem(), GameLoopType.LateUpdate, NavigatorLayer);
        setup.Hint = systems.SetSystem(new NextStageHintSystem(), GameLoopType.LateUpdate, NavigatorLayer + 1);
        binder.Unbind<NextStageHintSystem>();
        binder.Bind<NextStageHintSystem>().ToValue(setup.Hint).ToInject(false);
        setup.Listener = new CombatHudListener(source, damage);
        world.EntityReady += (_, args) => setup.OnReady(args.Entity);
        if (binder.TryGetInstance<HeroSpawnedSignal>(out var spawned)) spawned.AddListener(setup.OnHero);
        logic.LoadingStepStarted();
        void Loaded()
        {
            setup.combo = setup.Loader.ComboCounterObject?.GetComponentInChildren<ComboCounter>(true);
            setup.StartCombo(world.World);
            logic.LoadingStepCompleted();
        }
        // The fight's screen is loaded once, by the fight as it starts; a second copy would show a second combo
        // counter (and bar) that nothing drives.
        if (logic.HudLoader is { } shared)
        {
            setup.Loader = shared;
            shared.WhenDone(Loaded);
        }
        else setup.Loader.Invoke(Loaded);
        return setup;
    }

    private void OnHero(Entity entity)
    {
        hero = entity;
        StartCombo(entity.World);
    }

    private void StartCombo(EntityWorld world)
    {
        if (combo is null || hero is null || world.SystemManager.GetSystem<ComboTrackingSystem>() is not { } tracking) return;
        combo.Initialize(tracking, hero);
        combo = null;
    }

    /// <summary>An overhead HUD for a fighter with health and a scene object; an arrow for a monster.</summary>
    public void OnReady(Entity entity)
    {
        if (entity.GetComponent<EntityTypeComponent>()?.Type != EntityType.Creature) return;
        if (entity.GetComponent<HealthComponent>() is not { } health || entity.GetComponent<CharacterViewComponent>() is not { } view) return;
        if (entity.GetComponent<CharacterHud>() is not null) return;
        try
        {
            var pivots = new CharacterPivots(view);
            entity.AddComponent(new CharacterPivotsComponent(pivots));
            var mode = entity.GetComponent<CharacterStats>()?.CharacterConfig.GetHudMode() ?? HudDisplayMode.All;
            entity.AddComponent(new CharacterHud(entity, health.MaxHp, health.Hp, pivots, mode, record?.showDamage ?? true));
            // A character its template marked for the navigator gets its arrow (the player's own side none).
            if (entity.GetComponent<NavigatorMarkerComponent>() is { } marker
                && entity.GetComponent<CharacterRoleComponent>() is { IsMainCharacter: false, IsPet: false } && !ReferenceEquals(entity, source.Hero)
                && entity.GetComponent<KV.Movement.CharacterMovement>() is not null)
            {
                entity.AddComponent(new MonsterNavigator(marker.Value == MonsterTemplate.NavigatorMarker));
            }
            entity.Refresh();
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Error("FightHudSetup: no overhead HUD for " + entity + ": " + e.Message);
        }
    }
}
