using System.Numerics;
using Engine;

/// <summary>
/// The facing rule shared by the rig, the route and the gun: Euler angles of the look rotation along
/// (from − to) with world up, plus a designer offset. The look runs from the target back to the mover; the offset
/// turns it to the facing wanted.
/// </summary>
public static class FacingAngles
{
    public static Vector3 Along(Vector3 from, Vector3 to, Vector3 offset) =>
        Rotations.ToEuler(Rotations.LookRotation(from - to, Vector3.UnitY)) + offset;

    /// <summary>As <see cref="Along"/>, in the horizontal plane only.</summary>
    public static Vector3 AlongFlat(Vector3 from, Vector3 to, Vector3 offset)
    {
        var direction = from - to;
        direction.Y = 0f;
        return Rotations.ToEuler(Rotations.LookRotation(direction, Vector3.UnitY)) + offset;
    }
}
