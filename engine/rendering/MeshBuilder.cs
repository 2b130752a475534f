using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for generated meshes. Triangles are turned to face their outward hint, so the
/// generators never have to get the winding right by hand.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<int> Triangles = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing away from the mesh along the average of its vertex normals; drops degenerate ones.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
        if (face.LengthSquared() < 1e-14f) return;
        var hint = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, hint) < 0f) (b, c) = (c, b);
        Triangles.Add(a); Triangles.Add(b); Triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Turns every vertex and normal by <paramref name="rotation"/> (a rotation keeps the winding).</summary>
    public void Rotate(Quaternion rotation)
    {
        for (int i = 0; i < Vertices.Count; i++)
        {
            Vertices[i] = Vector3.Transform(Vertices[i], rotation);
            Normals[i] = Vector3.Transform(Normals[i], rotation);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.Set(Vertices.ToArray(), Triangles.ToArray(), Normals.ToArray(), null, Uv.ToArray());
        return m;
    }
}
