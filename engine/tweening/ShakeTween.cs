using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A shake of a position, rotation or scale around the value it had at the start. The shake visits a new random
/// offset <see cref="Vibrato"/> times a second; each new direction turns from the opposite of the last by up to
/// <see cref="Randomness"/> degrees; with <see cref="FadeOut"/> the offsets shrink to nothing. It always ends on the start value.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal TweenAccess<Vector3> VectorAccess;
    internal TweenAccess<Quaternion> RotationAccess;
    internal bool ShakesRotation;
    internal Vector3 Strength;
    internal float Vibrato, Randomness;
    internal bool FadeOut;
    Vector3 _startVector;
    Quaternion _startRotation;
    Vector3[] _points = new Vector3[16];
    int _segments;

    internal override string Kind => ShakesRotation ? "rotation shake" : "shake";

    protected override void Startup()
    {
        if (ShakesRotation) _startRotation = RotationAccess.Get();
        else _startVector = VectorAccess.Get();
        MakePoints();
    }

    void MakePoints()
    {
        int segments = Math.Max(2, (int)MathF.Round(Vibrato * MathF.Max(Duration, 0f)));
        if (_points.Length < segments + 1) _points = new Vector3[segments + 1];
        _segments = segments;
        var runner = Runner!;
        _points[0] = Vector3.Zero;
        Vector3 dir = RandomDirection(runner);
        float randomRadians = Math.Clamp(Randomness, 0f, 180f) * Mathf.Deg2Rad;
        for (int k = 1; k < segments; k++)
        {
            float strength = FadeOut ? 1f - (float)k / segments : 1f;
            _points[k] = dir * Strength * strength;
            // Swing back the other way, turned off course by up to the randomness.
            Vector3 back = -dir;
            Vector3 axis = Vector3.Cross(back, RandomDirection(runner));
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(back, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX;
            float angle = (runner.NextRandom() * 2f - 1f) * randomRadians;
            dir = Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
        }
        _points[segments] = Vector3.Zero;
    }

    static Vector3 RandomDirection(TweenRunner runner)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(runner.NextRandom() * 2f - 1f, runner.NextRandom() * 2f - 1f, runner.NextRandom() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    protected override void Apply(float eased, int loop)
    {
        float s = Math.Clamp(eased, 0f, 1f) * _segments;
        int k = Math.Min((int)s, _segments - 1);
        Vector3 offset = Vector3.Lerp(_points[k], _points[k + 1], s - k);
        if (ShakesRotation) RotationAccess.Set(_startRotation * Rotations.Euler(offset));
        else
        {
            Vector3 v = _startVector + offset;
            if (Snapping) v = Vector3Math.Snap(v);
            VectorAccess.Set(v);
        }
    }

    protected override void Clear()
    {
        VectorAccess = default;
        RotationAccess = default;
    }
}
