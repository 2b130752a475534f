using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Level geometry that stays put, merged into one world-space mesh per material and area, so that a street of
/// three hundred boxes costs a handful of draws. A mesh renderer joins once its placement, mesh and materials have
/// not changed for <see cref="SettleFrames"/> updates (right after a level loads, for everything that does not
/// move); the moment one of them changes, or the renderer is disabled or destroyed, it leaves, and its batch is
/// rebuilt before the next draw without it. One that has left because it moved must stay still for
/// <see cref="ResettleFrames"/> updates before it may join again, so that things that move now and then (a door, a
/// zombie standing between two walks) do not rebuild batches over and over; and it joins a batch kept apart from the
/// level's own, so that a body coming to rest, or knocked on again, rebuilds only the few meshes that settled late and
/// not a street's worth. Updated by the drawing backend before it draws; a headless run never pays for it.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Edge of the square areas (world units, on the ground plane) that batches are split into, so that
    /// camera and shadow culling still skip the parts of a level that are far away.</summary>
    public const float CellSize = 24f;
    /// <summary>Merged meshes stay small enough for 16-bit indices.</summary>
    public const int MaxVertices = 65_000;

    /// <summary>Off: every renderer draws on its own (the batches are dropped at the next update).</summary>
    public bool Enabled { get; set; } = true;

    public int SettleFrames { get; set; } = 30;
    public int ResettleFrames { get; set; } = 600;

    readonly RenderWorld _world;
    readonly List<StaticBatch> _batches = new();
    readonly Dictionary<BatchKey, List<StaticBatch>> _byKey = new();
    readonly List<Renderer> _joining = new();
    long _updates;

    internal StaticBatches(RenderWorld world) => _world = world;

    /// <summary>The current batches, each one draw per camera.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Changes whenever a batch is built, rebuilt or dropped: what a kept shadow map was drawn from is gone.</summary>
    public int Version { get; private set; }

    /// <summary>Batch rebuilds so far (joins and leaves), to see that they stay rare.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Notices renderers that moved, changed or went away and ones that have settled, and rebuilds the batches concerned.</summary>
    public void Update()
    {
        if (!Enabled)
        {
            if (_batches.Count > 0) Clear();
            return;
        }
        _updates++;
        // Members that changed leave their batch.
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            var members = batch.Members;
            for (int m = members.Count - 1; m >= 0; m--)
            {
                var r = members[m];
                var state = r.Batching!;
                if (r.RenderSlot >= 0 && r.IsAlive && state.StillMatches(r)) continue;
                bool moved = r.IsAlive && r.RenderSlot >= 0 && state.TransformVersion != r.Transform.Version;
                Leave(r, moved);
                members.RemoveAt(m);
                batch.Dirty = true;
            }
        }
        // Drawn renderers that have settled join.
        var renderers = _world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr.IsStaticBatched) continue;
            var state = mr.Batching ??= new BatchingState();
            if (!state.StillMatches(mr))
            {
                if (state.Seen && state.TransformVersion != mr.Transform.Version) state.HasMoved = true;
                state.Capture(mr, _updates);
                continue;
            }
            long still = _updates - state.StillSince;
            if (still >= (state.HasMoved ? ResettleFrames : SettleFrames) && CanBatch(mr) && !IsAnimated(mr, state)) _joining.Add(mr);
        }
        for (int i = 0; i < _joining.Count; i++) Join((MeshRenderer)_joining[i]);
        _joining.Clear();
        RebuildDirty();
    }

    // Under a playing animator (a zombie standing before its walk) a renderer may be posed at any moment: joining
    // would only rebuild a batch for it to leave again. Asked once per still spell, not every frame.
    static bool IsAnimated(MeshRenderer r, BatchingState state)
    {
        if (state.AnimatorCheckedSince != state.StillSince)
        {
            state.AnimatorCheckedSince = state.StillSince;
            state.UnderAnimator = r.GetComponentInParent<Animation.Animator>() is { IsActiveAndEnabled: true };
        }
        return state.UnderAnimator;
    }

    static bool CanBatch(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices) return false;
        var slots = r.MaterialSlots;
        for (int s = 0; s < slots.Count; s++)
            if (slots[s] is { Shader: ShaderKind.Transparent }) return false;
        return true;
    }

    void Join(MeshRenderer r)
    {
        var slots = r.MaterialSlots;
        int n = Math.Max(1, slots.Count);
        var centre = r.Bounds.Center;
        var cell = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        int vertices = r.Mesh!.VertexCount;
        // Closed and open meshes apart, so that a batch of closed ones may cast with one side only.
        bool closed = r.Mesh.IsClosed;
        bool settledLate = r.Batching is { HasMoved: true };
        for (int s = 0; s < n; s++)
        {
            var key = new BatchKey(slots.Count > 0 ? slots[s] : null, r.SceneObject.Layer, r.CastShadows, r.ReceiveShadows, closed, settledLate, cell.Item1, cell.Item2);
            if (!_byKey.TryGetValue(key, out var list)) _byKey[key] = list = new List<StaticBatch>();
            StaticBatch? batch = null;
            foreach (var candidate in list)
                if (candidate.PendingVertices + vertices <= MaxVertices) { batch = candidate; break; }
            if (batch == null)
            {
                batch = new StaticBatch(key.Material, key.Layer, key.CastShadows, key.ReceiveShadows);
                list.Add(batch);
                _batches.Add(batch);
            }
            batch.Members.Add(r);
            batch.PendingVertices += vertices;
            batch.Dirty = true;
        }
        r.IsStaticBatched = true;
    }

    static void Leave(Renderer r, bool moved)
    {
        if (!r.IsStaticBatched) return;
        r.IsStaticBatched = false;
        if (r.Batching is { } state)
        {
            state.Seen = false;
            if (moved) state.HasMoved = true;
        }
    }

    void RebuildDirty()
    {
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (!batch.Dirty) continue;
            batch.Dirty = false;
            Version++;
            Rebuilds++;
            if (batch.Members.Count == 0)
            {
                _batches.RemoveAt(b);
                foreach (var list in _byKey.Values) list.Remove(batch);
                batch.Release();
                continue;
            }
            batch.Rebuild();
        }
    }

    /// <summary>Lets every member go and drops every batch (the renderers draw one by one again).</summary>
    public void Clear()
    {
        foreach (var batch in _batches)
        {
            foreach (var r in batch.Members) Leave(r, moved: false);
            batch.Release();
        }
        _batches.Clear();
        _byKey.Clear();
        Version++;
    }

    readonly record struct BatchKey(Material? Material, int Layer, bool CastShadows, bool ReceiveShadows, bool Closed, bool SettledLate, int CellX, int CellZ);
}

