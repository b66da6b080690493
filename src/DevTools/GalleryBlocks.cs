using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;

namespace KV.Dev;

/// <summary>The plain stage pieces the movement and skill galleries build their test grounds of.</summary>
public static class GalleryBlocks
{
    /// <summary>An empty object under <paramref name="parent"/> that holds a part of the stage.</summary>
    public static GameObject Group(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A box collider on <paramref name="layer"/>, with a lit box of <paramref name="color"/> to show it when <paramref name="visuals"/>.</summary>
    public static BoxCollider Block(GameObject parent, string name, Vector3 position, Vector3 size, int layer, bool visuals, Color color)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        if (visuals) Look(go, size, color);
        return box;
    }

    /// <summary>A lit box of <paramref name="color"/> and <paramref name="size"/> under <paramref name="owner"/>, named after it.</summary>
    public static GameObject Look(GameObject owner, Vector3 size, Color color)
    {
        var look = new GameObject(owner.Name + "Look");
        look.Transform.SetParent(owner.Transform, false);
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Box;
        r.SharedMaterial = new Material("Lit") { Color = color };
        return look;
    }
}
