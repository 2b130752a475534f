using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Game.Tests.Startup;

/// <summary>
/// What one runtime changes is gone in the next one: each case changes a piece of state in a first runtime, sees
/// the change there, ends that runtime and finds the piece as a fresh program has it in a second one.
/// </summary>
public class FreshRuntimeTests
{
    // name -> (change it, is it changed?)
    static readonly Dictionary<string, (Action Change, Func<bool> Changed)> s_cases = new()
    {
        ["a layer pair switched off"] = (
            () => Physics.IgnoreLayerCollision(9, 10),
            () => Physics.GetIgnoreLayerCollision(9, 10)),
        ["a layer renamed"] = (
            () => Layers.SetName(25, "Renamed"),
            () => Layers.NameToLayer("Renamed") == 25),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_in_one_runtime_is_not_in_the_next(string name)
    {
        var (change, changed) = s_cases[name];
        using (new HeadlessHost())
        {
            Assert.False(changed(), $"{name}: already changed in a fresh runtime");
            change();
            Assert.True(changed(), $"{name}: the change did not take");
        }
        using (new HeadlessHost())
            Assert.False(changed(), $"{name}: the next runtime inherited the change");
    }
}
