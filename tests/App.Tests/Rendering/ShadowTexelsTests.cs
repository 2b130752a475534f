using System.Numerics;
using Stickshot.App.Rendering;

namespace Stickshot.App.Tests.Rendering;

/// <summary>
/// Only the texels under last frame's moving casters get the kept static depth back: the rectangle worked out for a
/// caster must hold every texel its shadow can touch, or a stale shadow would stay behind when it walks on.
/// </summary>
public class ShadowTexelsTests
{
    const int Size = 1024;

    // A light's box 50 m across round the origin, looking down the sun's way, as the shadow map fits one.
    static readonly Matrix4x4 LightViewProjection =
        Matrix4x4.CreateLookAtLeftHanded(new Vector3(20, 40, -20), Vector3.Zero, Vector3.UnitY) * RaylibConvert.OrthographicLeftHanded(25f, 25f, 0.05f, 150f);

    static Vector2 Texel(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), LightViewProjection);
        return new Vector2((c.X + 1f) * Size * 0.5f, (c.Y + 1f) * Size * 0.5f);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, 0.5f)]     // a zombie's limb in the middle of the map
    [InlineData(7.3f, 1.2f, -4.1f, 1.1f)] // a whole body off to one side
    [InlineData(-3f, 0.1f, 9f, 0.05f)]   // a finger: smaller than a texel
    public void The_rectangle_holds_every_point_of_the_casters_sphere_and_little_more(float x, float y, float z, float radius)
    {
        var centre = new Vector3(x, y, z);
        var rect = ShadowMap.TexelsUnder(LightViewProjection, Size, centre, radius);
        // Points all round the sphere, in every direction, land inside.
        for (int i = 0; i < 200; i++)
        {
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(i * 1.7f), MathF.Cos(i * 0.9f), MathF.Sin(i * 2.3f + 1f)));
            var t = Texel(centre + dir * radius);
            Assert.True(t.X >= rect.X0 && t.X < rect.X1 && t.Y >= rect.Y0 && t.Y < rect.Y1, $"{t} outside {rect}");
        }
        // A texel is 50 m / 1,024 across: the rectangle is the sphere's width with a texel or two to spare each side.
        float across = 2f * radius * Size / 50f;
        Assert.InRange(rect.Width, across, across + 6f);
        Assert.InRange(rect.Height, across, across + 6f);
    }

    [Fact]
    public void A_caster_over_the_edge_is_clipped_to_the_map_and_one_beyond_it_covers_nothing()
    {
        // The box's edge: 25 m from the centre across the light's view.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(-new Vector3(20, 40, -20))));
        var edge = ShadowMap.TexelsUnder(LightViewProjection, Size, right * 25f, 1f);
        Assert.False(edge.IsEmpty);
        Assert.True(edge.X0 >= 0 && edge.X1 <= Size && edge.Y0 >= 0 && edge.Y1 <= Size, edge.ToString());
        Assert.True(edge.X1 == Size || edge.X0 == 0, $"{edge} should reach the map's border");
        Assert.True(ShadowMap.TexelsUnder(LightViewProjection, Size, right * 40f, 1f).IsEmpty);
        // Rectangles of several casters join into one that holds them all.
        var a = ShadowMap.TexelsUnder(LightViewProjection, Size, Vector3.Zero, 0.5f);
        var b = ShadowMap.TexelsUnder(LightViewProjection, Size, new Vector3(5, 0, 5), 0.5f);
        var both = a.Union(b).Union(TexelRect.Empty);
        Assert.Equal((Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1)), (both.X0, both.Y0, both.X1, both.Y1));
    }
}
