using Kelvaron.Protocol;

namespace KV.Core.Mathematics;

/// <summary>A required client version and whether a given version meets it; the check the server makes too, with its problems logged.</summary>
public sealed class ClientVersionRequirement
{
    public static readonly int VersionDepth = ClientVersionCheck.Depth;
    public static readonly char VersionSeparator = ClientVersionCheck.Separator;

    private readonly ClientVersionCheck check;

    /// <summary>Parses the required version; a part that is not a 32-bit decimal integer throws the parse error.</summary>
    public ClientVersionRequirement(string requiredVersion) => check = new ClientVersionCheck(requiredVersion);

    public IReadOnlyList<int> RequiredParts => check.RequiredParts;

    /// <summary>The parts of a version split at the separator; an empty or non-numeric part throws.</summary>
    public static int[] Parse(string version) => ClientVersionCheck.Parse(version);

    /// <summary>
    /// Whether <paramref name="version"/> is the required version or a newer one: the first parts are compared in
    /// order and the first difference decides, so 2.0 meets 1.5 and 1.10 meets 1.9. Never throws: an absent, too
    /// short or unreadable version is logged and fails.
    /// </summary>
    public bool IsSatisfiedBy(string? version)
    {
        var satisfied = check.IsSatisfiedBy(version, out var problem);
        if (problem is not null) Log.Error(problem);
        return satisfied;
    }
}
