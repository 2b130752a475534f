using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Norv.Framework.ControlledMovement;

/// <summary>A velocity derived from a chaser and the chasee it follows.</summary>
public abstract class ChasingVelocityCalculator : Behaviour, IVelocityCalculator
{
    /// <summary>An <see cref="IChaseInfo"/>.</summary>
    [EditorSet] protected Component? m_Chaser;
    /// <summary>An <see cref="IChaseInfo"/>.</summary>
    [EditorSet] protected Component? m_Chasee;

    public IChaseInfo Chaser => (IChaseInfo)m_Chaser!;
    public IChaseInfo Chasee => (IChaseInfo)m_Chasee!;

    public Component? ChaserComponent { get => m_Chaser; set => m_Chaser = value; }
    public Component? ChaseeComponent { get => m_Chasee; set => m_Chasee = value; }

    public abstract Vector3 GetVelocity(float deltaTime);
}

/// <summary>
/// A speed that grows with the distance to the chasee: <see cref="m_MinSpeed"/> up to <see cref="m_MinSpeedDistance"/>,
/// then along <see cref="m_SpeedPerDistanceEase"/> towards <see cref="m_MaxDistanceSpeed"/> at <see cref="m_MaxDistance"/>.
/// </summary>
public abstract class RangeDistanceChasingVelocity : ChasingVelocityCalculator
{
    [EditorSet] protected float m_MinSpeed = 1f;
    [EditorSet] protected float m_MaxDistanceSpeed = 3f;
    [EditorSet] protected float m_MinSpeedDistance = 2f;
    [EditorSet] protected float m_MaxDistance = 5f;
    [EditorSet] protected TweenCurve m_SpeedPerDistanceEase = TweenCurve.Linear();

    public float MinSpeed { get => m_MinSpeed; set => m_MinSpeed = value; }
    public float MaxDistanceSpeed { get => m_MaxDistanceSpeed; set => m_MaxDistanceSpeed = value; }
    public float MinSpeedDistance { get => m_MinSpeedDistance; set => m_MinSpeedDistance = value; }
    public float MaxDistance { get => m_MaxDistance; set => m_MaxDistance = value; }
    public TweenCurve SpeedPerDistanceEase { get => m_SpeedPerDistanceEase; set => m_SpeedPerDistanceEase = value; }
}

/// <summary>Chases along one axis, <see cref="m_Direction"/>; beyond the curve's last key the speed keeps growing with the distance.</summary>
public class StraightRangeDistanceChasingVelocity : RangeDistanceChasingVelocity
{
    [EditorSet] protected Vector3 m_Direction = Vector3.UnitX;
    [EditorSet] protected float m_OutOfFrameSpeedPerDistanceRatio = 1f;
    protected TweenCurve.Key[] m_SpeedEaseKeyFrames = [];

    public Vector3 Direction { get => m_Direction; set => m_Direction = value; }
    public float OutOfFrameSpeedPerDistanceRatio { get => m_OutOfFrameSpeedPerDistanceRatio; set => m_OutOfFrameSpeedPerDistanceRatio = value; }

    protected override void Awake() => CopyKeys();

    /// <summary>Takes the curve's keys as they stand now (done when created; call again after changing the curve in code).</summary>
    public void CopyKeys() => m_SpeedEaseKeyFrames = m_SpeedPerDistanceEase.keys.ToArray();

    static float Sign(float x) => x >= 0f ? 1f : -1f;

    // The projection onto the axis as a length, signed by whether it points along the axis or against it.
    float SignedAlong(Vector3 v, Vector3 axis) => Vector3.Dot(v, axis);

    public override Vector3 GetVelocity(float deltaTime)
    {
        var axis = m_Direction.LengthSquared() > 0f ? Vector3.Normalize(m_Direction) : Vector3.UnitX;
        var p0 = Chasee.GetPosition(0f);
        var c0 = Chaser.GetPosition(0f);
        var p1 = Chasee.GetPosition(deltaTime);

        float chaseeSpeed = SignedAlong((p1 - p0) / deltaTime, axis);
        float distance = SignedAlong(p0 - c0, axis);

        float s = Sign(distance);
        float m = MathF.Abs(m_MaxDistanceSpeed) * s;
        float topSpeed = Sign(m - chaseeSpeed) == s ? m : chaseeSpeed;

        float a = MathF.Abs(distance);
        float b = MathF.Abs(m_MinSpeedDistance);
        float c = MathF.Abs(m_MinSpeed) * s;
        float speed;
        if (a <= b) speed = c;
        else
        {
            float r = (a - b) / (MathF.Abs(m_MaxDistance) - b);
            var keys = m_SpeedEaseKeyFrames;
            if (keys.Length == 0) speed = Mathf.LerpUnclamped(c, topSpeed, r);
            else if (r >= keys[0].time && r <= keys[^1].time) speed = Mathf.LerpUnclamped(c, topSpeed, m_SpeedPerDistanceEase.Evaluate(r));
            else speed = Mathf.LerpUnclamped(c, topSpeed, keys[^1].value + (r - keys[^1].time) * m_OutOfFrameSpeedPerDistanceRatio);
        }
        return speed * axis;
    }
}
