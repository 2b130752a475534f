using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Static level geometry from triangles (vertices in the object's own space, three indices per triangle, front
/// faces counter-clockwise seen from outside). Triangles are one-sided: bodies pass through from behind.
/// It never belongs to a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    [EditorSet] Vector3[] m_Vertices = Array.Empty<Vector3>();
    [EditorSet] int[] m_Indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => m_Vertices;
    public IReadOnlyList<int> Indices => m_Indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh of '{SceneObject?.Path}' needs three indices per triangle, got {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh of '{SceneObject?.Path}' names vertex {i} of {vertices.Length}.", nameof(indices));
        m_Vertices = vertices;
        m_Indices = indices;
        ShapeChanged();
    }

    internal override bool IsStaticOnly => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion orientation)
    {
        offset = default;
        orientation = Quaternion.Identity;
        return null;
    }

    internal TriangleMesh? CreateMesh(Vector3 scale)
    {
        if (m_Indices.Length < 3) return null;
        var verts = new JVector[m_Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (m_Vertices[i] * scale).ToJ();
        try { return new TriangleMesh(verts, m_Indices); }
        catch (Exception e)
        {
            Log.ErrorWith(this, "MeshCollider of '{0}' cannot be built: {1}", SceneObject.Path, e.Message);
            return null;
        }
    }
}
