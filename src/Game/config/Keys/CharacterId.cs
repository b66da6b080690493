namespace KV.Config;

/// <summary>A hero or monster kind: group id and sub id, keyed by the text "{group}_{sub}".</summary>
public sealed class CharacterId : IEquatable<CharacterId>
{
    public CharacterId(int groupId, int subId)
    {
        GroupId = groupId;
        SubId = subId;
        Text = string.Create(CultureInfo.InvariantCulture, $"{groupId}_{subId}");
    }

    /// <summary>Parses "{group}_{sub}"; the text is kept as given (02_7 stays 02_7).</summary>
    public CharacterId(string text)
    {
        var parts = text?.Split('_');
        if (parts is not { Length: 2 }) throw new FormatException($"Invalid character config id: '{text}'");
        GroupId = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        SubId = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Text = text!;
    }

    public int GroupId { get; }
    public int SubId { get; }
    public string Text { get; }

    /// <summary>The key of one level row: "{group}_{sub}_{level}".</summary>
    public string LevelKey(int level) => string.Create(CultureInfo.InvariantCulture, $"{Text}_{level}");

    public bool Equals(CharacterId? other) => other is not null && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is CharacterId other ? Equals(other) : ReferenceEquals(this, obj);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Text;
}
