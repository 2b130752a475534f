using System.Numerics;
using Engine;
using Norv.Framework.ControlledMovement;

/// <summary>
/// A chase target that is simply an object: where it is, and where it will be if it keeps the velocity it moved at
/// over the last frame (measured the first time it is asked in a frame).
/// </summary>
public class TransformChaseInfo : Behaviour, IChaseInfo
{
    Vector3 m_LastPosition;
    Vector3 m_Velocity;
    int m_Frame = -1;

    Transform IChaseInfo.Transform => Transform;

    protected override void Awake() => m_LastPosition = Transform.Position;

    public Vector3 GetPosition(float elapsedTime)
    {
        var now = Transform.Position;
        if (m_Frame != Time.FrameCount)
        {
            float dt = Time.DeltaTime;
            m_Velocity = dt > 0f ? (now - m_LastPosition) / dt : Vector3.Zero;
            m_LastPosition = now;
            m_Frame = Time.FrameCount;
        }
        return now + m_Velocity * elapsedTime;
    }
}
