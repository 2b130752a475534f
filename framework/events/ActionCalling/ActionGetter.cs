/*
 * Resolves a stored reference, an object plus an index, to one typed action by having the object
 * append its actions to the caller's scratch list and reading that position. With checkCast a
 * wrong type yields null; without it, an exception.
 */
using Engine;

namespace Norv.Framework.GenericEventSystem.ActionCalling;

/// <summary>Finds the action a reference names, if it is a <typeparamref name="TCustomAction"/>.</summary>
public static class ActionGetter<TCustomAction> where TCustomAction : BaseAction
{
    public static TCustomAction? GetAction(ActionRegisterData data, List<BaseAction> list, bool checkCast)
    {
        if (EngineObject.IsNone(data.m_Action)) return null;
        IMultipleEventHandler container;
        if (checkCast)
        {
            if (data.m_Action is not IMultipleEventHandler handler) return null;
            container = handler;
        }
        else container = (IMultipleEventHandler)data.m_Action!;
        return GetAction(container, data.m_ActionIndex, list, checkCast);
    }

    public static TCustomAction? GetAction(IMultipleEventHandler? container, int index, List<BaseAction> list, bool checkCast)
    {
        if (container == null || index < 0) return null;
        // Leftover entries would shift every index, since containers append.
        list.Clear();
        container.AddActions(new ActionList(list));
        TCustomAction? result = null;
        // For a VirtualCamera, which adds eight actions, index 7 is RemoveAllTracks and 8 yields
        // null, whatever checkCast says.
        if (index < list.Count)
        {
            var entry = list[index];
            if (entry is TCustomAction typed) result = typed;
            else if (!checkCast)
            {
                // The throw skips the clearing below, so the shared list is emptied here too.
                list.Clear();
                throw new InvalidCastException(
                    $"Action {index} of {container} is {entry.GetType().Name}{EventText.OfTypes(entry.ArgTypes)}, not {typeof(TCustomAction).Name}.");
            }
        }
        list.Clear();
        return result;
    }
}
