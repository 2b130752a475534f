/*
 * Holds placements as plain values, copied on assignment; the constructors store their arguments
 * unchanged, without normalising the rotation.
 */
using System.Numerics;

namespace Norv.Framework;

/// <summary>A stored placement with scale.</summary>
[Serializable]
public struct TransformData
{
    public Vector3 m_Position;
    /// <summary>
    /// In a default value this is (0, 0, 0, 0), not Quaternion.Identity, and the scale is zero too.
    /// </summary>
    public Quaternion m_Rotation;
    public Vector3 m_Scale;

    public TransformData(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        m_Position = position;
        m_Rotation = rotation;
        m_Scale = scale;
    }
}

/// <summary>A stored position and rotation.</summary>
[Serializable]
public struct PointData
{
    public Vector3 m_Position;
    /// <summary>
    /// No rotation must be set as Quaternion.Identity; default leaves all zeros.
    /// </summary>
    public Quaternion m_Rotation;

    public PointData(Vector3 position, Quaternion rotation)
    {
        m_Position = position;
        m_Rotation = rotation;
    }
}
