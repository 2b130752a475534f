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
    // The sun's direction the batches' triangles were sorted by (null: not sorted, no sun casting shadows).
    Vector3? _splitDirection;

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
        var split = SplitDirection();
        if (split != _splitDirection)
        {
            _splitDirection = split;
            for (int b = 0; b < _batches.Count; b++) _batches[b].Dirty = true;
        }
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

    // The direction the sun's light travels while it casts shadows; null without shadows.
    Vector3? SplitDirection()
    {
        if (!_world.Settings.Shadows || _world.Sun is not { Shadows: not LightShadows.None } sun) return null;
        var d = sun.Direction;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : null;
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
                batch = new StaticBatch(key.Material, key.Layer, key.CastShadows, key.ReceiveShadows, closed);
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
            batch.Rebuild(_splitDirection);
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
/// drawn once with <see cref="Material"/> and the identity placement. While the sun casts shadows, the triangles of a
/// lit batch that receives them are sorted by the side they turn to the sun: those turned away get no direct light,
/// so whether they lie in shadow makes no difference to them, and they are drawn without looking the shadow up.
/// </summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = new();
    internal bool Dirty;
    internal int PendingVertices;

    internal StaticBatch(Material? material, int layer, bool castShadows, bool receiveShadows, bool closed)
    {
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
        IsClosed = closed;
    }

    public Material? Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    public bool ReceiveShadows { get; }
    /// <summary>Every member encloses a volume: the batch may cast a shadow from its faces turned to the light alone.</summary>
    public bool IsClosed { get; }
    /// <summary>The merged triangles, already in world space: all of them, or those not turned away from the sun.</summary>
    public Mesh Mesh { get; } = new("Static batch");
    /// <summary>The merged triangles turned away from the sun (empty unless the batch is sorted by the sun).</summary>
    public Mesh AwayFromSun { get; } = new("Static batch, away from the sun");
    /// <summary>
    /// The whole batch with each member's coarser stand-in (<see cref="Mesh.LowDetail"/>) where it has one, for when
    /// the batch is far enough that every such member is small on screen (see <see cref="StandInRadius"/>); not
    /// sorted by the sun. Empty when no member has a stand-in.
    /// </summary>
    public Mesh StandIns { get; } = new("Static batch, stand-ins");
    /// <summary>The largest bounding radius (world units) among the members that have a stand-in: how big on screen
    /// the batch's <see cref="StandIns"/> may look.</summary>
    public float StandInRadius { get; private set; }
    public int MemberCount => Members.Count;
    /// <summary>The world box around every member.</summary>
    public Bounds Bounds { get; private set; }

    public bool Contains(Renderer r)
    {
        for (int i = 0; i < Members.Count; i++) if (ReferenceEquals(Members[i], r)) return true;
        return false;
    }

    /// <param name="sunDirection">The way the sun's light travels, to sort the triangles by; null to keep them together.</param>
    internal void Rebuild(Vector3? sunDirection)
    {
        var (vertices, indices, normals, colors, uv) = Merge(standIns: false);
        PendingVertices = vertices.Length;
        bool sort = sunDirection is not null && ReceiveShadows && Material is not { Shader: ShaderKind.Unlit };
        var away = sort ? AwayTriangles(vertices, normals, indices, sunDirection!.Value) : null;
        if (away == null)
        {
            Mesh.Set(vertices, indices, normals, colors, uv);
            AwayFromSun.Set(Array.Empty<Vector3>(), Array.Empty<int>());
        }
        else
        {
            SetPart(Mesh, away, false, vertices, indices, normals, colors, uv);
            SetPart(AwayFromSun, away, true, vertices, indices, normals, colors, uv);
        }
        Bounds = vertices.Length > 0 ? Bounds.FromMinMax(Vector3.Min(BoxMin(Mesh), BoxMin(AwayFromSun)), Vector3.Max(BoxMax(Mesh), BoxMax(AwayFromSun))) : default;
        StandInRadius = 0f;
        foreach (var r in Members)
            if (StandInOf(r.Mesh!) != null) StandInRadius = MathF.Max(StandInRadius, r.Bounds.Extents.Length());
        if (StandInRadius > 0f)
        {
            var far = Merge(standIns: true);
            StandIns.Set(far.Vertices, far.Indices, far.Normals, far.Colors, far.Uv);
        }
        else StandIns.Set(Array.Empty<Vector3>(), Array.Empty<int>());
    }

    static Mesh? StandInOf(Mesh m) => m.LowDetail is { VertexCount: > 0 } low ? low : null;

    // Every member's triangles (or its stand-in's) in world space, one after another.
    (Vector3[] Vertices, int[] Indices, Vector3[] Normals, Color[]? Colors, Vector2[]? Uv) Merge(bool standIns)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false, anyUv = false;
        foreach (var r in Members)
        {
            var m = standIns ? StandInOf(r.Mesh!) ?? r.Mesh! : r.Mesh!;
            vertexCount += m.VertexCount;
            indexCount += m.Triangles.Length;
            anyColors |= m.Colors != null;
            anyUv |= m.Uv != null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = anyColors ? new Color[vertexCount] : null;
        var uv = anyUv ? new Vector2[vertexCount] : null;
        var indices = new int[indexCount];
        int v = 0, t = 0;
        foreach (var r in Members)
        {
            var m = standIns ? StandInOf(r.Mesh!) ?? r.Mesh! : r.Mesh!;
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
        return (vertices, indices, normals, colors, uv);
    }

    static Vector3 BoxMin(Mesh m) => m.VertexCount > 0 ? m.Bounds.Min : new Vector3(float.MaxValue);
    static Vector3 BoxMax(Mesh m) => m.VertexCount > 0 ? m.Bounds.Max : new Vector3(float.MinValue);

    /// <summary>
    /// For each triangle, whether it is turned away from light travelling along <paramref name="sunDirection"/>: its
    /// face normal (turned to the side its corners' normals point to, as the surface programs turn theirs) does not
    /// face the light. Null when none is.
    /// </summary>
    internal static bool[]? AwayTriangles(Vector3[] vertices, Vector3[] normals, int[] indices, Vector3 sunDirection)
    {
        bool[]? away = null;
        int awayCount = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) face = -face;
            // A sliver with no area of its own keeps the shadow lookup: that is right whichever way it faces.
            if (face.LengthSquared() < 1e-12f || Vector3.Dot(face, sunDirection) < 0f) continue;
            (away ??= new bool[indices.Length / 3])[t / 3] = true;
            awayCount++;
        }
        // A second draw costs the drawing thread more than the lookups a few triangles would save.
        int facing = indices.Length / 3 - awayCount;
        return awayCount >= MinSplitTriangles && facing >= MinSplitTriangles ? away : null;
    }

    /// <summary>Fewest triangles on each side for a batch to be drawn in two parts.</summary>
    internal const int MinSplitTriangles = 32;

    // The triangles of one side, with only the corners they use.
    static void SetPart(Mesh target, bool[] away, bool side, Vector3[] vertices, int[] indices, Vector3[] normals, Color[]? colors, Vector2[]? uv)
    {
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        int triangles = 0, corners = 0;
        for (int i = 0; i < away.Length; i++)
        {
            if (away[i] != side) continue;
            triangles++;
            for (int k = 0; k < 3; k++)
            {
                int src = indices[i * 3 + k];
                if (remap[src] < 0) remap[src] = corners++;
            }
        }
        var partVertices = new Vector3[corners];
        var partNormals = new Vector3[corners];
        var partColors = colors != null ? new Color[corners] : null;
        var partUv = uv != null ? new Vector2[corners] : null;
        for (int src = 0; src < vertices.Length; src++)
        {
            int dst = remap[src];
            if (dst < 0) continue;
            partVertices[dst] = vertices[src];
            partNormals[dst] = normals[src];
            if (partColors != null) partColors[dst] = colors![src];
            if (partUv != null) partUv[dst] = uv![src];
        }
        var partIndices = new int[triangles * 3];
        int n = 0;
        for (int i = 0; i < away.Length; i++)
        {
            if (away[i] != side) continue;
            for (int k = 0; k < 3; k++) partIndices[n++] = remap[indices[i * 3 + k]];
        }
        target.Set(partVertices, partIndices, partNormals, partColors, partUv);
    }

    internal void Release()
    {
        Members.Clear();
        EngineObject.DestroyImmediate(Mesh);
        EngineObject.DestroyImmediate(AwayFromSun);
        EngineObject.DestroyImmediate(StandIns);
    }
}
