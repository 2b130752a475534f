using System.Numerics;

namespace Norv.Framework;

public static class VectorUtilities
{
    /// <summary>
    /// A unit vector perpendicular to <paramref name="v"/> pointing upwards (positive y); (0, 1, 0) for a level
    /// vector, and the zero vector for one that points straight up or down, which has no single such perpendicular.
    /// </summary>
    public static Vector3 GetUpwardPrependicular(Vector3 v)
    {
        if (v.Y == 0f) return Vector3.UnitY;
        if (v.Z == 0f)
        {
            if (v.X == 0f) return Vector3.Zero;
            float sx = Sign(v.X);
            return Vector3.Normalize(new Vector3(-v.Y * sx, v.X * sx, 0f));
        }
        if (v.X != 0f) return Vector3.Normalize(Vector3.Cross(new Vector3(-v.Z, 0f, v.X), v));
        float sz = Sign(v.Z);
        return Vector3.Normalize(new Vector3(0f, v.Z * sz, -v.Y * sz));
    }

    static float Sign(float a) => a >= 0f ? 1f : -1f;
}
