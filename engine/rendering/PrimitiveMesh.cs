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

    // The meshes are assets of the running runtime, so each runtime shares its own; with none running (a tool, a
    // test of the shapes) each request gets a mesh of its own.
    sealed class SharedMeshes : Dictionary<(PrimitiveShape, Vector3, float, Axis, int), Mesh> { }

    /// <summary>Segment counts from which a round shape gets a coarser stand-in (<see cref="Mesh.LowDetail"/>); rounded boxes get one from 8.</summary>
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
        var shared = Runtime.CurrentOrNull?.Slot(static _ => new SharedMeshes()) ?? new SharedMeshes();
        lock (shared)
        {
            if (shared.TryGetValue(key, out var mesh) && mesh.IsAlive) return mesh;
            mesh = Build(shape, size, rounding, axis, segments, Math.Max(2, segments * 5 / 8));
            mesh.Flags |= AssetFlags.KeepLoaded;
            shared[key] = mesh;
            // Round shapes get a stand-in with half the segments, for shadows and for far away. An even ring count
            // keeps a ring on a sphere's equator, so that the coarse sphere is as wide as the fine one.
            if (StandInSegments(shape, segments) is { } low)
                mesh.LowDetail = Build(shape, size, rounding, axis, low, Math.Max(4, (low * 5 / 8 + 1) & ~1));
            return mesh;
        }
    }

    // A rounded box's stand-in has its corners cut flat (one segment), whatever the segments of the box: it is drawn
    // less than 24 pixels across, where a rounding of a few centimetres is a pixel or two, and a zombie is made of
    // a dozen of them (a shoe with four segments a corner is 972 triangles, cut flat 44).
    static int? StandInSegments(PrimitiveShape shape, int segments) => shape switch
    {
        PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad => null,
        PrimitiveShape.RoundedBox => segments >= 8 ? 4 : null,
        _ => segments >= LowDetailFrom ? segments / 2 : null,
    };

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
