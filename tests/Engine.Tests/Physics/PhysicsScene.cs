/*
 * Supplies the bodies and colliders that the physics tests place in their scenes, and a behaviour
 * that records contacts. The builders set an object's position before adding components, and the
 * collider before the body. Floor and StaticBox add no Rigidbody, so what they build is static
 * geometry, while Ball and Crate return the body to be pushed or moved.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds the small scenes the physics tests step: a floor, balls, boxes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Floor(float top = 0f, int layer = 0)
    {
        var floor = new SceneObject("Floor") { Layer = layer };
        // The box is 1 m thick, so its centre goes half a metre below the wanted surface: a top of
        // 0 puts it at -0.5.
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    public static Rigidbody Ball(Vector3 at, float radius = 0.5f, int layer = 0, bool gravity = true)
    {
        // The name is part of the error text that NonFiniteTests expects, so renaming it breaks
        // that test.
        var o = new SceneObject("Ball") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// A kinematic crate is moved by its transform and not by forces, which lets a test use it as a
    /// driven anchor.
    /// </summary>
    public static Rigidbody Crate(Vector3 at, Vector3 size, bool kinematic = false)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static BoxCollider StaticBox(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}

/// <summary>Records the contact moments its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<Collision> Entered = new();
    public readonly List<Collision> Exited = new();
    public readonly List<Collider> TriggerEntered = new();
    public readonly List<Collider> TriggerExited = new();
    /// <summary>
    /// Runs inside the collision callback, after the copy is stored, and gets the lent record
    /// itself. A handler that wants to keep it must copy it.
    /// </summary>
    public Action<Collision>? OnEnter;

    // The engine lends each record for the moment: the log keeps copies.
    protected override void OnCollisionEnter(Collision collision) { Entered.Add(collision.Copy()); OnEnter?.Invoke(collision); }
    protected override void OnCollisionExit(Collision collision) => Exited.Add(collision.Copy());
    protected override void OnTriggerEnter(Collider other) => TriggerEntered.Add(other);
    protected override void OnTriggerExit(Collider other) => TriggerExited.Add(other);
}
