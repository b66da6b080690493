namespace KV.Feature.MS;

/// <summary>The draw of a shop's offer from its weighted products.</summary>
public static class ShopOffer
{
    /// <summary>
    /// Draws up to <paramref name="count"/> products one after another without replacement, each with a chance in
    /// proportion to its weight among those left; <paramref name="below"/> gives a whole number from 0 below its
    /// argument. The products come in draw order.
    /// </summary>
    public static List<T> PickProducts<T>(IEnumerable<T> products, Func<T, int> weight, int count, Func<int, int> below)
    {
        var pool = products.ToList();
        var picked = new List<T>();
        while (picked.Count < count && pool.Count > 0)
        {
            var pick = below(pool.Sum(weight));
            var index = 0;
            for (; index < pool.Count - 1 && pick >= weight(pool[index]); index++) pick -= weight(pool[index]);
            picked.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return picked;
    }
}
