using Engine;

namespace Norv.Framework.ResourceCore;

public interface IResource
{
    void Initialize();
}

/// <summary>An asset that initialises itself when the engine enables it.</summary>
public abstract class BaseResource : Asset, IResource
{
    protected override void OnEnable() => Initialize();

    public abstract void Initialize();
}
