using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles made by code: positions, normals, optional vertex colours and texture coordinates, and indices, three
/// per triangle, clockwise as seen from the front. Every change bumps <see cref="Version"/>, which tells the
/// backend to upload it again.
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[]? _colors;
    Vector2[]? _uv;
    int[] _triangles = Array.Empty<int>();
    Bounds _bounds;

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public int Version { get; private set; }

    /// <summary>
    /// A coarser stand-in with the same shape, for where the detail cannot be seen: in soft shadows, and far from
    /// the camera. Null when the mesh has none.
    /// </summary>
    public Mesh? LowDetail { get; set; }
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public Bounds Bounds => _bounds;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? throw new ArgumentNullException(nameof(value)); RecalculateBounds(); Changed(); }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }

    /// <summary>Per-vertex colours, or null for white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; Changed(); } }

    public Vector2[]? Uv { get => _uv; set { _uv = value; Changed(); } }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': the index count {value.Length} is not a multiple of 3.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    /// <summary>Sets everything at once and checks that the arrays agree.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uv = null)
    {
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices.");
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"Mesh '{Name}': {uv.Length} texture coordinates for {vertices.Length} vertices.");
        _vertices = vertices;
        _triangles = Array.Empty<int>();
        Triangles = triangles;
        _colors = colors;
        _uv = uv;
        if (normals != null) _normals = normals; else RecalculateNormals();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Area-weighted vertex normals from the triangles (front faces clockwise).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>The outward normal of a clockwise triangle in our left-handed space, scaled by twice its area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }

    int _closedVersion = -1;
    bool _closed;

    /// <summary>
    /// True when the triangles enclose a volume: every edge, with corners at the same place taken as one, is shared
    /// by a triangle on each side. Such a mesh hides its own back faces; an open one (a quad, a plane) shows both.
    /// Worked out once per change.
    /// </summary>
    public bool IsClosed
    {
        get
        {
            if (_closedVersion != Version) { _closed = EnclosesVolume(); _closedVersion = Version; }
            return _closed;
        }
    }

    bool EnclosesVolume()
    {
        if (_triangles.Length == 0) return false;
        // Faces of flat-shaded meshes have corners of their own: weld them by position first.
        var ids = new Dictionary<(int, int, int), int>();
        var weld = new int[_vertices.Length];
        for (int i = 0; i < _vertices.Length; i++)
        {
            var v = _vertices[i];
            var key = ((int)MathF.Round(v.X * 10_000f), (int)MathF.Round(v.Y * 10_000f), (int)MathF.Round(v.Z * 10_000f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            weld[i] = id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        for (int e = 0; e < 3; e++)
        {
            int a = weld[_triangles[t + e]], b = weld[_triangles[t + (e + 1) % 3]];
            if (a == b) continue;
            // Each edge counts +1 one way round and −1 the other: a closed surface balances to zero.
            var key = a < b ? (a, b) : (b, a);
            edges[key] = edges.GetValueOrDefault(key) + (a < b ? 1 : -1);
        }
        foreach (var n in edges.Values) if (n != 0) return false;
        return true;
    }

    void Changed() => Version++;
}
