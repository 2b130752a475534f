/*
 * Checks that a 2D landing is reported once to both bodies, and that lifting off is reported once
 * to the crate. Body makes unit boxes, a Contact2DLog on each object stores what that object
 * hears, and the test reads both logs after running the host. The ground is kinematic, so it stays
 * put while the crate drops on it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics2D;

namespace Engine.Tests.Physics;

public class Contact2DTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    public sealed class Contact2DLog : Behaviour
    {
        public readonly List<(string Moment, string Other, Vector2 Normal)> Seen = new();
        /// <summary>
        /// Keeps the first contact's normal, or a zero vector if the collision has no contacts.
        /// </summary>
        protected override void OnCollisionEnter2D(Collision2D c) =>
            Seen.Add(("enter", c.SceneObject.Name, c.ContactCount > 0 ? c.GetContact(0).Normal : default));
        protected override void OnCollisionExit2D(Collision2D c) => Seen.Add(("exit", c.SceneObject.Name, default));
    }

    static Rigidbody2D Body(string name, Vector2 at, bool kinematic)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var body = o.AddComponent<Rigidbody2D>();
        body.IsKinematic = kinematic;
        return body;
    }

    [Fact]
    public void A_2d_body_landing_on_another_enters_once_on_both_sides_with_normals_towards_each_and_exits_when_lifted()
    {
        var ground = Body("ground", new Vector2(0f, 0f), kinematic: true);
        // Unit boxes centred at 0 and 2 leave a gap of 1, so they do not touch at the start.
        var crate = Body("crate", new Vector2(0f, 2f), kinematic: false);
        var groundLog = ground.SceneObject.AddComponent<Contact2DLog>();
        var crateLog = crate.SceneObject.AddComponent<Contact2DLog>();

        _host.RunSeconds(2f);
        // Two seconds also cover the time at rest, so Single shows that a lasting contact does not
        // enter again.
        var enter = Assert.Single(crateLog.Seen);
        Assert.Equal(("enter", "ground"), (enter.Moment, enter.Other));
        Assert.True(enter.Normal.Y > 0.9f, $"the crate's normal points up, away from the ground: {enter.Normal}");
        var groundEnter = Assert.Single(groundLog.Seen);
        Assert.Equal("crate", groundEnter.Other);
        Assert.True(groundEnter.Normal.Y < -0.9f, $"the ground's normal points down, away from the crate: {groundEnter.Normal}");

        // With gravity off the crate keeps rising, about 2.5 units in half a second, and cannot
        // land a second time.
        crate.GravityScale = 0f;
        crate.Velocity = new Vector2(0f, 5f);
        _host.RunSeconds(0.5f);
        Assert.Equal(new[] { "enter", "exit" }, crateLog.Seen.Select(s => s.Moment));
    }
}
