using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Made for every registration; sits in the action owner's destroy-notification callbacks and, when the owner ends,
/// takes the listener out of the event and itself out of the callbacks.
/// </summary>
public sealed class EventUnregisteror
{
    readonly BaseEvent m_Event;
    readonly BaseAction m_Action;

    public EventUnregisteror(BaseEvent e, BaseAction action)
    {
        m_Event = e;
        m_Action = action;
    }

    public void OnActionDestroyed(IMultipleEventHandler? destroyedAction)
    {
        m_Event.RemoveListener(m_Action);
        if (destroyedAction == null)
        {
            Log.Error("The MultiAction's OnDestoryed send null for Registeror. ActionReference: {0}.\nIf you don't need any registerationfor tha MultipleAction, do nothing instead of registering the Registeror's action and send null." +
                      "\nNote: an IMultipleEventHandler whose objects can end before the owner of the event should keep the callbacks given to AddOnDestroy and run them, passing itself, when it is destroyed.",
                m_Action.ActionName);
            return;
        }
        destroyedAction.RemoveOnDestroy(OnActionDestroyed);
    }
}
