using Engine;

namespace Norv.Framework.GenericEventSystem;

/// <summary>
/// Global switches of the event system. They belong to the running engine runtime, so a new runtime (a restart, a
/// test) starts with the defaults; with no runtime running they read as the defaults and cannot be changed.
/// </summary>
public static class SystemSettings
{
    sealed class Values
    {
        public bool CatchExceptions = true;
        public int InitialEventSize = 2;
    }

    static Values? Current => Runtime.CurrentOrNull?.Slot(static _ => new Values());

    static Values Changeable => Current ?? throw new InvalidOperationException(
        "The event system's settings belong to a running engine runtime; start one before changing them.");

    /// <summary>When true every listener call is guarded and its error logged; when false errors reach the raiser.</summary>
    public static bool m_CatchExceptions
    {
        get => Current?.CatchExceptions ?? true;
        set => Changeable.CatchExceptions = value;
    }

    /// <summary>Capacity of a listener list when its first listener arrives; never below 1.</summary>
    public static int InitialEventSize
    {
        get => Current?.InitialEventSize ?? 2;
        set => Changeable.InitialEventSize = value < 1 ? 1 : value;
    }
}
