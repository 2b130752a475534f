using Engine;

namespace Game.Tests.Gameplay;

/// <summary>A target for editor-wired callback lists that writes down what was called, in order.</summary>
public sealed class StepLog : Behaviour
{
    public readonly List<string> Calls = new();

    public void Mark(string what) => Calls.Add(what);
}
