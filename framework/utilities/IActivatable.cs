namespace Norv.Framework;

/// <summary>Anything that can be switched on and off.</summary>
public interface IActivatable
{
    bool IsActivated { get; }
    void Activate(bool isActivated);
}
