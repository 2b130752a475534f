namespace Engine.Cameras;

/// <summary>What a camera sees: vertical field of view (degrees), clip planes, and the orthographic mode and size.</summary>
[Serializable]
public struct LensSettings
{
    public float fieldOfView;
    public float nearClip;
    public float farClip;
    public bool orthographic;
    public float orthographicSize;

    public static LensSettings Default => new() { fieldOfView = 60f, nearClip = 0.1f, farClip = 500f, orthographicSize = 5f };

    /// <summary>Numbers are interpolated; the orthographic switch flips at the middle of the way.</summary>
    public static LensSettings Lerp(in LensSettings a, in LensSettings b, float t) => new()
    {
        fieldOfView = a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t,
        nearClip = a.nearClip + (b.nearClip - a.nearClip) * t,
        farClip = a.farClip + (b.farClip - a.farClip) * t,
        orthographic = t < 0.5f ? a.orthographic : b.orthographic,
        orthographicSize = a.orthographicSize + (b.orthographicSize - a.orthographicSize) * t,
    };
}
