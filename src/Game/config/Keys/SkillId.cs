namespace KV.Config;

/// <summary>
/// One configured skill: the owning character group, its category, its number within the category and
/// its level, keyed by the text "{group}_{Category}{index}_{level}" (for example 2_NormalAttack1_3).
/// </summary>
public sealed class SkillId : IEquatable<SkillId>
{
    public SkillId(int characterId, SkillCategory category, int index, int level)
    {
        CharacterId = characterId;
        Category = category;
        Index = index;
        Level = level;
        Text = string.Create(CultureInfo.InvariantCulture, $"{characterId}_{category}{index}_{level}");
    }

    /// <summary>Parses the key text; any other shape throws "Invalid skill config id: '{0}'".</summary>
    public SkillId(string text)
    {
        var parts = text?.Split('_');
        if (parts is not { Length: 3 }) throw Invalid(text);
        var middle = ConfigParsing.SplitLettersAndDigits(parts[1]);
        if (middle.Count != 2) throw Invalid(text);
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var group)
            || !int.TryParse(middle[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            throw Invalid(text);
        }
        CharacterId = group;
        Category = ConfigParsing.ParseStrict<SkillCategory>(middle[0]);
        Index = index;
        Level = level;
        Text = text!;
    }

    /// <summary>The group number of the owning character.</summary>
    public int CharacterId { get; }
    public SkillCategory Category { get; }
    /// <summary>The skill's number within its category (the variation number of the skill tables).</summary>
    public int Index { get; }
    public int Level { get; }
    public string Text { get; }

    public bool Equals(SkillId? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SkillId other ? Equals(other) : ReferenceEquals(this, obj);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Text;

    private static FormatException Invalid(string? text) => new($"Invalid skill config id: '{text}'");
}
