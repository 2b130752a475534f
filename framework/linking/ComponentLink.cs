using Engine;

namespace Norv.Framework.ComponentAssetLinking;

/// <summary>Publishes an object into a link asset from its creation until its destruction.</summary>
public abstract class ComponentLink<T> : Behaviour, IObjectLink<T> where T : class
{
    public abstract T? LinkedObject { get; }
    protected abstract AssetLink<T>? LinkedAsset { get; }

    protected override void Awake()
    {
        var asset = LinkedAsset;
        if (asset) asset!.Link(LinkedObject);
    }

    protected override void OnDestroy()
    {
        var asset = LinkedAsset;
        if (asset) asset!.Unlink(LinkedObject);
    }
}
