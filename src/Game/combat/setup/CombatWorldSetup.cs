using KV.Combat.CC;
using KV.Combat.Spawns;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Input;
using KV.Combat.World;

namespace KV.Combat.Setup;

// Steps 9, 11, 12, 14 and 18: the entity world with its schedule, the death and spawn bridges, the clock's hooks
// and the relay of combat events to the characters' skills.
public sealed partial class SetupCombatCmd
{
    public PromiseWorld World { get; private set; } = null!;
    public DamageSystem Damage { get; private set; } = null!;

    // ---- step 9 ----

    private IPromise BuildWorld()
    {
        World = new PromiseWorld(registerFightSystems: false);
        HeroUniqueId = World.NextUniqueId;
        InjectionBinder.Unbind<uint>(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult);
        InjectionBinder.Bind<uint>().ToValue(HeroUniqueId).ToName(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult).ToInject(false);
        Environment = new DefaultEnvironment(MapCamera, World, MapCollider)
        {
            UiRoot = KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1),
            CharacterToControl = new KV.Config.CharacterConfigId(HeroCharacterId.GroupId, HeroCharacterId.SubId),
            BossCharacterId = BossOfNode(),
            ImpactProxy = ImpactProxy,
        };
        Player1 = new PlayerController(1, HeroUniqueId, World);
        InjectionBinder.Unbind<PlayerController>(CombatBindingName.Player1Controller);
        InjectionBinder.Bind<PlayerController>().ToValue(Player1).ToName(CombatBindingName.Player1Controller).ToInject(false);
        InjectionBinder.Unbind<DefaultEnvironment>();
        InjectionBinder.Bind<DefaultEnvironment>().ToValue(Environment).ToInject(false);
        InjectionBinder.Unbind<IEnvironment>();
        InjectionBinder.Bind<IEnvironment>().ToValue(Environment).ToInject(false);
        void Recognitions(KV.Combat.Damage.DamageSystem damage) => KV.Feature.SM.SecretMissionMetricSystems.Install(World.World, dungeonId, damage, configManager);
        if (Variant is not null)
        {
            Damage = Variant.RegisterSystems(World, Environment, ImpactProxy);
            Recognitions(Damage);
        }
        else
        {
            Damage = CombatSystemSchedule.Register(World, Environment, ImpactProxy, Recognitions);
        }
        KV.Feature.SM.SecretMissionFlagSystems.Install(World.World.SystemManager, dungeonId, configManager);
        InjectionBinder.Unbind<PromiseWorld>();
        InjectionBinder.Bind<PromiseWorld>().ToValue(World).ToInject(false);
        // The world is ready when both the damage system and the target system say so.
        if (World.World.SystemManager.GetSystem<KV.Combat.Systems.TargetSystem>() is { } targets) return Promise.All(Damage.Ready, targets.Ready);
        return Damage.Ready;
    }

    /// <summary>The first monster of the node's spawns whose role is the boss; none on a node without a boss.</summary>
    private KV.Config.CharacterConfigId? BossOfNode()
    {
        if (SpawnConfig?.Data is not { } data) return null;
        var monsters = configManager.Get<KV.Config.MonsterConfig>();
        foreach (var text in data.MonsterIds())
        {
            if (string.IsNullOrEmpty(text)) continue;
            var id = new KV.Config.CharacterId(text);
            if (monsters.TryGetConstantStat(id, out var stat) && stat.GetRole() == KV.Config.CharacterRole.Boss)
                return new KV.Config.CharacterConfigId(id.GroupId, id.SubId);
        }
        return null;
    }

    // ---- step 11 ----

    private IPromise BridgeDeaths()
    {
        var died = InjectionBinder.GetInstance<EntityDiedSignal>();
        Damage.Killed += (_, args) => died.Dispatch(args);
        return Promise.Resolved();
    }

    // ---- step 12 ----

    private IPromise BridgeSpawns()
    {
        var spawned = InjectionBinder.GetInstance<EntitySpawnedSignal>();
        World.EntityReady += (_, args) => spawned.Dispatch(args.Entity, args.Type);
        return Promise.Resolved();
    }

    // ---- step 14 ----

    private IPromise WireTickables()
    {
        var clock = InjectionBinder.GetInstance<CombatClock>();
        var worldTickable = new WorldTickable(World.World) { IsOn = () => Logic.WorldUpdatesOn };
        var pre = new PreWorldTickable();
        var post = new PostWorldTickable();
        var early = new EarlyTickable();
        Rebind(pre);
        Rebind(post);
        Rebind(early);
        clock.Register(early);
        clock.Register(pre);
        clock.Register(worldTickable);
        clock.Register(post);
        clock.Register(Run);
        Logic.GameObject.AddComponent<WorldLateUpdater>().World = World.World;
        Logic.preWorldTickable = pre;
        Logic.postWorldTickable = post;
        Logic.earlyTickable = early;
        var player1 = InjectionBinder.GetInstance<PlayerController>(CombatBindingName.Player1Controller);
        var bridge = new PlayerKeyboardBridge(player1, early);
        InjectionBinder.Unbind<PlayerKeyboardBridge>();
        InjectionBinder.Bind<PlayerKeyboardBridge>().ToValue(bridge).ToInject(false);
        // The hub binds the fight input view and the gamepad to the entity player 1 controls; Escape pauses.
        var controls = new FightControls(World, player1.HeroUniqueId, step => early.Callback += step, MainCharacter, configManager, InjectionBinder);
        player1.ControlChanged += controls.SetHero;
        if (player1.Controlled is { } controlled) controls.SetHero(controlled);
        Rebind(controls);
        Rebind(controls.Hub);
        return Promise.Resolved();
    }

    private void Rebind<T>(T value) where T : class
    {
        InjectionBinder.Unbind<T>();
        InjectionBinder.Bind<T>().ToValue(value).ToInject(false);
    }

    // ---- step 18 ----

    private IPromise CreateSkillEventRelay()
    {
        var hero = World.FindEntityByUniqueId(HeroUniqueId);
        var combos = World.World.SystemManager.GetSystem<ComboTrackingSystem>()!;
        var relay = new SkillEventRelay(World, Damage, combos, hero, HeroReady);
        Rebind(relay);
        return Promise.Resolved();
    }
}

