using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Stickshot.App.Rendering;

namespace Stickshot.App.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -3f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -0.4f, 0.5f, true)]   // behind, but reaching past the near plane
    [InlineData(0f, 0f, 120f, 1f, false)]     // past the far clip
    [InlineData(30f, 0f, 10f, 1f, false)]     // far off to the right
    [InlineData(11f, 0f, 10f, 2f, true)]      // centre just outside the right edge, its sphere overlapping
    [InlineData(0f, -20f, 10f, 1f, false)]    // well below
    public void Spheres_outside_the_view_are_skipped(float x, float y, float z, float radius, bool visible)
    {
        using var host = new HeadlessHost();
        host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 100f;
        var frustum = Frustum.FromViewProjection(cam.WorldToCamera * cam.Projection);
        Assert.Equal(visible, frustum.MayContainSphere(new Vector3(x, y, z), radius));
    }
}
