using KV.Combat.World;
using KV.Movement;

namespace KV.AI;

/// <summary>
/// One agent's run of its tree: its blackboard, the tree instance, elapsed time and action points, and the
/// guarded tick. Every node and service hook receives it.
/// </summary>
public sealed class AiContext
{
    private float _actionPoints;
    private float _actionPointsMax;

    // The nodes the last tick ran, in the order they ran (as many as fit): the next tick mostly runs them again, so
    // the update asks for them all at once, while the agent before is ticking, instead of one after another.
    private readonly object?[] _ran = new object?[12];
    private int _ranCount;

    public AiContext(Entity? entity, AICfg? config, PromiseWorld? world, float aggressiveValue, AiTree? tree, object? dungeonDataManager)
    {
        if (tree is null && config is null) throw new ArgumentException("An AI context needs a tree or a configuration");
        Tree = tree ?? config!.BuildTree(aggressiveValue);
        Config = config;
        Tree.AggressiveValue = aggressiveValue;
        Blackboard.Set(entity, AiBlackboardKeys.EntitySelf);
        Blackboard.Set(world, AiBlackboardKeys.PromiseWorld);
        Blackboard.Set(entity?.GetComponent<CharacterMovement>() is { SceneObject: not null } motor ? motor.Position : Vector3.Zero,
            AiBlackboardKeys.SpawnPosition);
        Blackboard.Set(AiPhase.Phase1, AiBlackboardKeys.Phase);
        Blackboard.Set(dungeonDataManager, AiBlackboardKeys.DungeonDataManager);
    }

    public AICfg? Config { get; }
    public AiBlackboard Blackboard { get; } = new();
    public AiTree Tree { get; }
    public bool SpareFlag { get; set; }
    public bool IsRunning { get; private set; }

    /// <summary>Seconds summed over every tick step since creation: "now" for the times kept on the blackboard.</summary>
    public float Elapsed { get; private set; }

    public float ActionPoints => _actionPoints;
    public float ActionPointsMax => _actionPointsMax;
    public float AggressiveValue => Tree.AggressiveValue;

    public event Action<float> BeforeTick = static _ => { };
    public event Action<float> AfterTick = static _ => { };

    public Entity? Self => Blackboard.Get<Entity>(AiBlackboardKeys.EntitySelf);
    public Entity? Target => Blackboard.Get<Entity>(AiBlackboardKeys.Target);
    public PromiseWorld? World => Blackboard.Get<PromiseWorld>(AiBlackboardKeys.PromiseWorld);

    public void Start()
    {
        IsRunning = true;
        Tree.Root.Start(this);
    }

    public void Pause() => IsRunning = false;

    public void Resume() => IsRunning = true;

    public void Stop()
    {
        IsRunning = false;
        Tree.Root.ResetStatus();
    }

    /// <summary>One tick; an exception ends the tick, is logged, and the next frame ticks again.</summary>
    public void Update(float dt)
    {
        try
        {
            Tick(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Tick(float dt)
    {
        Elapsed += dt;
        BeforeTick(dt);
        _ranCount = 0;
        var root = Tree.Root;
        if (root.Status != AiNodeStatus.Running) root.ResetStatus();
        root.Run(this, dt);
        AfterTick(dt);
    }

    /// <summary>Notes a node (or a composite's children) as met by this tick, for <see cref="PrefetchTick"/>.</summary>
    internal void NoteRan(object node)
    {
        var i = _ranCount;
        if ((uint)i < (uint)_ran.Length)
        {
            _ran[i] = node;
            _ranCount = i + 1;
        }
    }

    /// <summary>Asks the processor for the tree and the nodes the last tick ran; changes nothing.</summary>
    internal void PrefetchTick()
    {
        MemoryHints.Prefetch(Tree);
        var ran = _ran;
        var count = Math.Min(_ranCount, ran.Length);
        for (var i = 0; i < count; i++) MemoryHints.Prefetch(ran[i]);
    }

    public void ConsumeActionPoints(float amount) => _actionPoints = MathF.Max(_actionPoints - amount, 0f);

    public void AddActionPoints(float amount) => _actionPoints = MathF.Min(_actionPoints + amount, _actionPointsMax);

    public void SetActionPointsMax(float value)
    {
        _actionPointsMax = value;
        _actionPoints = MathF.Min(_actionPoints + value, value);
    }
}
