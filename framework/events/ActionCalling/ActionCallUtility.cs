namespace Norv.Framework.GenericEventSystem.ActionCalling;

/// <summary>
/// Calls or fetches a designer-picked action with 0 to 6 values (the overloads are in ActionCallUtility.g.cs);
/// all share one scratch list, so these are for the main thread only.
/// </summary>
public static partial class ActionCallUtility
{
    // Scratch for one call at a time: nothing in it outlives the call.
    static List<BaseAction>? m_AvailableActions;

    static List<BaseAction> AvailableActions => m_AvailableActions ??= new List<BaseAction>();
}
