using System.Numerics;
using Engine;

/// <summary>
/// The facing rule shared by the rig, the route and the gun: Euler angles of the look rotation from the mover
/// towards the target with world up, plus a designer offset (zero faces the target).
/// </summary>
public static class FacingAngles
{
    public static Vector3 Along(Vector3 from, Vector3 to, Vector3 offset) =>
        Rotations.ToEuler(Rotations.LookRotation(to - from, Vector3.UnitY)) + offset;

    /// <summary>As <see cref="Along"/>, in the horizontal plane only: the mover turns without tilting.</summary>
    public static Vector3 AlongFlat(Vector3 from, Vector3 to, Vector3 offset)
    {
        var direction = to - from;
        direction.Y = 0f;
        return Rotations.ToEuler(Rotations.LookRotation(direction, Vector3.UnitY)) + offset;
    }
}
