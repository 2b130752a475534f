namespace Norv.Framework.GenericEventSystem;

/// <summary>Global switches of the event system.</summary>
public static class SystemSettings
{
    /// <summary>When true every listener call is guarded and its error logged; when false errors reach the raiser.</summary>
    public static bool m_CatchExceptions = true;

    static int m_InitialEventSize = 2;

    /// <summary>Capacity of a listener list when its first listener arrives; never below 1.</summary>
    public static int InitialEventSize
    {
        get => m_InitialEventSize;
        set => m_InitialEventSize = value < 1 ? 1 : value;
    }
}
