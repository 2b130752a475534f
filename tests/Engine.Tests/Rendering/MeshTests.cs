/*
 * Checks the geometry of generated and hand-made meshes: size, winding, closedness, low-detail
 * versions and the validation of arrays. The closed shapes run through one theory, which takes a
 * name and an expected size and has the mesh built from the name. Winding is tested through face
 * normals, where a triangle's front is the side from which its corners run clockwise. Nothing is
 * drawn; the tests read only the mesh data.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Pairs a shape's name with the bounds it must fill. A name needs a matching arm in Build, or
    /// its case fails with ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box", new Vector3(1f) },
        { "rounded box", new Vector3(2f, 1f, 1.5f) },
        { "sphere", new Vector3(1f) },
        { "capsule y", new Vector3(1f, 2f, 1f) },
        { "capsule x", new Vector3(2f, 1f, 1f) },
        { "capsule z", new Vector3(1f, 1f, 2f) },
        { "cylinder", new Vector3(1f, 2f, 1f) },
        { "cylinder z", new Vector3(1f, 1f, 2f) },
        { "cone", new Vector3(1f, 1f, 1f) },
        { "cone x", new Vector3(2f, 1f, 1f) },
    };

    /// <summary>
    /// Most arms rely on default dimensions, so the sizes listed above also pin those defaults:
    /// changing one fails its case.
    /// </summary>
    static Mesh Build(string shape) => shape switch
    {
        "box" => Primitives.Box(),
        "rounded box" => Primitives.RoundedBox(new Vector3(2f, 1f, 1.5f), 0.2f),
        "sphere" => Primitives.Sphere(),
        "capsule y" => Primitives.Capsule(axis: Axis.Y),
        "capsule x" => Primitives.Capsule(axis: Axis.X),
        "capsule z" => Primitives.Capsule(axis: Axis.Z),
        "cylinder" => Primitives.Cylinder(),
        "cylinder z" => Primitives.Cylinder(axis: Axis.Z),
        "cone" => Primitives.Cone(),
        "cone x" => Primitives.Cone(height: 2f, axis: Axis.X),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_primitives_face_outwards_and_fill_their_size(string shape, Vector3 size)
    {
        var mesh = Build(shape);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{shape}: size {mesh.Bounds.Size}");
        // The winding check below measures directions from the origin, so the shape has to be
        // centred there first.
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-3f, $"{shape}: centre {mesh.Bounds.Center}");
        // Closed: it may cast its shadow with the faces turned from the light only.
        Assert.True(mesh.IsClosed, $"{shape} should enclose a volume");
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // An empty mesh would otherwise pass the loop without a single check.
        Assert.True(t.Length > 0);
        // Convex shapes round the origin: every front face (clockwise from outside) points away from the centre.
        for (int i = 0; i < t.Length; i += 3)
        {
            // On a unit box's +X side the centroid has x = 0.5 and the normal is (1, 0, 0), so the
            // dot product is 0.5; reversed winding would give -0.5.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere, 16)]
    [InlineData(PrimitiveShape.Capsule, 16)]
    [InlineData(PrimitiveShape.RoundedBox, 16)]
    [InlineData(PrimitiveShape.RoundedBox, 8)]
    public void Round_primitives_carry_a_coarser_stand_in_of_the_same_size_and_boxes_none(PrimitiveShape shape, int segments)
    {
        var size = new Vector3(0.6f, 1.4f, 0.6f);
        var mesh = PrimitiveMesh.Shared(shape, size, 0.1f, Axis.Y, segments);
        // Fails on null as well, so the shape must really have a low-detail mesh.
        var low = Assert.IsType<Mesh>(mesh.LowDetail);
        Assert.True(low.TriangleCount < mesh.TriangleCount * 0.6f, $"{shape}: {low.TriangleCount} of {mesh.TriangleCount} triangles");
        // Equal bounds keep the outline from shrinking or growing when the coarse mesh takes over.
        Assert.True(Vector3.Distance(mesh.Bounds.Size, low.Bounds.Size) < 1e-3f, $"{shape}: {low.Bounds.Size} vs {mesh.Bounds.Size}");
        Assert.True(low.IsClosed);
        // There is one coarser level only, not a chain of them.
        Assert.Null(low.LowDetail);
        Assert.Null(PrimitiveMesh.Shared(PrimitiveShape.Box, size).LowDetail);
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_along_z()
    {
        var plane = Primitives.Plane(4f, 2f, 3);
        var quad = Primitives.Quad();
        var p = plane.Vertices; var pt = plane.Triangles;
        Assert.True(Mesh.FaceNormal(p[pt[0]], p[pt[1]], p[pt[2]]).Y > 0f);
        var q = quad.Vertices; var qt = quad.Triangles;
        // A camera looking along +Z sees surfaces whose normals point to -Z.
        Assert.True(Mesh.FaceNormal(q[qt[0]], q[qt[1]], q[qt[2]]).Z < 0f);
        Assert.Equal(new Vector3(4f, 0f, 2f), plane.Bounds.Size);
        // Open sheets are seen, and cast, from both sides.
        Assert.False(plane.IsClosed || quad.IsClosed);
    }

    [Fact]
    public void Custom_mesh_checks_its_arrays_and_bumps_its_version()
    {
        var m = new Mesh("Tri");
        var verts = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        // Three vertices allow indices 0 to 2, so 3 is out of range; the message must name the
        // mesh.
        var e = Assert.Throws<ArgumentException>(() => m.Set(verts, new[] { 0, 1, 3 }));
        Assert.Contains("Tri", e.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.Set(verts, new[] { 0, 1 }));
        // Two colours cannot cover three vertices.
        Assert.Throws<ArgumentException>(() => m.Set(verts, new[] { 0, 1, 2 }, colors: new Color[2]));
        // Read after the rejected calls, so only the valid Set is measured.
        int before = m.Version;
        // No normals are passed, so Set has to work them out: (0, 1, 0) cross (1, 0, 0) is (0, 0,
        // -1).
        m.Set(verts, new[] { 0, 1, 2 });
        Assert.True(m.Version > before);
        // Clockwise seen from −Z: the computed normal points at that viewer.
        Assert.True(m.Normals[0].Z < -0.99f);
    }
}
