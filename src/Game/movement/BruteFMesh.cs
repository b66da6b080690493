namespace KV.Movement;

/// <summary>
/// The nearest point of its object's mesh collider, found by measuring every triangle: the plain answer for a small
/// mesh, and the one the other mesh queries are checked against. (0, 0, 0) without a mesh collider or triangles.
/// </summary>
public sealed class BruteFMesh : Component
{
    public Vector3 NearestPoint(Vector3 point)
    {
        if (GetComponent<MeshCollider>() is not { } mesh) return Vector3.Zero;
        var v = mesh.WorldVertices;
        var t = mesh.Triangles;
        float best = float.PositiveInfinity;
        var answer = Vector3.Zero;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            var q = TriangleMath.ClosestPoint(point, v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            float d2 = Vector3.DistanceSquared(point, q);
            if (d2 >= best) continue;
            best = d2;
            answer = q;
        }
        return answer;
    }
}
