using KV.Combat.Dungeon.Run;
using KV.Combat.Spawns;

namespace KV.Combat.Dungeon;

/// <summary>What a stage's spawn list says about its monsters.</summary>
public static class StageInfo
{
    /// <summary>
    /// The monsters the stage spawns: the counts of its enabled spawn entries whose monster is not an environment
    /// object (an unknown monster id counts as a monster); 0 when the stage has no spawn list.
    /// </summary>
    public static int CountMonsters(DungeonSpawnConfig.Stage? stage, HeroAndMonsterConfig? characters)
    {
        if (stage?.waves is null) return 0;
        var total = 0;
        foreach (var wave in stage.waves)
        {
            if (wave is null || wave.IsDisabled) continue;
            foreach (var challenge in wave.challenges)
            {
                if (challenge is null || challenge.IsDisabled || challenge.spawn is not { } spawn) continue;
                if (IsEnvironment(spawn.monsterId, characters)) continue;
                total += Math.Max(0, spawn.spawnCount);
            }
        }
        return total;
    }

    private static bool IsEnvironment(string monsterId, HeroAndMonsterConfig? characters) =>
        characters is not null && !string.IsNullOrEmpty(monsterId)
        && characters.TryGetConstantStat(new CharacterId(monsterId), out var stat)
        && DungeonEnvironment.KindOf(stat) == CharacterRole.Environment;
}
