using KV.Combat.Damage;
using KV.Combat.Spawns;
using KV.Combat.World;
using ActionScope = KV.Combat.Spawns.ActionLayer;

namespace KV.Combat.Dungeon.Run;

/// <summary>
/// Turns one dungeon configuration into a ready <see cref="DungeonRun"/>: every goal, losing condition, start
/// trigger, spawn condition, action, gate and stage activator is created by its configured class name from the
/// closed <see cref="DungeonPartRegistry"/> and given its cookies. It owns the run's <see cref="DungeonEnvironment"/>
/// and feeds it from the fight: the hero's appearance, every death and every spawned unit. Those relays drop when
/// the run shuts down.
/// </summary>
public sealed class DungeonRunBuilder
{
    private readonly IDungeonStageConfig _dungeonConfig;
    private readonly MonsterSpawner _entitySpawner;
    private readonly CharacterConfigId _heroId;
    private readonly DamageSystem _damageSystem;
    private readonly PromiseWorld? _entityManager;
    private readonly HeroAndMonsterConfig _characterDatabase;
    private readonly Action<PromiseWorld, EntityReadyArgs> _onEntityEnabled;
    private readonly EventHandler<DeathEventArgs> _onUnitDied;
    private readonly Action<UnitSpawned> _onUnitSpawned;
    private HeroTracker? _heroAdapter;
    private bool _subscribed;

    public DungeonRunBuilder(IDungeonStageConfig dungeonConfig, MonsterSpawner entitySpawner, CharacterConfigId heroId,
        IReadOnlyList<(int Id, GameObject Gate)> gateAndId, DamageSystem damageSystem, PromiseWorld? entityManager, ConfigManager configManager)
    {
        _dungeonConfig = dungeonConfig ?? throw Missing("dungeonConfig");
        _entitySpawner = entitySpawner ?? throw Missing("entitySpawner");
        _heroId = heroId ?? throw Missing("heroId");
        if (gateAndId is null) throw Missing("gateAndId");
        _damageSystem = damageSystem ?? throw Missing("damageSystem");
        if (configManager is null) throw Missing("configManager");
        _entityManager = entityManager;
        _characterDatabase = configManager.Get<HeroAndMonsterConfig>();
        Environment = new DungeonEnvironment(entitySpawner, gateAndId);
        _sweep = new DownedUnitSweep(this);

        _onEntityEnabled = OnEntityEnabled;
        _onUnitDied = OnUnitDied;
        _onUnitSpawned = OnUnitSpawned;
        if (_entityManager is not null) _entityManager.EntityReady += _onEntityEnabled;
        _damageSystem.Killed += _onUnitDied;
        _entitySpawner.Spawned += _onUnitSpawned;
        _subscribed = true;
    }

    public DungeonEnvironment Environment { get; }

    /// <summary>The environment under the name the fight's set-up and camera bounds use for it.</summary>
    public DungeonEnvironment StageSpawnTracker => Environment;

    /// <summary>Builds the run of the configuration; the dungeon id is accepted and not used.</summary>
    public DungeonRun Build(int dungeonId)
    {
        var run = new DungeonRun();
        run.AddComponent(new DungeonClockComponent(Environment));
        run.AddComponent(new RelayRelease(this));
        run.AddComponent(_sweep);
        foreach (var stageConfig in _dungeonConfig.Stages)
        {
            var stage = new Stage(Environment);
            run.AddStage(stage);
            foreach (var goal in stageConfig.WinConditions)
            {
                stage.AddGoal(WithCookies(DungeonPartRegistry.Create<IStageGoal>(goal.ClassName, Environment), goal.Cookies));
            }
            foreach (var condition in stageConfig.LoseConditions)
            {
                stage.AddLosingCondition(WithCookies(DungeonPartRegistry.Create<ILosingCondition>(condition.ClassName, Environment), condition.Cookies));
            }
            BuildWaves(run, stage, stageConfig);
        }
        foreach (var gate in _dungeonConfig.Gates)
        {
            run.AddGate(WithCookies(DungeonPartRegistry.Create<Gate>(gate.ClassName, Environment, gate.Id), gate.Cookies));
        }
        foreach (var activator in _dungeonConfig.StageActivators)
        {
            run.AddStageActivator(WithCookies(DungeonPartRegistry.Create<IStageActivator>(activator.ClassName, Environment), activator.Cookies));
        }
        return run;
    }

