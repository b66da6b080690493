using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Stats;

/// <summary>The ordered scale of weights that crowd-control and status forces are compared against.</summary>
public static class WeightLevels
{
    public const WeightLevel MAX = WeightLevel.Ultimate;
    public const WeightLevel Lightest = WeightLevel.Light;
    public const int STEP = 100;

    /// <summary>Every level, lightest first.</summary>
    public static readonly IReadOnlyList<WeightLevel> Sorted = BuildSorted();

    private static WeightLevel[] BuildSorted()
    {
        var all = Enum.GetValues<WeightLevel>();
        Array.Sort(all, (a, b) => (int)a - (int)b);
        return all;
    }

    public static bool IsHeavier(float a, float b) => b < a;

    /// <summary>The heaviest level not above <paramref name="weight"/>; <see cref="WeightLevel.Light"/> when none is.</summary>
    public static WeightLevel LevelFor(float weight)
    {
        for (var i = Sorted.Count - 1; i >= 0; i--)
            if ((int)Sorted[i] <= weight) return Sorted[i];
        return Lightest;
    }

    /// <summary>The level of a member name; any other text is an error naming it.</summary>
    public static WeightLevel Parse(string? name)
    {
        if (name is not null && Enum.TryParse<WeightLevel>(name, false, out var level) && Enum.IsDefined(level)
            && !int.TryParse(name, out _))
            return level;
        throw new ArgumentException("Requested value '" + name + "' was not found in " + nameof(WeightLevel) + ".");
    }

    public static int ValueOf(WeightLevel level) => (int)level;
    public static float FloatValueOf(WeightLevel level) => (int)level;

    public static int ScaledSteps(int n) => Math.Max(0, n) * STEP;
}
