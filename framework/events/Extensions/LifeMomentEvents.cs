using Engine;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnAwake"/> when the component is created.</summary>
public class AwakeEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnAwake = new();

    protected override void Awake() => OnAwake.Invoke();

    /// <summary>0 OnAwake.</summary>
    public virtual void AddEvents(EventList list) => list.Add(OnAwake);
}

/// <summary>Raises <see cref="OnStart"/> before the component's first frame.</summary>
public class StartEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnStart = new();

    protected override void Start() => OnStart.Invoke();

    /// <summary>0 OnStart.</summary>
    public virtual void AddEvents(EventList list) => list.Add(OnStart);
}

/// <summary>Raises <see cref="OnUpdate"/> every frame.</summary>
public class UpdateEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnUpdate = new();

    protected override void Update() => OnUpdate.Invoke();

    /// <summary>0 OnUpdate.</summary>
    public virtual void AddEvents(EventList list) => list.Add(OnUpdate);
}
