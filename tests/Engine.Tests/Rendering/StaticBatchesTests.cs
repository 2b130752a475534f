using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class StaticBatchesTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static RenderWorld World => RenderWorld.Current;

    static MeshRenderer Box(string name, Vector3 position, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = PrimitiveMesh.Shared(PrimitiveShape.Box, Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    // What a drawing backend draws for one camera that sees everything: each batch once, every other mesh renderer once per material.
    static (int Draws, int Triangles) Drawn()
    {
        int draws = 0, triangles = 0;
        foreach (var b in World.StaticBatches.Batches) { draws++; triangles += b.Mesh.TriangleCount + b.AwayFromSun.TriangleCount; }
        var list = World.Renderers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MeshRenderer { IsStaticBatched: false, Mesh: { } mesh } mr)
            {
                int n = Math.Max(1, mr.MaterialCount);
                draws += n;
                triangles += n * mesh.TriangleCount;
            }
        return (draws, triangles);
    }

    // The drawing backend updates the batches once per drawn frame.
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) { _host.Step(); World.StaticBatches.Update(); }
    }

    [Fact]
    public void Still_meshes_merge_per_material_and_area_while_moving_and_transparent_ones_draw_alone()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var red = new Material(ShaderKind.Lit, Color.Red);
        var glass = new Material(ShaderKind.Transparent, new Color(1, 1, 1, 0.5f));
        for (int i = 0; i < 20; i++) Box("wall" + i, new Vector3(i, 0, 0), grey);
        for (int i = 0; i < 5; i++) Box("post" + i, new Vector3(i, 0, 3), red);
        Box("far wall", new Vector3(500, 0, 0), grey);
        Box("window", new Vector3(0, 2, 0), glass);
        var walker = Box("walker", Vector3.Zero, grey);
        int boxTriangles = walker.Mesh!.TriangleCount;

        Frames(2);
        Assert.Equal((28, 28 * boxTriangles), Drawn());
        for (int i = 0; i < World.StaticBatches.SettleFrames; i++)
        {
            walker.Transform.Position = new Vector3(0, 0, i * 0.1f);
            Frames(1);
        }

        // Grey near, grey far away (another area), red: three batches; the glass and the walker on their own.
        Assert.Equal(3, World.StaticBatches.Batches.Count);
        Assert.False(walker.IsStaticBatched);
        Assert.Equal((5, 28 * boxTriangles), Drawn());
        var near = World.StaticBatches.Batches.Single(b => b.Material == grey && b.MemberCount == 20);
        // Merged in world space: the batch spans the twenty walls.
        Assert.Equal(-0.5f, near.Bounds.Min.X, 3);
        Assert.Equal(19.5f, near.Bounds.Max.X, 3);
    }

    // Each triangle's face normal, turned to the side its corners' normals point to, as the surface programs turn theirs.
    static IEnumerable<Vector3> FaceNormals(Mesh m)
    {
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            yield return Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f ? -face : face;
        }
    }

    [Fact]
    public void Under_a_sun_casting_shadows_a_batch_keeps_the_faces_turned_away_from_it_apart_and_sorts_them_again_when_it_turns()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var glow = new Material(ShaderKind.Unlit, Color.Yellow);
        var crates = new List<MeshRenderer>();
        for (int i = 0; i < 20; i++) crates.Add(Box("crate" + i, new Vector3(i % 5 * 2, 0, i / 5 * 2), grey));
        // A crate turned a little: its faces are no longer square to the light.
        crates[19].Transform.Rotation = Rotations.Euler(0, 30, 0);
        // Two crates of another colour, too few triangles to be worth a second draw.
        var red = new Material(ShaderKind.Lit, Color.Red);
        for (int i = 0; i < 2; i++) Box("red crate" + i, new Vector3(i * 2, 0, 12), red);
        var lamp = Box("lamp", new Vector3(0, 3, 0), glow);
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        int boxTriangles = lamp.Mesh!.TriangleCount;

        // (sun's rotation, triangles of the twenty crates that face it): straight down only the tops do; low from the
        // side one face of each square crate and two of the turned one.
        foreach (var (rotation, facing) in new[] { (Rotations.Euler(90, 0, 0), 20 * 2), (Rotations.Euler(0, 90, 0), 19 * 2 + 4) })
        {
            sunObject.Transform.Rotation = rotation;
            Frames(World.StaticBatches.SettleFrames + 1);
            var batch = World.StaticBatches.Batches.Single(b => b.Material == grey);
            var light = sun.Direction;
            Assert.Equal(facing, batch.Mesh.TriangleCount);
            Assert.Equal(20 * boxTriangles - facing, batch.AwayFromSun.TriangleCount);
            Assert.All(FaceNormals(batch.Mesh), n => Assert.True(Vector3.Dot(n, light) < 0f, $"{n} does not face the light {light}"));
            Assert.All(FaceNormals(batch.AwayFromSun), n => Assert.True(Vector3.Dot(n, light) > -1e-4f, $"{n} faces the light {light}"));
            // Both halves together still span every crate, and an unlit batch has no use for the split.
            Assert.Equal(-0.5f, batch.Bounds.Min.X, 3);
            var unlit = World.StaticBatches.Batches.Single(b => b.Material == glow);
            Assert.Equal((boxTriangles, 0), (unlit.Mesh.TriangleCount, unlit.AwayFromSun.TriangleCount));
            var small = World.StaticBatches.Batches.Single(b => b.Material == red);
            Assert.Equal((2 * boxTriangles, 0), (small.Mesh.TriangleCount, small.AwayFromSun.TriangleCount));
        }

        // With shadows off nothing is looked up: one mesh per batch again.
        World.Settings.Shadows = false;
        Frames(1);
        var whole = World.StaticBatches.Batches.Single(b => b.Material == grey);
        Assert.Equal((20 * boxTriangles, 0), (whole.Mesh.TriangleCount, whole.AwayFromSun.TriangleCount));
    }

    [Fact]
    public void A_prop_that_breaks_or_moves_leaves_its_batch_before_the_next_draw_and_a_mover_waits_to_rejoin()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var walls = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++) walls.Add(Box("wall" + i, new Vector3(i * 2, 0, 0), grey));
        var barrel = Box("barrel", new Vector3(1, 0, 1), grey);
        var crate = Box("crate", new Vector3(3, 0, 1), grey);
        var door = Box("door", new Vector3(5, 0, 1), grey);
        Frames(World.StaticBatches.SettleFrames + 1);
        var batch = Assert.Single(World.StaticBatches.Batches);
        Assert.Equal(7, batch.MemberCount);
        int tris = barrel.Mesh!.TriangleCount;
        int version = World.StaticBatches.Version;

        // The barrel breaks (destroyed), the crate is hidden, the door swings: each leaves at the next update.
        EngineObject.DestroyImmediate(barrel.SceneObject);
        crate.SceneObject.SetActive(false);
        door.Transform.Rotation = Rotations.Euler(0, 90, 0);
        World.StaticBatches.Update();
        Assert.Equal(4, batch.MemberCount);
        Assert.False(batch.Contains(barrel) || batch.Contains(crate) || batch.Contains(door));
        Assert.Equal(4 * tris, batch.Mesh.TriangleCount);
        Assert.True(World.StaticBatches.Version > version, "a rebuilt batch must tell a kept shadow map");
        Assert.Equal((2, 5 * tris), Drawn());

        // The shown-again crate settles like new; the door that moved waits longer before it joins again.
        crate.SceneObject.SetActive(true);
        Frames(World.StaticBatches.SettleFrames + 1);
        Assert.True(crate.IsStaticBatched);
        Assert.False(door.IsStaticBatched);
        Frames(World.StaticBatches.ResettleFrames);
        Assert.True(door.IsStaticBatched);
        // The door, having moved, joins a batch of things that settled late, beside the walls' batch.
        Assert.Equal((2, 6 * tris), Drawn());

        // When everything in it is gone the batch goes too.
        foreach (var r in walls.Append(crate).Append(door)) EngineObject.DestroyImmediate(r.SceneObject);
        World.StaticBatches.Update();
        Assert.Empty(World.StaticBatches.Batches);
        Assert.False(batch.Mesh.IsAlive);
    }

    [Fact]
    public void A_body_that_comes_to_rest_joins_a_batch_apart_so_the_level_batch_is_never_rebuilt_for_it()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        for (int i = 0; i < 6; i++) Box("wall" + i, new Vector3(i * 2, 0, 0), grey);
        var limb = Box("limb", new Vector3(1, 3, 1), grey);
        // The limb falls for a while, then lies still.
        for (int i = 0; i < 40; i++) { limb.Transform.Position -= new Vector3(0, 0.05f, 0); Frames(1); }
        var level = Assert.Single(World.StaticBatches.Batches);
        int levelVersion = level.Mesh.Version;
        Frames(World.StaticBatches.ResettleFrames + 1);
        Assert.True(limb.IsStaticBatched);
        Assert.Equal(2, World.StaticBatches.Batches.Count);
        Assert.False(level.Contains(limb));

        // Kicked again: it leaves; only its own batch went, the walls' was never rebuilt.
        limb.Transform.Position += new Vector3(0.3f, 0, 0);
        World.StaticBatches.Update();
        Assert.False(limb.IsStaticBatched);
        Assert.Same(level, Assert.Single(World.StaticBatches.Batches));
        Assert.Equal(levelVersion, level.Mesh.Version);
        Assert.Equal(6, level.MemberCount);
    }

    [Fact]
    public void A_limb_under_a_playing_animator_never_joins_but_joins_once_the_animator_stops_and_the_body_lies_still()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        Box("wall", new Vector3(4, 0, 0), grey);
        var body = new SceneObject("zombie");
        var animator = body.AddComponent<Engine.Animation.Animator>();
        var leg = Box("leg", new Vector3(0, 0.5f, 0), grey);
        leg.Transform.SetParent(body.Transform, worldPositionStays: true);
        // Standing still before its walk: the leg stays out of every batch.
        Frames(World.StaticBatches.SettleFrames * 3);
        var level = Assert.Single(World.StaticBatches.Batches);
        Assert.False(leg.IsStaticBatched);

        // Dead: the animator stops, the body falls and lies still; the leg joins, apart from the level.
        animator.Enabled = false;
        leg.Transform.Position += new Vector3(0, -0.3f, 0);
        Frames(World.StaticBatches.ResettleFrames + 1);
        Assert.True(leg.IsStaticBatched);
        Assert.False(level.Contains(leg));
    }

    [Fact]
    public void A_recoloured_or_reshaped_member_leaves_and_the_batch_draws_its_material_as_it_is_now()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var a = Box("a", Vector3.Zero, grey);
        var b = Box("b", new Vector3(2, 0, 0), grey);
        Frames(World.StaticBatches.SettleFrames + 1);
        Assert.True(a.IsStaticBatched && b.IsStaticBatched);

        // A material of its own (a hit flash) or another mesh: the renderer leaves the shared batch.
        _ = a.Material;
        b.GetComponent<MeshFilter>()!.Mesh = PrimitiveMesh.Shared(PrimitiveShape.Sphere, Vector3.One);
        World.StaticBatches.Update();
        Assert.False(a.IsStaticBatched || b.IsStaticBatched);
        Assert.Empty(World.StaticBatches.Batches);
    }

    [Fact]
    public void A_batch_keeps_its_members_stand_ins_merged_for_far_away_and_none_where_no_member_has_one()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var red = new Material(ShaderKind.Lit, Color.Red);
        var stone = PrimitiveMesh.Shared(PrimitiveShape.RoundedBox, new Vector3(0.6f, 1f, 0.2f), 0.05f, Axis.Y, 16);
        var big = PrimitiveMesh.Shared(PrimitiveShape.RoundedBox, new Vector3(2f, 2f, 2f), 0.1f, Axis.Y, 16);
        MeshRenderer Stone(string name, Vector3 at, Mesh mesh)
        {
            var r = Box(name, at, grey);
            r.GetComponent<MeshFilter>()!.Mesh = mesh;
            return r;
        }
        for (int i = 0; i < 4; i++) Stone("stone" + i, new Vector3(i * 2, 0, 0), stone);
        var bigStone = Stone("big stone", new Vector3(10, 0, 0), big);
        Box("plinth", new Vector3(0, 0, 2), grey);
        for (int i = 0; i < 3; i++) Box("post" + i, new Vector3(i, 0, 4), red);

        Frames(40);
        var stones = Assert.Single(World.StaticBatches.Batches, b => b.Material == grey);
        var posts = Assert.Single(World.StaticBatches.Batches, b => b.Material == red);
        int boxTriangles = PrimitiveMesh.Shared(PrimitiveShape.Box, Vector3.One).TriangleCount;
        Assert.Equal(4 * stone.LowDetail!.TriangleCount + big.LowDetail!.TriangleCount + boxTriangles, stones.StandIns.TriangleCount);
        Assert.True(stones.StandIns.TriangleCount < stones.Mesh.TriangleCount / 3, $"{stones.StandIns.TriangleCount} stand-in triangles for {stones.Mesh.TriangleCount}");
        float bigRadius = bigStone.Bounds.Extents.Length();
        Assert.Equal(bigRadius, stones.StandInRadius, 3);
        Assert.Equal(0, posts.StandIns.VertexCount);

        // The big stone goes: the stand-ins are merged again without it, and the small stones now bound how near they may be drawn.
        SceneObject.Destroy(bigStone.SceneObject);
        Frames(1);
        stones = Assert.Single(World.StaticBatches.Batches, b => b.Material == grey);
        Assert.Equal(4 * stone.LowDetail.TriangleCount + boxTriangles, stones.StandIns.TriangleCount);
        Assert.True(stones.StandInRadius < bigRadius / 2f, $"stand-in radius {stones.StandInRadius} with the big stone ({bigRadius}) gone");
    }

    [Fact]
    public void Switched_off_batching_hands_every_renderer_back()
    {
        var grey = new Material(ShaderKind.Lit, Color.Gray);
        var a = Box("a", Vector3.Zero, grey);
        Frames(World.StaticBatches.SettleFrames + 1);
        Assert.True(a.IsStaticBatched);
        World.StaticBatches.Enabled = false;
        World.StaticBatches.Update();
        Assert.False(a.IsStaticBatched);
        Assert.Empty(World.StaticBatches.Batches);
    }
}
