using System.Globalization;

namespace Kelvaron.Protocol;

/// <summary>
/// A required client version and whether a given version meets it: the first <see cref="Depth"/> parts are compared
/// as numbers in order and the first difference decides, so 2.0 meets 1.5 and 1.10 meets 1.9.
/// </summary>
public sealed class ClientVersionCheck
{
    public const int Depth = 2;
    public const char Separator = '.';

    private readonly int[] _required;

    /// <summary>Parses the required version; a part that is not a 32-bit decimal integer throws the parse error.</summary>
    public ClientVersionCheck(string requiredVersion)
    {
        ArgumentNullException.ThrowIfNull(requiredVersion);
        _required = Parse(requiredVersion);
    }

    public IReadOnlyList<int> RequiredParts => _required;

    /// <summary>The parts of a version split at the separator; an empty or non-numeric part throws.</summary>
    public static int[] Parse(string version) =>
        version.Split(Separator).Select(p => int.Parse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Whether the text reads as a version a check can be made of.</summary>
    public static bool IsReadable(string version)
    {
        try
        {
            _ = Parse(version);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="version"/> is the required version or a newer one. Never throws: an absent, too short or
    /// unreadable version fails, and <paramref name="problem"/> says why.
    /// </summary>
    public bool IsSatisfiedBy(string? version, out string? problem)
    {
        problem = null;
        if (version is null)
        {
            problem = "client version is null";
            return false;
        }
        var pieces = version.Split(Separator);
        if (pieces.Length < Depth)
        {
            problem = $"client version has {pieces.Length} parts, at least {Depth} are required";
            return false;
        }
        int[] parts;
        try
        {
            parts = Parse(version);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            problem = "Cannot parse elements of client version: " + version;
            return false;
        }
        for (int i = 0; i < Depth; i++)
        {
            // A required version shorter than the depth asks nothing of the parts it lacks.
            if (i >= _required.Length) return true;
            if (parts[i] > _required[i]) return true;
            if (parts[i] < _required[i]) return false;
        }
        return true;
    }
}
