using Engine;

namespace Norv.Framework.Singletons;

/// <summary>The untyped base of asset singletons; with <see cref="UseProxy"/> set it receives frame moments through a proxy.</summary>
public abstract class BaseAssetSingleton : Asset, IBehaviour
{
    [EditorSet] protected bool m_UseProxy;

    public bool UseProxy { get => m_UseProxy; set => m_UseProxy = value; }

    /// <summary>Runs once each time the instance is loaded.</summary>
    public abstract void Initialize();

    public virtual void BehaviourCreated() { }
    public virtual void BehaviourPhysicsStep() { }
    public virtual void BehaviourFirstFrame() { }
    public virtual void BehaviourEveryFrame() { }
}
