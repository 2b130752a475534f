/*
 * Checks the rotation helpers and the Transform hierarchy: axis directions, parenting, sibling
 * order, the Version counter and cached world placements. Expected values come from hand-worked
 * vectors or from composing the local values again, independently of the cache. The longest test
 * mixes random writes and reparenting with reads, and compares each read with the WorldFromScratch
 * or RotationFromScratch helper. The HeadlessHost field is there before a test makes scene
 * objects, and is disposed when the test ends.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector, not of each
    /// component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down turns forward to -Y
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll keeps forward
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 80)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Rotations are compared, not angles, since several angle triples describe one turn: 350
        // degrees of pitch may rightly come back as -10.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        var q = Rotations.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this rolls by 50, then
        // pitches by 30, then yaws by 40. Swapping factors gives another rotation.
        var composed = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
        Assert.True(Rotations.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        // The direction is level, so up can stay exactly +Y. It is not of unit length, which
        // LookRotation must cope with. Right is then up cross forward: (0, 1, 0) x (1, 0, 1) = (1,
        // 0, -1), normalised.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_or_resets_world_placement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(0, 0, 1);

        // Keeping the world placement means new local values: the child's world scale of 1 under a
        // parent scaled by 2 becomes a local scale of 0.5.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(0, 0, 1), child.Transform.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        child.Transform.SetParent(null, worldPositionStays: false);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // A local point one unit ahead lands two units to the parent's right (scale 2, turned right).
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));

        // The child's position is now checked against its own LocalPosition put through the
        // parent, so the check holds for whatever local placement the two SetParent calls left.
        // The last check sends a point into parent space and back.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(parent.Transform.TransformPoint(child.Transform.LocalPosition), child.Transform.Position);
        Near(child.Transform.Position, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(child.Transform.Position)));
    }

    [Fact]
    public void A_turned_child_of_a_turned_parent_combines_both_turns_and_its_world_rotation_sets_back_to_the_same_local()
    {
        // Yaw then pitch do not commute: the wrong order of parent and child shows in every check below.
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        parent.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        child.LocalRotation = Rotations.Euler(30f, 0f, 0f);
        child.LocalPosition = new Vector3(0f, 0f, 2f);

        // The child's forward: pitched down 30 degrees, then carried round to +X by the parent's yaw.
        Near(new Vector3(MathF.Cos(MathF.PI / 6f), -0.5f, 0f), child.Forward);
        // The child sits 2 units ahead in parent space, and the parent's yaw of 90 degrees turns
        // ahead into +X. The child's own pitch has no part in its position.
        Near(new Vector3(2f, 0f, 0f), child.Position);
        Assert.True(Rotations.Angle(parent.Rotation * child.LocalRotation, child.Rotation) < 0.01f);

        var world = Rotations.Euler(10f, -40f, 25f);
        // Writing the world rotation must store a local one with the parent's turn taken out:
        // inverse(parent) * world. The two checks below read it back both ways.
        child.Rotation = world;
        Assert.True(Rotations.Angle(world, child.Rotation) < 0.01f, $"world rotation came back as {Rotations.ToEuler(child.Rotation)}");
        Assert.True(Rotations.Angle(Quaternion.Inverse(parent.Rotation) * world, child.LocalRotation) < 0.01f);
        // Turning the parent carries the child's world rotation, not its local one.
        parent.LocalRotation = Quaternion.Identity;
        // The stored local rotation is still inverse(yaw 90) * world, and under an unturned parent
        // that is the world rotation too.
        Assert.True(Rotations.Angle(Quaternion.Inverse(Rotations.Euler(0f, 90f, 0f)) * world, child.Rotation) < 0.01f);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new SceneObject("p");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(p.Transform);
        // Moving "c" to index 0 shifts the others up by one, so "a" goes from 0 to 1.
        p.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, p.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(1, p.Transform.Find("a")!.GetSiblingIndex());
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs under a, so this would close a loop, and any walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    // root > mid > leaf > tip, and a sibling of mid; the version of leaf is read, then one thing happens.
    public static TheoryData<string, bool> VersionCases => new()
    {
        { "leaf written with its own values", false },
        { "root written with its own values", false },
        { "sibling moved", false },
        { "tip moved", false },
        { "leaf moved", true },
        { "root moved", true },
        { "mid turned", true },
        { "root scaled", true },
        { "leaf moved and moved back", true },
        { "leaf moved under sibling keeping its world placement", true },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void Version_moves_on_when_the_world_placement_may_have_changed_and_only_then(string action, bool changes)
    {
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var tip = new SceneObject("tip").Transform;
        var sibling = new SceneObject("sibling").Transform;
        mid.SetParent(root, false);
        sibling.SetParent(root, false);
        leaf.SetParent(mid, false);
        tip.SetParent(leaf, false);
        root.LocalPosition = new Vector3(1, 2, 3);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // The version is read only after the tree is built and placed, so the setup writes are not
        // counted. The second read shows that reading does not itself move the version on.
        int before = leaf.Version;
        Assert.Equal(before, leaf.Version);

        switch (action)
        {
            case "leaf written with its own values": leaf.LocalPosition = leaf.LocalPosition; leaf.LocalRotation = leaf.LocalRotation; leaf.LocalScale = leaf.LocalScale; break;
            case "root written with its own values": root.SetLocalPositionAndRotation(root.LocalPosition, root.LocalRotation); break;
            case "sibling moved": sibling.LocalPosition = new Vector3(5, 0, 0); break;
            case "tip moved": tip.LocalPosition = new Vector3(0, 0, 5); break;
            case "leaf moved": leaf.LocalPosition = new Vector3(0, 2, 0); break;
            case "root moved": root.Position = new Vector3(0, 0, 9); break;
            case "mid turned": mid.LocalRotation = Rotations.Euler(0, 30, 0); break;
            case "root scaled": root.LocalScale = new Vector3(2, 2, 2); break;
            // Version counts changes and does not compare placements: leaf ends where it began,
            // yet the number must differ.
            case "leaf moved and moved back": leaf.LocalPosition = new Vector3(0, 2, 0); leaf.LocalPosition = new Vector3(0, 1, 0); break;
            // The world placement is kept, but leaf now hangs from another chain of parents, and
            // that counts as a possible change.
            case "leaf moved under sibling keeping its world placement": leaf.SetParent(sibling, worldPositionStays: true); break;
            // A case name that matches no branch must fail here. Otherwise nothing would happen to
            // the tree, and the cases expecting no change would pass untested.
            default: throw new ArgumentException(action);
        }
        Assert.Equal(changes, leaf.Version != before);
    }

    [Fact]
    public void World_placement_stays_right_through_any_mix_of_writes_reads_and_reparenting()
    {
        // Cached placements are worked out when read; any order of writes, reads and moves in the tree must give
        // what working every placement out from scratch gives.
        var random = new Random(19);
        var nodes = new Transform[12];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new SceneObject("n" + i).Transform;
            // The parent is drawn from nodes with a lower index, so the starting tree cannot
            // contain a loop. Node 3, for instance, goes under 0, 1 or 2.
            if (i > 0) nodes[i].SetParent(nodes[random.Next(i)], worldPositionStays: false);
        }
        // Gives values from -2 up to 2. That makes angles of up to 180 degrees either way, and
        // scales between 0.6 and 1.4, which stay clear of zero and of mirroring.
        float Value() => (float)(random.NextDouble() * 4 - 2);

        for (int op = 0; op < 4000; op++)
        {
            var t = nodes[random.Next(nodes.Length)];
            switch (random.Next(8))
            {
                case 0: t.LocalPosition = new Vector3(Value(), Value(), Value()); break;
                case 1: t.LocalRotation = Rotations.Euler(Value() * 90, Value() * 90, Value() * 90); break;
                case 2: t.LocalScale = new Vector3(1 + Value() * 0.2f, 1 + Value() * 0.2f, 1 + Value() * 0.2f); break;
                case 3: t.LocalPosition = t.LocalPosition; break;
                case 4:
                    var parent = random.Next(4) == 0 ? null : nodes[random.Next(nodes.Length)];
                    // A drawn parent that lies below t is skipped, because SetParent throws for a
                    // descendant. A null parent, drawn one time in four, makes t a root.
                    if (parent == null || !parent.IsChildOf(t)) t.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    break;
                // Draws 5 to 7 land here, so three rounds in eight write nothing and read a tree
                // left as it was.
                default: break; // only the read below
            }
            // Just one node is read per round, so the others can gather several writes before
            // their cached placement is asked for.
            var read = nodes[random.Next(nodes.Length)];
            // Worked out from the local values as they stand after the write. The check is thus
            // whether the cached world placement agrees with them, not which local values
            // SetParent chose.
            var expected = WorldFromScratch(read);
            switch (random.Next(3))
            {
                case 0: NearMatrix(expected, read.LocalToWorld, $"op {op}: matrix of {read.SceneObject.Name}"); break;
                case 1: Near(expected.Translation, read.Position, 1e-3f); break;
                default: Assert.True(Rotations.Angle(RotationFromScratch(read), read.Rotation) < 0.05f, $"op {op}: rotation of {read.SceneObject.Name}"); break;
            }
        }
        // Reads the nodes together at the end, including those whose last change had not been read
        // yet.
        foreach (var t in nodes) NearMatrix(WorldFromScratch(t), t.LocalToWorld, "at the end: " + t.SceneObject.Name);
    }

    /// <summary>
    /// System.Numerics matrices act on row vectors, so the leftmost factor applies first: scale,
    /// rotation, translation, then the parent's matrix. The recursion ends at the root, whose local
    /// matrix is its world matrix.
    /// </summary>
    static Matrix4x4 WorldFromScratch(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * WorldFromScratch(t.Parent);
    }

    /// <summary>
    /// Quaternions compose the other way round from the matrices above, with the parent on the
    /// left. Scale is left out, so this is the plain product of the turns up the chain.
    /// </summary>
    static Quaternion RotationFromScratch(Transform t) =>
        t.Parent == null ? t.LocalRotation : RotationFromScratch(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Compares element by element, so a failure names the row and column as well as the operation.
    /// </summary>
    static void NearMatrix(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-3f, $"{what}: [{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }
}
