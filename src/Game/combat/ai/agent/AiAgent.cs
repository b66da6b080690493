using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat;
using KV.Combat.World;
using KV.Skills;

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
        CharacterViewComponent? view, AiTreePool? pool, object? dungeonDataManager)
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
                IPromise viewReady = view is null ? Promise.Resolved() : view.Ready.Then(static _ => { });
                Promise.All(skillsReady, viewReady).Then(() => CreateContext(config), static _ => { });
            },
            e =>
            {
                Log.Error("tag " + Tag + e.Message);
                _ready.Resolve();
            });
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
        AiTree? tree = null;
        try
        {
            if (_pool is null) throw new InvalidOperationException("no AI tree pool");
            _entry = _pool.Take(Tag);
            tree = _entry.Tree;
        }
        catch (Exception e)
        {
            Log.Error("Ai tag " + Tag + " " + e.Message);
        }
        Context = new AiContext(_entity, config, _world, _aggressiveness, tree, _dungeonDataManager);
        Context.Start();
    }
}
