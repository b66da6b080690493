namespace KV.Combat.Systems;

/// <summary>
/// A per-entity system of the fight world whose failure on one entity is logged and does not stop the others.
/// <see cref="ProcessEntity"/> receives the world's frame time.
/// </summary>
public abstract class GuardedProcessingSystem(Aspect aspect) : EntityProcessingSystem(aspect)
{
    public sealed override void Process(Entity entity)
    {
        try
        {
            ProcessEntity(entity, World.Delta);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected abstract void ProcessEntity(Entity entity, float deltaTime);

    /// <summary>The entities that hold a fighting character, directly or through their skill component.</summary>
    public static Aspect CharacterHolders(params Type[] all) => Aspect.All(all).AndOne(typeof(KV.Skills.SkillComponent), typeof(KV.Skills.SkillCharacter));
}

/// <summary>
/// A system that visits only the characters woken with work (see <see cref="WokenEntitySystem"/>), each with the
/// frame time; a failing character is logged and the next one runs.
/// </summary>
public abstract class GuardedWokenSystem(Aspect aspect) : WokenEntitySystem(aspect)
{
    public sealed override void Process(Entity entity)
    {
        try
        {
            ProcessEntity(entity, IsRegistered ? World.Delta : 0f);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected abstract void ProcessEntity(Entity entity, float deltaTime);
}

/// <summary>The per-frame sweeps of a character's lists of this frame's events.</summary>
public static class ClearList
{
    /// <summary>Empties a list that holds anything; an empty one is not written (its memory stays clean).</summary>
    public static void IfAny<T>(List<T> list)
    {
        if (list.Count > 0) list.Clear();
    }
}
