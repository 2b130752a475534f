/*
 * Guards against state that leaks from one runtime into the next through statics. Each entry of
 * the case table pairs an action that changes something with a question that tells whether the
 * change is there. The single theory asks the question in a fresh host, makes the change, asks
 * again, then ends that host and asks once more in a second one. Cases about shared objects
 * remember the first runtime's object in s_kept and compare by reference.
 */
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Norv.Framework.GlobalMessagingSystem;
using Norv.Framework.RandomUtilities;
using Norv.Framework.SceneLoading;
using NORV.TovikRagdoll;

namespace Game.Tests.Startup;

/// <summary>
/// What one runtime changes is gone in the next one: each case changes a piece of state in a first runtime, sees
/// the change there, ends that runtime and finds the piece as a fresh program has it in a second one.
/// </summary>
public class FreshRuntimeTests
{
    /// <summary>
    /// Kept in a field because the case compares references: the same lambda written twice would
    /// give two different delegates. The seeded Random below is held for the same reason, and its
    /// seed plays no part.
    /// </summary>
    static readonly Func<Uri, bool> s_noBrowser = _ => true;
    static readonly Random s_seeded = new(7);
    /// <summary>
    /// Made a full path because the case compares it with DataFolder as text.
    /// </summary>
    static readonly string s_elsewhere = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "fresh-runtime-folders"));
    /// <summary>
    /// Shared by the cases, which works because xUnit runs the tests of one class one after
    /// another.
    /// </summary>
    static object? s_kept;

    // What the first runtime made, to be found again (or not) in the next one.
    static bool Kept(object found) => ReferenceEquals(found, s_kept);

    // name -> (change it, is it changed?)
    static readonly Dictionary<string, (Action Change, Func<bool> Changed)> s_cases = new()
    {
        ["a layer pair switched off"] = (
            () => Physics.IgnoreLayerCollision(9, 10),
            () => Physics.GetIgnoreLayerCollision(9, 10)),
        ["a layer renamed"] = (
            () => Layers.SetName(25, "Renamed"),
            () => Layers.NameToLayer("Renamed") == 25),
        ["the web address opener"] = (
            () => Application.UrlOpener = s_noBrowser,
            () => Application.UrlOpener == s_noBrowser),
        ["the product"] = (
            () => Application.Product = new ProductInfo("Other", "com.example.other"),
            () => Application.Identifier == "com.example.other"),
        ["the folders"] = (
            () => Application.Folders = AppFolders.At(s_elsewhere),
            () => Application.DataFolder == s_elsewhere),
        ["a preference"] = (
            () => Preferences.SetInt("fresh.runtime", 1),
            () => Preferences.HasKey("fresh.runtime")),
        ["a component singleton"] = (
            () => s_kept = GlobalMessageSystem.Instance,
            () => Kept(GlobalMessageSystem.Instance)),
        ["an asset singleton"] = (
            () => s_kept = SceneLoader.Instance,
            () => Kept(SceneLoader.Instance!)),
        ["the analytics application"] = (
            () => s_kept = AnalyticsApp.DefaultInstance,
            () => Kept(AnalyticsApp.DefaultInstance)),
        ["a shared primitive mesh"] = (
            () => s_kept = PrimitiveMesh.Shared(PrimitiveShape.Box, System.Numerics.Vector3.One),
            () => Kept(PrimitiveMesh.Shared(PrimitiveShape.Box, System.Numerics.Vector3.One))),
        ["the weighted picks' source of chance"] = (
            () => WeightedChanceRandom.Random = s_seeded,
            () => WeightedChanceRandom.Random == s_seeded),
        ["the zombies' source of chance"] = (
            () => EnemyRandom.Source = s_seeded,
            () => EnemyRandom.Source == s_seeded),
        ["the ragdoll label counter"] = (
            () => SingleRagdollSetting.counter = 7,
            () => SingleRagdollSetting.counter == 7),
    };

    /// <summary>
    /// Only the names go to the theory, which looks up the delegates itself; this gives each case a
    /// readable test name.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_in_one_runtime_is_not_in_the_next(string name)
    {
        var (change, changed) = s_cases[name];
        // Clears what an earlier case left. With null here, Kept is false for any object found, so
        // the first question below starts from "not changed".
        s_kept = null;
        using (new HeadlessHost())
        {
            // Without this check, a case that is true from the start would look as if its change
            // had taken.
            Assert.False(changed(), $"{name}: already changed in a fresh runtime");
            change();
            Assert.True(changed(), $"{name}: the change did not take");
        }
        // The first host is disposed by now, so the two runtimes never overlap. No change is made
        // in this one: a true answer can only have been carried over.
        using (new HeadlessHost())
            Assert.False(changed(), $"{name}: the next runtime inherited the change");
    }
}
