using Kelvaron.Engine;

namespace KV.Core.Gameplay;

/// <summary>Searches of an object's descendants by name.</summary>
public static class TransformUtils
{
    /// <summary>The descendant named <paramref name="name"/> at any depth (direct children first), or null.</summary>
    public static Transform? FindDeep(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return string.IsNullOrEmpty(name) ? null : parent.FindDescendant(name);
    }
}
