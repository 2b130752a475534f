using Engine;

namespace Norv.Framework.GenericEventSystem.ActionCalling;

/// <summary>
/// Looks up the action a designer picked and calls it with a record of values. One caller per arity
/// (<see cref="Instance"/>) lives for the application's life; the concrete callers are in ActionCallers.g.cs.
/// </summary>
public abstract class BaseActionCaller<TCaller, TCustomAction, TArgs>
    where TCaller : BaseActionCaller<TCaller, TCustomAction, TArgs>, new()
    where TCustomAction : BaseAction
{
    // Callers hold no state, so one per arity serves every runtime.
    public static TCaller Instance { get; } = new TCaller();

    /// <summary>Calls the action with the record's values; not guarded.</summary>
    protected abstract void CustomCall(TCustomAction action, TArgs args);

    public void Call(ActionRegisterData data, TArgs args, List<BaseAction> list, bool checkCast)
    {
        if (EngineObject.IsNone(data.m_Action)) return;
        IMultipleEventHandler container;
        if (checkCast)
        {
            if (data.m_Action is not IMultipleEventHandler handler) return;
            container = handler;
        }
        else container = (IMultipleEventHandler)data.m_Action!;
        Call(container, data.m_ActionIndex, args, list, checkCast);
    }

    public void Call(IMultipleEventHandler? container, int index, TArgs args, List<BaseAction> list, bool checkCast)
    {
        var action = ActionGetter<TCustomAction>.GetAction(container, index, list, checkCast);
        // The entry is out of the shared list before it runs, so an action that calls through here again is safe.
        if (action != null) CustomCall(action, args);
    }
}
