/*
 * Holds two to five values of independent types in plain mutable classes. None overrides equality,
 * so two instances with equal items are still different keys in a dictionary or set. The setters
 * are public, so a change made through one reference is seen by every holder of that instance.
 */
namespace KV.Core;

/// <summary>A mutable record of two items, compared by identity.</summary>
public class Tuple2<A, B>
{
    public Tuple2(A item1, B item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public A Item1 { get; set; }
    public B Item2 { get; set; }

    /// <summary>
    /// A null item prints as nothing, so items 1 and null give "(1, )". Numbers follow the current
    /// culture's format.
    /// </summary>
    public override string ToString() => $"({Item1}, {Item2})";
}

public class Tuple3<A, B, C>
{
    public Tuple3(A item1, B item2, C item3)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
    }

    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public C Item3 { get; set; }

    public override string ToString() => $"({Item1}, {Item2}, {Item3})";
}

public class Tuple4<A, B, C, D>
{
    public Tuple4(A item1, B item2, C item3, D item4)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
    }

    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public C Item3 { get; set; }
    public D Item4 { get; set; }

    public override string ToString() => $"({Item1}, {Item2}, {Item3}, {Item4})";
}

public class Tuple5<A, B, C, D, E>
{
    public Tuple5(A item1, B item2, C item3, D item4, E item5)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
    }

    public A Item1 { get; set; }
    public B Item2 { get; set; }
    public C Item3 { get; set; }
    public D Item4 { get; set; }
    public E Item5 { get; set; }

    public override string ToString() => $"({Item1}, {Item2}, {Item3}, {Item4}, {Item5})";
}
