namespace Norv.Framework.Singletons;

/// <summary>Frame moments for an object that is not a component (an asset), delivered through a <see cref="BehaviourProxy"/>.</summary>
public interface IBehaviour
{
    void BehaviourCreated();
    void BehaviourFirstFrame();
    void BehaviourEveryFrame();
    void BehaviourPhysicsStep();
}
