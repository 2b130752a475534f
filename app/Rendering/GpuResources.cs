using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Stickshot.App.Rendering;

/// <summary>
/// The GPU copies of engine meshes and textures, uploaded on first use and again only when their version changes.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    readonly UploadCache<EngineMesh, RlMesh> _meshes;
    readonly UploadCache<EngineTexture, RlTexture> _textures =
        new(static t => t.Version, Upload, static gpu => Raylib.UnloadTexture(gpu));

    /// <param name="meshUploaded">Called with each mesh's GPU copy once it is uploaded (to point its vertex array at more buffers).</param>
    public GpuResources(Action<RlMesh>? meshUploaded = null)
    {
        _meshes = new(static m => m.Version, m =>
        {
            var gpu = Upload(m);
            meshUploaded?.Invoke(gpu);
            return gpu;
        }, static gpu => Raylib.UnloadMesh(gpu));
    }

    public int MeshCount => _meshes.Count;

    /// <summary>Mesh and texture uploads so far.</summary>
    public int Uploads => _meshes.Uploads + _textures.Uploads;

    /// <summary>Frees the GPU copies of meshes and textures that have been destroyed.</summary>
    public void ReleaseDestroyed()
    {
        _meshes.ReleaseDestroyed();
        _textures.ReleaseDestroyed();
    }

    public RlMesh Mesh(EngineMesh mesh) => _meshes.Get(mesh);

    public RlTexture Texture(EngineTexture texture) => _textures.Get(texture);

    static RlMesh Upload(EngineMesh source)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var uv = source.Uv;
        var tris = source.Triangles;
        // raylib indexes with 16 bits: bigger meshes are sent as plain triangles.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var m = new RlMesh(count, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            pv[i] = verts[src];
            pn[i] = src < normals.Length ? normals[src] : Vector3.UnitY;
            // Texture rows go top-down on the GPU; our v runs up.
            var t = uv != null && src < uv.Length ? uv[src] : Vector2.Zero;
            pt[i] = new Vector2(t.X, 1f - t.Y);
            if (colors != null) pc[i] = RaylibConvert.ToRaylib(colors[src]);
        }
        if (indexed)
        {
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static RlTexture Upload(EngineTexture source)
    {
        int w = source.Width, h = source.Height;
        var image = Raylib.GenImageColor(w, h, Raylib_cs.Color.Blank);
        var dst = new Span<Raylib_cs.Color>(image.Data, w * h);
        var px = source.Pixels;
        // Our rows run from the bottom, raylib's from the top.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            dst[(h - 1 - y) * w + x] = RaylibConvert.ToRaylib(px[y * w + x]);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, source.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _meshes.Clear();
        _textures.Clear();
    }
}