/// <summary>What a renderer looked like when it was last seen by <see cref="StaticBatches"/>.</summary>
internal sealed class BatchingState
{
    public bool Seen, HasMoved, UnderAnimator;
    public long AnimatorCheckedSince = -1;
    public int TransformVersion, MeshVersion, SlotCount;
    public Mesh? Mesh;
    public Material? Slot0;
    public bool CastShadows, ReceiveShadows;
    public int Layer;
    public long StillSince;

    public bool StillMatches(MeshRenderer r)
    {
        if (!Seen) return false;
        var mesh = r.Mesh;
        var slots = r.MaterialSlots;
        return ReferenceEquals(mesh, Mesh) && mesh != null && mesh.IsAlive && mesh.Version == MeshVersion
            && r.Transform.Version == TransformVersion && slots.Count == SlotCount
            && ReferenceEquals(slots.Count > 0 ? slots[0] : null, Slot0) && SlotsUnchanged(slots)
            && r.CastShadows == CastShadows && r.ReceiveShadows == ReceiveShadows && r.SceneObject.Layer == Layer;
    }

    Material?[] _slots = Array.Empty<Material?>();

    bool SlotsUnchanged(IReadOnlyList<Material?> slots)
    {
        for (int i = 1; i < slots.Count; i++) if (!ReferenceEquals(slots[i], _slots[i])) return false;
        return true;
    }

    public void Capture(MeshRenderer r, long now)
    {
        Seen = true;
        Mesh = r.Mesh;
        MeshVersion = Mesh?.Version ?? 0;
        TransformVersion = r.Transform.Version;
        var slots = r.MaterialSlots;
        SlotCount = slots.Count;
        Slot0 = slots.Count > 0 ? slots[0] : null;
        if (_slots.Length < slots.Count) _slots = new Material?[slots.Count];
        for (int i = 0; i < slots.Count; i++) _slots[i] = slots[i];
        CastShadows = r.CastShadows;
        ReceiveShadows = r.ReceiveShadows;
        Layer = r.SceneObject.Layer;
        StillSince = now;
    }
}

/// <summary>
/// Renderers that share a material, layer and shadow settings in one area, merged into one mesh in world space:
/// drawn once with <see cref="Material"/> and the identity placement.
/// </summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = new();
    internal bool Dirty;
    internal int PendingVertices;

    internal StaticBatch(Material? material, int layer, bool castShadows, bool receiveShadows)
    {
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
    }

    public Material? Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    public bool ReceiveShadows { get; }
    /// <summary>The merged triangles, already in world space.</summary>
    public Mesh Mesh { get; } = new("Static batch");
    public int MemberCount => Members.Count;
    /// <summary>The world box around every member.</summary>
    public Bounds Bounds => Mesh.Bounds;

    public bool Contains(Renderer r)
    {
        for (int i = 0; i < Members.Count; i++) if (ReferenceEquals(Members[i], r)) return true;
        return false;
    }

    internal void Rebuild()
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false, anyUv = false;
        foreach (var r in Members)
        {
            var m = r.Mesh!;
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
            anyColors |= m.Colors != null;
            anyUv |= m.Uv != null;
        }
        PendingVertices = vertexCount;
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = anyColors ? new Color[vertexCount] : null;
        var uv = anyUv ? new Vector2[vertexCount] : null;
        var indices = new int[indexCount];
        int v = 0, t = 0;
        foreach (var r in Members)
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = m.Vertices;
            var srcNormals = m.Normals;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src[i], world);
                var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], normalMatrix) : Vector3.UnitY;
                normals[v + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            if (colors != null)
            {
                if (m.Colors != null) Array.Copy(m.Colors, 0, colors, v, src.Length);
                else Array.Fill(colors, Color.White, v, src.Length);
            }
            if (uv != null && m.Uv != null) Array.Copy(m.Uv, 0, uv, v, src.Length);
            var tris = m.Triangles;
            for (int i = 0; i < tris.Length; i++) indices[t + i] = tris[i] + v;
            v += src.Length;
            t += tris.Length;
        }
        Mesh.Set(vertices, indices, normals, colors, uv);
    }

    internal void Release()
    {
        Members.Clear();
        EngineObject.DestroyImmediate(Mesh);
    }
}
