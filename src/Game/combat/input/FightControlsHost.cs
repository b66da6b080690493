using System.Numerics;
using Kelvaron.Ecs;
using KV.Config;
using KV.Skills;

namespace KV.Combat.Input;

/// <summary>
/// The running fight as its controls see it: the world, the hero, the two per-frame lists (the input step runs in
/// the first, before the world update; the frame reset in the second, after it) and spawning a character.
/// </summary>
public interface IFightControlsHost
{
    EntityWorld? World { get; }

    Entity? Hero { get; }

    /// <summary>Called every fight frame with the elapsed time, before the world update.</summary>
    void AddUpdateListener(Action<float> listener);

    /// <summary>Called every fight frame after the world update (the reset list).</summary>
    void AddResetListener(Action listener);

    /// <summary>Spawns a character at a point facing a side; false when this fight cannot spawn.</summary>
    bool TrySpawn(CharacterId character, Vector3 position, Direction facing);
}

/// <summary>The fight that started last, as its controls reach it; none outside a fight.</summary>
public static class FightControlsHost
{
    [ThreadStatic] private static IFightControlsHost? current;

    public static IFightControlsHost? Current
    {
        get => current;
        set => current = value;
    }
}
