namespace Engine.Rendering;

/// <summary>A camera that draws the scene from its object's placement, looking along its +Z.</summary>
public sealed class Camera : Behaviour
{
    [EditorSet] float m_FieldOfView = 60f;
    [EditorSet] float m_NearClip = 0.1f;
    [EditorSet] float m_FarClip = 500f;
    [EditorSet] bool m_Orthographic;
    [EditorSet] float m_OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => m_FieldOfView; set => m_FieldOfView = value; }
    public float NearClip { get => m_NearClip; set => m_NearClip = value; }
    public float FarClip { get => m_FarClip; set => m_FarClip = value; }
    public bool Orthographic { get => m_Orthographic; set => m_Orthographic = value; }
    /// <summary>Half the vertical view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }
}
