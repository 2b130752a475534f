using Engine;

namespace Norv.Framework.ComponentAssetLinking;

/// <summary>
/// An asset through which a component of a loaded scene is reachable by everything that holds the asset. At most
/// one object is linked at a time; a link whose object was destroyed counts as empty.
/// </summary>
public abstract class AssetLink<T> : Asset, IObjectLink<T> where T : class
{
    protected T? m_LinkedComponent;

    public virtual T? LinkedObject => m_LinkedComponent;

    protected virtual void OnLinkComponent(T component) { }
    protected virtual void OnUnlinkComponent(T component) { }

    public void Link(T? component)
    {
        if (IsNull(component)) return;
        if (IsNull(m_LinkedComponent))
        {
            m_LinkedComponent = component;
            OnLinkComponent(component!);
            return;
        }
        Log.ErrorWith(this, "{0}: Another Component ({1}) is already linked to this DataAsset. Check other components with field of type {2} or choose another {2} for {3}.",
            this, m_LinkedComponent, GetType().FullName, component);
    }

    public void Unlink(T? component)
    {
        if (IsNull(component) || IsNull(m_LinkedComponent) || !ReferenceEquals(m_LinkedComponent, component)) return;
        m_LinkedComponent = null;
        OnUnlinkComponent(component!);
    }

    static bool IsNull(object? o) => o is null || (o is EngineObject eo && !eo.IsAlive);
}
