using Engine.Rendering;
using Stickshot.App.Rendering;

namespace Stickshot.App.Tests.Rendering;

/// <summary>Each way of shading a surface keeps a program of its own: two sharing a slot would draw one with the other's code.</summary>
public class SurfaceShadingTests
{
    [Fact]
    public void Every_shading_has_its_own_program_slot()
    {
        var seen = new Dictionary<int, SurfaceShading>();
        foreach (bool lit in new[] { false, true })
        foreach (bool textured in new[] { false, true })
        foreach (var fog in Enum.GetValues<FogMode>())
        foreach (var shadow in Enum.GetValues<ShadowFilter>())
        {
            var shading = new SurfaceShading(lit, textured, fog, shadow);
            Assert.InRange(shading.Index, 0, SurfaceShading.Count - 1);
            Assert.True(seen.TryAdd(shading.Index, shading), $"{shading} and {seen.GetValueOrDefault(shading.Index)} share slot {shading.Index}");
        }
    }
}
