namespace KV.Skills.HeroInput;

/// <summary>The names of the hero's combo attack states in order, and a cursor on the one that comes next.</summary>
public sealed class ComboSequence
{
    private readonly List<string> names = new();
    private int index;

    public int Count => names.Count;
    public int Index => index;
    public IReadOnlyList<string> Names => names;

    /// <summary>Appends the name (a null one is ignored); returns this sequence for chaining.</summary>
    public ComboSequence Add(string? name)
    {
        if (name is not null) names.Add(name);
        return this;
    }

    public void Reset() => index = 0;

    public bool SeekTo(string name)
    {
        var at = names.IndexOf(name);
        if (at < 0) return false;
        index = at;
        return true;
    }

    public string Current() => names[index];

    public string Advance()
    {
        if (names.Count == 0) throw new ArgumentOutOfRangeException(nameof(index), "The combo sequence is empty");
        index = (index + 1) % names.Count;
        return names[index];
    }

    public string StepBack()
    {
        index--;
        if (index < 0) index = names.Count - 1;
        return names[index];
    }
}
