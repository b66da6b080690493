namespace KV.ES;

/// <summary>The error of a guarded value whose stored text lacks its marker.</summary>
public sealed class GuardedValueException : Exception
{
    public GuardedValueException() : base("Invalid") { }
}

/// <summary>Reading and writing the marked text form shared by the guarded value types.</summary>
public static class GuardedText
{
    public const string Marker = "encrypt_";

    public static string Write(string plain) => Marker + plain;

    public static string ReadText(string? stored)
    {
        if (stored is null || !stored.Contains(Marker, StringComparison.Ordinal)) throw new GuardedValueException();
        return stored.Replace(Marker, string.Empty, StringComparison.Ordinal);
    }

    public static int ReadInt(string? stored) => int.Parse(ReadText(stored), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static double ReadDouble(string? stored) => double.Parse(ReadText(stored), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool ReadBool(string? stored) => bool.Parse(ReadText(stored));

    /// <summary>Plain digits below 1000, digit groups of the current culture from 1000 on.</summary>
    public static string ReadShortText(string? stored)
    {
        var value = ReadInt(stored);
        return value < 1000
            ? value.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.CurrentCulture, "{0:#,#}", value);
    }
}

/// <summary>A 32-bit integer held in its marked text form; saved as {"ciu": text}.</summary>
public struct GuardedInt : IEquatable<GuardedInt>
{
    [JsonMember] private string? ciu;

    public GuardedInt(int value) => ciu = GuardedText.Write(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored text, marker included (null for a default-constructed value).</summary>
    public readonly string? StoredText => ciu;

    public readonly int Value => GuardedText.ReadInt(ciu);

    public static implicit operator int(GuardedInt value) => value.Value;

    public static GuardedInt Add(GuardedInt a, GuardedInt b) => new(unchecked(a.Value + b.Value));
    public static GuardedInt Subtract(GuardedInt a, GuardedInt b) => new(unchecked(a.Value - b.Value));
    public static GuardedInt Multiply(GuardedInt a, GuardedInt b) => new(unchecked(a.Value * b.Value));

    public static GuardedInt Parse(long value) => new(checked((int)value));
    public static GuardedInt Parse(int value) => new(value);

    public readonly bool Equals(GuardedInt other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is GuardedInt other && Equals(other);

    // Every guarded integer shares one hash code, as the stored data's consumers expect.
    public override readonly int GetHashCode() => 1;

    public override readonly string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public static bool operator ==(GuardedInt a, GuardedInt b) => a.Equals(b);
    public static bool operator !=(GuardedInt a, GuardedInt b) => !a.Equals(b);
}

/// <summary>A 64-bit float held in its marked text form.</summary>
public struct GuardedDouble
{
    [JsonMember] private string? ciu;

    public GuardedDouble(double value) => ciu = GuardedText.Write(value.ToString("R", CultureInfo.InvariantCulture));

    public readonly double Value => GuardedText.ReadDouble(ciu);

    public static implicit operator double(GuardedDouble value) => value.Value;
    public static implicit operator float(GuardedDouble value) => (float)value.Value;

    public static GuardedDouble Add(GuardedDouble a, GuardedDouble b) => new(a.Value + b.Value);
    public static GuardedDouble Parse(double value) => new(value);

    /// <summary>The stored text unchanged, marker included.</summary>
    public override readonly string ToString() => ciu ?? string.Empty;
}

/// <summary>A boolean held in its marked text form ("True" / "False").</summary>
public struct GuardedBool
{
    [JsonMember] private string? ciu;

    public GuardedBool(bool value) => ciu = GuardedText.Write(value ? "True" : "False");

    public readonly bool Value => GuardedText.ReadBool(ciu);

    public static implicit operator bool(GuardedBool value) => value.Value;
    public static GuardedBool Parse(bool value) => new(value);
}

/// <summary>A text held in its marked form.</summary>
public struct GuardedString
{
    [JsonMember] private string? ciu;

    public GuardedString(string value) => ciu = GuardedText.Write(value);

    public readonly string Value => GuardedText.ReadText(ciu);

    public static implicit operator string(GuardedString value) => value.Value;

    public override readonly string ToString() => Value;
}

/// <summary>A counter around one <see cref="GuardedInt"/>; saved as {"fakeValue": {"ciu": text}}.</summary>
public struct GuardedCounter
{
    [JsonMember] private GuardedInt fakeValue;

    public GuardedCounter(int value) => fakeValue = new GuardedInt(value);

    public GuardedCounter(GuardedInt value) => fakeValue = value;

    public readonly GuardedInt Inner => fakeValue;

    public static implicit operator int(GuardedCounter value) => value.fakeValue.Value;

    public static GuardedCounter Add(GuardedCounter a, GuardedCounter b) => new(GuardedInt.Add(a.fakeValue, b.fakeValue));
}

/// <summary>A guarded whole number converted to and from a 32-bit integer (same stored form as <see cref="GuardedInt"/>).</summary>
public struct GuardedNumber
{
    [JsonMember] private string? ciu;

    public GuardedNumber(int value) => ciu = GuardedText.Write(value.ToString(CultureInfo.InvariantCulture));

    public readonly int Value => GuardedText.ReadInt(ciu);

    public static implicit operator int(GuardedNumber value) => value.Value;
    public static implicit operator GuardedNumber(int value) => new(value);
}
