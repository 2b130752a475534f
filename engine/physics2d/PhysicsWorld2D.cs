/*
 * Steps the Aether world once per fixed step and carries data across it in a set order: gravity
 * goes onto the bodies, Aether solves, poses go back to the transforms, then contacts are
 * delivered. Rigidbody2D adds and removes itself here, while Collider2D hooks its fixture's events
 * to ContactBegan and ContactEnded. Those two only fill a queue, which DeliverContacts empties
 * once the transforms are up to date.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The runtime's 2D world on Aether.Physics2D, in the XY plane, stepped in the physics-step point of each fixed
/// step like the 3D world. Gravity is applied here, per body and scaled, so each body can have its own scale.
/// </summary>
internal sealed class PhysicsWorld2D : IFrameSystem, IDisposable
{
    readonly Runtime _runtime;
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<(Collider2D Self, Collider2D Other, bool Began, System.Numerics.Vector2 Relative, ContactPoint2D[] Points)> _contacts = new();
    bool _disposed;

    PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        // The Aether world gets zero gravity because BeforeStep applies it as a force; a value
        // here as well would bypass each body's scale.
        Aether = new AWorld(new AVector2(0f, 0f));
        runtime.AddSystem(FramePhase.PhysicsStep, this);
    }

    /// <summary>
    /// The first access creates the world and stores it on the runtime; the constructor also
    /// registers it for stepping.
    /// </summary>
    public static PhysicsWorld2D Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.Physics2DService ??= rt.Keep(new PhysicsWorld2D(rt));
        }
    }

    public AWorld Aether { get; }
    public System.Numerics.Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public void Add(Rigidbody2D body)
    {
        // A body listed twice would receive gravity twice in one step.
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    public void Remove(Rigidbody2D body) => _bodies.Remove(body);

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep && !_disposed) Step(_runtime.Clock.FixedDeltaTime);
    }

    public void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(Gravity);
        Aether.Step(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        DeliverContacts();
    }

    // Aether reports contacts from inside its step; the moments run after it, when bodies may be changed safely.
    internal bool ContactBegan(Fixture sender, Fixture other, Contact contact)
    {
        // Each collider subscribes for its own fixture, so a touching pair queues two records, one
        // from each side's view. Sensors on either side queue nothing.
        if (sender.Tag is Collider2D self && other.Tag is Collider2D theirs && !sender.IsSensor && !other.IsSensor)
        {
            contact.GetWorldManifold(out var normal, out var points);
            int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            var contactPoints = new ContactPoint2D[count];
            // The manifold normal points from the contact's first fixture to its second; ours points towards self.
            var towardsSelf = contact.FixtureA == sender ? -normal : normal;
            // With a contact normal of (0, 1), the side that is FixtureA stores (0, -1) and the
            // other side stores (0, 1).
            for (int i = 0; i < count; i++)
                contactPoints[i] = new ContactPoint2D(new System.Numerics.Vector2(points[i].X, points[i].Y), new System.Numerics.Vector2(towardsSelf.X, towardsSelf.Y));
            // Read now, not at delivery, because the rest of the step can change both velocities.
            var va = other.Body.LinearVelocity - sender.Body.LinearVelocity;
            _contacts.Add((self, theirs, true, new System.Numerics.Vector2(va.X, va.Y), contactPoints));
        }
        // Returning true keeps the contact enabled, so Aether goes on to resolve it; false would
        // let the bodies pass through.
        return true;
    }

    internal void ContactEnded(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider2D self && other.Tag is Collider2D theirs && !sender.IsSensor && !other.IsSensor)
            _contacts.Add((self, theirs, false, default, Array.Empty<ContactPoint2D>()));
    }

    void DeliverContacts()
    {
        // Count is read again on each pass, so a contact queued by a moment during delivery is
        // still handled before the list is cleared.
        for (int i = 0; i < _contacts.Count; i++)
        {
            var (self, other, began, relative, points) = _contacts[i];
            // An earlier moment in this pass may have destroyed either collider.
            if (!self.IsAlive || !other.IsAlive) continue;
            var record = new Collision2D(self, other, relative, points);
            var components = self.SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (!component.IsAlive) continue;
                // Caught per component, so one failing moment neither starves the other components
                // nor leaves the queue uncleared.
                try
                {
                    if (began) component.OnCollisionEnter2D(record);
                    else component.OnCollisionExit2D(record);
                }
                catch (Exception e) { Log.ErrorWith(component, "2D collision moment of {0} failed: {1}", component, e); }
            }
        }
        _contacts.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveSystem(FramePhase.PhysicsStep, this);
        Aether.Clear();
    }
}
