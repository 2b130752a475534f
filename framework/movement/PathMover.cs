using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Norv.Framework.ControlledMovement;

/// <summary>
/// Moves the object of a designer-made path tween along its path by a velocity. Without a projection direction it
/// advances the path's time (by the velocity's size, or by plain time); with one, it finds the path point whose
/// projection on that axis matches where the velocity would take the object (the path must then run along the
/// axis). The path tween should not kill itself on completion, or the mover has nothing left to move.
/// </summary>
public class PathMover : Behaviour, IVelocityMover
{
    [EditorSet] protected TweenPath? m_Path;
    [EditorSet] protected bool m_MoveForward = true;
    [EditorSet] protected Vector3 m_ProjectDirection;
    [EditorSet] protected float m_PathPositionPrecision = 0.001f;
    [EditorSet] protected bool m_UseInputSpeed = true;
    [EditorSet] protected bool m_SmoothMove = true;
    [EditorSet] protected float m_SmoothTime = 0.05f;
    protected Vector3 m_CurrentVelocity;

    public TweenPath? Path { get => m_Path; set => m_Path = value; }
    public bool MoveForward { get => m_MoveForward; set => m_MoveForward = value; }
    public Vector3 ProjectDirection { get => m_ProjectDirection; set => m_ProjectDirection = value; }
    public bool UseInputSpeed { get => m_UseInputSpeed; set => m_UseInputSpeed = value; }
    public bool SmoothMove { get => m_SmoothMove; set => m_SmoothMove = value; }
    public float SmoothTime { get => m_SmoothTime; set => m_SmoothTime = value; }

    public void MoveByVelocity(Vector3 velocity, float deltaTime)
    {
        if (!m_Path || !m_Path!.HasTween) return;
        // A path is measured when its tween starts; a paused one that never ran is started where it stands.
        if (!m_Path.Tween.IsStarted) m_Path.Tween.Goto(m_Path.Tween.Elapsed(), andPlay: false);
        if (m_ProjectDirection == Vector3.Zero) MoveAlongTime(m_Path.Tween, velocity, deltaTime);
        else MoveAlongAxis(m_Path.Tween, velocity, deltaTime);
    }

    void MoveAlongTime(Tween tween, Vector3 velocity, float deltaTime)
    {
        float step = m_UseInputSpeed
            ? velocity.Length() * deltaTime / MathF.Max(tween.PathLength(), 1e-6f) * tween.Duration(includeLoops: false)
            : deltaTime;
        float time = tween.Elapsed(includeLoops: true) + (m_MoveForward ? step : -step);
        if (!m_SmoothMove)
        {
            tween.Goto(time, andPlay: false);
            return;
        }
        // The path's time moves on, and the object is eased towards the point that time gives.
        var moved = m_Path!.Transform;
        var before = moved.Position;
        tween.Goto(time, andPlay: false);
        var target = moved.Position;
        moved.Position = SmoothDamp(before, target, ref m_CurrentVelocity, m_SmoothTime, velocity.Length() > 0f ? velocity.Length() : float.PositiveInfinity, deltaTime);
    }

    void MoveAlongAxis(Tween tween, Vector3 velocity, float deltaTime)
    {
        var axis = Vector3.Normalize(m_ProjectDirection);
        var moved = m_Path!.Transform;
        float target = Vector3.Dot(moved.Position, axis) + Vector3.Dot(velocity, axis) * deltaTime;
        float precision = MathF.Abs(m_PathPositionPrecision);

        float start = DistanceAt(tween, axis, target, 0f), end = DistanceAt(tween, axis, target, 1f);
        float found;
        if (MathF.Abs(start) < precision) found = 0f;
        else if (MathF.Abs(end) < precision) found = 1f;
        else if (start < 0f != end < 0f) found = Search(tween, axis, target, precision);
        // Beyond both ends on the same side: the end nearer the target along the axis.
        else found = MathF.Abs(start) < MathF.Abs(end) ? 0f : 1f;

        if (m_SmoothMove)
            moved.Position = SmoothDamp(moved.Position, tween.PathPoint(found), ref m_CurrentVelocity, m_SmoothTime, velocity.Length(), deltaTime);
        else
            tween.Goto(found * tween.Duration(includeLoops: false), andPlay: false);
    }

    // Signed distance along the axis from the target to the path point at a fraction; negative is behind.
    static float DistanceAt(Tween tween, Vector3 axis, float target, float fraction) => Vector3.Dot(tween.PathPoint(fraction), axis) - target;

    // Halves the range until a point is close; the path is taken to run along the axis.
    static float Search(Tween tween, Vector3 axis, float target, float precision)
    {
        float low = 0f, high = 1f, mid = 0.5f;
        for (int i = 0; i < 64; i++)
        {
            mid = (low + high) * 0.5f;
            float d = DistanceAt(tween, axis, target, mid);
            if (MathF.Abs(d) < precision) break;
            if (d < 0f) low = mid;
            else high = mid;
        }
        return mid;
    }

    /// <summary>A critically damped spring towards the target, at most <paramref name="maxSpeed"/> fast.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = clampedTarget + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }
}
