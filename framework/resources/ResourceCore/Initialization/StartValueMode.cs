namespace Norv.Framework.ResourceCore.Initialization;

public enum StartValueMode
{
    /// <summary>Resource current value starts with initial value</summary>
    InitialValue = 0,
    /// <summary>Resource current value starts as it is</summary>
    CurrentValue = 1,
    /// <summary>Resource current value starts with saved value if it is stored, otherwise start with initial value</summary>
    SavedValue = 2,
}
