namespace Norv.Framework.Singletons;

/// <summary>Names the resources path of one asset singleton.</summary>
public abstract class AssetPathPlugin
{
    public abstract string Path { get; }
}
