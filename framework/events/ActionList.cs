namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Through this record an object appends its actions to a caller's list; the position of an action is the index that
/// stored references use. The Add overloads for raw actions of 0 to 6 arguments are in ActionList.g.cs.
/// </summary>
public readonly partial struct ActionList
{
    readonly List<BaseAction> m_List;

    public ActionList(List<BaseAction> list) => m_List = list ?? throw new ArgumentNullException(nameof(list));

    public void Add(BaseAction action) => m_List.Add(action);
}
