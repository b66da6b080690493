using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Fewer triangles for a mesh drawn small, whatever shapes it was built from: its vertices are gathered into cubic
/// cells of a given size (in the space <c>place</c> puts them in), every vertex of a cell takes the cell's mean place,
/// and the triangles left with no area are dropped. A cell gathers only the vertices of one bone, colour and
/// lighting, so a figure still bends, shows and lights as before; vertices whose normals face different ways (a
/// box's edge) keep their own normals at the one place, so hard edges stay hard and no crack opens between them. A
/// part smaller than a cell (an eye) keeps its own triangles rather than vanishing. At a cell of a pixel or two,
/// the mesh looks as it did at the size it is drawn.
/// </summary>
public static class MeshClustering
{
    /// <summary>
    /// The mesh with its vertices gathered into cells <paramref name="cell"/> across; <paramref name="place"/> gives,
    /// for a bone, the matrix that puts that bone's vertices where the cells are counted (for a mesh without bones,
    /// bone 0). A mesh whose vertices cannot be placed (a cell of no size, a place that is not a number) is answered as it is.
    /// </summary>
    public static MeshData Clustered(MeshData mesh, float cell, Func<int, Matrix4x4> place)
    {
        if (!(cell > 0) || !float.IsFinite(cell) || mesh.Positions.Count == 0) return mesh;
        int count = mesh.Positions.Count;
        bool skinned = mesh.Skin.Count == count, coloured = mesh.Colors.Count == count;
        var places = new Dictionary<(int Group, int X, int Y, int Z), int>();
        var groups = new Dictionary<(int Bone, int Lit, Color Colour), int>();
        var groupOf = new int[count];
        var corners = new Dictionary<(int Place, int Facing), int>();
        var placeSums = new List<(Vector3 Sum, int Count)>();
        var vertexOf = new int[count];
        var placeOf = new int[count];
        var normalSums = new List<Vector3>();
        var firsts = new List<int>();
        var matrices = new Dictionary<int, Matrix4x4>();
        for (int i = 0; i < count; i++)
        {
            int bone = skinned ? (int)mesh.Skin[i].X : 0;
            if (!matrices.TryGetValue(bone, out var matrix)) matrices[bone] = matrix = place(bone);
            var at = Vector3.Transform(mesh.Positions[i], matrix) / cell;
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return mesh;
            var part = (bone, skinned ? (int)mesh.Skin[i].Y : 0, coloured ? mesh.Colors[i] : default);
            if (!groups.TryGetValue(part, out int group)) groups[part] = group = groups.Count;
            groupOf[i] = group;
            var key = (group, (int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Floor(at.Z));
            if (!places.TryGetValue(key, out int p))
            {
                places[key] = p = placeSums.Count;
                placeSums.Add((Vector3.Zero, 0));
            }
            var (sum, n) = placeSums[p];
            placeSums[p] = (sum + mesh.Positions[i], n + 1);
            placeOf[i] = p;
            if (!corners.TryGetValue((p, Facing(mesh.Normals[i])), out int v))
            {
                corners[(p, Facing(mesh.Normals[i]))] = v = normalSums.Count;
                normalSums.Add(Vector3.Zero);
                firsts.Add(i);
            }
            normalSums[v] += mesh.Normals[i];
            vertexOf[i] = v;
        }

        var result = new MeshData();
        for (int v = 0; v < firsts.Count; v++)
        {
            int first = firsts[v];
            var (sum, n) = placeSums[placeOf[first]];
            var normal = normalSums[v].LengthSquared() > 1e-12f ? Vector3.Normalize(normalSums[v]) : mesh.Normals[first];
            result.Add(sum / n, normal, mesh.Uvs.Count == count ? mesh.Uvs[first] : Vector2.Zero);
            if (coloured) result.Colors.Add(mesh.Colors[first]);
            if (skinned) result.Skin.Add(mesh.Skin[first]);
        }
        var indices = mesh.Indices;
        var kept = new bool[groups.Count];
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Two corners at one place: the triangle has no area left.
            if (placeOf[a] == placeOf[b] || placeOf[b] == placeOf[c] || placeOf[a] == placeOf[c]) continue;
            result.Triangle(vertexOf[a], vertexOf[b], vertexOf[c]);
            kept[groupOf[a]] = true;
        }
        // A part that would vanish keeps its own vertices and triangles.
        var own = new Dictionary<int, int>();
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            if (kept[groupOf[indices[t]]]) continue;
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                if (!own.TryGetValue(i, out int at))
                {
                    own[i] = at = result.Add(mesh.Positions[i], mesh.Normals[i], mesh.Uvs.Count == count ? mesh.Uvs[i] : Vector2.Zero);
                    if (coloured) result.Colors.Add(mesh.Colors[i]);
                    if (skinned) result.Skin.Add(mesh.Skin[i]);
                }
                corner[k] = at;
            }
            result.Triangle(corner[0], corner[1], corner[2]);
        }
        return result;
    }

    /// <summary>The way a normal mostly faces: one of six (the axis it leans along most, and which side).</summary>
    private static int Facing(Vector3 n)
    {
        float x = MathF.Abs(n.X), y = MathF.Abs(n.Y), z = MathF.Abs(n.Z);
        if (x >= y && x >= z) return n.X >= 0 ? 0 : 1;
        if (y >= z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }
}
