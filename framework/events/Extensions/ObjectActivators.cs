using Engine;

namespace Norv.Framework.GenericEventSystem.Extensions;

/// <summary>The switching shared by the object activators; an empty target is skipped.</summary>
public static class ObjectActivation
{
    public static void Set(SceneObject? target, bool active)
    {
        if (target) target!.SetActive(active);
    }

    public static void ToggleSelf(SceneObject? target)
    {
        if (target) target!.SetActive(!target.ActiveSelf);
    }

    /// <summary>Goes by whether the target is seen in the hierarchy, so a target under an inactive parent is switched on.</summary>
    public static void ToggleHierarchy(SceneObject? target)
    {
        if (target) target!.SetActive(!target.ActiveInHierarchy);
    }
}

/// <summary>Switches a scene object on and off from events; the five actions of every object activator.</summary>
public abstract class BaseObjectActivator : EventableBehaviour
{
    protected abstract SceneObject? Target { get; }

    public void Activate() => ObjectActivation.Set(Target, true);
    public void Deactivate() => ObjectActivation.Set(Target, false);
    public void ChangeActivation(bool isActive) => ObjectActivation.Set(Target, isActive);
    public void ToggleSelfActivation() => ObjectActivation.ToggleSelf(Target);
    public void ToggleHierarchyActivation() => ObjectActivation.ToggleHierarchy(Target);

    /// <summary>0 Activate, 1 Deactivate, 2 ChangeActivation(bool), 3 ToggleSelfActivation, 4 ToggleHierarchyActivation.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add(Activate);
        list.Add(Deactivate);
        list.Add<bool>(ChangeActivation);
        list.Add(ToggleSelfActivation);
        list.Add(ToggleHierarchyActivation);
    }
}

/// <summary>Acts on its own scene object.</summary>
public class ObjectActivator : BaseObjectActivator
{
    protected override SceneObject? Target => SceneObject;
}

/// <summary>Acts on <see cref="m_AttachedSceneObject"/>.</summary>
public class ObjectActivatorField : BaseObjectActivator
{
    [EditorSet] protected SceneObject? m_AttachedSceneObject;

    public SceneObject? AttachedSceneObject { get => m_AttachedSceneObject; set => m_AttachedSceneObject = value; }

    protected override SceneObject? Target => m_AttachedSceneObject;
}

/// <summary>An asset that acts on the scene object of the component each action is given.</summary>
public class ObjectActivatorArg : EventableAsset
{
    static SceneObject? TargetOf(Component? component) => component ? component!.SceneObject : null;

    public void Activate(Component? component) => ObjectActivation.Set(TargetOf(component), true);
    public void Deactivate(Component? component) => ObjectActivation.Set(TargetOf(component), false);
    public void ChangeActivation(Component? component, bool isActive) => ObjectActivation.Set(TargetOf(component), isActive);
    public void ToggleSelfActivation(Component? component) => ObjectActivation.ToggleSelf(TargetOf(component));
    public void ToggleHierarchyActivation(Component? component) => ObjectActivation.ToggleHierarchy(TargetOf(component));

    protected override void OnDestroy() => m_OnDestroy.Notify(this);

    /// <summary>0 Activate, 1 Deactivate, 2 ChangeActivation(bool), 3 ToggleSelfActivation, 4 ToggleHierarchyActivation; each takes the component.</summary>
    public override void AddActions(ActionList list)
    {
        list.Add<Component?>(Activate);
        list.Add<Component?>(Deactivate);
        list.Add<Component?, bool>(ChangeActivation);
        list.Add<Component?>(ToggleSelfActivation);
        list.Add<Component?>(ToggleHierarchyActivation);
    }
}