/// <summary>Runs the fight world's late loop each late frame, from the second one on.</summary>
public sealed class WorldLateUpdater : Behaviour
{
    private bool _first = true;

    public EntityWorld? World { get; set; }

    protected override void LateUpdate()
    {
        if (World is null) return;
        if (_first)
        {
            _first = false;
            return;
        }
        World.LateUpdate(EngineHost.RequireCurrent().Time.DeltaTime);
    }
}

/// <summary>
/// Player 1's keys and pad: on each early tick of the combat clock they are written into the input buffer of the
/// entity player 1 controls, unless that character is fighting by itself.
/// </summary>
public sealed class PlayerKeyboardBridge
{
    private readonly PlayerController _player;
    private HeroKeyboardAndPadInput? _keys;
    private Entity? _for;

    public PlayerKeyboardBridge(PlayerController player, EarlyTickable early)
    {
        _player = player;
        early.Callback += Step;
    }

    public HeroKeyboardAndPadInput? Keys => _keys;

    private void Step(float _)
    {
        var entity = _player.Controlled;
        if (entity is null || entity.IsRemoved) return;
        if (!ReferenceEquals(entity, _for))
        {
            _for = entity;
            _keys = entity.GetComponent<FighterInput>() is { } input ? new HeroKeyboardAndPadInput(input.Buffer) { ReadsPad = false } : null;
            if (_keys is not null && entity.GetComponent<EquippedSkillsComponent>() is { } skills)
            {
                var actives = skills.Loadout().Actives;
                var slot = 0;
                foreach (var active in actives)
                {
                    if (active.ShowSkillId().Category != KV.Config.SkillCategory.Skill || slot >= _keys.SkillSlots.Length) continue;
                    _keys.SkillSlots[slot++] = active.ShowSkillId();
                }
            }
        }
        // The fight input view reads the keyboard once it is on screen; the gamepad has its own source.
        if (_keys is null || entity.GetComponent<KV.AI.AiAgent>() is { IsRunning: true } || KV.Combat.Input.Input.Instance is not null) return;
        _keys.Step(EngineHost.RequireCurrent().Input);
    }
}

/// <summary>
/// Forwards the fight's combat events to the hero's skills: made at the end of the set-up, it starts forwarding once
/// the hero exists (the hero's entity may still be loading then), and stops when the fight ends.
/// </summary>
public sealed class SkillEventRelay : IDisposable
{
    private readonly ComboTrackingSystem _combos;
    private bool _disposed;

    public SkillEventRelay(PromiseWorld world, DamageSystem damage, ComboTrackingSystem combos, Entity? hero, IPromise<Entity>? heroReady = null)
    {
        World = world;
        Damage = damage;
        _combos = combos;
        if (hero is not null) Attach(hero);
        else heroReady?.Then(Attach, static _ => { });
    }

    public PromiseWorld World { get; }
    public DamageSystem Damage { get; }
    public HeroCombatEventRelay? Relay { get; private set; }

    private void Attach(Entity hero)
    {
        if (_disposed || Relay is not null) return;
        Relay = new HeroCombatEventRelay(World.World, Damage, _combos, hero);
    }

    public void Dispose()
    {
        _disposed = true;
        if (Relay is not null) _combos.RemoveComboListener(Relay.OnCombo);
        Relay = null;
    }
}
