namespace Tower;

/// <summary>The tower's score of a cleared floor; the season score and ranks come with the tower mode.</summary>
public static class TowerFormula
{
    public const float BASE_SCORE = 20f;

    /// <summary>
    /// The score of a clear in <paramref name="time"/> seconds on a floor with time limit <paramref name="limit"/>,
    /// minimum time <paramref name="minimum"/> and weight <paramref name="weight"/>: 0 below the minimum, 400 × weight
    /// at it, 20 × weight at the limit. A floor whose limit is not above its minimum scores a clear at the minimum.
    /// </summary>
    public static int CalculateScore(float time, int limit, int minimum, float weight)
    {
        if (time < minimum) return 0;
        float span = limit - minimum;
        float power = span > 0 ? 2f - (time - minimum) / span : 2f;
        return (int)(weight * MathF.Pow(BASE_SCORE, power));
    }
}
