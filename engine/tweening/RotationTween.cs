/*
 * Turns a quaternion, read and written through Access, towards an Euler target. Startup stores
 * both ends twice, as quaternions and as Euler angles, and swaps them when IsFrom is set.
 * ChangeSize measures the pair that Mode selects, and Apply interpolates one of the two.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A rotation towards Euler angles, the shortest way (spherical) or through every degree (Euler angles lerped).</summary>
internal sealed class RotationTween : TweenCore
{
    internal TweenAccess<Quaternion> Access;
    internal Vector3 EndEuler;
    internal RotateMode Mode;
    Quaternion _startQ, _endQ;
    Vector3 _startEuler, _endEuler;

    internal override string Kind => "rotation";

    protected override void Startup()
    {
        Quaternion current = Access.Get();
        Vector3 currentEuler = Rotations.ToEuler(current);
        Vector3 targetEuler = Relative ? currentEuler + EndEuler : EndEuler;
        Quaternion target = Rotations.Euler(targetEuler);
        if (IsFrom)
        {
            _startQ = target; _endQ = current;
            _startEuler = targetEuler; _endEuler = currentEuler;
        }
        else
        {
            _startQ = current; _endQ = target;
            _startEuler = currentEuler; _endEuler = targetEuler;
        }
        // A quaternion and its negative are the same orientation, so flipping the end on a
        // negative dot leaves the target unchanged but puts both on the short arc.
        if (Quaternion.Dot(_startQ, _endQ) < 0f) _endQ = Quaternion.Negate(_endQ);
    }

    protected override float ChangeSize => Mode == RotateMode.Full
        ? MathF.Max(MathF.Abs(_endEuler.X - _startEuler.X), MathF.Max(MathF.Abs(_endEuler.Y - _startEuler.Y), MathF.Abs(_endEuler.Z - _startEuler.Z)))
        : Rotations.Angle(_startQ, _endQ);

    protected override void Apply(float eased, int loop)
    {
        // Whole extra turns survive only in Euler angles: a 90° change with loop 1 and eased 0.5
        // gives start + 135°.
        if (Mode == RotateMode.Full || loop != 0)
        {
            var change = _endEuler - _startEuler;
            Access.Set(Rotations.Euler(_startEuler + change * (eased + loop)));
        }
        else Access.Set(Quaternion.Normalize(Quaternion.Slerp(_startQ, _endQ, eased)));
    }

    protected override void Clear() => Access = default;
}
