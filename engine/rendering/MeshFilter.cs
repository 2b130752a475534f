namespace Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [EditorSet] Mesh? m_Mesh;

    public Mesh? Mesh { get => m_Mesh; set => m_Mesh = value; }
    public Mesh? SharedMesh { get => m_Mesh; set => m_Mesh = value; }
}
