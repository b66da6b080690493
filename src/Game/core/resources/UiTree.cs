namespace KV.Core.Resources;

/// <summary>Copies of templates hung into the screen hierarchy.</summary>
public static class UiTree
{
    /// <summary>
    /// Add a copy of <paramref name="template"/> as a child of <paramref name="parent"/>: the copy keeps the
    /// template's name, takes the parent's layer on its root, sits at the parent's origin with no rotation and
    /// unit scale, and is active. Templates build their root inactive, so the copy wakes up under its parent.
    /// </summary>
    public static GameObject AddChild(GameObject parent, Template template) => AddChild(parent, template, out _);

    /// <param name="templateScale">The local scale the template gave its root.</param>
    public static GameObject AddChild(GameObject parent, Template template, out Vector3 templateScale) =>
        AddChild(parent, template, out templateScale, out _);

    /// <param name="templateLayer">The layer the template gave its root.</param>
    public static GameObject AddChild(GameObject parent, Template template, out Vector3 templateScale, out int templateLayer)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        var go = template.Instantiate();
        templateScale = go.Transform.LocalScale;
        templateLayer = go.Layer;
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        go.Layer = parent.Layer;
        go.SetActive(true);
        return go;
    }
}
