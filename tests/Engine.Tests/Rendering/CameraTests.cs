/*
 * Checks how a camera maps between screen pixels and world points, and which camera counts as the
 * main one. Screen points carry the depth along the camera's forward axis in Z, and their Y grows
 * upwards. The host's screen is set to 1280 x 720 before each test, so its centre is (640, 360)
 * and the expected pixels follow from that. Make builds the cameras, in perspective or
 * orthographic form.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public CameraTests() => _host.Runtime.Input.ScreenSize = new Vector2(1280, 720);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera stands off the origin and is turned about two axes, so that a swapped axis or a
    /// forgotten translation shows up in the results.
    /// </summary>
    static Camera Make(bool orthographic, float depth = 0f, string name = "Camera")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(1f, 2f, -10f);
        o.Transform.Rotation = Rotations.Euler(15f, 30f, 0f);
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.OrthographicSize = 4f;
        c.FieldOfView = 50f;
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// Each row is orthographic or not, then x and y in pixels, then depth. Centre, corners and
    /// points between them are covered for both projections, because perspective spreads with depth
    /// and orthographic does not.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 640f, 360f, 5f },
        { false, 0f, 0f, 12f },
        { false, 1280f, 720f, 0.5f },
        { false, 100f, 600f, 40f },
        { true, 640f, 360f, 5f },
        { true, 0f, 720f, 3f },
        { true, 1000f, 50f, 20f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_to_world_at_a_depth_and_back(bool orthographic, float x, float y, float depth)
    {
        var cam = Make(orthographic);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        // The depth is the distance ahead along the camera's forward axis.
        Assert.Equal(depth, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // Depth has to survive the round trip too, as plain distance and not as a value scaled to
        // the clip range.
        Assert.Equal(depth, back.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_screen_centre_is_the_camera_forward(bool orthographic)
    {
        var cam = Make(orthographic);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-4f, $"{ray.Direction} vs {cam.Transform.Forward}");
        // The ray starts on the near plane and not at the camera's own position.
        Assert.True(Vector3.Distance(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, ray.Origin) < 1e-4f);
    }

    [Fact]
    public void Right_and_up_of_the_view_land_right_of_and_above_the_centre()
    {
        var cam = Make(false);
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 10f;
        var right = cam.WorldToScreenPoint(ahead + t.Right);
        var up = cam.WorldToScreenPoint(ahead + t.Up);
        // A point 1 m to the right must move in X and leave Y at the centre; the next check does
        // the same for up. The 1 pixel margin rules out rounding as the cause.
        Assert.True(right.X > 640f + 1f && MathF.Abs(right.Y - 360f) < 0.01f, $"right {right}");
        Assert.True(up.Y > 360f + 1f && MathF.Abs(up.X - 640f) < 0.01f, $"up {up}");
        // A point behind the camera is told by its negative Z, so a caller must look at Z before
        // using X and Y.
        Assert.True(cam.WorldToScreenPoint(t.Position - t.Forward).Z < 0f);
    }

    [Fact]
    public void View_rect_offsets_screen_points_and_aspect()
    {
        var cam = Make(false);
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        // The view takes the right half of the screen, 640 x 720 pixels, so the aspect is about
        // 0.889 and not 1.778.
        Assert.Equal(640f / 720f, cam.Aspect, 4);
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 3f);
        // The view starts at 640 and is 640 wide, so its centre is at 640 + 320 = 960: screen
        // points count from the screen's edge, not the view's.
        Assert.Equal(960f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_lowest_depth()
    {
        Assert.Null(Camera.Main);
        var overlay = Make(false, depth: 5f, name: "Overlay");
        var main = Make(false, depth: -1f, name: "Main");
        Assert.Same(main, Camera.Main);
        // Main is worked out from the current state: a disabled camera drops out and the next
        // lowest depth takes over. A camera on an inactive object drops out as well, which leaves
        // null.
        main.Enabled = false;
        Assert.Same(overlay, Camera.Main);
        overlay.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_by_the_texture_and_is_never_the_main_camera()
    {
        // Its depth is lower than Main's, so it would be chosen if drawing into a texture did not
        // rule it out.
        var preview = Make(false, depth: -5f, name: "Preview");
        var texture = Asset.Create<RenderTexture>("Preview");
        texture.Width = 400;
        texture.Height = 200;
        preview.TargetTexture = texture;
        var main = Make(false, depth: 0f, name: "Main");

        Assert.Same(main, Camera.Main);
        // The pixel area comes from the 400 x 200 texture instead of the screen, which also makes
        // the aspect 2.
        Assert.Equal(new Vector4(0f, 0f, 400f, 200f), preview.PixelRect);
        Assert.Equal(2f, preview.Aspect, 4);
        Assert.Equal("render:Preview", texture.SpritePath);
        // A size of zero is refused when it is set, before any aspect could be worked out from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Width = 0);
    }
}
