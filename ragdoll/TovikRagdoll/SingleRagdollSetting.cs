using System.Globalization;
using Engine;

namespace NORV.TovikRagdoll;

/// <summary>
/// Labels a bone that carries a rigid body, so that captured limbs and joint connections can find it again after
/// the physics components were stripped.
/// </summary>
public sealed class SingleRagdollSetting : Behaviour
{
    /// <summary>
    /// The next number <see cref="FillId"/> hands out, shared by every label of the running runtime; a new runtime
    /// starts at 0.
    /// </summary>
    public static int counter
    {
        get => Runtime.CurrentOrNull?.Slot(static _ => new Counter()).Next ?? 0;
        set => Runtime.Current.Slot(static _ => new Counter()).Next = value;
    }

    sealed class Counter { public int Next; }

    [EditorSet] public string uniqueID = "";

    /// <summary>Takes the next number, at least three digits wide ("000", "001", ... "1000").</summary>
    public void FillId()
    {
        uniqueID = counter.ToString("000", CultureInfo.InvariantCulture);
        counter++;
    }

    public void ResetCounter() => counter = 0;
}
