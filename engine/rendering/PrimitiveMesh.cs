using System.Numerics;

namespace Engine.Rendering;

public enum PrimitiveShape { Box, RoundedBox, Sphere, Capsule, Cylinder, Cone, Plane, Quad }

/// <summary>
/// Gives its object's <see cref="MeshFilter"/> a generated mesh when created, so that content can ask for "a 2 m
/// capsule along Y" instead of storing triangles. Equal requests share one mesh.
/// </summary>
public sealed class PrimitiveMesh : Component
{
    [EditorSet] PrimitiveShape m_Shape = PrimitiveShape.Box;
    /// <summary>Box, rounded box and plane sizes; for the round shapes x is the diameter and y the height.</summary>
    [EditorSet] Vector3 m_Size = Vector3.One;
    [EditorSet] float m_Rounding = 0.1f;
    [EditorSet] Axis m_Axis = Axis.Y;
    [EditorSet] int m_Segments = 16;

    static readonly Dictionary<(PrimitiveShape, Vector3, float, Axis, int), Mesh> s_shared = new();

    /// <summary>Segment counts from which a round shape gets a coarser stand-in (<see cref="Mesh.LowDetail"/>).</summary>
    public const int LowDetailFrom = 12;

    public PrimitiveShape Shape { get => m_Shape; set => m_Shape = value; }
    public Vector3 Size { get => m_Size; set => m_Size = value; }
    public float Rounding { get => m_Rounding; set => m_Rounding = value; }
    public Axis Axis { get => m_Axis; set => m_Axis = value; }
    public int Segments { get => m_Segments; set => m_Segments = value; }

    protected internal override void Awake() => Apply();

    /// <summary>Builds (or reuses) the mesh for the current settings and puts it in the mesh filter.</summary>
    public void Apply()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = Shared(m_Shape, m_Size, m_Rounding, m_Axis, m_Segments);
    }

    public static Mesh Shared(PrimitiveShape shape, Vector3 size, float rounding = 0.1f, Axis axis = Axis.Y, int segments = 16)
    {
        segments = Math.Clamp(segments, 3, 128);
        var key = (shape, size, rounding, axis, segments);
        lock (s_shared)
        {
            if (s_shared.TryGetValue(key, out var mesh) && mesh.IsAlive) return mesh;
            mesh = Build(shape, size, rounding, axis, segments, Math.Max(2, segments * 5 / 8));
            mesh.Flags |= AssetFlags.KeepLoaded;
            s_shared[key] = mesh;
            // Round shapes get a stand-in with half the segments, for shadows and for far away. An even ring count
            // keeps a ring on a sphere's equator, so that the coarse sphere is as wide as the fine one.
            if (segments >= LowDetailFrom && shape is not (PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad))
            {
                int low = segments / 2;
                mesh.LowDetail = Build(shape, size, rounding, axis, low, Math.Max(4, (low * 5 / 8 + 1) & ~1));
            }
            return mesh;
        }
    }

    static Mesh Build(PrimitiveShape shape, Vector3 size, float rounding, Axis axis, int segments, int sphereRings) =>
        shape switch
        {
            PrimitiveShape.Box => Primitives.Box(size),
            PrimitiveShape.RoundedBox => Primitives.RoundedBox(size, rounding, Math.Max(1, segments / 4)),
            PrimitiveShape.Sphere => Primitives.Sphere(size.X * 0.5f, segments, sphereRings),
            PrimitiveShape.Capsule => Primitives.Capsule(size.X * 0.5f, size.Y, axis, segments, Math.Max(1, segments / 4)),
            PrimitiveShape.Cylinder => Primitives.Cylinder(size.X * 0.5f, size.Y, segments, axis),
            PrimitiveShape.Cone => Primitives.Cone(size.X * 0.5f, size.Y, segments, axis),
            PrimitiveShape.Plane => Primitives.Plane(size.X, size.Z, 1),
            _ => Primitives.Quad(size.X, size.Y),
        };
}
