/*
 * Supplies the arithmetic behind value tweens: the `Tweens.To` overloads pair each value type with
 * one struct here and pass it as the `TMath` type argument of the tween they spawn. The structs
 * hold no state, so tweens of a kind share nothing through them. The linear kinds compute `At`
 * from `start` and `change` and ignore `end`, so `change` must already be end minus start. The
 * quaternion kind reads `end` and ignores `change`, so a caller has to keep both right.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The arithmetic a value tween needs of its value type. Struct implementations let the JIT compile each tween kind on its own.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary>The value at progress <paramref name="t"/> (may be outside 0..1 for overshooting eases and incremental runs).</summary>
    static abstract T At(T start, T end, T change, float t);
    static abstract float Distance(T a, T b);
    static abstract T Snap(T value);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    /// <summary>
    /// Progress is not clamped, so an overshooting ease passes the end: start 5, change 10, t 1.1
    /// gives 16.
    /// </summary>
    public static float At(float start, float end, float change, float t) => start + change * t;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}

internal struct IntMath : ITweenMath<int>
{
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    /// <summary>
    /// Rounds instead of truncating, with halves going to even: from 0 with change 5, t 0.5 gives
    /// 2.5 and so 2, while t 0.7 gives 3.5 and so 4.
    /// </summary>
    public static int At(int start, int end, int change, float t) => (int)MathF.Round(start + change * t);
    public static float Distance(int a, int b) => Math.Abs(b - a);
    public static int Snap(int v) => v;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 At(Vector2 start, Vector2 end, Vector2 change, float t) => start + change * t;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 At(Vector3 start, Vector3 end, Vector3 change, float t) => start + change * t;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public static Vector4 At(Vector4 start, Vector4 end, Vector4 change, float t) => start + change * t;
    public static float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
    public static Vector4 Snap(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => a + b;
    public static Color Subtract(Color a, Color b) => a - b;
    public static Color At(Color start, Color end, Color change, float t) => start + change * t;
    public static float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
    public static Color Snap(Color v) => v;
}

/// <summary>Quaternions turn the shortest way; relative ends compose (start then end); incremental runs do not stack.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    /// <summary>
    /// The right operand turns first, so this applies `a`, then `b`; swapping them gives another
    /// rotation unless the two commute.
    /// </summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => b * a;
    /// <summary>
    /// Undoes `Add` for the same `b`: Inverse(b) * (b * a) is `a` again.
    /// </summary>
    public static Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Inverse(b) * a;
    /// <summary>
    /// Slerp takes the shorter arc: from 0 to 270 degrees about one axis, t 0.5 gives -45, not 135.
    /// Normalizing keeps the result at unit length.
    /// </summary>
    public static Quaternion At(Quaternion start, Quaternion end, Quaternion change, float t) => Quaternion.Normalize(Quaternion.Slerp(start, end, t));
    public static float Distance(Quaternion a, Quaternion b) => Rotations.Angle(a, b);
    public static Quaternion Snap(Quaternion v) => v;
}
