using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for, so contacts and queries find our side cheaply.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex collider's shape, placed relative to the Jitter2 body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix orientation)
        : base(shape, translation, orientation) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>A box collider's shape where it sits at the body's origin: no placement to apply on every support query.</summary>
internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public ColliderBox(Collider collider, JVector size) : base(size) => Collider = collider;

    public Collider Collider { get; }
}

internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public ColliderSphere(Collider collider, float radius) : base(radius) => Collider = collider;

    public Collider Collider { get; }
}

internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public ColliderCapsule(Collider collider, float radius, float length) : base(radius, length) => Collider = collider;

    public Collider Collider { get; }
}

internal static class ColliderShapes
{
    const float Tolerance = 1e-6f;

    /// <summary>The collider's shape placed on its body: plain when it sits at the body's origin unturned, else transformed.</summary>
    public static RigidBodyShape Place(Collider collider, RigidBodyShape shape, System.Numerics.Vector3 position, System.Numerics.Quaternion turn)
    {
        bool unturned = MathF.Abs(MathF.Abs(turn.W) - 1f) < Tolerance;
        return Place(collider, shape, position.ToJ(), unturned ? JMatrix.Identity : JMatrix.CreateFromQuaternion(turn.ToJ()));
    }

    /// <inheritdoc cref="Place(Collider, RigidBodyShape, System.Numerics.Vector3, System.Numerics.Quaternion)"/>
    public static RigidBodyShape Place(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix orientation)
    {
        if (AtOrigin(translation, orientation))
        {
            switch (shape)
            {
                case BoxShape box: return new ColliderBox(collider, box.Size);
                case SphereShape sphere: return new ColliderSphere(collider, sphere.Radius);
                case CapsuleShape capsule: return new ColliderCapsule(collider, capsule.Radius, capsule.Length);
            }
        }
        return new ColliderShape(collider, shape, translation, orientation);
    }

    /// <summary>The shape a placed collider shape stands for, without its placement.</summary>
    public static RigidBodyShape Unplaced(RigidBodyShape placed) => placed is TransformedShape t ? t.OriginalShape : placed;

    public static bool AtOrigin(in JVector translation, in JMatrix orientation) =>
        translation.LengthSquared() < Tolerance * Tolerance && IsIdentity(orientation);

    static bool IsIdentity(in JMatrix m) =>
        MathF.Abs(m.M11 - 1f) < Tolerance && MathF.Abs(m.M22 - 1f) < Tolerance && MathF.Abs(m.M33 - 1f) < Tolerance &&
        MathF.Abs(m.M12) < Tolerance && MathF.Abs(m.M13) < Tolerance && MathF.Abs(m.M21) < Tolerance &&
        MathF.Abs(m.M23) < Tolerance && MathF.Abs(m.M31) < Tolerance && MathF.Abs(m.M32) < Tolerance;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
