namespace KV.Movement;

/// <summary>Draws its object's mesh collider, triangle by triangle, in the development view (while debug lines show).</summary>
public sealed class MeshColliderOutline : Behaviour
{
    public Color color = new(0.3f, 1f, 0.6f);

    protected override void LateUpdate()
    {
        if (!DebugLines.Enabled || GetComponent<MeshCollider>()?.SharedMesh is not { } mesh) return;
        DebugLines.DrawMesh(mesh, color, 0f, true, Transform);
    }
}