    /// <summary>Drops the relays from the fight's world, damage system and spawner.</summary>
    public void Release()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_entityManager is not null) _entityManager.EntityReady -= _onEntityEnabled;
        _damageSystem.Killed -= _onUnitDied;
        _entitySpawner.Spawned -= _onUnitSpawned;
        _heroAdapter?.Dispose();
    }

    private void BuildWaves(DungeonRun run, Stage stage, IStageDescription stageConfig)
    {
        var waves = stageConfig.Waves;
        for (var w = 0; w < waves.Count; w++)
        {
            if (waves[w].IsDisabled) continue;
            var wave = new ChallengeWave(w + 1);
            foreach (var challengeConfig in waves[w].Challenges)
            {
                if (challengeConfig.IsDisabled) continue;
                var (all, stageScoped, dungeonScoped) = BuildActions(run, challengeConfig.Spawn);
                wave.AddChallenge(BuildChallenge(challengeConfig, all));
                foreach (var action in stageScoped) stage.AddWaveAction(action);
                foreach (var action in dungeonScoped) run.AddStageAction(action);
            }
            stage.AddWave(wave);
        }
    }

    /// <summary>The actions of one challenge: every enabled one in configuration order, and those of each scope.</summary>
    private readonly record struct ActionSplit(List<IDungeonAction> all, List<IDungeonAction> stageScoped, List<IDungeonAction> dungeonScoped);

    private ActionSplit BuildActions(DungeonRun run, ISpawnDescription spawn)
    {
        var all = new List<IDungeonAction>();
        var stageScoped = new List<IDungeonAction>();
        var dungeonScoped = new List<IDungeonAction>();
        foreach (var config in spawn.Actions)
        {
            if (config.IsDisabled) continue;
            var action = DungeonPartRegistry.Create<IDungeonAction>(config.ClassName, Environment);
            action.SetCookies(config.Cookies);
            action.Bind(Environment);
            action.Bind(run);
            all.Add(action);
            if (action.Kind == ActionScope.Stage) stageScoped.Add(action);
            else if (action.Kind == ActionScope.Dungeon) dungeonScoped.Add(action);
        }
        return new ActionSplit(all, stageScoped, dungeonScoped);
    }

    private Challenge BuildChallenge(IChallengeDescription config, List<IDungeonAction> actions)
    {
        var trigger = DungeonPartRegistry.Create<IStartTrigger>(config.StartTrigger.ClassName, Environment);
        trigger.Bind(Environment);
        trigger.SetCookies(config.StartTrigger.Cookies);

        var spawn = new SpawnOverTime();
        spawn.Bind(Environment);
        spawn.CharacterDatabase = _characterDatabase;
        spawn.SetCookies(config.Spawn.Cookies);
        foreach (var conditionConfig in config.Spawn.Trackers)
        {
            if (!conditionConfig.IsActive) continue;
            var condition = DungeonPartRegistry.Create<ISpawnCondition>(conditionConfig.ClassName, Environment);
            condition.Bind(Environment);
            condition.SetCookies(conditionConfig.Cookies);
            spawn.AddCondition(condition);
        }
        foreach (var action in actions) spawn.AddAction(action);
        return new Challenge(trigger, spawn);
    }

    private static T WithCookies<T>(T part, IReadOnlyList<string> cookies) where T : class
    {
        if (part is not ICookieReceiver receiver) throw new InvalidOperationException($"Dungeon part '{part.GetType().Name}' takes no cookies");
        receiver.SetCookies(cookies);
        return part;
    }

    // Relays -----------------------------------------------------------------------------------------------------

    // The hero is the creature of the hero's own character on the hero's side: in a two-player fight the opponent
    // may play the same character, and it must not take the hero's place in the run.
    private void OnEntityEnabled(PromiseWorld world, EntityReadyArgs args)
    {
        if (args.Type != EntityType.Creature || !string.Equals(ConfigIdTextOf(args.Entity), _heroId.Text, StringComparison.Ordinal)) return;
        if (!string.Equals(args.Entity.Group, TeamGroups.A, StringComparison.Ordinal)) return;
        _heroAdapter?.Dispose();
        _heroAdapter = new HeroTracker(args.Entity, _damageSystem);
        Environment.SetHero(_heroAdapter);
    }

    private void OnUnitDied(object? sender, DeathEventArgs args) => RecordDeathOf(args.Victim);

    private void RecordDeathOf(Entity victim)
    {
        if (DeathOf(victim) is not { } death)
        {
            Log.Warning($"A death of {victim} without a character id is not recorded by the dungeon");
            return;
        }
        // Deaths are stamped with the dungeon clock, the clock the kill-count goals compare against.
        Environment.RecordDeath(new DeathRecord(Environment.ElapsedTime, death.ConfigId, victim.UniqueId, death.Source, death.Kind));
    }

    /// <summary>What a unit's death record says of it: its character id, where it was spawned from and its kind.</summary>
    private (CharacterConfigId ConfigId, SpawnSource Source, KV.Config.CharacterRole Kind)? DeathOf(Entity victim)
    {
        var idText = ConfigIdTextOf(victim);
        if (idText is null) return null;
        var source = victim.GetComponent<BuildParametersComponent>()?.Parameters is { } parameters
            && parameters.TryGet<SpawnSource>(BuildKey.SpawnSource, out var stored) && stored is not null
            ? stored
            : new DungeonSystemSpawnSource();
        var kind = _characterDatabase.TryGetConstantStat(new CharacterId(idText), out var stat) ? DungeonEnvironment.KindOf(stat) : KV.Config.CharacterRole.Undefined;
        return (new CharacterConfigId(idText), source, kind);
    }

    private void OnUnitSpawned(UnitSpawned spawned)
    {
        if (spawned.Entity is not null && string.Equals(spawned.Entity.Group, TeamGroups.A, StringComparison.Ordinal)) return;
        Environment.RegisterSpawn(spawned.EntityId, spawned.Config, spawned.Entity);
        // Only what holds the stage's gate is watched: a dropped item or other environment piece leaves the fight when
        // picked up, with no death to tell.
        if (spawned.Entity is not null && DeathOf(spawned.Entity) is { } death && death.Item3 != KV.Config.CharacterRole.Environment)
            _sweep.Watch(spawned.EntityId, spawned.Entity, death);
    }

    private static string? ConfigIdTextOf(Entity entity)
    {
        if (entity.GetComponent<SkillComponent>() is { } skills) return skills.CharacterId().Text;
        return entity.GetComponent<BuildParametersComponent>()?.Parameters is { } parameters
            && parameters.TryGet<CharacterId>(BuildKey.CharacterId, out var id) && id is not null
            ? id.Text
            : null;
    }

    private static ArgumentNullException Missing(string name) => new(name, name + " is null");

    private readonly DownedUnitSweep _sweep;

    /// <summary>
    /// Tells the run of a spawned unit that went down (no health left, or gone from the fight's world) while its
    /// death was never told, three seconds after it went down (a rise in between keeps it standing): a stage whose monsters are all down then opens its gate
    /// instead of waiting for a death that never comes. Looked at twice a second.
    /// </summary>
    private sealed class DownedUnitSweep(DungeonRunBuilder builder) : IDungeonComponent
    {
        public const float CheckInterval = 0.5f;
        public const float Grace = 3f;

        private readonly List<(long Id, Entity Entity, float DownSince, (CharacterConfigId ConfigId, SpawnSource Source, KV.Config.CharacterRole Kind) Death)> _watched = new();
        private float _clock;
        private float _sinceCheck;

        public void Watch(long id, Entity entity, (CharacterConfigId, SpawnSource, KV.Config.CharacterRole) death) => _watched.Add((id, entity, -1f, death));

        public void Prepare() { }
        public void Release() => _watched.Clear();
        public void Start() { }
        public void Stop() { }

        public void Update(float deltaTime)
        {
            _clock += deltaTime;
            _sinceCheck += deltaTime;
            if (_sinceCheck < CheckInterval) return;
            _sinceCheck = 0f;
            var environment = builder.Environment;
            for (var i = _watched.Count - 1; i >= 0; i--)
            {
                var (id, entity, downSince, death) = _watched[i];
                if (environment.HasDied(id))
                {
                    _watched.RemoveAt(i);
                    continue;
                }
                var gone = entity.IsRemoved || entity.IsBeingDeleted || entity.UniqueId != id;
                if (!gone && entity.GetComponent<HealthComponent>() is not { Hp: < 1 })
                {
                    if (downSince >= 0) _watched[i] = (id, entity, -1f, death);
                    continue;
                }
                if (downSince < 0)
                {
                    _watched[i] = (id, entity, _clock, death);
                    continue;
                }
                if (_clock - downSince < Grace) continue;
                _watched.RemoveAt(i);
                KV.Skills.KindsMet.Path("untold deaths");
                Log.Warning($"A spawned unit {id} ({death.ConfigId}) went down without its death being told; the stage counts it as fallen");
                environment.RecordDeath(new DeathRecord(environment.ElapsedTime, death.ConfigId, id, death.Source, death.Kind));
            }
        }
    }

    /// <summary>Drops the builder's relays when the run shuts down.</summary>
    private sealed class RelayRelease(DungeonRunBuilder builder) : IDungeonComponent
    {
        public void Prepare() { }
        public void Release() => builder.Release();
        public void Start() { }
        public void Stop() { }
        public void Update(float deltaTime) { }
    }
}
