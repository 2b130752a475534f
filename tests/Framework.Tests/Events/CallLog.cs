/*
 * Provides listeners of several signatures that append their name, and mostly their arguments, to
 * one shared list, so event tests can assert which listeners ran and in what order.
 */
namespace Framework.Tests.Events;

/// <summary>Named listeners that write what they received into one ordered list.</summary>
public sealed class CallLog
{
    public readonly List<string> Calls = new();

    public void A() => Calls.Add("A");
    public void B() => Calls.Add("B");
    public void C() => Calls.Add("C");
    /// <summary>
    /// The call is recorded before the throw, so the list still shows when a failing listener was
    /// reached.
    /// </summary>
    public void Fail() { Calls.Add("Fail"); throw new InvalidOperationException("listener broke"); }
    public void Int(int x) => Calls.Add("Int:" + x);
    public void FailInt(int x) { Calls.Add("FailInt:" + x); throw new InvalidOperationException("one-argument listener broke"); }
    public void IntFloat(int x, float y) => Calls.Add($"IntFloat:{x},{y}");
    public void FailIntFloat(int x, float y) { Calls.Add("FailIntFloat"); throw new InvalidOperationException("two-argument listener broke"); }
    public void Float(float x) => Calls.Add("Float:" + x);
    public void Three(int x, float y, string z) => Calls.Add("Three");

    /// <summary>
    /// Error messages about a failing listener print its target object; this keeps that text short
    /// and predictable.
    /// </summary>
    public override string ToString() => "CallLog";
}
