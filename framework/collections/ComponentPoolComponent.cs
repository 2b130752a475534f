using Engine;

namespace Norv.Framework.Collections;

/// <summary>
/// A component pool set up in a scene: when created it makes a pool of copies of <see cref="m_Template"/>, named
/// after the template, kept under this object and activated on the way out, and fills it with
/// <see cref="m_InitialFill"/> copies.
/// </summary>
public abstract class ComponentPoolComponent<T> : Behaviour where T : Component
{
    [EditorSet] protected T? m_Template;
    [EditorSet] protected int m_Capacity = 20;
    [EditorSet] protected int m_InitialFill = 5;
    protected ComponentPool<T>? m_Pool;

    public virtual bool ControlActivation => true;
    public virtual Transform PoolParent => Transform;

    public ComponentPool<T> Pool => m_Pool ?? throw new InvalidOperationException($"The pool of '{SceneObject.Path}' is made when the component is created.");

    protected override void Awake()
    {
        var initialName = EngineObject.IsNone(m_Template) ? "" : m_Template!.SceneObject.Name;
        m_Pool = new ComponentPool<T>(m_Capacity, m_Template, initialName, PoolParent, ControlActivation) { WorldTransformStays = true };
        m_Pool.FillPool(m_InitialFill);
    }

    public virtual T GetObject() => Pool.GetObject();
    public virtual void PoolObject(T component) => Pool.PoolObject(component);
    public virtual void FillPool(List<T> components) => Pool.FillPool(components);
}
