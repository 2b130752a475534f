/*
 * Pins down the axes and the order of rotations, and the arithmetic between parent and child
 * transforms. Forward is +Z, right is +X, up is +Y, and angles are given in degrees. The rotation
 * tests call the Rotations functions directly, while the others build small hierarchies of scene
 * objects. No test steps a frame, so world values have to be right as soon as a local value or a
 * parent changes.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN in
    /// either vector fails, since a comparison with NaN is false.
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
        // Compares the two rotations and not the angles, because different angles can name the
        // same turn: 350 degrees may come back as -10.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        var q = Rotations.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right factor acts first, so this rolls, then
        // pitches, then yaws.
        var composed = Rotations.Euler(0, 40, 0) * Rotations.Euler(30, 0, 0) * Rotations.Euler(0, 0, 50);
        Assert.True(Rotations.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Right is up crossed with forward: (0, 1, 0) x (1, 0, 1) = (1, 0, -1), before
        // normalizing.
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

        // Keeping the world placement changes the local values: under a parent of scale 2, the
        // local scale has to become 0.5 for the world size to stay 1.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(0, 0, 1), child.Transform.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        // With false the local values stay as they are, and the world placement follows from
        // whichever parent is set.
        child.Transform.SetParent(null, worldPositionStays: false);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // A local point one unit ahead lands two units to the parent's right (scale 2, turned right).
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));

        parent.Transform.Position = new Vector3(0, 5, 0);
        // Moving the parent leaves the child's local position alone, so its world position must be
        // that local point sent through the parent's new placement.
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
        // The parent's yaw carries the local (0, 0, 2) round to (2, 0, 0). The child's own pitch
        // turns it in place and does not move it.
        Near(new Vector3(2f, 0f, 0f), child.Position);
        // World rotation is parent times local, with the child's turn acting first.
        Assert.True(Rotations.Angle(parent.Rotation * child.LocalRotation, child.Rotation) < 0.01f);

        var world = Rotations.Euler(10f, -40f, 25f);
        // Setting the world rotation has to store a local one with the parent's turn taken out,
        // inverse(parent) * world, as checked two lines down.
        child.Rotation = world;
        Assert.True(Rotations.Angle(world, child.Rotation) < 0.01f, $"world rotation came back as {Rotations.ToEuler(child.Rotation)}");
        Assert.True(Rotations.Angle(Quaternion.Inverse(parent.Rotation) * world, child.LocalRotation) < 0.01f);
        // Turning the parent carries the child's world rotation, not its local one.
        parent.LocalRotation = Quaternion.Identity;
        // The parent is now unturned, so the child's world rotation equals its stored local one,
        // which still has the old 90 degree yaw taken out.
        Assert.True(Rotations.Angle(Quaternion.Inverse(Rotations.Euler(0f, 90f, 0f)) * world, child.Rotation) < 0.01f);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new SceneObject("p");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(p.Transform);
        // Moves c from index 2 to 0; a and b each shift up by one, so a ends at index 1.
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
        // Here a is already the parent of b, so this call would close a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
