/*
 * Stateless helpers for skill and combat code: searching and reshaping arrays, building and
 * summing maps, truncating numbers, finding a week's start, and quaternion and vector arithmetic.
 * No method depends on an earlier call, so they can be used in any order. Swap and AddInto change
 * the collection they are given; the others leave their arguments as they were and return a
 * result. The counting methods by slot, rarity and tier differ only in the selectors they hand to
 * CountBy, and Direction is the side that the vector helpers return or compare.
 */
namespace KV.Skills;

/// <summary>A horizontal or vertical side: a character's facing, the direction of a blow.</summary>
public enum Direction
{
    /// <summary>
    /// Opposite sides are negatives of each other, so negating the number turns a side around. No
    /// member is 0, so a default Direction names no side.
    /// </summary>
    Left = -1,
    Right = 1,
    Up = 2,
    Down = -2,
}

public static class ArrayUtils
{
    public static int IndexOf<T>(T[] array, T value)
    {
        for (var i = 0; i < array.Length; i++)
        {
            // The default comparer accepts null elements and uses the type's own equality; the
            // first of several equal elements wins.
            if (EqualityComparer<T>.Default.Equals(array[i], value)) return i;
        }
        return -1;
    }

    public static bool Contains<T>(T[] array, T value) => IndexOf(array, value) >= 0;

    /// <summary>A new array without the element at <paramref name="index"/>; an index outside the array returns the array itself.</summary>
    public static T[] RemoveAt<T>(T[] array, int index)
    {
        // The caller gets the same instance here, not a copy, so writing to the result would then
        // change the input.
        if (index < 0 || index >= array.Length) return array;
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        // Closes the gap: with 5 elements and index 2, elements 0 and 1 are already copied and the
        // 2 from index 3 land at index 2.
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>
    /// The inner call binds to LINQ's extension method, so this does not call itself.
    /// </summary>
    public static T[] Where<T>(T[] array, Func<T, bool> predicate) => array.Where(predicate).ToArray();

    public static float Sum(float[] array)
    {
        var sum = 0f;
        foreach (var value in array) sum += value;
        return sum;
    }
}

public static class ListUtils
{
    /// <summary>
    /// Both elements are read before either is written, so no temporary is needed and equal indices
    /// change nothing.
    /// </summary>
    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);
}

public static class CollectionUtils
{
    public static List<KeyValuePair<TKey, TValue>> ToPairs<TKey, TValue>(IDictionary<TKey, TValue> map) => map.ToList();

    /// <summary>A map of the pairs; a repeated key keeps its first value.</summary>
    public static Dictionary<TKey, TValue> ToMap<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        // TryAdd ignores a key already present, where Add would throw and the indexer would keep
        // the last value.
        foreach (var (key, value) in pairs) map.TryAdd(key, value);
        return map;
    }

    public static Dictionary<TKey, float> AddInto<TKey>(Dictionary<TKey, float> target, IDictionary<TKey, float> source) where TKey : notnull
    {
        // A key missing from the target counts as 0, so it ends up with the source's value.
        foreach (var (key, value) in source) target[key] = target.GetValueOrDefault(key) + value;
        return target;
    }

    public static bool IsNullOrEmpty(double[]? array) => array is null || array.Length == 0;

    /// <summary>The one valid entry of the array: true and the entry when exactly one entry is valid, else false.</summary>
    public static bool TryGetSingleValid<T>(IReadOnlyList<T> entries, out T? value) where T : KV.Config.IRate
    {
        value = default;
        var found = 0;
        foreach (var entry in entries)
        {
            if (!entry.IsValid) continue;
            // A second valid entry settles the answer, so the walk stops with found at 2; the
            // first entry is still in value and must be cleared below.
            if (++found > 1) break;
            value = entry;
        }
        if (found == 1) return true;
        value = default;
        return false;
    }

    /// <summary>Per slot, the sum of the counts of its entries.</summary>
    public static Dictionary<EquipmentSlot, int> CountBySlot(IEnumerable<KV.Skills.Utilities.SlotCount> entries) =>
        CountBy(entries, static e => e.Slot, static e => e.Count);

    /// <summary>Per rarity, the sum of the counts of its entries.</summary>
    public static Dictionary<KV.Config.Rarity, int> CountByRarity(IEnumerable<KV.Skills.Utilities.RarityCount> entries) =>
        CountBy(entries, static e => e.Rarity, static e => e.Count);

    /// <summary>Per tier, the sum of the counts of its entries.</summary>
    public static Dictionary<KV.Skills.Utilities.ItemTier, int> CountByTier(IEnumerable<KV.Skills.Utilities.TierCount> entries) =>
        CountBy(entries, static e => e.Tier, static e => e.Count);

    private static Dictionary<TKey, int> CountBy<T, TKey>(IEnumerable<T> entries, Func<T, TKey> key, Func<T, int> count) where TKey : notnull
    {
        var counts = new Dictionary<TKey, int>();
        // The key selector runs twice per entry and must give the same key both times. Entries (A,
        // 2), (B, 1), (A, 3) give A 5 and B 1; a key without entries is absent, not 0.
        foreach (var entry in entries) counts[key(entry)] = counts.GetValueOrDefault(key(entry)) + count(entry);
        return counts;
    }

    /// <summary>The sum of the entries' rates.</summary>
    public static int SumRates<T>(IEnumerable<T> entries) where T : KV.Config.IRate
    {
        var sum = 0;
        foreach (var entry in entries) sum += entry.Weight;
        return sum;
    }

    /// <summary>Whether the equipment screen mode is among the modes.</summary>
    public static bool ContainsScreenMode(IReadOnlyList<KV.Feature.E.EquipmentInfoMode> modes, KV.Feature.E.EquipmentInfoMode mode)
    {
        foreach (var m in modes)
            if (m == mode) return true;
        return false;
    }

    /// <summary>The value cut (toward zero) to <paramref name="digits"/> decimals.</summary>
    public static float TruncateDecimals(float value, int digits)
    {
        // With 2 digits p is 100: 1.239 becomes 123.9, is cut to 123 and returns 1.23; -1.239
        // returns -1.23.
        var p = Math.Pow(10, digits);
        return (float)(Math.Truncate(p * value) / p);
    }

    public static double TruncateDecimals(double value, int digits)
    {
        var p = Math.Pow(10, digits);
        return (float)(Math.Truncate(p * value) / p);
    }

    public static float ToFloat(double value) => (float)value;
}

