using KV.Combat;
using KV.Combat.World;

namespace KV.AI;

/// <summary>
/// The entity component that gives a monster (or the hero in automatic mode) its behaviour tree. It loads the
/// tree asset of its tag, waits for the character's skills and scene object, takes a tree instance from the pool
/// (or builds one) and owns the <see cref="AiContext"/> that ticks it.
/// </summary>
public sealed class AiAgent
{
    private readonly Promise _ready = new();
    private readonly Entity _entity;
    private readonly float _aggressiveness;
    private readonly PromiseWorld? _world;
    private readonly AiTreePool? _pool;
    private readonly object? _dungeonDataManager;
    private AiTreePoolEntry? _entry;

    public AiAgent(Entity entity, string tag, float aggressiveness, PromiseWorld? world, SkillSetComponent? skills,
        CharacterViewComponent? view, AiTreePool? pool, object? dungeonDataManager, IPromise? characterBuilt = null)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _entity = entity;
        Tag = tag ?? string.Empty;
        _aggressiveness = aggressiveness;
        _world = world;
        _pool = pool;
        _dungeonDataManager = dungeonDataManager;

        Utils.LoadConfigAsync(Tag).Then(
            config =>
            {
                _ready.Resolve();
                if (config is null) return;
                var skillsReady = skills?.Ready ?? Promise.Resolved();
                // Without a view component the character's own readiness (its scene object loaded) stands in.
                IPromise viewReady = view is not null ? view.Ready.Then(static _ => { })
                    : entity.GetComponent<ReadinessComponent>()?.GetCreationPromise().Then(static _ => { }) ?? Promise.Resolved();
                // A fighter's tree drives its state machine, so it starts once the machine is built.
                Promise.All(skillsReady, viewReady, characterBuilt ?? Promise.Resolved()).Then(() => CreateContext(config), static _ => { });
            },
            e =>
            {
                Log.Error("tag " + Tag + e.Message);
                _ready.Resolve();
            });
    }

    /// <summary>
    /// Gives a character being built the agent of its AI settings (none for an empty configuration name), and
    /// makes sure its world runs the AI update system. The tree pool and the fight's data manager come from the
    /// build parameters when the fight provides them.
    /// </summary>
    public static AiAgent? AttachTo(Entity entity, AiSettings settings, PromiseWorld world, BuildParameters parameters, IPromise? characterBuilt = null)
    {
        if (string.IsNullOrEmpty(settings.ConfigName)) return null;
        parameters.TryGet<AiTreePool>(BuildKey.BehaviourTreePool, out var pool);
        parameters.TryGet<object>(BuildKey.DungeonDataManager, out var dungeonDataManager);
        // The trees hear the fight's casts and hits through the data manager when it tells them, else through the world.
        if (dungeonDataManager is not IAiCombatEvents) dungeonDataManager = AiCombatEvents.Of(world);
        AiUpdateSystem.RegisterIn(world.World);
        var agent = new AiAgent(entity, settings.ConfigName, settings.Aggressiveness, world, entity.GetComponent<SkillSetComponent>(),
            entity.GetComponent<CharacterViewComponent>(), pool, dungeonDataManager, characterBuilt) { enabled = settings.Enabled };
        return entity.AddComponent(agent);
    }

    /// <summary>Set by the creator: the agent ticks only when it is set.</summary>
    public bool enabled { get; set; }

    public bool Active { get; private set; } = true;
    public string Tag { get; }
    public AiContext? Context { get; private set; }
    public IPromise Ready => _ready;
    public bool IsRunning => enabled && Active;

    public void SetActive(bool active) => Active = active;

    public void Update(float dt)
    {
        if (Context is not null && IsRunning) Context.Update(dt);
    }

    /// <summary>Gives the tree instance back to the pool.</summary>
    public void Release()
    {
        try
        {
            if (_pool is null || _entry is null) throw new InvalidOperationException("The agent holds no pooled tree");
            _pool.Return(_entry);
            _entry = null;
        }
        catch (Exception e)
        {
            Log.Exception(new InvalidOperationException("AI tag " + Tag, e));
        }
    }

    private void CreateContext(AICfg config)
    {
        if (_entity.IsRemoved) return;
        AiCharacterBindings.AttachTo(_entity);
        AiTree? tree = null;
        // A fight without a pool (a gallery, a test) builds each tree from the configuration.
        if (_pool is not null)
        {
            try
            {
                _entry = _pool.Take(Tag);
                tree = _entry.Tree;
            }
            catch (Exception e)
            {
                Log.Error("Ai tag " + Tag + " " + e.Message);
            }
        }
        Context = new AiContext(_entity, config, _world, _aggressiveness, tree, _dungeonDataManager);
        Context.Start();
    }
}
