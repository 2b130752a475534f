namespace Engine.Physics;

/// <summary>Base of the colliders; the physics world gives it a shape and an owning rigid body.</summary>
public abstract class Collider : Behaviour
{
    [EditorSet] bool m_IsTrigger;

    public bool IsTrigger { get => m_IsTrigger; set => m_IsTrigger = value; }
}