public static class DateUtils
{
    /// <summary>
    /// Adding 7 keeps the remainder from going negative: with Monday (1) first, a Sunday (0) goes
    /// back (0 - 1 + 7) % 7 = 6 days and a Monday 0. Date then drops the time of day.
    /// </summary>
    public static DateTime StartOfWeek(DateTime date, DayOfWeek firstDay) =>
        date.AddDays(-(((int)date.DayOfWeek - (int)firstDay + 7) % 7)).Date;
}

public static class QuaternionUtils
{
    public static float Magnitude(Quaternion q) => MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);

    public static Quaternion Scale(Quaternion q, float s) => new(q.X * s, q.Y * s, q.Z * s, q.W * s);

    public static Quaternion Exponential(Quaternion q)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        var theta = v.Length();
        // A zero vector part has no axis; dividing by its length would give NaN. The result is
        // then the pure scalar e^W.
        var n = theta > 0f ? v / theta : Vector3.Zero;
        var ew = MathF.Exp(q.W);
        var s = ew * MathF.Sin(theta);
        return new Quaternion(n.X * s, n.Y * s, n.Z * s, ew * MathF.Cos(theta));
    }

    /// <summary>Component-wise blend by the eased progress, not normalised; the shortest path flips <paramref name="a"/> first when they point apart.</summary>
    public static Quaternion Interpolate(Quaternion a, Quaternion b, Func<float, float, float, float> easing, float t, bool shortestPath)
    {
        // A quaternion and its negative are the same rotation, so flipping the sign changes only
        // the route of the blend.
        if (shortestPath && Quaternion.Dot(a, b) < 0f) a = new Quaternion(-a.X, -a.Y, -a.Z, -a.W);
        // The easing runs from 0 to 1, so its result is the weight of b; a value outside that
        // range extrapolates.
        var k = easing(0f, 1f, t);
        return new Quaternion(
            (1 - k) * a.X + k * b.X, (1 - k) * a.Y + k * b.Y, (1 - k) * a.Z + k * b.Z, (1 - k) * a.W + k * b.W);
    }
}

public static class VectorUtils
{
    public static Vector2 WithY(Vector2 v, float y) => new(v.X, y);

    public static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector2 HorizontalDirection(Vector2 v) => v.X < 0 ? new Vector2(-1, 0) : new Vector2(1, 0);

    /// <summary>
    /// An X of 0 counts as right, as in HorizontalDirection, so the two agree for the same vector.
    /// </summary>
    public static Direction HorizontalSide(Vector2 v) => v.X < 0 ? Direction.Left : Direction.Right;

    /// <summary>
    /// Only equality is tested: any two different sides flip X, Right and Up included.
    /// </summary>
    public static Vector2 MirrorIfSidesDiffer(Vector2 v, Direction a, Direction b) => a != b ? new Vector2(-v.X, v.Y) : v;

    public static Vector3 MirrorIfSidesDiffer(Vector3 v, Direction a, Direction b) => a != b ? new Vector3(-v.X, v.Y, v.Z) : v;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; trailing zeros are
    /// dropped, so 1.5 prints as 1.5.
    /// </summary>
    public static string Describe(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "x: {0:0.###} y: {1:0.###} z: {2:0.###}", v.X, v.Y, v.Z);

    public static string Describe(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "x: {0:0.###} y: {1:0.###}", v.X, v.Y);

    public static Vector3 RoundComponents(Vector3 v, int digits)
    {
        var c = 1f;
        // 2 digits give a factor of 100; 0 or fewer leave it at 1, which rounds to whole numbers.
        for (var i = 0; i < digits; i++) c *= 10f;
        return new Vector3(Round(v.X, c), Round(v.Y, c), Round(v.Z, c));

        // Ties go to the even neighbour: 0.125 at factor 100 is 12.5, which rounds to 12 and
        // returns 0.12.
        static float Round(float component, float c) => MathF.Round(c * component, MidpointRounding.ToEven) / c;
    }
}
