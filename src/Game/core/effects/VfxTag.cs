namespace KV.Core.Effects;

/// <summary>
/// Marks how a modifier treats the effect object it sits on. A <see cref="Kind.Startup"/> effect belongs to a
/// modifier's onset: it plays through by itself, and a modifier that arrives over one of its own kind does not play
/// it again.
/// </summary>
public sealed class VfxTag : Component
{
    public enum Kind
    {
        Startup = 0,
    }

    public Kind tag = Kind.Startup;

    /// <summary>Whether the object carries a startup tag.</summary>
    public static bool IsStartup(GameObject? effect) => effect?.GetComponent<VfxTag>() is { tag: Kind.Startup };
}
