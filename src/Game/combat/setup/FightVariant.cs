using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;

namespace KV.Combat.Setup;

/// <summary>
/// A live scene component that sets up the fights of one node its own way: the spawner of another map, its own list
/// of world systems, and its own ends of the run in place of the won and lost signals (a developer's test fight).
/// </summary>
public interface IFightVariant
{
    /// <summary>Whether the fight of <paramref name="dungeon"/> is set up this way.</summary>
    bool Applies(DungeonId dungeon);

    int SpawnerMap { get; }

    string SpawnerName { get; }

    /// <summary>Registers the world's systems; returns the damage system.</summary>
    DamageSystem RegisterSystems(PromiseWorld world, IEnvironment? environment, ImpactProxyConfig? impactProxy);

    /// <summary>The run has ended with <paramref name="status"/>.</summary>
    void RunEnded(RunStatus status);

    /// <summary>Where and how the hero comes in, when the variant decides it; none keeps the node's own start and the player's level.</summary>
    VariantHeroSpawn? HeroSpawn() => null;
}

/// <summary>A hero's entry into a variant's fight: its character, its x on the stage, its level and its skills' levels.</summary>
public sealed record VariantHeroSpawn(CharacterId HeroId, float X, int Level, int[] SkillLevelPool);

public static class FightVariants
{
    /// <summary>The live variant for the fight of <paramref name="dungeon"/>; none for a game fight.</summary>
    public static IFightVariant? For(DungeonId dungeon) =>
        EngineHost.Current?.FindObjectsOfType<IFightVariant>().FirstOrDefault(v => v.Applies(dungeon));
}
