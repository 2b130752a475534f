using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// A body's mass: where it is centred and how hard it is to turn, found from its colliders. Jitter2 takes a body's
// position for its centre of mass and turns the body about it, so the Jitter2 body is kept at the middle of the
// body's solid colliders (each weighed by its volume) and their shapes are placed around that point; the transform's
// origin stays where the game has it (a limb's origin is its joint), Rigidbody.LocalCenterOfMass away from it.
internal sealed partial class PhysicsWorld
{
    // A centre of mass closer than this to the body's position (1 mm) leaves the body where it is.
    const float CentreTolerance = 1e-3f;

    // The world anchors of the ball sockets on a body whose centre of mass moves, put back once it has moved.
    readonly List<(BallSocket Socket, JVector Anchor1, JVector Anchor2)> _heldSockets = new();

    /// <summary>Centres the body on its colliders' mass and gives it the mass and inertia they make at its mass.</summary>
    internal void ApplyMass(Rigidbody rb, JBody body)
    {
        float mass = MathF.Max(rb.Mass, 1e-6f);
        // Triggers weigh nothing; a body made of triggers alone is weighed by them, as something must turn it.
        if (!SumShapes(rb, solidOnly: true, out float volume, out var moment, out var inertia)
            && !SumShapes(rb, solidOnly: false, out volume, out moment, out inertia))
        {
            body.SetMassInertia(mass);
            return;
        }
        var centre = moment * (1f / volume);
        if (centre.LengthSquared() > CentreTolerance * CentreTolerance && IsFinite(centre.ToV()))
        {
            MoveCentre(rb, body, centre);
            // The same inertia about the new centre (the parallel-axis rule, taken back).
            inertia -= volume * (JVector.Dot(centre, centre) * JSymmetricMatrix.Identity - JSymmetricMatrix.Outer(centre));
        }
        var scaled = inertia * (mass / volume);
        body.SetMassInertia(in scaled, mass);
    }

    // The volume, first moment and inertia (about the body's position, in its axes) of the body's shapes at unit density.
    static bool SumShapes(Rigidbody rb, bool solidOnly, out float volume, out JVector moment, out JSymmetricMatrix inertia)
    {
        volume = 0f;
        moment = JVector.Zero;
        inertia = JSymmetricMatrix.Zero;
        var colliders = rb.Attached;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (solidOnly && c.IsTrigger) continue;
            var shapes = c.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                shapes[k].CalculateMassInertia(out var shapeInertia, out var centre, out float v);
                if (!(v > 0f) || !float.IsFinite(v)) continue;
                volume += v;
                moment += centre * v;
                inertia += shapeInertia;
            }
        }
        return volume > 0f;
    }

    // The Jitter2 body moves by `centre` (in its own axes) and every shape moves back by as much, so nothing moves in
    // the world; the ball sockets holding it keep their world anchors.
    void MoveCentre(Rigidbody rb, JBody body, JVector centre)
    {
        _heldSockets.Clear();
        foreach (var constraint in body.Constraints)
            if (constraint is BallSocket { IsValid: true } socket) _heldSockets.Add((socket, socket.Anchor1, socket.Anchor2));

        // A shape is replaced when it must change kind (plain at the origin, or placed off it); a body touching
        // something then ends that collider's contacts, as a rebuilt collider does. A body just made touches nothing.
        bool touching = body.Contacts.Count > 0;
        var colliders = rb.Attached;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var shapes = c.Shapes;
            bool replaced = false;
            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                var placed = shape as ColliderShape;
                var translation = (placed?.Translation ?? JVector.Zero) - centre;
                var orientation = placed?.Transformation ?? JMatrix.Identity;
                if (placed != null && (touching || !ColliderShapes.AtOrigin(translation, orientation)))
                {
                    placed.Translation = translation;
                    continue;
                }
                var moved = ColliderShapes.Place(c, ColliderShapes.Unplaced(shape), translation, orientation);
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                body.AddShape(moved, MassInertiaUpdateMode.Preserve);
                shapes[k] = moved;
                replaced = true;
            }
            if (replaced && touching)
            {
                Contacts.DropCollider(c);
                c.Generation++;
            }
        }

        var turn = body.Orientation;
        body.Position += JVector.Transform(centre, turn);
        rb.LocalCenterOfMass += centre.ToV();

        for (int i = 0; i < _heldSockets.Count; i++)
        {
            var (socket, anchor1, anchor2) = _heldSockets[i];
            socket.Anchor1 = anchor1;
            socket.Anchor2 = anchor2;
        }
        _heldSockets.Clear();
    }
}
