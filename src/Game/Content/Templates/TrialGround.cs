using KV.Core.Gameplay;

namespace KV.Content.Templates;

/// <summary>
/// The heroes' trial ground is not flat: a low rise of broken paving in the first stage (a gentle slope up, a short
/// crest, a slope down) that fighters walk over, and a broken column by the left wall that blocks fighters as
/// another fighter's body does, so one pushed against it is pushed back out of it.
/// </summary>
public static class TrialGround
{
    /// <summary>Where the rise starts and ends along the stage, its crest's height, and the crest's length.</summary>
    public const float RiseStart = 5f, RiseEnd = 12f, CrestHeight = 0.5f, CrestLength = 1f;

    /// <summary>The broken column: its centre, its size.</summary>
    public static readonly Vector3 ColumnCentre = new(-2.2f, 0.6f, 0f), ColumnSize = new(0.8f, 1.2f, 3f);

    private static float SlopeLength => (RiseEnd - RiseStart - CrestLength) / 2f;

    /// <summary>The slopes' angle with the ground, in degrees.</summary>
    public static float SlopeDegrees => MathF.Atan2(CrestHeight, SlopeLength) * 180f / MathF.PI;

    /// <summary>The height of the rise's surface at <paramref name="x"/> (0 off the rise).</summary>
    public static float SurfaceAt(float x)
    {
        var up = RiseStart + SlopeLength;
        var down = up + CrestLength;
        if (x <= RiseStart || x >= RiseEnd) return 0f;
        if (x < up) return CrestHeight * (x - RiseStart) / SlopeLength;
        if (x <= down) return CrestHeight;
        return CrestHeight * (RiseEnd - x) / SlopeLength;
    }

    /// <summary>Adds the rise's hard blocks and the column's entity block to a terrain collider.</summary>
    public static GameObject Shape(GameObject collider)
    {
        foreach (var (name, centre, size, degrees) in Pieces()) Part(collider, name, centre, size, degrees, collider.Layer).AddComponent<BoxCollider>().Size = Vector3.One;
        var column = Part(collider, "BrokenColumn", ColumnCentre, ColumnSize, 0f, LayerUtils.ToEngineLayer(GameLayer.EntityBlock));
        column.AddComponent<BoxCollider>().Size = Vector3.One;
        return collider;
    }

    /// <summary>Paints the rise and the column over a terrain, in its ground and edge colours.</summary>
    public static GameObject Paint(GameObject terrain, Color ground, Color edge)
    {
        foreach (var (name, centre, size, degrees) in Pieces()) Painted(terrain, name, centre, size, degrees, ground);
        Painted(terrain, "BrokenColumn", ColumnCentre, ColumnSize with { Z = ColumnSize.X }, 0f, edge, PrimitiveMesh.Cylinder);
        return terrain;
    }

    // The two slopes and the crest: boxes one unit deep whose top faces make the rise's surface.
    private static IEnumerable<(string Name, Vector3 Centre, Vector3 Size, float Degrees)> Pieces()
    {
        var length = MathF.Sqrt(SlopeLength * SlopeLength + CrestHeight * CrestHeight);
        var a = MathF.Atan2(CrestHeight, SlopeLength);
        var drop = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 0.5f;
        var up = new Vector2(RiseStart + SlopeLength / 2f, CrestHeight / 2f);
        yield return ("RiseUp", new Vector3(up.X + drop.X, up.Y + drop.Y, 0f), new Vector3(length, 1f, 4f), a * 180f / MathF.PI);
        var crest = RiseStart + SlopeLength + CrestLength / 2f;
        yield return ("RiseCrest", new Vector3(crest, CrestHeight - 0.5f, 0f), new Vector3(CrestLength + 0.02f, 1f, 4f), 0f);
        var down = new Vector2(RiseEnd - SlopeLength / 2f, CrestHeight / 2f);
        yield return ("RiseDown", new Vector3(down.X - drop.X, down.Y + drop.Y, 0f), new Vector3(length, 1f, 4f), -a * 180f / MathF.PI);
    }

    private static GameObject Part(GameObject parent, string name, Vector3 centre, Vector3 size, float degrees, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        if (degrees != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return go;
    }

    private static void Painted(GameObject parent, string name, Vector3 centre, Vector3 size, float degrees, Color color,
        PrimitiveMesh? mesh = null)
    {
        var go = Part(parent, name, centre, size, degrees, parent.Layer);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? PrimitiveMesh.Box;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        renderer.SharedMaterial.SetTexture(SurfaceTextures.TextureProperty, SurfaceTextures.Stone);
    }
}
