using KV.Combat.World;
using EngineAnimation = Kelvaron.Engine.Animation;

namespace KV.Combat.Animations;

/// <summary>
/// The entity component through which combat code reaches a character's animation player: it waits for the
/// character's model, finds the model's clip animation and makes the player. A model without one, or a model that
/// fails to load, rejects <see cref="Ready"/>.
/// </summary>
public sealed class AnimationHolder
{
    private readonly Promise ready = new();
    private ICharacterAnimation? player;

    public AnimationHolder(EntitySceneObject modelLoader, TimeScaleComponent? timeSource)
    {
        ArgumentNullException.ThrowIfNull(modelLoader);
        TimeSource = timeSource;
        modelLoader.LoadingPromise.Then(() => Attach(modelLoader.SceneObject), e => ready.Reject(e));
    }

    /// <summary>A holder of an already loaded model.</summary>
    public AnimationHolder(GameObject model, TimeScaleComponent? timeSource)
    {
        TimeSource = timeSource;
        Attach(model);
    }

    public TimeScaleComponent? TimeSource { get; }

    /// <summary>The model's clip animation, once found.</summary>
    public EngineAnimation? Animation { get; private set; }

    public IPromise Ready() => ready;

    /// <summary>The player; absent before <see cref="Ready"/> resolves.</summary>
    public ICharacterAnimation? Player() => player;

    // A model without clips (a pickup, a prop) is an ordinary case: the holder rejects without throwing, so a fight
    // full of them pays no exception.
    private void Attach(GameObject? model)
    {
        if (model is null)
        {
            ready.Reject(new InvalidOperationException("The character's model did not load a scene object"));
            return;
        }
        if (model.GetComponentInChildren<EngineAnimation>(true) is not { } animation)
        {
            ready.Reject(new InvalidOperationException($"{model.Name} contains no legacy animation component"));
            return;
        }
        Animation = animation;
        try
        {
            player = new CharacterAnimationPlayer(animation, TimeSource);
        }
        catch (Exception e)
        {
            ready.Reject(e);
            return;
        }
        ready.Resolve();
    }
}

/// <summary>Ticks the animation player of every character that holds one.</summary>
public sealed class AnimationUpdateSystem() : TimeScaledProcessingSystem(HolderAspect)
{
    public const int UpdateLayer = 6;

    private static readonly Aspect HolderAspect = Aspect.All(typeof(AnimationHolder));

    protected override void Process(Entity entity, float scaledDeltaSeconds) =>
        entity.GetComponent<AnimationHolder>()!.Player()?.Update(scaledDeltaSeconds);

    /// <summary>Registers the system once in the world's update loop at its layer.</summary>
    public static AnimationUpdateSystem RegisterIn(EntityWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SystemManager.GetSystem<AnimationUpdateSystem>()
            ?? world.SystemManager.SetSystem(new AnimationUpdateSystem(), GameLoopType.Update, UpdateLayer);
    }
}

/// <summary>The character-animation systems of a fight world: the players' tick and the casting-animation sequences' reset.</summary>
public static class CharacterAnimationSystems
{
    public static void RegisterIn(EntityWorld world)
    {
        AnimationUpdateSystem.RegisterIn(world);
        KV.Skills.AnimationSequenceResetSystem.RegisterIn(world);
    }
}
