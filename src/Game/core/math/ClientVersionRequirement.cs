using System.Globalization;
using Kelvaron.Engine;

namespace KV.Core.Mathematics;

/// <summary>A required client version and whether a given version meets it.</summary>
public sealed class ClientVersionRequirement
{
    public static readonly int VersionDepth = 2;
    public static readonly char VersionSeparator = '.';

    private readonly int[] requiredParts;

    /// <summary>Parses the required version; a part that is not a 32-bit decimal integer throws the parse error.</summary>
    public ClientVersionRequirement(string requiredVersion)
    {
        ArgumentNullException.ThrowIfNull(requiredVersion);
        requiredParts = Parse(requiredVersion);
    }

    public IReadOnlyList<int> RequiredParts => requiredParts;

    /// <summary>The parts of a version split at the separator; an empty or non-numeric part throws.</summary>
    public static int[] Parse(string version) =>
        version.Split(VersionSeparator).Select(p => int.Parse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Whether <paramref name="version"/> is the required version or a newer one. The first parts are compared in
    /// order and the first difference decides, so 2.0 meets 1.5 and 1.10 meets 1.9. Never throws: an absent, too
    /// short or unreadable version is logged and fails.
    /// </summary>
    public bool IsSatisfiedBy(string? version)
    {
        if (version is null)
        {
            Log.Error("client version is null");
            return false;
        }
        var pieces = version.Split(VersionSeparator);
        if (pieces.Length < VersionDepth)
        {
            Log.Error($"client version has {pieces.Length} parts, at least {VersionDepth} are required");
            return false;
        }
        int[] parts;
        try
        {
            parts = Parse(version);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error("Cannot parse elements of client version: " + version);
            return false;
        }
        for (int i = 0; i < VersionDepth; i++)
        {
            // A required version shorter than the depth asks nothing of the parts it lacks.
            if (i >= requiredParts.Length) return true;
            if (parts[i] > requiredParts[i]) return true;
            if (parts[i] < requiredParts[i]) return false;
        }
        return true;
    }
}
