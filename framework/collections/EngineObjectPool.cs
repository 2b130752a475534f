using Engine;

namespace Norv.Framework.Collections;

/// <summary>
/// A pool of copies of a template: a scene object, or a component whose whole object tree is copied. Each object
/// taken is renamed to <see cref="m_InitialName"/> unless that is empty.
/// </summary>
public class EngineObjectPool<T> : BaseObjectPool<T> where T : EngineObject
{
    const string MissingTemplateMessage = "The Engine Object Pool's blueprint is null! Assign a blueprint and continue again.";

    protected T? m_Template;
    protected string m_InitialName = "";
    protected bool m_WorldTransformStays;

    public EngineObjectPool(int capacity, T? template, string? initialName = "") : base(capacity)
    {
        m_Template = template;
        m_InitialName = initialName ?? "";
    }

    public EngineObjectPool(IEnumerable<T> items, T? template, string? initialName = "") : base(items)
    {
        m_Template = template;
        m_InitialName = initialName ?? "";
    }

    public T? Template => m_Template;
    public string InitialName { get => m_InitialName; set => m_InitialName = value ?? ""; }
    public bool WorldTransformStays { get => m_WorldTransformStays; set => m_WorldTransformStays = value; }

    protected override T CreateObject()
    {
        if (EngineObject.IsNone(m_Template)) throw new InvalidOperationException(MissingTemplateMessage);
        switch (m_Template)
        {
            case SceneObject so:
                return (T)(EngineObject)SceneObject.Instantiate(so, null, m_WorldTransformStays);
            case Component c:
                // Without a parent the copy's local placement is its world placement, so both choices agree here.
                return (T)(EngineObject)SceneObject.Instantiate(c);
            default:
                throw new InvalidOperationException(
                    $"The Engine Object Pool can copy scene objects and components only, not {m_Template!.GetType().Name} '{m_Template.Name}'.");
        }
    }

    protected override void DoOnGetObject(T item)
    {
        if (!string.IsNullOrEmpty(m_InitialName)) item.Name = m_InitialName;
    }
}
