namespace KV.Config;

/// <summary>
/// The key a hero or monster is configured under: a group id and a number, written "{group}_{number}" (2_7).
/// Built from text, it keeps the text as given, so "02_7" parses to (2, 7) but is not equal to (2, 7).
/// </summary>
public sealed class CharacterConfigId : IEquatable<CharacterConfigId>
{
    public CharacterConfigId(int groupId, int number)
    {
        GroupId = groupId;
        Number = number;
        Text = string.Create(CultureInfo.InvariantCulture, $"{groupId}_{number}");
    }

    public CharacterConfigId(string text)
    {
        var parts = text?.Split('_');
        if (parts is not { Length: 2 }) throw new FormatException($"Invalid character config id: '{text}'");
        GroupId = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Number = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Text = text!;
    }

    public int GroupId { get; }
    public int Number { get; }
    public string Text { get; }

    public string WithSuffix(int n) => string.Create(CultureInfo.InvariantCulture, $"{Text}_{n}");

    public bool Equals(CharacterConfigId? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is CharacterConfigId other ? Equals(other) : base.Equals(obj);

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Text;
}
