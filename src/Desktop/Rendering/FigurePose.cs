using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// A skinned figure's pose as the skinned stage shader takes it: three rows of each bone's affine world matrix
/// (x, y and z of the moved vertex are their dot products with (vertex, 1)), and a sphere around every part,
/// for culling. A hidden bone's rows are zero: its parts shrink to a point and draw nothing.
/// </summary>
public static class FigurePose
{
    /// <summary>Rows the pose of a mesh takes.</summary>
    public static int RowCount(SkinnedMesh mesh) => mesh.BoneCount * 3;

    /// <summary>
    /// Write the bones' rows into <paramref name="rows"/> and return the sphere that holds every part. With
    /// <paramref name="onlyBone"/> only that bone's parts are posed (a part drawn with its own material); with
    /// <paramref name="skipOwnMaterials"/> the parts that draw with their own material are left out.
    /// </summary>
    public static (Vector3 Centre, float Radius) Write(SkinnedMeshRenderer figure, Span<Vector4> rows, int onlyBone = -1, bool skipOwnMaterials = false)
    {
        var mesh = figure.SharedMesh!;
        var bones = figure.Bones;
        for (int b = 0; b < mesh.BoneCount; b++)
        {
            int at = b * 3;
            if (figure.IsBoneHidden(b) || (onlyBone >= 0 && b != onlyBone) || (skipOwnMaterials && figure.PartMaterialOf(b) is not null))
            {
                rows[at] = rows[at + 1] = rows[at + 2] = Vector4.Zero;
                continue;
            }
            var m = bones[b].LocalToWorldMatrix;
            rows[at] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            rows[at + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            rows[at + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var parts = mesh.Parts;
        bool any = false;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            int at = part.Bone * 3;
            // A bone left out has zero rows.
            if (rows[at] == Vector4.Zero && rows[at + 1] == Vector4.Zero && rows[at + 2] == Vector4.Zero) continue;
            any = true;
            var r0 = rows[at];
            var r1 = rows[at + 1];
            var r2 = rows[at + 2];
            var centre = new Vector3(r0.W, r1.W, r2.W);
            // The longest of the bone's axes (the matrix's columns here) scales the primitive's own sphere.
            float axis = MathF.Sqrt(MathF.Max(r0.X * r0.X + r1.X * r1.X + r2.X * r2.X,
                MathF.Max(r0.Y * r0.Y + r1.Y * r1.Y + r2.Y * r2.Y, r0.Z * r0.Z + r1.Z * r1.Z + r2.Z * r2.Z)));
            var own = PrimitiveMeshes.BoundingRadius(part.Mesh);
            // A shaped part lies off its bone's origin by its shape's offset, and is sized by it.
            if (part.Shape is { } shape)
            {
                float sx = new Vector3(shape.M11, shape.M12, shape.M13).Length(), sy = new Vector3(shape.M21, shape.M22, shape.M23).Length();
                float sz = new Vector3(shape.M31, shape.M32, shape.M33).Length();
                own = own * MathF.Max(sx, MathF.Max(sy, sz)) + shape.Translation.Length();
            }
            var reach = new Vector3(own * axis);
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
        }
        return any ? ((min + max) * 0.5f, (max - min).Length() * 0.5f) : (Vector3.Zero, 0);
    }
}
