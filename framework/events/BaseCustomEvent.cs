using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// The typed multicast event. Listeners are kept in order of addition and run newest first; each call is guarded
/// so that a failing listener is logged and the others still run (see <see cref="SystemSettings.m_CatchExceptions"/>).
/// The argument values of one raise travel in <typeparamref name="TArgs"/>, a value record, so raising allocates nothing.
/// </summary>
public abstract partial class BaseCustomEvent<TAction, TArgs> : BaseEvent where TAction : Delegate
{
    const string ExceptionMessage =
        "Exception was caught by generic event system while invoking event. Event type: {0}, Problematic action: method `{1}` of `{2}` with {3}.\n===Exception: {4}";

    private protected ListenerList<TAction>? m_ActionList;

    /// <summary>Number of listeners (entries, duplicates included).</summary>
    public int ListenerCount => m_ActionList?.Count ?? 0;

    public override void AddListener(BaseAction action) => action.AddToEvent(this);
    public override void RemoveListener(BaseAction action) => action.RemoveFromEvent(this);
    public override void RemoveAllListeners() => m_ActionList?.Clear();

    /// <summary>Wraps a raw action of this event's arity in a new plain action.</summary>
    public abstract BaseCustomAction<TAction> GetCustomAction(TAction? action);

    /// <summary>Calls one listener with the values of a raise, guarded while catching is on.</summary>
    protected abstract void InvokeEvent(IActionReference<TAction> reference, TArgs args);

    internal void AddListener(IActionReference<TAction> reference)
    {
        m_ActionList ??= new ListenerList<TAction>(SystemSettings.InitialEventSize);
        m_ActionList.Add(reference);
    }

    /// <summary>Removes every entry equal to <paramref name="reference"/> (the stored entry decides); others keep their order.</summary>
    internal void RemoveListener(IActionReference<TAction> reference)
    {
        var list = m_ActionList;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Equals(reference)) list.RemoveAt(i);
    }

    public void AddListener(BaseCustomAction<TAction> action) => AddListener((IActionReference<TAction>)action);
    public void RemoveListener(BaseCustomAction<TAction> action) => RemoveListener((IActionReference<TAction>)action);
    public void AddListener(TAction? action) => AddListener((IActionReference<TAction>)GetCustomAction(action));
    public void RemoveListener(TAction? action) => RemoveListener((IActionReference<TAction>)GetCustomAction(action));

    /// <summary>The hook for an action of this event's own arity: its raw action must be of <typeparamref name="TAction"/>.</summary>
    public void AddCorrespondingCustomAction(BaseAction action)
    {
        var raw = action.RawAction;
        if (!IsExactly<TAction>(raw)) throw RefuseAdd(action);
        AddListener((IActionReference<TAction>)GetCustomAction((TAction?)raw));
    }

    public void RemoveCorrespondingCustomAction(BaseAction action)
    {
        var raw = action.RawAction;
        if (!IsExactly<TAction>(raw)) throw RefuseRemove(action);
        RemoveListener((IActionReference<TAction>)GetCustomAction((TAction?)raw));
    }

    /// <summary>
    /// Calls the listeners from the last index down, over the entries present when the raise started: a listener
    /// added during the raise waits for the next one, and removals during it never make the walk read past the end.
    /// The typed <c>Invoke</c> of each event walks the list the same way with the call written out, which keeps a
    /// raise close to the cost of a plain delegate call.
    /// </summary>
    public void InvokeEvents(TArgs args)
    {
        var list = m_ActionList;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            ref readonly var entry = ref list.At(i);
            if (entry.Action != null) InvokeEvent(entry.Reference, args);
        }
    }

    public void LogException(Exception e, IActionReference<TAction> reference) => LogException(e, reference, (string?)null);

    /// <summary>Logs a failed listener call with the action that failed (the adapter's carried action, not the adapter).</summary>
    public void LogException(Exception e, IActionReference<TAction> reference, string? argsText)
    {
        var reported = reference.InternalAction ?? reference.Action;
        var target = reported?.Target;
        var method = reported?.Method.Name ?? "";
        var argsPart = string.IsNullOrEmpty(argsText) ? "no event arguments" : "event arguments {" + argsText + "}";
        var objectText = target is null ? "static" : EventText.OfObject(target);
        if (target is EngineObject eo && eo.IsAlive)
            Log.ErrorWith(eo, ExceptionMessage, typeof(TAction).Name, method, objectText, argsPart, e.ToString());
        else
            Log.Error(ExceptionMessage, typeof(TAction).Name, method, objectText, argsPart, e.ToString());
    }
}
