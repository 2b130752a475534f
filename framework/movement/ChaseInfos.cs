using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tweening;

namespace Norv.Framework.ControlledMovement;

/// <summary>
/// A chase target that rides a designer-made path tween; where it will be is read off the path at the predicted
/// time, with the path's ease applied to that time.
/// </summary>
public class PathChaseInfo : Behaviour, IChaseInfo
{
    [EditorSet] protected TweenPath? m_Path;
    protected float m_PathPercentage;

    public TweenPath? Path { get => m_Path; set => m_Path = value; }

    Transform IChaseInfo.Transform => m_Path!.Transform;

    public Vector3 GetPosition(float elapsedTime)
    {
        var tween = m_Path!.Tween;
        if (!tween.IsStarted) tween.Goto(tween.Elapsed(), andPlay: false);
        float duration = tween.Duration(includeLoops: true);
        float fraction = duration > 0f && !float.IsInfinity(duration) ? Mathf.Clamp01((tween.Elapsed(includeLoops: true) + elapsedTime) / duration) : 0f;
        m_PathPercentage = PathEasing.Apply(tween, fraction);
        return tween.PathPoint(m_PathPercentage);
    }
}

/// <summary>The ease of a tween applied to a fraction of its time.</summary>
static class PathEasing
{
    public static float Apply(Tween tween, float fraction) =>
        tween.CustomEase is { } curve ? curve(fraction) : Easing.Evaluate(tween.Ease, fraction, tween.EaseParameter);
}

/// <summary>A chase target on a 2D body: it keeps its velocity for the moment asked about, in the plane of the body.</summary>
public class Physics2DBodyChaseInfo : Behaviour, IChaseInfo
{
    [EditorSet] protected Rigidbody2D? m_Body;

    public Rigidbody2D? Body { get => m_Body; set => m_Body = value; }

    Transform IChaseInfo.Transform => m_Body!.Transform;

    public Vector3 GetPosition(float elapsedTime)
    {
        var position = m_Body!.Position;
        var velocity = m_Body.Velocity;
        return new Vector3(position.X + velocity.X * elapsedTime, position.Y + velocity.Y * elapsedTime, m_Body.Transform.Position.Z);
    }
}
