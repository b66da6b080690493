/*
 * Turns a weighted choice written as text, such as "II=30", into a typed key with its weight, and
 * back into text. The generic base splits the text and reads the weight, while each sealed class
 * hands it the parser for its own kind of key. A second constructor takes a key and weight that
 * are already typed. Bad text does not throw here, so IsValid has to be checked before an entry is
 * used.
 */
namespace KV.Config;

/// <summary>A rate text "key=weight"; a key or weight that does not parse leaves the weight 0, which makes the entry invalid.</summary>
public abstract class Rate<TKey> : IRate
{
    protected Rate(TKey key, int weight)
    {
        Key = key;
        Weight = weight;
    }

    /// <summary>
    /// The parser is called while the object is still being built, so the subclasses pass static
    /// methods that need no instance state.
    /// </summary>
    protected Rate(string? text, TryParseKey parse)
    {
        Key = default!;
        var parts = text?.Split('=');
        // Null text and any count of "=" other than one stop here: "I" gives one part and "I=5=2"
        // gives three.
        if (parts is not { Length: 2 }) return;
        if (!parse(parts[0], out var key)) return;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weight)) return;
        // Both values are set only after both parts have parsed, so a good key with a bad weight,
        // as in "I=x", still leaves Key at its default.
        Key = key;
        Weight = weight;
    }

    protected delegate bool TryParseKey(string text, out TKey key);

    public TKey Key { get; }
    public int Weight { get; }
    /// <summary>
    /// A weight that parses but is not positive also fails: "I=-5" keeps its key and weight -5, yet
    /// is invalid.
    /// </summary>
    public bool IsValid => Weight > 0;

    protected virtual string KeyText => Convert.ToString(Key, CultureInfo.InvariantCulture) ?? "";

    public override string ToString() => KeyText + "=" + Weight.ToString(CultureInfo.InvariantCulture);

    protected static bool TryName<T>(string text, out T value) where T : struct, Enum => ConfigParsing.TryParseName(text, out value);
}

public sealed class EquipmentTypeRate : Rate<EquipmentType>
{
    public EquipmentTypeRate(string text) : base(text, TryName) { }
    public EquipmentTypeRate(EquipmentType key, int weight) : base(key, weight) { }
}

/// <summary>Grades are written I, II and III.</summary>
public sealed class EquipmentGradeRate : Rate<EquipmentGrade>
{
    public EquipmentGradeRate(string text) : base(text, TryGrade) { }
    public EquipmentGradeRate(EquipmentGrade key, int weight) : base(key, weight) { }

    /// <summary>
    /// Must mirror TryGrade: the plain enum name would give "Two=30", which TryGrade rejects when
    /// the text is read again.
    /// </summary>
    protected override string KeyText => Key switch
    {
        EquipmentGrade.One => "I",
        EquipmentGrade.Two => "II",
        EquipmentGrade.Three => "III",
        _ => Key.ToString(),
    };

    private static bool TryGrade(string text, out EquipmentGrade grade)
    {
        // The match is exact, so "ii" or "II " is unknown. 0 marks the unknown case, which works
        // only while none of the three grades has the value 0.
        grade = text switch
        {
            "I" => EquipmentGrade.One,
            "II" => EquipmentGrade.Two,
            "III" => EquipmentGrade.Three,
            _ => 0,
        };
        return grade != 0;
    }
}

public sealed class RarityRate : Rate<Rarity>
{
    public RarityRate(string text) : base(text, TryName) { }
    public RarityRate(Rarity key, int weight) : base(key, weight) { }
}

public sealed class VisualIdRate : Rate<int>
{
    public VisualIdRate(string text) : base(text, TryNumber) { }
    public VisualIdRate(int key, int weight) : base(key, weight) { }

    private static bool TryNumber(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

/// <summary>One weighted choice of a random potion kind, read from "Kind=rate".</summary>
public sealed class PotionRateEntry : Rate<PotionType>
{
    public PotionRateEntry(string text) : base(text, TryName) { }
    public PotionRateEntry(PotionType key, int weight) : base(key, weight) { }
}

public sealed class GemRate : Rate<ItemStatType>
{
    public GemRate(string text) : base(text, TryName) { }
    public GemRate(ItemStatType key, int weight) : base(key, weight) { }
}

public sealed class SkillSlotRate : Rate<SkillType>
{
    public SkillSlotRate(string text) : base(text, TryName) { }
    public SkillSlotRate(SkillType key, int weight) : base(key, weight) { }
}
