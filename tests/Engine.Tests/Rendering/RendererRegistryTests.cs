/*
 * Checks which renderers the render world lists, where their bounds lie in the world, and what the
 * sprite and primitive mesh helpers produce. The registry test toggles activity, enabling and
 * destruction, and looks in the list after each change without stepping the host, so registration
 * has to follow at once. The remaining tests build an object, set its transform or shape, and
 * measure the result.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by reference, so another renderer with equal settings does not count as this one.
    /// </summary>
    static bool Registered(Renderer r)
    {
        var list = RenderWorld.Current.Renderers;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], r)) return true;
        return false;
    }

    [Fact]
    public void Renderers_are_drawn_only_while_enabled_and_active_in_the_hierarchy()
    {
        var parent = new SceneObject("Parent");
        var a = new SceneObject("A");
        a.Transform.SetParent(parent.Transform);
        var ra = a.AddComponent<MeshRenderer>();
        var rb = new SceneObject("B").AddComponent<MeshRenderer>();
        Assert.True(Registered(ra) && Registered(rb));

        // The child's own active flag is untouched; the inactive parent alone takes its renderer
        // off the list.
        parent.SetActive(false);
        Assert.False(Registered(ra));
        rb.Enabled = false;
        Assert.False(Registered(rb));
        Assert.Equal(0, RenderWorld.Current.Renderers.Count);

        // Both renderers are put back first, so the single one left afterwards shows that
        // destruction removed exactly one.
        parent.SetActive(true);
        rb.Enabled = true;
        EngineObject.DestroyImmediate(ra.SceneObject);
        Assert.False(Registered(ra));
        Assert.True(Registered(rb));
        Assert.Equal(1, RenderWorld.Current.Renderers.Count);
    }

    [Fact]
    public void Mesh_and_sprite_bounds_are_in_world_space()
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        // Scale applies before rotation: the unit box becomes 2 × 1 × 1, and a quarter turn about
        // Y swaps X and Z to give 1 × 1 × 2.
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Box();
        var b = o.AddComponent<MeshRenderer>().Bounds;
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.Size) < 1e-4f, $"{b.Size}");

        var tex = new Texture2D(200, 100);
        // At 100 pixels per unit the sprite measures 2 × 1. Its pivot is a corner, so the centre
        // lies half a size away from the position: (10 + 1, 1 + 0.5, 5).
        var sprite = Sprite.Create(tex, pivot: new Vector2(0f, 0f), pixelsPerUnit: 100f);
        var s = new SceneObject("Hill");
        s.Transform.Position = new Vector3(10, 1, 5);
        var sr = s.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        Assert.True(Vector3.Distance(new Vector3(11f, 1.5f, 5f), sr.Bounds.Center) < 1e-4f, $"{sr.Bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), sr.Bounds.Size) < 1e-4f);
    }

    [Fact]
    public void Code_made_sprites_have_their_shape_in_alpha()
    {
        var circle = SpriteFactory.Circle(32, Color.Red);
        var tex = circle.Texture!;
        // The middle pixel lies inside the circle and is opaque; the corner of the square texture
        // lies outside it and is fully transparent.
        Assert.Equal(1f, tex.GetPixel(16, 16).A);
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        var gradient = SpriteFactory.Gradient(4, 10, Color.Black, Color.White).Texture!;
        Assert.True(gradient.GetPixel(0, 9).R > gradient.GetPixel(0, 0).R);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Vector4(20, 20, 20, 20)));
    }

    [Fact]
    public void Primitive_mesh_fills_the_filter_and_equal_requests_share_one_mesh()
    {
        var a = new SceneObject("A");
        a.SetActive(false);
        // No MeshFilter is added by hand, yet one is found below, so the component brings its own.
        // The object is inactive, which leaves the explicit Apply to fill it.
        var pa = a.AddComponent<PrimitiveMesh>();
        pa.Shape = PrimitiveShape.Capsule;
        pa.Size = new Vector3(1f, 3f, 1f);
        pa.Apply();
        var b = SceneObject.Instantiate(a, null);
        var mesh = a.GetComponent<MeshFilter>()!.Mesh!;
        // Sharing is by reference, so editing the mesh of one object in place would change the
        // other as well.
        Assert.Same(mesh, b.GetComponent<MeshFilter>()!.Mesh);
        Assert.True(Vector3.Distance(new Vector3(1f, 3f, 1f), mesh.Bounds.Size) < 1e-3f);
    }
}
