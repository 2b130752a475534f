/*
 * Gives RuntimeDistinguishable a named serialisable class for each kind of value, plus the
 * rectangle struct that one of them holds. The classes add no behaviour, so Value reads and writes
 * the inherited initial-value slot. The bool, int and float kinds can be constructed with a
 * starting value; the others start at the default of their type.
 */
using System.Numerics;

namespace Norv.Framework.RuntimeValueDistinguishing;

[Serializable] public class DistinguishableBool : RuntimeDistinguishable<bool> { public DistinguishableBool() { } public DistinguishableBool(bool value) : base(value) { } }
[Serializable] public class DistinguishableInt : RuntimeDistinguishable<int> { public DistinguishableInt() { } public DistinguishableInt(int value) : base(value) { } }
[Serializable] public class DistinguishableFloat : RuntimeDistinguishable<float> { public DistinguishableFloat() { } public DistinguishableFloat(float value) : base(value) { } }
[Serializable] public class DistinguishableColor : RuntimeDistinguishable<Engine.Color> { }
[Serializable] public class DistinguishableVector2 : RuntimeDistinguishable<Vector2> { }
[Serializable] public class DistinguishableVector3 : RuntimeDistinguishable<Vector3> { }
/// <summary>
/// A new holder starts at the default quaternion, all four components 0, which is not the identity
/// rotation (0, 0, 0, 1).
/// </summary>
[Serializable] public class DistinguishableQuaternion : RuntimeDistinguishable<Quaternion> { }
[Serializable] public class DistinguishableRect : RuntimeDistinguishable<Rect> { }

/// <summary>A rectangle: position of its lower-left corner and its size.</summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// Compares exactly, with no tolerance: widths 1 and 1.0001 make two rectangles unequal.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    /// <summary>
    /// Numbers follow the current culture, so 1.5 may print as 1,5.
    /// </summary>
    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
