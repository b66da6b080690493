using Kelvaron.Engine.Rendering;

namespace KV.Content.Templates;

/// <summary>The stand-in shapes of objects that have no look of their own yet.</summary>
public static class PlaceholderTemplates
{
    [Template("Misc/Cube")]
    private static GameObject Cube()
    {
        var root = new GameObject("Cube");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material("Lit") { Color = new Color(0.8f, 0.55f, 0.3f, 1f) };
        root.Transform.LocalScale = Vector3.One;
        return root;
    }
}
