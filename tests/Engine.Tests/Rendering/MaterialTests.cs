/*
 * Checks how a renderer separates its own materials from shared ones, how a material reports an
 * absent colour, and how colours convert to HSV and back. The material tests compare a renderer's
 * shared list with its per-renderer copies, while the HSV tests are plain arithmetic and touch no
 * scene. xUnit builds a new instance of the class for each case, so each case gets its own
 * headless host and disposes it afterwards.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static MeshRenderer Renderer(string name, params Material[] materials)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Box();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Recolouring_copies_changes_only_that_renderer()
    {
        var skin = new Material(ShaderKind.Lit, Color.Green, "Skin");
        var cloth = new Material(ShaderKind.Lit, Color.Blue, "Cloth");
        var a = Renderer("a", skin, cloth);
        var b = Renderer("b", skin, cloth);

        // Reading Materials swaps a's shared list for copies; b still holds the originals, which
        // is what the assertions below tell apart.
        var copies = a.Materials;
        foreach (var m in copies) m!.SetColor("_BaseColor", Color.Gray);

        Assert.Equal(Color.Green, skin.Color);
        Assert.Equal(Color.Blue, cloth.Color);
        Assert.Same(skin, b.SharedMaterials[0]);
        Assert.Same(cloth, b.SharedMaterials[1]);
        Assert.NotSame(skin, copies[0]);
        // The copies are now a's materials, and asking again does not copy again.
        Assert.Equal(copies, a.SharedMaterials);
        Assert.Equal(copies, a.Materials);
        Assert.Same(copies[0], a.Material);
    }

    [Fact]
    public void Missing_colour_property_is_a_named_error_and_has_color_says_so()
    {
        var m = Asset.Create<Material>("Bare");
        Assert.False(m.HasColor(Material.BaseColorName));
        // The Color getter falls back to white when the property is absent, while GetColor throws.
        // Assigning Color creates the property, so HasColor then turns true.
        Assert.Equal(Color.White, m.Color);
        var e = Assert.Throws<KeyNotFoundException>(() => m.GetColor("_BaseColor"));
        Assert.Contains("Bare", e.Message);
        Assert.Contains("_BaseColor", e.Message);
        m.Color = Color.Red;
        Assert.True(m.HasColor("_BaseColor"));
        Assert.Equal(Color.Red, m.GetColor("_BaseColor"));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.7f, 0.3f)]
    [InlineData(0.1f, 0.2f, 0.9f)]
    [InlineData(0.9f, 0.9f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.8f, 0.1f, 0.6f)]
    public void Hsv_round_trips(float r, float g, float b)
    {
        // Alpha has no place in HSV, so it is passed to FromHsv separately and compared exactly;
        // the channels are compared to four decimals to allow for rounding.
        var c = new Color(r, g, b, 0.5f);
        c.ToHsv(out var h, out var s, out var v);
        var back = Color.FromHsv(h, s, v, c.A);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
        Assert.Equal(0.5f, back.A);
    }

    [Fact]
    public void Death_style_desaturation_through_hsv_keeps_hue()
    {
        var c = new Color(0.8f, 0.2f, 0.2f);
        c.ToHsv(out var h, out var s, out var v);
        // Scaling s and v must leave h alone: (0.8, 0.2, 0.2) has s = 0.75 and v = 0.8, so the
        // result has s = 0.15 and v = 0.4.
        var grey = Color.FromHsv(h, s * 0.2f, v * 0.5f);
        grey.ToHsv(out var h2, out var s2, out var v2);
        Assert.Equal(h, h2, 4);
        Assert.Equal(s * 0.2f, s2, 4);
        Assert.Equal(v * 0.5f, v2, 4);
    }
}
