/*
 * Generates the vertices, normals, texture coordinates and triangles of simple shapes from sizes
 * and segment counts. Each public method fills a MeshBuilder of its own, joins vertices by the
 * indices Add returned or by indices worked out from the order of adding, and ends with Build.
 * Round shapes are laid out along Y, and the capsule, cylinder and cone are turned to the asked
 * axis only once complete. Because Grid and the cylinder's side count from vertex 0, their
 * vertices must go into the builder before anything else, caps included.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum Axis { X, Y, Z }

/// <summary>
/// Generated low-poly meshes, centred on the origin. Sizes follow the usual unit primitives: a 1 m box, a sphere of
/// 1 m diameter, a 2 m capsule and cylinder of 0.5 m radius, a 10 m plane facing up and a 1 m quad facing −Z.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// The faces share no vertices: a corner needs a different normal on each of its three faces to
    /// keep the edges hard, so the box has 6 × 4 = 24 vertices.
    /// </summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two directions across the face, so that corners are n ± u ± v.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The product is taken per component, so h stretches a ±1 corner to the box. For size
            // (2, 4, 6) and n = +X, u is Y and v is Z, and this corner is (1, −1, −1) · (1, 2, 3)
            // = (1, −2, −3).
            int i0 = b.Add((n - u - v) * h, n, new Vector2(0, 0));
            int i1 = b.Add((n + u - v) * h, n, new Vector2(1, 0));
            int i2 = b.Add((n + u + v) * h, n, new Vector2(1, 1));
            int i3 = b.Add((n - u + v) * h, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3? size = null, float radius = 0.1f, int segments = 3)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        // A radius above the smallest half size would make the inner box negative and turn the
        // clamp limits round. A unit box asked for 0.8 gets 0.5, which leaves no flat part and
        // gives a sphere.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Each rim takes segments + 1 grid lines and the flat middle lies between the two
            // groups. With 3 segments that is 8 lines, so 64 vertices and 49 quads per face.
            int count = 2 * (segments + 1);
            // The faces go into one builder, so each face's indices are offset by the vertices
            // already there.
            int start = b.Vertices.Count;
            for (int i = 0; i < count; i++)
            for (int j = 0; j < count; j++)
            {
                // The dot product picks the half size along u, as u is a unit axis.
                float su = RimCoordinate(i, segments, Vector3.Dot(Vector3.Abs(u), h), radius);
                float sv = RimCoordinate(j, segments, Vector3.Dot(Vector3.Abs(v), h), radius);
                var p = n * h + u * su + v * sv;
                // The nearest point of the inner box is the centre of the rounding here. Over the
                // flat part it lies straight below p; at a rim it stays behind, so the direction
                // tilts and neighbouring faces meet at the same points with the same normals.
                var core = Vector3.Clamp(p, -inner, inner);
                var d = p - core;
                // With a radius of zero p and core coincide, and normalizing a zero vector would
                // give NaN; the face normal takes its place.
                var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                // Texture coordinates follow the line number, not the distance: with 3 segments
                // the flat middle gets only 1/7 of the texture in each direction.
                b.Add(core + dir * radius, dir, new Vector2((float)i / (count - 1), (float)j / (count - 1)));
            }
            for (int i = 0; i + 1 < count; i++)
            for (int j = 0; j + 1 < count; j++)
            {
                int a0 = start + i * count + j;
                b.Quad(a0, a0 + count, a0 + count + 1, a0 + 1);
            }
        }
        return b.Build("RoundedBox");
    }

    // Position of grid line k along a face of half width h: the first half runs from −h round the rim to −(h − r).
    static float RimCoordinate(int k, int segments, float h, float r)
    {
        if (k <= segments)
        {
            float a = MathF.PI / 2f * k / segments;
            return -(h - r) - r * MathF.Cos(a);
        }
        float b = MathF.PI / 2f * (k - segments - 1) / segments;
        return (h - r) + r * MathF.Sin(b);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            // The last column repeats the first position with U = 1; sharing one vertex would
            // squeeze the whole texture backwards into the last segment.
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        Grid(b, 0, rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A capsule of total <paramref name="height"/> (caps included) along <paramref name="axis"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, Axis axis = Axis.Y, int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: 0.5 for the defaults. A height below twice the
        // radius gives 0, so the result is a sphere of the full radius, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = 0;
        for (int hemi = 0; hemi < 2; hemi++)
        for (int i = 0; i <= capRings; i++)
        {
            // Both halves include the equator (theta = π/2), once at +half and once at −half; the
            // quads between those two rows are the straight side.
            float theta = MathF.PI / 2f * (hemi + (float)i / capRings);
            float offset = hemi == 0 ? half : -half;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // V follows the real height, not the row number: with the defaults the upper
                // equator, at y = 0.5, gets 0.5 + 0.5 / 2 = 0.75.
                b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)j / segments, 0.5f + (n.Y * radius + offset) / MathF.Max(height, 1e-6f)));
            }
            rows++;
        }
        Grid(b, 0, rows - 1, segments);
        TurnToAxis(b, axis);
        return b.Build("Capsule");
    }

    /// <summary>Turns a shape built along Y to lie along <paramref name="axis"/>.</summary>
    static void TurnToAxis(MeshBuilder b, Axis axis)
    {
        // These signs take +Y to +X and +Y to +Z, so a cone's tip points along the positive axis.
        // Y needs no turn.
        if (axis == Axis.X) b.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        else if (axis == Axis.Z) b.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
    }

    /// <summary>A cylinder of <paramref name="height"/> along <paramref name="axis"/>.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16, Axis axis = Axis.Y)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2((float)j / segments, 1));
            b.Add(n * radius - new Vector3(0, hy, 0), n, new Vector2((float)j / segments, 0));
        }
        // Column j holds its top vertex at 2j and its bottom one at 2j + 1, hence the steps of
        // two.
        for (int j = 0; j < segments; j++) b.Quad(2 * j, 2 * j + 2, 2 * j + 3, 2 * j + 1);
        Cap(b, radius, hy, segments, Vector3.UnitY);
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        TurnToAxis(b, axis);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on its base (at −height/2) with its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Axis axis = Axis.Y)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        // The side's normal rises by radius / height per unit outwards, which makes it
        // perpendicular to the line from base to tip. The lower limit avoids dividing by a zero
        // height.
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2f * MathF.PI * j / segments, p1 = 2f * MathF.PI * (j + 1) / segments, pm = (p0 + p1) * 0.5f;
            Vector3 N(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi), slope, MathF.Sin(phi)));
            int a = b.Add(new Vector3(MathF.Cos(p0) * radius, -hy, MathF.Sin(p0) * radius), N(p0));
            int c = b.Add(new Vector3(MathF.Cos(p1) * radius, -hy, MathF.Sin(p1) * radius), N(p1));
            // No single normal suits the tip, so each segment has its own tip vertex with the
            // normal of its middle angle.
            int tip = b.Add(new Vector3(0, hy, 0), N(pm));
            b.Triangle(a, c, tip);
        }
        Cap(b, radius, -hy, segments, -Vector3.UnitY);
        TurnToAxis(b, axis);
        return b.Build("Cone");
    }

    /// <summary>A flat square in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int i = 0; i <= subdivisions; i++)
        for (int j = 0; j <= subdivisions; j++)
        {
            float u = (float)i / subdivisions, v = (float)j / subdivisions;
            b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        }
        int row = subdivisions + 1;
        for (int i = 0; i < subdivisions; i++)
        for (int j = 0; j < subdivisions; j++)
        {
            // Adding row steps one cell along X, adding 1 steps along Z. With 2 subdivisions row
            // is 3, and cell (1, 1) joins vertices 4, 7, 8 and 5.
            int a = i * row + j;
            b.Quad(a, a + row, a + row + 1, a + 1);
        }
        return b.Build("Plane");
    }

    /// <summary>A square in the XY plane facing −Z, towards a camera that looks along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float hx = width * 0.5f, hy = height * 0.5f;
        int a = b.Add(new Vector3(-hx, -hy, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(hx, -hy, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(hx, hy, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-hx, hy, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }

    // Rows [firstRow..lastRow] of (segments + 1) vertices each, joined by quads.
    static void Grid(MeshBuilder b, int firstRow, int lastRow, int segments)
    {
        int row = segments + 1;
        for (int i = firstRow; i < lastRow; i++)
        for (int j = 0; j < segments; j++)
        {
            // Row i is taken to start at vertex i · row of the whole builder, whatever firstRow
            // is.
            int a = i * row + j;
            b.Quad(a, a + 1, a + row + 1, a + row);
        }
    }

    /// <summary>
    /// Adds a flat disc as a fan around a centre vertex. Its rim vertices are its own, because the
    /// side's vertices at the same places have other normals.
    /// </summary>
    static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so the fan's indices hold however many vertices came
        // before.
        int first = b.Vertices.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            b.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), normal, new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, first + j, first + j + 1);
    }
}
