using System.Numerics;

namespace Engine.Cameras;

/// <summary>A camera's placement and lens at one moment: what a virtual camera offers and what the brain shows.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public LensSettings Lens;

    /// <summary>Position and lens linearly, orientation spherically.</summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new()
    {
        Position = Vector3.Lerp(from.Position, to.Position, t),
        Rotation = Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
        Lens = LensSettings.Lerp(from.Lens, to.Lens, t),
    };
}
