using Engine;

namespace Norv.Framework.Singletons;

/// <summary>A hidden component that forwards its moments to an object that gets none of its own.</summary>
public sealed class BehaviourProxy : Behaviour
{
    public IBehaviour? m_Parent;

    protected override void Awake() => m_Parent?.BehaviourCreated();
    protected override void Start() => m_Parent?.BehaviourFirstFrame();
    protected override void Update() => m_Parent?.BehaviourEveryFrame();
    protected override void FixedUpdate() => m_Parent?.BehaviourPhysicsStep();
}
