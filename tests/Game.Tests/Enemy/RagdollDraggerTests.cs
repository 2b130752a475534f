/*
 * Exercises RagdollDragger, which pulls a ragdoll body away from the player through a FixedJoint
 * until its time is up or a Probe-tagged wall stops it with a blood splash. The constructor puts
 * the player and a weightless pelvis at the same height, 3 units apart in Z, and builds the
 * dragger template; Drag spawns a copy at the pelvis and joins the two. A test places its wall or
 * moves the player before calling Drag, then lets time run and reads positions, component life and
 * the log.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Enemy;

public class RagdollDraggerTests : EnemyFixture
{
    readonly Template _dragger;
    readonly Template _splash = Template.Build("Splash", _ => { });
    readonly Rigidbody _handle;

    public RagdollDraggerTests()
    {
        Player.Transform.Position = new Vector3(0f, 1f, 0f);
        _dragger = Template.Build("Dragger", root =>
        {
            // Dynamic, so that walls report their contact: a kinematic body meets no static collider.
            var body = root.AddComponent<Rigidbody>();
            // With gravity off and rotation frozen, a change of height or heading comes from the
            // drag and not from a body that falls or tumbles.
            body.UseGravity = false;
            body.Mass = 5f;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            root.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            root.AddComponent<FixedJoint>();
            var events = root.AddComponent<TriggerCollisionEvent>();
            var dragger = root.AddComponent<RagdollDragger>();
            dragger.m_Player = PlayerLink;
            Wire(root, dragger, events);
        });
        var body = new SceneObject("Pelvis");
        body.Transform.Position = new Vector3(0f, 1f, 3f);
        body.Layer = PhysicsLayers.NameToLayer("Ragdoll");
        body.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        _handle = body.AddComponent<Rigidbody>();
        _handle.UseGravity = false;
    }

    RagdollDragger Drag()
    {
        // The 40 degree yaw gives the wall test something to undo: it expects an identity
        // rotation, which a dragger spawned unturned would show anyway.
        var dragger = _dragger.Instantiate(_handle.Transform.Position, Rotations.Euler(0f, 40f, 0f)).GetComponent<RagdollDragger>()!;
        dragger.BloodSplash = _splash;
        dragger.Initialize(_handle.SceneObject);
        return dragger;
    }

    static BoxCollider Wall(float z, TriggerCollisionTag.TagType? tag)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, z);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 6f, 0.2f);
        if (tag is { } t) wall.AddComponent<TriggerCollisionTag>().tagType = t;
        return box;
    }

    [Fact]
    public void A_dragger_that_meets_a_probe_wall_leaves_one_rolled_splash_there_and_then_only_holds()
    {
        Wall(4.1f, TriggerCollisionTag.TagType.Probe);
        var dragger = Drag();
        var joint = dragger.GetComponent<FixedJoint>()!;
        // The next integer drawn becomes the splash's roll, read back below as 77 degrees about Z.
        Chance.Ints.Enqueue(77);

        Host.RunSeconds(0.6f);

        Assert.False(dragger.IsAlive, "the dragger component is gone after the wall");
        Assert.True(joint.IsAlive);
        Assert.Same(_handle, joint.ConnectedBody);
        Assert.Equal(Quaternion.Identity, joint.Transform.Rotation);
        var splash = SceneObject.FindObjectsOfType<Engine.Transform>().Where(t => t.SceneObject.Name.StartsWith("Splash")).ToList();
        Assert.Single(splash);
        Assert.Equal(77f, splash[0].LocalEulerAngles.Z, 1);
        // The wall's near face is at 4.1 - 0.1 = 4.0 and the dragger's box reaches about 0.1 ahead
        // of its centre, so the splash belongs near 3.9.
        Assert.InRange(splash[0].Position.Z, 3.7f, 4.1f);
        var stoppedAt = joint.Transform.Position;
        Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(stoppedAt, joint.Transform.Position) < 0.02f);
        Assert.True(LogLines.Contains("[RagdollDragger] OnHitWall: Wall"));
    }

    [Fact]
    public void A_dragger_that_meets_no_wall_moves_away_from_the_player_for_a_second_and_a_half_without_a_splash()
    {
        var dragger = Drag();
        var start = dragger.Transform.Position;

        // The reads at 1.4 s and 1.6 s bracket the 1.5 s limit, and the second after them would
        // reveal motion that goes on too long.
        Host.RunSeconds(1.4f);
        Assert.True(dragger.CanMove);
        Host.RunSeconds(0.2f);
        Assert.False(dragger.CanMove);
        Host.RunSeconds(1f);

        // Moved at 5 units a second for 1.5 s, less what the body it drags held it back.
        var moved = dragger.Transform.Position - start;
        Assert.InRange(moved.Z, 5.5f, 7.75f);
        Assert.Equal(0f, moved.X, 2);
        Assert.False(dragger.IsSplatted);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Engine.Transform>(), t => t.SceneObject.Name.StartsWith("Splash"));
        // The joint pulled the body along.
        Assert.True(_handle.Transform.Position.Z > 9f, $"handle at {_handle.Transform.Position}");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(2f)]
    public void A_dragged_body_slides_away_along_the_ground_whatever_the_height_of_the_rig(float rigHeight)
    {
        // The pelvis is at y = 1, so the line from player to body slopes: from -1 it climbs 2 over
        // 3 units of Z. A drag straight along it would lift or sink the dragger, which the check
        // on Y rules out.
        Player.Transform.Position = new Vector3(0f, rigHeight, 0f);
        var dragger = Drag();
        var start = dragger.Transform.Position;
        Host.RunSeconds(1f);
        var moved = dragger.Transform.Position - start;
        Assert.True(moved.Z > 3f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.1f, $"the dragger left the ground plane: moved {moved}");
    }

    [Theory]
    [InlineData(TriggerCollisionTag.TagType.None)]
    [InlineData(TriggerCollisionTag.TagType.AI)]
    public void A_wall_without_the_probe_tag_is_only_logged(TriggerCollisionTag.TagType tag)
    {
        Wall(4.1f, tag);
        var dragger = Drag();

        Host.RunSeconds(0.6f);

        // The log line proves the contact, so the dragger survives because of the tag and not
        // because it missed the wall.
        Assert.True(LogLines.Contains("[RagdollDragger] OnHitWall: Wall"));
        // At 0.6 s the 1.5 s drag time is still running, so only the wall could have cleared
        // CanMove.
        Assert.True(dragger.IsAlive && dragger.CanMove);
        Assert.False(dragger.IsSplatted);
    }
}
