/*
 * Builds the CharacterStats that damage tests start from. Sheet joins a new StatSheet to the fixed
 * Config values and passes each given pair to Set in order, so a stat listed twice keeps its last
 * value.
 */
using KV.Combat.Stats;
using KV.Config;
using KV.Events;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>Character stats for damage tests: every stat at its fight default, then the given values as bases.</summary>
public static class Fighters
{
    public static CharacterConstantStat Config() => new()
    {
        moveSpeed = 5, minMoveSpeedScale = 0.5f,
        shackleWeight = "Light", knockbackWeight = "Medium", knockdownWeight = "Medium", paralysisWeight = "Light", sleepWeight = "Light",
    };

    public static CharacterStats Sheet(params (StatType Type, float Value)[] values)
    {
        var stats = new CharacterStats(new StatSheet(), Config());
        foreach (var (type, value) in values) Set(stats, type, value);
        return stats;
    }

    public static void Set(CharacterStats stats, StatType type, float value)
    {
        // Callers give a float for any kind of stat: an Int stat drops the fraction (2.9 becomes
        // 2), and a Bool stat is true for anything but 0.
        var stat = stats.RequireStat(type);
        switch (stat.Kind)
        {
            case StatValueKind.Float: stat.SetFloatBase(value); break;
            case StatValueKind.Int: stat.SetIntBase((int)value); break;
            default: stat.SetBoolBase(value != 0); break;
        }
    }
}
