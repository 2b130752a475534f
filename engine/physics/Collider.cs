using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Base of the colliders. A collider belongs to the nearest rigid body on its object or its ancestors and is part
/// of that body's shape; without one it is static level geometry. World scale applies to its size. A trigger
/// collider pushes nothing and reports entry and exit instead of collisions.
/// </summary>
public abstract class Collider : Behaviour
{
    [EditorSet] bool m_IsTrigger;

    internal PhysicsWorld? World;
    internal Rigidbody? Owner;
    internal JBody? Body;
    internal JBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool Dirty;
    internal int SeenVersion = -1;
    internal int StaticIndex = -1;
    // Geometry carried by animation: the pose the last step placed it at, whether it moves with a velocity, and the
    // transform version a query last placed it at.
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation = Quaternion.Identity;
    internal bool HasVelocity;
    internal int QueryVersion = -1;
    // The world scale the shapes were built at: a static collider that only moved or turned keeps its shapes.
    internal Vector3 BuiltScale;
    // Changes each time the collider's shapes are taken down, so contacts queued for old shapes are dropped.
    internal int Generation;

    public bool IsTrigger { get => m_IsTrigger; set => m_IsTrigger = value; }

    /// <summary>The rigid body this collider is part of, or none for static geometry.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.SyncIfIdle();
            return Owner;
        }
    }

    /// <summary>The world-space box around the collider (empty until the world has built it).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            World?.SyncIfIdle();
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var box = s.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>
    /// The collider's convex shape in its own object's frame: geometry at world scale, and the offset and turn of
    /// the shape from the object's origin. Mesh colliders make triangles instead.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion orientation);

    internal virtual bool IsStaticOnly => false;

    /// <summary>Colliders call this when a value that shapes them changes; the world rebuilds the shape before the next step.</summary>
    protected void ShapeChanged() => World?.MarkColliderDirty(this);

    protected internal override void OnEnable() => PhysicsWorld.Current.AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
