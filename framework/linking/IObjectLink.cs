namespace Norv.Framework.ComponentAssetLinking;

public interface IObjectLink<out T>
{
    /// <summary>The linked object, or none.</summary>
    T? LinkedObject { get; }
}
