namespace KV.Core.Gameplay;

/// <summary>Searches of an object's descendants by name.</summary>
public static class TransformUtils
{
    /// <summary>
    /// The descendant named <paramref name="name"/> (or at the "a/b" path) directly below <paramref name="root"/>,
    /// else the first one found under each child in order, or null.
    /// </summary>
    public static Transform? FindDeep(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (string.IsNullOrEmpty(name)) return null;
        if (root.Find(name) is { } direct) return direct;
        for (var i = 0; i < root.ChildCount; i++)
            if (FindDeep(root.GetChild(i), name) is { } found) return found;
        return null;
    }
}
